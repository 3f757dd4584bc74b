/*
 * Turns the draw commands of each canvas into rlgl and Raylib calls, and passes clipboard text
 * between the engine and Raylib. A draw pass runs between Begin, which stores the screen height
 * and sets up a 2D pixel space, and End, which flushes what is queued. In between, DrawList walks
 * a canvas's commands in order, so later ones paint over earlier ones, and sends their corners
 * through Map, which projects world points and flips y. Clips live on a stack shared by the pass,
 * and rlgl's batch is flushed before each scissor change, because queued vertices are drawn with
 * the state in force at the flush.
 */
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Halvorn.Desktop;

/// <summary>
/// Draws the interface draw lists of a render frame with Raylib, in 2D over whatever is in the target: for each
/// camera view its world canvases (projected through that camera) and its camera canvases, then the overlay canvases.
/// Quads go through rlgl with their own texture coordinates (so nine-slices, fills and radial triangles need nothing
/// special), text is drawn glyph by glyph with the advances the engine laid it out with, and rect masks become
/// scissor rects. Engine positions are pixels from the lower-left corner; Raylib's 2D origin is the upper-left, so y
/// is flipped on the way in. Textures are loaded once per content path.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly RaylibFonts _fonts;
    /// <summary>
    /// Keyed by the texture's Path. A path that failed to load maps to _white, so values can repeat
    /// and are not all owned by their entry.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    /// <summary>
    /// Open clips, innermost last, in framebuffer pixels from the lower-left. Entries added by
    /// PushClip are already cut to the one below, so the top entry alone is the scissor box to
    /// apply.
    /// </summary>
    private readonly List<(int X, int Y, int W, int H)> _clips = new();
    private Texture2D _white;
    /// <summary>
    /// Height of the current target, set by Begin. Map and PushClip flip y with it, so they are
    /// only meaningful after Begin.
    /// </summary>
    private int _height;

    /// <summary>
    /// Needs an open Raylib window, since creating a texture needs its graphics context. The
    /// one-pixel white texture lets untextured quads share the textured path: white times the
    /// vertex colour is the plain colour.
    /// </summary>
    public UiRenderer(string contentPath)
    {
        _fonts = new RaylibFonts(contentPath);
        Metrics = new RaylibTextMetrics(_fonts);
        Raylib_cs.Image white = Raylib.GenImageColor(1, 1, RColor.White);
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>The text metrics the host's graphics device answers the engine with.</summary>
    public RaylibTextMetrics Metrics { get; }

    /// <summary>Draws every canvas of the frame: each view's canvases in view order, then the overlays.</summary>
    public void Draw(RenderFrame frame, int screenWidth, int screenHeight)
    {
        for (int i = 0; i < frame.Views.Count; i++)
        {
            DrawView(frame.Views[i], screenWidth, screenHeight);
        }

        DrawOverlays(frame, screenWidth, screenHeight);
    }

    /// <summary>Draws the canvases of one camera view (call after the view's 3D pass).</summary>
    public void DrawView(RenderList view, int screenWidth, int screenHeight)
    {
        if (view.Canvases.Count == 0)
        {
            return;
        }

        Begin(screenWidth, screenHeight);
        var projection = new Projection(view);
        for (int i = 0; i < view.Canvases.Count; i++)
        {
            UiDrawList list = view.Canvases[i];
            // A default Projection has Active false, which makes Map treat points as screen
            // pixels; only world canvases get the camera's projection.
            DrawList(list, list.IsWorld ? projection : default);
        }

        End();
    }

    /// <summary>Draws the overlay canvases (call last).</summary>
    public void DrawOverlays(RenderFrame frame, int screenWidth, int screenHeight)
    {
        if (frame.OverlayCanvases.Count == 0)
        {
            return;
        }

        Begin(screenWidth, screenHeight);
        for (int i = 0; i < frame.OverlayCanvases.Count; i++)
        {
            DrawList(frame.OverlayCanvases[i], default);
        }

        End();
    }

    /// <summary>
    /// Must run while the window is still open, because unloading textures and font atlases needs
    /// its graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (Texture2D t in _textures.Values)
        {
            // Failed paths share _white, which is skipped here and released once below.
            if (t.Id != _white.Id)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _textures.Clear();
        Raylib.UnloadTexture(_white);
        _fonts.Dispose();
    }

    private void Begin(int screenWidth, int screenHeight)
    {
        _height = screenHeight;
        // Sends out what earlier passes queued before the viewport and matrices change; otherwise
        // those vertices would be drawn with the 2D setup.
        Rlgl.DrawRenderBatchActive();

        // Screen space whatever the 3D passes left behind: pixels, origin at the upper-left corner.
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Bottom is screenHeight and top is 0, so y grows downwards, matching the flipped points
        // from Map.
        Rlgl.Ortho(0, screenWidth, screenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // World canvases can be seen from behind and quads can be mirrored, which reverses their
        // winding; with culling on they would vanish.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Flushes while the 2D state still holds, then turns culling back on. The viewport, the
    /// matrices and the disabled depth test stay as Begin left them.
    /// </summary>
    private void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rlgl.DisableScissorTest();
        }

        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawList(UiDrawList list, in Projection projection)
    {
        ReadOnlySpan<UiCommand> commands = list.Commands;
        int clipDepth = _clips.Count;
        if (list.ScreenClip is { } screenClip)
        {
            PushScreenClip(screenClip);
        }

        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly UiCommand c = ref commands[i];
            switch (c.Kind)
            {
                case UiCommandKind.Quad:
                    DrawQuad(c, projection);
                    break;
                case UiCommandKind.Text:
                    DrawText(c, projection);
                    break;
                case UiCommandKind.PushClip:
                    PushClip(c, projection);
                    break;
                case UiCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }

        // Closes the screen clip and whatever the commands left open, so the next canvas starts
        // with the clip depth this one found.
        while (_clips.Count > clipDepth)
        {
            PopClip();
        }
    }

    /// <summary>
    /// Drops the whole quad when any corner cannot be projected, for example when it lies nearer
    /// than the near plane; quads are not cut at that plane.
    /// </summary>
    private void DrawQuad(in UiCommand c, in Projection projection)
    {
        if (!Map(c.C0, projection, out Vector2 p0) || !Map(c.C1, projection, out Vector2 p1) ||
            !Map(c.C2, projection, out Vector2 p2) || !Map(c.C3, projection, out Vector2 p3))
        {
            return;
        }

        Texture2D texture = c.Texture != null ? TextureOf(c.Texture) : _white;
        RColor color = ToRaylib(c.Color);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The corners go round the edge: C1 top-left, C0 bottom-left, C3 bottom-right, C2
        // top-right. Each must keep its own texture coordinate, and a crossing order would fold
        // the quad.
        Vertex(p1, c.Uv1);
        Vertex(p0, c.Uv0);
        Vertex(p3, c.Uv3);
        Vertex(p2, c.Uv2);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        // Engine v runs up from the bottom, while loaded images start at the top row, so v = 0
        // becomes 1, the bottom row.
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Recovers position, size and rotation from three projected corners of the line's box, so one
    /// path serves flat, turned and world text. Perspective within a line is not reproduced: all
    /// its glyphs share one size.
    /// </summary>
    private void DrawText(in UiCommand c, in Projection projection)
    {
        if (c.TextLength == 0 || c.LineHeight <= 0f ||
            !Map(c.C0, projection, out Vector2 bottomLeft) || !Map(c.C1, projection, out Vector2 topLeft) || !Map(c.C2, projection, out Vector2 topRight))
        {
            return;
        }

        Vector2 downVector = bottomLeft - topLeft;
        float boxHeight = downVector.Length();
        if (boxHeight < 0.5f)
        {
            return;
        }

        // The box is LineHeight tall in canvas units, so its projected height gives the scale.
        // With FontSize 20, LineHeight 25 and a box 50 pixels high, scale is 2, pixelSize is 40,
        // and the start moves down (50 - 40) / 2 = 5 pixels to centre the glyphs.
        float pixelSize = c.FontSize * boxHeight / c.LineHeight;
        float scale = boxHeight / c.LineHeight;
        Vector2 across = topRight - topLeft;
        // A box with almost no width has no usable direction and normalizing it could give NaN, so
        // the text then runs to the right.
        Vector2 direction = across.LengthSquared() > 1e-6f ? Vector2.Normalize(across) : Vector2.UnitX;
        Vector2 down = downVector / boxHeight;
        Vector2 start = topLeft + down * ((boxHeight - pixelSize) * 0.5f);

        // Advances come from the regular face even for bold text, because RaylibTextMetrics
        // measures with it; using bold advances would make the drawn width differ from the layout.
        RaylibFonts.FontFace metrics = _fonts.Face(c.Font, bold: false);
        RaylibFonts.FontFace face = c.Bold ? _fonts.Face(c.Font, bold: true) : metrics;
        Font font = face.Atlas(pixelSize);
        ReadOnlySpan<char> text = c.TextSpan;
        if (c.OutlineWidth > 0f && c.OutlineColor.A > 0f)
        {
            // The outline is the run drawn eight times at 45 degree steps around the start, at
            // least one pixel out, before the main run covers the middle.
            float o = MathF.Max(1f, c.OutlineWidth * scale);
            RColor outline = ToRaylib(c.OutlineColor);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                Vector2 offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * o;
                DrawRun(font, metrics, text, start + offset, direction, pixelSize, outline, face.FauxBold);
            }
        }

        DrawRun(font, metrics, text, start, direction, pixelSize, ToRaylib(c.Color), face.FauxBold && c.Bold);
    }

    private static void DrawRun(Font font, RaylibFonts.FontFace metrics, ReadOnlySpan<char> text, Vector2 start, Vector2 direction, float pixelSize, RColor color, bool fauxBold)
    {
        bool turned = MathF.Abs(direction.Y) > 0.001f;
        float angle = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        if (turned)
        {
            // Moves the origin to the start and rotates about it, so glyphs below are placed along
            // a plain x axis. The matrix must be popped before returning or later drawing would
            // stay turned.
            Rlgl.PushMatrix();
            Rlgl.Translatef(start.X, start.Y, 0f);
            Rlgl.Rotatef(angle, 0f, 0f, 1f);
        }

        float x = 0f;
        // Shift of the second copy for faux bold: 2 pixels at size 56, and never under 1, so small
        // text still thickens.
        float boldOffset = MathF.Max(1f, pixelSize / 28f);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch != ' ' && ch != '\t')
            {
                Vector2 at = turned ? new Vector2(x, 0f) : new Vector2(start.X + x, start.Y);
                Raylib.DrawTextCodepoint(font, ch, at, pixelSize, color);
                if (fauxBold)
                {
                    Raylib.DrawTextCodepoint(font, ch, at + new Vector2(boldOffset, 0f), pixelSize, color);
                }
            }

            // Spaces and tabs draw nothing but still advance, as they do in MeasureText.
            x += metrics.Advance(ch) * pixelSize;
        }

        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Clips to a rect given in engine pixels from the lower-left, the framebuffer's own frame.</summary>
    private void PushScreenClip(Rect rect)
    {
        // Rounds outwards so partly covered pixels are kept: XMin 10.4 and XMax 20.2 give x 10 and
        // width 11. No y flip is needed, as scissor boxes also count from the lower-left.
        int x = (int)MathF.Floor(rect.XMin);
        int y = (int)MathF.Floor(rect.YMin);
        var clip = (x, y, Math.Max(0, (int)MathF.Ceiling(rect.XMax) - x), Math.Max(0, (int)MathF.Ceiling(rect.YMax) - y));
        _clips.Add(clip);
        Apply(clip);
    }

    /// <summary>
    /// Uses the bounding box of the projected corners, as a scissor box cannot turn; a rotated mask
    /// therefore clips to a larger upright rect.
    /// </summary>
    private void PushClip(in UiCommand c, in Projection projection)
    {
        float minX = float.MaxValue;
        float minY = float.MaxValue;
        float maxX = float.MinValue;
        float maxY = float.MinValue;
        ReadOnlySpan<Vector3> corners = stackalloc Vector3[4] { c.C0, c.C1, c.C2, c.C3 };
        for (int i = 0; i < 4; i++)
        {
            if (!Map(corners[i], projection, out Vector2 p))
            {
                continue;
            }

            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        // Scissor boxes are in framebuffer pixels from the lower-left corner.
        int x = (int)MathF.Floor(minX);
        // Map's y runs down, so the largest y is the bottom edge. With _height 600 and y from 100
        // to 300, the box spans 300 to 500.
        int y = (int)MathF.Floor(_height - maxY);
        int x2 = (int)MathF.Ceiling(maxX);
        int y2 = (int)MathF.Ceiling(_height - minY);
        if (_clips.Count > 0)
        {
            (int px, int py, int pw, int ph) = _clips[^1];
            x = Math.Max(x, px);
            y = Math.Max(y, py);
            x2 = Math.Min(x2, px + pw);
            y2 = Math.Min(y2, py + ph);
        }

        // Clips that do not overlap give a size of 0, which hides everything inside, instead of a
        // negative size that the scissor call would reject.
        var clip = (x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        _clips.Add(clip);
        Apply(clip);
    }

    /// <summary>
    /// Restores the enclosing clip, or switches the scissor off when none is left. The flush comes
    /// first so that queued drawing is still cut by the clip being closed. With an empty stack it
    /// does nothing.
    /// </summary>
    private void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.RemoveAt(_clips.Count - 1);
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count == 0)
        {
            Rlgl.DisableScissorTest();
        }
        else
        {
            Apply(_clips[^1]);
        }
    }

    private static void Apply((int X, int Y, int W, int H) clip)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip.X, clip.Y, clip.W, clip.H);
    }

    /// <summary>An engine point to Raylib's 2D space: pixels flipped in y, or a world point projected first.</summary>
    private bool Map(Vector3 point, in Projection projection, out Vector2 screen)
    {
        if (!projection.Active)
        {
            screen = new Vector2(point.X, _height - point.Y);
            return true;
        }

        if (!projection.Project(point, out Vector2 pixel))
        {
            screen = default;
            return false;
        }

        screen = new Vector2(pixel.X, _height - pixel.Y);
        return true;
    }

    private Texture2D TextureOf(Halvorn.Engine.Texture texture)
    {
        if (_textures.TryGetValue(texture.Path, out Texture2D loaded))
        {
            return loaded;
        }

        Texture2D result = _white;
        if (File.Exists(texture.FilePath))
        {
            Texture2D t = Raylib.LoadTexture(texture.FilePath);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                result = t;
            }
        }

        if (result.Id == _white.Id && _missing.Add(texture.Path))
        {
            EngineLog.Error("interface: texture " + texture.Path + " could not be loaded from " + texture.FilePath);
        }

        // Failures are cached too, as _white, so a missing file is neither looked for nor logged
        // again in later frames.
        _textures[texture.Path] = result;
        return result;
    }

    private static RColor ToRaylib(Halvorn.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The world-to-pixels projection of one camera view, as the engine's camera computes it.</summary>
    private readonly struct Projection
    {
        private readonly Vector3 _position;
        private readonly Quaternion _inverseRotation;
        private readonly bool _orthographic;
        private readonly float _tanHalf;
        private readonly float _orthographicSize;
        private readonly float _near;
        private readonly Rect _pixels;

        public Projection(RenderList view)
        {
            Active = true;
            _position = view.CameraPosition;
            _inverseRotation = Quaternion.Inverse(view.CameraRotation);
            _orthographic = view.Orthographic;
            // FieldOfView is the full vertical angle in degrees; half its tangent-side height per
            // unit of depth is what Project multiplies by Z.
            _tanHalf = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
            _orthographicSize = view.OrthographicSize;
            _near = view.Near;
            _pixels = view.PixelRect;
        }

        public bool Active { get; }

        /// <summary>
        /// Scales by the view's half extents at the point's depth. With a 90 degree field of view
        /// and an 800 by 400 rect at the origin, local (10, 5, 10) has halfH 10 and halfW 20, so vx
        /// and vy are 0.75 and the pixel is (600, 300), counted from the lower-left.
        /// </summary>
        public bool Project(Vector3 world, out Vector2 pixel)
        {
            pixel = default;
            Vector3 local = Vector3.Transform(world - _position, _inverseRotation);
            float aspect = _pixels.Height > 0f ? _pixels.Width / _pixels.Height : 1f;
            float halfH;
            if (_orthographic)
            {
                halfH = _orthographicSize;
            }
            else
            {
                if (local.Z < _near)
                {
                    return false;
                }

                halfH = _tanHalf * local.Z;
            }

            float halfW = halfH * aspect;
            // Guards the divisions below; a zero-width rect or a zero orthographic size ends here.
            if (halfH <= 0f || halfW <= 0f)
            {
                return false;
            }

            float vx = 0.5f + local.X / (2f * halfW);
            float vy = 0.5f + local.Y / (2f * halfH);
            pixel = new Vector2(_pixels.X + vx * _pixels.Width, _pixels.Y + vy * _pixels.Height);
            return true;
        }
    }
}

/// <summary>The window system's clipboard, through Raylib.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        string? text = Raylib.GetClipboardText_();
        // Empty clipboard text is reported as null, so callers have one case for nothing to paste.
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}

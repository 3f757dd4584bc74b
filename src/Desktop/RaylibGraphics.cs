/*
 * Renders camera views to an off-screen target and shows the result in the window. Draw sizes the
 * target, then sends each view through DrawView, DrawItem and DrawMesh, with the Ui renderer
 * painting canvases in between, so DrawView must hand back plain 2D state when it ends. Capture
 * takes the same path into a temporary target and returns pixels. Shapes, meshes and textures are
 * cached in dictionaries and stay on the GPU until Dispose, except that a mesh is replaced when
 * its version changes. One shader and one material are shared, and their values are rewritten
 * before every mesh.
 */
using Halvorn.Engine;
using Raylib_cs;
using EColor = Halvorn.Engine.Color;
using NMatrix = System.Numerics.Matrix4x4;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Halvorn.Desktop;

/// <summary>
/// Draws the engine's render frames with Raylib. Every frame goes into a screen-sized render texture (so it can be
/// read back for screenshots), then onto the window.
/// </summary>
/// <remarks>
/// The engine's world is left-handed (z forward); Raylib's is right-handed. Positions, directions and model
/// matrices are mirrored in z on the way in (S = diag(1, 1, −1)), which flips triangle winding, so back-face culling
/// stays off and the shader lights the side of each face that looks at the camera.
/// </remarks>
public sealed unsafe class RaylibGraphics : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// The attribute and matrix names are the defaults that Raylib looks up when it loads a shader,
    /// so DrawMesh fills them without any code here. Renaming one would leave it unset. fragWorld
    /// is in Raylib's mirrored space, so viewPos and lightDir must be mirrored too.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragVertexColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragVertexColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Nearly transparent pixels are discarded so that they write no depth. The normal is turned
    /// toward the eye, which lights both sides of a face. lightDir is the way the light travels,
    /// hence the minus sign. Unlit skips only the lighting; saturation and fog still apply. Fog
    /// mixes by distance: with a range of 10 to 50, a point 30 away gets (50 − 30) / 40 = 0.5, half
    /// its own colour. The 0.001 floor avoids dividing by zero when both ends are equal.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragVertexColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float saturation;
        uniform float useVertexColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = tex * colDiffuse * mix(vec4(1.0), fragVertexColor, useVertexColor);
            if (base.a < 0.01) discard;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragWorld;
            if (dot(n, toEye) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = mix(base.rgb * (ambient + lightColor * diffuse), base.rgb, unlit);
            float grey = dot(lit, vec3(0.299, 0.587, 0.114));
            lit = mix(vec3(grey), lit, saturation);
            if (fogOn == 1)
            {
                float dist = length(toEye);
                float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                lit = mix(fogColor, lit, f);
            }
            finalColor = vec4(lit, base.a);
        }
        """;

    private static readonly NMatrix Mirror = NMatrix.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Each shape is a list of parts, and Pre places a part within the shape before the item's
    /// world matrix applies. Parts may share one mesh, which matters when unloading.
    /// </summary>
    private readonly Dictionary<Shape, (RMesh Mesh, NMatrix Pre)[]> _shapes = new();
    /// <summary>
    /// Keyed by the engine mesh's Id; the version tells UploadMesh whether the GPU copy is still
    /// current.
    /// </summary>
    private readonly Dictionary<int, (RMesh Mesh, int Version)> _meshes = new();
    /// <summary>
    /// Keyed by content path alone, compared by exact characters, so paths that differ in case are
    /// separate entries.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureInfo> _textureInfo = new(StringComparer.Ordinal);
    private readonly string _contentPath;
    /// <summary>
    /// Keeps the last drawn frame between calls, which is what SaveScreenshot reads.
    /// </summary>
    private RenderTexture2D _target;
    private Shader _shader;
    private RMaterial _material;
    /// <summary>
    /// Stands in wherever an item has no texture: multiplying by white leaves the item's colour
    /// unchanged, so the shader needs no untextured branch.
    /// </summary>
    private Texture2D _white;
    private int _locLightDir;
    private int _locLightColor;
    private int _locAmbient;
    private int _locViewPos;
    private int _locFogOn;
    private int _locFogColor;
    private int _locFogRange;
    private int _locSaturation;
    private int _locUseVertexColor;
    private int _locUnlit;

    /// <summary>
    /// The window must already be open, because the screen size, textures, shader and meshes all
    /// need its GL context.
    /// </summary>
    public RaylibGraphics(string contentPath)
    {
        _contentPath = contentPath;
        _target = Raylib.LoadRenderTexture(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = Raylib.LoadMaterialDefault();
        // DrawMesh draws with the material's shader, so the uniforms set on _shader take effect
        // only through this assignment.
        _material.Shader = _shader;
        Image white = Raylib.GenImageColor(1, 1, RColor.White);
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        // Locations are fixed once the shader is linked, so they are looked up once here instead
        // of by name on each draw.
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogOn = Raylib.GetShaderLocation(_shader, "fogOn");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locSaturation = Raylib.GetShaderLocation(_shader, "saturation");
        _locUseVertexColor = Raylib.GetShaderLocation(_shader, "useVertexColor");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        BuildShapes();
        Ui = new UiRenderer(contentPath);
    }

    /// <summary>Draws the canvases and measures text.</summary>
    public UiRenderer Ui { get; }

    /// <summary>
    /// Loading here also fills the texture cache that drawing uses. Items name only the content
    /// path, so a file outside the usual content folder must be loaded through this method before
    /// it is first drawn.
    /// </summary>
    public TextureInfo? LoadTexture(string contentPath, string filePath)
    {
        if (_textureInfo.TryGetValue(contentPath, out TextureInfo info))
        {
            return info;
        }

        Texture2D? tex = GetTexture(contentPath, filePath);
        if (tex == null)
        {
            return null;
        }

        info = new TextureInfo((int)tex.Value.Id, tex.Value.Width, tex.Value.Height);
        _textureInfo[contentPath] = info;
        return info;
    }

    public float MeasureText(string? font, ReadOnlySpan<char> text, float size) => Ui.Metrics.MeasureText(font, text, size);

    public float LineHeight(string? font, float size) => Ui.Metrics.LineHeight(font, size);

    /// <summary>The window's input, polled again before each frame is drawn and before it is presented.</summary>
    public RaylibInput? Input { get; set; }

    public void Draw(RenderFrame frame)
    {
        Input?.PollNow();
        // Must run before BeginTextureMode, since it may unload the target and create another.
        EnsureTarget(frame.Width, frame.Height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(RColor.Black);
        int w = _target.Texture.Width;
        int h = _target.Texture.Height;
        for (int i = 0; i < frame.Views.Count; i++)
        {
            RenderList view = frame.Views[i];
            // Positive infinity means that the view has no camera canvas, so a single pass over
            // all items is enough.
            float plane = NearestCanvasPlane(view);
            if (float.IsPositiveInfinity(plane))
            {
                DrawView(frame, view, w, h, clear: true, 0f, float.PositiveInfinity);
                Ui.DrawView(view, w, h);
            }
            else
            {
                // Models shown inside a camera canvas: what lies behind the canvas plane draws first, the canvas
                // over it, then what stands in front of the plane (with a fresh depth buffer) over the canvas.
                DrawView(frame, view, w, h, clear: true, plane, float.PositiveInfinity);
                Ui.DrawView(view, w, h);
                DrawView(frame, view, w, h, clear: false, float.NegativeInfinity, plane);
            }
        }

        Ui.DrawOverlays(frame, w, h);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        // Render textures are stored bottom row first; the negative height flips the picture
        // upright. The destination is the whole window, so a target of another size is stretched
        // to fit.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_target.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, RColor.White);
        // Has to come before EndDrawing, which presents the frame.
        Input?.PollBeforePresent();
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last drawn frame as a PNG file (folders created).</summary>
    public bool SaveScreenshot(string path)
    {
        // A relative path is resolved against the current directory. ExportImage chooses the
        // format from the file extension, so the path should end in .png.
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        Image image = Raylib.LoadImageFromTexture(_target.Texture);
        // The texture is read back bottom row first, while image files start at the top.
        Raylib.ImageFlipVertical(ref image);

        // Translucent interface leaves alpha below 1 in the target; a screenshot is what the window shows: opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    /// <summary>
    /// Returns tightly packed RGB bytes, top row first: 64 × 64 gives 64 · 64 · 3 = 12288 bytes.
    /// Sizes below 1 are raised to 1, so the array can be longer than the requested size implies.
    /// Light and fog come from the runtime's current frame, but renderers are collected anew for
    /// each camera.
    /// </summary>
    public byte[] Capture(IReadOnlyList<Camera> cameras, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        Runtime runtime = Runtime.RequireCurrent();
        RenderFrame frame = runtime.Frame;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RColor.Black);
        var list = new RenderList();
        for (int c = 0; c < cameras.Count; c++)
        {
            Camera camera = cameras[c];
            list.Begin(camera);
            // Scales the camera's fractional viewport to the capture's pixels. A viewport of (0.5,
            // 0, 0.5, 1) in a 200 × 100 capture becomes x 100, y 0, width 100, height 100.
            list.OverridePixelRect(new Rect(camera.Viewport.X * width, camera.Viewport.Y * height, camera.Viewport.Width * width, camera.Viewport.Height * height));
            for (int i = 0; i < runtime.Renderers.Count; i++)
            {
                Renderer r = runtime.Renderers[i];
                // Each layer is one bit of the mask: layer 3 is tested against 1 << 3 = 8.
                if ((camera.CullingMask & (1 << r.SceneObject.Layer)) != 0)
                {
                    list.Collect(r);
                }
            }

            DrawView(frame, list, width, height);

            // The world-space panels the camera showed in the last frame (health bars, badges), projected into the capture.
            AddWorldCanvases(frame, camera, list);
            Ui.DrawView(list, width, height);
        }

        Raylib.EndTextureMode();
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // Dropping alpha leaves exactly three bytes per pixel, which the copy below relies on for
        // its length.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var bytes = new byte[width * height * 3];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return bytes;
    }

    /// <summary>
    /// Must run while the window's GL context still exists, as the unload calls release GPU
    /// objects.
    /// </summary>
    public void Dispose()
    {
        // Shapes share meshes (the quad is the plane turned, the capsule reuses its end cap): unload each once.
        var unloaded = new HashSet<uint>();
        foreach ((RMesh Mesh, NMatrix Pre)[] parts in _shapes.Values)
        {
            foreach ((RMesh mesh, _) in parts)
            {
                // The vertex array id identifies the GPU mesh, because the structs held in the
                // lists are copies. Add returns false for an id already seen.
                if (unloaded.Add(mesh.VaoId))
                {
                    Raylib.UnloadMesh(mesh);
                }
            }
        }

        foreach ((RMesh mesh, _) in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (Texture2D t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        Ui.Dispose();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadRenderTexture(_target);
    }

    /// <summary>
    /// Matches views by camera, so a camera that had no view in the frame contributes no panels.
    /// Canvases in camera or screen space are left out.
    /// </summary>
    private static void AddWorldCanvases(RenderFrame frame, Camera camera, RenderList capture)
    {
        for (int v = 0; v < frame.Views.Count; v++)
        {
            RenderList view = frame.Views[v];
            if (view.Camera != camera)
            {
                continue;
            }

            for (int c = 0; c < view.Canvases.Count; c++)
            {
                if (view.Canvases[c].IsWorld)
                {
                    capture.Canvases.Add(view.Canvases[c]);
                }
            }
        }
    }

    /// <summary>
    /// Serves positions and directions alike: (1, 2, 3) becomes (1, 2, −3). Everything handed to
    /// Raylib's camera or to the shader has to pass through it, or it would disagree with the
    /// mirrored models.
    /// </summary>
    private static System.Numerics.Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RColor ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Reallocates only when the size differs, and the new target does not carry over the previous
    /// picture. A zero or negative size, as from a minimised window, is raised to 1.
    /// </summary>
    private void EnsureTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// World canvases are skipped because they have a place in the scene rather than a distance
    /// from the camera. With several camera canvases the smallest distance splits the models for
    /// all of them.
    /// </summary>
    private static float NearestCanvasPlane(RenderList view)
    {
        float plane = float.PositiveInfinity;
        for (int i = 0; i < view.Canvases.Count; i++)
        {
            Halvorn.Engine.UI.UiDrawList list = view.Canvases[i];
            if (!list.IsWorld && list.Canvas != null)
            {
                plane = MathF.Min(plane, list.Canvas.PlaneDistance);
            }
        }

        return plane;
    }

    /// <summary>
    /// The infinite bounds switch off the depth filter, so every item is drawn in one pass.
    /// </summary>
    private void DrawView(RenderFrame frame, RenderList view, int targetWidth, int targetHeight) =>
        DrawView(frame, view, targetWidth, targetHeight, clear: true, float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>
    /// Draws a camera's items whose distance along the camera's forward lies in [<paramref name="minDepth"/>,
    /// <paramref name="maxDepth"/>); <paramref name="clear"/> false only clears depth.
    /// </summary>
    private void DrawView(RenderFrame frame, RenderList view, int targetWidth, int targetHeight, bool clear, float minDepth, float maxDepth)
    {
        // The rect goes unchanged to GL's viewport and scissor, whose origin is the lower-left
        // corner. The minimum of one pixel keeps the aspect ratio below from dividing by zero.
        Rect px = view.PixelRect;
        int x = (int)MathF.Round(px.X);
        int y = (int)MathF.Round(px.Y);
        int w = Math.Max(1, (int)MathF.Round(px.Width));
        int h = Math.Max(1, (int)MathF.Round(px.Height));

        // Draws whatever 2D work is still queued before the matrices and viewport change;
        // otherwise it would be drawn with this camera's settings.
        Rlgl.DrawRenderBatchActive();
        ClearMode clearMode = clear ? view.Clear : ClearMode.Depth;
        if (clearMode != ClearMode.Nothing)
        {
            // Clear only the camera's rect (GL clears respect the scissor box); a depth-only clear masks colour.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            if (clearMode == ClearMode.SolidColor)
            {
                RColor bg = ToRaylib(view.Background);
                Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            }
            else
            {
                Rlgl.ColorMask(false, false, false, false);
            }

            Rlgl.ClearScreenBuffers();
            // The mask must be opened again at once, or nothing drawn afterwards would show any
            // colour.
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }

        // The camera's own matrices, set directly (rlgl's matrix stack also switches its transform matrix, which
        // would leak into the 2D drawing that follows).
        Rlgl.Viewport(x, y, w, h);
        float aspect = w / (float)h;
        // Keeps the depth range valid whatever the camera holds: near 0 and far 0 become 0.01 and
        // 0.02.
        float near = MathF.Max(0.01f, view.Near);
        float far = MathF.Max(near + 0.01f, view.Far);
        if (view.Orthographic)
        {
            // OrthographicSize is half the visible height: size 5 at an aspect of 2 shows 10 units
            // high and 20 wide.
            float top = view.OrthographicSize;
            float right = top * aspect;
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-right, right, -top, top, near, far));
        }
        else
        {
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(view.FieldOfView * MathF.PI / 180f, aspect, near, far));
        }

        Vector3 eye = view.CameraPosition;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, view.CameraRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, view.CameraRotation);
        // Eye, target and up are computed in engine space and mirrored only here, which keeps the
        // camera consistent with the models.
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(ToRaylib(eye), ToRaylib(eye + forward), ToRaylib(up)));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        SetLightUniforms(frame, eye);

        ReadOnlySpan<RenderItem> items = view.Items;
        bool all = float.IsNegativeInfinity(minDepth) && float.IsPositiveInfinity(maxDepth);
        for (int i = 0; i < items.Length; i++)
        {
            if (!all)
            {
                // Measures the item's origin, not its extent, so a model that straddles the plane
                // falls wholly on one side.
                float depth = Vector3.Dot(items[i].World.Translation - eye, forward);
                if (depth < minDepth || depth >= maxDepth)
                {
                    continue;
                }
            }

            DrawItem(in items[i]);
        }

        // Lines wait in rlgl's batch, so they must be flushed while the camera matrices and depth
        // test are still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();

        // Back to the render target's 2D space: pixels, origin at the upper-left corner.
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, targetWidth, targetHeight, 0, 0, 1));
        Rlgl.SetMatrixModelView(NMatrix.Identity);
    }

    /// <summary>
    /// Runs for each view because the eye position differs. The values stay in the shader until set
    /// again, so all items of the view share them.
    /// </summary>
    private void SetLightUniforms(RenderFrame frame, Vector3 eye)
    {
        System.Numerics.Vector3 dir = System.Numerics.Vector3.Normalize(ToRaylib(frame.LightDirection));
        SetVec3(_locLightDir, dir);
        EColor lc = frame.LightColor * frame.LightIntensity;
        SetVec3(_locLightColor, new System.Numerics.Vector3(lc.R, lc.G, lc.B));
        SetVec3(_locAmbient, new System.Numerics.Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B));
        SetVec3(_locViewPos, ToRaylib(eye));
        int fog = frame.Fog ? 1 : 0;
        Raylib.SetShaderValue(_shader, _locFogOn, &fog, ShaderUniformDataType.Int);
        SetVec3(_locFogColor, new System.Numerics.Vector3(frame.FogColor.R, frame.FogColor.G, frame.FogColor.B));
        var range = new System.Numerics.Vector2(frame.FogStart, frame.FogEnd);
        Raylib.SetShaderValue(_shader, _locFogRange, &range, ShaderUniformDataType.Vec2);
    }

    private void SetVec3(int loc, System.Numerics.Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);

    private void DrawItem(in RenderItem item)
    {
        switch (item.Kind)
        {
            case RenderKind.Line:
                // Lines go through rlgl's batch and its own shader, so light, fog and saturation
                // do not touch them. The flush first draws what is already queued.
                Rlgl.DrawRenderBatchActive();
                Raylib.DrawLine3D(ToRaylib(item.LineStart), ToRaylib(item.LineEnd), ToRaylib(item.Color));
                return;
            // A mesh item whose Mesh is null fails this guard and reaches the default case, which
            // draws its Shape instead. Vertex colours are used only when the mesh has them.
            case RenderKind.Mesh when item.Mesh != null:
                DrawMesh(UploadMesh(item.Mesh), NMatrix.Identity, item.World, item.Color, null, item.Saturation, vertexColors: item.Mesh.Colors != null, unlit: false);
                return;
            case RenderKind.Sprite:
            case RenderKind.Particle:
                // Sprites and particles share the quad, but only particles skip lighting.
                DrawParts(Shape.Quad, item.World, item.Color, item.Texture, item.Saturation, unlit: item.Kind == RenderKind.Particle);
                return;
            default:
                DrawParts(item.Shape, item.World, item.Color, item.Texture, item.Saturation, unlit: false);
                return;
        }
    }

    private void DrawParts(Shape shape, in NMatrix world, EColor color, string? texture, float saturation, bool unlit)
    {
        (RMesh Mesh, NMatrix Pre)[] parts = _shapes[shape];
        for (int i = 0; i < parts.Length; i++)
        {
            DrawMesh(parts[i].Mesh, parts[i].Pre, world, color, texture, saturation, vertexColors: false, unlit);
        }
    }

    private void DrawMesh(RMesh mesh, in NMatrix pre, in NMatrix world, EColor color, string? texture, float saturation, bool vertexColors, bool unlit)
    {
        // With System.Numerics' row vectors the product applies from left to right: place the
        // part, move it into the world, then mirror z.
        NMatrix model = pre * world * Mirror;
        Texture2D tex = _white;
        if (texture != null)
        {
            tex = GetTexture(texture, null) ?? _white;
        }

        // One material serves all meshes. That works because Raylib.DrawMesh issues its draw at
        // once, so later changes cannot reach it.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        SetFloat(_locSaturation, saturation);
        SetFloat(_locUseVertexColor, vertexColors ? 1f : 0f);
        SetFloat(_locUnlit, unlit ? 1f : 0f);
        // System.Numerics keeps the translation in the fourth row and Raylib expects it in the
        // fourth column, hence the transpose.
        Raylib.DrawMesh(mesh, _material, NMatrix.Transpose(model));
    }

    /// <summary>
    /// The cache is asked first, so filePath counts only until something is stored under
    /// contentPath. A null filePath means a .png below the content folder. Callers that draw
    /// replace a null result with white.
    /// </summary>
    private Texture2D? GetTexture(string contentPath, string? filePath)
    {
        if (_textures.TryGetValue(contentPath, out Texture2D tex))
        {
            return tex;
        }

        if (!IsSafeContentPath(contentPath))
        {
            return null;
        }

        filePath ??= Path.Combine(_contentPath, contentPath + ".png");
        if (!File.Exists(filePath))
        {
            EngineLog.Warning("texture missing: " + contentPath);
            // Storing white under the missing path means that the disk check and the warning are
            // not repeated on each draw.
            _textures[contentPath] = _white;
            return null;
        }

        tex = Raylib.LoadTexture(filePath);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[contentPath] = tex;
        return tex;
    }

    /// <summary>
    /// Refuses empty and rooted paths, backslashes and any "..", even inside a name such as "a..b".
    /// Folders are therefore separated by forward slashes.
    /// </summary>
    private static bool IsSafeContentPath(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains("..", StringComparison.Ordinal) && !path.Contains('\\', StringComparison.Ordinal);

    /// <summary>
    /// Returns the GPU copy of an engine mesh, rebuilding it when the version has changed; edits
    /// that leave Version alone are not picked up. Triangles do not share corners, so each can have
    /// its own flat normal: 8 vertices and 12 triangles become 36 vertices. Leftover indices that
    /// do not fill a triangle are ignored, so 7 indices give 2 triangles.
    /// </summary>
    private RMesh UploadMesh(Halvorn.Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out (RMesh Mesh, int Version) cached))
        {
            if (cached.Version == mesh.Version)
            {
                return cached.Mesh;
            }

            Raylib.UnloadMesh(cached.Mesh);
        }

        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        int triangles = t.Length / 3;
        var rm = new RMesh(triangles * 3, triangles);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        if (mesh.Colors != null)
        {
            rm.AllocColors();
        }

        Span<float> pos = new(rm.Vertices, triangles * 9);
        Span<float> nor = new(rm.Normals, triangles * 9);
        Span<float> uv = new(rm.TexCoords, triangles * 6);
        // Engine meshes are drawn with the white texture, so a single coordinate does for every
        // corner.
        uv.Clear();
        for (int i = 0; i < triangles; i++)
        {
            int ia = t[i * 3];
            int ib = t[i * 3 + 1];
            int ic = t[i * 3 + 2];
            // The cast turns a negative index into a huge number, so one comparison catches both
            // ends of the range. Such a triangle is skipped, while the slots of the others stay
            // where they are.
            if ((uint)ia >= v.Length || (uint)ib >= v.Length || (uint)ic >= v.Length)
            {
                continue;
            }

            Vector3 a = v[ia];
            Vector3 b = v[ib];
            Vector3 c = v[ic];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction to normalize, so it gets the up vector
            // instead of NaN. The sign of a normal is unimportant, as the shader turns it toward
            // the eye.
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            Vector3[] corners = { a, b, c };
            int[] idx = { ia, ib, ic };
            for (int k = 0; k < 3; k++)
            {
                // Three floats per corner: triangle 2, corner 1 is vertex 7, so its position
                // starts at 21 and its colour, with four bytes each, at 28.
                int o = (i * 3 + k) * 3;
                pos[o] = corners[k].X;
                pos[o + 1] = corners[k].Y;
                pos[o + 2] = corners[k].Z;
                nor[o] = n.X;
                nor[o + 1] = n.Y;
                nor[o + 2] = n.Z;
                if (mesh.Colors != null && idx[k] < mesh.Colors.Length)
                {
                    EColor col = mesh.Colors[idx[k]];
                    int co = (i * 3 + k) * 4;
                    rm.Colors[co] = col.R8;
                    rm.Colors[co + 1] = col.G8;
                    rm.Colors[co + 2] = col.B8;
                    rm.Colors[co + 3] = col.A8;
                }
            }
        }

        Raylib.UploadMesh(ref rm, false);
        // Stored only after the upload, which writes the GPU ids into rm; an earlier copy would
        // lack them.
        _meshes[mesh.Id] = (rm, mesh.Version);
        return rm;
    }

    /// <summary>
    /// All shapes fit a unit box around the origin, so an item's scale equals its size. DrawParts
    /// indexes the table directly, so a Shape without an entry here would throw when drawn.
    /// </summary>
    private void BuildShapes()
    {
        RMesh cube = Raylib.GenMeshCube(1f, 1f, 1f);
        RMesh sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        RMesh cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        RMesh cone = Raylib.GenMeshCone(0.5f, 1f, 24);
        RMesh plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        RMesh capBody = Raylib.GenMeshCylinder(0.25f, 0.5f, 16);
        RMesh capEnd = Raylib.GenMeshSphere(0.25f, 12, 16);
        // Raylib builds cylinders and cones upward from y = 0; half a unit down centres them.
        NMatrix down = NMatrix.CreateTranslation(0f, -0.5f, 0f);
        _shapes[Shape.Cube] = new[] { (cube, NMatrix.Identity) };
        _shapes[Shape.Sphere] = new[] { (sphere, NMatrix.Identity) };
        _shapes[Shape.Cylinder] = new[] { (cylinder, down) };
        _shapes[Shape.Cone] = new[] { (cone, down) };
        _shapes[Shape.Plane] = new[] { (plane, NMatrix.Identity) };

        // A quad lies in the xy plane facing −z (toward a camera that looks along +z); the generated plane lies in
        // xz facing +y, so it is turned about x.
        _shapes[Shape.Quad] = new[] { (plane, NMatrix.CreateRotationX(-MathF.PI / 2f)) };
        // The body spans y −0.25 to 0.25, and spheres of radius 0.25 at both ends extend it to
        // ±0.5: one unit high and half a unit wide.
        _shapes[Shape.Capsule] = new[]
        {
            (capBody, NMatrix.CreateTranslation(0f, -0.25f, 0f)),
            (capEnd, NMatrix.CreateTranslation(0f, 0.25f, 0f)),
            (capEnd, NMatrix.CreateTranslation(0f, -0.25f, 0f)),
        };
    }
}

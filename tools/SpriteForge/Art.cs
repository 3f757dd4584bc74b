using System.Numerics;

namespace Halvorn.Tools.SpriteForge;

/// <summary>
/// The drawings. Icons are drawn in a unit square (y down) in a sticker style: a dark outline, a fill with a vertical
/// gradient and a soft highlight. Interface pieces are drawn in pixels.
/// </summary>
public static class Art
{
    private const float Line = 0.04f;

    private static Vector2 V(float x, float y) => new(x, y);

    private static Rgba C(string hex) => Rgba.Hex(hex);

    private static readonly Rgba Shine = new(1f, 1f, 1f, 0.35f);

    private static void Outlined(Raster r, Sdf shape, Rgba fill, Rgba outline, float width = Line) =>
        Outlined(r, shape, _ => fill, outline, width);

    private static void Outlined(Raster r, Sdf shape, Paint fill, Rgba outline, float width = Line)
    {
        r.Fill(Sd.Grow(shape, width), outline);
        r.Fill(shape, fill);
    }

    private static Paint Down(string top, string bottom, float y0, float y1) => Paints.Vertical(C(top), C(bottom), y0, y1);

    public static void Coin(Raster r, Vector2 c, float radius)
    {
        Outlined(r, Sd.Circle(c, radius), Down("#FFE27A", "#E38B0A", c.Y - radius, c.Y + radius), C("#6B3B00"), Line * radius / 0.42f);
        r.Stroke(Sd.Circle(c, radius * 0.74f), radius * 0.09f, C("#C27000"));
        r.Fill(Sd.Star(c + V(0f, radius * 0.03f), radius * 0.4f, radius * 0.17f), Down("#FFF6BE", "#F5AE22", c.Y - radius * 0.4f, c.Y + radius * 0.4f));
        r.Fill(Sd.Intersect(Sd.Circle(c, radius * 0.92f), Sd.Ellipse(c + V(-radius * 0.32f, -radius * 0.52f), radius * 0.5f, radius * 0.24f)), Shine);
    }

    public static void Coins(Raster r)
    {
        Coin(r, V(0.63f, 0.38f), 0.28f);
        Coin(r, V(0.4f, 0.6f), 0.33f);
    }

    public static void SingleCoin(Raster r) => Coin(r, V(0.5f, 0.5f), 0.42f);

    public static void Crystal(Raster r)
    {
        Vector2 tl = V(0.3f, 0.14f), tr = V(0.7f, 0.14f), er = V(0.9f, 0.38f), bottom = V(0.5f, 0.9f), el = V(0.1f, 0.38f);
        Vector2 itl = V(0.37f, 0.14f), itr = V(0.63f, 0.14f), ml = V(0.29f, 0.38f), mr = V(0.71f, 0.38f);
        r.Fill(Sd.Grow(Sd.Polygon(tl, tr, er, bottom, el), Line), C("#0B2A5A"));
        r.Fill(Sd.Polygon(tl, itl, ml, el), C("#8FF0FF"));
        r.Fill(Sd.Polygon(itl, itr, mr, ml), C("#C8FAFF"));
        r.Fill(Sd.Polygon(itr, tr, er, mr), C("#5FD2F5"));
        r.Fill(Sd.Polygon(el, ml, bottom), C("#39A9EE"));
        r.Fill(Sd.Polygon(ml, mr, bottom), C("#2280DA"));
        r.Fill(Sd.Polygon(mr, er, bottom), C("#1558B0"));
        r.Fill(Sd.Star(V(0.3f, 0.3f), 0.09f, 0.02f, 4), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// A pile of one icon: each item (centre and size as shares of the raster, drawn back to front) is the icon drawn
    /// small and laid over the ones before it. The bank's larger packs are larger piles.
    /// </summary>
    public static void Pile(Raster r, Action<Raster> icon, params (float X, float Y, float Size)[] items)
    {
        foreach ((float x, float y, float size) in items)
        {
            int px = (int)MathF.Round(size * r.Width);
            var item = new Raster(px, px, px);
            icon(item);
            r.Over(item, (int)MathF.Round(x * r.Width - px * 0.5f), (int)MathF.Round(y * r.Height - px * 0.5f));
        }
    }

    /// <summary>A pile of three crystals: the crystal packs of the offers.</summary>
    public static void CrystalPack(Raster r)
    {
        SmallCrystal(r, 0.3f, 0.56f, 0.5f);
        SmallCrystal(r, 0.7f, 0.56f, 0.5f);
        SmallCrystal(r, 0.5f, 0.4f, 0.62f);
    }

    /// <summary>The advert sign crossed out: no ads.</summary>
    public static void NoAds(Raster r)
    {
        Advert(r);
        Sdf ring = Sd.Subtract(Sd.Circle(V(0.5f, 0.5f), 0.44f), Sd.Circle(V(0.5f, 0.5f), 0.34f));
        Sdf slash = Sd.Segment(V(0.24f, 0.24f), V(0.76f, 0.76f), 0.05f);
        r.Fill(Sd.Grow(Sd.Union(ring, slash), Line), C("#4A0A06"));
        r.Fill(Sd.Union(ring, slash), C("#E8392B"));
    }

    // A crystal of size s (of the icon) centred on (cx, cy).
    private static void SmallCrystal(Raster r, float cx, float cy, float s)
    {
        Vector2 P(float x, float y) => V(cx + ((x - 0.5f) * s), cy + ((y - 0.5f) * s));
        Vector2 tl = P(0.3f, 0.14f), tr = P(0.7f, 0.14f), er = P(0.9f, 0.38f), bottom = P(0.5f, 0.9f), el = P(0.1f, 0.38f);
        Vector2 itl = P(0.37f, 0.14f), itr = P(0.63f, 0.14f), ml = P(0.29f, 0.38f), mr = P(0.71f, 0.38f);
        r.Fill(Sd.Grow(Sd.Polygon(tl, tr, er, bottom, el), Line), C("#0B2A5A"));
        r.Fill(Sd.Polygon(tl, itl, ml, el), C("#8FF0FF"));
        r.Fill(Sd.Polygon(itl, itr, mr, ml), C("#C8FAFF"));
        r.Fill(Sd.Polygon(itr, tr, er, mr), C("#5FD2F5"));
        r.Fill(Sd.Polygon(el, ml, bottom), C("#39A9EE"));
        r.Fill(Sd.Polygon(ml, mr, bottom), C("#2280DA"));
        r.Fill(Sd.Polygon(mr, er, bottom), C("#1558B0"));
    }

    public static void Hammer(Raster r)
    {
        Sdf handle = Sd.Segment(V(0.26f, 0.86f), V(0.58f, 0.44f), 0.065f);
        Sdf head = Sd.RotatedBox(V(0.62f, 0.36f), V(0.28f, 0.12f), 37.3f, 0.045f);
        r.Fill(Sd.Grow(Sd.Union(handle, head), Line), C("#2A2118"));
        r.Fill(handle, Down("#C98244", "#7A431C", 0.44f, 0.86f));
        r.Fill(Sd.RotatedBox(V(0.545f, 0.485f), V(0.085f, 0.04f), 37.3f, 0.02f), C("#E0A83A"));
        r.Fill(head, Down("#E8EDF2", "#7C8896", 0.2f, 0.52f));
        r.Fill(Sd.RotatedBox(V(0.59f, 0.32f), V(0.24f, 0.035f), 37.3f, 0.03f), Shine);
        r.Fill(Sd.RotatedBox(V(0.81f, 0.5f), V(0.035f, 0.12f), 37.3f, 0.02f), C("#B7C1CC"));
    }

    public static void Chest(Raster r) => ChestOf(r, new ChestLook("#C56F2E", "#7B3B14", "#DE9250", "#A3561F", "#FFDA63", "#D1850A"));

    /// <summary>The bank's and the field's chest kinds: the same chest in the kind's wood and metal.</summary>
    public static readonly ChestLook Wooden = new("#B07A46", "#6B4420", "#C99561", "#8A5A2E", "#B9B9B9", "#6E6E6E");

    public static readonly ChestLook Iron = new("#7D8794", "#414A55", "#9AA4B0", "#5D6672", "#D7DDE3", "#89939E");

    public static readonly ChestLook Silver = new("#4F7FC0", "#27467A", "#6E9AD6", "#385C96", "#F2F5F8", "#A9B4BF");

    public static readonly ChestLook Golden = new("#C2452E", "#7A1E12", "#DC6450", "#A1301E", "#FFE27A", "#E09A0C");

    public static void WoodenChest(Raster r) => ChestOf(r, Wooden);

    public static void IronChest(Raster r) => ChestOf(r, Iron);

    public static void SilverChest(Raster r) => ChestOf(r, Silver);

    public static void GoldenChest(Raster r) => ChestOf(r, Golden);

    private static void ChestOf(Raster r, ChestLook look)
    {
        (string bodyTop, string bodyBottom, string lidTop, string lidBottom, string bandTop, string bandBottom) =
            (look.BodyTop, look.BodyBottom, look.LidTop, look.LidBottom, look.BandTop, look.BandBottom);
        Sdf lid = Sd.Box(0.1f, 0.2f, 0.8f, 0.3f, 0.11f);
        Sdf body = Sd.Box(0.12f, 0.46f, 0.76f, 0.38f, 0.05f);
        Sdf all = Sd.Union(lid, body);
        r.Fill(Sd.Grow(all, Line), C("#3A1D08"));
        r.Fill(body, Down(bodyTop, bodyBottom, 0.46f, 0.84f));
        r.Fill(lid, Down(lidTop, lidBottom, 0.2f, 0.5f));
        Paint gold = Down(bandTop, bandBottom, 0.2f, 0.84f);
        r.Fill(Sd.Intersect(all, Sd.Box(0.22f, 0f, 0.09f, 1f)), gold);
        r.Fill(Sd.Intersect(all, Sd.Box(0.69f, 0f, 0.09f, 1f)), gold);
        r.Fill(Sd.Box(0.1f, 0.45f, 0.8f, 0.06f, 0.02f), gold);
        Sdf lockShape = Sd.Box(0.42f, 0.39f, 0.16f, 0.19f, 0.035f);
        Outlined(r, lockShape, gold, C("#5A3300"), 0.025f);
        r.Fill(Sd.Union(Sd.Circle(V(0.5f, 0.46f), 0.028f), Sd.Box(0.49f, 0.46f, 0.02f, 0.06f)), C("#3A1D08"));
        r.Fill(Sd.Box(0.17f, 0.24f, 0.66f, 0.05f, 0.025f), Shine);
    }

    /// <summary>A perk card's icon: a coloured round badge under one of the glyphs.</summary>
    public static void Perk(Raster r, string badge, Action<Raster> glyph)
    {
        Outlined(r, Sd.Circle(V(0.5f, 0.5f), 0.44f), Down(badge, "#1E2440", 0.1f, 0.95f), C("#10142A"));
        glyph(r);
    }

    public static void Card(Raster r)
    {
        Sdf back = Sd.RotatedBox(V(0.42f, 0.5f), V(0.23f, 0.32f), -13f, 0.06f);
        Sdf front = Sd.RotatedBox(V(0.57f, 0.52f), V(0.23f, 0.32f), 8f, 0.06f);
        r.Fill(Sd.Grow(back, Line), C("#1E1A3A"));
        r.Fill(back, C("#FFFFFF"));
        r.Fill(Sd.RotatedBox(V(0.42f, 0.5f), V(0.19f, 0.28f), -13f, 0.04f), Down("#A77BFF", "#5B2BC0", 0.2f, 0.8f));
        r.Fill(Sd.Grow(front, Line), C("#1E1A3A"));
        r.Fill(front, C("#FFFFFF"));
        r.Fill(Sd.RotatedBox(V(0.57f, 0.52f), V(0.19f, 0.28f), 8f, 0.04f), Down("#62B4FF", "#2D5FD6", 0.22f, 0.82f));
        Outlined(r, Sd.Star(V(0.57f, 0.53f), 0.14f, 0.065f, 5, 8f), Down("#FFF08A", "#F4A90E", 0.4f, 0.66f), C("#6B3B00"), 0.02f);
        r.Fill(Sd.RotatedBox(V(0.55f, 0.28f), V(0.15f, 0.025f), 8f, 0.02f), Shine);
    }

    /// <summary>A building icon: walls, a pitched roof, a door and a window, in the building's own colours.</summary>
    public static void Building(Raster r, string roof, string wall, string door)
    {
        Sdf walls = Sd.Box(0.2f, 0.46f, 0.6f, 0.4f, 0.03f);
        Sdf roofShape = Sd.Polygon(V(0.1f, 0.5f), V(0.5f, 0.14f), V(0.9f, 0.5f));
        Outlined(r, walls, Down(wall, "#8C7A66", 0.46f, 0.86f), C("#2A2118"));
        Outlined(r, roofShape, Down(roof, "#5A2A1A", 0.14f, 0.5f), C("#2A2118"));
        r.Fill(Sd.Box(0.44f, 0.64f, 0.16f, 0.22f, 0.03f), C(door));
        r.Fill(Sd.Box(0.27f, 0.56f, 0.12f, 0.1f, 0.02f), C("#FFE58A"));
        r.Fill(Sd.Box(0.63f, 0.56f, 0.1f, 0.1f, 0.02f), C("#FFE58A"));
        r.Fill(Sd.Polygon(V(0.24f, 0.46f), V(0.5f, 0.22f), V(0.56f, 0.28f), V(0.32f, 0.46f)), Shine);
    }

    public static void Warrior(Raster r)
    {
        Sdf plume = Sd.Union(Sd.Ellipse(V(0.5f, 0.18f), 0.075f, 0.15f), Sd.Ellipse(V(0.6f, 0.14f), 0.12f, 0.06f));
        Sdf dome = Sd.Intersect(Sd.Circle(V(0.5f, 0.55f), 0.31f), Sd.Box(0f, 0f, 1f, 0.62f));
        Sdf guard = Sd.Box(0.19f, 0.46f, 0.62f, 0.38f, 0.1f);
        Sdf helmet = Sd.Union(dome, guard);
        r.Fill(Sd.Grow(Sd.Union(plume, helmet), Line), C("#1F242B"));
        r.Fill(plume, Down("#FF5A4A", "#B3121E", 0.04f, 0.32f));
        r.Fill(helmet, Down("#EEF2F6", "#7E8B98", 0.24f, 0.84f));
        r.Fill(Sd.Box(0.27f, 0.52f, 0.46f, 0.085f, 0.035f), C("#1E2329"));
        r.Fill(Sd.Box(0.465f, 0.5f, 0.07f, 0.26f, 0.025f), Down("#DDE3E9", "#8E9AA7", 0.5f, 0.76f));
        r.Fill(Sd.Circle(V(0.27f, 0.72f), 0.025f), C("#4B5560"));
        r.Fill(Sd.Circle(V(0.73f, 0.72f), 0.025f), C("#4B5560"));
        r.Fill(Sd.Intersect(dome, Sd.Ellipse(V(0.38f, 0.33f), 0.14f, 0.06f)), Shine);
    }

    public static void Heart(Raster r)
    {
        Sdf heart = Sd.Union(Sd.Circle(V(0.35f, 0.4f), 0.2f), Sd.Circle(V(0.65f, 0.4f), 0.2f), Sd.Polygon(V(0.165f, 0.47f), V(0.835f, 0.47f), V(0.5f, 0.86f)));
        Outlined(r, heart, Down("#FF7482", "#CF1A38", 0.2f, 0.86f), C("#5A0714"));
        r.Fill(Sd.Ellipse(V(0.33f, 0.33f), 0.09f, 0.05f), Shine);
    }

    public static void Star(Raster r)
    {
        Sdf star = Sd.Star(V(0.5f, 0.54f), 0.45f, 0.2f);
        Outlined(r, star, Down("#FFEB6B", "#EE9A08", 0.1f, 0.95f), C("#6B3B00"));
        r.Fill(Sd.Intersect(star, Sd.Ellipse(V(0.44f, 0.38f), 0.1f, 0.05f)), Shine);
    }

    /// <summary>The cloud sign-in: a cloud with an upward arrow.</summary>
    public static void SignIn(Raster r)
    {
        Sdf cloud = Sd.Union(Sd.Circle(V(0.36f, 0.55f), 0.2f), Sd.Circle(V(0.58f, 0.45f), 0.25f), Sd.Box(0.16f, 0.55f, 0.68f, 0.2f, 0.1f));
        Outlined(r, cloud, Down("#E8F4FF", "#8CB8E8", 0.2f, 0.8f), C("#1D3A66"));
        r.Fill(Sd.Polygon(V(0.5f, 0.3f), V(0.66f, 0.5f), V(0.56f, 0.5f), V(0.56f, 0.68f), V(0.44f, 0.68f), V(0.44f, 0.5f), V(0.34f, 0.5f)), C("#2E6FD8"));
    }

    public static void Advert(Raster r)
    {
        Outlined(r, Sd.Box(0.1f, 0.2f, 0.8f, 0.6f, 0.14f), Down("#7EE06A", "#2F9B2C", 0.2f, 0.8f), C("#14420F"));
        r.Fill(Sd.Polygon(V(0.41f, 0.34f), V(0.41f, 0.66f), V(0.68f, 0.5f)), Rgba.White);
        r.Fill(Sd.Box(0.17f, 0.25f, 0.66f, 0.08f, 0.04f), Shine);
    }

    public static void Arrow(Raster r)
    {
        Sdf arrow = Sd.Polygon(V(0.12f, 0.39f), V(0.5f, 0.39f), V(0.5f, 0.2f), V(0.9f, 0.5f), V(0.5f, 0.8f), V(0.5f, 0.61f), V(0.12f, 0.61f));
        Outlined(r, arrow, Down("#9BEF5E", "#3FA024", 0.2f, 0.8f), C("#174A0C"));
    }

    public static void Sword(Raster r)
    {
        Sdf blade = Sd.Polygon(V(0.86f, 0.14f), V(0.8f, 0.32f), V(0.38f, 0.72f), V(0.28f, 0.62f), V(0.68f, 0.2f));
        Sdf guard = Sd.RotatedBox(V(0.31f, 0.69f), V(0.16f, 0.045f), 45f, 0.03f);
        Sdf grip = Sd.Segment(V(0.28f, 0.72f), V(0.16f, 0.84f), 0.045f);
        Sdf pommel = Sd.Circle(V(0.13f, 0.87f), 0.055f);
        r.Fill(Sd.Grow(Sd.Union(blade, guard, grip, pommel), Line), C("#1F242B"));
        r.Fill(blade, Down("#F4F7FA", "#93A0AD", 0.14f, 0.72f));
        r.Fill(Sd.Polygon(V(0.86f, 0.14f), V(0.33f, 0.67f), V(0.3f, 0.64f), V(0.68f, 0.2f)), Shine);
        r.Fill(guard, C("#E0A83A"));
        r.Fill(grip, C("#7A431C"));
        r.Fill(pommel, C("#E0A83A"));
    }

    public static void Clock(Raster r)
    {
        Vector2 c = V(0.5f, 0.52f);
        Outlined(r, Sd.Circle(c, 0.4f), Down("#7FC8FF", "#2F78D0", 0.12f, 0.92f), C("#102A52"));
        r.Fill(Sd.Circle(c, 0.31f), C("#FFFFFF"));
        r.Fill(Sd.Segment(c, V(0.5f, 0.31f), 0.035f), C("#1D2733"));
        r.Fill(Sd.Segment(c, V(0.66f, 0.52f), 0.035f), C("#1D2733"));
        r.Fill(Sd.Circle(c, 0.045f), C("#D6303A"));
        r.Fill(Sd.Box(0.44f, 0.03f, 0.12f, 0.1f, 0.03f), C("#102A52"));
    }

    public static void Lightning(Raster r)
    {
        Sdf bolt = Sd.Polygon(V(0.6f, 0.06f), V(0.2f, 0.56f), V(0.46f, 0.56f), V(0.36f, 0.94f), V(0.8f, 0.4f), V(0.54f, 0.4f), V(0.68f, 0.06f));
        Outlined(r, bolt, Down("#FFF27A", "#F2A10C", 0.06f, 0.94f), C("#5C3800"));
    }

    public static void Shield(Raster r)
    {
        Sdf shield = Sd.Polygon(V(0.18f, 0.16f), V(0.82f, 0.16f), V(0.82f, 0.5f), V(0.5f, 0.9f), V(0.18f, 0.5f));
        Outlined(r, shield, Down("#6BB6FF", "#2350C2", 0.16f, 0.9f), C("#0E2450"));
        r.Fill(Sd.Union(Sd.Segment(V(0.32f, 0.42f), V(0.5f, 0.58f), 0.055f), Sd.Segment(V(0.5f, 0.58f), V(0.68f, 0.42f), 0.055f)), Rgba.White);
        r.Fill(Sd.Box(0.25f, 0.21f, 0.5f, 0.07f, 0.035f), Shine);
    }

    public static void Orb(Raster r)
    {
        Vector2 c = V(0.5f, 0.52f);
        Outlined(r, Sd.Circle(c, 0.38f), Paints.Radial(V(0.42f, 0.42f), 0.5f, C("#E6B8FF"), C("#5A1FA6")), C("#2A0D52"));
        r.Fill(Sd.Star(V(0.58f, 0.58f), 0.16f, 0.04f, 4), Rgba.White.WithAlpha(0.9f));
        r.Fill(Sd.Ellipse(V(0.38f, 0.34f), 0.1f, 0.05f), Shine);
    }

    public static void Check(Raster r)
    {
        Sdf check = Sd.Union(Sd.Segment(V(0.2f, 0.52f), V(0.42f, 0.74f), 0.085f), Sd.Segment(V(0.42f, 0.74f), V(0.82f, 0.28f), 0.085f));
        Outlined(r, check, Down("#9BEF5E", "#3FA024", 0.28f, 0.8f), C("#174A0C"));
    }

    public static void Cross(Raster r)
    {
        Sdf cross = Sd.Union(Sd.Segment(V(0.24f, 0.24f), V(0.76f, 0.76f), 0.09f), Sd.Segment(V(0.76f, 0.24f), V(0.24f, 0.76f), 0.09f));
        Outlined(r, cross, Down("#FF7468", "#C81E1E", 0.2f, 0.8f), C("#500808"));
    }

    public static void Plus(Raster r)
    {
        Sdf plus = Sd.Union(Sd.Box(0.41f, 0.14f, 0.18f, 0.72f, 0.06f), Sd.Box(0.14f, 0.41f, 0.72f, 0.18f, 0.06f));
        Outlined(r, plus, Down("#9BEF5E", "#3FA024", 0.14f, 0.86f), C("#174A0C"));
    }

    public static void Target(Raster r)
    {
        Vector2 c = V(0.5f, 0.5f);
        Outlined(r, Sd.Circle(c, 0.4f), C("#E23B3B"), C("#4A0A0A"));
        r.Fill(Sd.Circle(c, 0.29f), C("#FFFFFF"));
        r.Fill(Sd.Circle(c, 0.18f), C("#E23B3B"));
        r.Fill(Sd.Circle(c, 0.07f), C("#FFFFFF"));
    }

    public static void Hourglass(Raster r)
    {
        Sdf glass = Sd.Union(Sd.Polygon(V(0.28f, 0.2f), V(0.72f, 0.2f), V(0.53f, 0.5f), V(0.47f, 0.5f)), Sd.Polygon(V(0.47f, 0.5f), V(0.53f, 0.5f), V(0.72f, 0.8f), V(0.28f, 0.8f)));
        r.Fill(Sd.Grow(glass, Line), C("#1D2733"));
        r.Fill(glass, C("#DFF3FF"));
        r.Fill(Sd.Intersect(glass, Sd.Box(0f, 0.62f, 1f, 0.2f)), C("#F2B33D"));
        r.Fill(Sd.Intersect(glass, Sd.Box(0f, 0.3f, 1f, 0.12f)), C("#F2B33D"));
        Sdf caps = Sd.Union(Sd.Box(0.2f, 0.1f, 0.6f, 0.1f, 0.04f), Sd.Box(0.2f, 0.8f, 0.6f, 0.1f, 0.04f));
        Outlined(r, caps, Down("#C98244", "#7A431C", 0.1f, 0.9f), C("#2A1A0C"), 0.03f);
    }

    /// <summary>A rounded panel for nine-slicing: a warm parchment fill with a brown rim.</summary>
    public static void PanelBack(Raster r)
    {
        r.Fill(Sd.Box(0f, 0f, 96f, 96f, 28f), C("#6B4A2B"));
        r.Fill(Sd.Box(4f, 4f, 88f, 88f, 24f), Down("#FFF4DC", "#E9D1A3", 4f, 92f));
        r.Stroke(Sd.Box(10f, 10f, 76f, 76f, 18f), 2f, C("#C9A873").WithAlpha(0.6f));
    }

    /// <summary>The back of a popup for nine-slicing: deep blue with a light inner rim.</summary>
    public static void PopupBack(Raster r)
    {
        r.Fill(Sd.Box(0f, 0f, 128f, 128f, 40f), C("#141F3D"));
        r.Fill(Sd.Box(5f, 5f, 118f, 118f, 35f), Down("#5174BC", "#2A4079", 5f, 123f));
        r.Stroke(Sd.Box(13f, 13f, 102f, 102f, 27f), 3f, C("#A8C6FF").WithAlpha(0.55f));
    }

    public static void Button(Raster r, string top, string bottom, string rim)
    {
        r.Fill(Sd.Box(0f, 0f, 128f, 72f, 30f), C(rim));
        r.Fill(Sd.Box(4f, 4f, 120f, 60f, 26f), Down(top, bottom, 4f, 64f));
        r.Fill(Sd.Box(12f, 9f, 104f, 16f, 8f), Shine);
    }

    public static void ProgressBarFrame(Raster r)
    {
        r.Fill(Sd.Box(0f, 0f, 96f, 40f, 20f), C("#15171D"));
        r.Fill(Sd.Box(3f, 3f, 90f, 34f, 17f), Down("#2C303B", "#444A5A", 3f, 37f));
    }

    public static void ProgressBarFill(Raster r)
    {
        r.Fill(Sd.Box(0f, 0f, 96f, 28f, 14f), Down("#FFE96E", "#F0920A", 0f, 28f));
        r.Fill(Sd.Box(7f, 3f, 82f, 8f, 4f), Shine);
    }

    public static void CloseButton(Raster r)
    {
        var c = new Vector2(48f, 48f);
        r.Fill(Sd.Circle(c, 46f), C("#4E0A0A"));
        r.Fill(Sd.Circle(c, 41f), Down("#FF6F62", "#C41D1D", 7f, 89f));
        r.Fill(Sd.Union(Sd.Segment(new Vector2(33f, 33f), new Vector2(63f, 63f), 6f), Sd.Segment(new Vector2(63f, 33f), new Vector2(33f, 63f), 6f)), Rgba.White);
        r.Fill(Sd.Ellipse(new Vector2(36f, 24f), 14f, 7f), Shine);
    }

    /// <summary>A red stick of dynamite with a lit fuse.</summary>
    public static void Dynamite(Raster r)
    {
        Sdf stick = Sd.RotatedBox(V(0.46f, 0.58f), V(0.14f, 0.3f), -30f, 0.05f);
        Outlined(r, stick, Down("#FF6A4D", "#B8211A", 0.3f, 0.9f), C("#4A0B07"));
        r.Fill(Sd.RotatedBox(V(0.46f, 0.58f), V(0.145f, 0.035f), -30f), C("#F3D9A2"));
        r.Fill(Sd.Segment(V(0.6f, 0.32f), V(0.7f, 0.18f), 0.025f), C("#3B2A1A"));
        r.Fill(Sd.Star(V(0.72f, 0.15f), 0.11f, 0.04f, 6), C("#FFD54A"));
        r.Fill(Sd.Circle(V(0.72f, 0.15f), 0.035f), Rgba.White);
    }

    /// <summary>A golden crown with jewels: the princess who buffs nearby warriors.</summary>
    public static void Crown(Raster r)
    {
        Sdf crown = Sd.Polygon(V(0.16f, 0.74f), V(0.16f, 0.34f), V(0.33f, 0.5f), V(0.5f, 0.24f), V(0.67f, 0.5f), V(0.84f, 0.34f), V(0.84f, 0.74f));
        Outlined(r, crown, Down("#FFE27A", "#E09A0C", 0.24f, 0.74f), C("#5A3A05"));
        r.Fill(Sd.Box(0.16f, 0.64f, 0.68f, 0.1f), C("#C97F08"));
        r.Fill(Sd.Circle(V(0.5f, 0.56f), 0.06f), C("#E0355C"));
        r.Fill(Sd.Circle(V(0.3f, 0.6f), 0.04f), C("#3FA9F5"));
        r.Fill(Sd.Circle(V(0.7f, 0.6f), 0.04f), C("#3FA9F5"));
    }

    /// <summary>A hero's shield with a star: a hero joins the field for a while.</summary>
    public static void HeroBadge(Raster r)
    {
        Sdf shield = Sd.Polygon(V(0.18f, 0.16f), V(0.82f, 0.16f), V(0.82f, 0.5f), V(0.5f, 0.9f), V(0.18f, 0.5f));
        Outlined(r, shield, Down("#B57BFF", "#5A1FA6", 0.16f, 0.9f), C("#2A0D52"));
        r.Fill(Sd.Star(V(0.5f, 0.45f), 0.2f, 0.09f), C("#FFD54A"));
        r.Fill(Sd.Box(0.25f, 0.21f, 0.5f, 0.07f, 0.035f), Shine);
    }

    /// <summary>
    /// The fortune wheel's face: eight wedges in two alternating colours whose borders lie half a cell off the
    /// vertical, so that a cell centred straight above the hub sits in the middle of its wedge; a gold rim with studs.
    /// </summary>
    public static void FortuneWheel(Raster r)
    {
        Vector2 c = V(0.5f, 0.5f);
        const float outer = 0.48f, face = 0.43f;
        r.Fill(Sd.Circle(c, outer), C("#5A3A12"));
        r.Fill(Sd.Circle(c, outer - 0.01f), Down("#F6D36A", "#C98A1E", c.Y - outer, c.Y + outer));
        for (int i = 0; i < 8; i++)
        {
            float a0 = (22.5f + 45f * i) * MathF.PI / 180f, a1 = (67.5f + 45f * i) * MathF.PI / 180f;
            Vector2 p0 = c + (V(MathF.Cos(a0), MathF.Sin(a0)) * 0.6f), p1 = c + (V(MathF.Cos(a1), MathF.Sin(a1)) * 0.6f);
            r.Fill(Sd.Intersect(Sd.Circle(c, face), Sd.Polygon(c, p0, p1)), i % 2 == 0 ? Down("#4A7FD8", "#244C96", c.Y - face, c.Y + face) : Down("#F0654A", "#B8321E", c.Y - face, c.Y + face));
            r.Fill(Sd.Segment(c, c + (V(MathF.Cos(a0), MathF.Sin(a0)) * face), 0.006f), C("#F6D36A"));
            Vector2 stud = c + (V(MathF.Cos(a0), MathF.Sin(a0)) * ((outer + face) / 2f));
            Outlined(r, Sd.Circle(stud, 0.012f), C("#FFF6BE"), C("#5A3A12"), 0.006f);
        }

        r.Stroke(Sd.Circle(c, face), 0.008f, C("#5A3A12"));
    }

    /// <summary>The fortune wheel's hub: a gold boss with a star.</summary>
    public static void WheelHub(Raster r)
    {
        Vector2 c = V(0.5f, 0.5f);
        Outlined(r, Sd.Circle(c, 0.42f), Down("#FFE27A", "#D08A12", 0.08f, 0.92f), C("#5A3A12"), 0.05f);
        r.Fill(Sd.Star(c, 0.26f, 0.11f), Down("#FFF6BE", "#F5AE22", 0.24f, 0.76f));
    }

    /// <summary>The pointer above the fortune wheel: a red drop pointing down.</summary>
    public static void WheelPointer(Raster r)
    {
        Sdf drop = Sd.Union(Sd.Circle(V(0.5f, 0.3f), 0.24f), Sd.Polygon(V(0.28f, 0.4f), V(0.72f, 0.4f), V(0.5f, 0.94f)));
        Outlined(r, drop, Down("#FF7A5A", "#B8221A", 0.06f, 0.94f), C("#3A0E08"), 0.05f);
        r.Fill(Sd.Circle(V(0.5f, 0.3f), 0.08f), C("#FFF6BE"));
    }

    /// <summary>A padlock: a grey shackle over a gold body with a keyhole (locked buttons and cards).</summary>
    public static void Lock(Raster r)
    {
        Sdf shackle = Sd.Subtract(Sd.Intersect(Sd.Circle(V(0.5f, 0.4f), 0.24f), Sd.Box(0f, 0f, 1f, 0.46f)), Sd.Circle(V(0.5f, 0.4f), 0.14f));
        Sdf legs = Sd.Union(Sd.Box(0.26f, 0.38f, 0.1f, 0.14f), Sd.Box(0.64f, 0.38f, 0.1f, 0.14f));
        Sdf body = Sd.Box(0.18f, 0.46f, 0.64f, 0.42f, 0.08f);
        r.Fill(Sd.Grow(Sd.Union(shackle, legs, body), Line), C("#2A1D08"));
        r.Fill(Sd.Union(shackle, legs), Down("#F2F5F8", "#8E99A6", 0.16f, 0.5f));
        r.Fill(body, Down("#FFD65C", "#D08A12", 0.46f, 0.88f));
        r.Fill(Sd.Union(Sd.Circle(V(0.5f, 0.62f), 0.06f), Sd.Polygon(V(0.46f, 0.64f), V(0.54f, 0.64f), V(0.57f, 0.78f), V(0.43f, 0.78f))), C("#5A3A10"));
        r.Fill(Sd.Box(0.24f, 0.5f, 0.52f, 0.06f, 0.03f), Shine);
    }

    /// <summary>A cog wheel: the settings.</summary>
    public static void Gear(Raster r)
    {
        Vector2 c = V(0.5f, 0.5f);
        Sdf teeth = Sd.Union(Sd.Circle(c, 0.3f), Sd.Star(c, 0.44f, 0.3f, 8));
        Sdf cog = Sd.Subtract(Sd.Intersect(teeth, Sd.Circle(c, 0.42f)), Sd.Circle(c, 0.13f));
        Outlined(r, cog, Down("#FFFFFF", "#C9D3E2", 0.08f, 0.92f), C("#1D2B4A"));
        r.Fill(Sd.Intersect(cog, Sd.Ellipse(V(0.4f, 0.3f), 0.14f, 0.06f)), Shine);
    }

    /// <summary>A green arrow pointing up: an upgrade that can be bought.</summary>
    public static void ArrowUp(Raster r)
    {
        Sdf arrow = Sd.Polygon(V(0.5f, 0.1f), V(0.88f, 0.5f), V(0.64f, 0.5f), V(0.64f, 0.88f), V(0.36f, 0.88f), V(0.36f, 0.5f), V(0.12f, 0.5f));
        Outlined(r, arrow, Down("#9BEF5E", "#2F9B2C", 0.1f, 0.88f), C("#14420F"));
        r.Fill(Sd.Polygon(V(0.5f, 0.18f), V(0.7f, 0.4f), V(0.5f, 0.3f), V(0.3f, 0.4f)), Shine);
    }

    /// <summary>A golden key: the generator's chest key.</summary>
    public static void Key(Raster r)
    {
        Sdf bow = Sd.Subtract(Sd.Circle(V(0.3f, 0.36f), 0.19f), Sd.Circle(V(0.3f, 0.36f), 0.08f));
        Sdf shaft = Sd.RotatedBox(V(0.6f, 0.6f), V(0.27f, 0.055f), 45f, 0.03f);
        Sdf bit = Sd.Union(Sd.RotatedBox(V(0.74f, 0.86f), V(0.07f, 0.04f), 45f), Sd.RotatedBox(V(0.82f, 0.76f), V(0.06f, 0.04f), 45f));
        Sdf key = Sd.Union(bow, shaft, bit);
        Outlined(r, key, Down("#FFE27A", "#D08A12", 0.16f, 0.92f), C("#5A3A05"));
        r.Fill(Sd.Intersect(bow, Sd.Ellipse(V(0.24f, 0.24f), 0.08f, 0.04f)), Shine);
    }

    /// <summary>A box with a card standing out of it: the generator's card box.</summary>
    public static void CardBox(Raster r)
    {
        Sdf card = Sd.RotatedBox(V(0.56f, 0.36f), V(0.17f, 0.23f), 10f, 0.04f);
        r.Fill(Sd.Grow(card, Line), C("#1E1A3A"));
        r.Fill(card, C("#FFFFFF"));
        r.Fill(Sd.RotatedBox(V(0.56f, 0.36f), V(0.13f, 0.19f), 10f, 0.03f), Down("#A77BFF", "#5B2BC0", 0.15f, 0.6f));
        Sdf box = Sd.Box(0.14f, 0.5f, 0.72f, 0.38f, 0.05f);
        Outlined(r, box, Down("#8A63E6", "#4A2A9A", 0.5f, 0.88f), C("#1E1040"));
        r.Fill(Sd.Box(0.1f, 0.46f, 0.8f, 0.1f, 0.04f), Down("#B89BFF", "#6A46C8", 0.46f, 0.56f));
        r.Fill(Sd.Star(V(0.5f, 0.7f), 0.1f, 0.045f), C("#FFD54A"));
    }

    /// <summary>A single card in its rarity's colours with a star: the card icons of the chest lists.</summary>
    public static void RarityCard(Raster r, string top, string bottom)
    {
        Sdf card = Sd.Box(0.22f, 0.1f, 0.56f, 0.8f, 0.08f);
        r.Fill(Sd.Grow(card, Line), C("#141A30"));
        r.Fill(card, C("#FFFFFF"));
        r.Fill(Sd.Box(0.27f, 0.15f, 0.46f, 0.7f, 0.05f), Down(top, bottom, 0.15f, 0.85f));
        Outlined(r, Sd.Star(V(0.5f, 0.5f), 0.17f, 0.075f), Down("#FFF08A", "#F4A90E", 0.33f, 0.67f), C("#6B3B00"), 0.02f);
        r.Fill(Sd.Box(0.3f, 0.18f, 0.4f, 0.05f, 0.025f), Shine);
    }

    /// <summary>Small round pips along the bottom of an icon: a piece's level at a glance.</summary>
    public static void Pips(Raster r, int count)
    {
        const float radius = 0.055f;
        float step = 0.15f;
        float x0 = 0.5f - (count - 1) * step / 2f;
        for (int i = 0; i < count; i++)
        {
            Outlined(r, Sd.Circle(V(x0 + i * step, 0.9f), radius), Down("#FFFFFF", "#FFE27A", 0.84f, 0.96f), C("#2A1D08"), 0.02f);
        }
    }

    /// <summary>A white rounded slot for nine-slicing, tinted by the image's colour: list rows, backdrops, badges.</summary>
    public static void Slot(Raster r)
    {
        r.Fill(Sd.Box(0f, 0f, 96f, 96f, 26f), C("#B8C0CF"));
        r.Fill(Sd.Box(3f, 3f, 90f, 90f, 23f), Down("#FFFFFF", "#DCE1EA", 3f, 93f));
        r.Fill(Sd.Box(10f, 6f, 76f, 10f, 5f), Rgba.White.WithAlpha(0.5f));
    }

    /// <summary>A gold rim with an open middle for nine-slicing: the frame of a permanent hero.</summary>
    public static void GoldFrame(Raster r)
    {
        Sdf rim = Sd.Subtract(Sd.Box(0f, 0f, 96f, 96f, 26f), Sd.Box(9f, 9f, 78f, 78f, 18f));
        r.Fill(rim, Down("#FFF0A0", "#C98A12", 0f, 96f));
        r.Stroke(Sd.Box(1f, 1f, 94f, 94f, 25f), 2f, C("#5A3A05"));
        r.Stroke(Sd.Box(9f, 9f, 78f, 78f, 18f), 2f, C("#5A3A05"));
    }

    /// <summary>A soft round glow, white at the middle and clear at the rim.</summary>
    public static void Glow(Raster r) =>
        r.Fill(Sd.Circle(V(0.5f, 0.5f), 0.5f), p => Rgba.White.WithAlpha(MathF.Pow(Math.Clamp(1f - Vector2.Distance(p, V(0.5f, 0.5f)) / 0.5f, 0f, 1f), 1.6f)));

    /// <summary>A soft dark ellipse: a shadow under something standing.</summary>
    public static void Shadow(Raster r) =>
        r.Fill(Sd.Ellipse(V(0.5f, 0.5f), 0.5f, 0.5f), p => new Rgba(0f, 0f, 0f, 0.6f * Math.Clamp(1f - ((p - V(0.5f, 0.5f)) / 0.5f).Length(), 0f, 1f)));

    /// <summary>A downward triangle for a speech bubble's pointer.</summary>
    public static void BubbleArrow(Raster r) => r.Fill(Sd.Polygon(V(0.08f, 0.12f), V(0.92f, 0.12f), V(0.5f, 0.9f)), Rgba.White);

    /// <summary>The body of a chest kind (280 × 160 px): the box with its bands and the planks.</summary>
    public static void ChestBody(Raster r, ChestLook look)
    {
        Sdf body = Sd.Box(6f, 4f, 268f, 150f, 14f);
        ChestPart(r, body, look.BodyTop, look.BodyBottom, look, 154f, new[] { 66f, 184f }, 0f);
        for (int i = 0; i < 3; i++)
        {
            r.Fill(Sd.Box(20f, 44f + i * 36f, 240f, 3f), C(look.BodyBottom).WithAlpha(0.55f));
        }

        r.Fill(Sd.Box(14f, 20f, 252f, 8f, 4f), Shine);
    }

    /// <summary>The lid of a chest kind (300 × 90 px): a rounded top with its bands.</summary>
    public static void ChestLid(Raster r, ChestLook look)
    {
        Sdf lid = Sd.Union(Sd.Box(6f, 18f, 288f, 68f, 10f), Sd.Ellipse(new Vector2(150f, 34f), 144f, 30f));
        ChestPart(r, lid, look.LidTop, look.LidBottom, look, 86f, new[] { 76f, 194f }, 70f);
        r.Fill(Sd.Box(30f, 14f, 240f, 10f, 5f), Shine);
    }

    // One part of a chest: outlined, filled top to bottom, with two upright metal bands at bandX and one across at rimY.
    private static void ChestPart(Raster r, Sdf part, string top, string bottom, ChestLook look, float height, float[] bandX, float rimY)
    {
        r.Fill(Sd.Grow(part, 5f), C("#3A1D08"));
        r.Fill(part, Down(top, bottom, 4f, height));
        Paint band = Down(look.BandTop, look.BandBottom, 4f, height);
        foreach (float x in bandX)
        {
            r.Fill(Sd.Intersect(part, Sd.Box(x, 0f, 30f, height + 6f)), band);
        }

        r.Fill(Sd.Intersect(part, Sd.Box(0f, rimY, r.Width, 16f)), band);
    }

    /// <summary>The clasp of a chest (50 × 60 px).</summary>
    public static void ChestLock(Raster r)
    {
        Sdf plate = Sd.Box(4f, 4f, 42f, 52f, 8f);
        Outlined(r, plate, Down("#FFE27A", "#D08A12", 4f, 56f), C("#5A3300"), 3f);
        r.Fill(Sd.Union(Sd.Circle(new Vector2(25f, 24f), 6f), Sd.Box(22f, 24f, 6f, 18f, 2f)), C("#3A1D08"));
        r.Fill(Sd.Box(9f, 8f, 32f, 6f, 3f), Shine);
    }

    /// <summary>
    /// The tutorials' pointing hand (drawn 3 wide by 4 high, in units of its width): the index finger stands straight
    /// up with its tip at the middle of the top edge, the point the hint aims at and turns about; below it the fist,
    /// the thumb across it and a blue cuff.
    /// </summary>
    public static void PointingHand(Raster r)
    {
        Rgba outline = C("#5A2E14");
        Paint skin = Down("#FFE7CC", "#F4B68C", 0.05f, 1.05f);
        Sdf finger = Sd.Segment(V(0.5f, 0.15f), V(0.5f, 0.66f), 0.105f);
        Sdf fist = Sd.Box(0.19f, 0.56f, 0.68f, 0.5f, 0.16f);
        Sdf curled = Sd.Union(Sd.Ellipse(V(0.73f, 0.66f), 0.16f, 0.085f), Sd.Ellipse(V(0.75f, 0.81f), 0.16f, 0.085f), Sd.Ellipse(V(0.72f, 0.96f), 0.15f, 0.08f));
        Sdf thumb = Sd.Segment(V(0.26f, 0.98f), V(0.42f, 0.72f), 0.085f);
        Sdf cuff = Sd.Box(0.22f, 1.04f, 0.62f, 0.26f, 0.06f);
        r.Fill(Sd.Grow(Sd.Union(finger, fist, curled, cuff), Line), outline);
        r.Fill(cuff, Down("#6BB6FF", "#2350C2", 1.04f, 1.3f));
        r.Fill(Sd.Box(0.22f, 1.04f, 0.62f, 0.07f, 0.03f), C("#E8F4FF"));
        r.Fill(Sd.Union(fist, curled), skin);
        r.Fill(finger, skin);

        // The curled fingers' creases and the knuckles' shade, the nail and a light down the finger's left side.
        r.Stroke(Sd.Ellipse(V(0.75f, 0.81f), 0.16f, 0.085f), 0.022f, C("#C98262"));
        r.Stroke(Sd.Ellipse(V(0.72f, 0.96f), 0.15f, 0.08f), 0.022f, C("#C98262"));
        r.Fill(Sd.Intersect(fist, Sd.Box(0.19f, 0.56f, 0.1f, 0.5f)), C("#E8A57C").WithAlpha(0.6f));
        r.Fill(Sd.Grow(thumb, Line * 0.8f), outline);
        r.Fill(thumb, Down("#FFE2C4", "#EFAE84", 0.72f, 1.05f));
        r.Fill(Sd.Box(0.425f, 0.08f, 0.15f, 0.15f, 0.07f), C("#FFF4EA"));
        r.Stroke(Sd.Box(0.425f, 0.08f, 0.15f, 0.15f, 0.07f), 0.016f, C("#D9967A"));
        r.Fill(Sd.Segment(V(0.44f, 0.26f), V(0.44f, 0.58f), 0.025f), Shine);
    }

    /// <summary>
    /// A blast particle: a round fireball, a white-hot middle through yellow and orange to a red rim with a soft edge,
    /// in its own colours (the emitter's colour tints it).
    /// </summary>
    public static void Flame(Raster r)
    {
        Vector2 c = V(0.5f, 0.5f);
        Sdf puff = Sd.Union(Sd.Circle(c, 0.36f), Sd.Circle(V(0.34f, 0.4f), 0.2f), Sd.Circle(V(0.64f, 0.36f), 0.19f), Sd.Circle(V(0.66f, 0.64f), 0.2f), Sd.Circle(V(0.36f, 0.66f), 0.19f));
        r.Fill(Sd.Grow(puff, 0.05f), p => C("#B3210E").WithAlpha(0.55f * Math.Clamp(-puff(p) / 0.05f + 1f, 0f, 1f)));
        r.Fill(puff, p =>
        {
            float t = Vector2.Distance(p, V(0.46f, 0.44f)) / 0.46f;
            return t < 0.35f ? Rgba.Lerp(C("#FFFBE0"), C("#FFE066"), t / 0.35f) : t < 0.7f ? Rgba.Lerp(C("#FFE066"), C("#FF8A1F"), (t - 0.35f) / 0.35f) : Rgba.Lerp(C("#FF8A1F"), C("#D8361A"), (t - 0.7f) / 0.3f);
        });
    }

    /// <summary>A dust or smoke particle: a pale round cloud, lit from the upper left, for the emitter's colour to tint.</summary>
    public static void Puff(Raster r)
    {
        Sdf puff = Sd.Union(Sd.Circle(V(0.5f, 0.54f), 0.34f), Sd.Circle(V(0.34f, 0.44f), 0.2f), Sd.Circle(V(0.62f, 0.36f), 0.2f), Sd.Circle(V(0.68f, 0.62f), 0.18f));
        r.Fill(Sd.Grow(puff, 0.05f), p => new Rgba(0.45f, 0.45f, 0.45f, 0.5f * Math.Clamp(-puff(p) / 0.05f + 1f, 0f, 1f)));
        r.Fill(puff, Paints.Radial(V(0.4f, 0.38f), 0.55f, Rgba.White, C("#9A9A9A")));
        r.Fill(Sd.Intersect(puff, Sd.Ellipse(V(0.38f, 0.34f), 0.12f, 0.06f)), Shine);
    }

    /// <summary>The colours of a chest kind: body, lid and metal bands, each from top to bottom.</summary>
    public sealed record ChestLook(string BodyTop, string BodyBottom, string LidTop, string LidBottom, string BandTop, string BandBottom);
}

/*
 * Runs the art generator: it picks the output folder, draws each picture into a Raster with a
 * function from Art, and saves it as a PNG next to a small JSON description. The tables below name
 * the pictures that come in families, and Main walks them along with a list of single pictures.
 * Icon, Drawing, Piece and Atlas differ in the size and coordinate scale they give the raster, and
 * all end in Write, which creates the two files. The paths written are gathered in one list,
 * passed from call to call, and printed at the end.
 */
using System.Globalization;
using System.Text;

namespace Halvorn.Tools.SpriteForge;

/// <summary>
/// Draws the game's generated art into PNG files with their sprite descriptions:
/// <c>Sprites/Icons/*</c> (128 px icons), <c>Sprites/Ui/*</c> (nine-slice panels, buttons, bars, the tutorials'
/// hand), <c>Sprites/Fx/*</c> (particles) and the row of inline text icons <c>Sprites/TextIcons</c>. Usage: <c>SpriteForge [output folder]</c>; by default the
/// <c>content/Sprites</c> folder of the repository above the working directory. The output is the same on every run.
/// </summary>
public static class Program
{
    /// <summary>The text icons in atlas order; the index is the number of a rich-text sprite tag.</summary>
    public static readonly (string Name, Action<Raster> Draw, bool Grey)[] TextIcons =
    {
        ("hammer", Art.Hammer, false),
        ("hammer-grey", Art.Hammer, true),
        ("crystal", Art.Crystal, false),
        ("crystal-grey", Art.Crystal, true),
        ("gold", Art.SingleCoin, false),
        ("gold-grey", Art.SingleCoin, true),
        ("card", Art.Card, false),
        ("card-grey", Art.Card, true),
        ("advert", Art.Advert, false),
        ("gold-price", Art.SingleCoin, false),
        ("gold-price-disabled", Art.SingleCoin, true),
        ("arrow", Art.Arrow, false),
        ("damage", Art.Sword, false),
        ("time", Art.Clock, false),
        ("heart", Art.Heart, false),
        ("star", Art.Star, false),
        ("chest", Art.Chest, false),
        ("warrior", Art.Warrior, false),
        ("lightning", Art.Lightning, false),
        ("skill-point-knight", Art.Shield, false),
        ("skill-point-mage", Art.Orb, false),
        ("check", Art.Check, false),
        ("cross", Art.Cross, false),
        ("plus", Art.Plus, false),
        ("targets", Art.Target, false),
        ("cooldown", Art.Hourglass, false),
        ("skill-point-merchant", Art.Coins, false),
    };

    /// <summary>The card icons by the cards table's icon names: buildings as their building's icon, perks as badges with a glyph.</summary>
    public static readonly (string Name, Action<Raster> Draw)[] CardIcons =
    {
        ("card_tent", r => BuildingIcon(r, "tent")),
        ("card_house", r => BuildingIcon(r, "house")),
        ("card_farm", r => BuildingIcon(r, "farm")),
        ("card_mill", r => BuildingIcon(r, "mill")),
        ("card_bakery", r => BuildingIcon(r, "bakery")),
        ("card_smithy", r => BuildingIcon(r, "smithy")),
        ("card_tavern", r => BuildingIcon(r, "tavern")),
        ("card_market", r => BuildingIcon(r, "market")),
        ("card_barracks", r => BuildingIcon(r, "barracks")),
        ("card_gold_building", r => Art.Perk(r, "#F4A90E", Art.Coins)),
        ("card_gold_skeleton", r => Art.Perk(r, "#8A93A8", Art.SingleCoin)),
        ("card_increase_hammer_drop", r => Art.Perk(r, "#3C9E2A", Art.Hammer)),
        ("card_warrior_damage_boost", r => Art.Perk(r, "#D8402E", Art.Sword)),
        ("card_archer_damage_boost", r => Art.Perk(r, "#2E6FD8", Art.Target)),
        ("card_siege_tech", r => Art.Perk(r, "#7B3B14", Art.Lightning)),
        ("card_decrease_portal_timer", r => Art.Perk(r, "#5B2BC0", Art.Hourglass)),
        ("card_warrior_price_reduce_global", r => Art.Perk(r, "#3C9E2A", Art.Warrior)),
        ("card_warrior_price_reduce_frontier", r => Art.Perk(r, "#E0A030", Art.Warrior)),
        ("card_hero_exp", r => Art.Perk(r, "#2E6FD8", Art.Star)),
        ("card_exploding_skeleton", r => Art.Perk(r, "#C2452E", Art.Lightning)),
        ("card_princess_mercy", r => Art.Perk(r, "#E060A0", Art.Heart)),
        ("card_growing_treasure", r => Art.Perk(r, "#3C9E2A", Art.Chest)),
        ("card_sleight_hand", r => Art.Perk(r, "#6A3FA8", Art.Crystal)),
        ("card_super_box", r => Art.Perk(r, "#B0862A", Art.Chest)),
        ("card_hard_work", r => Art.Perk(r, "#4B5560", Art.Hammer)),
    };

    /// <summary>The heroes screen's art: the heroes' portraits (also their HUD timer icons), skill points and ability icons.</summary>
    public static readonly (string Name, Action<Raster> Draw)[] HeroIcons =
    {
        ("Knight", r => Art.Perk(r, "#2E5BB8", Art.Shield)),
        ("Mage", r => Art.Perk(r, "#6A3DB8", Art.Orb)),
        ("Merchant", r => Art.Perk(r, "#C99A2E", Art.Coins)),
        ("SkillpointKnight", Art.Shield),
        ("SkillpointMage", Art.Orb),
        ("SkillpointMerchant", Art.Star),
        ("knight_passive", r => Art.Perk(r, "#3C6FB8", Art.Shield)),
        ("knight_active", r => Art.Perk(r, "#D8402E", Art.Sword)),
        ("mage_passive", r => Art.Perk(r, "#5B2BC0", Art.Orb)),
        ("mage_active", r => Art.Perk(r, "#2E6FD8", Art.Lightning)),
        ("merchant_passive", r => Art.Perk(r, "#3C9E2A", Art.Coins)),
        ("merchant_active_1", r => Art.Perk(r, "#B0862A", Art.Chest)),
        ("merchant_active_2", r => Art.Perk(r, "#E0A030", Art.Crystal)),
    };

    /// <summary>The card icons of the chest lists, one per rarity, in the rarity frames' colours.</summary>
    private static readonly (string Rarity, string Top, string Bottom)[] RarityCards =
    {
        ("Common", "#E4E9EF", "#8E9AA8"),
        ("Rare", "#62B4FF", "#2D5FD6"),
        ("Epic", "#C59BFF", "#6A2FC0"),
        ("Legendary", "#FFE27A", "#E09A0C"),
    };

    /// <summary>The generator's piece kinds by the piece templates' names, with their number of levels.</summary>
    private static readonly (string Kind, int Levels, Action<Raster> Draw)[] PieceKinds =
    {
        ("GoldPile", 5, r => Art.Pile(r, Art.SingleCoin, (0.34f, 0.6f, 0.5f), (0.66f, 0.6f, 0.5f), (0.5f, 0.4f, 0.56f))),
        ("HammerPile", 4, r => Art.Pile(r, Art.Hammer, (0.38f, 0.52f, 0.7f), (0.62f, 0.5f, 0.7f))),
        ("CardBox", 6, Art.CardBox),
        ("ChestKey", 5, Art.Key),
    };

    /// <summary>The chest kinds of the reward screen's chests, drawn as a body and a lid that opens.</summary>
    private static readonly (string Kind, Art.ChestLook Look)[] ChestKinds =
    {
        ("Wooden", Art.Wooden),
        ("Iron", Art.Iron),
        ("Silver", Art.Silver),
        ("Golden", Art.Golden),
    };

    /// <summary>
    /// Side in pixels of an icon whose call gives no size of its own.
    /// </summary>
    private const int IconSize = 128;
    /// <summary>
    /// Side in pixels of one square cell in the text icon row.
    /// </summary>
    private const int CellSize = 64;

    /// <summary>
    /// Returns 0 after a full run and 2 when no output folder can be determined. An exception from
    /// drawing or saving is not caught here, so it ends the run and leaves the files already
    /// written in place.
    /// </summary>
    public static int Main(string[] args)
    {
        string output;
        if (args.Length > 0)
        {
            // A relative argument is resolved against the working directory. The folder need not
            // exist, since Write creates the directories it needs, and no repository is looked for
            // in this case.
            output = Path.GetFullPath(args[0]);
        }
        else
        {
            string? root = FindRepositoryRoot(Directory.GetCurrentDirectory());
            if (root == null)
            {
                Console.Error.WriteLine("SpriteForge: no repository (Halvorn.slnx) above the working directory; pass an output folder.");
                return 2;
            }

            output = Path.Combine(root, "content", "Sprites");
        }

        // Filled by Write in the order of the calls below, two entries per picture: first the PNG,
        // then its description.
        var written = new List<string>();
        Icon(output, "Icons/Coins", Art.Coins, written);
        Icon(output, "Icons/Crystal", Art.Crystal, written);
        Icon(output, "Icons/Hammer", Art.Hammer, written);
        Icon(output, "Icons/Chest", Art.Chest, written);
        Icon(output, "Icons/Card", Art.Card, written);
        Icon(output, "Icons/Warrior", Art.Warrior, written);
        Icon(output, "Icons/Heart", Art.Heart, written);
        Icon(output, "Icons/Star", Art.Star, written);
        Icon(output, "Icons/SignIn", Art.SignIn, written);
        Icon(output, "Icons/Hourglass", Art.Hourglass, written);
        Icon(output, "Icons/Advert", Art.Advert, written);
        Icon(output, "Icons/ChestWooden", Art.WoodenChest, written);
        Icon(output, "Icons/ChestIron", Art.IronChest, written);
        Icon(output, "Icons/ChestSilver", Art.SilverChest, written);
        Icon(output, "Icons/ChestGolden", Art.GoldenChest, written);
        Icon(output, "Icons/Clock", Art.Clock, written);
        // The size changes the resolution but not the drawing's coordinates, because Icon uses it
        // as the scale too.
        Icon(output, "Ui/FortuneWheel", Art.FortuneWheel, written, size: 512);
        Icon(output, "Ui/WheelHub", Art.WheelHub, written);
        Icon(output, "Ui/WheelPointer", Art.WheelPointer, written);
        Icon(output, "Icons/Bank/CrystalsSmall", r => Art.Pile(r, Art.Crystal, (0.36f, 0.56f, 0.62f), (0.64f, 0.5f, 0.62f)), written);
        Icon(output, "Icons/Bank/CrystalsMedium", r => Art.Pile(r, Art.Crystal, (0.3f, 0.62f, 0.52f), (0.7f, 0.62f, 0.52f), (0.5f, 0.38f, 0.6f)), written);
        Icon(output, "Icons/Bank/CrystalsLarge", r => Art.Pile(
            r, Art.Crystal, (0.22f, 0.68f, 0.44f), (0.78f, 0.68f, 0.44f), (0.5f, 0.7f, 0.48f), (0.34f, 0.42f, 0.5f), (0.66f, 0.42f, 0.5f), (0.5f, 0.24f, 0.44f)), written);
        Icon(output, "Icons/Bank/HammersSmall", r => Art.Pile(r, Art.Hammer, (0.4f, 0.52f, 0.7f), (0.6f, 0.5f, 0.7f)), written);
        Icon(output, "Icons/Bank/HammersLarge", r => Art.Pile(
            r, Art.Hammer, (0.3f, 0.6f, 0.58f), (0.7f, 0.6f, 0.58f), (0.38f, 0.36f, 0.58f), (0.62f, 0.36f, 0.58f)), written);
        Icon(output, "Icons/Bank/TimeSkipLong", r => Art.Pile(r, Art.Clock, (0.4f, 0.58f, 0.72f), (0.62f, 0.42f, 0.72f)), written);
        Icon(output, "Icons/CrystalPack", Art.CrystalPack, written);
        Icon(output, "Icons/NoAds", Art.NoAds, written);

        // The HUD bonus button's reward icons, one per reward type.
        Icon(output, "Icons/RewardIconWarrior", Art.Warrior, written);
        Icon(output, "Icons/RewardIconBaffer", Art.Crown, written);
        Icon(output, "Icons/RewardIconGold", Art.Coins, written);
        Icon(output, "Icons/RewardIconHammer", Art.Hammer, written);
        Icon(output, "Icons/RewardIconDynamite", Art.Dynamite, written);
        Icon(output, "Icons/RewardIconCrystal", Art.Crystal, written);
        Icon(output, "Icons/RewardIconTimeskip", Art.Hourglass, written);
        Icon(output, "Icons/RewardIconHero", Art.HeroBadge, written);
        // Here the table gives one file per row, including "default"; BuildingIcon looks up the
        // same rows for the cards, so a changed colour shows in both the building's icon and its
        // card.
        foreach ((string id, string roof, string wall, string door) in BuildingIcons)
        {
            Icon(output, "Icons/Buildings/" + id, r => Art.Building(r, roof, wall, door), written);
        }

        // The cards share a folder with the buildings. Their "card_" prefix keeps the names apart:
        // "tent" and "card_tent" are two files with the same picture.
        foreach ((string name, Action<Raster> draw) in CardIcons)
        {
            Icon(output, "Icons/Buildings/" + name, draw, written);
        }

        foreach ((string name, Action<Raster> draw) in HeroIcons)
        {
            Icon(output, "Icons/Heroes/" + name, draw, written);
        }

        Icon(output, "Icons/Check", Art.Check, written);
        Icon(output, "Icons/Cross", Art.Cross, written);
        Icon(output, "Icons/Lock", Art.Lock, written);
        Icon(output, "Icons/Settings", Art.Gear, written);
        Icon(output, "Icons/ArrowUp", Art.ArrowUp, written);
        Icon(output, "Icons/Key", Art.Key, written);
        Icon(output, "Icons/CardBox", Art.CardBox, written);
        // The rarity becomes part of the file name, so the row "Rare" gives Icons/CardRare.
        foreach ((string rarity, string top, string bottom) in RarityCards)
        {
            Icon(output, "Icons/Card" + rarity, r => Art.RarityCard(r, top, bottom), written);
        }

        // The generator's pieces, one icon per kind and level: the kind's picture with the level in pips.
        foreach ((string kind, int levels, Action<Raster> draw) in PieceKinds)
        {
            // Levels count from 1 and include the last one: "ChestKey" with 5 levels gives
            // ChestKey_1 to ChestKey_5.
            for (int level = 1; level <= levels; level++)
            {
                // A for loop has a single variable for all its rounds, so the lambda captures this
                // copy, which belongs to one round and keeps its value whenever the lambda runs.
                int pips = level;
                Icon(output, "Icons/Pieces/" + kind + "_" + level.ToString(CultureInfo.InvariantCulture), r =>
                {
                    // The kind's picture is drawn on a raster of full size but at 82 % scale: 128
                    // * 0.82 is about 105 pixels, which leaves about 23 free for the pips.
                    var picture = new Raster(r.Width, r.Height, r.Scale * 0.82f);
                    draw(picture);
                    // The shift centres the smaller picture horizontally: 9 % on the left, 82 %
                    // picture, 9 % on the right. At 128 pixels the offset is 11.52, cut to 11.
                    // There is no vertical shift, so the free space stays together on one side.
                    r.Over(picture, (int)(r.Width * 0.09f), 0);
                    // Drawn after the picture and straight onto the icon, so the pips lie on top
                    // and are not shrunk with it.
                    Art.Pips(r, pips);
                }, written);
            }
        }

        Icon(output, "Ui/Glow", Art.Glow, written);
        Icon(output, "Ui/Shadow", Art.Shadow, written);
        Icon(output, "Ui/BubbleArrow", Art.BubbleArrow, written, size: 64);
        foreach ((string kind, Art.ChestLook look) in ChestKinds)
        {
            // Body and lid are separate files, so that the lid can move on its own. Their sizes
            // are in the pixel units ChestBody and ChestLid draw in, with the lid 20 pixels wider
            // than the body; change a size together with its drawing function.
            Piece(output, "Ui/Chests/" + kind + "Body", 280, 160, r => Art.ChestBody(r, look), 0, written);
            Piece(output, "Ui/Chests/" + kind + "Lid", 300, 90, r => Art.ChestLid(r, look), 0, written);
        }

        Piece(output, "Ui/Chests/Lock", 50, 60, Art.ChestLock, 0, written);
        Drawing(output, "Ui/TutorialHand", 192, 256, Art.PointingHand, written);
        Icon(output, "Fx/Flame", Art.Flame, written, size: 64);
        Icon(output, "Fx/Puff", Art.Puff, written, size: 64);
        // The number after the drawing function is the nine-slice border in pixels. A border of 32
        // on a 96 pixel side leaves a middle of 96 - 2 * 32 = 32 pixels to stretch.
        Piece(output, "Ui/Slot", 96, 96, Art.Slot, 32, written);
        Piece(output, "Ui/GoldFrame", 96, 96, Art.GoldFrame, 32, written);
        Piece(output, "Ui/PanelBack", 96, 96, Art.PanelBack, 32, written);
        Piece(output, "Ui/PopupBack", 128, 128, Art.PopupBack, 48, written);
        // The four buttons share size and border and differ only in their three colours. The
        // border leaves a middle of 64 x 8 pixels.
        Piece(output, "Ui/Button", 128, 72, r => Art.Button(r, "#8BEA62", "#3C9E2A", "#1D4A12"), 32, written);
        Piece(output, "Ui/ButtonBlue", 128, 72, r => Art.Button(r, "#7CC4FF", "#2E6FD8", "#0F2C5E"), 32, written);
        Piece(output, "Ui/ButtonRed", 128, 72, r => Art.Button(r, "#FF9A8A", "#D8402E", "#5E140F"), 32, written);
        Piece(output, "Ui/ButtonGrey", 128, 72, r => Art.Button(r, "#C9CED6", "#7C8591", "#2E333B"), 32, written);
        // The border is half the height in both bars (20 of 40, 14 of 28), so no middle is left
        // vertically: the bars are made to stretch in width, with their end caps whole at the
        // drawn height.
        Piece(output, "Ui/ProgressBarFrame", 96, 40, Art.ProgressBarFrame, 20, written);
        Piece(output, "Ui/ProgressBarFill", 96, 28, Art.ProgressBarFill, 14, written);
        Piece(output, "Ui/CloseButton", 96, 96, Art.CloseButton, 0, written);

        Atlas(output, "TextIcons", written);
        // Reached only when all pictures have been saved, so a run that fails earlier prints no
        // list of files.
        foreach (string file in written)
        {
            Console.WriteLine(file);
        }

        return 0;
    }

    /// <summary>A building card drawn as its building's icon.</summary>
    private static void BuildingIcon(Raster r, string id)
    {
        // The match is exact, including case. The table is short and read only a few times, so a
        // plain search is enough.
        foreach ((string icon, string roof, string wall, string door) in BuildingIcons)
        {
            if (icon == id)
            {
                Art.Building(r, roof, wall, door);
                return;
            }
        }

        // A card that names an id without a row stops the run here, rather than quietly taking the
        // "default" look. Add the building's row before a card that refers to it.
        throw new ArgumentException("no building icon " + id, nameof(id));
    }

    /// <summary>The building icons by visual id (roof, wall and door colours), with the fall-back "default".</summary>
    private static readonly (string Id, string Roof, string Wall, string Door)[] BuildingIcons =
    {
        ("default", "#9AA3AD", "#E8E2D6", "#6B5A48"),
        ("tent", "#E85A4F", "#F4E3C1", "#8A3A22"),
        ("house", "#D9572B", "#F1E2C6", "#7A4A26"),
        ("farm", "#C9A03A", "#EADCB8", "#6B4A1E"),
        ("mill", "#8C6A4A", "#F2EEE6", "#5A3E26"),
        ("bakery", "#E39A4A", "#FBE9D0", "#8A5A2A"),
        ("smithy", "#5A6470", "#C9C3BA", "#2E2A26"),
        ("tavern", "#9A3A2A", "#E6CFA6", "#5A2A1A"),
        ("market", "#3A8AD8", "#F4EBD8", "#2A4A7A"),
        ("barracks", "#4A7A3A", "#D8D0C0", "#2A3A1E"),
        ("tower", "#6A5AA8", "#D6D2E6", "#3A2E6A"),
    };

    /// <summary>
    /// Returns the nearest folder, from the start upwards, that holds the solution file, or null
    /// when there is none.
    /// </summary>
    private static string? FindRepositoryRoot(string start)
    {
        // The start folder itself is tested first. GetDirectoryName gives null for a root folder,
        // which ends the walk.
        for (string? dir = start; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Halvorn.slnx")))
            {
                return dir;
            }
        }

        return null;
    }

    /// <summary>
    /// Draws a square picture in units of its side: the scale equals the size, so a coordinate of
    /// 0.5 is the middle at 64, 128 or 512 pixels alike. The description gets no border and no
    /// cells.
    /// </summary>
    private static void Icon(string output, string path, Action<Raster> draw, List<string> written, int size = IconSize)
    {
        var r = new Raster(size, size, size);
        draw(r);
        Write(output, path, r, border: 0, cells: 0, names: null, written);
    }

    /// <summary>A picture that is not square, drawn in units of its width.</summary>
    private static void Drawing(string output, string path, int width, int height, Action<Raster> draw, List<string> written)
    {
        // With the width as scale, x runs from 0 to 1 and y to height / width: for 192 x 256 that
        // is about 1.33.
        var r = new Raster(width, height, width);
        draw(r);
        Write(output, path, r, border: 0, cells: 0, names: null, written);
    }

    /// <summary>
    /// Draws with a scale of 1, so the drawing function works in pixels and its shapes do not grow
    /// with the width and height given here. A border of 0 makes it a plain sprite without
    /// nine-slice data.
    /// </summary>
    private static void Piece(string output, string path, int width, int height, Action<Raster> draw, int border, List<string> written)
    {
        var r = new Raster(width, height, 1f);
        draw(r);
        Write(output, path, r, border, cells: 0, names: null, written);
    }

    /// <summary>
    /// Draws the text icons side by side in one row and saves them as a single picture with a name
    /// for each cell. The position in TextIcons decides the cell, so inserting or moving a row
    /// renumbers the icons behind it and changes what existing sprite tags show; new icons belong
    /// at the end.
    /// </summary>
    private static void Atlas(string output, string path, List<string> written)
    {
        // The width follows the table: 27 icons of 64 pixels make 1728 x 64.
        var atlas = new Raster(CellSize * TextIcons.Length, CellSize, 1f);
        for (int i = 0; i < TextIcons.Length; i++)
        {
            // A raster of its own lets the icon be drawn in units of the cell, as in Icon,
            // although the atlas itself is in pixels.
            var cell = new Raster(CellSize, CellSize, CellSize);
            TextIcons[i].Draw(cell);
            if (TextIcons[i].Grey)
            {
                // Done on the cell before it is placed, so the coloured neighbours are untouched
                // and one drawing function serves both variants.
                cell.Desaturate(1f, 0.85f);
            }

            // Cell i starts at pixel i * 64, so the icon with index 3 begins at x = 192.
            atlas.Place(cell, i * CellSize, 0);
        }

        // Taken in table order, so the name at an index belongs to the cell at that index.
        var names = new string[TextIcons.Length];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = TextIcons[i].Name;
        }

        Write(output, path, atlas, border: 0, TextIcons.Length, names, written);
    }

    /// <summary>
    /// Saves the raster as path.png and its description as path.sprite.json, replacing files of the
    /// same name. The path is relative to the output folder and has no extension. A border or cell
    /// count of 0 leaves that property out; with a cell count above 0, names must not be null and
    /// should hold one name per cell.
    /// </summary>
    private static void Write(string output, string path, Raster r, int border, int cells, string[]? names, List<string> written)
    {
        string png = Path.Combine(output, path + ".png");
        // The path may contain subfolders, such as Icons/Bank; creating a directory that already
        // exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        // Encode throws unless ToBytes yields four bytes for each of the width * height pixels.
        File.WriteAllBytes(png, PngWriter.Encode(r.Width, r.Height, r.ToBytes()));
        written.Add(png);

        // The JSON is put together by hand with fixed line feeds and invariant number formatting,
        // so the text does not depend on the machine's system or culture.
        var json = new StringBuilder();
        json.Append("{\n");
        json.Append(CultureInfo.InvariantCulture, $"  \"rect\": [0, 0, {r.Width}, {r.Height}],\n");
        json.Append("  \"pivot\": [0.5, 0.5],\n");
        if (border > 0)
        {
            // The one border value is repeated for the four sides.
            json.Append(CultureInfo.InvariantCulture, $"  \"border\": [{border}, {border}, {border}, {border}],\n");
        }

        if (cells > 0)
        {
            json.Append(CultureInfo.InvariantCulture, $"  \"cells\": {cells},\n");
            json.Append("  \"names\": [");
            for (int i = 0; i < names!.Length; i++)
            {
                // Names go in without escaping, so they must not contain quotes or backslashes.
                // The first has no comma before it, which gives "hammer", "hammer-grey" and so on.
                json.Append(i == 0 ? "\"" : ", \"").Append(names[i]).Append('"');
            }

            json.Append("],\n");
        }

        // This property is written in all cases and comes last without a comma. The optional ones
        // before it can therefore end in a comma and the JSON stays valid with or without them.
        json.Append("  \"pixelsPerUnit\": 100\n}\n");
        string meta = Path.Combine(output, path + ".sprite.json");
        File.WriteAllText(meta, json.ToString());
        written.Add(meta);
    }
}

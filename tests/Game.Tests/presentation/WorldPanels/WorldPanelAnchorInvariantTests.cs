using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Xunit.Abstractions;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>
/// Every world panel stands over its object: on every shipped level, at a portrait phone's two sizes, at level start
/// and after warriors were bought, moved and merged, a building captured, a baffer, a hero and a portal box brought in
/// and a gate beaten, what each unit, building, gate, cage and box panel draws is centred over what its object draws
/// and sits on it or just above it.
/// </summary>
[Collection("Runtime")]
public class WorldPanelAnchorInvariantTests(ITestOutputHelper output)
{
    /// <summary>How far, in field units, a panel's middle may lie beside its object's.</summary>
    private const float Across = 0.1f;

    /// <summary>Pixels of slack in the checks on the screen.</summary>
    private const float Slack = 6f;

    public static TheoryData<int, int, int> LevelsAndSizes() => WarriorPlacementInvariantTests.ShippedLevelsAt((540, 960), (360, 640));

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void EveryWorldPanelStandsOverItsObject(int level, int width, int height)
    {
        using StartupWorld world = BootedGame.BootClearField(level, width, height, out DefaultBattleController battle);
        EcsWorld ecs = battle.World!;
        world.RunFrames(30);
        var failures = new List<string>();
        string where = string.Create(CultureInfo.InvariantCulture, $"on level {level} at {width}x{height}");
        Check(ecs, where + " at level start", failures);

        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e9);
        for (int i = 0; i < 3; i++)
        {
            world.Driver.Click(BootedGame.BuyButton(Service.Require<UiManager>(nameof(WorldPanelAnchorInvariantTests))));
            world.RunFrames(90);
        }

        // The first bought warrior is carried onto the second, which takes it in.
        Camera camera = Data.Battle.Empty.MainCamera!;
        var warriors = new List<int>();
        foreach (int warrior in ecs.Filter<ShapeshifterComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End())
        {
            warriors.Add(warrior);
        }

        if (warriors.Count >= 2)
        {
            Vector3 from = BootedGame.TileOnScreen(camera, Data.Battle.Pools.PositionPool.Get(warriors[0]).Position);
            Vector3 to = BootedGame.TileOnScreen(camera, Data.Battle.Pools.PositionPool.Get(warriors[1]).Position);
            long frame = world.Test.Runtime.Time.FrameCount + 1;
            world.Input.Press(frame, from.X, from.Y);
            for (int i = 1; i <= 10; i++)
            {
                Vector3 p = Vector3.Lerp(from, to, i / 10f);
                world.Input.Move(frame + 1 + i, p.X, p.Y);
            }

            world.Input.Release(frame + 12, to.X, to.Y);
            world.RunFrames(60);
        }

        Check(ecs, where + " after purchases and a merge", failures);
        DevelopmentBattleTools.CaptureBuildingNearestTent(ecs);
        DevelopmentBattleTools.RequestBaffer(ecs);
        DevelopmentBattleTools.SummonHero(HeroesIds.KnightId);
        DevelopmentBattleTools.DeliverPortalAdBox(ecs);
        Service.Require<GeneratorService>(nameof(WorldPanelAnchorInvariantTests)).DebugUnprotectGenerators();
        OpenFirstCage(ecs);
        world.RunFrames(120);
        Check(ecs, where + " after purchases, a capture, a baffer, a hero, a box, a freed generator and a broken cage", failures);

        DevelopmentBattleTools.DefeatNearestGate(ecs);
        world.RunFrames(60);
        Check(ecs, where + " after a beaten gate", failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Breaks the nearest closed cage open, as its last hit does: it is the player's and has no health left.</summary>
    private static void OpenFirstCage(EcsWorld ecs)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int cage in ecs.Filter<CageComponent>().Inc<HealthComponent>().Exc<DestroyedComponent>().End())
        {
            pools.CagePool.Get(cage).Owned = true;
            pools.HealthPool.Del(cage);
            return;
        }
    }

    private void Check(EcsWorld ecs, string when, List<string> failures)
    {
        Camera camera = Data.Battle.Empty.MainCamera!;
        foreach (ShownPanel shown in ShownPanels(ecs))
        {
            if (PanelDrawn(camera, shown.Roots) is not { } panel || ObjectDrawn(camera, shown.Object) is not { } drawn)
            {
                continue;
            }

            // The object's middle is that of its tiles, which its drawing covers; what it draws beside them (a
            // mage's shields, a hall's chains) does not move it.
            ScreenBox p = panel.Screen;
            ScreenBox o = drawn.Screen;
            float panelMiddle = (panel.Min.X + panel.Max.X) * 0.5f;
            float objectMiddle = shown.Columns is { } columns ? (columns.From + columns.To) * 0.5f : (drawn.Min.X + drawn.Max.X) * 0.5f;
            if (shown.Columns is { } covered && (drawn.Max.X <= covered.From || drawn.Min.X >= covered.To))
            {
                failures.Add(shown.Name + " " + when + " draws beside its tiles");
            }

            string line = string.Create(
                CultureInfo.InvariantCulture,
                $"{shown.Kind} of {shown.Name} {when}: panel x {p.Left:F0}..{p.Right:F0} y {p.Top:F0}..{p.Bottom:F0} (world x {panelMiddle:F2}), object x {o.Left:F0}..{o.Right:F0} y {o.Top:F0}..{o.Bottom:F0} (world x {objectMiddle:F2})");
            output.WriteLine(line);

            // Over the object's middle along the columns (a badge on a card's corner may pull it a little aside),
            // not below the object on the screen and not floating more than the object's own height over it.
            float aside = Across + (0.12f * (panel.Max.X - panel.Min.X));
            if (MathF.Abs(panelMiddle - objectMiddle) > aside || p.Bottom > o.Bottom + Slack || p.Bottom < o.Top - o.Height - Slack)
            {
                failures.Add(line);
            }
        }
    }

    /// <param name="Columns">The world x range of the tiles the object covers (null: an object off the tiles).</param>
    private readonly record struct ShownPanel(string Kind, string Name, SceneObject? Object, (float From, float To)? Columns, Transform?[] Roots);

    /// <summary>The world panels shown over field objects, with the object each stands over.</summary>
    private static IEnumerable<ShownPanel> ShownPanels(EcsWorld ecs)
    {
        Pools pools = Data.Battle.Pools;
        Client.Scripts.Korvath.Services.LevelMapService maps = Service.Mappings!;
        (float, float)? Columns(int entity)
        {
            int from = int.MaxValue, to = int.MinValue;
            foreach (int record in maps.OccupiedMap.GetOccupiedTilesForEntity(entity))
            {
                int column = pools.OccupiedTilePool.Get(record).Position.Y;
                from = Math.Min(from, column);
                to = Math.Max(to, column);
            }

            return from <= to ? (from, to + 1) : null;
        }

        string Name(int entity) => (pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id : "entity " + entity) + (pools.PositionPool.Has(entity) ? " on " + pools.PositionPool.Get(entity).Position : string.Empty);
        // What an object draws is its content; a mage's shields on the tiles around it hang beside it.
        SceneObject? Object(int entity) =>
            pools.ContentTransformPool.Has(entity) && pools.ContentTransformPool.Get(entity).Content is { } content && content.SceneObject.IsAlive()
                ? content.SceneObject
                : pools.SceneObjectPool.Has(entity) ? pools.SceneObjectPool.Get(entity).SceneObject : null;

        foreach (int e in ecs.Filter<WarriorUIComponent>().Exc<DestroyedComponent>().End())
        {
            yield return new ShownPanel("level badge", Name(e), Object(e), Columns(e), [pools.WarriorUIPool.Get(e).WarriorUI?.Transform]);
        }

        foreach (int e in ecs.Filter<DestroyableUiComponent>().Exc<DestroyedComponent>().End())
        {
            DestroyableObjectUI? health = pools.DestroyableUiPool.Get(e).Ui;
            var split = health as DestroyableObjectUIWithSeparating;
            yield return new ShownPanel("health panel", Name(e), Object(e), Columns(e), [health?.Transform, split?.ImagesTransform, split?.TextsTransform]);
        }

        foreach (int e in ecs.Filter<BuildingUIComponent>().Exc<DestroyedComponent>().End())
        {
            BuildingUIComponent slots = pools.BuildingUIPool.Get(e);
            yield return new ShownPanel("building panel", Name(e), Object(e), Columns(e), [slots.OwnedBuildingUi?.Transform, slots.LockedBuildingUi?.Transform]);
        }

        foreach (int e in ecs.Filter<GatesUIComponent>().Exc<DestroyedComponent>().End())
        {
            yield return new ShownPanel("gate panel", Name(e), Object(e), Columns(e), [pools.GatesUIPool.Get(e).UI?.Panel?.Transform]);
        }

        foreach (int e in ecs.Filter<UnitUiComponent>().Exc<DestroyedComponent>().End())
        {
            yield return new ShownPanel("unit panel", Name(e), Object(e), Columns(e), [pools.UnitUiPool.Get(e).Ui?.Transform]);
        }

        foreach (int e in ecs.Filter<CageUiComponent>().Exc<DestroyedComponent>().End())
        {
            yield return new ShownPanel("cage panel", Name(e), Object(e), Columns(e), [pools.CageUiPool.Get(e).CageUi?.Transform]);
        }

        foreach (int e in ecs.Filter<GeneratorUIComponent>().Exc<DestroyedComponent>().End())
        {
            yield return new ShownPanel("generator panel", Name(e), Object(e), Columns(e), [pools.GeneratorUIPool.Get(e).OwnedGeneratorUi?.Transform]);
        }

        foreach (int e in ecs.Filter<RewardPieceUiComponent>().Exc<DestroyedComponent>().End())
        {
            yield return new ShownPanel("piece panel", Name(e), Object(e), Columns(e), [pools.RewardPieceUiPool.Get(e).RewardPieceUi?.Transform]);
        }

        // The portal's and the tent's delivery bars hang under their objects.
        foreach (int e in ecs.Filter<SceneObjectComponent>().Exc<DestroyedComponent>().End())
        {
            if ((pools.PortalPool.Has(e) || pools.TentPool.Has(e)) && Object(e) is { } obj)
            {
                var panels = new List<Panel>();
                obj.GetComponentsInChildren(panels);
                yield return new ShownPanel("delivery bar", Name(e), Object(e), Columns(e), panels.Select(p => (Transform?)p.Transform).ToArray());
            }
        }
    }

    private readonly record struct ScreenBox(float Left, float Right, float Top, float Bottom)
    {
        public float MiddleX => (Left + Right) * 0.5f;

        public float Height => Bottom - Top;

        public ScreenBox With(Vector2 p) => new(MathF.Min(Left, p.X), MathF.Max(Right, p.X), MathF.Min(Top, p.Y), MathF.Max(Bottom, p.Y));

    }

    /// <summary>Window pixel (upper-left origin) at which the camera shows a world point.</summary>
    private static Vector2 Pixel(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>What something draws: its world box and its box on the screen.</summary>
    private sealed class Drawn
    {
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
        public ScreenBox Screen = new(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);

        public bool Any => Min.X <= Max.X;

        public void Add(Camera camera, Vector3 world)
        {
            Min = Vector3.Min(Min, world);
            Max = Vector3.Max(Max, world);
            Screen = Screen.With(Pixel(camera, world));
        }
    }

    /// <summary>What the panels draw: their shown graphics that have some colour (and texts that say something).</summary>
    private static Drawn? PanelDrawn(Camera camera, Transform?[] roots)
    {
        var drawn = new Drawn();
        Span<Vector3> corners = stackalloc Vector3[4];
        var graphics = new List<Graphic>();
        foreach (Transform? root in roots)
        {
            if (root == null || !root.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            graphics.Clear();
            root.SceneObject.GetComponentsInChildren(graphics);
            foreach (Graphic graphic in graphics)
            {
                if (!graphic.IsActiveAndEnabled || graphic.Color.A < 0.05f || graphic.RectTransform is not { } rect || (graphic is TextGraphic label && string.IsNullOrEmpty(label.Text)))
                {
                    continue;
                }

                rect.GetWorldCorners(corners);
                foreach (Vector3 corner in corners)
                {
                    drawn.Add(camera, corner);
                }
            }
        }

        return drawn.Any ? drawn : null;
    }

    /// <summary>What the object draws: its shown shapes, leaving out pooled effects hung under it.</summary>
    private static Drawn? ObjectDrawn(Camera camera, SceneObject? root)
    {
        if (root == null || !root.IsAlive())
        {
            return null;
        }

        var drawn = new Drawn();
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        foreach (ShapeRenderer shape in shapes)
        {
            if (!shape.IsActiveAndEnabled || IsPooledEffect(shape.Transform, root.Transform))
            {
                continue;
            }

            Matrix4x4 m = shape.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                drawn.Add(camera, Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m));
            }
        }

        return drawn.Any ? drawn : null;
    }

    private static bool IsPooledEffect(Transform shape, Transform root)
    {
        for (Transform? t = shape; t != null && t != root; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Client.Scripts.Tools.ObjectPool.IPoolItem>() != null)
            {
                return true;
            }
        }

        return false;
    }
}

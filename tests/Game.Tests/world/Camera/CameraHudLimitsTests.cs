using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.World.CameraFraming;

/// <summary>
/// The camera's depth range fits the band the main screen's bars leave for the field: on every shipped level, in a
/// portrait and a landscape window, the tent shows whole between the bars at the start and at the near end of the
/// range, at the far end
/// the last gate and its claim button do, and every boss does with the camera centred on it, while the field's world
/// panels are clipped to the band.
/// </summary>
[Collection("Runtime")]
public class CameraHudLimitsTests
{
    public static TheoryData<int, int, int> LevelsAndSizes() => WarriorPlacementInvariantTests.ShippedLevelsAt((540, 960), (900, 700));

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void TheTentAtTheNearEndTheLastGateAndItsClaimAtTheFarEndAndEveryBossShowBetweenTheBars(int level, int width, int height)
    {
        using StartupWorld world = BootedGame.BootClearField(level, width, height, out DefaultBattleController battle);
        EcsWorld ecs = battle.World!;
        Pools pools = Data.Battle.Pools;
        world.RunFrames(5);
        (float bottom, float top) = MainScreen.TryGetShown()!.FieldView.Band ?? throw new InvalidOperationException("the bars were never measured");
        string where = string.Create(CultureInfo.InvariantCulture, $"level {level} at {width}x{height}, bars leave y {bottom:F0}..{top:F0}");
        Assert.True(top - bottom > height * 0.3f, where + ": the field gets too little of the screen");
        Assert.Equal(Rect.MinMax(0f, bottom, width, top), Data.Battle.Empty.Ui3dCanvas!.ScreenClip);
        Camera camera = Data.Battle.Empty.MainCamera!;
        Transform container = Data.Battle.Empty.CameraContainer!;
        Assert.True(Service.CameraService!.CheckLimits(), where + ": the camera cannot move");

        // At the level's start and at the near end: the whole tent between the bars.
        int tent = First(ecs.Filter<TentComponent>().End());
        Assert.InRange(container.Position.Z, CameraService.MinPosition, CameraService.MaxPosition);
        AssertBetween(camera, Object(tent), bottom, top, where + ", at the start: the tent");
        Vector3 p = container.Position;
        container.Position = new Vector3(p.X, p.Y, CameraService.MinPosition);
        world.RunFrames(1);
        AssertBetween(camera, Object(tent), bottom, top, where + ", near end: the tent");

        // The far end, with the last gate beaten: the gate, its claim button and the bosses.
        int lastGate = -1;
        foreach (int gate in ecs.Filter<GatesComponent>().Inc<PositionComponent>().End())
        {
            lastGate = lastGate < 0 || pools.PositionPool.Get(gate).Position.X > pools.PositionPool.Get(lastGate).Position.X ? gate : lastGate;
        }

        var bosses = new List<int>();
        foreach (int enemy in ecs.Filter<HealthComponent>().Inc<SceneObjectComponent>().End())
        {
            if (pools.PlantBossPool.Has(enemy) || pools.GatesBossPool.Has(enemy) || (pools.IdPool.Has(enemy) && pools.IdPool.Get(enemy).Id == "skeleton_boss"))
            {
                bosses.Add(enemy);
            }
        }

        pools.HealthPool.Del(lastGate);
        pools.DefeatedPool.Add(lastGate);
        pools.JustDefeatedPool.GetOrAdd(lastGate);
        container.Position = new Vector3(p.X, p.Y, CameraService.MaxPosition);
        Assert.True(world.RunUntil(() => pools.GatesUIPool.Has(lastGate) && pools.GatesUIPool.Get(lastGate).UI != null, 60), where + ": the last gate shows no claim panel");
        world.RunFrames(3);
        Assert.Equal(CameraService.MaxPosition, container.Position.Z, 3);
        AssertBetween(camera, Object(lastGate), bottom, top, where + ", far end: the last gate");
        (float claimLow, float claimHigh) = Drawn(camera, pools.GatesUIPool.Get(lastGate).UI!.Panel!.Transform);
        AssertBetween(camera, (claimLow, claimHigh), bottom, top, where + ", far end: the claim button");

        // At the far end, where the last gate stands deepest in the view, its button is still big enough to read ("End level").
        Assert.True(claimHigh - claimLow >= height * 0.03f, string.Create(CultureInfo.InvariantCulture, $"{where}, far end: the claim button is {claimHigh - claimLow:F0} pixels high"));

        // Every boss, with the camera centred on it as far as the range allows.
        foreach (int boss in bosses)
        {
            Vector2Int at = pools.PositionPool.Get(boss).Position;
            int rows = pools.DimensionsPool.Has(boss) ? pools.DimensionsPool.Get(boss).Dimensions.X : 1;
            container.Position = new Vector3(p.X, p.Y, Service.CameraService!.GetCameraPositionToCenterOnPos(at + new Vector2Int(rows / 2, 0)));
            world.RunFrames(2);
            AssertBetween(camera, Object(boss), bottom, top, where + ": the boss " + pools.IdPool.Get(boss).Id + " on " + at);
        }

        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ThreeHeroTimersStandInARowOverTheBottomBarAndTheFieldStartsAboveThem()
    {
        using StartupWorld world = BootedGame.BootClearField(8, 540, 960, out DefaultBattleController battle);
        Pools pools = Data.Battle.Pools;
        world.RunFrames(5);
        foreach (string hero in DevelopmentBattleTools.SummonKeyHeroes)
        {
            DevelopmentBattleTools.SummonHero(hero);
        }

        world.RunFrames(90);
        MainScreen screen = MainScreen.TryGetShown()!;
        (float bottom, _) = screen.FieldView.Band!.Value;
        RectTransform row = screen.TryGetSubpanel<MainRightBottomSubpanel>()!.Container;
        Assert.True(screen.TryGetSubpanel<MainRightBottomSubpanel>()!.Timers.Items.Count == 3, "not every hero shows a timer");

        // The timers make one row over the bar, and the band starts at its top, not at the bar's.
        Camera camera = Data.Battle.Empty.MainCamera!;
        (_, float barTop) = Drawn(camera, screen.TryGetSubpanel<MainBottomButtons>()!.Panel.Transform);
        (float low, float high) = Drawn(camera, row);
        Assert.True(low >= barTop - 1f && high - low < (bottom - barTop) + 2f, string.Create(CultureInfo.InvariantCulture, $"the timers are drawn over y {low:F0}..{high:F0}, the bar ends at {barTop:F0}"));
        Assert.True(bottom >= high - 1f, string.Create(CultureInfo.InvariantCulture, $"the band starts at {bottom:F0}, under the timers' top {high:F0}"));

        // The camera was still at the start: it starts again over the row, the tent and its row above it.
        int tent = First(battle.World!.Filter<TentComponent>().End());
        AssertBetween(camera, Object(tent), bottom, Screen.Height, "the tent with three heroes");
        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static int First(EcsFilter filter)
    {
        foreach (int entity in filter)
        {
            return entity;
        }

        throw new InvalidOperationException("none");
    }

    private static SceneObject Object(int entity) => Data.Battle.Pools.SceneObjectPool.Get(entity).SceneObject!;

    private static void AssertBetween(Camera camera, SceneObject shown, float bottom, float top, string what) =>
        AssertBetween(camera, Drawn(camera, shown), bottom, top, what);

    private static void AssertBetween(Camera camera, (float Low, float High) drawn, float bottom, float top, string what) =>
        Assert.True(drawn.Low >= bottom - 1f && drawn.High <= top + 1f, string.Create(CultureInfo.InvariantCulture, $"{what} is drawn over y {drawn.Low:F0}..{drawn.High:F0}"));

    /// <summary>The screen rows (engine pixels from the bottom) the object's shown shapes cover.</summary>
    private static (float Low, float High) Drawn(Camera camera, SceneObject root)
    {
        float low = float.MaxValue, high = float.MinValue;
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        foreach (ShapeRenderer shape in shapes.Where(s => s.IsActiveAndEnabled))
        {
            Matrix4x4 m = shape.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                float y = camera.WorldToScreenPoint(Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m)).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }

        Assert.True(low <= high, root.Name + " draws nothing");
        return (low, high);
    }

    /// <summary>The screen rows a panel's shown graphics cover (a world panel through the field camera, an interface's through its canvas).</summary>
    private static (float Low, float High) Drawn(Camera camera, Transform panel)
    {
        float low = float.MaxValue, high = float.MinValue;
        var graphics = new List<Graphic>();
        panel.SceneObject.GetComponentsInChildren(graphics);
        foreach (Graphic graphic in graphics)
        {
            if (!graphic.IsActiveAndEnabled || graphic.Color.A < 0.05f || graphic.RectTransform is not { } rect)
            {
                continue;
            }

            Rect local = rect.Rect;
            foreach (Vector2 corner in new[] { new Vector2(local.XMin, local.YMin), new Vector2(local.XMax, local.YMax) })
            {
                if (UiGeometry.LocalToScreen(rect, corner, out Vector2 screen) && local.Width * local.Height > 0f && rect.LossyScale.Y > 0.001f)
                {
                    low = MathF.Min(low, screen.Y);
                    high = MathF.Max(high, screen.Y);
                }
            }
        }

        Assert.True(low <= high, panel.SceneObject.Name + " draws nothing");
        return (low, high);
    }
}

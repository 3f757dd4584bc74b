using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Save.Codecs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>
/// A health panel keeps what it shows until its entity's health or level is written: whatever writes them (a hit, a
/// save's health or level applied) is followed in the next frame, an entity id taken by another entity is read anew,
/// and in a level-10 battle where warriors fight no panel ever shows what a fresh read would change.
/// </summary>
[Collection("Runtime")]
public class HealthPanelChangeTests
{
    public static TheoryData<string, string, int, float> Writers => new()
    {
        // writer, the look shown after it, the level shown over the set-up one, the health bar
        { "a hit of a third of the health", DestroyableObjectUI.EnemyDamagedBind, 0, 2f / 3f },
        { "two hits in two frames", DestroyableObjectUI.EnemyDamagedBind, 0, 0.5f },
        { "a save's health applied", DestroyableObjectUI.EnemyDamagedBind, 0, 0.4f },
        { "a save's level applied", DestroyableObjectUI.EnemyNonDamagedBind, 3, 0f },
        { "a save's level applied after a hit", DestroyableObjectUI.EnemyDamagedBind, 0, 2f / 3f },
        { "a save without health applied", string.Empty, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void APanelShowsWhatEachWriterWroteInTheNextFrame(string writer, string look, int levelOver, float bar)
    {
        using StartupWorld world = BootAtAnEnemy(out EcsWorld w, out int enemy, out DestroyableObjectUIWithSeparating panel);
        Pools pools = Data.Battle.Pools;
        int level = pools.LevelPool.Get(enemy).Level;
        double max = pools.HealthPool.Get(enemy).MaxHealth.Value;

        // Frames in which nothing is written keep the panel as it was set up.
        world.RunFrames(3);
        Assert.Null(panel.StaleValue());
        switch (writer)
        {
            case "a hit of a third of the health":
                Hit(w, enemy, max / 3d);
                break;
            case "two hits in two frames":
                Hit(w, enemy, max / 4d);
                world.RunFrames(1);
                Assert.Equal(0.75f, panel.Images.HealthProgress!.FillAmount, 4);
                Hit(w, enemy, max / 4d);
                break;
            case "a save's health applied":
                Apply(new HealthComponentDoubleExtension(), w, enemy, payload => payload.Health(100d, 40d));
                break;
            case "a save's level applied":
                Apply(new LevelComponentExtension(), w, enemy, payload => payload.Write(level + 3));
                break;
            case "a save's level applied after a hit":
                Hit(w, enemy, max / 3d);
                world.RunFrames(1);
                Apply(new LevelComponentExtension(), w, enemy, payload => payload.Write(level + 3));
                break;
            case "a save without health applied":
                Apply(new HealthComponentDoubleExtension(), w, enemy, payload: null);
                break;
        }

        world.RunFrames(1);
        if (look.Length == 0)
        {
            // Without health the entity loses its panel.
            Assert.False(pools.DestroyableUiPool.Has(enemy));
            Assert.Null(panel.ImagesTransform);
            BootedGame.AssertOnlyKnownErrors(world);
            return;
        }

        Assert.Null(panel.StaleValue());
        Assert.Equal(look, panel.ActiveLook);
        Assert.Equal((level + levelOver).ToString(CultureInfo.InvariantCulture), panel.Texts.LevelLabel!.Text);
        Assert.Equal(bar, panel.Images.HealthProgress?.FillAmount ?? 0f, 4);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void APanelAndItsHalvesArePlacedAgainWhenItsEntityOrTheCameraMovesAndStayWhileNeitherDoes()
    {
        using StartupWorld world = BootAtAnEnemy(out _, out int enemy, out DestroyableObjectUIWithSeparating panel);
        Pools pools = Data.Battle.Pools;
        Vector3 start = panel.TargetPosition;
        world.RunFrames(3);
        Assert.Equal(start, panel.TargetPosition);
        AssertHalvesAt(panel);

        Transform body = pools.SceneObjectPool.Get(enemy).SceneObject!.Transform;
        body.Position += new Vector3(0.5f, 0f, 0f);
        world.RunFrames(1);
        Assert.Equal(start.X + 0.5f, panel.TargetPosition.X, 4);
        AssertHalvesAt(panel);

        // Along the field the strip moves with the camera: the panel stands at another height.
        Vector3 moved = panel.TargetPosition;
        Transform container = Data.Battle.Empty.CameraContainer!;
        container.Position += new Vector3(0f, 0f, 1f);
        world.RunFrames(1);
        Assert.NotEqual(moved.Y, panel.TargetPosition.Y);
        AssertHalvesAt(panel);
        container.Position -= new Vector3(0f, 0f, 1f);
        world.RunFrames(1);
        Assert.Equal(moved.Y, panel.TargetPosition.Y, 4);
        AssertHalvesAt(panel);

        // A wider view, from the same place, shows a longer strip.
        Camera camera = Data.Battle.Empty.MainCamera!;
        camera.FieldOfView *= 1.5f;
        world.RunFrames(1);
        Assert.NotEqual(moved.Y, panel.TargetPosition.Y);
        AssertHalvesAt(panel);
        camera.FieldOfView /= 1.5f;
        world.RunFrames(1);
        Assert.Equal(moved.Y, panel.TargetPosition.Y, 4);
    }

    [Fact]
    public void APanelLeftOverItsDeletedEntityShowsTheEntityThatTakesItsIdNext()
    {
        using StartupWorld world = BootAtAnEnemy(out EcsWorld w, out int enemy, out DestroyableObjectUIWithSeparating panel);
        Pools pools = Data.Battle.Pools;
        int level = pools.LevelPool.Get(enemy).Level;

        // Deleted outright, the entity takes its panel's slot component with it: nothing removes the panel.
        w.DelEntity(enemy);
        world.RunFrames(1);
        Assert.Equal(level.ToString(CultureInfo.InvariantCulture), panel.Texts.LevelLabel!.Text);

        // The next entity on that id is made without any change note, as a new entity is; the ids freed before it are
        // taken and given back on the way.
        int next;
        for (int taken = 0; (next = w.NewEntity()) != enemy; taken++)
        {
            Assert.True(taken < 10_000, "the id never came back");
            w.DelEntity(next);
        }

        pools.EnemyPool.Add(next);
        pools.LevelPool.Add(next).Level = level + 7;
        pools.HealthPool.Add(next) = new HealthComponent { MaxHealth = new LargeNumber(80d), CurrentHealth = new LargeNumber(20d) };
        world.RunFrames(1);

        Assert.Null(panel.StaleValue());
        Assert.Equal(DestroyableObjectUI.EnemyDamagedBind, panel.ActiveLook);
        Assert.Equal((level + 7).ToString(CultureInfo.InvariantCulture), panel.Texts.LevelLabel!.Text);
        Assert.Equal(0.25f, panel.Images.HealthProgress!.FillAmount, 4);
    }

    [Fact]
    public void WhileWarriorsFightOnLevelTenNoPanelShowsWhatAFreshReadWouldChange()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        Pools pools = Data.Battle.Pools;

        // A warrior on the free tile in front of each enemy of the open stages.
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        LevelMapService maps = Service.TryGet<LevelMapService>()!;
        var fronts = new List<Vector2Int>();
        foreach (int enemy in battle.World!.Filter<EnemyComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End())
        {
            Vector2Int front = pools.PositionPool.Get(enemy).Position - new Vector2Int(1, 0);
            if (front.X < Data.Battle.ClosedGatesRow && FieldBounds.IsOnField(front) && !maps.TilesLockMap.IsTileBlocked(front)
                && maps.OccupiedMap.GetEntitiesAtPosition(front).Count == 0 && !fronts.Contains(front))
            {
                fronts.Add(front);
            }
        }

        for (int i = 0; i < fronts.Count && i < 8; i++)
        {
            units.CreateWarriorImmediately(battle.World!, fronts[i], 3 + (i % 3), fromShop: false);
        }

        EcsFilter panels = battle.World!.Filter<DestroyableUiComponent>().End();
        var damaged = new HashSet<int>();
        int fallen = 0;
        using (KeptResultsChecking.On())
        {
            for (int frame = 0; frame < 900; frame++)
            {
                int before = panels.Count;
                device.Advance(TimeSpan.FromSeconds(0.1));
                world.RunFrames(1);
                fallen += Math.Max(0, before - panels.Count);
                foreach (int entity in panels)
                {
                    if (pools.DestroyableUiPool.Get(entity).Ui is DestroyableObjectUIWithSeparating panel)
                    {
                        Assert.Null(panel.StaleValue());
                        if (panel.IsDamagedState)
                        {
                            damaged.Add(entity);
                        }
                    }
                }
            }
        }

        // The fight really wrote health: bars went down and enemies fell.
        Assert.True(damaged.Count > 0 && fallen > 0, "damaged " + damaged.Count + ", fallen " + fallen);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>The first level booted and run two frames, with the enemy nearest the camera on the screen and its panel.</summary>
    private static StartupWorld BootAtAnEnemy(out EcsWorld battleWorld, out int enemy, out DestroyableObjectUIWithSeparating panel)
    {
        StartupWorld world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        world.RunFrames(2);
        battleWorld = battle.World!;
        enemy = BootedGame.NearestEnemyOnScreen(battle, Data.Battle.Empty.MainCamera!, out _);
        panel = (DestroyableObjectUIWithSeparating)Data.Battle.Pools.DestroyableUiPool.Get(enemy).Ui!;
        return world;
    }

    private static void AssertHalvesAt(DestroyableObjectUIWithSeparating panel)
    {
        foreach (Transform half in new[] { panel.ImagesTransform!, panel.TextsTransform! })
        {
            Assert.True(Vector3.Distance(panel.TargetPosition, half.Position) < 1e-3f, half.SceneObject.Name + " stands at " + half.Position + ", not at " + panel.TargetPosition);
        }
    }

    private static void Hit(EcsWorld world, int target, double amount)
    {
        int request = world.NewEntity();
        Data.Battle.Pools.DamagePool.Add(request).DamageAmount = new LargeNumber(amount);
        Data.Battle.Pools.DamageTargetPool.Add(request).Entity = target;
    }

    /// <summary>Applies a codec's entry to the live entity, as a load does: its payload, or the component's absence.</summary>
    private static void Apply(BaseComponentExtension codec, EcsWorld world, int entity, Action<BinaryWriter>? payload)
    {
        var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(payload != null);
            payload?.Invoke(writer);
        }

        bytes.Position = 0;
        codec.InitEcsPool(world);
        codec.SetEntity(entity, null);
        codec.ReadData(new BinaryReader(bytes));
        codec.ApplyData(world);
    }
}

internal static class HealthPayload
{
    /// <summary>The health codec's payload: the saved maximum, then the saved current health.</summary>
    public static void Health(this BinaryWriter writer, double max, double current)
    {
        new LargeNumber(max).Write(writer);
        new LargeNumber(current).Write(writer);
    }
}

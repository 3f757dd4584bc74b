/*
 * Checks what a level's setup takes from the object pool: one marker for a tower's open archer
 * place, and one fog link from a mage to its shield. The test builds a small level by hand,
 * registers a pool of tiny templates, runs the setup and one frame, then looks at the children
 * that appeared under the tower and the link root. Tower builds a building with one open place,
 * and Children finds pooled copies by name.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.Field;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the tests share static state such as Service, Data and the kit's pools.
/// </summary>
[Collection("Runtime")]
public sealed class PooledMarkerTests
{
    [Fact]
    public void ArcherPlaceMarkersAndFogLinksComeFromTheLevelsObjectPool()
    {
        using var kit = new FieldTestKit(shippedTables: false);
        var content = new MemoryResources();
        string[] types =
        {
            PoolItemType.ArcherPlace, PoolItemType.FogLink, PoolItemType.FieldHighlight, PoolItemType.EnemyExplosion,
            PoolItemType.DragUnitPlaceHighlight, PoolItemType.MergeHighlight, PoolItemType.ArcherPlaceHighlight,
        };
        foreach (string type in types)
        {
            // The key must equal the path given to PoolItemInfo further down, since that is how
            // the pool's types reach these templates.
            content.AddObject("Templates/Test/" + type, new Template("Templates/Test/" + type, parent =>
            {
                var item = new SceneObject(type + "(Clone)", null, parent);
                item.AddComponent<PoolItemDefault>();
                new SceneObject("Effect", null, item.Transform).AddComponent<ParticleEmitter>();
                return item;
            }));
        }

        content.Add("Configs/default_velbrin_configs.json", "{}");
        kit.Test.Runtime.Resources.UseSource(content);
        kit.Configs.GameConfig = new GameConfig();
        kit.Configs.LevelConfig = new LevelConfig("""{"LevelList":[{"LevelTemplate":"Level_1"}]}""");
        kit.Configs.GatesConfig = new GatesConfig("""{"BaseHealth":500,"Levels":[{"Level":1,"HealthMultiplier":1}]}""");
        kit.Configs.EnemyConfig = new EnemyConfig("""{"config":[{"Id":"mage","BaseHealth":300,"Levels":[{"Level":1,"HealthMultiplier":1}]}]}""");
        // Registered before RunSetup, because the setup is what asks the pool for markers and
        // links.
        Service.Register(new Pool(new PoolConfig(types.Select(t => new PoolConfig.PoolItemInfo(t, "Templates/Test/" + t)).ToArray())));

        GameLevel level = FieldTestKit.NewLevel(8, 5);
        FieldTestKit.PlaceGate(level, 7);
        Building marked = Tower(level, 2, 1, generate: true);
        Building unmarked = Tower(level, 4, 1, generate: false);
        EnemyMage mage = FieldTestKit.Place<EnemyMage>(level, 5, 3, TileType.Enemy, m => m.Id = "mage");
        mage.SceneObject.AddComponent<Animator>();
        var root = new SceneObject("Links", null, mage.Transform);
        MageLinkedEffectExtension effect = mage.SceneObject.AddComponent<MageLinkedEffectExtension>();
        FieldTestKit.SetField(effect, "_linkedEffectRoot", root.Transform);
        var shield = new SceneObject("Shield", null, mage.Transform);
        // The offset is relative to the mage on row 5, column 3, so the shield stands on column 2
        // of the same row. The link's end is expected at that tile's centre: x 2 + 0.5, z 5 + 0.5.
        shield.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        mage.Shields = new[] { shield.Transform };
        kit.RunSetup(level);
        kit.Test.RunFrames(1);

        Transform marker = Assert.Single(Children(marked.Transform, PoolItemType.ArcherPlace));
        // The mask's open item is (1, 0), read as column then row, so the marker sits at 1 + 0.5
        // and 0 + 0.5 from the tower.
        Assert.Equal(new Vector3(1.5f, 0f, 0.5f), marker.LocalPosition);
        Assert.Empty(Children(unmarked.Transform, PoolItemType.ArcherPlace));
        // Turning markers off drops only the visible object; the tower's entity still has its
        // archer places component.
        Assert.True(FieldTestKit.Pools.TileArcherPlacesPool.Has(unmarked.Entity));

        Transform link = Assert.Single(Children(root.Transform, PoolItemType.FogLink));
        LinkedEffectComponent linked = FieldTestKit.Pools.LinkedEffectPool.Get(mage.Entity);
        Assert.Same(link.GetChild(0).SceneObject.GetComponent<ParticleEmitter>(), Assert.Single(linked.LinkedSystems!));
        Assert.Equal(new Vector3(2.5f, 0.7f, 5.5f), Assert.Single(linked.LinkedPoints!));
        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);
    }

    private static Building Tower(GameLevel level, int row, int column, bool generate)
    {
        Building tower = SetupLevelTests.PlaceBuilding(level, row, column, owned: true);
        tower.GenerateArcherPlaces = generate;
        tower.ObstacleMask = new[] { new ObstacleMapItem(Vector2Int.Zero, true), new ObstacleMapItem(new Vector2Int(1, 0), false) };
        tower.SceneObject.AddComponent<TowerExtension>();
        return tower;
    }

    private static IEnumerable<Transform> Children(Transform parent, string type)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            // A prefix match, because the templates name their copies type + "(Clone)". Only
            // direct children are looked at.
            if (child.SceneObject.Name.StartsWith(type, StringComparison.Ordinal))
            {
                yield return child;
            }
        }
    }
}

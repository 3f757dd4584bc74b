/*
 * Covers how a building's parts change between their owned and enemy look. One test runs
 * BuildingAppearanceSystem on hand-made pairs and flips the owner both ways. The other
 * instantiates the level templates from the content folder and checks that those with a Building
 * component carry complete pairs, so the system has something to switch.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Battlefield.Buildings;

/// <summary>A building's look follows its owner.</summary>
[Collection("Runtime")]
public class BuildingAppearanceTests
{
    [Fact]
    public void ACapturedBuildingSwitchesEveryPairInTheNextRunAndLeavesAPairShownRightAlone()
    {
        using var field = new PlacementField();
        Pools pools = Data.Battle.Pools;
        int building = field.FieldObject(3, 2, "farm");
        pools.BuildingPool.Add(building);
        // The roof pair starts out in the enemy look; the silo pair starts with both parts active,
        // a state that reveals whether the system touches it.
        SceneObject roofOwned = Part("RoofOwned", false), roofEnemy = Part("RoofEnemy", true);
        SceneObject siloOwned = Part("SiloOwned", true), siloEnemy = Part("SiloEnemy", true);
        ref BuildingAppearanceComponent appearance = ref pools.BuildingAppearancePool.Add(building);
        // Parts are paired by index: roof with roof, silo with silo.
        appearance.OwnedAppearances = [roofOwned, siloOwned];
        appearance.EnemyAppearances = [roofEnemy, siloEnemy];
        var systems = new EcsSystems(field.World);
        systems.Add(new BuildingAppearanceSystem());
        systems.Init();

        pools.BuildingPool.Get(building).Owned = true;
        systems.Run();
        Assert.Equal((true, false), (roofOwned.ActiveSelf, roofEnemy.ActiveSelf));

        // The silo's owned part already showed: its pair is not looked at, its enemy part stays as it was.
        Assert.Equal((true, true), (siloOwned.ActiveSelf, siloEnemy.ActiveSelf));

        // Flipping back tests the same rule from the other side: the silo's enemy part is already
        // active, so its owned part is left active as well.
        pools.BuildingPool.Get(building).Owned = false;
        systems.Run();
        Assert.Equal((false, true), (roofOwned.ActiveSelf, roofEnemy.ActiveSelf));
        Assert.Equal((true, true), (siloOwned.ActiveSelf, siloEnemy.ActiveSelf));
        systems.Destroy();
    }

    [Fact]
    public void EveryShippedBuildingHasAnOwnedAndAnEnemyLook()
    {
        using var test = TestRuntime.Create();
        Halvorn.Game.GameTypes.RegisterAll();
        string folder = Path.Combine(TestRuntime.DefaultContentPath, "Templates", "Level");
        int buildings = 0;
        foreach (string file in Directory.GetFiles(folder, "*.prefab.json"))
        {
            // Resources wants the path without folder root or suffix, so "farm.prefab.json" would
            // become "Templates/Level/farm".
            string path = "Templates/Level/" + Path.GetFileName(file)[..^".prefab.json".Length];
            SceneObject obj = test.Runtime.Resources.Load<Template>(path)!.Instantiate(null);
            // Only a Building on the template's root object counts; the looks are then gathered
            // from its children.
            if (obj.GetComponent<Building>() != null)
            {
                buildings++;
                var parts = new List<BuildingPartAppearance>();
                obj.GetComponentsInChildren(parts);
                Assert.True(parts.Count > 0, path + " has no owned and enemy look");
                Assert.All(parts, p => Assert.True(p.OwnedAppearance != null && p.EnemyAppearance != null, path + " has a part without both looks"));
            }

            SceneObject.DestroyImmediate(obj);
        }

        // The lower limit keeps the test from passing when the loop finds few or no buildings.
        Assert.True(buildings >= 7, "only " + buildings + " building templates found");
    }

    private static SceneObject Part(string name, bool active)
    {
        var part = new SceneObject(name);
        part.SetActive(active);
        return part;
    }
}

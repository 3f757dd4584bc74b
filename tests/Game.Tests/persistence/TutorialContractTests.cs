using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>
/// What the tutorial takes from the battle save, checked against its own code: the two save paths, and the damaged
/// save's marker, which the load system leaves for the tutorial system's start in the same battle.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    [Fact]
    public void TheSaveAndTheOldFormatsFileLieInThePlayersDataFolder()
    {
        using var world = new SaveWorld();
        string folder = Application.PersistentDataPath;

        Assert.Equal(folder + "/save.bin", SaveLoadService.GetSavePath());
        Assert.Equal(folder + "/save2.txt", SaveLoadService.GetOldSavePath());
    }

    [Fact]
    public void ADamagedSaveOfThisLevelIsMarkedBeforeTheTutorialSystemStartsSoThisLevelsTutorialsRunAgain()
    {
        using var world = new SaveWorld();
        world.NewPersistent("enemy_1_1", PersistentObjectTypes.Enemy);
        byte[] good = world.Save();
        File.WriteAllBytes(SaveWorld.SavePath, good[..^3]);
        Data.Battle.LoadedLevelName = "Level_7";
        Data.Battle.LoadedLevelVersion = 3;
        Data.Meta.CurrentLevelTemplate.Value = "Level_7";
        Data.Meta.CurrentLevelVersion.Value = 3;
        Data.Meta.CompletedTutorials.Value = ["GeneratorAppearTutorial", "PortalTutorial"];
        new SceneObject("Level").AddComponent<TutorialsList>().Tutorials = ["GeneratorAppearTutorial", "GeneratorCaptureTutorial"];
        int markedAtStart = -1;
        var probe = new Probe(w => markedAtStart = w.Filter<SaveCorruptedEventComponent>().End().Count);

        world.Battle.StartSystems(new LoadGameSystem(), probe, new TutorialSystem([]));

        Assert.Equal(1, markedAtStart);
        Assert.Equal(["PortalTutorial"], Data.Meta.CompletedTutorials.Value);
    }

    /// <summary>A system that looks at the world when the systems before the tutorial system have started.</summary>
    private sealed class Probe(Action<Halvorn.Engine.Ecs.EcsWorld> look) : Halvorn.Engine.Ecs.IEcsInitSystem
    {
        public void Init(Halvorn.Engine.Ecs.EcsSystems systems) => look(systems.GetWorld());
    }
}

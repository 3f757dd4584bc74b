namespace Client.Scripts.Korvath.Sequences;

/// <summary>The init sequence of <see cref="Controllers.EmptyLevelController"/>: audio, frame rate, main screen, battle.</summary>
public class EmptyInitGameSequence : InitGameSequence
{
    public EmptyInitGameSequence()
    {
        Elements.Add(new AudioElement());
        Elements.Add(new FPSElement());
        Elements.Add(new MainScreenElement());
        Elements.Add(new EmptyBattleControllerElement());
    }
}

/// <summary>
/// The template game's battle: a world and a frame loop without systems. The game's systems need the game's
/// services, which the template's level does not register; a new game mode brings its own systems.
/// </summary>
public sealed class EmptyBattleControllerElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        context[GameSequenceTags.BattleController] = new Controllers.DefaultBattleController([]);
        Finish();
    }
}

/// <summary>A sequence with no steps: it finishes as soon as it starts and leaves the scene as it is.</summary>
public class EmptyDeinitGameSequence : GameSequence
{
}

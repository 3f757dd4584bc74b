namespace Client.Scripts.Korvath.Sequences;

/// <summary>The init sequence of <see cref="Controllers.EmptyLevelController"/>: audio, frame rate, main screen, battle.</summary>
public class EmptyInitGameSequence : InitGameSequence
{
    public EmptyInitGameSequence()
    {
        Elements.Add(new AudioElement());
        Elements.Add(new FPSElement());
        Elements.Add(new MainScreenElement());
        Elements.Add(new BattleControllerElement());
    }
}

/// <summary>A sequence with no steps: it finishes as soon as it starts and leaves the scene as it is.</summary>
public class EmptyDeinitGameSequence : GameSequence
{
}

using Client.Scripts.Korvath.Controllers;

namespace Client.Scripts.Korvath.Sequences;

/// <summary>
/// One step of a scripted sequence: started with the sequence's shared context, it raises <see cref="Finished"/>
/// once when its work is done, at once or frames later.
/// </summary>
public interface ILevelSequenceElement
{
    event Action? Finished;

    void Start(Dictionary<string, object> context);
}

/// <summary>The context keys the level's sequences share.</summary>
public static class GameSequenceTags
{
    /// <summary>The battle controller created by the init sequence.</summary>
    public const string BattleController = "BattleController";

    /// <summary>The instantiated level object.</summary>
    public const string LevelSceneObject = "LevelSceneObject";
}

/// <summary>
/// Runs an ordered list of elements, one after the other, each started with one shared context. An element that
/// finishes inside its own start starts the next inside that call, so a run of synchronous elements completes within
/// <see cref="Start"/>; an element that waits lets the call return, and the rest of the sequence runs from whatever
/// finishes it. After the last element <see cref="Finish"/> runs.
/// </summary>
public class GameSequence
{
    private readonly Action _onElementFinished;
    private int _currentElement;

    public GameSequence()
    {
        _onElementFinished = OnElementFinished;
    }

    /// <summary>The context shared by the elements of one run.</summary>
    public Dictionary<string, object> Context { get; } = new(StringComparer.Ordinal);

    /// <summary>The elements, filled by each concrete sequence's constructor.</summary>
    public List<ILevelSequenceElement> Elements { get; } = new();

    /// <summary>Starts the run from the first element.</summary>
    public void Start()
    {
        _currentElement = -1;
        Next();
    }

    /// <summary>The end of the run: empties the context and the elements.</summary>
    protected virtual void Finish()
    {
        Context.Clear();
        Elements.Clear();
    }

    private void Next()
    {
        _currentElement++;
        if (_currentElement >= Elements.Count)
        {
            Finish();
            return;
        }

        ILevelSequenceElement element = Elements[_currentElement];
        element.Finished += _onElementFinished;
        element.Start(Context);
    }

    private void OnElementFinished()
    {
        if (_currentElement < 0 || _currentElement >= Elements.Count)
        {
            return;
        }

        Elements[_currentElement].Finished -= _onElementFinished;
        Next();
    }
}

/// <summary>
/// The sequence that takes a freshly loaded game scene to a running battle. At its end it hands the battle controller
/// that one of its elements put into the context under <see cref="GameSequenceTags.BattleController"/> to
/// <see cref="BattleReady"/>.
/// </summary>
public class InitGameSequence : GameSequence
{
    public event Action<IBattleController>? BattleReady;

    /// <exception cref="InvalidOperationException">No element put a battle controller into the context.</exception>
    protected override void Finish()
    {
        if (BattleReady != null)
        {
            if (!Context.TryGetValue(GameSequenceTags.BattleController, out object? value) || value is not IBattleController controller)
            {
                throw new InvalidOperationException(GetType().Name + ".Finish: no battle controller was put into the context under \"" + GameSequenceTags.BattleController + "\"");
            }

            BattleReady(controller);
        }

        base.Finish();
    }
}

/// <summary>A sequence element that keeps no state: its work in <see cref="Start"/>, then <see cref="Finish"/>.</summary>
public abstract class LevelSequenceElement : ILevelSequenceElement
{
    public event Action? Finished;

    public abstract void Start(Dictionary<string, object> context);

    /// <summary>Raises <see cref="Finished"/>.</summary>
    protected void Finish() => Finished?.Invoke();
}

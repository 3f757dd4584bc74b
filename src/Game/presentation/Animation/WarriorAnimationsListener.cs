using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Animations;

/// <summary>
/// Sits on a warrior's form model next to its animator; the attack clips call <see cref="OnStartHit"/> when the swing
/// begins and <see cref="OnHit"/> when the blow lands, which become global events for the battle world.
/// </summary>
/// <remarks>
/// Every swing of every fighting warrior sends both, so each listener sends the same two event objects again: their
/// listeners copy what they need during the dispatch (into event entities) and keep no event.
/// </remarks>
public sealed class WarriorAnimationsListener : Behaviour
{
    private readonly WarriorHitEvent _hit = new();
    private readonly WarriorStartHitEvent _startHit = new();
    private Shapeshifter? _warrior;

    public void OnHit(int attackVariant)
    {
        if (Entity() is int warrior)
        {
            _hit.WarriorEntity = warrior;
            _hit.AttackVariant = attackVariant;
            Service.GlobalEvent.Dispatch(_hit);
        }
    }

    public void OnStartHit()
    {
        if (Entity() is int warrior)
        {
            _startHit.WarriorEntity = warrior;
            Service.GlobalEvent.Dispatch(_startHit);
        }
    }

    protected override void Start() => _warrior = SceneObject.GetComponentInParent<Shapeshifter>();

    private int? Entity()
    {
        // A clip may fire before Start when the model was enabled in the same frame.
        _warrior ??= SceneObject.GetComponentInParent<Shapeshifter>();
        return _warrior.IsAlive() && _warrior!.DraggableEntity >= 0 ? _warrior.DraggableEntity : null;
    }
}

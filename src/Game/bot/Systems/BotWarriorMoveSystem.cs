using Client.Scripts.DataStorage;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Walks the automatic player's warriors to the enemy by the move strategy of the bot's settings; a changed setting
/// replaces the strategy (with its state) on the next active frame, an unknown value keeps the one in force.
/// </summary>
public sealed class BotWarriorMoveSystem : BaseOnlyMainScreenBotSystem, IEcsRunSystem
{
    private BaseWarriorMoveStrategy? _currentWarriorMoveStrategy;
    private WarriorMoveStrategy _lastWarriorMoveStrategy;

    /// <summary>The strategy in force; null before the first active frame with a known setting.</summary>
    public BaseWarriorMoveStrategy? CurrentStrategy => _currentWarriorMoveStrategy;

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        WarriorMoveStrategy setting = Data.Bot!.MoveStrategy.Value;
        if (_currentWarriorMoveStrategy == null || _lastWarriorMoveStrategy != setting)
        {
            BaseWarriorMoveStrategy? made = setting switch
            {
                WarriorMoveStrategy.ShortPath => new ShortPathWarriorMoveStrategy(),
                WarriorMoveStrategy.KillAll => new KillAllWarriorMoveStrategy(),
                WarriorMoveStrategy.Default => new DefaultWarriorMoveStrategy(),
                _ => null,
            };
            if (made != null)
            {
                made.OnInit(systems);
                _currentWarriorMoveStrategy = made;
            }

            _lastWarriorMoveStrategy = setting;
        }

        _currentWarriorMoveStrategy?.OnUpdate();
    }
}

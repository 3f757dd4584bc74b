/*
 * Recomputes Meta.IsFade on each pass while the HUD bonus is available, from the last drag touch
 * and the button's screen rectangle.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>Fades the button while a dragged finger is over it.</summary>
public sealed class HudBonusFadingSystem : BaseHudBonusSystem
{
    private EcsFilter? _touches;
    private EcsFilter? _drags;

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null)
        {
            return;
        }

        _touches = World.Filter<DragTouchComponent>().End();
        _drags = World.Filter<DragStartComponent>().End();
    }

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest)
        {
            return false;
        }

        // Cleared ahead of the other tests, so a drag that ends or a pause that begins leaves the
        // button unfaded instead of stuck at its last value.
        Meta.IsFade = false;
        return !Meta.IsTutorPause && !Meta.IsUnfocusPause && HasLiveBonus && _drags != null && _drags.Count > 0;
    }

    protected override void Run()
    {
        // A negative index means there is no touch to test, and IsFade keeps the false set by the
        // gate.
        int touch = _touches?.Last() ?? -1;
        if (touch < 0)
        {
            return;
        }

        Vector3 screen = Pools.DragTouchPool.Get(touch).ScreenPosition;
        Meta.IsFade = Meta.ButtonScreenRect.Contains(new Vector2(screen.X, screen.Y));
    }
}

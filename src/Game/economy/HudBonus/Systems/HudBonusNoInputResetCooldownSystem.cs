/*
 * Measures how long the player has been idle on the main screen without a current bonus, and makes
 * the next bonus due at once when that lasts too long. Run samples the input and hands it to Step,
 * which compares the time with Meta.LastTouchDateTime. The gate pushes that time forward while
 * another panel is on top or the app is unfocused. The touch fields carry one touch from frame to
 * frame.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>An idle player on the main screen gets the next bonus as soon as the no-input time has passed.</summary>
public sealed class HudBonusNoInputResetCooldownSystem : BaseHudBonusSystem
{
    private const double CameraDragSeconds = 0.2;
    private EcsFilter? _cameraDragged;
    private bool _touchStarted;
    private bool _ignoreCameraDrag;
    private DateTime _touchStart;

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null)
        {
            return;
        }

        _cameraDragged = World.Filter<CameraDraggedEventComponent>().End();
        // Idle time counts from start-up, not from a value left over from earlier.
        Meta.LastTouchDateTime = Now;
    }

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest || Meta.IsTutorPause)
        {
            return false;
        }

        if (!Meta.IsUnfocusPause && !Meta.LastIsUnfocusPause)
        {
            if (CurrentBonus >= 0)
            {
                return false;
            }

            if (TopPanel is MainScreen)
            {
                return true;
            }
        }

        // Time on other screens or in the background is not idle time.
        Meta.LastTouchDateTime = Now;
        return false;
    }

    protected override void Run() => Step(Input.TouchCount > 0 || Input.GetMouseButton(0), _cameraDragged != null && _cameraDragged.Count > 0, Now);

    /// <summary>One frame of the rule, with whether a finger is down and whether the camera was dragged this frame.</summary>
    public void Step(bool fingerDown, bool cameraDragged, DateTime now)
    {
        HudBonusConfigData? settings = Settings;
        if (settings == null)
        {
            return;
        }

        if (fingerDown && !_ignoreCameraDrag)
        {
            if (!_touchStarted)
            {
                _touchStarted = true;
                _touchStart = now;
            }

            // Without the scroll exception, a held finger counts as activity at once.
            if (!settings.NoInputScrollIgnore)
            {
                Meta.LastTouchDateTime = now;
                return;
            }

            // A still finger is undecided for the first 0.2 seconds: at 0.15 it falls through to
            // the idle test, at 0.25 it counts as input.
            if (!cameraDragged)
            {
                if ((now - _touchStart).TotalSeconds > CameraDragSeconds)
                {
                    Meta.LastTouchDateTime = now;
                    return;
                }
            }
            else
            {
                // Marks the touch as a scroll; the next step clears both marks without renewing
                // the idle time.
                _ignoreCameraDrag = true;
            }
        }
        else if (_touchStarted)
        {
            _touchStarted = false;
            if (_ignoreCameraDrag)
            {
                _ignoreCameraDrag = false;
            }
            else
            {
                // A tap released before the 0.2 seconds ran out is counted here.
                Meta.LastTouchDateTime = now;
            }
        }

        if ((now - Meta.LastTouchDateTime).TotalSeconds > settings.NoInputCooldownSeconds)
        {
            Meta.NextAvailableBonusDateTime.Value = now;
            // Restarts the count, so the cooldown is not reset again on the following frame.
            Meta.LastTouchDateTime = now;
        }
    }
}

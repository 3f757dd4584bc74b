/*
 * Forwards each crystal change to the SDK as one call, with the analytics context as JSON: a
 * Decrease goes out as an outcome, and any other action type counts as income. A null place is
 * sent as an empty string.
 */
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports crystal changes; the total is the balance before the change.</summary>
public sealed class HardCurrencyAnalyticsHandler : EventAnalyticsHandler<HardChangedEvent>
{
    protected override void OnEvent(HardChangedEvent e)
    {
        string context = BaseExtraData.ToJson(Analytics.GetContextData());
        if (e.ActionType == CurrencyActionType.Decrease)
        {
            Velbrin.TrackHardOutcome(e.Amount, e.Total, e.Place ?? string.Empty, context);
        }
        else
        {
            Velbrin.TrackHardIncome(e.Amount, e.Total, e.Place ?? string.Empty, context);
        }
    }
}

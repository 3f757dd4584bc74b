using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports hammer changes as 32-bit amounts; larger values are clamped with a warning.</summary>
public sealed class SoftCurrencyAnalyticsHandler : EventAnalyticsHandler<SoftChangedEvent>
{
    /// <summary>A hammer value as the SDK's 32-bit integer: clamped (with the engine warning) outside the range, else truncated.</summary>
    public static int ToInt32(LargeNumber value)
    {
        double number = value.Value;
        if (number > int.MaxValue)
        {
            EngineLog.Warning("Possible int overflow in soft changed analytics");
            return int.MaxValue;
        }

        if (number < int.MinValue)
        {
            EngineLog.Warning("Possible int overflow in soft changed analytics");
            return int.MinValue;
        }

        return double.IsNaN(number) ? 0 : (int)number;
    }

    protected override void OnEvent(SoftChangedEvent e)
    {
        int amount = ToInt32(e.Amount);
        int total = ToInt32(e.Total);
        Dictionary<string, object?> context = Analytics.GetContextData();
        context["amount"] = amount;
        context["total"] = total;
        string extra = BaseExtraData.ToJson(context);
        if (e.ActionType == CurrencyActionType.Decrease)
        {
            Velbrin.TrackSoftOutcome(amount, total, e.Place ?? string.Empty, extra);
        }
        else
        {
            Velbrin.TrackSoftIncome(amount, total, e.Place ?? string.Empty, extra);
        }
    }
}

using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// Sums the gold gained per source and reports the sums every 60 s of frame time and at the battle's end. The sums
/// are kept as numbers; their text ("source:amount," per source) goes to "Battle.GoldIncomeAnalyticsData" when the
/// application is paused, so a restart from there keeps them, and is emptied when they are reported. A gain writes
/// nothing: gold comes in many times a minute, and a text per gain was a string made on the frame each time. The
/// report is written into kept buffers and reaches the SDK as characters.
/// </summary>
public sealed class GoldIncomeAnalyticsHandler : BaseAnalyticsHandler
{
    private static readonly DataErrorLog _errors = new();

    // Room for the sources from the start: the first gain of a battle does not make the table's arrays.
    private readonly Dictionary<string, LargeNumber> _goldIncomeBySources = new(8);
    private readonly StringBuilder _text = new();
    private readonly JsonCharWriter _payload = new(256);
    private readonly float _sendPeriod = 60f;
    private float _sendTimer;
    private Action? _onFrame;
    private Action<ApplicationPauseChangedEvent>? _onPause;

    /// <summary>The sums not yet sent, by source.</summary>
    public IReadOnlyDictionary<string, LargeNumber> Sums => _goldIncomeBySources;

    public override void Init(EcsWorld world)
    {
        Load();
        Events.AddListener<GoldIncomeEvent>(OnGoldIncome);
        _onPause ??= OnPauseChanged;
        Events.AddListener(_onPause);
        if (GlobalService.IsCreated)
        {
            _onFrame ??= OnFrame;
            GlobalService.Timer.Update.AddListener(_onFrame);
        }
    }

    public override void DeInit(EcsWorld world)
    {
        Send();
        _goldIncomeBySources.Clear();
        Data.Battle.GoldIncomeAnalyticsData.Value = string.Empty;
        Events.RemoveListener<GoldIncomeEvent>(OnGoldIncome);
        if (_onPause != null)
        {
            Events.RemoveListener(_onPause);
        }

        if (_onFrame != null && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onFrame);
        }
    }

    private void OnFrame()
    {
        _sendTimer += Time.DeltaTime;
        if (_sendTimer < _sendPeriod)
        {
            return;
        }

        Send();
        Data.Battle.GoldIncomeAnalyticsData.Value = string.Empty;
        _goldIncomeBySources.Clear();
        _sendTimer = 0f;
    }

    private void OnGoldIncome(GoldIncomeEvent e)
    {
        string source = e.Reason ?? string.Empty;
        _goldIncomeBySources[source] = _goldIncomeBySources.TryGetValue(source, out LargeNumber sum) ? sum + e.IncomeAmount : e.IncomeAmount;
    }

    private void OnPauseChanged(ApplicationPauseChangedEvent e)
    {
        if (e.Paused)
        {
            Store();
        }
    }

    /// <summary>Writes the sums not yet sent to the store.</summary>
    private void Store()
    {
        _text.Clear();
        foreach (KeyValuePair<string, LargeNumber> pair in _goldIncomeBySources)
        {
            _text.Append(pair.Key).Append(':').Append(pair.Value.GetPlayerPrefsString()).Append(',');
        }

        Data.Battle.GoldIncomeAnalyticsData.Value = _text.ToString();
    }

    private void Send()
    {
        if (_goldIncomeBySources.Count == 0)
        {
            return;
        }

        // {"source":"amount",...}, the amounts as invariant text, written into the kept buffer.
        _payload.Clear();
        _payload.StartObject();
        foreach (KeyValuePair<string, LargeNumber> pair in _goldIncomeBySources)
        {
            _payload.PropertyName(pair.Key);
            _payload.ValueAsText(pair.Value.Value);
        }

        _payload.EndObject();
        Analytics.SendTagEvent(EventNames.GoldIncome, GateNumber, 0, _payload);
    }

    // The stored text is written only here; a damaged piece is skipped (logged) and the rest still loads.
    private void Load()
    {
        string text = Data.Battle.GoldIncomeAnalyticsData.Value;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        _goldIncomeBySources.Clear();
        foreach (string piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = piece.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0 || !LargeNumber.TryParsePlayerPrefsString(piece[(colon + 1)..], out LargeNumber amount))
            {
                _errors.Write("GoldIncomeAnalyticsHandler: the stored gold-income piece \"" + piece + "\" cannot be read and is skipped");
                continue;
            }

            string source = piece[..colon];
            _goldIncomeBySources[source] = _goldIncomeBySources.TryGetValue(source, out LargeNumber sum) ? sum + amount : amount;
        }
    }
}

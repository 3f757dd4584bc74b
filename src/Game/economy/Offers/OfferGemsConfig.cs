using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The one-time crystals offer ("offer_gems_one_time", general reader), read only while the offer is switched on;
/// without data otherwise. A text that does not read as the offer's record leaves it without data, logged.
/// </summary>
public sealed class OfferGemsConfig : RawConfigTable
{
    public const string Key = "offer_gems_one_time";

    public OfferGemsConfig()
        : this(RemoteConfigWrapper.OfferGemsOneTimeActive)
    {
    }

    public OfferGemsConfig(bool enabled)
    {
        if (enabled)
        {
            Read(RemoteConfigWrapper.OfferGemsOneTime, nameof(OfferGemsConfig), Key, RawConfigShape.Any);
            Data = Typed();
        }
    }

    public OfferGemsConfig(string? json)
        : base(json, nameof(OfferGemsConfig), Key, RawConfigShape.Any)
    {
        Data = Typed();
    }

    /// <summary>The offer's record; null without data.</summary>
    public OfferGemsConfigData? Data { get; }

    /// <summary>The rows of a spend cohort in file order (empty without data).</summary>
    public List<OfferGemsBalanceParams> RowsOf(int cohort)
    {
        var rows = new List<OfferGemsBalanceParams>();
        foreach (OfferGemsBalanceParams row in Data?.BalanceParams ?? new List<OfferGemsBalanceParams>())
        {
            if (row.Cohort == cohort)
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>The first row of a store product, or null.</summary>
    public OfferGemsBalanceParams? RowOf(string productId) =>
        Data?.BalanceParams.Find(r => string.Equals(r.ProductId, productId, StringComparison.Ordinal));

    private OfferGemsConfigData? Typed()
    {
        if (RawData == null)
        {
            return null;
        }

        try
        {
            OfferGemsConfigData? data = RawData.ToObject<OfferGemsConfigData>();
            if (data == null)
            {
                ConfigJson.LogCannotParse(nameof(OfferGemsConfig), Key, "the text is not the offer's record");
                return null;
            }

            data.BalanceParams ??= new List<OfferGemsBalanceParams>();
            data.BalanceParams.RemoveAll(r => r == null);
            return data;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            ConfigJson.LogCannotParse(nameof(OfferGemsConfig), Key, e.Message);
            return null;
        }
    }
}

/// <summary>The one-time crystals offer's limits, cooldowns and rows.</summary>
public sealed class OfferGemsConfigData
{
    /// <summary>Offers per session.</summary>
    [JsonProperty("show_limit_session")]
    public int ShowLimitSession;

    /// <summary>Minutes from the session start before the first offer.</summary>
    [JsonProperty("start_cooldown_minutes")]
    public int StartCooldownMinutes;

    /// <summary>Minutes between two offers of a session.</summary>
    [JsonProperty("repeat_cooldown_minutes")]
    public int RepeatCooldownMinutes;

    /// <summary>Seconds before the popup's close button shows.</summary>
    [JsonProperty("close_icon_delay_seconds")]
    public int CloseIconDelaySeconds;

    [JsonProperty("level_required")]
    public int LevelRequired;

    /// <summary>Absence, in seconds, that starts a new session.</summary>
    [JsonProperty("new_session_delay_seconds")]
    public int NewSessionDelaySeconds;

    /// <summary>Closing the popup unbought asks for confirmation.</summary>
    [JsonProperty("close_popup")]
    public bool ClosePopup;

    [JsonProperty("balance_params")]
    public List<OfferGemsBalanceParams> BalanceParams = new();
}

using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs;

/// <summary>One row of the one-time gem offer: the spend cohort it is for, its store product and what it grants.</summary>
public sealed class OfferGemsBalanceParams
{
    [JsonProperty("cohort")]
    public int Cohort;

    [JsonProperty("id")]
    public string ProductId = string.Empty;

    [JsonProperty("gems_amount")]
    public int GemsAmount;

    /// <summary>The value figure shown, for example a percentage.</summary>
    [JsonProperty("value")]
    public int Value;
}

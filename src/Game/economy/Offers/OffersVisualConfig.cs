using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The offers' looks (asset "Configs/OffersVisualConfig"): per visual id the HUD picture, per reward type its title,
/// description and picture, per localisation id the offer's texts, and per offer id or id prefix the panel of its
/// popup and of its bank card. A missing key is a configuration error; the Try lookups answer false for it.
/// </summary>
public sealed class OffersVisualConfig
{
    // Tested in this order: an id beginning with one of them uses the prefix as its key.
    private static readonly string[] PopupPrefixes =
    [
        OffersIdConstants.CardPack, OffersIdConstants.StarterPack, OffersIdConstants.DailyPack, OffersIdConstants.HeroExp, OffersIdConstants.HeroLevel,
    ];

    [Serialized] private List<OfferVisualData?>? _visuals = null;
    [Serialized] private Dictionary<string, OfferRewardVisualData>? _rewardVisuals = null;
    [Serialized] private Dictionary<string, OfferLocalizationData>? _localizations = null;
    [Serialized] private Dictionary<string, string>? _popupNames = null;
    [Serialized] private Dictionary<string, string>? _subPanelNames = null;

    /// <summary>The popup-name map's keys (content checks).</summary>
    public IEnumerable<string> PopupKeys => _popupNames?.Keys ?? Enumerable.Empty<string>();

    /// <summary>The visual row of an id, or null.</summary>
    public OfferVisualData? GetVisual(string? visualId)
    {
        if (_visuals == null || visualId == null)
        {
            return null;
        }

        foreach (OfferVisualData? visual in _visuals)
        {
            if (visual != null && string.Equals(visual.Id, visualId, StringComparison.Ordinal))
            {
                return visual;
            }
        }

        return null;
    }

    /// <summary>The look of a reward type.</summary>
    /// <exception cref="KeyNotFoundException">The type has no entry.</exception>
    public OfferRewardVisualData GetRewardVisualData(OfferRewardType rewardType) => Lookup(_rewardVisuals, rewardType.ToString(), "reward visual");

    /// <summary>The texts of the offer's localisation id.</summary>
    /// <exception cref="KeyNotFoundException">The offer or its localisation id is unknown.</exception>
    public OfferLocalizationData GetOfferLocalization(string offerId)
    {
        OfferItemData offer = Client.Scripts.DataStorage.Data.Configs.OfferConfig?.TryGetDataById(offerId)
            ?? throw new KeyNotFoundException("OffersVisualConfig: no offer " + offerId);
        return Lookup(_localizations, offer.LocalizationId, "localisation");
    }

    /// <summary>The panel name of the offer's popup: its id prefix's entry, or its own id's.</summary>
    /// <exception cref="KeyNotFoundException">No entry.</exception>
    public string GetPanelNameByOfferId(string offerId) => Lookup(_popupNames, PopupKey(offerId), "popup name");

    /// <summary><see cref="GetPanelNameByOfferId"/> without the exception.</summary>
    public bool TryGetPanelNameByOfferId(string offerId, out string panelName)
    {
        panelName = string.Empty;
        return _popupNames != null && _popupNames.TryGetValue(PopupKey(offerId), out panelName!);
    }

    /// <summary>
    /// The name of the offer's bank card: the card, starter and daily packs by their prefix in the sub-panel map, the
    /// hero offers by their prefix in the popup-name map, any other id by itself in the sub-panel map.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No entry.</exception>
    public string GetSubPanelNameByOfferId(string offerId)
    {
        foreach (string prefix in new[] { OffersIdConstants.CardPack, OffersIdConstants.StarterPack, OffersIdConstants.DailyPack })
        {
            if (offerId.StartsWith(prefix, StringComparison.Ordinal))
            {
                return Lookup(_subPanelNames, prefix, "sub-panel name");
            }
        }

        foreach (string prefix in new[] { OffersIdConstants.HeroExp, OffersIdConstants.HeroLevel })
        {
            if (offerId.StartsWith(prefix, StringComparison.Ordinal))
            {
                return Lookup(_popupNames, prefix, "popup name");
            }
        }

        return Lookup(_subPanelNames, offerId, "sub-panel name");
    }

    private static string PopupKey(string offerId)
    {
        foreach (string prefix in PopupPrefixes)
        {
            if (offerId.StartsWith(prefix, StringComparison.Ordinal))
            {
                return prefix;
            }
        }

        return offerId;
    }

    private static T Lookup<T>(Dictionary<string, T>? map, string key, string what)
    {
        if (map != null && map.TryGetValue(key, out T? value))
        {
            return value;
        }

        throw new KeyNotFoundException("OffersVisualConfig: no " + what + " for " + key);
    }
}

/// <summary>The colour of an offer's popup background.</summary>
public enum BackgroundType
{
    Green = 0,
    Purple = 1,
}

/// <summary>One offer look: the HUD picture and its scale, the popup background and the sale text's format.</summary>
public sealed class OfferVisualData
{
    [Serialized] public string _id = string.Empty;
    [Serialized] public Sprite? _mainUiSprite;
    [Serialized] public float _mainSpriteScaleMultiplier = 1f;
    [Serialized] public BackgroundType _backgroundType;
    [Serialized] public string _saleFormat = string.Empty;

    public string Id => _id;

    public Sprite? MainUiSprite => _mainUiSprite;

    public float MainSpriteScaleMultiplier => _mainSpriteScaleMultiplier;

    public BackgroundType BackgroundType => _backgroundType;

    public string SaleFormat => _saleFormat;
}

/// <summary>How a reward type is shown in an offer.</summary>
public sealed class OfferRewardVisualData
{
    [Serialized] public string TitleLocalization = string.Empty;
    [Serialized] public string RewardDescriptionLocalization = string.Empty;
    [Serialized] public Sprite? RewardSprite;
    [Serialized] public bool ShowDescriptionInsteadOfAmount;
}

/// <summary>The localisation keys of an offer's texts.</summary>
public sealed class OfferLocalizationData
{
    [Serialized] public string Header = string.Empty;
    [Serialized] public string Description = string.Empty;
    [Serialized] public string DescriptionAdditional = string.Empty;
    [Serialized] public string Additional = string.Empty;
}

using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The offers' looks (asset "Configs/OffersVisualConfig"): per visual id, its HUD icon and the icon's scale.</summary>
public sealed class OffersVisualConfig
{
    [Serialized] private List<OfferVisualData?>? _visuals = null;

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
}

/// <summary>One offer look: the HUD icon and its scale.</summary>
public sealed class OfferVisualData
{
    [Serialized] public string _id = string.Empty;
    [Serialized] public Sprite? _mainUiSprite;
    [Serialized] public float _mainSpriteScaleMultiplier = 1f;

    public string Id => _id;
}

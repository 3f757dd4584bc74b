using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The card frames by rarity (asset "Configs/CardVisualConfig").</summary>
public sealed class CardVisualConfig
{
    [Serialized] private Dictionary<RarityType, CardVisualData?>? _cardsData = null;

    private readonly HashSet<RarityType> _reported = new();

    /// <summary>
    /// The frame of a rarity. A rarity without one takes the common frame and is logged once per rarity, so a card
    /// still shows; without a common frame too the answer is a plain empty frame.
    /// </summary>
    public CardVisualData GetVisual(RarityType rarity)
    {
        if (_cardsData != null && _cardsData.TryGetValue(rarity, out CardVisualData? visual) && visual != null)
        {
            return visual;
        }

        if (_reported.Add(rarity))
        {
            ErrorLog.Write("No visual set for Rarity Type: " + rarity + "; the common frame is used");
        }

        if (rarity != RarityType.Common && _cardsData != null && _cardsData.TryGetValue(RarityType.Common, out CardVisualData? common) && common != null)
        {
            return common;
        }

        return CardVisualData.Plain;
    }
}

/// <summary>How a card of one rarity looks: its template, the frame's colour and sprite.</summary>
public sealed class CardVisualData
{
    internal static readonly CardVisualData Plain = new();

    [Serialized] private Template? _cardTemplate = null;
    [Serialized] private Color _frameColor = Color.White;
    [Serialized] private Sprite? _frameSprite = null;

    public Template? CardTemplate => _cardTemplate;

    public Color FrameColor => _frameColor;

    public Sprite? FrameSprite => _frameSprite;
}

using System.Globalization;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The looks of the reward pieces: each piece's icon, name key and template per level, and the piece body.</summary>
public sealed class RewardPiecesVisualConfig
{
    [Serialized] private List<RewardPieceVisualData>? _piecesData = null;
    [Serialized] private Template? _baseTemplate = null;

    public IReadOnlyList<RewardPieceVisualData> PiecesData => _piecesData ?? (IReadOnlyList<RewardPieceVisualData>)Array.Empty<RewardPieceVisualData>();

    /// <summary>The piece's body.</summary>
    public Template? BaseTemplate => _baseTemplate;

    /// <summary>
    /// The entry of a piece: the first entry for an empty id (no log), the first with that id, or (logged) the first
    /// entry; null when there is none at all.
    /// </summary>
    public RewardPieceVisualData? GetVisualData(string pieceId)
    {
        List<RewardPieceVisualData>? pieces = _piecesData;
        if (pieces == null || pieces.Count == 0)
        {
            ErrorLog.Write("RewardPiecesVisualConfig.GetVisualData: Configs/RewardPiecesVisualConfig has no pieces");
            return null;
        }

        if (string.IsNullOrEmpty(pieceId))
        {
            return pieces[0];
        }

        foreach (RewardPieceVisualData piece in pieces)
        {
            if (piece != null && string.Equals(piece.Id, pieceId, StringComparison.Ordinal))
            {
                return piece;
            }
        }

        ErrorLog.Write("Unknown reward piece visual id " + pieceId);
        return pieces[0];
    }

    /// <summary>The piece's template at a level from 1; outside its levels it logs and takes the first template.</summary>
    public Template? GetVisual(string pieceId, int level)
    {
        RewardPieceVisualData? data = GetVisualData(pieceId);
        if (data == null)
        {
            return null;
        }

        IReadOnlyList<Template?> templates = data.TemplatesByLevel;
        if (level >= 1 && level <= templates.Count)
        {
            return templates[level - 1];
        }

        ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "Piece reward visual {0} has no level {1}", pieceId, level));
        return templates.Count > 0 ? templates[0] : null;
    }
}

/// <summary>The look of one reward piece.</summary>
public sealed class RewardPieceVisualData
{
    [Serialized] private string _id = string.Empty;
    [Serialized] private Sprite? _uiSprite = null;
    [Serialized] private string _localisationKey = string.Empty;
    [Serialized] private List<Template?>? _templatesByLevel = null;

    public string Id => _id;

    public Sprite? UiSprite => _uiSprite;

    public string LocalisationKey => _localisationKey;

    /// <summary>The piece's look at level 1, 2, ...</summary>
    public IReadOnlyList<Template?> TemplatesByLevel => _templatesByLevel ?? (IReadOnlyList<Template?>)Array.Empty<Template?>();
}

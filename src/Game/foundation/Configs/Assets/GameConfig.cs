/*
 * Gathers the templates and layout numbers that field code shares, and resolves dynamite templates
 * by id. Scalars and single templates are returned as stored, so an unassigned template reads as
 * null. The offset and mask lists turn null into an empty list, which lets callers loop without a
 * check. Dynamite lookup scans its entry list on each call and reports failure as null.
 */
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The field's shared templates and geometry: reward and box templates, the dynamite templates by bomb id, the
/// neighbour offsets and attack masks (authored as column offset, row offset), tile heights, health-bar and
/// generator-panel placement, and the camera's height by screen aspect.
/// </summary>
public sealed class GameConfig
{
    [Serialized] private Template? _bafferTemplate = null;
    [Serialized] private Template? _enemyHammerRewardTemplate = null;
    [Serialized] private Template? _enemyCrystalRewardTemplate = null;
    [Serialized] private Template? _enemyRewardTemplate = null;
    [Serialized] private Template? _chestTemplate = null;
    [Serialized] private Template? _portalBoxTemplate = null;
    [Serialized] private Template? _stagecoachBoxTemplate = null;
    [Serialized] private Template? _cardTemplate = null;
    [Serialized] private List<BombConfigEntry>? _bombTemplates = null;
    /// <summary>
    /// Defaults to the four side neighbours without diagonals: (0, 1) is the same column one row
    /// on, (-1, 0) the previous column in the same row. List order is what callers iterate in.
    /// </summary>
    [Serialized] private List<Vector2Int> _neighboursOffsets = new() { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };
    [Serialized] private List<Vector2Int>? _warriorGroundAttackMask = null;
    [Serialized] private List<Vector2Int>? _warriorTowerAttackMask = null;
    [Serialized] private float _towerHeight = 0f;
    [Serialized] private float _floorHeight = 0f;
    /// <summary>
    /// Minimum and maximum both default to 0.5, so the range is a single point until the asset
    /// widens it.
    /// </summary>
    [Serialized] private float _enemyHpBarPosMin = 0.5f;
    [Serialized] private float _enemyHpBarPosMax = 0.5f;
    [Serialized] private Color _nextInTextColor = new(0f, 0f, 0f, 0f);
    [Serialized] private float _generatorUiPosMin = 0.5f;
    [Serialized] private float _generatorUiPosMax = 0.5f;
    [Serialized] private Vector2 _cameraHeightRange = new(14f, 16f);
    /// <summary>
    /// Runs from the larger aspect to the smaller while the height range rises, so don't assume the
    /// first component is the minimum. Matched by component, 1.777777 goes with height 14 and
    /// 1.248869 with 16.
    /// </summary>
    [Serialized] private Vector2 _cameraAspectRationRange = new(1.777777f, 1.248869f);

    public Template? BafferTemplate => _bafferTemplate;

    /// <summary>
    /// Spelled differently from its field, which holds the hammer reward.
    /// </summary>
    public Template? EnemyHummerRewardTemplate => _enemyHammerRewardTemplate;

    public Template? EnemyCrystalRewardTemplate => _enemyCrystalRewardTemplate;

    /// <summary>The gold reward's template.</summary>
    public Template? EnemyRewardTemplate => _enemyRewardTemplate;

    public Template? ChestRewardTemplate => _chestTemplate;

    public Template? PortalBoxTemplate => _portalBoxTemplate;

    public Template? StagecoachBox => _stagecoachBoxTemplate;

    public Template? CardTemplate => _cardTemplate;

    public IReadOnlyList<Vector2Int> NeighboursOffsets => _neighboursOffsets ?? (IReadOnlyList<Vector2Int>)Array.Empty<Vector2Int>();

    /// <summary>
    /// An unset mask reads as empty, so callers can't tell a missing mask from one with no cells.
    /// </summary>
    public IReadOnlyList<Vector2Int> WarriorGroundAttackMask => _warriorGroundAttackMask ?? (IReadOnlyList<Vector2Int>)Array.Empty<Vector2Int>();

    public IReadOnlyList<Vector2Int> WarriorTowerAttackMask => _warriorTowerAttackMask ?? (IReadOnlyList<Vector2Int>)Array.Empty<Vector2Int>();

    public float TowerHeight => _towerHeight;

    public float FloorHeight => _floorHeight;

    public float EnemyHpBarPosMin => _enemyHpBarPosMin;

    public float EnemyHpBarPosMax => _enemyHpBarPosMax;

    public Color NextInColor => _nextInTextColor;

    public float GeneratorUiPosMin => _generatorUiPosMin;

    public float GeneratorUiPosMax => _generatorUiPosMax;

    public Vector2 CameraHeightRange => _cameraHeightRange;

    public Vector2 CameraAspectRationRange => _cameraAspectRationRange;

    /// <summary>The template of the first entry with that bomb id (ordinal), or null.</summary>
    public Template? GetBombTemplate(string bombId)
    {
        if (_bombTemplates == null)
        {
            return null;
        }

        // List order decides between duplicates: the first match wins and later ones are
        // unreachable.
        foreach (BombConfigEntry entry in _bombTemplates)
        {
            // Skips null entries; the comparison is case-sensitive, so "Bomb" does not find
            // "bomb".
            if (entry != null && string.Equals(entry.Id, bombId, StringComparison.Ordinal))
            {
                // May itself be null when the entry has no template. The search still ends here,
                // so null means either no entry or an entry without a template.
                return entry.Template;
            }
        }

        return null;
    }
}

/// <summary>The dynamite template of one bomb id.</summary>
public sealed class BombConfigEntry
{
    public string Id = string.Empty;
    public Template? Template;
}

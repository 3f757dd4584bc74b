using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The warrior's body template and its grades, one per warrior level from 1 upward: the content template put into
/// the body and the icon of ad popups. Levels at or beyond the number of grades take the last grade.
/// </summary>
public sealed class WarriorsConfig
{
    [Serialized] private Template? _baseTemplate = null;
    [Serialized] private List<WarriorGradeData>? _grades = null;

    public Template? BaseTemplate => _baseTemplate;

    public IReadOnlyList<WarriorGradeData> Grades => _grades ?? (IReadOnlyList<WarriorGradeData>)Array.Empty<WarriorGradeData>();

    /// <summary>
    /// The grade of a warrior level: level 0 or below logs and uses level 1; a level at or past the number of grades
    /// takes the last grade; otherwise the first grade of that level. Null (logged) when no grade answers.
    /// </summary>
    public WarriorGradeData? GetWarriorGradeData(int level)
    {
        if (level <= 0)
        {
            ErrorLog.Write("GetWarriorGradeData: level=" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "!");
            level = 1;
        }

        List<WarriorGradeData>? grades = _grades;
        if (grades == null || grades.Count == 0)
        {
            ErrorLog.Write("GetWarriorGradeData: Configs/WarriorsConfig has no grades");
            return null;
        }

        if (level >= grades.Count)
        {
            return grades[^1];
        }

        foreach (WarriorGradeData grade in grades)
        {
            if (grade != null && grade.Level == level)
            {
                return grade;
            }
        }

        ErrorLog.Write("GetWarriorGradeData: Configs/WarriorsConfig has no grade of level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    public Template? GetContentGradeTemplate(int level) => GetWarriorGradeData(level)?.ContentTemplate;

    public Sprite? GetAdsPopupSprite(int level) => GetWarriorGradeData(level)?.AdsPopupSprite;
}

/// <summary>One warrior grade: its level, the content template of its look and the icon of ad popups.</summary>
public sealed class WarriorGradeData
{
    [Serialized] private int _level = 0;
    [Serialized] private Template? _contentTemplate = null;
    [Serialized] private Sprite? _sprite = null;

    public WarriorGradeData()
    {
    }

    public WarriorGradeData(int level, Template? contentTemplate = null, Sprite? sprite = null)
    {
        _level = level;
        _contentTemplate = contentTemplate;
        _sprite = sprite;
    }

    public int Level => _level;

    public Template? ContentTemplate => _contentTemplate;

    public Sprite? AdsPopupSprite => _sprite;
}

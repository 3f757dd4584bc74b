using System.Globalization;
using System.Text;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The page "Race event": one line per kind of counted progress, with its count on each kept day, today first.</summary>
public static class RaceEventSubmenu
{
    public const string Title = "Race event";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        RaceEventCohortHistoryService history = Service.Require<RaceEventCohortHistoryService>(nameof(RaceEventSubmenu));
        foreach (RaceEventCohortHistoryEventType kind in Enum.GetValues<RaceEventCohortHistoryEventType>())
        {
            DDMLabel.Create(context, Line(history, kind));
        }
    }

    /// <summary>"Kind: " and every kept day's count followed by ", " (the last one too); nothing after ": " without days.</summary>
    public static string Line(RaceEventCohortHistoryService history, RaceEventCohortHistoryEventType kind)
    {
        ArgumentNullException.ThrowIfNull(history);
        var line = new StringBuilder(kind.ToString()).Append(": ");
        for (int day = 0; day < history.GetDaysCount(); day++)
        {
            line.Append(history.GetDayEventCountByType(kind, day).ToString(CultureInfo.InvariantCulture)).Append(", ");
        }

        return line.ToString();
    }
}

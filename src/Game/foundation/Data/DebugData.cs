using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The debug switches. The debug menu that edits them is not reachable in the live game, so each keeps its default
/// unless a stored value says otherwise; live code still reads them. None of them travels with the cloud copy.
/// </summary>
public sealed class DebugData
{
    public readonly Observable<bool> DebugMenuShown = new(false);
    public readonly PlayerPrefsBool ShowMenuButton = new("DebugData.ShowMenuButton", true);
    public readonly PlayerPrefsInt MenuButtonX = new("DebugData.MenuButtonX", 120);
    public readonly PlayerPrefsInt MenuButtonY = new("DebugData.MenuButtonY", 1650);

    /// <summary>The mask of enabled log types, read once when the process-wide services are created.</summary>
    public readonly PlayerPrefsInt DebugLogType = new("DebugData.DebugLogType", (int)Tools.Services.DebugLogType.CloudSave);

    /// <summary>While true the tutorials do not run and tutorial prerequisites count as met.</summary>
    public readonly PlayerPrefsBool DisableTutorial = new("DebugData.DisableTutorial", false);

    /// <summary>While true a rewarded-ad request shows no ad and reports success at once.</summary>
    public readonly PlayerPrefsBool NoRewards = new("DebugData.NoRewards", false);

    /// <summary>While true the battle save is not written.</summary>
    public bool DisableSave;
    public readonly PlayerPrefsBool AutoCollect = new("DebugData.AutoCollect", false);
    public readonly PlayerPrefsBool IncomeUI = new("DebugData.IncomeUI", false);
    public readonly PlayerPrefsBool KillImmidiately = new("DebugData.KillImmidiately", false);
    public bool DisableUi = true;

    /// <summary>While true the health panels set their visibility from the hide and shield state.</summary>
    public bool DisableWarriorUi = true;
    public bool EnableDebugUi;
    public bool SkipUpdateSystems;

    /// <summary>While true the purchase cohort is <see cref="ForceCohort"/> instead of the computed one.</summary>
    public bool IsForceCohort;
    public int ForceCohort;

    /// <summary>When set, the portal's bonus reward uses this HUD-bonus reward id.</summary>
    public string? PortalHudBonusId;

    /// <summary>While true the super-box perk of a free portal warrior reward applies every time.</summary>
    public bool IsPortalSuperBox;

    /// <summary>While true an unlocked exploding-skeleton card always triggers.</summary>
    public readonly PlayerPrefsBool IsAlwaysExplodingSkeletons = new("DebugData.IsAlwaysExplodingSkeletons", false);

    /// <summary>When set, the level's generator is the generator with this id; cleared at every level start.</summary>
    public string? DebugGeneratorId;

    /// <summary>The trace mask as the debug log takes it.</summary>
    public Tools.Services.DebugLogType LogMask => (Tools.Services.DebugLogType)DebugLogType.Value;

    /// <summary>Clears the per-level switch; called at every level start together with the battle's renewal.</summary>
    public void StartNewBattle() => DebugGeneratorId = null;
}

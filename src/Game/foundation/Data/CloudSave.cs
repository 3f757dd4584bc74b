using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>Why a platform sign-in for the cloud copy was started.</summary>
public enum CloudAuthReason
{
    Silent = 0,
    SettingsButton = 1,
    Popup = 2,
}

/// <summary>What triggered a sign-in for the cloud copy.</summary>
public enum CloudAuthTrigger
{
    None = 0,
    Level = 1,
    Iap = 2,
    Options = 3,
}

/// <summary>
/// The cloud copy's flags: its run-time state and its stored sign-in values. The sign-in state stays on the device;
/// only the login reward flag travels with the cloud copy.
/// </summary>
public sealed class CloudSave
{
    public bool DisableService;
    public bool ConnectionAttemptDone;
    public bool NeedSave;
    public bool LoadedCloudSaveProcessedSuccessfully;
    public CloudAuthReason AuthReason;
    public CloudAuthTrigger AuthTrigger;
    public string? AuthTriggerValue;

    /// <summary>A downloaded copy (its JSON text) offered for the restore choice and not yet answered: kept past a level end.</summary>
    public string? PendingRestoreCopy;

    /// <summary>A downloaded text that was no readable copy: the next upload keeps it as the backup.</summary>
    public string? UnreadCloudText;

    [PlayerPrefsNoCollect]
    public readonly PlayerPrefsBool AuthLevelReached = new("CloudSave.AuthLevelReached", false);

    [PlayerPrefsNoCollect]
    public readonly PlayerPrefsBool LoggedInManually = new("CloudSave.LoggedInManually", false);

    [PlayerPrefsNoCollect]
    public readonly PlayerPrefsBool IsAutoAuthenticate = new("CloudSave.IsAutoAuthenticate", false);

    public readonly PlayerPrefsBool ShouldGiveLoginReward = new("CloudSave.ShouldGiveLoginReward", false);
}

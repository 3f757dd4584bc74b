using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>The player's score; carried by the cloud copy, read by nothing else.</summary>
public sealed class Player
{
    public readonly PlayerPrefsInt Score = new("Player.Score", 0);
}

/// <summary>
/// The player's options. Each "Inited" flag records that its option has received its first value (the remote
/// default, at the first level start); after that only the player changes the option.
/// </summary>
public sealed class Settings
{
    /// <summary>The no-ads state granted by a completed no-ads purchase.</summary>
    public readonly PlayerPrefsBool IsPremium = new("Settings.IsPremium", false);
    public readonly PlayerPrefsBool MusicEnabled = new("Settings.MusicEnabled", true);
    public readonly PlayerPrefsBool IsMusicInited = new("Settings.IsMusicInited", false);
    public readonly PlayerPrefsBool SoundEnabled = new("Settings.SoundEnabled", true);
    public readonly PlayerPrefsBool IsSoundInited = new("Settings.IsSoundInited", false);
    public readonly PlayerPrefsBool VibrationEnabled = new("Settings.VibrationEnabled", true);
    public readonly PlayerPrefsBool IsVibrationInited = new("Settings.IsVibrationInited", false);

    /// <summary>Target frame rate 60 when true, 30 when false.</summary>
    public readonly PlayerPrefsBool FPS60Enabled = new("Settings.FPS60Enabled", true);
    public readonly PlayerPrefsBool IsFPS60Inited = new("Settings.IsFPS60Inited", false);
    public readonly PlayerPrefsBool FpsCounterEnabled = new("Settings.FpsCounterEnabled", false);
    public readonly PlayerPrefsBool TemperatureSensorEnabled = new("Settings.TemperatureSensorEnabled", false);
}

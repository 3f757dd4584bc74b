namespace Client.Scripts.Tools.Services;

/// <summary>Topics of the development trace output; a trace passes when its topic shares a bit with the mask.</summary>
[Flags]
public enum DebugLogType
{
    None = 0,
    TimeOnline = 1,
    TimeOffline = 2,
    TimeSkip = 4,
    Analytics = 8,
    Drag = 16,
    CloudSave = 32,
    Chests = 64,
    Bot = 128,
    Portal = 256,
    Animation = 512,
    Buildings = 1024,
    OccupiedMap = 2048,
    Damage = 4096,
    Offer = 8192,
    ApplicationFlow = 16384,
    HudBonus = 32768,
    FieldTiles = 65536,
    Profiling = 131072,
    Heroes = 262144,
    Purchasing = 524288,
    Camera = 1048576,
    Attack = 2097152,
    Tutorial = 4194304,
    MergeLayer = 8388608,
    TimeAll = TimeOnline | TimeOffline | TimeSkip,
    TimeAllExceptOnline = TimeOffline | TimeSkip,
    All = -1,
}

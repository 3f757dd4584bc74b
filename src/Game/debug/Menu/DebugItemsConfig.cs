namespace Client.Scripts.Korvath.Configs;

/// <summary>stand-in; filled below</summary>
public sealed class DebugItemsConfig
{
}

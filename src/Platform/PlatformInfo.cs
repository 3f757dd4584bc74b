namespace Halvorn.Platform;

/// <summary>Facts about the platform layer build.</summary>
public static class PlatformInfo
{
    public const string Name = "Halvorn Platform";
}

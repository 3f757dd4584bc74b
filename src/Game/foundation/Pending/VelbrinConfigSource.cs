namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The record the publisher SDK hands out as its game configuration, until the SDK facade exists: the SDK start-up
/// stores the record here once its remote-configuration stage has passed. Until then it is a record with the
/// constructor's defaults, so a setting read early yields its built-in default and never fails.
/// </summary>
/// <remarks>
/// <see cref="RemoteConfigWrapper.RemoteConfig"/> is the only reader. When the facade lands, that property reads
/// <c>Velbrin.gameConfig</c> instead and this file goes.
/// </remarks>
public static class VelbrinConfigSource
{
    private static VelbrinGameConfig _current = new();

    /// <summary>The SDK's current record; setting null puts a record with the defaults back.</summary>
    public static VelbrinGameConfig Current
    {
        get => _current;
        set => _current = value ?? new VelbrinGameConfig();
    }
}

namespace Client.Scripts.Korvath.Configs;

/// <summary>The mixer and sound effects of the field (asset "Audio/AudioConfig"); its records come with the audio work.</summary>
public sealed class AudioConfig
{
}

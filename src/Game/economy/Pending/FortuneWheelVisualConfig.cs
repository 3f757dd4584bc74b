namespace Client.Scripts.Korvath.Configs;

/// <summary>The fortune wheel's slot icons (asset "Configs/FortuneWheelVisualConfig"); its records come with the wheel work.</summary>
public sealed class FortuneWheelVisualConfig
{
}

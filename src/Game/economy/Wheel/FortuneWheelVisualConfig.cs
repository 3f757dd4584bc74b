using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The fortune wheel's slot icons (asset "Configs/FortuneWheelVisualConfig"), one per slot type.</summary>
public sealed class FortuneWheelVisualConfig
{
    [Serialized] private List<FortuneWheelSlotIcon>? _icons = null;

    public IReadOnlyList<FortuneWheelSlotIcon> Icons => _icons ?? (IReadOnlyList<FortuneWheelSlotIcon>)Array.Empty<FortuneWheelSlotIcon>();

    /// <summary>The icon of the first entry of that type, or null.</summary>
    public Sprite? GetIcon(FortuneWheelSlotType type)
    {
        foreach (FortuneWheelSlotIcon icon in Icons)
        {
            if (icon != null && icon.Type == type)
            {
                return icon.Icon;
            }
        }

        return null;
    }
}

/// <summary>The icon of one slot type.</summary>
public sealed class FortuneWheelSlotIcon
{
    public FortuneWheelSlotType Type;
    public Sprite? Icon;
}

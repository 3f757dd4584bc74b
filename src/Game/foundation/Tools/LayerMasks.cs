namespace Client.Scripts.Tools;

/// <summary>The layer numbers the game uses.</summary>
public static class Layer
{
    public const int Default = 0;
    public const int Level = 3;

    /// <summary>The boxes over what field objects draw, where a carried object lands on them (see <see cref="LayerMasks.Field"/>).</summary>
    public const int DropArea = 4;

    public const int Ui = 5;
}

/// <summary>The bit masks of <see cref="Layer"/>: the field's colliders are on <see cref="Level"/>.</summary>
public static class LayerMasks
{
    public const int Default = 1 << Layer.Default;
    public const int Level = 1 << Layer.Level;
    public const int DropArea = 1 << Layer.DropArea;
    public const int Ui = 1 << Layer.Ui;

    /// <summary>What a moving finger points at on the field: the tiles' surface and the objects standing on it.</summary>
    public const int Field = Level | DropArea;
}

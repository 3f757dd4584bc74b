namespace Halvorn.Engine;

/// <summary>Something with an opacity that tweens and animation tracks can drive (canvas groups, labels ...).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something with a fill amount in [0, 1] that tweens and animation tracks can drive (filled images).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}

/// <summary>Something with a colour that tweens can drive (graphics).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

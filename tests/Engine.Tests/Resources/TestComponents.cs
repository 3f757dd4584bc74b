using System.Numerics;
namespace Halvorn.Engine.Tests.Resources;

public enum Mood
{
    Calm,
    Angry,
    Sleepy,
}

/// <summary>A record of a list field: a bind name and an object that may be absent.</summary>
public sealed class Link
{
    public string Name = "";
    public SceneObject? Object;
}

public struct Range
{
    public float Min;
    public float Max;
}

/// <summary>A behaviour with a field of every kind templates set, recording its steps.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Steps = new();

    public int Count;
    public float Speed;
    public string? Label;
    public bool Flag;
    public Mood Mood;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Words = new() { "default" };
    public Range Limits;
    public SceneObject? Target;
    public Transform? TargetTransform;
    public Probe? Partner;
    public Gauge? Gauge;
    public Sprite? Icon;
    public Template? Spawn;
    public TextAsset? Notes;

    [Serialized]
    private List<Link> _links = new();

    public List<Link> Links => _links;

    /// <summary>Set through the public setter.</summary>
    public string Title { get; set; } = "";

    /// <summary>What this probe saw of its references when it woke.</summary>
    public string SeenOnAwake = "";

    protected override void Awake()
    {
        Steps.Add("awake " + SceneObject.Name);
        SeenOnAwake = (Target?.Name ?? "-") + "|" + (Partner?.Name ?? "-") + "|" + (Gauge?.Name ?? "-");
    }

    protected override void OnEnable() => Steps.Add("enable " + SceneObject.Name);
}

public sealed class Gauge : Behaviour
{
    public float Value;
}

/// <summary>A stand-in for the interface layer's rect transform.</summary>
public sealed class TestRect : Transform, IRectTransformData
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }
}

internal static class TestComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Probe>();
        ComponentRegistry.Register<Gauge>();
    }
}

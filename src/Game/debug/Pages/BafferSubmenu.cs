using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The page "Baffer": every baffer on the field boosts the square of eight cells around it, or only the cross of four.</summary>
public static class BafferSubmenu
{
    public const string Title = "Baffer";

    /// <summary>The four orthogonal neighbours.</summary>
    private static readonly Vector2Int[] _crossPreset = [new(0, 1), new(1, 0), new(-1, 0), new(0, -1)];

    /// <summary>The cross, then the four diagonal neighbours.</summary>
    private static readonly Vector2Int[] _squarePreset = [.. _crossPreset, new(1, -1), new(1, 1), new(-1, -1), new(-1, 1)];

    public static IReadOnlyList<Vector2Int> CrossPreset => _crossPreset;

    public static IReadOnlyList<Vector2Int> SquarePreset => _squarePreset;

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        DDMButton.Create(context, "Set Square Preset", SetSquarePreset);
        DDMButton.Create(context, "Set Cross Preset", SetCrossPreset);
    }

    public static void SetSquarePreset() => RequestMask(_squarePreset);

    public static void SetCrossPreset() => RequestMask(_crossPreset);

    // Each request gets its own copy: the cheat hands the array to the baffers, which must not share the preset.
    private static void RequestMask(Vector2Int[] preset)
    {
        if (DebugRequests.New(Data.Battle.Pools.BafferCheatPool) is int request)
        {
            Data.Battle.Pools.BafferCheatPool.Get(request).BaffMask = (Vector2Int[])preset.Clone();
        }
    }
}

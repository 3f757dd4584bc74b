using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>What level records reach outside the level's own objects: the scene's main light, and animators.</summary>
public static class LevelScene
{
    /// <summary>Finds the scene's main light (by default the first enabled light of the running engine).</summary>
    public static Func<Light?> MainLight { get; set; } = FirstLight;

    /// <summary>The animator on an object itself, or null.</summary>
    public static Animator? FindAnimator(SceneObject obj) => obj.GetComponent<Animator>();

    private static Light? FirstLight()
    {
        Runtime? runtime = Runtime.Current;
        return runtime != null && runtime.Lights.Count > 0 ? runtime.Lights[0] : null;
    }
}

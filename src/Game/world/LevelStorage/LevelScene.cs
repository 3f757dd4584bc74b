using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>What level records reach outside the level's own objects: the scene's main light, and animators.</summary>
public static class LevelScene
{
    /// <summary>The scene's main light: the first enabled light of the running engine, or null.</summary>
    public static Light? MainLight()
    {
        Runtime? runtime = Runtime.Current;
        return runtime != null && runtime.Lights.Count > 0 ? runtime.Lights[0] : null;
    }

    /// <summary>The animator on an object itself, or null.</summary>
    public static Animator? FindAnimator(SceneObject obj) => obj.GetComponent<Animator>();
}

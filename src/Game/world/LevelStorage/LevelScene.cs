using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>What level records reach outside the level's own objects: the scene's main light, and animators.</summary>
public static class LevelScene
{
    /// <summary>Finds the scene's main light (by default the first enabled light of the running engine).</summary>
    public static Func<Light?> MainLight { get; set; } = FirstLight;

    /// <summary>The animator on an object itself, or null (animators are found by their registered type name).</summary>
    public static Behaviour? FindAnimator(SceneObject obj)
    {
        if (!ComponentRegistry.TryGet("Animator", out ComponentType animator))
        {
            return null;
        }

        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Behaviour b && animator.Type.IsInstanceOfType(b))
            {
                return b;
            }
        }

        return null;
    }

    private static Light? FirstLight()
    {
        Runtime? runtime = Runtime.Current;
        return runtime != null && runtime.Lights.Count > 0 ? runtime.Lights[0] : null;
    }
}

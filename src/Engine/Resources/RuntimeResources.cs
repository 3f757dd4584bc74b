namespace Halvorn.Engine;

public sealed partial class Runtime
{
    /// <summary>Scene names without a code builder are looked up as <c>content/Scenes/&lt;name&gt;.scene.json</c>.</summary>
    partial void InstallResources()
    {
        Scenes.FileSceneResolver = Resources.ResolveSceneFile;
    }
}

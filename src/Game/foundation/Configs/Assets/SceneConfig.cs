using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The rotation of the level's cameras, as Euler degrees.</summary>
public sealed class SceneConfig
{
    [Serialized] private Vector3 _cameraRotation = Vector3.Zero;

    public Vector3 CameraRotation => _cameraRotation;
}

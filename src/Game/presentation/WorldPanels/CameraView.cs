using Halvorn.Engine;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Everything a camera's mapping between the world, its viewport and the screen is worked out from: its world place,
/// its projection and the screen's size. Two equal views map every point alike, so what the world panels work out from
/// the camera holds while its view stays equal, which it does in every frame the camera stands still.
/// </summary>
internal readonly struct CameraView
{
    private readonly Camera? _camera;
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly bool _orthographic;
    private readonly float _fieldOfView;
    private readonly float _orthographicSize;
    private readonly float _near;
    private readonly Rect _viewport;
    private readonly int _screenWidth;
    private readonly int _screenHeight;

    private CameraView(Camera camera)
    {
        _camera = camera;
        _position = camera.Transform.Position;
        _rotation = camera.Transform.Rotation;
        _orthographic = camera.Orthographic;
        _fieldOfView = camera.FieldOfView;
        _orthographicSize = camera.OrthographicSize;
        _near = camera.Near;
        _viewport = camera.Viewport;
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
    }

    /// <summary>The camera's view now.</summary>
    public static CameraView Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new CameraView(camera);
    }

    /// <summary>The same camera with the same place, projection and screen; never for the empty view.</summary>
    public bool Same(in CameraView other) =>
        _camera != null && ReferenceEquals(_camera, other._camera) && _position == other._position && _rotation == other._rotation
        && _orthographic == other._orthographic && _fieldOfView == other._fieldOfView && _orthographicSize == other._orthographicSize
        && _near == other._near && _viewport == other._viewport && _screenWidth == other._screenWidth && _screenHeight == other._screenHeight;
}

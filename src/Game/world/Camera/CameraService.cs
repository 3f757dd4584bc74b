using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Frames the battle's cameras for the level and the screen, keeps the depth range in which the camera container may
/// move (its world z), places it at battle start, centres it on a row when asked, and hands out the tokens that switch
/// the player's camera drag off. Reached as <c>Service.CameraService</c>.
/// </summary>
/// <remarks>
/// The field camera (<see cref="EmptyBattle.MainCamera"/>) sits under the container (<see cref="EmptyBattle.CameraContainer"/>),
/// which carries the tilt and the height and is moved along the rows only. Every depth here comes from the ground
/// distance of a view ray (<see cref="GetGroundOffset"/>): the container z at which the ray through a viewport point
/// meets the ground at world z = r is r + G(point). The range is kept for all instances, so a new level's service
/// starts from the last one's range until it frames its own.
/// </remarks>
public sealed class CameraService : IService
{
    private const float _cameraMinRowOffset = -2f;
    private const float _cameraMaxRowOffset = 10f;

    private static float _cameraMinPosition;
    private static float _cameraMaxPosition;

    private readonly Action _checkScreenSize;
    private readonly Action<float> _setContainerZ;
    private readonly List<Camera> _cameras = new();
    private Vector2Int _prevScreenSize;
    private float _viewBottom;
    private float _viewTop = 1f;
    private (int? TentRow, float SavedZ) _start;
    private float? _placedZ;
    private EcsWorld? _tokenWorld;
    private EcsFilter? _tokens;
    private bool _listening;

    public CameraService()
    {
        _checkScreenSize = CheckScreenSize;
        _setContainerZ = SetContainerZ;
    }

    /// <summary>The least container z of the range.</summary>
    public static float MinPosition => _cameraMinPosition;

    /// <summary>The greatest container z of the range.</summary>
    public static float MaxPosition => _cameraMaxPosition;

    /// <summary>Screen width and height when the cameras were last framed; (0, 0) before.</summary>
    public Vector2Int PrevScreenSize => _prevScreenSize;

    /// <summary>
    /// The band of the screen the field is seen in, as shares of the screen height from the bottom: the whole screen
    /// until the interface says which part its bars leave (<see cref="SetFieldView"/>).
    /// </summary>
    public (float Bottom, float Top) FieldView => (_viewBottom, _viewTop);

    private Vector2 BottomCentre => new(0.5f, _viewBottom);

    private Vector2 ViewCentre => new(0.5f, (_viewBottom + _viewTop) * 0.5f);

    private Vector2 TopCentre => new(0.5f, _viewTop);

    public void Init()
    {
    }

    /// <summary>Stops watching the screen size.</summary>
    public void DeInit()
    {
        GlobalService.Timer.Update.RemoveListener(_checkScreenSize);
        _listening = false;
    }

    /// <summary>
    /// The init sequence's camera step: turns the container to the scene configuration's camera rotation, frames the
    /// cameras for this screen and level, and from now on frames them again whenever the screen size changes.
    /// </summary>
    public void SetupCamerasForLevel()
    {
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (container == null || Data.Battle.Empty.MainCamera == null)
        {
            ErrorLog.Write("CameraService.SetupCamerasForLevel: the game scene links no field camera; the cameras are not framed");
            return;
        }

        SceneConfig? scene = Data.Configs.SceneConfig;
        if (scene != null)
        {
            container.EulerAngles = scene.CameraRotation;
        }
        else
        {
            ErrorLog.Write("CameraService.SetupCamerasForLevel: Configs/SceneConfig is not loaded; the camera keeps the scene's rotation");
        }

        SetupCamerasImpl();
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_checkScreenSize);
        }
    }

    /// <summary>Puts the container over the middle of a field of <paramref name="columns"/> columns (x only).</summary>
    public void CenterOnColumns(int columns)
    {
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (container == null || columns <= 0)
        {
            return;
        }

        Vector3 p = container.Position;
        container.Position = new Vector3(columns * 0.5f, p.Y, p.Z);
    }

    /// <summary>Every frame: frames the cameras again when the screen's width or height changed since the last framing.</summary>
    public void CheckScreenSize()
    {
        if (Screen.Width != _prevScreenSize.X || Screen.Height != _prevScreenSize.Y)
        {
            SetupCamerasImpl();
        }
    }

    /// <summary>
    /// Takes the band of the screen between the interface's bars, in pixels from the bottom, as the part the field is
    /// seen in: the depth range then lets the band's edges (not the screen's, which the bars cover) reach two rows
    /// before the first row and ten beyond the last gate, so the tent, a boss and the last gate can each be brought
    /// into clear view. A camera still where the battle's start put it is put there again for the band (a fresh start
    /// then shows the tent above the bottom bar); one the player moved only keeps within the range.
    /// </summary>
    public void SetFieldView(float bottomPixels, float topPixels)
    {
        float height = Math.Max(1, Screen.Height);
        float bottom = Math.Clamp(bottomPixels / height, 0f, 1f);
        float top = Math.Clamp(topPixels / height, 0f, 1f);
        if (!(top - bottom > 0.1f) || (MathF.Abs(bottom - _viewBottom) < 0.001f && MathF.Abs(top - _viewTop) < 0.001f))
        {
            return;
        }

        Transform? container = Data.Battle.Empty.CameraContainer;
        bool atStart = _placedZ is float placed && container != null && MathF.Abs(container.Position.Z - placed) < 0.001f;
        _viewBottom = bottom;
        _viewTop = top;
        SetupCamerasImpl();
        Camera? camera = Data.Battle.Empty.MainCamera;
        if (atStart && camera != null && container != null)
        {
            Place(camera, container);
        }
    }

    /// <summary>Height by screen aspect, field of view by the level's camera width, the depth range, and the depth clamped into it.</summary>
    internal void SetupCamerasImpl()
    {
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (container == null || Data.Battle.Empty.MainCamera == null)
        {
            return;
        }

        SetupCameraHeight(container);
        SetupCameraFov(container);
        SetupCameraLimits();
        Vector3 p = container.Position;
        container.Position = new Vector3(p.X, p.Y, ClampPositionZ(p.Z));
        _prevScreenSize = new Vector2Int(Screen.Width, Screen.Height);
    }

    /// <summary>
    /// The depth range: the bottom edge of the field's view may go back to two rows before row 0, its top edge forward
    /// to 10 rows (plus the level's extra camera rows) beyond the farthest gate, but not so far that the bottom edge
    /// passes two rows before that gate. Kept until the next call.
    /// </summary>
    public void SetupCameraLimits()
    {
        Camera? camera = Data.Battle.Empty.MainCamera;
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (camera == null || container == null)
        {
            return;
        }

        Battle battle = Data.Battle;
        float bottom = GetGroundOffset(camera, container, BottomCentre, Vector3.UnitZ);
        _cameraMinPosition = bottom + _cameraMinRowOffset;
        _cameraMaxPosition = battle.CameraMaxGatesRow + _cameraMaxRowOffset + battle.CameraHeightTilesOffset
            + GetGroundOffset(camera, container, TopCentre, -Vector3.UnitZ);

        // A view that sees few rows (a landscape window) would take the last gate past its bottom edge before its top
        // edge got ten rows beyond it: the bottom edge stops two rows before the last gate, as it does before row 0.
        _cameraMaxPosition = MathF.Min(_cameraMaxPosition, battle.CameraMaxGatesRow + _cameraMinRowOffset + bottom);
    }

    /// <summary>
    /// The battle's first camera depth, clamped: where a restored battle was left (the first entity of
    /// <paramref name="gameLoadedEntities"/>), otherwise with the bottom edge of the field's view two rows before
    /// <paramref name="tentRow"/>. The container keeps its x and its height.
    /// </summary>
    public void SetupCameraInitialPos(EcsFilter gameLoadedEntities, int tentRow)
    {
        ArgumentNullException.ThrowIfNull(gameLoadedEntities);
        Camera? camera = Data.Battle.Empty.MainCamera;
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (camera == null || container == null)
        {
            return;
        }

        if (gameLoadedEntities.Count > 0)
        {
            EcsPool<GameLoadedComponent> loaded = gameLoadedEntities.GetWorld().GetPool<GameLoadedComponent>();
            _start = (null, loaded.Get(gameLoadedEntities.First()).CameraPosition);
        }
        else
        {
            _start = (tentRow, 0f);
        }

        Place(camera, container);
    }

    /// <summary>
    /// Puts the camera where the battle starts: a restored battle where it was left (clamped; crossed limits, a field
    /// shorter than the view, leave one depth, the greatest, which a fresh start gets, while the saved greatest lies
    /// below the least, where the clamp would move the camera to the least), a fresh one with the bottom edge of the
    /// field's view two rows before the tent's row. The depth is kept to tell whether the camera moved since.
    /// </summary>
    private void Place(Camera camera, Transform container)
    {
        float z = _start.TentRow is int tentRow
            ? ClampPositionZ(tentRow + _cameraMinRowOffset + GetGroundOffset(camera, container, BottomCentre, Vector3.UnitZ))
            : _cameraMinPosition > _cameraMaxPosition ? _cameraMaxPosition : ClampPositionZ(_start.SavedZ);
        Vector3 p = container.Position;
        container.Position = new Vector3(p.X, p.Y, z);
        _placedZ = z;
    }

    /// <summary>
    /// <paramref name="positionZ"/> held in the range: below the least z gives the least, else above the greatest gives
    /// the greatest (so with crossed limits every value at or above the least gives the greatest).
    /// </summary>
    public float ClampPositionZ(float positionZ)
    {
        if (positionZ < _cameraMinPosition)
        {
            return _cameraMinPosition;
        }

        return positionZ > _cameraMaxPosition ? _cameraMaxPosition : positionZ;
    }

    /// <summary>True when the range is not empty: the field is longer than the view, so the camera may move.</summary>
    public bool CheckLimits() => _cameraMinPosition < _cameraMaxPosition;

    /// <summary>The container z, clamped, at which the centre of the view looks at the row of <paramref name="fieldPos"/> (its pivot line).</summary>
    public float GetCameraPositionToCenterOnPos(Vector2Int fieldPos)
    {
        Camera? camera = Data.Battle.Empty.MainCamera;
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (camera == null || container == null)
        {
            return 0f;
        }

        return ClampPositionZ(GetGroundOffset(camera, container, ViewCentre, Vector3.UnitZ) + fieldPos.X);
    }

    /// <summary>
    /// Glides the camera over <paramref name="duration"/> seconds until the view is centred on the row of
    /// <paramref name="tilePosition"/>, with the player's drag off meanwhile, then calls <paramref name="eventFinished"/>.
    /// A camera already there calls back at once and takes no token.
    /// </summary>
    public void DragCameraToPosition(Vector2Int tilePosition, float duration, Action? eventFinished)
    {
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (container == null || Data.Battle.Empty.MainCamera == null)
        {
            eventFinished?.Invoke();
            return;
        }

        float from = container.Position.Z;
        float to = GetCameraPositionToCenterOnPos(tilePosition);
        if (Mathf.Approximately(from, to))
        {
            eventFinished?.Invoke();
            return;
        }

        int token = DisableCameraDrag();
        Tweens.Float(from, to, duration, _setContainerZ)
            .SetLink(container.SceneObject)
            .OnComplete(() =>
            {
                EnableCameraDrag(token);
                eventFinished?.Invoke();
            });
    }

    /// <summary>The screen point at which the field camera sees the pivot of <paramref name="fieldPos"/> (world (column, 0, row)).</summary>
    public Vector3 FieldToScreenPos(Vector2Int fieldPos)
    {
        Camera? camera = Data.Battle.Empty.MainCamera;
        return camera == null ? Vector3.Zero : camera.WorldToScreenPoint(new Vector3(fieldPos.Y, 0f, fieldPos.X));
    }

    /// <summary>A new token entity: the player cannot drag the camera while any token exists. −1 outside a battle (logged).</summary>
    public int DisableCameraDrag()
    {
        EcsWorld? world = BattleWorld();
        if (world == null)
        {
            ErrorLog.Write("CameraService.DisableCameraDrag: no battle is running; no token is made");
            return -1;
        }

        int token = world.NewEntity();
        world.GetPool<DisableCameraDragComponent>().Add(token);
        return token;
    }

    /// <summary>Gives one token back (deletes its entity); anything that is not a live token is ignored.</summary>
    public void EnableCameraDrag(int disableDragEntity)
    {
        EcsWorld? world = BattleWorld();
        if (world == null || disableDragEntity < 0 || !world.IsEntityAlive(disableDragEntity))
        {
            return;
        }

        if (world.GetPool<DisableCameraDragComponent>().Has(disableDragEntity))
        {
            world.DelEntity(disableDragEntity);
        }
    }

    /// <summary>Gives every token back at once.</summary>
    public void EnableCameraDragCompletely()
    {
        EcsWorld? world = BattleWorld();
        if (world == null)
        {
            return;
        }

        if (_tokenWorld != world || _tokens == null)
        {
            _tokenWorld = world;
            _tokens = world.Filter<DisableCameraDragComponent>().End();
        }

        foreach (int token in _tokens)
        {
            world.DelEntity(token);
        }
    }

    /// <summary>
    /// The ground distance G of the view ray through <paramref name="viewport"/>: with n the ray's unit direction,
    /// h the container's height and a the angle between −n and <paramref name="axis"/> (forward for the bottom and
    /// centre rays, back for the top ray), G = h / sin(a) · (−n.z).
    /// </summary>
    internal static float GetGroundOffset(Camera camera, Transform container, Vector2 viewport, Vector3 axis)
    {
        Ray ray = camera.ViewportPointToRay(new Vector3(viewport.X, viewport.Y, 0f));
        Vector3 n = Normalised(ray.Direction);
        float h = container.Position.Y;
        float a = AngleDegrees(-n, axis) * Rotations.Deg2Rad;
        return h / MathF.Sin(a) * -n.Z;
    }

    /// <summary>Forgets the depth range (tests and a new engine runtime in the same process).</summary>
    internal static void ResetLimits()
    {
        _cameraMinPosition = 0f;
        _cameraMaxPosition = 0f;
    }

    /// <summary>The container's height from the screen's aspect (height / width) between the configured ranges.</summary>
    private static void SetupCameraHeight(Transform container)
    {
        GameConfig? config = Data.Configs.GameConfig;
        if (config == null)
        {
            ErrorLog.Write("CameraService.SetupCameraHeight: Configs/GameConfig is not loaded; the camera keeps its height");
            return;
        }

        float aspect = Screen.Height / (float)Math.Max(1, Screen.Width);
        Vector2 aspects = config.CameraAspectRationRange;
        float t = aspects.X == aspects.Y ? 0f : Mathf.Clamp01((aspect - aspects.X) / (aspects.Y - aspects.X));
        Vector2 heights = config.CameraHeightRange;
        Vector3 p = container.Position;
        container.Position = new Vector3(p.X, heights.X + (t * (heights.Y - heights.X)), p.Z);
    }

    /// <summary>
    /// The field cameras' vertical field of view, chosen so that the level's camera width spans the screen on the
    /// ground straight below the container; then the interface camera's orthographic size, so that it spans the same
    /// width in world units.
    /// </summary>
    private void SetupCameraFov(Transform container)
    {
        float w = Data.Battle.CameraTileWidth;
        if (!(w > 0f) || !float.IsFinite(w))
        {
            ErrorLog.Write("CameraService.SetupCameraFov: the level gives no camera width (" + w.ToString(System.Globalization.CultureInfo.InvariantCulture) + "); the field of view stays");
            return;
        }

        float y = container.Position.Y;
        float half = AngleDegrees(new Vector3(-w / 2f, -y, 0f), new Vector3(w / 2f, -y, 0f)) * Rotations.Deg2Rad / 2f;
        float screenRatio = Screen.Height / (float)Math.Max(1, Screen.Width);
        float verticalHalf = MathF.Atan(MathF.Tan(half) * screenRatio);
        float fieldOfView = 2f * verticalHalf * Rotations.Rad2Deg;

        _cameras.Clear();
        container.SceneObject.GetComponentsInChildren(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (!_cameras[i].Orthographic)
            {
                _cameras[i].FieldOfView = fieldOfView;
            }
        }

        _cameras.Clear();

        Camera? ui = Service.Get<Client.Scripts.Ui.UiManager>().Camera;
        if (ui == null)
        {
            return;
        }

        ui.Transform.Position = new Vector3(100f, 0f, 0f);
        float left = ui.ViewportToWorldPoint(new Vector3(0f, 0.5f, 1f)).X;
        float right = ui.ViewportToWorldPoint(new Vector3(1f, 0.5f, 1f)).X;
        float span = right - left;
        if (span > 0f && float.IsFinite(span))
        {
            ui.OrthographicSize *= w / span;
        }
    }

    private static EcsWorld? BattleWorld()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        return world != null && world.IsAlive() ? world : null;
    }

    private void SetContainerZ(float z)
    {
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (container == null)
        {
            return;
        }

        Vector3 p = container.Position;
        container.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>The unit vector of <paramref name="v"/>; zero for a length of 1e-5 or less.</summary>
    private static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>The angle between two vectors in degrees; 0 when either is (nearly) zero.</summary>
    private static float AngleDegrees(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rotations.Rad2Deg;
    }
}

using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Places every health panel each frame: higher over its entity the further up the visible ground strip it stands,
/// tilted toward the camera without turning about the vertical axis. Panels outside the strip keep their last target,
/// except in the frame they were created. A panel whose entity stands where it stood at its last placing, under the same
/// strip, camera and heights, would get the same target again and is left as it is.
/// </summary>
public sealed class DestroyableUIMoveSystem : IEcsInitSystem, IEcsRunSystem
{
    private const float _visiblePositionBorder = 3f;
    private static readonly Plane _ground = new(Vector3.UnitY, 0f);

    private EcsFilter _destroyableUi = null!;
    private bool _hasStrip;
    private float _zTop;
    private float _zBottom;

    // The camera's view the strip was last worked out under: the same view gives the same strip.
    private CameraView _stripView;

    // What every target depends on besides its entity's position, and a version that grows when any of it changes.
    private Vector3 _placedCamera;
    private float _placedLo;
    private float _placedK;
    private float _placedMin;
    private float _placedMax;
    private int _stripVersion;

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        _destroyableUi = world.Filter<DestroyableUiComponent>().Inc<HealthComponent>().Exc<DestroyedComponent>().End();
        _hasStrip = false;
        _stripView = default;
        _stripVersion++;
    }

    public void Run(EcsSystems systems)
    {
        Camera? camera = Data.Battle.Empty.MainCamera;
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (!camera.IsAlive() || container == null || !UpdateStrip(camera!))
        {
            return;
        }

        float lo = _zBottom - _visiblePositionBorder;
        float hi = _zTop + _visiblePositionBorder;
        float k = hi - lo > 1e-6f ? 1f / (hi - lo) : 0f;
        Vector3 c = container.Position;
        float min = Data.Configs.GameConfig?.EnemyHpBarPosMin ?? 0.5f;
        float max = Data.Configs.GameConfig?.EnemyHpBarPosMax ?? 0.5f;
        if (c != _placedCamera || lo != _placedLo || k != _placedK || min != _placedMin || max != _placedMax)
        {
            _placedCamera = c;
            _placedLo = lo;
            _placedK = k;
            _placedMin = min;
            _placedMax = max;
            _stripVersion++;
        }

        Pools pools = Data.Battle.Pools;
        var place = new PlaceHealthPanel(pools, c, lo, k, min, max, _stripVersion);
        _destroyableUi.Run(pools.DestroyableUiPool, ref place);
    }

    private readonly struct PlaceHealthPanel(Pools pools, Vector3 c, float lo, float k, float min, float max, int strip) : IEcsStep<DestroyableUiComponent>
    {
        public void Run(int entity, ref DestroyableUiComponent slot)
        {
            if (slot.Ui == null || !pools.SceneObjectPool.Has(entity) || pools.SceneObjectPool.Get(entity).SceneObject is not { } sceneObject || !sceneObject.IsAlive())
            {
                return;
            }

            Vector3 p = sceneObject.Transform.Position;
            bool created = pools.JustCreatedUiPool.Has(entity);
            if (!created && slot.PlacedStrip == strip && p == slot.PlacedFrom && ReferenceEquals(slot.PlacedUi, slot.Ui))
            {
                return;
            }

            slot.PlacedUi = slot.Ui;
            slot.PlacedStrip = strip;
            slot.PlacedFrom = p;
            float z = p.Z + slot.ZeroLocalPosition.Z;
            float u = (z - lo) * k;
            if (!created && (u < 0f || u > 1f))
            {
                return;
            }

            float y = p.Y + min + (Math.Clamp(u, 0f, 1f) * (max + 0.5f - min));
            slot.Ui.TargetPosition = new Vector3(p.X + slot.ZeroLocalPosition.X, y, z);
            if (!slot.Ui.TiltFrom(c, y, z))
            {
                slot.Ui.SetTilt(c, y, z, TiltToward(c, y, z));
            }
        }
    }

    /// <summary>Faces the panel along the camera's line of sight with its x part dropped, so it tilts but never turns.</summary>
    public static Quaternion TiltToward(Vector3 cameraContainer, float y, float z)
    {
        var f = new Vector3(0f, y - cameraContainer.Y, z - cameraContainer.Z);
        Vector3 up = Vector3.Cross(Vector3.Cross(f, Vector3.UnitZ), f);
        return Rotations.LookRotation(f, up);
    }

    /// <summary>
    /// The ground under the screen's top and bottom middle. A ray that misses the ground (parallel, or the plane behind
    /// the camera, as a degenerate window can cause) keeps the last frame's strip; before any strip nothing is placed.
    /// Under the view of the last frame the rays are the same, and so is the strip.
    /// </summary>
    private bool UpdateStrip(Camera camera)
    {
        var view = CameraView.Of(camera);
        if (view.Same(_stripView))
        {
            return _hasStrip;
        }

        _stripView = view;
        float w = Screen.Width;
        float h = Screen.Height;
        if (w > 0f && h > 0f
            && TryGroundZ(camera.ScreenPointToRay(new Vector3(w * 0.5f, h, 0f)), out float top)
            && TryGroundZ(camera.ScreenPointToRay(new Vector3(w * 0.5f, 0f, 0f)), out float bottom))
        {
            _zTop = top;
            _zBottom = bottom;
            _hasStrip = true;
        }

        return _hasStrip;
    }

    private static bool TryGroundZ(Ray ray, out float z)
    {
        z = 0f;
        if (!_ground.Raycast(ray, out float distance) || !float.IsFinite(distance))
        {
            return false;
        }

        z = ray.Origin.Z + (ray.Direction.Z * distance);
        return float.IsFinite(z);
    }
}

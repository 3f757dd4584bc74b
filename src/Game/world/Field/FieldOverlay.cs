using System.Globalization;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DevelopmentScenes;

/// <summary>
/// A development overlay over the field: four small markers per tile show, from the near left corner clockwise, a unit
/// place (green on the ground, cyan on a building), a lock (red), a mage's shield (violet) and an occupant (orange).
/// Tab shows and hides it. A click casts a ray on the generated field collider and reports the tile under it.
/// </summary>
public sealed class FieldOverlay : Behaviour
{
    public static readonly Color GroundPlaceColor = new(0.2f, 0.9f, 0.25f);
    public static readonly Color BuildingPlaceColor = new(0.2f, 0.85f, 0.95f);
    public static readonly Color LockColor = new(0.95f, 0.15f, 0.15f);
    public static readonly Color ShieldColor = new(0.65f, 0.3f, 0.95f);
    public static readonly Color OccupiedColor = new(1f, 0.55f, 0.1f);

    private const float _markerSize = 0.3f;
    private const float _markerLift = 0.06f;

    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private SceneObject?[,,] _markers = new SceneObject?[0, 0, 4];
    private ShapeRenderer?[,] _placeRenderers = new ShapeRenderer?[0, 0];
    private LevelMapService? _maps;
    private SceneObject? _clickMarker;
    private int _rows;
    private int _columns;

    /// <summary>Raised with the tile a click pointed at.</summary>
    public event Action<Vector2Int>? TileClicked;

    /// <summary>The markers are drawn.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The camera the clicks are cast from (the main camera when none is set).</summary>
    public Camera? Camera { get; set; }

    /// <summary>The tile of the last click on the field, or null.</summary>
    public Vector2Int? LastClickedTile { get; private set; }

    /// <summary>Makes the markers for the field the maps were built for.</summary>
    public void Build(LevelMapService maps)
    {
        _maps = maps ?? throw new ArgumentNullException(nameof(maps));
        HeightMapping heights = maps.Height;
        _rows = heights.Rows;
        _columns = heights.Columns;
        _markers = new SceneObject?[_rows, _columns, 4];
        _placeRenderers = new ShapeRenderer?[_rows, _columns];
        for (int r = 0; r < _rows; r++)
        {
            for (int c = 0; c < _columns; c++)
            {
                float y = heights.GetTileHeight(r, c) + _markerLift;
                _placeRenderers[r, c] = MakeMarker(r, c, 0, new Vector3(c + 0.27f, y, r + 0.27f), GroundPlaceColor).GetComponent<ShapeRenderer>();
                MakeMarker(r, c, 1, new Vector3(c + 0.27f, y, r + 0.73f), LockColor);
                MakeMarker(r, c, 2, new Vector3(c + 0.73f, y, r + 0.73f), ShieldColor);
                MakeMarker(r, c, 3, new Vector3(c + 0.73f, y, r + 0.27f), OccupiedColor);
            }
        }

        _clickMarker = new SceneObject("ClickedTile", null, Transform);
        _clickMarker.Transform.LocalScale = new Vector3(0.9f, 0.02f, 0.9f);
        _clickMarker.AddComponent<ShapeRenderer>().Color = new Color(1f, 0.95f, 0.2f);
        _clickMarker.SetActive(false);
        Refresh();
    }

    /// <summary>Reports the tile under a screen point, as a click there does; null when the ray misses the field.</summary>
    public Vector2Int? ClickAt(Vector3 screenPoint)
    {
        Camera? camera = Camera ?? Camera.Main;
        MeshCollider? field = _maps?.FieldCollider;
        if (camera == null || field == null)
        {
            return null;
        }

        Ray ray = camera.ScreenPointToRay(screenPoint);
        int count = Physics.RaycastAll(ray, _hits, 100f, LayerMasks.Level);
        for (int i = 0; i < count; i++)
        {
            if (_hits[i].Collider != field)
            {
                continue;
            }

            Vector3 point = _hits[i].Point;
            var tile = new Vector2Int(
                Math.Clamp((int)MathF.Floor(point.Z), 0, Math.Max(0, _rows - 1)),
                Math.Clamp((int)MathF.Floor(point.X), 0, Math.Max(0, _columns - 1)));
            LastClickedTile = tile;
            if (_clickMarker != null)
            {
                _clickMarker.SetActive(true);
                _clickMarker.Transform.LocalPosition = new Vector3(tile.Y + 0.5f, _maps!.Height.GetTileHeight(tile) + 0.02f, tile.X + 0.5f);
            }

            EngineLog.Log(string.Create(CultureInfo.InvariantCulture, $"FieldOverlay: tile (row {tile.X}, column {tile.Y}) clicked"));
            TileClicked?.Invoke(tile);
            return tile;
        }

        return null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Tab))
        {
            Visible = !Visible;
        }

        if (Input.GetMouseButtonDown(0))
        {
            ClickAt(Input.MousePosition);
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows each marker whose state holds on its tile.</summary>
    private void Refresh()
    {
        LevelMapService? maps = _maps;
        if (maps == null || !maps.HasMaps)
        {
            return;
        }

        UnitPlaceMap places = maps.UnitPlaceMap;
        TilesLockMap locks = maps.TilesLockMap;
        ShieldMap shields = maps.ShieldMap;
        OccupiedMap occupied = maps.OccupiedMap;
        for (int r = 0; r < _rows; r++)
        {
            for (int c = 0; c < _columns; c++)
            {
                var tile = new Vector2Int(r, c);
                bool building = places.HasBuildingUnitPlace(tile);
                ShapeRenderer? place = _placeRenderers[r, c];
                if (place != null)
                {
                    place.Color = building ? BuildingPlaceColor : GroundPlaceColor;
                }

                Show(r, c, 0, Visible && places.HasAnyUnitPlace(tile));
                Show(r, c, 1, Visible && locks.IsTileBlocked(tile));
                Show(r, c, 2, Visible && shields.IsPointShielded(tile));
                Show(r, c, 3, Visible && occupied.GetEntitiesAtPosition(tile).Count > 0);
            }
        }
    }

    private void Show(int r, int c, int kind, bool on)
    {
        SceneObject? marker = _markers[r, c, kind];
        if (marker != null && marker.ActiveSelf != on)
        {
            marker.SetActive(on);
        }
    }

    private SceneObject MakeMarker(int r, int c, int kind, Vector3 position, Color color)
    {
        var marker = new SceneObject("Marker", null, Transform);
        marker.Transform.LocalPosition = position;
        marker.Transform.LocalScale = new Vector3(_markerSize, 0.02f, _markerSize);
        marker.AddComponent<ShapeRenderer>().Color = color;
        _markers[r, c, kind] = marker;
        return marker;
    }
}

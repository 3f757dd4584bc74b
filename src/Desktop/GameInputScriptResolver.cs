/*
 * Turns the tile or button that a script step names into a window pixel, so a replayed pointer
 * lands where the thing is drawn at the time of the call. TryTile projects the tile's centre
 * through the battle camera; TryButton searches the active and persistent scenes and uses
 * NameMatches to compare names. Both drop points outside the screen and flip Y, because the engine
 * counts from the bottom and callers expect pixels from the top. On failure they return false with
 * a reason and a zero pixel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Desktop;

/// <summary>Finds tiles through the battle's field camera and buttons among the shown interface, as they are drawn now.</summary>
public sealed class GameInputScriptResolver : IInputScriptResolver
{
    private readonly Runtime _runtime;
    /// <summary>
    /// Search lists kept between calls, so their contents mean something only inside TryButton.
    /// </summary>
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _persistentButtons = new();

    public GameInputScriptResolver(Runtime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    public bool TryTile(int row, int column, out Vector2 pixel, out string? problem)
    {
        pixel = Vector2.Zero;
        Camera? camera = Data.Battle.Empty.MainCamera;
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            problem = "no field camera: the battle is not shown";
            return false;
        }

        var tile = new Vector2Int(row, column);
        LevelMapService? maps = Service.Mappings;
        // The maps are checked first because the tile's height is read from them below.
        if (maps == null || !maps.HasMaps || !FieldBounds.IsOnField(tile))
        {
            problem = "tile " + row + " " + column + " is not on the field";
            return false;
        }

        Vector3 centre = FieldService.TileToCenterWorldPosition(tile);
        // Replaces the height with the tile's own, so the projected point sits on raised or sunken
        // ground.
        centre.Y = maps.Height.GetTileHeight(tile);
        Vector3 screen = camera.WorldToScreenPoint(centre);
        int height = _runtime.ScreenHeight;
        // A point behind the camera (Z of 0 or less) can still give an X and Y within the screen,
        // so depth is tested too.
        if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X >= _runtime.ScreenWidth || screen.Y >= height)
        {
            problem = "tile " + row + " " + column + " is not on the screen";
            return false;
        }

        // With a height of 720, an engine Y of 500 becomes window Y 220.
        pixel = new Vector2(screen.X, height - screen.Y);
        problem = null;
        return true;
    }

    public bool TryButton(string name, out Vector2 pixel, out string? problem)
    {
        pixel = Vector2.Zero;
        _runtime.Scenes.ActiveScene.FindAll(_buttons);
        _runtime.Scenes.PersistentScene.FindAll(_persistentButtons);
        // Persistent buttons are appended last, so on equal names a usable one in the active scene
        // wins.
        _buttons.AddRange(_persistentButtons);
        int height = _runtime.ScreenHeight;
        foreach (Button button in _buttons)
        {
            if (!NameMatches(button.Transform, name) || !button.IsInteractable() || button.Transform is not RectTransform rect)
            {
                continue;
            }

            Vector2 centre = rect.ScreenCenter;
            // An off-screen match doesn't end the search; a later button of the same name may
            // still be visible.
            if (centre.X >= 0f && centre.Y >= 0f && centre.X < _runtime.ScreenWidth && centre.Y < height)
            {
                pixel = new Vector2(centre.X, height - centre.Y);
                problem = null;
                return true;
            }
        }

        problem = "no shown, clickable button named '" + name + "'";
        return false;
    }

    /// <summary>
    /// True when <paramref name="name"/> is the button object's name, or a path of its last objects ("Parent/Button")
    /// for buttons whose own name is shared by others.
    /// </summary>
    private static bool NameMatches(Transform transform, string name)
    {
        Transform? node = transform;
        int end = name.Length;
        while (node != null)
        {
            // Reads the path from its end while climbing the parents. For "Menu/Ok", end 7 finds
            // the slash at 4 and compares "Ok" with the button; then end 4 finds no slash and
            // compares "Menu" with its parent.
            int slash = name.LastIndexOf('/', end - 1);
            string part = name.Substring(slash + 1, end - slash - 1);
            if (!string.Equals(node.SceneObject.Name, part, StringComparison.Ordinal))
            {
                return false;
            }

            if (slash < 0)
            {
                return true;
            }

            end = slash;
            node = node.Parent;
        }

        // The parents ran out before the path did.
        return false;
    }
}

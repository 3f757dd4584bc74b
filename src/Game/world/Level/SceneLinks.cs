using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// Hands the game scene's camera, light and world-space canvas to the battle data when the scene starts, then
/// marks the scene as ready, which releases the init sequence's wait. Starts after the level controller, whose data
/// step renews the battle data written here.
/// </summary>
public sealed class SceneLinks : Behaviour
{
    [Serialized]
    private Camera? _mainCamera = null;

    [Serialized]
    private Light? _mainLight = null;

    [Serialized]
    private Canvas? _ui3dCanvas = null;

    [Serialized]
    private RectTransform? _ui3dOnlyImagesRectTransform = null;

    [Serialized]
    private RectTransform? _ui3dOnlyTextsRectTransform = null;

    /// <summary>Sets the links in code (tests and code-built scenes).</summary>
    internal void Set(Camera? mainCamera, Light? mainLight, Canvas? ui3dCanvas, RectTransform? images, RectTransform? texts)
    {
        _mainCamera = mainCamera;
        _mainLight = mainLight;
        _ui3dCanvas = ui3dCanvas;
        _ui3dOnlyImagesRectTransform = images;
        _ui3dOnlyTextsRectTransform = texts;
    }

    protected override void Start()
    {
        EmptyBattle battle = Data.Battle.Empty;
        battle.MainCamera = _mainCamera;
        battle.CameraContainer = _mainCamera?.Transform.Parent;
        battle.Ui3dCanvas = _ui3dCanvas;
        battle.Ui3dOnlyImagesRectTransform = _ui3dOnlyImagesRectTransform;
        battle.Ui3dOnlyTextsRectTransform = _ui3dOnlyTextsRectTransform;
        battle.MainLight = _mainLight;
        battle.SceneInit.Value = true;
    }
}

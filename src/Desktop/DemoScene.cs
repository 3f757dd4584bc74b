/*
 * Builds three scenes in code from scene objects and components, and registers each builder with a
 * scene manager under its name. Build lays out the field, camera, light and shapes first and calls
 * BuildInterface last, so missing interface templates cost only the interface. The two check
 * builders are self-contained and need no templates. Place makes the free-standing shapes and puts
 * them on layer 3, while interface objects made here use layer 5. Once a scene is built, the
 * motion comes from two behaviours, FillingBar and Spinner, which advance by the frame's elapsed
 * time.
 */
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Desktop;

/// <summary>
/// A small scene that shows the engine at work: a tiled field seen by the field camera, a few primitives and a
/// turning marker. The program opens it with `--scene Demo`.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// One tile is one world unit, so the field covers x from 0 to 5 and z from 0 to 8. The camera
    /// and the right marker follow these numbers, but the tent, warriors, gate, tower, enemy and
    /// coin have literal positions and must be moved by hand when the size changes.
    /// </summary>
    public const int Columns = 5;
    public const int Rows = 8;

    /// <summary>A check scene: a red cube on the camera's right (+x), a blue one on its left, a green one above.</summary>
    public const string HandednessName = "HandednessCheck";

    /// <summary>A check scene: a red cube of the interface layer stands in front of a blue full-screen panel.</summary>
    public const string UiModelName = "UiModelCheck";

    /// <summary>
    /// Hands over the builders without running them; a name has to be registered here before the
    /// scene can be opened by it.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        scenes.Register(HandednessName, BuildHandedness);
        scenes.Register(UiModelName, BuildUiModel);
    }

    /// <summary>
    /// The expected picture is a red square on blue: if the panel hides the cube, depth between
    /// interface models and the canvas is wrong.
    /// </summary>
    public static void BuildUiModel(Scene scene)
    {
        var cameraObject = new SceneObject("UiCamera") { Layer = 5 };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // The mask holds one bit per layer, so 1 << 5 (32) admits layer 5 alone; every object this
        // scene should show must carry that layer.
        camera.CullingMask = 1 << 5;
        camera.Background = Color.Black;
        new SceneObject("Sun").AddComponent<Light>();

        var canvasObject = new SceneObject("Canvas", new RectTransform()) { Layer = 5 };
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.Camera = camera;
        var backRect = new RectTransform();
        var back = new SceneObject("Back", backRect, canvasObject.Transform) { Layer = 5 };
        // Anchors at opposite corners with a zero size delta make the panel exactly as large as
        // the canvas.
        backRect.AnchorMin = Vector2.Zero;
        backRect.AnchorMax = Vector2.One;
        backRect.SizeDelta = Vector2.Zero;
        back.AddComponent<Image>().Color = Color.Blue;

        // Halfway between the camera and the canvas plane: in front of the panel.
        SceneObject model = Place("Model", Shape.Cube, new Vector3(0f, 0f, canvas.PlaneDistance * 0.5f), Vector3.One * 2f, Color.Red);
        // Place assigns layer 3, which this camera's mask leaves out; without the change the cube
        // would not be drawn.
        model.Layer = 5;
    }

    public static void BuildHandedness(Scene scene)
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Background = Color.Black;
        // Ten units back from the cubes, which lie at z = 0, and not rotated, so the view runs
        // along +z.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        new SceneObject("Sun").AddComponent<Light>();
        Place("Right", Shape.Cube, new Vector3(3f, 0f, 0f), Vector3.One * 2f, Color.Red);
        Place("Left", Shape.Cube, new Vector3(-3f, 0f, 0f), Vector3.One * 2f, Color.Blue);
        Place("Up", Shape.Cube, new Vector3(0f, 3f, 0f), Vector3.One * 2f, Color.Green);
    }

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("FieldCamera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = new Color(0.55f, 0.75f, 0.95f);
        camera.Far = 200f;
        // Centred across the columns (x = 2.5), above and in front of row 0, looking down at z =
        // 3.36, a little short of the field's middle at 4.
        cameraObject.Transform.Position = new Vector3(Columns * 0.5f, 10.5f, -3.2f);
        cameraObject.Transform.LookAt(new Vector3(Columns * 0.5f, 0f, Rows * 0.42f));

        var lightObject = new SceneObject("Sun");
        lightObject.AddComponent<Light>().Intensity = 0.85f;
        lightObject.Transform.EulerAngles = new Vector3(55f, 35f, 0f);

        var field = new SceneObject("Field");
        field.Layer = 3;
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                var tile = new SceneObject($"Tile_{row}_{col}", null, field.Transform);
                tile.Layer = 3;
                // The half offsets put the tile's centre mid-cell; a height of 0.1 centred at
                // -0.05 brings its top to y = 0, the ground the other shapes stand on. The 0.94
                // scale leaves a gap of 0.06 between neighbours.
                tile.Transform.LocalPosition = new Vector3(col + 0.5f, -0.05f, row + 0.5f);
                tile.Transform.LocalScale = new Vector3(0.94f, 0.1f, 0.94f);
                ShapeRenderer r = tile.AddComponent<ShapeRenderer>();
                r.Shape = Shape.Cube;
                // Tiles alternate as on a chessboard: row 0, column 0 sums to 0 and is dark, row
                // 0, column 1 is light.
                bool dark = ((row + col) & 1) == 0;
                // Rows 0 to 2 are green, the rest brown.
                r.Color = row < 3
                    ? (dark ? new Color(0.36f, 0.62f, 0.3f) : new Color(0.44f, 0.7f, 0.36f))
                    : (dark ? new Color(0.6f, 0.52f, 0.36f) : new Color(0.68f, 0.6f, 0.42f));
            }
        }

        Place("Tent", Shape.Cone, new Vector3(2.5f, 0.45f, -0.6f), new Vector3(1.6f, 0.9f, 1.2f), new Color(0.85f, 0.75f, 0.5f));
        Place("Warrior", Shape.Capsule, new Vector3(1.5f, 0.5f, 1.5f), new Vector3(0.7f, 1f, 0.7f), new Color(0.25f, 0.45f, 0.9f));
        Place("Warrior2", Shape.Capsule, new Vector3(3.5f, 0.5f, 1.5f), new Vector3(0.7f, 1f, 0.7f), new Color(0.25f, 0.45f, 0.9f));
        // Five wide and centred at 2.5, it spans all the columns, on the line between rows 3 and
        // 4.
        Place("Gate", Shape.Cube, new Vector3(2.5f, 0.6f, 4f), new Vector3(5f, 1.2f, 0.3f), new Color(0.45f, 0.3f, 0.2f));
        Place("Tower", Shape.Cylinder, new Vector3(3.5f, 0.9f, 6.5f), new Vector3(0.8f, 1.8f, 0.8f), new Color(0.75f, 0.25f, 0.2f));
        Place("Enemy", Shape.Capsule, new Vector3(1.5f, 0.5f, 5.5f), new Vector3(0.7f, 1f, 0.7f), new Color(0.8f, 0.2f, 0.25f));

        SceneObject coin = Place("Coin", Shape.Cylinder, new Vector3(2.5f, 0.6f, 2.5f), new Vector3(0.6f, 0.08f, 0.6f), new Color(1f, 0.82f, 0.2f));
        // Stands the flat cylinder on its edge, so that the spinner's turn about the vertical
        // shows its face and its rim by turns.
        coin.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        coin.AddComponent<Spinner>();

        // A marker on the player's right (+x) side: the view must not be mirrored.
        Place("RightMarker", Shape.Sphere, new Vector3(Columns + 0.6f, 0.3f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.95f, 0.95f, 0.2f));

        BuildInterface();
    }

    /// <summary>
    /// The interface over the field: a title, a filling progress bar and the example message popup from the
    /// content's templates.
    /// </summary>
    private static void BuildInterface()
    {
        Template? cameraTemplate = Resources.Load<Template>("Templates/Ui/UiCamera");
        Template? canvasTemplate = Resources.Load<Template>("Templates/Ui/UiCanvas");
        // The camera and the canvas are both required, whereas the bar and the popup further down
        // are skipped when their templates are absent.
        if (cameraTemplate == null || canvasTemplate == null)
        {
            EngineLog.Error("Demo: the interface templates are missing");
            return;
        }

        Camera uiCamera = cameraTemplate.Instantiate(null).GetComponent<Camera>()!;
        SceneObject canvasObject = canvasTemplate.Instantiate(null);
        // The two come from separate templates, so the canvas has to be told which camera draws
        // it.
        canvasObject.GetComponent<Canvas>()!.Camera = uiCamera;

        var titleRect = new RectTransform();
        var title = new SceneObject("Title", titleRect, canvasObject.Transform) { Layer = 5 };
        // Stretched along the top edge: the width follows the canvas, the height is 140, and with
        // the pivot at the top the title begins 30 units below the edge.
        titleRect.AnchorMin = new Vector2(0f, 1f);
        titleRect.AnchorMax = new Vector2(1f, 1f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        titleRect.SizeDelta = new Vector2(0f, 140f);
        titleRect.AnchoredPosition = new Vector2(0f, -30f);
        RichLabel label = title.AddComponent<RichLabel>();
        label.Text = "Halvorn <color=#FFD54A>engine demo</color> <sprite=4>";
        label.FontSize = 64;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;

        SceneObject? bar = Resources.Load<Template>("Templates/Ui/ProgressBar")?.Instantiate(canvasObject.Transform);
        if (bar != null && bar.Transform is RectTransform barRect)
        {
            // Both anchors on one point, the bottom centre, keep the bar's own size instead of
            // stretching it.
            barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f, 0f);
            barRect.AnchoredPosition = new Vector2(0f, 160f);
            bar.AddComponent<FillingBar>();
        }

        SceneObject? popup = Resources.Load<Template>("Templates/Ui/MessagePopup")?.Instantiate(canvasObject.Transform);
        Panel? panel = popup?.GetComponent<Panel>();
        if (panel != null)
        {
            if (popup!.Transform.Find("PopupAnimator") is RectTransform window)
            {
                window.SizeDelta = new Vector2(860f, 560f);
                window.AnchoredPosition = new Vector2(0f, 260f);
            }

            panel.Bind<SceneObjectBind>("Header").SceneObject.GetComponent<RichLabel>()!.Text = "A popup";
            panel.Bind<SceneObjectBind>("DescriptionText").SceneObject.GetComponent<RichLabel>()!.Text =
                "Panels come from templates.\nIcons sit in the text: <sprite=4> 120 <sprite=2> 5";
            Button? close = panel.Bind<SceneObjectBind>("CloseButton").SceneObject.GetComponent<Button>();
            if (close != null)
            {
                // The popup is hidden, not destroyed, so its objects remain in the scene.
                close.Clicked += () => popup.SetActive(false);
            }
        }
    }

    /// <summary>Fills its progress bar over four seconds, again and again.</summary>
    public sealed class FillingBar : Behaviour
    {
        private Image? _fill;
        private RichLabel? _text;
        private float _time;

        protected override void Start()
        {
            // A child that is not found leaves its field null, and Update then skips that part.
            _fill = Transform.Find("Fill")?.SceneObject.GetComponent<Image>();
            _text = Transform.Find("ProgressText")?.SceneObject.GetComponent<RichLabel>();
        }

        protected override void Update()
        {
            // The remainder carries the overshoot into the next round: 3.9 s plus 0.2 s gives 0.1
            // s, not 0.
            _time = (_time + Time.DeltaTime) % 4f;
            float amount = _time / 4f;
            if (_fill != null)
            {
                _fill.FillAmount = amount;
            }

            if (_text != null)
            {
                int percent = (int)(amount * 100f);
                // The amount stays below 1, so the text ends at 99%. A second space before a
                // single digit stands in for the missing one: 0.3 s gives 0.075, shown as 7%.
                _text.Text = percent < 10 ? "loading  " + percent + "%" : "loading " + percent + "%";
            }
        }
    }

    /// <summary>
    /// The object has no parent, so the position and scale given are those in the world; it is
    /// returned for callers that change it further.
    /// </summary>
    private static SceneObject Place(string name, Shape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name) { Layer = 3 };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        ShapeRenderer r = obj.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Color = color;
        return obj;
    }

    /// <summary>Turns its object about the world's up axis.</summary>
    public sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond = 90f;

        protected override void Update()
        {
            // The new turn is multiplied on the left to act about the world's axis. On the right
            // it would act about the object's own axis, which for the tipped coin is horizontal.
            // At 90 degrees per second a full turn takes four seconds.
            Transform.Rotation = Rotations.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f) * Transform.Rotation;
        }
    }
}

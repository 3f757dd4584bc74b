using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Ui;

/// <summary>
/// A panel built in code over a headless engine: an overlay canvas whose children, made by <see cref="Child"/>, carry
/// the widgets a test binds; the click sound is counted.
/// </summary>
internal sealed class PanelFixture : IDisposable
{
    private readonly List<Panel.ObjectLink> _links = new();

    public PanelFixture()
    {
        World = new StartupWorld();
        var rect = new RectTransform();
        Root = new SceneObject("TestPanel", rect) { Layer = 5 };
        Root.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        Panel = Root.AddComponent<Panel>();
        Service.Create();
        GameTables.RegisterServices("AudioManager");
        AudioManager audio = Service.Require<AudioManager>(nameof(PanelFixture));

        // A long click without a count limit: every press in a test is still playing when it is counted.
        Click = new SoundEffect(ActionBind.ClickSound, new[] { AudioClip.CreateEffect("Click", 5f) }, "Ui");
        audio.AddEffect(Click);
    }

    public StartupWorld World { get; }

    public SceneObject Root { get; }

    public Panel Panel { get; }

    public SoundEffect Click { get; }

    /// <summary>The click sounds that reached the audio manager.</summary>
    public List<string> Sounds => Enumerable.Repeat(ActionBind.ClickSound, Click.Count).ToList();

    /// <summary>A child at the given centre (canvas units from the lower-left), 200×100, listed under its name.</summary>
    public SceneObject Child(string name, float x = 540f, float y = 960f, bool listed = true)
    {
        var rect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new Vector2(200f, 100f), AnchoredPosition = new Vector2(x, y) };
        var obj = new SceneObject(name, rect, Root.Transform) { Layer = 5 };
        if (listed)
        {
            _links.Add(new Panel.ObjectLink { Name = name, Object = obj });
            Panel._links = _links.ToArray();
        }

        return obj;
    }

    public Button Button(string name, float x = 540f, float y = 960f)
    {
        SceneObject obj = Child(name, x, y);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Tap(SceneObject obj) => World.Driver.Click((RectTransform)obj.Transform);

    public void Dispose() => World.Dispose();
}

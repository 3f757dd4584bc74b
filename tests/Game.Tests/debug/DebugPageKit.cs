using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;

namespace Halvorn.Game.Tests.Debug;

/// <summary>Opening a page of the debug menu on the booted game and finding its entries by their labels.</summary>
internal static class DebugPageKit
{
    /// <summary>Opens the menu at the page <paramref name="title"/> and runs two frames, so the entries have started.</summary>
    public static DDMMain Open(StartupWorld world, string title)
    {
        Service.TryGet<DebugService>()!.OpenMenu(title);
        world.RunFrames(2);
        DDMMain menu = Service.TryGet<DebugService>()!.Menu!;
        Assert.Equal(title, menu.CurrentPage!.Header);
        return menu;
    }

    /// <summary>
    /// Makes the menu from the shipped templates without the debug service (the pages are in every build, the service
    /// only in development compositions), opens the page <paramref name="title"/> and runs two frames.
    /// </summary>
    public static DDMMain OpenPage(StartupWorld world, string title)
    {
        DebugItemsConfig config = Data.Configs.DebugItems!;
        DDMMain menu = config.MainTemplate!.Instantiate(null).GetComponent<DDMMain>()!;
        menu.Init(config, null);
        Assert.True(menu.OpenPage(title), "no page " + title);
        world.RunFrames(2);
        Assert.Equal(title, menu.CurrentPage!.Header);
        return menu;
    }

    /// <summary>The entry of the current page that shows <paramref name="label"/>.</summary>
    public static Transform Row(DDMMain menu, string label) => Rows(menu, label)[0];

    /// <summary>Every entry of the current page that shows <paramref name="label"/>, top to bottom.</summary>
    public static List<Transform> Rows(DDMMain menu, string label)
    {
        Transform content = menu.CurrentPage!.ContentParent;
        var rows = new List<Transform>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var labels = new List<TextGraphic>();
            content.GetChild(i).SceneObject.GetComponentsInChildren(labels, includeInactive: true);
            if (labels.Any(l => l.Text == label))
            {
                rows.Add(content.GetChild(i));
            }
        }

        Assert.True(rows.Count > 0, "no entry " + label + " among " + string.Join(" | ", RowTexts(menu)));
        return rows;
    }

    /// <summary>The first text of every entry of the current page (its label), top to bottom.</summary>
    public static List<string> RowTexts(DDMMain menu)
    {
        Transform content = menu.CurrentPage!.ContentParent;
        var texts = new List<string>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var labels = new List<TextGraphic>();
            content.GetChild(i).SceneObject.GetComponentsInChildren(labels, includeInactive: true);
            texts.Add(labels.Count > 0 ? labels[0].Text : string.Empty);
        }

        return texts;
    }

    /// <summary>The first widget of type <typeparamref name="T"/> in the entry showing <paramref name="label"/>.</summary>
    public static T Widget<T>(DDMMain menu, string label)
        where T : Component => Widget<T>(Row(menu, label));

    public static T Widget<T>(Transform row)
        where T : Component
    {
        var found = new List<T>();
        row.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        Assert.True(found.Count > 0, "no " + typeof(T).Name + " in " + row.SceneObject.Name);
        return found[0];
    }

    /// <summary>Taps the button of the entry showing <paramref name="label"/>, as a player would.</summary>
    public static void Press(StartupWorld world, DDMMain menu, string label) => Tap(world, menu, Widget<Button>(menu, label));

    /// <summary>Types <paramref name="text"/> into the entry's field, then taps its button.</summary>
    public static void Enter(StartupWorld world, DDMMain menu, string label, string text) => Enter(world, menu, Row(menu, label), text);

    public static void Enter(StartupWorld world, DDMMain menu, Transform row, string text)
    {
        Widget<InputField>(row).Text = text;
        Tap(world, menu, Widget<Button>(row));
    }

    /// <summary>
    /// A press and release on the centre of <paramref name="widget"/> through the scripted input, the page's list
    /// first scrolled until the widget is in view; then two frames.
    /// </summary>
    public static void Tap(StartupWorld world, DDMMain menu, Component widget) => world.Driver.Click(ScrollTo(world, menu, widget));

    /// <summary>
    /// Holds the pointer down on the hold button of the entry showing <paramref name="label"/> for
    /// <paramref name="frames"/> frames, then lets go; two frames follow.
    /// </summary>
    public static void Hold(StartupWorld world, DDMMain menu, string label, int frames)
    {
        Vector2 at = ScrollTo(world, menu, Widget<LongPressButton>(menu, label)).ScreenCenter;
        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(frame, at.X, at.Y).Release(frame + frames, at.X, at.Y);
        world.RunFrames(frames + 2);
    }

    /// <summary>The widget's rect, the page's list first scrolled until the widget is in view.</summary>
    private static RectTransform ScrollTo(StartupWorld world, DDMMain menu, Component widget)
    {
        var target = (RectTransform)widget.Transform;
        ScrollView list = menu.CurrentPage!.SceneObject.GetComponentInChildren<ScrollView>()!;
        RectTransform viewport = list.Viewport ?? (RectTransform)list.Transform;
        for (int step = 0; step <= 20 && !InView(viewport, target); step++)
        {
            list.VerticalNormalizedPosition = 1f - (step / 20f);
            world.RunFrames(1);
        }

        Assert.True(InView(viewport, target), widget.SceneObject.Name + " never came into view");
        return target;
    }

    private static bool InView(RectTransform viewport, RectTransform target) =>
        UiGeometry.ScreenToLocal(viewport, target.ScreenCenter, out Vector2 local) && viewport.Rect.Contains(local);

    /// <summary>Chooses the option showing <paramref name="option"/> in the entry's list.</summary>
    public static void Choose(DDMMain menu, string label, string option) => Choose(Row(menu, label), option);

    public static void Choose(Transform row, string option)
    {
        Dropdown list = Widget<Dropdown>(row);
        int index = list.Options.IndexOf(option);
        Assert.True(index >= 0, option + " is not among " + string.Join(", ", list.Options));
        list.Value = index;
    }
}

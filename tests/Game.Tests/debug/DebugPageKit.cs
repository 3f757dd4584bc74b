#if FENWOLD_DEVELOPMENT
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

    /// <summary>The entry of the current page that shows <paramref name="label"/>.</summary>
    public static Transform Row(DDMMain menu, string label)
    {
        var labels = new List<TextGraphic>();
        menu.CurrentPage!.ContentParent.SceneObject.GetComponentsInChildren(labels);
        Transform row = labels.First(l => l.Text == label).Transform;
        while (row.Parent != menu.CurrentPage.ContentParent)
        {
            row = row.Parent!;
        }

        return row;
    }
}
#endif

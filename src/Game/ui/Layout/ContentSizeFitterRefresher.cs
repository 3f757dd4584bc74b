using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// Settles nested auto-sizing layouts: a few frame ends after its object is created (two by default), and whenever
/// asked, it lays its subtree out children first, then parents. An inactive node is skipped with its whole subtree.
/// </summary>
public sealed class ContentSizeFitterRefresher : Behaviour
{
    [Serialized] private int _tickCount = 2;

    /// <summary>Frame ends still to wait before the first refresh.</summary>
    public int TickCount
    {
        get => _tickCount;
        set => _tickCount = value;
    }

    /// <summary>Refreshes now (a popup calls it after filling its content).</summary>
    public void RefreshContentFitters() => RefreshContentFitter(Transform as RectTransform);

    protected override void Start() => StartRoutine(RefreshAfterTicks());

    private static void RefreshContentFitter(RectTransform? node)
    {
        if (node == null || !node.SceneObject.IsAlive() || !node.SceneObject.ActiveSelf)
        {
            return;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            RefreshContentFitter(node.GetChild(i) as RectTransform);
        }

        LayoutGroup? group = node.SceneObject.GetComponent<LayoutGroup>();
        if (group != null)
        {
            group.SetLayoutHorizontal();
            group.SetLayoutVertical();
        }

        if (node.SceneObject.GetComponent<ContentSizeFitter>() != null)
        {
            Layout.ForceRebuild(node);
        }
    }

    private IEnumerator<Wait?> RefreshAfterTicks()
    {
        while (_tickCount > 0)
        {
            yield return Wait.EndOfFrame;
            _tickCount--;
        }

        RefreshContentFitters();
    }
}

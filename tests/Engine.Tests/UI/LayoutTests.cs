/*
 * Checks how layout groups, grids and size fitters place and size their children, and when a
 * layout is rebuilt. Tests build a small tree under a canvas, mostly with Element, then trigger
 * layout in one of three ways: Layout.ForceRebuild for one root at once, UpdateLayout for the
 * layout step alone, or RunFrames for whole frames. FromTopLeft turns the results into rects that
 * read from the top down like the padding and spacing they are checked against. The rebuild count
 * shows that changes wait for the next layout step and that idle frames cost nothing.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

[Collection("Runtime")]
public class LayoutTests
{
    /// <summary>
    /// Fails with both vectors in the message; eps is the largest distance allowed between them.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>The child's rect in the group's space, relative to the group's upper-left corner (y down).</summary>
    private static Rect FromTopLeft(RectTransform group, RectTransform child)
    {
        // Corner 0 is used as the lower left, 1 as the upper left and 2 as the upper right. The
        // rect is built from differences of world corners, so it matches the group's own units
        // only while the group is neither rotated nor scaled.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Span<Vector3> g = stackalloc Vector3[4];
        group.GetWorldCorners(g);
        return new Rect(corners[1].X - g[1].X, g[1].Y - corners[1].Y, corners[2].X - corners[1].X, corners[1].Y - corners[0].Y);
    }

    private static RectTransform Element(RectTransform parent, string name, float preferredWidth, float preferredHeight, float flexible = -1f)
    {
        // The 10 by 10 start size differs from the preferred sizes the tests pass, so a size that
        // layout failed to set would show up.
        RectTransform rt = UiFixture.Rect(parent, name, new Vector2(10f, 10f));
        LayoutElement e = UiFixture.Add<LayoutElement>(rt);
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        // The flexible argument concerns the height only; a test about widths sets FlexibleWidth
        // itself.
        e.FlexibleHeight = flexible;
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment()
    {
        using var ui = new UiFixture();
        RectTransform root = UiFixture.Rect(UiFixture.Canvas().Transform, "List", new Vector2(400f, 600f));
        VerticalLayoutGroup group = UiFixture.Add<VerticalLayoutGroup>(root);
        group.Padding = new RectOffset(10f, 20f, 30f, 40f);
        group.Spacing = 5f;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildControlWidth = false;
        group.ChildAlignment = TextAnchor.UpperCenter;
        RectTransform a = Element(root, "A", 100f, 50f);
        // The group does not control widths here, so the child's own width has to be set by hand.
        // The height of 0 is replaced by the preferred 50.
        a.SizeDelta = new Vector2(100f, 0f);
        RectTransform b = Element(root, "B", 200f, 70f);
        b.SizeDelta = new Vector2(200f, 0f);

        Layout.ForceRebuild(root);

        // Inner width 370, so a 100-wide child sits at 10 + (370 − 100) / 2.
        Assert.Equal(new Rect(145f, 30f, 100f, 50f), FromTopLeft(root, a));
        // x is 10 + (370 - 200) / 2 = 95, and y is the top padding 30, then A's 50 and the spacing
        // 5.
        Assert.Equal(new Rect(95f, 85f, 200f, 70f), FromTopLeft(root, b));
        Assert.Equal(30f + 50f + 5f + 70f + 40f, group.PreferredHeight);
    }

    [Fact]
    public void Flexible_and_force_expanded_children_share_the_spare_space()
    {
        using var ui = new UiFixture();
        RectTransform root = UiFixture.Rect(UiFixture.Canvas().Transform, "Row", new Vector2(500f, 100f));
        HorizontalLayoutGroup group = UiFixture.Add<HorizontalLayoutGroup>(root);
        group.Spacing = 10f;
        group.ChildForceExpandWidth = false;
        RectTransform fixedOne = Element(root, "Fixed", 100f, 20f);
        RectTransform grow = Element(root, "Grow", 50f, 20f);
        UiFixture.Add<LayoutElement>(grow).FlexibleWidth = 1f;

        Layout.ForceRebuild(root);

        // 500 − 10 spacing − 150 preferred = 340 spare, all to the flexible child.
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), FromTopLeft(root, fixedOne));
        // Starts after 100 + 10 and is 50 + 340 = 390 wide. Both children also fill the row's
        // height of 100, although they prefer 20.
        Assert.Equal(new Rect(110f, 0f, 390f, 100f), FromTopLeft(root, grow));

        // With no flexible child left, forced expansion splits the same 340 evenly, 170 to each
        // child.
        group.ChildForceExpandWidth = true;
        grow.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = -1f;
        Layout.ForceRebuild(root);
        Assert.Equal(100f + 170f, FromTopLeft(root, fixedOne).Width);
    }

    [Fact]
    public void Nested_groups_with_a_fitter_settle_children_before_parents()
    {
        using var ui = new UiFixture();
        // The panel starts with no height; the fitter below gives it the height its content
        // prefers.
        RectTransform panel = UiFixture.Rect(UiFixture.Canvas().Transform, "Panel", new Vector2(600f, 0f), pivot: new Vector2(0.5f, 1f));
        VerticalLayoutGroup outer = UiFixture.Add<VerticalLayoutGroup>(panel);
        outer.Padding = new RectOffset(20f, 20f, 20f, 20f);
        outer.Spacing = 10f;
        outer.ChildForceExpandHeight = false;
        UiFixture.Add<ContentSizeFitter>(panel).VerticalFit = FitMode.PreferredSize;

        // A wrapped label: 40 characters at size 20 advance 10 each, so 560 units of width hold 56: one line of 24.
        RectTransform title = UiFixture.Rect(panel, "Title", Vector2.Zero);
        Label label = UiFixture.Add<Label>(title);
        label.FontSize = 20f;
        label.Text = new string('a', 40);

        // A row of two fixed-height icons, the tallest 80.
        RectTransform row = UiFixture.Rect(panel, "Row", Vector2.Zero);
        HorizontalLayoutGroup rowGroup = UiFixture.Add<HorizontalLayoutGroup>(row);
        rowGroup.ChildForceExpandHeight = false;
        Element(row, "Icon1", 60f, 60f);
        Element(row, "Icon2", 60f, 80f);

        // Runs the layout step alone, without a whole frame.
        ui.Ui.UpdateLayout();

        Assert.Equal(24f, title.Size.Y, 3);
        Assert.Equal(80f, row.Size.Y, 3);
        // The fitter needs the final heights of the title and the row, so a parent sized before
        // its children would come out wrong here.
        Assert.Equal(20f + 24f + 10f + 80f + 20f, panel.Size.Y, 3);
        Assert.Equal(new Rect(20f, 54f, 560f, 80f), FromTopLeft(panel, row));

        // Longer text wraps to three lines; only this layout is rebuilt, at the next layout step.
        int rebuilds = ui.Ui.LayoutRebuildCount;
        label.Text = new string('a', 150);
        // Still the old height: setting the text only asks for a rebuild, which waits for the next
        // layout step.
        Assert.Equal(20f + 24f + 10f + 80f + 20f, panel.Size.Y, 3);
        ui.Ui.UpdateLayout();
        // One rebuild covers the whole nested tree, because the count goes by layout root and not
        // by group.
        Assert.Equal(rebuilds + 1, ui.Ui.LayoutRebuildCount);
        // 56 characters fit on a line, so 150 make lines of 56, 56 and 38, which is 3 × 24 = 72.
        Assert.Equal(20f + 72f + 10f + 80f + 20f, panel.Size.Y, 3);
    }

    [Fact]
    public void Nothing_is_rebuilt_while_nothing_changes()
    {
        using var ui = new UiFixture();
        RectTransform root = UiFixture.Rect(UiFixture.Canvas().Transform, "List", new Vector2(400f, 600f));
        UiFixture.Add<VerticalLayoutGroup>(root);
        Element(root, "A", 100f, 50f);
        ui.RunFramesAndCount(3, out int first);
        // Shows that the counter does move when there is work, so the zero below means something.
        Assert.True(first > 0);

        ui.RunFramesAndCount(5, out int idle);

        Assert.Equal(0, idle);
    }

    [Fact]
    public void Switching_a_child_off_reflows_the_group_at_the_next_layout_step()
    {
        using var ui = new UiFixture();
        RectTransform root = UiFixture.Rect(UiFixture.Canvas().Transform, "List", new Vector2(400f, 600f));
        VerticalLayoutGroup group = UiFixture.Add<VerticalLayoutGroup>(root);
        group.ChildForceExpandHeight = false;
        RectTransform a = Element(root, "A", 100f, 50f);
        RectTransform b = Element(root, "B", 100f, 70f);
        ui.Test.RunFrames(1);
        // With no padding or spacing set, B starts right below A's 50.
        Assert.Equal(50f, FromTopLeft(root, b).Y);

        a.SceneObject.SetActive(false);
        ui.Test.RunFrames(1);

        // An inactive child takes no space, so B moves up to the top.
        Assert.Equal(0f, FromTopLeft(root, b).Y);
    }

    [Fact]
    public void An_ignoring_child_keeps_its_own_place()
    {
        using var ui = new UiFixture();
        RectTransform root = UiFixture.Rect(UiFixture.Canvas().Transform, "List", new Vector2(400f, 600f));
        VerticalLayoutGroup group = UiFixture.Add<VerticalLayoutGroup>(root);
        group.ChildForceExpandHeight = false;
        // The badge is the first child and 30 high, so if the group counted it, A would start
        // lower than 0.
        RectTransform badge = UiFixture.Rect(root, "Badge", new Vector2(30f, 30f), new Vector2(150f, 250f));
        UiFixture.Add<LayoutElement>(badge).IgnoreLayout = true;
        RectTransform a = Element(root, "A", 100f, 50f);

        Layout.ForceRebuild(root);

        Assert.Equal(0f, FromTopLeft(root, a).Y);
        Near(new Vector2(150f, 250f), badge.AnchoredPosition);
    }

    [Fact]
    public void Children_built_at_run_time_from_a_centred_template_stack_and_reflow_as_they_come_and_go()
    {
        using var ui = new UiFixture();

        // A bottom-anchored column that grows upwards with its content, the way a HUD column sits above a bar.
        RectTransform column = UiFixture.Rect(
            UiFixture.Canvas().Transform, "Column", new Vector2(200f, 0f), anchorMin: new Vector2(1f, 0f), anchorMax: new Vector2(1f, 0f), pivot: new Vector2(1f, 0f));
        VerticalLayoutGroup group = UiFixture.Add<VerticalLayoutGroup>(column);
        group.Spacing = 10f;
        // The group sets positions only; the items keep the 180 by 170 of their template.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.LowerCenter;
        UiFixture.Add<ContentSizeFitter>(column).VerticalFit = FitMode.PreferredSize;
        var item = new Template("Test/Item", parent => UiFixture.Rect(parent!, "Item", new Vector2(180f, 170f)).SceneObject);
        // The empty column settles first, so each item added later has to bring about its own
        // reflow.
        ui.Test.RunFrames(2);

        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            // The cast holds because the template builds its object with UiFixture.Rect, which
            // gives it a RectTransform.
            items.Add((RectTransform)item.Instantiate(column).Transform);
            ui.Test.RunFrames(1);
        }

        Assert.Equal(3f * 170f + 2f * 10f, column.Rect.Height);
        for (int i = 0; i < 3; i++)
        {
            // x is (200 - 180) / 2 = 10, and each item starts 170 + 10 = 180 below the one before.
            Assert.Equal(new Rect(10f, i * 180f, 180f, 170f), FromTopLeft(column, items[i]));
        }

        // One goes at the end of a frame, another comes in the next one: the same number of children as before.
        SceneObject.Destroy(items[0].SceneObject);
        ui.Test.RunFrames(1);
        // The column again has three children, so a check that compared only the number of
        // children would miss this change.
        RectTransform late = (RectTransform)item.Instantiate(column).Transform;
        ui.Test.RunFrames(1);

        // The two survivors move up one place each and the newcomer takes the last, at 2 × 180 =
        // 360.
        Assert.Equal(new Rect(10f, 0f, 180f, 170f), FromTopLeft(column, items[1]));
        Assert.Equal(new Rect(10f, 180f, 180f, 170f), FromTopLeft(column, items[2]));
        Assert.Equal(new Rect(10f, 360f, 180f, 170f), FromTopLeft(column, late));

        // Moved to the front by its sibling index, it is laid out first.
        late.SiblingIndex = 0;
        ui.Test.RunFrames(1);
        Assert.Equal(new Rect(10f, 0f, 180f, 170f), FromTopLeft(column, late));
    }

    [Fact]
    public void A_grid_fills_rows_of_fixed_columns()
    {
        using var ui = new UiFixture();
        RectTransform root = UiFixture.Rect(UiFixture.Canvas().Transform, "Grid", new Vector2(400f, 400f));
        GridLayoutGroup grid = UiFixture.Add<GridLayoutGroup>(root);
        grid.CellSize = new Vector2(100f, 80f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Columns = 3;
        grid.Padding = new RectOffset(5f, 5f, 5f, 5f);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            // The 1 by 1 size is replaced by the grid's CellSize.
            cells.Add(UiFixture.Rect(root, "Cell" + i, new Vector2(1f, 1f)));
        }

        Layout.ForceRebuild(root);

        Assert.Equal(new Rect(5f, 5f, 100f, 80f), FromTopLeft(root, cells[0]));
        Assert.Equal(new Rect(225f, 5f, 100f, 80f), FromTopLeft(root, cells[2]));
        // Index 4 falls in column 4 % 3 = 1 and row 4 / 3 = 1, so it sits at 5 + 110 = 115 and 5 +
        // 100 = 105.
        Assert.Equal(new Rect(115f, 105f, 100f, 80f), FromTopLeft(root, cells[4]));
        // Five cells in three columns need two rows; the half-filled second row counts in full.
        Assert.Equal(5f + 80f + 20f + 80f + 5f, grid.PreferredHeight);
    }
}

internal static class LayoutCounting
{
    /// <summary>Runs frames and reports how many layout roots were rebuilt meanwhile.</summary>
    public static void RunFramesAndCount(this UiFixture ui, int frames, out int rebuilds)
    {
        // The engine's count runs on across frames, so only the difference belongs to this run.
        int before = ui.Ui.LayoutRebuildCount;
        ui.Test.RunFrames(frames);
        rebuilds = ui.Ui.LayoutRebuildCount - before;
    }
}

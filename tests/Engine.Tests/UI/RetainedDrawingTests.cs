using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

/// <summary>
/// Canvases keep their draw lists and build again only what changed: every list must equal, bit for bit, the list a
/// fresh build of the same tree gives, in the frame of the change and after it.
/// </summary>
[Collection("Runtime")]
public class RetainedDrawingTests
{
    /// <summary>A screen of the kinds of things the game draws: panels, labels, a tinted button, a bar, a faded group, a masked scrolled list.</summary>
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Ui = new UiFixture();
            Canvas = UiFixture.Canvas();
            Root = Canvas.RectTransform!;
            Panel = UiFixture.Rect(Root, "Panel", new Vector2(600f, 400f), new Vector2(0f, 300f));
            Back = UiFixture.Add<Image>(Panel);
            Title = UiFixture.Add<Label>(UiFixture.Rect(Panel, "Title", new Vector2(500f, 80f), new Vector2(0f, 120f)));
            Title.Text = "Gold 120";
            Bar = UiFixture.Image(Panel, "Bar", new Vector2(400f, 30f), new Vector2(0f, -40f));
            Bar.ImageType = ImageType.Filled;
            Bar.FillAmount = 0.5f;
            Button = UiFixture.Button(Panel, "Button", new Vector2(200f, 80f), new Vector2(0f, -140f));
            Faded = UiFixture.Rect(Root, "Faded", new Vector2(300f, 300f), new Vector2(-300f, -200f));
            Group = UiFixture.Add<CanvasGroup>(Faded);
            Group.Alpha = 0.5f;
            UiFixture.Image(Faded, "Icon", new Vector2(100f, 100f));
            Viewport = UiFixture.Rect(Root, "Viewport", new Vector2(300f, 300f), new Vector2(300f, -200f));
            UiFixture.Add<RectMask>(Viewport);
            Content = UiFixture.Rect(Viewport, "Content", new Vector2(300f, 1200f), pivot: new Vector2(0.5f, 1f), anchorMin: new Vector2(0.5f, 1f), anchorMax: new Vector2(0.5f, 1f));
            Rows = new Label[6];
            for (int i = 0; i < Rows.Length; i++)
            {
                RectTransform row = UiFixture.Rect(Content, "Row" + i, new Vector2(280f, 180f), new Vector2(0f, -100f - 200f * i));
                UiFixture.Add<Image>(row);
                Rows[i] = UiFixture.Add<Label>(UiFixture.Rect(row, "Text", new Vector2(260f, 60f)));
                Rows[i].Text = "Row " + i;
            }

            Scroll = UiFixture.Add<ScrollView>(Viewport);
            Scroll.Content = Content;
            Scroll.Horizontal = false;
        }

        public UiFixture Ui { get; }

        public Canvas Canvas { get; }

        public RectTransform Root { get; }

        public RectTransform Panel { get; }

        public Image Back { get; }

        public Label Title { get; }

        public Image Bar { get; }

        public Button Button { get; }

        public RectTransform Faded { get; }

        public CanvasGroup Group { get; }

        public RectTransform Viewport { get; }

        public RectTransform Content { get; }

        public Label[] Rows { get; }

        public ScrollView Scroll { get; }

        public UiDrawList List => Canvas.DrawList;

        /// <summary>Runs a frame and checks the kept list against a fresh build; returns the list's commands.</summary>
        public UiCommand[] Frame()
        {
            Ui.Test.RunFrames(1);
            Assert.Null(Ui.Ui.FirstDrawListDifference());
            return List.Commands.ToArray();
        }

        public void Dispose() => Ui.Dispose();
    }

    public static TheoryData<string> Changes() => new(ChangeTable.Keys);

    private static readonly Dictionary<string, Action<Screen>> ChangeTable = new()
    {
        ["a label's text"] = s => s.Title.Text = "Gold 121",
        ["a label's font size"] = s => s.Title.FontSize = 48f,
        ["a label's colour"] = s => s.Title.Color = new Color(1f, 0.8f, 0.2f, 1f),
        ["a label's alignment"] = s => s.Title.Alignment = TextAnchor.MiddleCenter,
        ["an image's colour"] = s => s.Back.Color = new Color(0.2f, 0.3f, 0.4f, 1f),
        ["a bar's fill"] = s => s.Bar.FillAmount = 0.75f,
        ["a bar's fill method"] = s => s.Bar.FillMethod = FillMethod.Vertical,
        ["a button's tint"] = s => s.Button.Interactable = false,
        ["a panel moved"] = s => s.Panel.AnchoredPosition = new Vector2(20f, 280f),
        ["a panel scaled"] = s => s.Panel.LocalScale = new Vector3(1.1f, 1.1f, 1f),
        ["a panel turned"] = s => s.Panel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f),
        ["a rect resized"] = s => s.Bar.RectTransform!.SizeDelta = new Vector2(300f, 30f),
        ["a parent resized"] = s => s.Panel.SizeDelta = new Vector2(700f, 500f),
        ["a group's alpha"] = s => s.Group.Alpha = 0.25f,
        ["a group faded out"] = s => s.Group.Alpha = 0f,
        ["a group switched off"] = s => s.Group.Enabled = false,
        ["an object switched off"] = s => s.Title.SceneObject.SetActive(false),
        ["a parent switched off"] = s => s.Panel.SceneObject.SetActive(false),
        ["a graphic switched off"] = s => s.Back.Enabled = false,
        ["the mask switched off"] = s => s.Viewport.SceneObject.GetComponent<RectMask>()!.Enabled = false,
        ["the list scrolled"] = s => s.Scroll.VerticalNormalizedPosition = 0.5f,
        ["a row's text"] = s => s.Rows[3].Text = "Row three",
        ["siblings reordered"] = s => s.Content.GetChild(4).SetAsFirstSibling(),
        ["a child moved to another parent"] = s => s.Rows[2].Transform.SetParent(s.Panel, worldPositionStays: false),
        ["a child moved, then given another parent"] = s =>
        {
            s.Bar.RectTransform!.LocalScale = new Vector3(0.5f, 1f, 1f);
            s.Bar.RectTransform.SetParent(s.Faded, worldPositionStays: false);
        },
        ["a child destroyed"] = s => SceneObject.DestroyImmediate(s.Rows[1].SceneObject),
        ["a graphic removed"] = s => SceneObject.DestroyImmediate(s.Back),
        ["an image added"] = s => UiFixture.Image(s.Faded, "New", new Vector2(50f, 50f), new Vector2(60f, 60f)),
        ["a sprite set"] = s => s.Back.Sprite = Sprite.Whole(new Texture("T", "T.png", 64, 32)),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_in_its_frame_and_the_list_matches_a_fresh_build(string change)
    {
        using var s = new Screen();
        s.Frame();
        UiCommand[] before = s.Frame();

        ChangeTable[change](s);
        UiCommand[] after = s.Frame();

        Assert.NotEqual(-1, UiCommand.FirstDifference(before, after));
        s.Frame();
        s.Frame();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_watch_on_the_canvas_sees_a_change_made_after_its_note_until_it_notes_again(string change)
    {
        using var s = new Screen();
        s.Frame();
        var watch = default(DrawChangeWatch);
        watch.Note(s.Root);
        s.Frame();
        Assert.False(watch.Changed(s.Root));

        // Seen at once, before the frame's build takes the change, and after it.
        ChangeTable[change](s);
        Assert.True(watch.Changed(s.Root));
        s.Frame();
        Assert.True(watch.Changed(s.Root));

        watch.Note(s.Root);
        s.Frame();
        Assert.False(watch.Changed(s.Root));
    }

    [Fact]
    public void A_watch_sees_only_its_own_subtree_and_a_move_from_above()
    {
        using var s = new Screen();
        s.Frame();
        var faded = default(DrawChangeWatch);
        faded.Note(s.Faded);

        s.Title.Text = "Gold 121";
        s.Frame();
        Assert.False(faded.Changed(s.Faded));
        Assert.True(faded.Changed(s.Panel), "another subtree reads as changed");

        s.Root.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        Assert.True(faded.Changed(s.Faded));
    }

    [Fact]
    public void Several_frames_of_changes_in_different_subtrees_keep_matching_a_fresh_build()
    {
        using var s = new Screen();
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame % 3 == 0)
            {
                s.Rows[frame % s.Rows.Length].Text = "Row " + frame;
            }

            if (frame % 5 == 0)
            {
                s.Bar.FillAmount = frame / 40f;
            }

            if (frame % 7 == 0)
            {
                s.Scroll.VerticalNormalizedPosition = frame / 40f;
            }

            if (frame % 11 == 0)
            {
                s.Faded.SceneObject.SetActive(!s.Faded.SceneObject.ActiveSelf);
            }

            s.Frame();
        }
    }

    [Fact]
    public void A_canvas_in_which_nothing_changed_keeps_its_list_without_building_it()
    {
        using var s = new Screen();
        UiCommand[] first = s.Frame();
        int builds = s.List.BuildCount;

        UiCommand[] later = s.Frame();
        s.Frame();

        Assert.Equal(builds, s.List.BuildCount);
        Assert.Equal(-1, UiCommand.FirstDifference(first, later));

        // A value written again unchanged is no change.
        s.Title.Text = "Gold 120";
        s.Panel.AnchoredPosition = new Vector2(0f, 300f);
        s.Frame();
        Assert.Equal(builds, s.List.BuildCount);
    }

    [Fact]
    public void A_change_drawing_as_many_commands_rewrites_only_them_and_one_drawing_fewer_builds_from_the_kept_ones()
    {
        using var s = new Screen();
        s.Frame();
        s.Frame();

        s.Rows[3].Text = "Row three";
        s.Frame();

        // The label's run alone is written again, over its old one; its row, the clip and everything else stay in place.
        Assert.Equal(1, s.List.Count - s.List.CopiedLastBuild);

        int count = s.List.Count;
        s.Title.SceneObject.SetActive(false);
        s.Frame();

        // One command fewer: the list is built again, drawing the panel's own image and copying the unchanged subtrees.
        Assert.Equal(count - 1, s.List.Count);
        Assert.Equal(1, s.List.Count - s.List.CopiedLastBuild);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("rich")]
    [InlineData("auto-size")]
    public void Reading_the_text_of_a_label_written_as_characters_changes_nothing_drawn(string kind)
    {
        using var s = new Screen();
        RectTransform rt = UiFixture.Rect(s.Panel, "TimeLeft", new Vector2(160f, 40f), new Vector2(0f, 40f));
        TextGraphic label = kind == "rich" ? UiFixture.Add<RichLabel>(rt) : UiFixture.Add<Label>(rt);
        label.AutoSize = kind == "auto-size";
        string[] texts = kind == "rich"
            ? ["<color=red>0:42</color> <sprite=4>", "<color=red>0:41</color> <sprite=4>", "<b>9</b>", "<color=red>0:42</color> <sprite=4>"]
            : ["0:42 left", "0:41 left", "9", "0:42 left"];
        var drawn = new List<string>();
        foreach (string text in texts)
        {
            label.SetText(text.ToCharArray());
            drawn.Add(DrawnText(s.Frame()));

            // Read between frames, in which the rest of the canvas changes and the label is kept as it was.
            Assert.Equal(text, label.Text);
            s.Frame();
            s.Bar.FillAmount = 1f - s.Bar.FillAmount;
            s.Frame();
            Assert.Same(label.Text, label.Text);
            s.Frame();
        }

        Assert.Equal(drawn[0], drawn[^1]);
        Assert.NotEqual(drawn[0], drawn[1]);
    }

    // The characters of every text run, read now (a run refers to its label's characters, which change in place).
    private static string DrawnText(UiCommand[] commands) =>
        string.Join("|", commands.Where(c => c.Kind == UiCommandKind.Text).Select(c => c.TextSpan.ToString()));

    [Fact]
    public void A_label_or_image_changed_by_a_behaviour_during_the_frame_is_drawn_in_that_frame()
    {
        using var s = new Screen();
        s.Frame();
        Changer changer = s.Panel.SceneObject.AddComponent<Changer>();
        changer.Label = s.Title;
        changer.Image = s.Back;
        s.Frame();

        s.Ui.Test.RunFrames(1);
        ReadOnlySpan<UiCommand> commands = s.List.Commands;
        int frame = (int)s.Ui.Runtime.Time.FrameCount;
        Assert.Contains(commands.ToArray(), c => c.Kind == UiCommandKind.Text && c.TextSpan.SequenceEqual("late " + frame));
        Assert.Contains(commands.ToArray(), c => c.Kind == UiCommandKind.Quad && c.Color.R == frame % 2);
    }

    [Fact]
    public void A_canvas_hidden_and_shown_again_draws_the_same()
    {
        using var s = new Screen();
        s.Frame();
        UiCommand[] shown = s.Frame();

        s.Canvas.SceneObject.SetActive(false);
        s.Ui.Test.RunFrames(2);
        Assert.DoesNotContain(s.List, s.Ui.Runtime.Frame.AllCanvases);
        s.Canvas.SceneObject.SetActive(true);
        UiCommand[] again = s.Frame();

        Assert.Equal(-1, UiCommand.FirstDifference(shown, again));
    }

    [Fact]
    public void A_subtree_hidden_since_the_first_build_and_changed_while_hidden_draws_its_new_state_when_shown()
    {
        using var s = new Screen();
        s.Panel.SceneObject.SetActive(false);
        s.Frame();

        // The first build made the hidden labels' layouts ahead: a change while hidden must still be what is shown.
        s.Title.Text = "Gold 999";
        s.Title.FontSize = 30f;
        s.Bar.FillAmount = 0.9f;
        s.Frame();
        s.Panel.SceneObject.SetActive(true);
        UiCommand[] shown = s.Frame();

        Assert.Contains(shown, c => c.Kind == UiCommandKind.Text && c.TextSpan.SequenceEqual("Gold 999"));
    }

    [Fact]
    public void A_focused_fields_caret_blinks_in_a_kept_list()
    {
        using var s = new Screen();
        InputField field = UiFixture.Add<InputField>(s.Title.RectTransform!);
        field.TextComponent = s.Title;
        s.Frame();
        field.Focus();

        // The caret shows for half a second of every second: 30 frames on, 30 off at 60 frames a second.
        var counts = new HashSet<int>();
        for (int i = 0; i < 70; i++)
        {
            counts.Add(s.Frame().Length);
        }

        Assert.Equal(2, counts.Count);
        field.EndEdit();
        int unfocused = s.Frame().Length;
        Assert.Equal(counts.Min(), unfocused);
    }

    [Fact]
    public void A_subtree_that_only_moved_is_drawn_once_over_its_old_commands_and_one_that_changed_too_is_counted_first()
    {
        using var s = new Screen();
        (RectTransform holder, Counting counting) = Counting.Under(s.Panel);
        s.Frame();
        UiCommand[] before = s.Frame();

        // Moved (an animated scale, a turn, a placement from above): written once, in the frame of the move, and
        // only the moved part's commands.
        (Action Move, int Rewritten)[] moves =
        [
            (() => holder.LocalScale = new Vector3(1.05f, 0.95f, 1f), 1),
            (() => holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f), 1),
            (() => s.Panel.AnchoredPosition = new Vector2(10f, 290f), s.Panel._drawCount),
        ];
        foreach ((Action move, int rewritten) in moves)
        {
            counting.Emits = 0;
            move();
            s.Ui.Test.RunFrames(1);
            Assert.Equal(1, counting.Emits);
            Assert.Equal(rewritten, s.List.Count - s.List.CopiedLastBuild);
            Assert.Null(s.Ui.Ui.FirstDrawListDifference());
        }

        Assert.NotEqual(-1, UiCommand.FirstDifference(before, s.List.Commands));

        // Moved while what it draws changed: counted first, then written.
        counting.Emits = 0;
        holder.LocalScale = Vector3.One;
        counting.Color = new Color(0.5f, 0.5f, 1f, 1f);
        s.Ui.Test.RunFrames(1);
        Assert.Equal(2, counting.Emits);
        Assert.Null(s.Ui.Ui.FirstDrawListDifference());

        // Moved while a label below it is switched off: one command fewer, the list is built again.
        int count = s.List.Count;
        s.Panel.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        s.Title.SceneObject.SetActive(false);
        UiCommand[] built = s.Frame();
        Assert.Equal(count - 1, built.Length);
        Assert.DoesNotContain(built, c => c.Kind == UiCommandKind.Text && c.TextSpan.SequenceEqual("Gold 120"));
    }

    [Fact]
    public void A_moved_part_drawing_another_number_of_commands_unannounced_is_drawn_as_a_fresh_build_draws_it()
    {
        using var s = new Screen();
        (RectTransform holder, Counting counting) = Counting.Under(s.Panel);
        s.Frame();
        int count = s.List.Count;

        // A graphic whose count changes without a note (as a late texture might) must not leave a damaged list.
        counting.Quads = 3;
        holder.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        UiCommand[] drawn = s.Frame();

        Assert.Equal(count + 2, drawn.Length);
        s.Frame();
    }

    /// <summary>Draws <see cref="Quads"/> quads in its rect and counts its draws; a change of <see cref="Quads"/> is not noted.</summary>
    private sealed class Counting : Graphic
    {
        public int Quads = 1;

        /// <summary>A holder rect under <paramref name="parent"/> with a counting graphic in a rect of its own.</summary>
        public static (RectTransform Holder, Counting Counting) Under(RectTransform parent)
        {
            RectTransform holder = UiFixture.Rect(parent, "Holder", new Vector2(80f, 80f), new Vector2(-200f, 0f));
            return (holder, UiFixture.Add<Counting>(UiFixture.Rect(holder, "Counting", new Vector2(40f, 40f))));
        }

        public int Emits;

        internal override void Emit(UiBuilder builder, RectTransform rect)
        {
            Emits++;
            Rect r = rect.Rect;
            for (int i = 0; i < Quads; i++)
            {
                builder.Quad(new Rect(r.X + i, r.Y, r.Width - i, r.Height), new Rect(0f, 0f, 1f, 1f), DrawColor(builder.Alpha), null);
            }
        }
    }

    /// <summary>Changes a label and an image in the late update of every frame.</summary>
    private sealed class Changer : Behaviour
    {
        public Label? Label { get; set; }

        public Image? Image { get; set; }

        protected override void LateUpdate()
        {
            long frame = Runtime.RequireCurrent().Time.FrameCount;
            Label!.Text = "late " + frame;
            Image!.Color = new Color(frame % 2, 0.5f, 0.5f, 1f);
        }
    }
}

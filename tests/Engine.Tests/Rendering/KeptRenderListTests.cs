/*
 * Checks that render lists carried over from frame to frame stay equal to freshly built ones, and
 * that only the expected number of renderers is written again. A nested fixture sets up a runtime,
 * two cameras and a small scene, and its frame step runs one frame and then compares the lists, so
 * a test gets that check with each frame it runs. Tests change the scene, run a frame and, where
 * the number is predictable, read the rewrite count of that frame. One theory pairs a text key
 * with an expected count, and the switch at the end turns the key into the actual change.
 */
using System.Numerics;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Rendering;

/// <summary>
/// The render lists are kept from frame to frame while the renderers and cameras stay the same: only the items of
/// renderers that moved or changed are written again, and every list must equal one built afresh from all renderers.
/// </summary>
[Collection("Runtime")]
public class KeptRenderListTests
{
    /// <summary>Two cameras over a small field: units with a body and a head, ground tiles, a prop on another layer.</summary>
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// Creation order matters: body, head and tile for each unit, then the prop, then the
        /// twin's two renderers, 27 in all. Tests rely on the twin's second renderer being the
        /// last, so a renderer created after it would change which one fills a freed place.
        /// </summary>
        public Field()
        {
            Test = TestRuntime.Create();
            // A mask has one bit per layer: (1 << 3) | (1 << 0) is 9 and draws layers 3 and 0, so
            // units, twin and tiles, while 1 << 6 is 64 and draws only the prop's layer. Layer 9
            // is in neither mask, which some tests use for a renderer that no camera draws.
            FieldCamera = Camera("field", (1 << 3) | (1 << 0), 0);
            PropCamera = Camera("props", 1 << 6, 1);
            for (int i = 0; i < 8; i++)
            {
                ShapeRenderer body = Shape("unit" + i, null, 3, new Vector3(i, 0f, 0f));
                Bodies.Add(body);
                // The head is a child of the body's transform, so moving or scaling a body changes
                // two world matrices and must rewrite two renderers.
                Heads.Add(Shape("head", body.Transform, 3, new Vector3(0f, 1f, 0f)));
                // The enum needs its Engine qualifier here, because inside this class the bare
                // name Shape is the helper method.
                Shape("tile" + i, null, 0, new Vector3(i, -0.5f, 0f)).Shape = Engine.Shape.Plane;
            }

            Prop = Shape("prop", null, 6, new Vector3(0f, 0f, 5f));
            Twin = Shape("twin", null, 3, new Vector3(0f, 0f, 8f));
            // Both renderers sit on one object and share its transform, so a single move must
            // rewrite two items.
            TwinSecond = Twin.SceneObject.AddComponent<ShapeRenderer>();
            TwinSecond.Shape = Engine.Shape.Sphere;
            Shared = new Material("Textures/Stone") { Tint = new Color(0.8f, 0.8f, 0.8f, 1f) };
            // Two heads share this material, so changing its values affects both without a setter
            // being called on either renderer.
            Heads[2].Material = Shared;
            Heads[5].Material = Shared;
        }

        public TestRuntime Test { get; }

        public Camera FieldCamera { get; }

        public Camera PropCamera { get; }

        public List<ShapeRenderer> Bodies { get; } = new();

        public List<ShapeRenderer> Heads { get; } = new();

        public ShapeRenderer Prop { get; }

        /// <summary>An object with two renderers.</summary>
        public ShapeRenderer Twin { get; }

        /// <summary>The twin's second renderer, the set's last.</summary>
        public ShapeRenderer TwinSecond { get; }

        public Material Shared { get; }

        /// <summary>
        /// Describes the latest frame, so read it right after Frame. It can be -1, which is not a
        /// count; see the cases in Changes.
        /// </summary>
        public int Rewritten => Test.Runtime.RenderersRewritten;

        /// <summary>Runs a frame and checks every view against a list collected afresh from every renderer.</summary>
        public void Frame()
        {
            Test.RunFrames(1);
            Assert.Null(Test.Runtime.FirstRenderListDifference());
        }

        public void Dispose() => Test.Dispose();

        private static Camera Camera(string name, int mask, float depth)
        {
            Camera c = new SceneObject(name).AddComponent<Camera>();
            c.CullingMask = mask;
            c.Depth = depth;
            return c;
        }

        /// <summary>
        /// The layer is set before the component is added, so the renderer joins on its final
        /// layer; changing the layer of a renderer already in the lists is a separate case. The
        /// position is relative to the parent: the head of unit 3, at (0, 1, 0) under a body at (3,
        /// 0, 0), ends up at (3, 1, 0).
        /// </summary>
        private static ShapeRenderer Shape(string name, Transform? parent, int layer, Vector3 position)
        {
            var o = new SceneObject(name, null, parent) { Layer = layer };
            o.Transform.LocalPosition = position;
            return o.AddComponent<ShapeRenderer>();
        }
    }

    /// <summary>
    /// Each key must match a case in Apply, and the number is the rewrite count expected in the
    /// frame of the change. Children and second renderers count too, hence 2 for a moved body, and
    /// a renderer on an undrawn layer still counts as 1. Renderers that only leave give 0. The
    /// value -1 is expected where the change reaches beyond single items, as with layers, cameras
    /// and values inside a material, or where one renderer joins as another leaves.
    /// </summary>
    public static TheoryData<string, int> Changes() => new()
    {
        { "a body moved, with its head", 2 },
        { "a head turned", 1 },
        { "a body scaled", 2 },
        { "a colour", 1 },
        { "a shape", 1 },
        { "a material set", 1 },
        { "the prop moved", 1 },
        { "an object with two renderers moved", 2 },
        { "a shared material's tint", -1 },
        { "a material's saturation", -1 },
        { "a layer", -1 },
        { "a renderer switched off", 0 },
        { "an object switched off", 0 },
        { "a renderer added", 1 },
        { "a unit added, with its head", 2 },
        { "a prop added", 1 },
        { "a renderer added on a layer no camera draws", 1 },
        { "a renderer added and moved in its frame", 1 },
        { "a renderer added and another destroyed", -1 },
        { "a renderer destroyed", 0 },
        { "the last renderer destroyed", 0 },
        { "a renderer destroyed whose place a renderer only another camera draws takes", -1 },
        { "a camera's mask", -1 },
        { "a camera switched off", -1 },
        { "a particle emitter added", -1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_written_in_its_frame_and_the_lists_match_a_fresh_build(string change, int rewritten)
    {
        using var f = new Field();
        // The first frame fills the lists and the second, with nothing changed, must rewrite
        // nothing. Without that baseline, a count after the change could include leftover work
        // from the setup.
        f.Frame();
        f.Frame();
        Assert.Equal(0, f.Rewritten);

        Apply(f, change);
        f.Frame();
        Assert.Equal(rewritten, f.Rewritten);
        // Two more frames without changes catch a list that was right in the frame of the change
        // but went stale afterwards.
        f.Frame();
        f.Frame();
    }

    [Fact]
    public void Frames_of_animated_units_rewrite_only_what_moved_and_keep_matching_a_fresh_build()
    {
        using var f = new Field();
        for (int frame = 0; frame < 30; frame++)
        {
            // Heads 0, 2, 4 and 6 turn in each frame, which gives the lower bound of 4 used below.
            for (int i = 0; i < f.Bodies.Count; i += 2)
            {
                f.Heads[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.1f);
            }

            if (frame % 4 == 0)
            {
                // The index is 0 or 4, since frame is a multiple of 4 and there are 8 bodies. That
                // body's head is turning anyway, so the move adds only the body: 4 + 1 = 5
                // rewrites, inside the allowed range.
                f.Bodies[frame % f.Bodies.Count].Transform.LocalPosition += new Vector3(0f, 0f, 0.25f);
            }

            f.Frame();
            // Frame 0 is left out because the lists are first built there, so its count says
            // nothing about kept items.
            if (frame > 0)
            {
                Assert.InRange(f.Rewritten, 4, 6);
            }
        }
    }

    [Fact]
    public void Renderers_added_one_a_frame_join_the_kept_lists_and_follow_their_transforms()
    {
        using var f = new Field();
        f.Frame();
        var added = new List<ShapeRenderer>();
        for (int frame = 0; frame < 6; frame++)
        {
            // Even frames add to the field camera's layer and odd ones to the prop camera's, so
            // both kept lists grow in turn.
            var o = new SceneObject("box" + frame) { Layer = frame % 2 == 0 ? 3 : 6 };
            added.Add(o.AddComponent<ShapeRenderer>());
            foreach (ShapeRenderer r in added)
            {
                // The renderer just added is moved as well, yet must count once: in the third
                // frame two old ones and one new one give 3, which is added.Count.
                r.Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
            }

            f.Frame();
            Assert.Equal(added.Count, f.Rewritten);
        }

        // This renderer was added in frame 1, so it is on layer 6. With no transform moving, its
        // colour alone must give exactly one rewrite.
        added[1].Color = new Color(0f, 0f, 1f, 1f);
        f.Frame();
        Assert.Equal(1, f.Rewritten);
    }

    [Fact]
    public void Renderers_joining_leaving_and_moving_together_over_many_frames_keep_the_lists_matching_a_fresh_build()
    {
        using var f = new Field();
        // The fixed seed repeats the same sequence of changes on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        // A copy, so that removing entries here leaves the fixture's own list of bodies intact.
        var live = new List<ShapeRenderer>(f.Bodies);
        int[] layers = [0, 3, 6, 9];
        for (int frame = 0; frame < 80; frame++)
        {
            // Makes zero to three changes before the frame, so joins, leaves and moves can meet in
            // one frame. The count varies with the mix, so only the list comparison in Frame is
            // checked.
            for (int k = random.Next(4); k > 0; k--)
            {
                switch (random.Next(3))
                {
                    case 0:
                        var o = new SceneObject("churn") { Layer = layers[random.Next(layers.Length)] };
                        live.Add(o.AddComponent<ShapeRenderer>());
                        break;
                    case 1 when live.Count > 0:
                        int gone = random.Next(live.Count);
                        SceneObject.DestroyImmediate(live[gone].SceneObject);
                        live.RemoveAt(gone);
                        break;
                    // Also reached when a removal is drawn while no renderer is left, which is why
                    // the count is tested again before the index is drawn.
                    default:
                        if (live.Count > 0)
                        {
                            live[random.Next(live.Count)].Transform.LocalPosition += new Vector3(0f, 0.25f, 0f);
                        }

                        break;
                }
            }

            f.Frame();
        }
    }

    [Fact]
    public void Renderers_that_stay_after_others_left_still_follow_their_transforms()
    {
        using var f = new Field();
        f.Frame();

        // The first body's renderer leaves (the last renderer takes its place in the set), so does one of the twin's.
        Transform twin = f.Twin.Transform;
        // Only the renderer components are destroyed, not their objects. The first head therefore
        // keeps its parent, and the twin's second renderer keeps the transform taken above.
        SceneObject.DestroyImmediate(f.Bodies[0]);
        SceneObject.DestroyImmediate(f.Twin);
        f.Frame();
        f.Frame();

        twin.LocalPosition += new Vector3(0f, 1f, 0f);
        f.Heads[0].Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        f.Frame();
        // The two are the twin's remaining renderer and the first head. A lost link between
        // transform and renderer would show up as a lower count or as a list difference.
        Assert.Equal(2, f.Rewritten);

        // Switching off and on within one frame makes the renderer leave and rejoin before the
        // lists are updated; the move after the next frame proves that it still follows its
        // transform.
        f.Heads[0].Enabled = false;
        f.Heads[0].Enabled = true;
        f.Frame();
        f.Heads[0].Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        f.Frame();
        Assert.Equal(1, f.Rewritten);
    }

    [Fact]
    public void A_renderer_that_moved_in_the_frame_another_left_and_took_its_place_keeps_following_its_transform()
    {
        using var f = new Field();
        f.Frame();

        // The twin's second renderer is the set's last: it moves, and the first body leaves in the same frame, so the
        // twin's renderer takes the body's place in the set.
        Transform twin = f.Twin.Transform;
        twin.LocalPosition += new Vector3(0f, 0.5f, 0f);
        SceneObject.DestroyImmediate(f.Bodies[0]);
        f.Frame();
        // The later moves check that the link to the transform outlives the change of place, not
        // just the move that was pending when it happened.
        for (int i = 0; i < 5; i++)
        {
            twin.LocalPosition += new Vector3(0f, 0.5f, 0f);
            f.Frame();
        }
    }

    /// <summary>
    /// Makes exactly one kind of change and runs no frame; the caller does that. An unknown key
    /// falls through to the default case and adds a particle emitter, so a misspelt key would test
    /// the wrong change.
    /// </summary>
    private static void Apply(Field f, string change)
    {
        switch (change)
        {
            case "a body moved, with its head":
                f.Bodies[3].Transform.LocalPosition += new Vector3(0f, 0f, 1f);
                break;
            case "a head turned":
                f.Heads[4].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
                break;
            case "a body scaled":
                f.Bodies[1].Transform.LocalScale = new Vector3(1f, 2f, 1f);
                break;
            case "a colour":
                f.Bodies[6].Color = new Color(1f, 0f, 0f, 1f);
                break;
            case "a shape":
                f.Heads[0].Shape = Shape.Sphere;
                break;
            case "a material set":
                f.Bodies[0].Material = new Material("Textures/Wood");
                break;
            case "an object with two renderers moved":
                f.Twin.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
                break;
            case "the prop moved":
                f.Prop.Transform.Position = new Vector3(1f, 0f, 5f);
                break;
            case "a shared material's tint":
                f.Shared.Tint = new Color(0.2f, 0.4f, 0.6f, 1f);
                break;
            case "a material's saturation":
                f.Shared.SetFloat("_Saturation", 0f);
                break;
            case "a layer":
                // Only the body changes layer, so it passes from the field camera to the prop
                // camera while its head stays on layer 3.
                f.Bodies[2].SceneObject.Layer = 6;
                break;
            case "a renderer switched off":
                f.Heads[1].Enabled = false;
                break;
            case "an object switched off":
                f.Bodies[5].SceneObject.SetActive(false);
                break;
            case "a renderer added":
                new SceneObject("late") { Layer = 3 }.AddComponent<ShapeRenderer>();
                break;
            case "a unit added, with its head":
                var unit = new SceneObject("late unit") { Layer = 3 };
                unit.AddComponent<ShapeRenderer>().Color = new Color(0f, 1f, 0f, 1f);
                new SceneObject("late head", null, unit.Transform) { Layer = 3 }.AddComponent<ShapeRenderer>().Shape = Shape.Sphere;
                break;
            case "a prop added":
                new SceneObject("late prop") { Layer = 6 }.AddComponent<ShapeRenderer>();
                break;
            case "a renderer added on a layer no camera draws":
                new SceneObject("hidden") { Layer = 9 }.AddComponent<ShapeRenderer>();
                break;
            case "a renderer added and moved in its frame":
                new SceneObject("late") { Layer = 3 }.AddComponent<ShapeRenderer>().Transform.LocalPosition = new Vector3(2f, 0f, 3f);
                break;
            case "a renderer added and another destroyed":
                new SceneObject("late") { Layer = 3 }.AddComponent<ShapeRenderer>();
                SceneObject.DestroyImmediate(f.Bodies[4].SceneObject);
                break;
            case "a renderer destroyed":
                SceneObject.DestroyImmediate(f.Bodies[7].SceneObject);
                break;
            case "the last renderer destroyed":
                SceneObject.DestroyImmediate(f.TwinSecond);
                break;
            case "a renderer destroyed whose place a renderer only another camera draws takes":
                // The prop is on layer 6, but the set's last renderer, which fills its place, is
                // on layer 3. The place thus passes from one camera's items to the other's and -1
                // is expected, whereas a destroyed body is replaced by a renderer of the same
                // camera and expects 0.
                SceneObject.DestroyImmediate(f.Prop.SceneObject);
                break;
            case "a camera's mask":
                // Adds layer 0 to the mask, 64 | 1 = 65, so the prop camera starts to draw the
                // ground tiles as well.
                f.PropCamera.CullingMask |= 1 << 0;
                break;
            case "a camera switched off":
                f.PropCamera.Enabled = false;
                break;
            default:
                new SceneObject("sparks") { Layer = 3 }.AddComponent<ParticleEmitter>();
                break;
        }
    }
}

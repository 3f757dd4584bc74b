/*
 * Checks that world positions, rotations, scales and matrices follow from the local values of a
 * transform and its ancestors, through edits, reparenting, reordering and destruction. Simple
 * cases compare with hand-worked numbers through Near. The randomised ones use fixed seeds, so a
 * failure repeats, and compare matrices exactly with products rebuilt from local values by
 * ChainProduct or inside the test. Many of them read world values before changing an ancestor,
 * because a kept value that is not derived again shows only then.
 */
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Core;

[Collection("Runtime")]
public class TransformTests
{
    /// <summary>
    /// The distance must be strictly below the tolerance, which absorbs the rounding of
    /// trigonometric results. The message prints both vectors, since Assert.True alone would show
    /// neither.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeParentTranslationRotationAndScale()
    {
        using var t = TestRuntime.Create();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("c", null, parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        // Yaw +90 turns local forward into world +x; the parent's scale doubles the offset.
        Near(new Vector3(12f, 0f, 0f), child.Transform.Position);
        Near(new Vector3(1f, 0f, 0f), child.Transform.Forward);
        Near(new Vector3(2f, 2f, 2f), child.Transform.LossyScale);
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
        // A direction is turned back but not divided by the parent's scale of 2, so its length
        // stays 1; a point, as in the check before, is also unscaled and moved.
        Near(new Vector3(0f, 0f, 1f), parent.Transform.InverseTransformDirection(new Vector3(1f, 0f, 0f)));

        // The child's world values have been read by now. Moving the parent must make them be
        // derived again: the scaled and turned offset of 2 is all that remains.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2f, 0f, 0f), child.Transform.Position);
    }

    [Fact]
    public void TheLocalMatrixEqualsTheProductOfScaleRotationAndTranslation()
    {
        using var t = TestRuntime.Create();
        var random = new Random(7);
        var obj = new SceneObject("o");
        for (int i = 0; i < 200; i++)
        {
            // Components lie between about -3 and 3, so mirrored and nearly flat scales are
            // covered too.
            var scale = new Vector3(Next(random, 3f), Next(random, 3f), Next(random, 3f));
            Quaternion rotation = Quaternion.Normalize(new Quaternion(Next(random, 1f), Next(random, 1f), Next(random, 1f), Next(random, 1f)));
            var position = new Vector3(Next(random, 50f), Next(random, 50f), Next(random, 50f));
            obj.Transform.LocalScale = scale;
            obj.Transform.LocalRotation = rotation;
            obj.Transform.LocalPosition = position;

            // Vectors are rows here, so the leftmost factor applies first: scale, then rotation,
            // then translation. The rotation is read back from the transform so that the product
            // uses the value it really holds, as the comparison below is exact and allows no
            // rounding difference.
            Matrix4x4 product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(obj.Transform.LocalRotation) * Matrix4x4.CreateTranslation(position);
            Assert.Equal(product, obj.Transform.LocalToWorldMatrix);
        }

        // Maps a draw from 0 to 1 onto the span from -range to +range.
        static float Next(Random r, float range) => (float)(r.NextDouble() * 2.0 - 1.0) * range;
    }

    [Fact]
    public void AChildsWorldMatrixFollowsItsOwnChangesAndItsAncestorsInAnyOrder()
    {
        using var t = TestRuntime.Create();
        var random = new Random(11);
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", null, root.Transform);
        var leaf = new SceneObject("leaf", null, mid.Transform);
        var other = new SceneObject("other");
        // The order runs from root to leaf, so when the checks below use a parent's matrix, that
        // matrix has just been checked itself. The leaf stays in the list while it hangs under the
        // other object, whose own local values are not touched.
        Transform[] chain = [root.Transform, mid.Transform, leaf.Transform];
        for (int i = 0; i < 300; i++)
        {
            Transform target = chain[random.Next(chain.Length)];
            switch (random.Next(5))
            {
                case 0:
                    target.LocalPosition = new Vector3(Next(random, 5f), Next(random, 5f), Next(random, 5f));
                    break;
                case 1:
                    // The ranges are 0.1 to 0.9 for x and 1.1 to 1.9 for z. No component can reach
                    // zero, so a parent's matrix can be inverted when the leaf is reparented with
                    // its world placement kept.
                    target.LocalScale = new Vector3(0.5f + Next(random, 0.4f), 1f, 1.5f + Next(random, 0.4f));
                    break;
                case 2:
                    // A fixed W of 1 keeps the length at 1 or more, so normalising never divides
                    // by zero.
                    target.LocalRotation = Quaternion.Normalize(new Quaternion(Next(random, 1f), Next(random, 1f), Next(random, 1f), 1f));
                    break;
                case 3:
                    target.SetLocalPositionAndRotation(new Vector3(Next(random, 2f), 0f, 0f), Quaternion.CreateFromYawPitchRoll(Next(random, 3f), 0f, 0f));
                    break;
                default:
                    // The leaf changes parent keeping its world placement, which rewrites its local values.
                    leaf.Transform.SetParent(leaf.Transform.Parent == mid.Transform ? other.Transform : mid.Transform);
                    break;
            }

            // Read now and then only, so that several changes pile up between two rebuilds; the matrices alone at
            // times (as renderers read them), the world rotation and scale at others, each against a fresh copy.
            int read = random.Next(4);
            foreach (Transform x in read == 0 ? [] : chain)
            {
                if (read != 2)
                {
                    Matrix4x4 local = Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
                    Matrix4x4 expected = x.Parent == null ? local : local * x.Parent.LocalToWorldMatrix;
                    Assert.Equal(expected, x.LocalToWorldMatrix);
                }

                if (read != 1)
                {
                    Transform fresh = FreshCopy(x);
                    Assert.Equal(fresh.Rotation, x.Rotation);
                    Assert.Equal(fresh.LossyScale, x.LossyScale);
                    // The copy includes copies of the ancestors, so destroying its root removes
                    // the whole temporary chain and keeps the scene from filling up.
                    SceneObject.DestroyImmediate(fresh.Root.SceneObject);
                }
            }
        }

        // The same chain of local values in new objects, whose world values are all derived at the first read.
        static Transform FreshCopy(Transform x)
        {
            // Recursion copies the ancestors first, so that each copy is created under its
            // finished parent. Just local values are carried over; nothing kept by the source
            // reaches the copy.
            Transform? parent = x.Parent == null ? null : FreshCopy(x.Parent);
            var copy = new SceneObject("copy", null, parent).Transform;
            copy.LocalPosition = x.LocalPosition;
            copy.LocalRotation = x.LocalRotation;
            copy.LocalScale = x.LocalScale;
            return copy;
        }

        static float Next(Random r, float range) => (float)(r.NextDouble() * 2.0 - 1.0) * range;
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementUnlessAskedNotTo()
    {
        using var t = TestRuntime.Create();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1f, 2f, 3f);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(5f, 5f, 5f);
        b.Transform.EulerAngles = new Vector3(0f, 45f, 0f);

        a.Transform.SetParent(b.Transform);
        Near(new Vector3(1f, 2f, 3f), a.Transform.Position);
        Assert.Equal(1, b.Transform.ChildCount);
        // Both objects began as roots. Taking a parent removes the moved one from the scene's list
        // of roots, and the later detachment puts it back.
        Assert.Equal(1, Scenes.ActiveScene.RootCount);

        // Without keeping the placement, the local values stay as they are and become the world
        // values, so the object jumps. The position it had under its parent is now its position in
        // the scene.
        a.Transform.SetParent(null, worldPositionStays: false);
        Near(a.Transform.LocalPosition, a.Transform.Position);
        Assert.Equal(2, Scenes.ActiveScene.RootCount);

        // The new object is already a child of b, so putting b under it would close a loop in the
        // hierarchy. SetParent has to refuse that.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(new SceneObject("c", null, b.Transform).Transform));
    }

    [Fact]
    public void LookAtTurnsForwardToTheTarget()
    {
        using var t = TestRuntime.Create();
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0f, -1f, 1f)), cam.Transform.Forward);
        // The target lies 10 down and 10 ahead, so the view pitches by 45 degrees, and a positive
        // pitch looks down. The looser tolerance suits angles in degrees.
        Near(new Vector3(45f, 0f, 0f), cam.Transform.EulerAngles, 1e-2f);
        // Forward alone would also fit a camera that hangs upside down; an upward Up rules that
        // out.
        Assert.True(cam.Transform.Up.Y > 0f);
    }

    [Fact]
    public void AMovedTransformMovesTheChildrenItHasAfterAddsReordersReparentingAndDestroys()
    {
        using var t = TestRuntime.Create();
        var random = new Random(5);
        var live = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            live.Add(new SceneObject("root" + i).Transform);
        }

        for (int step = 0; step < 400; step++)
        {
            Transform target = live[random.Next(live.Count)];
            switch (random.Next(6))
            {
                case 0:
                    var made = new SceneObject("made" + step, null, target).Transform;
                    made.LocalPosition = new Vector3(step % 7, 1f, 0f);
                    live.Add(made);
                    break;
                case 1:
                    if (target.Parent != null)
                    {
                        // The index is drawn from the sibling count, so it is in range. Roots are
                        // left out, as they have no parent to supply that count.
                        target.SiblingIndex = random.Next(target.Parent.ChildCount);
                    }

                    break;
                case 2:
                    Transform parent = live[random.Next(live.Count)];
                    // A target must not go below itself or one of its own descendants. Skipping
                    // those draws keeps the random run free of the loops that SetParent refuses.
                    if (!parent.IsChildOf(target))
                    {
                        target.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                    }

                    break;
                case 3:
                    // Only a transform with a parent is destroyed, so its root survives and the
                    // list can never run empty. The minimum count keeps enough objects for the
                    // other changes.
                    if (live.Count > 6 && target.Parent != null)
                    {
                        bool now = random.Next(2) == 0;
                        if (now)
                        {
                            SceneObject.DestroyImmediate(target.SceneObject);
                        }
                        else
                        {
                            SceneObject.Destroy(target.SceneObject);
                            // Destroy takes effect during a frame, whereas DestroyImmediate acts
                            // at once; a frame has to run before both branches leave the same
                            // state.
                            t.RunFrames(1);
                        }

                        // The whole subtree went with the target. This relies on IsChildOf still
                        // answering for destroyed transforms and on it being true for the target
                        // itself, or dead entries would be drawn later.
                        live.RemoveAll(x => x.IsChildOf(target));
                    }

                    break;
                default:
                    // Every matrix is read (and so clean) before an ancestor moves: only the marking walk makes the
                    // moved one's descendants derive theirs again.
                    foreach (Transform x in live)
                    {
                        _ = x.LocalToWorldMatrix;
                    }

                    target.LocalScale = new Vector3(1f + (step % 5) * 0.1f, 1f, 1f);
                    target.LocalPosition += new Vector3(0f, 0.5f, 0f);
                    break;
            }

            foreach (Transform x in live)
            {
                // Checking all live transforms after each step, not just the changed one, catches
                // a child list that no longer matches the parents after a reorder or a removal.
                Assert.Equal(ChainProduct(x), x.LocalToWorldMatrix);
            }
        }

    }

    [Fact]
    public void AMoveReachesEveryTransformOfAWideDeepSubtreeInItsFrameWhicheverPartsWereNotedAlready()
    {
        using var t = TestRuntime.Create();
        // All mask bits are set, so the camera's mask excludes no layer and the renderers below
        // can enter the render lists compared further down.
        new SceneObject("camera").AddComponent<Camera>().CullingMask = ~0;

        // Five children a level, four levels: more transforms below the root than the marking walk's first queue holds.
        var root = new SceneObject("root").Transform;
        var all = new List<Transform> { root };
        var level = new List<Transform> { root };
        // The levels hold 5, 25, 125 and 625 objects, so with the root the list has 781 entries.
        // It is filled level by level: entries 1 to 5 are the root's direct children and the last
        // 625 are leaves.
        for (int depth = 0; depth < 4; depth++)
        {
            var next = new List<Transform>();
            foreach (Transform parent in level)
            {
                for (int i = 0; i < 5; i++)
                {
                    var child = new SceneObject("part", null, parent).Transform;
                    child.LocalPosition = new Vector3(i, 1f, 0f);
                    child.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
                    child.SceneObject.AddComponent<ShapeRenderer>();
                    next.Add(child);
                }
            }

            all.AddRange(next);
            level = next;
        }

        var reparented = new SceneObject("elsewhere").Transform;
        for (int frame = 0; frame < 8; frame++)
        {
            // Some of the subtree is noted already when the root moves: a branch moved first (its own parts read back
            // or not), and a leaf taken out from under a moved branch into another part of the tree.
            Transform branch = all[1 + (frame * 7 % 5)];
            branch.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, frame * 0.2f);
            if (frame % 2 == 0)
            {
                // Reading a grandchild derives its matrix again after the branch turned, leaving
                // clean parts beneath a noted one. The root's later move still has to reach them.
                _ = branch.GetChild(0).GetChild(0).LocalToWorldMatrix;
            }

            Transform leaf = all[^(1 + frame)];
            // Leaves are taken from the end of the list, one per frame. Frames 0, 3 and 6 put them
            // outside the root's subtree; the others hang them under a first or second level part.
            // Local values are kept, so the world placement changes with the parent.
            leaf.SetParent(frame % 3 == 0 ? reparented : all[2 + frame], worldPositionStays: false);
            root.LocalScale = new Vector3(1f + frame * 0.05f, 1f, 1f);
            reparented.LocalPosition = new Vector3(0f, 0f, frame);
            t.RunFrames(1);

            // The render lists are checked before the loop below reads the matrices, because those
            // reads would themselves bring stale ones up to date.
            Assert.Null(t.Runtime.FirstRenderListDifference());
            foreach (Transform x in all)
            {
                Assert.Equal(ChainProduct(x), x.LocalToWorldMatrix);
            }
        }
    }

    // The products of the local values up to the root, as a transform without any kept matrix would give.
    private static Matrix4x4 ChainProduct(Transform x)
    {
        // The recursion multiplies the local matrix by the parent's finished product, so the
        // grouping runs from the root downwards. Floating-point products depend on grouping, and
        // the callers compare exactly, so another grouping could fail through rounding alone.
        Matrix4x4 local = Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        return x.Parent == null ? local : local * ChainProduct(x.Parent);
    }

    [Fact]
    public void SiblingIndexReordersChildren()
    {
        using var t = TestRuntime.Create();
        var root = new SceneObject("root");
        var a = new SceneObject("a", null, root.Transform);
        var b = new SceneObject("b", null, root.Transform);
        a.Transform.SetAsLastSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        // The children began as a, b. Moving a to the end shifts b down to 0 and leaves a at 1,
        // not at the child count of 2.
        Assert.Equal(1, a.Transform.SiblingIndex);
    }
}

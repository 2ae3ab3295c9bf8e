/*
 * Tests of the object model: copying, lookups, activity, transforms and the seeded random source.
 * The tests build small object trees inside a Runtime of their own, so nothing made in one shows
 * up in another's lookups. Linker and DisableWitness are probe components: the first holds
 * references and values whose fate after a copy can be checked, the second records what a callback
 * sees while it runs. Expected values are worked out by hand or with System.Numerics. Where a test
 * destroys something, it steps the runtime once before looking at the result.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Core;

/// <summary>
/// Each field gives the copy a different shape of data to handle: single references to an object, a
/// component and a transform, an array, a list, plain numbers and a private value. A new shape
/// needs both a field here and an assertion in the copy test.
/// </summary>
internal sealed class Linker : Component
{
    public SceneObject? Partner;
    public Linker? PartnerLink;
    public Transform? Anchor;
    public SceneObject[] Group = [];
    public List<Linker> Links = [];
    public float[] Numbers = [];
    public SceneObject? Outside;
    /// <summary>
    /// Private with a non-default start value, so a copy that ran the initializer but missed
    /// private state would show 7 and not the value set later.
    /// </summary>
    private int secret = 7;
    public int Secret => secret;
    public void SetSecret(int value) => secret = value;
}

public class ObjectTests
{
    [Fact]
    public void Copy_remaps_references_inside_and_keeps_those_outside()
    {
        var runtime = new Runtime();
        var outside = new SceneObject(runtime, "outside");
        var root = new SceneObject(runtime, "root");
        var child = new SceneObject(runtime, "child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Added before the root's component because the callback below stores this reference in
        // it.
        var childLink = child.AddComponent<Linker>();
        var rootLink = root.AddComponent<Linker>(l =>
        {
            l.Partner = child;
            l.PartnerLink = childLink;
            l.Anchor = child.Transform;
            // One element inside the copied tree and one outside it, so remapping has to be
            // decided per element and not for the array as a whole.
            l.Group = [child, outside];
            l.Links = [childLink];
            l.Numbers = [1f, 2f];
            l.Outside = outside;
        });
        rootLink.SetSecret(42);

        var copy = SceneObject.Instantiate(root);
        var copyLink = copy.GetComponent<Linker>()!;
        var copyChild = copy.Transform.Find("child")!.SceneObject;

        Assert.NotSame(root, copy);
        Assert.Same(copyChild, copyLink.Partner);
        Assert.Same(copyChild.GetComponent<Linker>(), copyLink.PartnerLink);
        Assert.Same(copyChild.Transform, copyLink.Anchor);
        // The first element has become the copied child, while the second is still the very object
        // the source holds.
        Assert.Equal([copyChild, outside], copyLink.Group);
        Assert.NotSame(rootLink.Group, copyLink.Group);
        Assert.Same(copyChild.GetComponent<Linker>(), Assert.Single(copyLink.Links));
        // Arrays without references need a new instance too; with a shared one, a write through
        // the copy would change the source.
        Assert.NotSame(rootLink.Numbers, copyLink.Numbers);
        Assert.Same(outside, copyLink.Outside);
        Assert.Equal(42, copyLink.Secret);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
    }

    [Fact]
    public void Lookups_follow_creation_order_and_skip_inactive_objects()
    {
        var runtime = new Runtime();
        // Both objects share name and tag, which leaves creation order and activity as the things
        // that can decide which one is found.
        var a = new SceneObject(runtime, "same") { Tag = "bot" };
        var b = new SceneObject(runtime, "same") { Tag = "bot" };
        var la = a.AddComponent<Linker>();
        var lb = b.AddComponent<Linker>();

        Assert.Same(a, SceneObject.Find("same"));
        Assert.Same(la, runtime.Objects.FindFirst<Linker>());
        a.SetActive(false);
        Assert.Same(b, SceneObject.Find("same"));
        Assert.Same(b, SceneObject.FindWithTag("bot"));
        Assert.Same(lb, runtime.Objects.FindFirst<Linker>());
        Assert.Equal([la, lb], runtime.Objects.FindAll<Linker>(includeInactive: true));
        Assert.Equal([lb], runtime.Objects.FindAll<Linker>());

        // Asked again, the answer follows components and objects that came and went, and each answer is the caller's own list.
        runtime.Objects.FindAll<Linker>(includeInactive: true).Clear();
        Assert.Equal([la, lb], runtime.Objects.FindAll<Linker>(includeInactive: true));
        var lc = new SceneObject(runtime, "later").AddComponent<Linker>();
        // Added after lc but expected right behind la: results are ordered by the age of the
        // owning object first, then by the order of components on it.
        var la2 = a.AddComponent<Linker>();
        Assert.Equal([la, la2, lb, lc], runtime.Objects.FindAll<Linker>(includeInactive: true));
        Assert.Equal([lb, lc], runtime.Objects.FindAll<Linker>());
        a.SetActive(true);
        Assert.Same(la, runtime.Objects.FindFirst<Linker>());
        la.Destroy();
        b.Destroy();
        // Both destructions are checked after a step. Destroying la removes one component and
        // leaves its sibling la2 on the same object, whereas destroying b takes lb along with it.
        runtime.Step(1.0 / 60.0);
        Assert.Equal([la2, lc], runtime.Objects.FindAll<Linker>(includeInactive: true));
        Assert.Same(la2, runtime.Objects.FindFirst<Linker>());
    }

    [Fact]
    public void Child_lookup_in_active_descendants()
    {
        var runtime = new Runtime();
        var root = new SceneObject(runtime, "root");
        var off = new SceneObject(runtime, "off", root.Transform);
        var deep = new SceneObject(runtime, "deep", off.Transform);
        deep.AddComponent<Linker>();
        // The component sits on "deep", whose own switch stays on; it is skipped because its
        // parent is off. Checking the object's own flag alone would still find it.
        off.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Linker>());
        Assert.NotNull(root.GetComponentInChildren<Linker>(includeInactive: true));
        // The slash steps down one level per name, and unlike the component lookup this search
        // passes through the switched-off parent.
        Assert.Same(deep.Transform, root.Transform.Find("off/deep"));
    }

    /// <summary>
    /// Rows give angles in degrees, then the expected forward. Unturned forward is +z: yaw 90 takes
    /// it to +x, yaw 180 to -z, and pitch 90 tips it down to -y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_angles_turn_forward_as_the_conventions_say(float x, float y, float z, float fx, float fy, float fz)
    {
        var runtime = new Runtime();
        var obj = new SceneObject(runtime, "o");
        obj.Transform.EulerAngles = new Vector3(x, y, z);
        var f = obj.Transform.Forward;
        // The 4 is a number of decimal places. It is needed because the float cosine of 90 degrees
        // comes out near, not at, zero.
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Fact]
    public void Euler_round_trip_and_world_values_through_a_parent()
    {
        var runtime = new Runtime();
        var parent = new SceneObject(runtime, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject(runtime, "c", parent.Transform);
        // The parent's quarter turn carries local (0, 0, 2) to world (2, 0, 0). With the parent at
        // x = 10 the child stands at x = 12, z = 0.
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.Transform.LocalEulerAngles = new Vector3(10, 20, 30);

        var e = child.Transform.LocalEulerAngles;
        Assert.Equal(10, e.X, 3);
        Assert.Equal(20, e.Y, 3);
        Assert.Equal(30, e.Z, 3);
        Assert.Equal(12, child.Transform.Position.X, 4);
        Assert.Equal(0, child.Transform.Position.Z, 4);
        // Yaw is the outermost turn, so the parent's 90 simply adds to the child's 20 even though
        // the child is also pitched and rolled.
        Assert.Equal(110, child.Transform.EulerAngles.Y, 3);

        // The same angles written again after another rotation turn it back.
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        // A setter that skipped the write because these angles equal the last ones written would
        // leave the turn about x in place, and yaw would read 0 instead of 20.
        child.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        Assert.Equal(20, child.Transform.LocalEulerAngles.Y, 3);
        // The same trap by way of the world rotation: world identity under a parent yawed 90 means
        // a local yaw of -90, which the next write must replace.
        child.Transform.Rotation = Quaternion.Identity;
        child.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        Assert.Equal(20, child.Transform.LocalEulerAngles.Y, 3);

        child.Transform.LocalEulerAngles = Vector3.Zero;
        // With zero local angles the child shares its parent's axes, so one unit along z is one
        // along world +x: 12 becomes 13.
        child.Transform.Translate(new Vector3(0, 0, 1));
        Assert.Equal(13, child.Transform.Position.X, 3);
        // Detaching keeps the world position, so the local values have to be recomputed; left as
        // they were, they would put the child at x = 0.
        child.Transform.SetParent(null);
        Assert.Equal(13, child.Transform.Position.X, 3);
    }

    private sealed class DisableWitness : Component
    {
        public SceneObject? Watched;
        /// <summary>
        /// Null means the callback never ran. Assert.False fails on null, so one assertion covers
        /// both that it ran and what it saw.
        /// </summary>
        public bool? SeenActive;

        /// <summary>
        /// Watched has to be set before the first disable, which is why the test assigns it in the
        /// AddComponent callback.
        /// </summary>
        protected internal override void OnDisable() => SeenActive = Watched!.ActiveInHierarchy;
    }

    [Fact]
    public void Active_in_hierarchy_follows_switches_reparenting_and_destruction_down_the_tree()
    {
        var runtime = new Runtime();
        var root = new SceneObject(runtime, "root");
        var mid = new SceneObject(runtime, "mid", root.Transform);
        var leaf = new SceneObject(runtime, "leaf", mid.Transform);
        var off = new SceneObject(runtime, "off");
        off.SetActive(false);
        var witness = root.AddComponent<DisableWitness>(w => w.Watched = leaf);
        // A function and not a stored array, so the flags are read afresh at each call.
        bool[] Flags() => [root.ActiveInHierarchy, mid.ActiveInHierarchy, leaf.ActiveInHierarchy];

        // The disable callback of the top object already sees the bottom one off.
        root.SetActive(false);
        Assert.Equal([false, false, false], Flags());
        Assert.False(witness.SeenActive);

        // Off in the middle stays off when the top comes back; its leaf with it.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.Equal([true, false, false], Flags());
        mid.SetActive(true);
        Assert.Equal([true, true, true], Flags());

        // Moved under a switched-off object and back.
        mid.Transform.SetParent(off.Transform);
        Assert.Equal([true, false, false], Flags());
        off.SetActive(true);
        Assert.Equal([true, true, true], Flags());
        off.SetActive(false);
        // Becoming a root frees mid from the switched-off parent; its own switch was on
        // throughout, so it and the leaf come back at once.
        mid.Transform.SetParent(null);
        Assert.Equal([true, true, true], Flags());

        // A destroyed object and what was below it are off for good.
        mid.Destroy();
        runtime.Step(1 / 60.0);
        Assert.False(mid.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
        // Destruction of the parent leaves the leaf's own switch alone; what changed is the
        // effective state.
        Assert.True(leaf.ActiveSelf);
    }

    [Fact]
    public void World_matrix_of_a_scaled_turned_child_is_the_product_of_its_parts()
    {
        var runtime = new Runtime();
        var parent = new SceneObject(runtime, "p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        // Uneven scale above a turned child produces shear, which no single position, rotation and
        // scale can express. The expected value is therefore a matrix product.
        parent.Transform.LocalScale = new Vector3(2, 3, 0.5f);
        var child = new SceneObject(runtime, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(-1, 0.5f, 4);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.7f, 0.4f, 0f);
        child.Transform.LocalScale = new Vector3(1, 1, 2);

        // System.Numerics multiplies row vectors, so the leftmost factor acts first: scale, turn,
        // move, and then the child's matrix before the parent's.
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var expected = Local(child.Transform) * Local(parent.Transform);
        var point = new Vector3(0.25f, -2f, 1.5f);
        Assert.Equal(Vector3.Transform(point, expected), child.Transform.TransformPoint(point));

        // Writing the values it already has leaves it where it is; a new one moves the child.
        parent.Transform.LocalScale = new Vector3(2, 3, 0.5f);
        Assert.Equal(Vector3.Transform(point, expected), child.Transform.TransformPoint(point));
        // Only the parent is written, so the child's result changes only if the change travels
        // down the tree.
        parent.Transform.LocalScale = Vector3.One;
        Assert.NotEqual(Vector3.Transform(point, expected), child.Transform.TransformPoint(point));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Setting_position_and_rotation_together_matches_the_two_setters_and_moves_the_subtree_once(bool move, bool turn)
    {
        // Build makes two equal trees: one is moved by the two separate setters and serves as the
        // reference for the combined call.
        var runtime = new Runtime();
        (Transform mover, Transform leaf) Build()
        {
            var parent = new SceneObject(runtime, "p");
            parent.Transform.LocalPosition = new Vector3(1, 2, 3);
            parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
            parent.Transform.LocalScale = new Vector3(2, 3, 0.5f);
            var mover = new SceneObject(runtime, "m", parent.Transform);
            mover.Transform.LocalPosition = new Vector3(-1, 0.5f, 4);
            mover.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.7f, 0.4f, 0f);
            var leaf = new SceneObject(runtime, "l", mover.Transform);
            leaf.Transform.LocalPosition = new Vector3(0, 1, 2);
            return (mover.Transform, leaf.Transform);
        }
        var (apart, apartLeaf) = Build();
        var (together, togetherLeaf) = Build();
        var position = move ? new Vector3(4, -2, 7) : together.Position;
        var rotation = turn ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f) : together.Rotation;

        apart.Position = position;
        apart.Rotation = rotation;
        // Read on the leaf, below the moved transform, and right before the call, so the
        // difference counts how often the change reached the subtree.
        int before = togetherLeaf.Version;
        together.SetPositionAndRotation(position, rotation);

        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
        Assert.Equal(apartLeaf.Position, togetherLeaf.Position);
        // Writing back what a transform already holds must not count as a change (the values round-trip through the parent).
        bool changed = !apart.LocalPosition.Equals(new Vector3(-1, 0.5f, 4)) || !apart.LocalRotation.Equals(Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(-0.7f, 0.4f, 0f)));
        // The expectation comes from the reference tree and not from the move and turn flags,
        // since the trip through the parent can round even an unmoved value to a new one. Two
        // steps would mean position and rotation were passed down separately.
        Assert.Equal(changed ? before + 1 : before, togetherLeaf.Version);
    }

    [Fact]
    public void Random_source_replays_and_keeps_its_bounds()
    {
        var a = new RandomSource(5);
        var b = new RandomSource(5);
        for (int i = 0; i < 1000; i++)
        {
            // Both sources must draw in the same order and kind to stay in step. The integer range
            // leaves out its upper end, so Range(2, 5) gives 2, 3 or 4.
            int n = a.Range(2, 5);
            Assert.Equal(n, b.Range(2, 5));
            Assert.InRange(n, 2, 4);
            float f = a.Range(1f, 2f);
            Assert.Equal(f, b.Range(1f, 2f));
            Assert.InRange(f, 1f, 2f);
        }
        Assert.Equal(3, a.Range(3, 3));
        // An empty or reversed range gives back its lower argument instead of throwing.
        Assert.Equal(3, a.Range(3, 1));
    }
}

/*
 * Pins down how overlaps between colliders become enter, stay and exit callbacks. A test builds
 * its own Runtime, places colliders with Box or Shape, and attaches a TriggerLog through Watch
 * before the step whose callbacks it wants to see. It then advances with rt.Step, changing
 * positions, flags or active states between steps, and compares the journals with the exact
 * expected lists. Because whole lists are compared, a missing, repeated or reordered callback
 * fails a test. OverlapCount serves as a second check that no ended pair is still held.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Physics;

/// <summary>Writes every trigger callback its object receives into a journal.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Watch hands this very list to the test, so entries added by later steps show up without
    /// fetching it again.
    /// </summary>
    public List<string> Journal = [];

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"enter {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"stay {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"exit {other.Name}");
}

public class TriggerTests
{
    // One frame of 0.02 s is exactly one fixed step, so one frame is one physics step.
    private const double Step = 0.02;

    /// <summary>
    /// The size is the full edge of a cube centred on the position: size 2 at the origin spans -1
    /// to 1 on each axis, and the default spans half a unit either way.
    /// </summary>
    private static SceneObject Box(Runtime rt, string name, Vector3 at, bool trigger, float size = 1)
    {
        var obj = new SceneObject(rt, name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(b => { b.IsTrigger = trigger; b.Size = new Vector3(size); });
        return obj;
    }

    /// <summary>
    /// Attach the log before the step under test, since callbacks sent earlier are not replayed. A
    /// second call on one object would add a second log with its own list.
    /// </summary>
    private static List<string> Watch(SceneObject obj) => obj.AddComponent<TriggerLog>().Journal;

    [Fact]
    public void A_collider_moved_by_its_transform_through_a_still_trigger_enters_stays_and_exits_on_both_sides()
    {
        var rt = new Runtime();
        var volume = Box(rt, "volume", Vector3.Zero, trigger: true, size: 2);
        var walker = Box(rt, "walker", new Vector3(5, 0, 0), trigger: false);
        var atVolume = Watch(volume);
        var atWalker = Watch(walker);

        // At x = 5 the walker is well clear of the volume, so this step must leave both journals
        // empty.
        rt.Step(Step);
        // The walker now spans 0.7 to 1.7 on X and the volume ends at 1, so they overlap by 0.3.
        // The next step gives the enter and the one after it the stay.
        walker.Transform.Position = new Vector3(1.2f, 0, 0);
        rt.Step(Step);
        rt.Step(Step);
        walker.Transform.Position = new Vector3(5, 0, 0);
        rt.Step(Step);
        // The step before this one sends the exit. This extra step would expose a repeated exit or
        // a stay sent after it.
        rt.Step(Step);

        Assert.Equal(["enter walker", "stay walker", "exit walker"], atVolume);
        Assert.Equal(["enter volume", "stay volume", "exit volume"], atWalker);
        Assert.Equal(0, rt.Physics.OverlapCount);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void Pairs_report_when_at_least_one_side_is_a_trigger(bool firstTrigger, bool secondTrigger, bool reports)
    {
        var rt = new Runtime();
        var a = Box(rt, "a", Vector3.Zero, firstTrigger);
        // Two unit boxes half a unit apart overlap in all three cases, so only the trigger flags
        // decide whether anything is reported.
        Box(rt, "b", new Vector3(0.5f, 0, 0), secondTrigger);
        var seen = Watch(a);

        rt.Step(Step);

        Assert.Equal(reports ? ["enter b"] : [], seen);
    }

    [Fact]
    public void Colliders_on_one_object_never_report_each_other()
    {
        var rt = new Runtime();
        var obj = Box(rt, "a", Vector3.Zero, trigger: true);
        // The box is a trigger and both shapes sit on the same object, so the shared object is
        // what keeps this pair silent.
        obj.AddComponent<SphereCollider>();
        var seen = Watch(obj);

        rt.Step(Step);

        Assert.Empty(seen);
    }

    /// <summary>
    /// These strings must match the case labels in the test below. The prefix "destroy" also
    /// selects the longer expected journal, so a new way that destroys something has to start with
    /// it.
    /// </summary>
    public static TheoryData<string> WaysToEnd => ["switch off other object", "disable other collider", "destroy other object", "destroy other collider", "switch off own object"];

    [Theory]
    [MemberData(nameof(WaysToEnd))]
    public void Ending_either_side_of_an_overlap_sends_the_exit_once(string how)
    {
        var rt = new Runtime();
        var volume = Box(rt, "volume", Vector3.Zero, trigger: true, size: 2);
        var visitor = Box(rt, "visitor", Vector3.Zero, trigger: false);
        var atVolume = Watch(volume);
        var atVisitor = Watch(visitor);
        // Both sides get their enter here, before anything is ended, so each expected journal
        // starts with one.
        rt.Step(Step);

        switch (how)
        {
            case "switch off other object": visitor.SetActive(false); break;
            case "disable other collider": visitor.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroy other object": visitor.Destroy(); break;
            case "destroy other collider": visitor.GetComponent<BoxCollider>()!.Destroy(); break;
            case "switch off own object": volume.SetActive(false); break;
        }
        rt.Step(Step);
        // Two steps are needed. After a destroy the first still sends a stay and the second sends
        // the exit; after a switch-off the first sends the exit and the second shows that it is
        // not repeated.
        rt.Step(Step);

        // Here the volume goes off together with its own log, so its journal stops at the enter,
        // while the visitor is still active and hears the exit.
        if (how == "switch off own object")
        {
            Assert.Equal(["enter volume", "exit volume"], atVisitor);
            Assert.Equal(["enter visitor"], atVolume);
        }
        else
        {
            // Destruction waits for the end of the frame, so that frame's step still sees the overlap.
            bool destroyed = how.StartsWith("destroy", StringComparison.Ordinal);
            Assert.Equal(destroyed ? ["enter visitor", "stay visitor", "exit visitor"] : ["enter visitor", "exit visitor"], atVolume);
            // The visitor's own components hear the exit only while they are still on.
            string[] visitorHears = how switch
            {
                "disable other collider" => ["enter volume", "exit volume"],
                "destroy other collider" => ["enter volume", "stay volume", "exit volume"],
                "destroy other object" => ["enter volume", "stay volume"],
                _ => ["enter volume"],
            };
            // Destroying only the collider leaves the visitor's log in place to hear the exit.
            // Destroying the object takes the log along, so its journal ends with the stay from
            // the last frame.
            Assert.Equal(visitorHears, atVisitor);
        }
        Assert.Equal(0, rt.Physics.OverlapCount);
    }

    [Fact]
    public void A_scene_load_sends_the_exit_to_a_kept_object_that_stood_in_a_volume_of_the_old_scene()
    {
        var rt = new Runtime();
        rt.Scenes.Register(0, "office", r => Box(r, "volume", Vector3.Zero, trigger: true, size: 2));
        rt.Scenes.Register(1, "menu", _ => { });
        rt.Scenes.LoadNow(0);
        // Created after LoadNow has built the office, so the kept object and the volume are both
        // present for the first step.
        var kept = Box(rt, "kept", Vector3.Zero, trigger: false);
        kept.KeepAcrossLoads();
        var seen = Watch(kept);
        rt.Step(Step);

        // Load, unlike LoadNow, does not swap the scene at once: the next step still finds the old
        // volume and sends a stay. The exit follows one step later and still carries the volume's
        // name.
        rt.Scenes.Load(1);
        rt.Step(Step);
        rt.Step(Step);

        Assert.Equal(["enter volume", "stay volume", "exit volume"], seen);
    }

    [Fact]
    public void Switching_a_side_off_and_on_again_within_a_frame_still_sends_exit_then_a_new_enter()
    {
        var rt = new Runtime();
        var volume = Box(rt, "volume", Vector3.Zero, trigger: true);
        var visitor = Box(rt, "visitor", Vector3.Zero, trigger: false);
        var seen = Watch(volume);
        rt.Step(Step);

        // No step runs between these two calls, so comparing only the overlaps before and after
        // would look like an unbroken stay. The switch-off has to be remembered for the exit and
        // the new enter to be sent.
        visitor.SetActive(false);
        visitor.SetActive(true);
        rt.Step(Step);

        Assert.Equal(["enter visitor", "exit visitor", "enter visitor"], seen);
    }

    /// <summary>Switches the other side's object off from inside its enter callback, as an attack trigger does with a bot.</summary>
    private sealed class SwitchOffOnEnter : Component
    {
        public List<string> Journal = [];

        protected internal override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"enter {other.Name}");
            // This changes the set of active objects while the step is still delivering callbacks,
            // which is the situation the test below depends on.
            other.SceneObject.SetActive(false);
        }

        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"exit {other.Name}");
    }

    [Fact]
    public void Switching_the_visitor_off_inside_the_enter_callback_sends_its_exit_in_the_same_step()
    {
        var rt = new Runtime();
        // Size 4 spans -2 to 2 and so holds both visitors, the second reaching from 0.5 to 1.5.
        // The visitors are solid, so they report nothing to each other.
        var volume = Box(rt, "volume", Vector3.Zero, trigger: true, size: 4);
        var first = Box(rt, "first", Vector3.Zero, trigger: false);
        var second = Box(rt, "second", new Vector3(1, 0, 0), trigger: false);
        var trap = volume.AddComponent<SwitchOffOnEnter>();

        rt.Step(Step);

        // Both enters come before either exit: switching the first visitor off does not hold back
        // the second one's enter, and the exits follow once the enters are out, within the same
        // step.
        Assert.Equal(["enter first", "enter second", "exit first", "exit second"], trap.Journal);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Equal(0, rt.Physics.OverlapCount);
    }

    [Fact]
    public void Stays_in_one_step_follow_the_creation_order_of_the_volumes()
    {
        var rt = new Runtime();
        var walker = Box(rt, "walker", Vector3.Zero, trigger: false);
        Box(rt, "room", Vector3.Zero, trigger: true, size: 3);
        Box(rt, "room3", Vector3.Zero, trigger: true, size: 3);
        // The names are chosen so that sorting by name would put Camera first. Only creation order
        // gives the expected room, room3, Camera.
        Box(rt, "Camera", Vector3.Zero, trigger: true, size: 3);
        var seen = Watch(walker);

        rt.Step(Step);
        rt.Step(Step);

        Assert.Equal(["enter room", "enter room3", "enter Camera", "stay room", "stay room3", "stay Camera"], seen);
    }

    [Fact]
    public void Two_triggers_report_each_other_once_per_step()
    {
        var rt = new Runtime();
        var light = Box(rt, "light", Vector3.Zero, trigger: true);
        var eye = Box(rt, "eye", new Vector3(0.5f, 0, 0), trigger: true);
        var atLight = Watch(light);
        var atEye = Watch(eye);

        rt.Step(Step);
        // Both sides are triggers, so a pair handled once from each side would show up as doubled
        // entries in these journals.
        rt.Step(Step);

        Assert.Equal(["enter eye", "stay eye"], atLight);
        Assert.Equal(["enter light", "stay light"], atEye);
    }

    [Theory]
    [InlineData("make solid", new[] { "enter wall", "exit wall" })]
    [InlineData("make trigger", new[] { "enter wall" })]
    [InlineData("shrink", new[] { "enter wall", "exit wall" })]
    [InlineData("grow", new[] { "enter wall", "stay wall" })]
    public void Changing_the_kind_or_size_of_colliders_that_stand_still_is_noticed(string change, string[] expected)
    {
        var rt = new Runtime();
        // Only "make trigger" starts with two solid boxes. Its first step is therefore silent, and
        // its single enter comes from the second step.
        var volume = Box(rt, "volume", Vector3.Zero, trigger: change != "make trigger", size: 2);
        // The wall spans 0.9 to 1.9, so it overlaps the size 2 volume by 0.1. Shrinking the volume
        // to 1 pulls its face back to 0.5 and ends the overlap; growing it to 3 moves the face to
        // 1.5 and keeps it.
        Box(rt, "wall", new Vector3(1.4f, 0, 0), trigger: false);
        var seen = Watch(volume);
        rt.Step(Step);

        var box = volume.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "make solid": box.IsTrigger = false; break;
            case "make trigger": box.IsTrigger = true; break;
            case "shrink": box.Size = new Vector3(1); break;
            case "grow": box.Size = new Vector3(3); break;
        }
        // No transform has moved since the last step, so the change of flag or size alone must
        // cause the pair to be looked at again.
        rt.Step(Step);

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void No_fixed_step_means_no_trigger_callbacks_but_an_exit_owed_by_a_switch_off_still_goes_out()
    {
        var rt = new Runtime();
        var volume = Box(rt, "volume", Vector3.Zero, trigger: true);
        var visitor = Box(rt, "visitor", Vector3.Zero, trigger: false);
        var seen = Watch(volume);
        rt.Step(Step);

        rt.Time.TimeScale = 0;
        // With time stopped the frame runs no fixed step. The overlap still exists, yet no stay
        // may appear in the journal.
        rt.Step(Step);
        visitor.SetActive(false);
        rt.Step(Step);

        Assert.Equal(["enter visitor", "exit visitor"], seen);
    }

    [Fact]
    public void A_copy_of_an_object_inside_a_trigger_enters_on_its_own()
    {
        var rt = new Runtime();
        var volume = Box(rt, "volume", Vector3.Zero, trigger: true, size: 4);
        var template = Box(rt, "bot", Vector3.Zero, trigger: false);
        var seen = Watch(volume);
        rt.Step(Step);

        var copy = SceneObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        // Renamed before the next step so the journal can tell the copy from its template.
        copy.Name = "copy";
        rt.Step(Step);

        Assert.Equal(["enter bot", "stay bot", "enter copy"], seen);
        // The collider's bounds must follow the copy's own position and not stay at the
        // template's, which is the origin.
        Assert.Equal(new Vector3(1, 0, 0), copy.GetComponent<BoxCollider>()!.Bounds.Center);
    }

    /// <summary>Places a shape: "box", "sphere", "capsuleX|Y|Z", with an optional turn in degrees about Y or Z.</summary>
    private static SceneObject Shape(Runtime rt, string name, string kind, Vector3 at, Vector3 euler, bool trigger)
    {
        var obj = new SceneObject(rt, name);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = euler;
        // A kind other than box or sphere becomes a capsule whose axis is read from the last
        // letter: "capsuleX" gives Axis.X. A letter that names no axis makes Enum.Parse throw.
        Collider c = kind switch
        {
            "box" => obj.AddComponent<BoxCollider>(),
            "sphere" => obj.AddComponent<SphereCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(k => k.Direction = Enum.Parse<Axis>(kind[^1..])),
        };
        c.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// Hits and near misses, worked with a unit box and a sphere of radius 0.5. At (0.8, 0.8, 0)
    /// the sphere's centre is 0.3 × √2 ≈ 0.42 from the box's edge, a hit; at (0.9, 0.9, 0.9) it is
    /// 0.4 × √3 ≈ 0.69 from the corner, a miss. The boxes turned by 45 degrees are 0.85 apart along
    /// a shared face direction in one row and 1.41 in the other, against the 1 at which they touch.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string, Vector3, Vector3, bool> ShapePairs => new()
    {
        // Near a box's corner the boxes around the shapes overlap long before the shapes do.
        { "box", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.8f, 0.8f, 0), Vector3.Zero, true },
        { "box", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.9f, 0.9f, 0.9f), Vector3.Zero, false },
        { "box", Vector3.Zero, new Vector3(0, 45, 0), "box", new Vector3(0.6f, 0, 0.6f), new Vector3(0, 45, 0), true },
        { "box", Vector3.Zero, new Vector3(0, 45, 0), "box", new Vector3(1, 0, 1), new Vector3(0, 45, 0), false },
        { "capsuleY", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.9f, 0.9f, 0), Vector3.Zero, true },
        { "capsuleY", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.9f, 1.4f, 0), Vector3.Zero, false },
        { "capsuleX", Vector3.Zero, Vector3.Zero, "capsuleZ", new Vector3(0, 0.9f, 0), Vector3.Zero, true },
        { "capsuleX", new Vector3(0, 0, 0), new Vector3(0, 0, 30), "capsuleX", new Vector3(0, 1.4f, 0), Vector3.Zero, false },
        { "capsuleY", Vector3.Zero, Vector3.Zero, "box", new Vector3(1.2f, 0, 0), new Vector3(0, 0, 45), true },
        { "capsuleY", Vector3.Zero, Vector3.Zero, "box", new Vector3(1.25f, 0.8f, 0), new Vector3(0, 0, 45), false },
        { "capsuleZ", Vector3.Zero, Vector3.Zero, "box", new Vector3(0, 0, 0.3f), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Overlaps_follow_the_true_shapes(string kindA, Vector3 atA, Vector3 turnA, string kindB, Vector3 atB, Vector3 turnB, bool overlap)
    {
        var rt = new Runtime();
        var a = Shape(rt, "a", kindA, atA, turnA, trigger: true);
        Shape(rt, "b", kindB, atB, turnB, trigger: false);
        var seen = Watch(a);

        rt.Step(Step);

        Assert.Equal(overlap ? ["enter b"] : [], seen);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_also_reports_to_the_body_object_enter_and_exit()
    {
        var rt = new Runtime();
        Box(rt, "light", Vector3.Zero, trigger: true, size: 3);
        var bot = new SceneObject(rt, "bot");
        bot.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var atBot = Watch(bot);
        // The arm spans 0.5 to 1.5 and so lies inside the light, which reaches 1.5. The bot has no
        // collider of its own, so what it hears can only come from the arm.
        var arm = Box(rt, "arm", new Vector3(1, 0, 0), trigger: false);
        arm.Transform.SetParent(bot.Transform);
        var atArm = Watch(arm);

        rt.Step(Step);
        // This also turns off the arm's own log, so only the bot, which stays active, can record
        // the exit.
        arm.SetActive(false);
        rt.Step(Step);

        Assert.Equal(["enter light"], atArm);
        Assert.Equal(["enter light", "exit light"], atBot);
    }
}

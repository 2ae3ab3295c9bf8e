/*
 * Checks the physics ray queries: the sorted list, the nearest hit, the line between two points
 * and the counted query with a filter. Each test places colliders in a fresh Runtime, mostly along
 * the Z axis, and compares names and distances with values worked out from the shapes. By default
 * a box is 1 m a side and a sphere or capsule has a radius of 0.5, so a collider at z = 5 is met
 * at 4.5. Later tests change colliders between two queries, mostly without stepping a frame, and
 * expect the second answer to show it.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Positions the object before it gets its collider. The settings are applied through the
    /// `AddComponent` callback, and leaving out `configure` keeps the defaults.
    /// </summary>
    private static T Place<T>(Runtime rt, string name, Vector3 at, Action<T>? configure = null) where T : Collider, new()
    {
        var obj = new SceneObject(rt, name);
        obj.Transform.Position = at;
        return obj.AddComponent<T>(c => configure?.Invoke(c));
    }

    [Fact]
    public void A_sight_ray_reports_every_collider_crossed_nearest_first_whatever_the_creation_order()
    {
        var rt = new Runtime();
        // Created farthest first, so that creation order can't pass for order by distance.
        Place<SphereCollider>(rt, "Camera", new Vector3(0, 0, 10), s => s.IsTrigger = true);
        Place<BoxCollider>(rt, "door", new Vector3(0, 0, 6));
        Place<CapsuleCollider>(rt, "pillar", new Vector3(0, 0, 3));
        Place<BoxCollider>(rt, "aside", new Vector3(5, 0, 5));
        var from = Vector3.Zero;
        var to = new Vector3(0, 0, 10);

        // The direction is 10 long and not normalized, yet the distances below come out in metres.
        var hits = rt.Physics.RaycastAll(from, to - from, Vector3.Distance(from, to));
        var line = new List<RaycastHit>();
        rt.Physics.LinecastAll(from, to, line);

        Assert.Equal(["pillar", "door", "Camera"], hits.Select(h => h.Collider.Name));
        // Compares whole hits, so both queries must agree on more than the names.
        Assert.Equal(hits, line);
        Assert.Equal([2.5f, 5.5f, 9.5f], hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.Equal(new Vector3(0, 0, -1), hits[1].Normal);
        Assert.Equal(new Vector3(0, 0, 5.5f), hits[1].Point);
    }

    [Fact]
    public void Hits_at_the_same_distance_come_in_creation_order()
    {
        var rt = new Runtime();
        // The names don't follow creation: "second" is made before "first". Both are met at 4.5 (5
        // - 0.5 and 5.5 - 1), so only creation order can decide between them; "third" is simply
        // nearer, at 3.5.
        Place<BoxCollider>(rt, "second", new Vector3(0, 0, 5), b => b.Size = new Vector3(1, 1, 1));
        Place<SphereCollider>(rt, "first", new Vector3(0, 0, 5.5f), s => s.Radius = 1);
        Place<BoxCollider>(rt, "third", new Vector3(0, 0, 4));

        var hits = rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10);

        Assert.Equal(["third", "second", "first"], hits.Select(h => h.Collider.Name));
        // Guards the setup: without an exact tie the order above would prove nothing.
        Assert.Equal(hits[1].Distance, hits[2].Distance);
    }

    [Theory]
    [InlineData("", "first")]
    [InlineData("first", "second")]
    [InlineData("first second", "third")]
    [InlineData("first second third", null)]
    public void The_counted_query_agrees_with_the_sorted_list(string rejected, string? expectedLast)
    {
        var rt = new Runtime();
        Place<BoxCollider>(rt, "second", new Vector3(0, 0, 5), b => b.Size = new Vector3(1, 1, 1));
        Place<SphereCollider>(rt, "first", new Vector3(0, 0, 5.5f), s => s.Radius = 1);
        Place<BoxCollider>(rt, "third", new Vector3(0, 0, 4));
        var skip = rejected.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool Accept(Collider c) => !skip.Contains(c.Name);

        // The filter affects only `last`, the farthest accepted hit; the count takes in rejected
        // colliders too. With "first" rejected the count is still 3 and `last` is "second", the
        // other half of the tie at 4.5.
        int count = rt.Physics.RaycastCount(Vector3.Zero, Vector3.UnitZ, 10, Accept, out var last);

        var sorted = rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10);
        Assert.Equal(sorted.Length, count);
        // With every hit rejected, `last` has no collider.
        Assert.Equal(expectedLast, last.Collider?.Name);
        if (expectedLast is not null) Assert.Equal(sorted.Last(h => Accept(h.Collider)), last);
        // A length of zero gives no hits and must also clear the out value.
        Assert.Equal(0, rt.Physics.RaycastCount(Vector3.Zero, Vector3.UnitZ, 0, Accept, out var none));
        Assert.Null(none.Collider);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_report_it()
    {
        var rt = new Runtime();
        // The origin lies inside all three shapes. The ray still leaves them on its way, the shell
        // at z = 3 for one, and those exits must not count as hits either.
        Place<BoxCollider>(rt, "bot", Vector3.Zero, b => b.Size = new Vector3(2));
        Place<SphereCollider>(rt, "shell", Vector3.Zero, s => s.Radius = 3);
        Place<CapsuleCollider>(rt, "post", Vector3.Zero);
        Place<BoxCollider>(rt, "wall", new Vector3(0, 0, 5));

        var hits = rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10);

        Assert.Equal(["wall"], hits.Select(h => h.Collider.Name));
    }

    /// <summary>
    /// The near face is at 4.5 and the limit is inclusive. The direction has length 3 to show that
    /// the limit is in metres: measured in direction lengths, 4.4 would reach 13.2 and hit the
    /// wall.
    /// </summary>
    [Theory]
    [InlineData(4.4f, 0)]
    [InlineData(4.5f, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(0f, 0)]
    public void The_distance_limits_the_ray(float maxDistance, int expected)
    {
        var rt = new Runtime();
        Place<BoxCollider>(rt, "wall", new Vector3(0, 0, 5));

        Assert.Equal(expected, rt.Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 3), maxDistance).Length);
    }

    [Fact]
    public void Triggers_can_be_left_out_and_switched_off_colliders_are_never_seen()
    {
        var rt = new Runtime();
        Place<BoxCollider>(rt, "volume", new Vector3(0, 0, 2), b => b.IsTrigger = true);
        var off = Place<BoxCollider>(rt, "off", new Vector3(0, 0, 4));
        // Switched off after it was created, so it has to drop out of the queries again.
        off.SceneObject.SetActive(false);
        Place<BoxCollider>(rt, "wall", new Vector3(0, 0, 6));
        var hits = new List<RaycastHit>();

        rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10, hits, includeTriggers: false);
        Assert.Equal(["wall"], hits.Select(h => h.Collider.Name));

        // The single-hit query includes triggers unless told otherwise, so the volume in front
        // wins over the wall.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest, 10));
        Assert.Equal("volume", nearest.Collider.Name);
    }

    [Fact]
    public void A_zero_length_ray_finds_nothing_and_a_ray_of_nan_is_refused()
    {
        var rt = new Runtime();
        Place<BoxCollider>(rt, "wall", Vector3.Zero);

        // A zero direction can't be normalized; the query has to answer with an empty result,
        // although a collider is near.
        Assert.Empty(rt.Physics.RaycastAll(new Vector3(0, 0, -3), Vector3.Zero, 0));
        // A NaN would make every comparison false and look like a miss, so it is refused with a
        // message that names the argument.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rt.Physics.RaycastAll(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.Contains("origin must be finite", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shapes_follow_the_object_rotation_scale_and_parent()
    {
        var rt = new Runtime();
        var parent = new SceneObject(rt, "parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        // Doubles the plank to 8 m. Turned along Z and centred at z = 10, it starts at 10 - 4 = 6,
        // the distance expected below.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(rt, "plank", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // A plank 4 long in X and 0.5 thick in Z; turned 90 degrees, its long side runs along Z.
        child.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 0.5f));
        // 4 m long in X, so it spans x 8..12, and its rounded end is centred at x = 8.5. A ray 0.2
        // off the axis enters at 8.5 - sqrt(0.21), about 8.04, a little behind the tip.
        var capsule = Place<CapsuleCollider>(rt, "log", new Vector3(10, 0, 0), c => { c.Direction = Axis.X; c.Height = 4; });

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20));
        Assert.Equal(6f, hit.Distance, 4);
        Assert.True(rt.Physics.Raycast(new Vector3(0, 0, 0.2f), Vector3.UnitX, out hit, 20));
        Assert.Equal("log", hit.Collider.Name);
        // It meets the rounded end 0.2 off its axis.
        Assert.Equal(8.5f - MathF.Sqrt(0.25f - 0.04f), hit.Distance, 4);
        Assert.Equal(new Vector3(8, -0.5f, -0.5f), capsule.Bounds.Min);
    }

    [Fact]
    public void A_collider_moved_during_the_frame_is_queried_where_it_is_now()
    {
        var rt = new Runtime();
        var door = Place<BoxCollider>(rt, "door", new Vector3(0, 0, 5));
        // Asking once before the move gives the query the chance to remember the old place, which
        // the second call must not use. No frame is stepped in between.
        Assert.Single(rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10));

        door.Transform.Position = new Vector3(3, 0, 5);

        Assert.Empty(rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10));
    }

    [Fact]
    public void Rays_that_graze_edges_and_corners_find_what_testing_every_collider_finds()
    {
        var rt = new Runtime();
        // A fixed seed makes each run use the same boxes and rays.
        var random = new RandomSource(11);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 24; i++)
        {
            var box = Place<BoxCollider>(rt, $"b{i}", new Vector3(random.Range(-6f, 6f), random.Range(-2f, 2f), random.Range(-6f, 6f)),
                b => b.Size = new Vector3(random.Range(0.1f, 2f), random.Range(0.1f, 2f), random.Range(0.1f, 2f)));
            // A turned box doesn't fill its axis-aligned bounds, so a ray may touch the bounds and
            // still miss the shape.
            if (i % 3 == 0) box.Transform.EulerAngles = new Vector3(0, random.Range(0f, 90f), 0);
            boxes.Add(box);
        }
        var hits = new List<RaycastHit>();
        for (int ray = 0; ray < 400; ray++)
        {
            var target = boxes[ray % boxes.Count].Bounds;
            // Aimed at a corner, an edge midpoint or a face centre of some collider's box, from anywhere around.
            var pick = new Vector3(random.Range(-1, 2), random.Range(-1, 2), random.Range(-1, 2));
            // Each component of `pick` chooses a side or the middle: (1, 1, 1) is a corner, (1, 1,
            // 0) an edge midpoint, (1, 0, 0) a face centre.
            var at = target.Center + pick * target.Extents;
            var from = new Vector3(random.Range(-12f, 12f), random.Range(-4f, 4f), random.Range(-12f, 12f));
            if (ray % 4 == 0) from = new Vector3(from.X, at.Y, from.Z); // level with the corner: a zero component in the direction
            var direction = at - from;
            // Each fifth ray ends right at its target point, which puts the length limit on the
            // edge as well.
            float length = ray % 5 == 0 ? direction.Length() : float.PositiveInfinity;

            rt.Physics.RaycastAll(from, direction, length, hits);

            // The reference tests need a unit direction to measure the length in metres; the query
            // above gets the raw one.
            var unit = Vector3.Normalize(direction);
            // The reference tries each box in turn, with no shortcut: it must pass both the bounds
            // test and the exact shape test. Sorting by name on both sides leaves the order of
            // hits out of this comparison.
            var expected = boxes
                .Where(b => Geometry.RayTouchesBounds(b.Bounds, from, unit, length) && Geometry.Ray(b.Shape, from, unit, length, out _, out _))
                .Select(b => b.Name).Order();
            Assert.Equal(expected, hits.Select(h => h.Collider.Name).Order());
        }
    }

    [Fact]
    public void Queries_see_colliders_moved_by_a_parent_resized_or_switched_off_and_on_again()
    {
        var rt = new Runtime();
        var holder = new SceneObject(rt, "holder");
        var door = new SceneObject(rt, "door", holder.Transform).AddComponent<BoxCollider>();
        // Starts 3 m beside the ray; moving the holder to x = -3 brings it onto the ray without
        // touching the door's own transform.
        door.Transform.LocalPosition = new Vector3(3, 0, 5);
        string Seen() => string.Join(",", rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10).Select(h => h.Collider.Name));
        Assert.Equal("", Seen());

        holder.Transform.Position = new Vector3(-3, 0, 0);
        Assert.Equal("door", Seen());
        door.Size = new Vector3(0.1f, 0.1f, 0.1f);
        // Now 0.1 wide and 1 m to the side, so it spans x 0.95..1.05 and the ray misses it.
        door.Center = new Vector3(1, 0, 0);
        Assert.Equal("", Seen());
        door.Center = Vector3.Zero;
        Assert.Equal("door", Seen());

        door.SceneObject.SetActive(false);
        Assert.Equal("", Seen());
        // The parent moves while the door is off, so its new place must be read when it comes
        // back: 5 + 2 = 7, less half of the 0.1 size, gives 6.95.
        holder.Transform.Position = new Vector3(-3, 0, 2);
        door.SceneObject.SetActive(true);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10));
        Assert.Equal(6.95f, hit.Distance, 4);
    }

    // A counted query asked again with the same ray reuses its hits until a collider changes; each change
    // below must show in the second answer, and the filter must see names as they are now.
    [Theory]
    [InlineData("nothing", 2, "door")]
    [InlineData("door renamed Camera", 2, "pillar")]
    [InlineData("door moved aside", 1, "pillar")]
    [InlineData("parent of the door moved aside", 1, "pillar")]
    [InlineData("door switched off", 1, "pillar")]
    [InlineData("door collider disabled", 1, "pillar")]
    [InlineData("door shrunk", 1, "pillar")]
    [InlineData("wall added behind", 3, "wall")]
    [InlineData("pillar destroyed", 1, "door")]
    public void A_repeated_counted_query_follows_every_change(string change, int count, string last)
    {
        var rt = new Runtime();
        var hinge = new SceneObject(rt, "hinge");
        var door = Place<BoxCollider>(rt, "door", new Vector3(0, 0, 6));
        door.Transform.SetParent(hinge.Transform);
        var pillar = Place<CapsuleCollider>(rt, "pillar", new Vector3(0, 0, 3));
        static bool Blocks(Collider c) => c.Name != "Camera";
        // Raised by 0.1 so that the shrunk door, which reaches only y = 0.05, slips under the ray.
        var from = new Vector3(0, 0.1f, 0);
        var way = new Vector3(0, 0, 9);
        // The first query leaves hits that can be reused; the one after the change must pass the
        // same origin, direction and length, or reuse would not be put to the test.
        Assert.Equal(2, rt.Physics.RaycastCount(from, way, way.Length(), Blocks, out var first));
        Assert.Equal("door", first.Collider.Name);

        switch (change)
        {
            // The geometry is unchanged, so the count stays 2. Only the filter's answer differs,
            // and it must not be remembered along with the hits.
            case "door renamed Camera": door.SceneObject.Name = "Camera"; break;
            case "door moved aside": door.Transform.Position = new Vector3(5, 0, 6); break;
            case "parent of the door moved aside": hinge.Transform.Position = new Vector3(5, 0, 0); break;
            case "door switched off": door.SceneObject.SetActive(false); break;
            case "door collider disabled": door.Enabled = false; break;
            case "door shrunk": door.Size = new Vector3(0.1f, 0.1f, 0.1f); break;
            // Met at 7.5, inside the ray's length of 9, so it becomes the farthest hit.
            case "wall added behind": Place<BoxCollider>(rt, "wall", new Vector3(0, 0, 8)); break;
            // The only change followed by a step, so the query is asked after a frame has passed
            // since `Destroy`.
            case "pillar destroyed": pillar.SceneObject.Destroy(); rt.Step(1.0 / 60.0); break;
        }

        Assert.Equal(count, rt.Physics.RaycastCount(from, way, way.Length(), Blocks, out var again));
        Assert.Equal(last, again.Collider.Name);
        var sorted = rt.Physics.RaycastAll(from, way, way.Length());
        // The sorted query serves as the reference, so the whole hit must match and not just its
        // name.
        Assert.Equal(sorted.Last(h => Blocks(h.Collider)), again);
    }
}

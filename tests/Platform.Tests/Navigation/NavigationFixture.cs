using System.Numerics;

namespace NightShift.Platform.Tests.Navigation;

/// <summary>
/// Two rooms on one 12 x 8 m floor (x -6..6, z -4..4), split by a wall at x = 0 with a 1.5 m doorway at
/// z -0.75..0.75 and a door that fills it when closed. A crate stands in the left room between the start
/// and the doorway.
/// </summary>
internal sealed class TwoRooms
{
    public static readonly Vector3 Start = new(-5f, 0f, 0f);
    public static readonly Vector3 Goal = new(5f, 0f, 0f);

    public Runtime Runtime { get; } = new();
    public NavigationObstacle Door { get; }
    public NavigationObstacle Crate { get; }

    public TwoRooms(bool doorClosed)
    {
        Floor(Runtime, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 8));
        Block(Runtime, "wall north", new Vector3(0, 1, 2.375f), new Vector3(0.2f, 2, 3.25f));
        Block(Runtime, "wall south", new Vector3(0, 1, -2.375f), new Vector3(0.2f, 2, 3.25f));
        Crate = Block(Runtime, "crate", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
        Door = Block(Runtime, "door", new Vector3(0, 1, 0), new Vector3(0.1f, 2, 1.5f));
        Door.SceneObject.SetActive(doorClosed);
    }

    public NavigationAgent Agent(Vector3 at, float speed = 2f) => AgentAt(Runtime, at, speed);

    public static SceneObject Floor(Runtime rt, Vector3 center, Vector3 size)
    {
        var floor = new SceneObject(rt, "floor");
        floor.Transform.Position = center;
        floor.Transform.LocalScale = size;
        floor.AddComponent<NavigationSurface>();
        return floor;
    }

    public static NavigationObstacle Block(Runtime rt, string name, Vector3 center, Vector3 size)
    {
        var block = new SceneObject(rt, name);
        block.Transform.Position = center;
        block.Transform.LocalScale = size;
        return block.AddComponent<NavigationObstacle>();
    }

    public static NavigationAgent AgentAt(Runtime rt, Vector3 at, float speed = 2f)
    {
        var bot = new SceneObject(rt, "bot");
        bot.Transform.Position = at;
        return bot.AddComponent<NavigationAgent>(a => a.Speed = speed);
    }

    /// <summary>True when a ground point lies inside a box obstacle's outline (grown by a margin).</summary>
    public static bool Inside(NavigationObstacle box, Vector3 p, float margin = 0f)
    {
        var c = box.Transform.Position;
        var half = box.Transform.LossyScale * 0.5f + new Vector3(margin);
        return MathF.Abs(p.X - c.X) < half.X && MathF.Abs(p.Z - c.Z) < half.Z;
    }

    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}

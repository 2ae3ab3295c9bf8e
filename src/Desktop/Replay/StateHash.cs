using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// A 64-bit hash of what the rules decide: the night controller's and the bots' and spawners' values
/// (public and private, numbers and flags), whether each bot is on and where it stands, the game state,
/// the time scale, the scene and the game's keys in the store. Pictures, sounds and decoration are left
/// out, so two hosts that play the same input agree.
/// </summary>
public static class StateHash
{
    /// <summary>The store keys the game reads and writes.</summary>
    internal static readonly string[] GameKeys =
    [
        SaveKeys.GameMode, SaveKeys.Battery, SaveKeys.LevelCurrent, SaveKeys.LevelEnded, SaveKeys.Score,
        SaveKeys.ParamLevel, SaveKeys.Save,
        .. Enumerable.Range(1, ControlCam.LastNight).Select(SaveKeys.LevelStars),
    ];

    private static readonly Dictionary<Type, FieldInfo[]> Fields = [];
    private static readonly Lock FieldsGate = new();

    /// <summary>The hash of the run's state after its last frame.</summary>
    public static ulong Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var h = new Fnv();
        h.Add(runtime.Scenes.ActiveBuildIndex);
        h.Add(runtime.Time.TimeScale);
        if (runtime.Objects.FindFirst<ControlCam>() is { } cc) AddComponent(ref h, cc);
        foreach (var bot in runtime.Objects.FindAll<botcontroller>(includeInactive: true)) AddComponent(ref h, bot);
        foreach (var spawner in runtime.Objects.FindAll<spawnbot>(includeInactive: true)) AddComponent(ref h, spawner);
        if (runtime.Objects.FindFirst<GameManager>() is { } gm) h.Add((int)gm.gameState);
        var store = runtime.Store;
        foreach (var key in GameKeys)
        {
            bool has = store.HasKey(key);
            h.Add(has);
            if (has) h.Add(store.GetInt(key));
        }
        return h.Value;
    }

    /// <summary>The hash as the replay file writes it.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void AddComponent(ref Fnv h, Component c)
    {
        h.Add(c.SceneObject.ActiveSelf);
        h.Add(c.Transform.Position);
        foreach (var field in FieldsOf(c.GetType()))
        {
            switch (field.GetValue(c))
            {
                case int i: h.Add(i); break;
                case float f: h.Add(f); break;
                case double d: h.Add(BitConverter.DoubleToInt64Bits(d)); break;
                case bool b: h.Add(b); break;
                case Enum e: h.Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                case Vector3 v: h.Add(v); break;
                case int[] ints:
                    h.Add(ints.Length);
                    foreach (int i in ints) h.Add(i);
                    break;
                case float[] floats:
                    h.Add(floats.Length);
                    foreach (float f in floats) h.Add(f);
                    break;
                case Vector3[] vectors:
                    h.Add(vectors.Length);
                    foreach (var v in vectors) h.Add(v);
                    break;
            }
        }
    }

    // Value fields of the class itself, by name so the order never depends on the compiler.
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (FieldsGate)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => IsValue(f.FieldType))
                .OrderBy(f => f.Name, StringComparer.Ordinal)
                .ToArray();
            Fields[type] = fields;
            return fields;
        }
    }

    private static bool IsValue(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t.IsEnum || t == typeof(Vector3)
        || t == typeof(int[]) || t == typeof(float[]) || t == typeof(Vector3[]);

    private struct Fnv
    {
        private const ulong Prime = 1099511628211UL;

        public Fnv() => Value = 14695981039346656037UL;

        public ulong Value { get; private set; }

        public void Add(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                Value = (Value ^ (byte)(v >> (8 * i))) * Prime;
            }
        }

        public void Add(int v) => Add((long)v);

        public void Add(bool v) => Add(v ? 1L : 0L);

        // The bits, so -0 and 0 differ and a NaN is seen.
        public void Add(float v) => Add((long)BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Something a recording keeps for one frame: an input call, the frame time from then on, or the window's focus.</summary>
/// <param name="Frame">The frame it came before (frames counted from 1).</param>
/// <param name="Input">The input call, for an input entry.</param>
/// <param name="FrameSeconds">The frame time from this frame on, for a frame-time entry; otherwise NaN.</param>
/// <param name="Focus">The window's focus from this frame on, for a focus entry.</param>
public readonly record struct ReplayEntry(long Frame, InputEvent? Input, double FrameSeconds, bool? Focus);

/// <summary>
/// A recorded run: the version that made it, the seed, the start scene, the host's extras, the player's
/// settings, the starting save, every input by frame, the frame times and a state hash every
/// <see cref="HashEvery"/> frames. A text file, one entry a line; see <see cref="Write"/>.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The first line of every replay file.</summary>
    public const string Magic = "nightshift replay 1";

    /// <summary>Frames between two state hashes.</summary>
    public const int HashEvery = 60;

    /// <summary>Largest replay file read, in bytes (a night of window play is well under a megabyte).</summary>
    public const long MaximumFileBytes = 64L << 20;

    /// <summary>The version of the program that recorded it.</summary>
    public string Version { get; init; } = "";

    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; init; }

    /// <summary>Build index of the start scene.</summary>
    public int Scene { get; init; }

    /// <summary>True when a window recorded it (its host adds captions and waits for adverts to be closed).</summary>
    public bool Window { get; init; }

    /// <summary>True when a soak run recorded it: the scripted players' run, with no settings and the runtime's own adverts.</summary>
    public bool Soak { get; init; }

    /// <summary>True when --house-ads asked for the game's own advert cards.</summary>
    public bool HouseAds { get; init; }

    /// <summary>True when --dev switched on the developer's shortcuts.</summary>
    public bool Dev { get; init; }

    /// <summary>True when the window showed the first-start guide.</summary>
    public bool Guide { get; set; }

    /// <summary>True when adverts were switched off on the command line.</summary>
    public bool NoAds { get; init; }

    /// <summary>The player's settings as the settings file holds them; null for the defaults.</summary>
    public byte[]? Settings { get; init; }

    /// <summary>The game's keys in the store at the start.</summary>
    public IReadOnlyList<(string Key, int Value)> Store { get; init; } = [];

    /// <summary>Inputs, frame times and focus changes in the order they came.</summary>
    public List<ReplayEntry> Entries { get; } = [];

    /// <summary>State hashes after frames.</summary>
    public List<(long Frame, ulong Hash)> Hashes { get; } = [];

    /// <summary>The last frame recorded.</summary>
    public long Frames { get; set; }

    /// <summary>The file's text.</summary>
    public string Write()
    {
        var ci = CultureInfo.InvariantCulture;
        var w = new StringBuilder();
        w.Append(Magic).Append('\n');
        w.Append("version ").Append(Version).Append('\n');
        w.Append(ci, $"seed {Seed}\n");
        w.Append(ci, $"scene {Scene}\n");
        w.Append("host ").Append(Window ? "window" : Soak ? "soak" : "headless").Append('\n');
        w.Append("cards ").Append(HouseAds ? "yes" : "no").Append('\n');
        w.Append("dev ").Append(Dev ? "yes" : "no").Append('\n');
        w.Append("guide ").Append(Guide ? "yes" : "no").Append('\n');
        w.Append("ads ").Append(NoAds ? "off" : "on").Append('\n');
        w.Append("settings ").Append(Settings is null ? "default" : Convert.ToBase64String(Settings)).Append('\n');
        foreach (var (key, value) in Store) w.Append(ci, $"store {Uri.EscapeDataString(key)} {value}\n");
        int h = 0;
        foreach (var e in Entries)
        {
            // Hashes sit between the frames they follow and the entries of later frames.
            for (; h < Hashes.Count && Hashes[h].Frame < e.Frame; h++) WriteHash(w, Hashes[h]);
            if (e.Input is { } input) w.Append(ci, $"in {e.Frame} ").Append(InputText(input)).Append('\n');
            else if (e.Focus is { } focus) w.Append(ci, $"focus {e.Frame} {(focus ? 1 : 0)}\n");
            else w.Append(ci, $"dt {e.Frame} {e.FrameSeconds.ToString("R", ci)}\n");
        }
        for (; h < Hashes.Count; h++) WriteHash(w, Hashes[h]);
        w.Append(ci, $"end {Frames}\n");
        return w.ToString();
    }

    private static void WriteHash(StringBuilder w, (long Frame, ulong Hash) h) =>
        w.Append(CultureInfo.InvariantCulture, $"hash {h.Frame} ").Append(StateHash.Text(h.Hash)).Append('\n');

    /// <summary>Writes the file through the atomic writer.</summary>
    public void Save(string path) => AtomicFile.WriteAllText(path, Write());

    /// <summary>Reads a replay file; a bad line throws a <see cref="FormatException"/> naming it.</summary>
    public static ReplayFile Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Magic) throw new FormatException($"line 1: not a replay file (it must start with '{Magic}')");
        string version = "";
        int seed = 0, scene = 0;
        bool window = false, soak = false, houseAds = false, dev = false, guide = false, noAds = false, ended = false;
        byte[]? settings = null;
        var store = new List<(string, int)>();
        var entries = new List<ReplayEntry>();
        var hashes = new List<(long, ulong)>();
        long frames = 0, lastFrame = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            int number = i + 1;
            if (ended) throw new FormatException($"line {number}: text after the 'end' line");
            var parts = line.Split(' ');
            string Arg(int k) => k < parts.Length ? parts[k] : throw new FormatException($"line {number}: '{Clip(line)}' is missing a value");
            long FrameArg()
            {
                if (!long.TryParse(Arg(1), NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f < 1 || f < lastFrame)
                    throw new FormatException($"line {number}: '{Clip(parts[1])}' is not a frame number in order");
                lastFrame = f;
                return f;
            }
            switch (parts[0])
            {
                case "version": version = line.Length > 8 ? line[8..] : ""; break;
                case "seed": seed = Int(Arg(1), number); break;
                case "scene": scene = Int(Arg(1), number); break;
                case "host":
                    window = Arg(1) == "window";
                    soak = parts[1] == "soak";
                    break;
                case "cards": houseAds = Arg(1) == "yes"; break;
                case "dev": dev = Arg(1) == "yes"; break;
                case "guide": guide = Arg(1) == "yes"; break;
                case "ads": noAds = Arg(1) == "off"; break;
                case "settings":
                    if (Arg(1) != "default")
                    {
                        try
                        {
                            settings = Convert.FromBase64String(parts[1]);
                        }
                        catch (FormatException)
                        {
                            throw new FormatException($"line {number}: the settings are not base64");
                        }
                    }
                    break;
                case "store": store.Add((Uri.UnescapeDataString(Arg(1)), Int(Arg(2), number))); break;
                case "in": entries.Add(new ReplayEntry(FrameArg(), ParseInput(parts, number, line), double.NaN, null)); break;
                case "focus": entries.Add(new ReplayEntry(FrameArg(), null, double.NaN, Arg(2) == "1")); break;
                case "dt":
                    long dtFrame = FrameArg();
                    if (!double.TryParse(Arg(2), NumberStyles.Float, CultureInfo.InvariantCulture, out double dt) || !double.IsFinite(dt) || dt < 0)
                        throw new FormatException($"line {number}: '{Clip(parts[2])}' is not a frame time");
                    entries.Add(new ReplayEntry(dtFrame, null, dt, null));
                    break;
                case "hash":
                    long hashFrame = FrameArg();
                    if (!ulong.TryParse(Arg(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash))
                        throw new FormatException($"line {number}: '{Clip(parts[2])}' is not a hash");
                    hashes.Add((hashFrame, hash));
                    break;
                case "end":
                    frames = FrameArg();
                    ended = true;
                    break;
                default: throw new FormatException($"line {number}: unknown entry '{Clip(parts[0])}'");
            }
        }
        if (!ended) throw new FormatException("the file has no 'end' line: the recording was cut off");
        var file = new ReplayFile { Version = version, Seed = seed, Scene = scene, Window = window, Soak = soak, HouseAds = houseAds, Dev = dev, Guide = guide, NoAds = noAds, Settings = settings, Store = store, Frames = frames };
        file.Entries.AddRange(entries);
        file.Hashes.AddRange(hashes);
        return file;
    }

    private static string InputText(InputEvent e)
    {
        var ci = CultureInfo.InvariantCulture;
        return e.Kind switch
        {
            InputEventKind.Axis => $"axis {Uri.EscapeDataString(e.Name ?? "")} {e.Value.ToString("R", ci)}",
            InputEventKind.PointerMove => $"pointer {e.Position.X.ToString("R", ci)} {e.Position.Y.ToString("R", ci)}",
            InputEventKind.KeyDown => $"key-down {e.Key}",
            InputEventKind.KeyUp => $"key-up {e.Key}",
            InputEventKind.KeyTap => $"key {e.Key}",
            InputEventKind.ButtonDown => string.Create(ci, $"button-down {e.Button}"),
            InputEventKind.ButtonUp => string.Create(ci, $"button-up {e.Button}"),
            _ => string.Create(ci, $"click {e.Button} {e.Position.X.ToString("R", ci)} {e.Position.Y.ToString("R", ci)}"),
        };
    }

    private static InputEvent ParseInput(string[] parts, int number, string line)
    {
        string Arg(int k) => k < parts.Length ? parts[k] : throw new FormatException($"line {number}: '{Clip(line)}' is missing a value");
        Key KeyArg(int k) => Enum.TryParse(Arg(k), out Key key) && key != Key.None && Enum.IsDefined(key)
            ? key : throw new FormatException($"line {number}: unknown key '{Clip(parts[k])}'");
        int ButtonArg(int k) => int.TryParse(Arg(k), NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b is >= 0 and <= 2
            ? b : throw new FormatException($"line {number}: '{Clip(parts[k])}' is not a pointer button (0 to 2)");
        float FloatArg(int k) => float.TryParse(Arg(k), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new FormatException($"line {number}: '{Clip(parts[k])}' is not a number");
        return Arg(2) switch
        {
            "axis" => new InputEvent(InputEventKind.Axis, Name: Uri.UnescapeDataString(Arg(3)), Value: FloatArg(4)),
            "pointer" => new InputEvent(InputEventKind.PointerMove, Position: new Vector2(FloatArg(3), FloatArg(4))),
            "key-down" => new InputEvent(InputEventKind.KeyDown, KeyArg(3)),
            "key-up" => new InputEvent(InputEventKind.KeyUp, KeyArg(3)),
            "key" => new InputEvent(InputEventKind.KeyTap, KeyArg(3)),
            "button-down" => new InputEvent(InputEventKind.ButtonDown, Button: ButtonArg(3)),
            "button-up" => new InputEvent(InputEventKind.ButtonUp, Button: ButtonArg(3)),
            "click" => new InputEvent(InputEventKind.Click, Button: ButtonArg(3), Position: new Vector2(FloatArg(4), FloatArg(5))),
            _ => throw new FormatException($"line {number}: unknown input '{Clip(parts[2])}'"),
        };
    }

    private static int Int(string s, int number) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"line {number}: '{Clip(s)}' is not a 32-bit integer");

    // An echoed value stays short and on one line.
    private static string Clip(string s)
    {
        var clean = new string([.. s.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
        return s.Length > 40 ? clean + "..." : clean;
    }
}

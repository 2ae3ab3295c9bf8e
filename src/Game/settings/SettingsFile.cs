using System.Globalization;
using System.Text.Json;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>What reading the settings file gave.</summary>
public sealed record SettingsLoad(GameSettings Settings, string? Problem, string? Warning, string? KeptAsidePath)
{
    /// <summary>True when there was no file yet (a first start).</summary>
    public bool WasMissing { get; init; }

    /// <summary>True when the file must not be written: it is read-only, or no plain file is at the path.</summary>
    public bool LeaveFileAlone { get; init; }
}

/// <summary>
/// The settings file: a JSON object in the per-user configuration directory, written by an atomic replace.
/// Missing values take their defaults; values out of range are clamped and named in one warning; a file
/// that is not a JSON object is kept aside under a new name and the defaults are used, said in one line.
/// A path that holds anything but a plain file is not opened, and a read-only file is not replaced: the run
/// says so once and saves no settings.
/// </summary>
public static class SettingsFile
{
    /// <summary>The file's name in the configuration directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>Larger files are not settings this game wrote.</summary>
    public const long MaximumFileBytes = 256 * 1024;

    /// <summary>The per-user settings file (XDG_CONFIG_HOME on Linux).</summary>
    public static string DefaultPath => Path.Combine(DataPaths.ConfigDirectory, FileName);

    /// <summary>Reads the file; never throws for a missing, unreadable or broken file.</summary>
    public static SettingsLoad Load(string path)
    {
        path = Path.GetFullPath(path);
        if (RegularFile.What(RegularFile.KindOf(path)) is { } what)
            return new SettingsLoad(new GameSettings(), $"The settings file {path} is {what}; it is left alone: the default settings are used and not saved.", null, null) { LeaveFileAlone = true };
        // What a writer killed in the middle of a save left beside the file.
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path)) return new SettingsLoad(new GameSettings(), null, null, null) { WasMissing = true };
        bool readOnly = AtomicFile.Refusal(path) is not null;
        try
        {
            var problems = new List<string>();
            var settings = Parse(RegularFile.ReadAtMost(path, MaximumFileBytes), problems);
            string? warning = problems.Count == 0 ? null : $"settings {path}: reset to defaults or clamped: {string.Join(", ", problems.Select(StoreFileReader.OneLine))}";
            string? problem = readOnly ? $"The settings file {path} is read-only; its settings are used and changes are not saved." : null;
            return new SettingsLoad(settings, problem, warning, null) { LeaveFileAlone = readOnly };
        }
        catch (Exception ex) when (ex is SettingsFormatException or IOException or UnauthorizedAccessException)
        {
            string reason = ex switch
            {
                SettingsFormatException => ex.Message,
                FileTooLargeException big => $"the file is {big.Size} bytes, larger than settings can be",
                _ => $"it cannot be read: {StoreFileReader.Reason(ex.Message)}",
            };
            if (readOnly)
                return new SettingsLoad(new GameSettings(), $"The settings file {path} is broken ({reason}) and read-only; it is left as it is and the default settings are used.", null, null) { LeaveFileAlone = true };
            string? aside = KeepAside(path);
            string problem = aside is null
                ? $"The settings file {path} is broken ({reason}); the default settings are used."
                : $"The settings file {path} is broken ({reason}); it was kept as {aside} and the default settings are used.";
            return new SettingsLoad(new GameSettings(), problem, null, aside);
        }
    }

    /// <summary>Writes the settings by an atomic replace; returns null when done, else one line saying what failed.</summary>
    public static string? Save(string path, GameSettings settings)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize(settings));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"settings cannot be saved to {Path.GetFullPath(path)}: {ex.Message}";
        }
    }

    /// <summary>The settings as the file holds them.</summary>
    public static byte[] Serialize(GameSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("masterVolume", Round(s.MasterVolume));
            w.WriteNumber("effectsVolume", Round(s.EffectsVolume));
            w.WriteNumber("ambienceVolume", Round(s.AmbienceVolume));
            w.WriteNumber("jumpscareVolume", Round(s.JumpscareVolume));
            w.WriteBoolean("mute", s.Mute);
            w.WriteString("windowMode", s.WindowMode == WindowMode.Borderless ? "borderless" : "windowed");
            w.WriteNumber("windowWidth", s.WindowWidth);
            w.WriteNumber("windowHeight", s.WindowHeight);
            w.WriteNumber("uiScale", Round(s.UiScale));
            w.WriteBoolean("highDpi", s.HighDpi);
            w.WriteNumber("brightness", Round(s.Brightness));
            w.WriteBoolean("brightnessCalibrated", s.BrightnessCalibrated);
            w.WriteBoolean("flashWarningSeen", s.FlashWarningSeen);
            w.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
            w.WriteBoolean("captions", s.Captions);
            w.WriteBoolean("reduceFlashing", s.ReduceFlashing);
            w.WriteBoolean("reduceIntensity", s.ReduceIntensity);
            w.WriteBoolean("adverts", s.Adverts);
            w.WriteBoolean("advertCards", s.AdvertCards);
            w.WriteBoolean("hints", s.Hints);
            w.WriteNumber("hintsSeen", s.HintsSeen);
            w.WriteStartObject("keys");
            foreach (var (action, key) in s.Keys.ToPairs()) w.WriteString(action, key);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads settings; throws <see cref="SettingsFormatException"/> for anything that is not a JSON object.
    /// Values of the wrong kind or out of range are fixed and their names added to <paramref name="problems"/>.
    /// </summary>
    public static GameSettings Parse(ReadOnlySpan<byte> json, List<string> problems)
    {
        // Editors on some systems start UTF-8 files with a byte-order mark.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = JsonDocument.ParseValue(ref reader);
            if (reader.Read()) throw new SettingsFormatException("the file has data after its object");
        }
        catch (JsonException ex)
        {
            throw new SettingsFormatException($"the file is not valid JSON: {StoreFileReader.Reason(ex.Message)}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SettingsFormatException("the file is not a JSON object");
            var s = new GameSettings();
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "masterVolume": s.MasterVolume = Number(v, s.MasterVolume, p.Name, problems); break;
                    case "effectsVolume": s.EffectsVolume = Number(v, s.EffectsVolume, p.Name, problems); break;
                    case "ambienceVolume": s.AmbienceVolume = Number(v, s.AmbienceVolume, p.Name, problems); break;
                    case "jumpscareVolume": s.JumpscareVolume = Number(v, s.JumpscareVolume, p.Name, problems); break;
                    case "mute": s.Mute = Flag(v, s.Mute, p.Name, problems); break;
                    case "windowMode":
                        if (v.ValueKind == JsonValueKind.String && v.GetString() is "windowed" or "borderless")
                            s.WindowMode = v.GetString() == "borderless" ? WindowMode.Borderless : WindowMode.Windowed;
                        else problems.Add(p.Name);
                        break;
                    case "windowWidth": s.WindowWidth = Whole(v, s.WindowWidth, p.Name, problems); break;
                    case "windowHeight": s.WindowHeight = Whole(v, s.WindowHeight, p.Name, problems); break;
                    case "uiScale": s.UiScale = Number(v, s.UiScale, p.Name, problems); break;
                    case "highDpi": s.HighDpi = Flag(v, s.HighDpi, p.Name, problems); break;
                    case "brightness": s.Brightness = Number(v, s.Brightness, p.Name, problems); break;
                    case "brightnessCalibrated": s.BrightnessCalibrated = Flag(v, s.BrightnessCalibrated, p.Name, problems); break;
                    case "flashWarningSeen": s.FlashWarningSeen = Flag(v, s.FlashWarningSeen, p.Name, problems); break;
                    case "pauseOnFocusLoss": s.PauseOnFocusLoss = Flag(v, s.PauseOnFocusLoss, p.Name, problems); break;
                    case "captions": s.Captions = Flag(v, s.Captions, p.Name, problems); break;
                    case "reduceFlashing": s.ReduceFlashing = Flag(v, s.ReduceFlashing, p.Name, problems); break;
                    case "reduceIntensity": s.ReduceIntensity = Flag(v, s.ReduceIntensity, p.Name, problems); break;
                    case "adverts": s.Adverts = Flag(v, s.Adverts, p.Name, problems); break;
                    case "advertCards": s.AdvertCards = Flag(v, s.AdvertCards, p.Name, problems); break;
                    case "hints": s.Hints = Flag(v, s.Hints, p.Name, problems); break;
                    case "hintsSeen": s.HintsSeen = Whole(v, s.HintsSeen, p.Name, problems); break;
                    case "keys":
                        if (v.ValueKind != JsonValueKind.Object)
                        {
                            problems.Add(p.Name);
                            break;
                        }
                        var pairs = new List<KeyValuePair<string, string>>();
                        foreach (var k in v.EnumerateObject())
                        {
                            if (k.Value.ValueKind == JsonValueKind.String) pairs.Add(new(k.Name, k.Value.GetString()!));
                            else problems.Add($"keys.{k.Name}");
                        }
                        s.Keys = KeyBindings.FromPairs(pairs, problems);
                        break;
                    default:
                        problems.Add($"{p.Name} (unknown)");
                        break;
                }
            }
            problems.AddRange(s.Clamp());
            return s;
        }
    }

    private static double Round(float v) => Math.Round(v, 4);

    private static float Number(JsonElement v, float fallback, string name, List<string> problems)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d))
            return (float)Math.Clamp(d, -1e9, 1e9);
        problems.Add(name);
        return fallback;
    }

    private static int Whole(JsonElement v, int fallback, string name, List<string> problems)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d == Math.Floor(d))
            return (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        problems.Add(name);
        return fallback;
    }

    private static bool Flag(JsonElement v, bool fallback, string name, List<string> problems)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        problems.Add(name);
        return fallback;
    }

    private static string? KeepAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.broken-{n}");
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}

/// <summary>A settings file that does not hold a JSON object.</summary>
public sealed class SettingsFormatException(string message) : Exception(message);

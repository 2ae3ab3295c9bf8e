using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace NightShift.Platform;

/// <summary>Receives the events of a started analytics session.</summary>
public interface IAnalyticsProvider
{
    /// <summary>Records one event. Failures are the caller's to report.</summary>
    void Record(AnalyticsEvent entry);
}

/// <summary>One recorded event: when, in which session and frame, what, and its properties.</summary>
public sealed record AnalyticsEvent(string Session, string Key, DateTime At, long Frame, string Name, IReadOnlyDictionary<string, string> Properties);

/// <summary>Appends events to a plain file as JSON lines, one event a line, creating the folder when needed.</summary>
public sealed class FileAnalyticsProvider(string path) : IAnalyticsProvider
{
    /// <summary>The file written.</summary>
    public string Path { get; } = path;

    /// <inheritdoc/>
    public void Record(AnalyticsEvent entry)
    {
        // Appended as logs are: never through a link, never to anything but a plain file.
        RegularFile.AppendAllText(Path, ToLine(entry) + "\n");
    }

    /// <summary>The JSON line of an event.</summary>
    public static string ToLine(AnalyticsEvent entry)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("at", entry.At.ToString("yyyy-MM-ddTHH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("session", entry.Session);
            json.WriteString("key", entry.Key);
            json.WriteNumber("frame", entry.Frame);
            json.WriteString("event", entry.Name);
            if (entry.Properties.Count > 0)
            {
                json.WriteStartObject("properties");
                foreach (var (k, v) in entry.Properties.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(k, v);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>Keeps events in memory; used when no file is set, and by tests.</summary>
public sealed class MemoryAnalyticsProvider : IAnalyticsProvider
{
    /// <summary>Events recorded so far.</summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <inheritdoc/>
    public void Record(AnalyticsEvent entry) => Events.Add(entry);
}

/// <summary>
/// The analytics service. <see cref="Start"/> with a real application key opens a session that records its
/// events locally: to <see cref="FilePath"/> when set (hosts point it into the data directory), else in memory.
/// An empty key or a placeholder (see <see cref="IsPlaceholderKey"/>) logs one line and records nothing.
/// The key never appears in clear: the log and the records carry only the first 8 hex digits of its SHA-256.
/// A recording failure (a full disk, a read-only folder) logs one warning and stops recording; the game goes on.
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>The log line of a start without a usable key.</summary>
    public const string PlaceholderMessage = "Analytics not started: the application key is empty or a placeholder";

    private readonly Runtime runtime;
    private IAnalyticsProvider? provider;
    private string keyPrint = "";
    private float startedAt;

    internal AnalyticsService(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.Loaded += scene =>
        {
            if (IsStarted) RecordEvent("scene_loaded", ("index", scene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("name", scene.Name));
        };
    }

    internal Runtime Runtime => runtime;

    /// <summary>The usual events file: analytics.jsonl in the per-user data directory. Hosts set <see cref="FilePath"/> to it.</summary>
    public static string DefaultFilePath => Path.Combine(DataPaths.DataDirectory, "analytics.jsonl");

    /// <summary>The events file of a session started from now on; null records in memory (tests and headless runs).</summary>
    public string? FilePath { get; set; }

    /// <summary>Makes the provider of a session; by default a file provider on <see cref="FilePath"/> or a memory one.</summary>
    public Func<AnalyticsService, IAnalyticsProvider>? ProviderFactory { get; set; }

    /// <summary>True while a session records.</summary>
    public bool IsStarted => provider is not null;

    /// <summary>The session's provider, or null.</summary>
    public IAnalyticsProvider? Provider => provider;

    /// <summary>The session identifier, empty before a start.</summary>
    public string SessionId { get; private set; } = "";

    /// <summary>Events recorded in this session.</summary>
    public int RecordedCount { get; private set; }

    /// <summary>
    /// True for keys that cannot be real: empty or blank, wrapped in angle brackets, or, ignoring case, blanks,
    /// dashes and underscores, one of "placeholder", "changeme", "todo", "none", "appkey", "key", or starting
    /// with "your" (as in YOUR_APP_KEY).
    /// </summary>
    public static bool IsPlaceholderKey(string? key)
    {
        if (string.IsNullOrWhiteSpace(key)) return true;
        var trimmed = key.Trim();
        if (trimmed.StartsWith('<') && trimmed.EndsWith('>')) return true;
        var folded = new string(trimmed.Where(c => c is not ('_' or '-' or ' ')).ToArray()).ToUpperInvariant();
        return folded is "" or "PLACEHOLDER" or "CHANGEME" or "TODO" or "NONE" or "APPKEY" or "KEY" || folded.StartsWith("YOUR", StringComparison.Ordinal);
    }

    /// <summary>A short fingerprint of a key, safe to log: the first 8 hex digits of its SHA-256.</summary>
    public static string Fingerprint(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..8];

    /// <summary>
    /// Starts a session with an application key. A second start with the same key leaves the session as it
    /// is; one with another key logs a warning and keeps the first.
    /// </summary>
    public void Start(string? appKey)
    {
        if (IsPlaceholderKey(appKey))
        {
            runtime.Log.Info(PlaceholderMessage);
            return;
        }
        var print = Fingerprint(appKey!.Trim());
        if (IsStarted)
        {
            if (print != keyPrint) runtime.Log.Warning($"Analytics already started with key {keyPrint}; the start with key {print} is ignored");
            return;
        }
        keyPrint = print;
        startedAt = runtime.Time.UnscaledTime;
        SessionId = runtime.Device.SessionIdSource();
        provider = ProviderFactory?.Invoke(this) ?? (FilePath is { } path ? new FileAnalyticsProvider(path) : new MemoryAnalyticsProvider());
        runtime.Log.Info(FilePath is null
            ? $"Analytics started with key {print}; events are kept in memory"
            : $"Analytics started with key {print}; events go to {FilePath}");
        RecordEvent("session_start",
            ("scene", runtime.Scenes.ActiveName),
            ("screen", $"{runtime.Device.ScreenWidth}x{runtime.Device.ScreenHeight}"));
    }

    /// <summary>Records an event with text properties in the session; ignored when no session runs.</summary>
    public void RecordEvent(string name, params (string Key, string Value)[] properties)
    {
        if (provider is null) return;
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var props = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in properties) props[k] = v ?? "";
        var entry = new AnalyticsEvent(SessionId, keyPrint, runtime.Device.LocalTime, runtime.Time.FrameCount, name, props);
        try
        {
            provider.Record(entry);
            RecordedCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            runtime.Log.Warning($"Analytics stopped: cannot record events ({e.Message})");
            provider = null;
        }
    }

    /// <summary>Ends the session (the host calls this on quit); records its end and how long it ran in unscaled seconds.</summary>
    public void Stop()
    {
        if (provider is null) return;
        RecordEvent("session_end", ("seconds", (runtime.Time.UnscaledTime - startedAt).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));
        provider = null;
    }
}

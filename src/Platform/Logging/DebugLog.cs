namespace NightShift.Platform;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, long Frame);

/// <summary>The debug log: lines kept in memory for tests (a bounded tail) and passed to the host as they come.</summary>
public sealed class DebugLog
{
    private readonly List<LogEntry> entries = [];
    private readonly Func<long> frame;

    /// <summary>Most lines kept in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 10_000;

    internal DebugLog(Func<long> frame) => this.frame = frame;

    /// <summary>Lines kept so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Raised for every line; hosts write lines out from here.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>How many kept lines have exactly this text.</summary>
    public int CountOf(string text) => entries.Count(e => e.Text == text);

    /// <summary>True when a kept line has exactly this text.</summary>
    public bool Contains(string text) => entries.Exists(e => e.Text == text);

    /// <summary>Forgets the kept lines.</summary>
    public void Clear() => entries.Clear();

    private void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, frame());
        if (entries.Count >= Capacity) entries.RemoveAt(0);
        entries.Add(entry);
        Written?.Invoke(entry);
    }
}

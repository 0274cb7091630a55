using System.Text;

namespace Marshfang.Platform.Scenes;

/// <summary>
/// The debug log: every line goes to the console (unless muted) and to a log file in the data directory,
/// and is kept in memory so tests and reports can read it. Lines of a named category are dropped unless
/// that category has been switched on.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly HashSet<string> _categories = new(StringComparer.OrdinalIgnoreCase);
    private StreamWriter? _file;
    private int _keep = 100_000;
    private List<string>? _held;

    public DebugLog(string? logFilePath = null, bool console = true)
    {
        Console = console;
        if (logFilePath != null) OpenFile(logFilePath);
    }

    /// <summary>Whether lines are echoed to standard error.</summary>
    public bool Console { get; set; }

    public string? FilePath { get; private set; }

    /// <summary>Keeps console lines back (the file still gets them) until <see cref="ReleaseConsole"/>.</summary>
    public void HoldConsole() => _held ??= new List<string>();

    /// <summary>Ends <see cref="HoldConsole"/>: the held lines are echoed now, or dropped when <paramref name="echo"/> is false.</summary>
    public void ReleaseConsole(bool echo)
    {
        var held = _held;
        _held = null;
        if (echo && held != null)
            foreach (var line in held) System.Console.Error.WriteLine(line);
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Oldest lines are dropped from memory beyond this count (the file keeps all).</summary>
    public int MaxKeptEntries { get => _keep; set => _keep = Math.Max(1, value); }

    public event Action<LogEntry>? Logged;

    public void EnableCategory(string category) => _categories.Add(category);
    public void DisableCategory(string category) => _categories.Remove(category);
    public bool IsCategoryEnabled(string category) => _categories.Contains(category);

    public void Info(string text, GameObject? context = null) => Write(LogLevel.Info, text, context, null);
    public void Warning(string text, GameObject? context = null) => Write(LogLevel.Warning, text, context, null);
    public void Error(string text, GameObject? context = null) => Write(LogLevel.Error, text, context, null);

    /// <summary>A line of a category that is off unless asked for (for chatty per-frame traces).</summary>
    public void Category(string category, string text, GameObject? context = null)
    {
        if (!_categories.Contains(category)) return;
        Write(LogLevel.Info, text, context, category);
    }

    public void Write(LogLevel level, string text, GameObject? context, string? category) => Write(level, text, context, category, hold: true);

    /// <summary>
    /// An info line that reaches the console at once, even while it is held (see <see cref="HoldConsole"/>): what a
    /// long wait says while it lasts (the progress of a long load).
    /// </summary>
    public void Progress(string text) => Write(LogLevel.Info, text, null, null, hold: false);

    // A window's start-up loads the first scene on a worker thread while the window opens: lines may come from both.
    private void Write(LogLevel level, string text, GameObject? context, string? category, bool hold)
    {
        lock (_entries) WriteLocked(level, text, context, category, hold);
    }

    private void WriteLocked(LogLevel level, string text, GameObject? context, string? category, bool hold)
    {
        var entry = new LogEntry(level, text ?? "", context?.Name, category);
        if (_entries.Count >= _keep) _entries.RemoveRange(0, _keep / 10 + 1);
        _entries.Add(entry);
        var line = Format(entry);
        if (Console)
        {
            if (_held != null && hold) _held.Add(line);
            else System.Console.Error.WriteLine(line);
        }
        WriteToFile(line);
        Logged?.Invoke(entry);
    }

    /// <summary>
    /// A log file that cannot be written any more (a full disk) is closed with one line on the console; the game
    /// goes on, and the lines stay in memory (and in the report).
    /// </summary>
    private void WriteToFile(string line)
    {
        if (_file == null) return;
        try { _file.WriteLine(line); }
        catch (IOException ex)
        {
            var file = _file;
            _file = null;
            try { file.Dispose(); }
            catch (IOException) { } // what could not be written is lost with it
            System.Console.Error.WriteLine($"[warn] The log file {FilePath} could not be written ({ex.Message}); the run goes on without it.");
        }
    }

    public bool Contains(string text) => _entries.Exists(e => e.Text == text);

    public int Count(string text)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Text == text) n++;
        return n;
    }

    public void Clear() => _entries.Clear();

    private static string Format(LogEntry e)
    {
        var sb = new StringBuilder();
        sb.Append(e.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " });
        if (e.Category != null) sb.Append('(').Append(e.Category).Append(") ");
        sb.Append(e.Text);
        if (e.Context != null) sb.Append("  <").Append(e.Context).Append('>');
        return sb.ToString();
    }

    private void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            KeepPrevious(path);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine($"[warn] Log file {path} could not be opened: {ex.Message}");
        }
    }

    /// <summary>"marshfang.log" becomes "marshfang.previous.log": where the last run's log is kept.</summary>
    public static string PreviousPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    /// <summary>The last run's log (and any crash trace in it) is kept beside the new one, not emptied.</summary>
    private static void KeepPrevious(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > 0) File.Move(path, PreviousPathOf(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine($"[warn] The previous log {path} could not be kept: {ex.Message}");
        }
    }

    public void Dispose()
    {
        try { _file?.Dispose(); }
        catch (IOException) { } // a full disk: the last lines are lost, the run still ends the normal way
        _file = null;
    }
}

using System.Globalization;
using System.Text;

namespace TofuRun.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every line the log writes.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The game's log: info, warning and error lines, each with a UTC time stamp, to every sink.
/// Safe to call from background loads.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();
    private readonly HashSet<string> _onceKeys = new();

    public int InfoCount { get; private set; }

    public int WarningCount { get; private set; }

    public int ErrorCount { get; private set; }

    /// <summary>Lines written so far, of every level.</summary>
    public int LineCount => InfoCount + WarningCount + ErrorCount;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning the first time <paramref name="key"/> is seen; returns whether it wrote.</summary>
    public bool WarningOnce(string key, string message)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key))
                return false;
        }
        Warning(message);
        return true;
    }

    /// <summary>Writes an error the first time <paramref name="key"/> is seen; returns whether it wrote.</summary>
    public bool ErrorOnce(string key, string message)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key))
                return false;
        }
        Error(message);
        return true;
    }

    public void Write(LogLevel level, string message)
    {
        var line = Format(level, message);
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Info: InfoCount++; break;
                case LogLevel.Warning: WarningCount++; break;
                default: ErrorCount++; break;
            }
            for (int i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Write(level, line);
                }
                catch (IOException)
                {
                    // A log that cannot be written must not take the game down with it.
                }
                catch (ObjectDisposedException)
                {
                }
            }
        }
    }

    /// <summary>Continuation lines of a message start with this, so no reader takes one for an entry of its own.</summary>
    public const string ContinuationIndent = "    ";

    /// <summary>
    /// A value from outside the game (a profile value, a path) for a message: in quotes, on one line, its
    /// control characters escaped and anything past <paramref name="maxLength"/> characters cut off.
    /// </summary>
    public static string Quote(string? value, int maxLength = 64)
    {
        if (value == null)
            return "(none)";
        bool cut = value.Length > maxLength;
        var shown = Printable(cut ? value[..maxLength] : value, keepLineBreaks: false);
        return cut
            ? string.Create(CultureInfo.InvariantCulture, $"\"{shown}...\" ({value.Length} characters)")
            : "\"" + shown + "\"";
    }

    /// <summary>
    /// <paramref name="text"/> with every control character written as an escape (\n, \x1B, \u202E), so
    /// it can neither start a line of its own nor steer a terminal. With <paramref name="keepLineBreaks"/>
    /// a line break stays one, followed by <see cref="ContinuationIndent"/>: a stack trace stays readable.
    /// </summary>
    public static string Printable(string text, bool keepLineBreaks)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
            first++;
        if (first == text.Length)
            return text;

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            if (keepLineBreaks && (c == '\n' || (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')))
            {
                if (c == '\r')
                    i++;
                sb.Append('\n').Append(ContinuationIndent);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\0': sb.Append("\\0"); break;
                default:
                    sb.Append(c < 0x100 ? string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}") : string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"));
                    break;
            }
        }
        return sb.ToString();
    }

    // C0 and C1 controls, DEL, the Unicode line and paragraph separators, and the marks that turn
    // text right to left.
    private static bool NeedsEscape(char c) =>
        c < ' ' || (c >= '\u007F' && c <= '\u009F') || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u061C'
            || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

    private static string Format(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag} {Printable(message, keepLineBreaks: true)}");
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string line)
    {
        if (level >= MinimumLevel)
            Console.Error.WriteLine(line);
    }
}

/// <summary>
/// Appends log lines to a file, flushing each line so a crash keeps what came before it. A file that
/// stops taking lines (a full disk, a device that refuses writes) is said so once, on
/// <paramref name="complaints"/> (standard error unless given), and left alone for the rest of the run.
/// </summary>
public sealed class FileLogSink(string path, TextWriter? complaints = null) : ILogSink, IDisposable
{
    private readonly StreamWriter _writer = Open(path);
    private readonly object _gate = new();
    private bool _closed;

    public string FilePath { get; } = path;

    /// <summary>Whether the file refused a line and was given up.</summary>
    public bool Failed { get; private set; }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_closed)
                return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (IOException e)
            {
                Failed = true;
                (complaints ?? Console.Error).WriteLine($"TofuRun: the log file {FilePath} cannot be written ({Log.Printable(e.Message, keepLineBreaks: false)}); logging to standard error only.");
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            Close();
    }

    private static StreamWriter Open(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    private void Close()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The lines it still held are the ones the file refused; the file is closed all the same.
        }
    }
}

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines)
            _lines.Add((level, line));
    }

    public int Count(LogLevel level)
    {
        lock (_lines)
        {
            int n = 0;
            foreach (var l in _lines)
            {
                if (l.Level == level)
                    n++;
            }
            return n;
        }
    }

    public bool Contains(string text)
    {
        lock (_lines)
        {
            foreach (var l in _lines)
            {
                if (l.Line.Contains(text, StringComparison.Ordinal))
                    return true;
            }
            return false;
        }
    }
}

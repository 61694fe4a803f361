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

    private static string Format(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag} {message}");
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

/// <summary>Appends log lines to a file, flushing each line so a crash keeps what came before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string line) => _writer.WriteLine(line);

    public void Dispose() => _writer.Dispose();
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

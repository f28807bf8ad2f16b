using System.Globalization;
using System.Text;

namespace MapleLane.Engine.Logging;

/// <summary>Detail: lines only the log file keeps (what native libraries print), never the terminal.</summary>
public enum LogLevel { Detail = -1, Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine log of one context: every line goes to each sink.</summary>
public sealed class Logger
{
    readonly List<ILogSink> sinks = new();
    readonly object gate = new();

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Detail(string message) => Write(LogLevel.Detail, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            foreach (var s in sinks)
            {
                try { s.Write(level, message); }
                catch (IOException) { }
            }
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}

/// <summary>Static access to the current context's log (falls back to standard error outside a context).</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, string message)
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx != null) ctx.Logger.Write(level, message);
        else Console.Error.WriteLine(Logger.Prefix(level) + message);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Detail) return;
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(Logger.Prefix(level) + message);
    }
}

/// <summary>Appends lines to a log file; the previous run's file is kept beside it as ".prev".</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    FileLogSink(StreamWriter writer) => this.writer = writer;

    /// <summary>Opens the log file, or returns null (and says why on standard error) when it cannot be written.</summary>
    public static FileLogSink? TryOpen(string path)
    {
        // A named pipe there (or as the previous run's copy) would block the start until something reads it: left alone.
        foreach (var p in new[] { path, path + ".prev" })
            if (Platform.RegularFile.IsNeitherFileNorFolder(p))
            {
                Console.Error.WriteLine($"warning: the log file {p} is {Platform.RegularFile.Describe(Platform.RegularFile.KindOf(p))}, not a plain file; it is left as it is and no log file is written");
                return null;
            }
        try
        {
            if (File.Exists(path)) File.Copy(path, path + ".prev", overwrite: true);
            var w = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            return new FileLogSink(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        writer.WriteLine($"{stamp} {Logger.Prefix(level)}{message}");
    }

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every line in memory (tests read it).</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }

    public void Clear() { lock (lines) lines.Clear(); }
}

using System.Collections.Concurrent;

namespace Apexline.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: console and a log file in the data folder. Safe to call from any thread;
/// the file is appended by whichever thread logs (lines are whole, never interleaved).
/// </summary>
public static class Log
{
    static readonly object FileLock = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that logged it. Tests subscribe to read what was logged.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>When false, lines do not go to the console (tests and benchmarks keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception raised by a named object's callback, with its stack.</summary>
    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, context + ": " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    /// <summary>Starts writing to a log file (a new one per run). Failures to open it are reported on the console only.</summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("Cannot open log file " + path + " (Reason: " + e.Message + ")");
            }
        }
    }

    public static void CloseFile()
    {
        lock (FileLock)
        {
            file?.Dispose();
            file = null;
        }
    }

    static void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        if (WriteToConsole && level >= ConsoleLevel)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(prefix + message);
            else Console.WriteLine(prefix + message);
        }
        lock (FileLock)
        {
            file?.WriteLine(prefix + message);
        }
        MessageLogged?.Invoke(level, message);
    }
}

/// <summary>Collects log lines while alive; used by tests to check what was reported.</summary>
public sealed class LogCapture : IDisposable
{
    readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();
    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
    public IEnumerable<string> Infos => lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

    public bool Contains(LogLevel level, string part) => lines.Any(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    void OnLine(LogLevel level, string message) => lines.Enqueue((level, message));

    public void Dispose() => Log.MessageLogged -= OnLine;
}

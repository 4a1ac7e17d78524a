using System.Collections.Concurrent;

namespace Apexline.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: console and a log file in the data folder. Safe to call from any thread;
/// the file is appended by whichever thread logs (lines are whole, never interleaved). Logging
/// never throws to its caller: a log file that cannot be written (a full disk) is switched off.
/// </summary>
public static class Log
{
    static readonly object FileLock = new();
    static StreamWriter? file;
    static string? filePath;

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

    /// <summary>How many earlier logs are kept beside the current one ("log.1.txt" the newest of them).</summary>
    public const int KeptLogs = 5;

    /// <summary>
    /// Starts writing to a log file of this process's own. An earlier log at the path moves aside
    /// first ("log.txt" to "log.1.txt", that to "log.2.txt" and so on, <see cref="KeptLogs"/> kept), so
    /// two copies of the game on one data folder never truncate each other's lines: a copy still
    /// running writes on into the file under its new name. A link at the path (to /dev/null, say) is
    /// written through as it is. Failures to open it are reported on standard error only. Any thread.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            CloseFileLocked();
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(OpenOwnFile(path)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                TryWriteStandardError("Cannot open log file " + path + " (Reason: " + e.Message + ")");
            }
        }
    }

    public static void CloseFile()
    {
        lock (FileLock) CloseFileLocked();
    }

    static FileStream OpenOwnFile(string path)
    {
        if (new FileInfo(path).LinkTarget != null) return new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        for (int attempt = 0; ; attempt++)
        {
            if (File.Exists(path)) MoveOlderLogs(path);
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (IOException) when (attempt < 3 && File.Exists(path))
            {
                // Another copy made the file between the move and the creation: move its log aside too.
            }
        }
    }

    /// <summary>Shifts "name.txt", "name.1.txt"... one place older, dropping the oldest. Best effort: another copy may be shifting too.</summary>
    static void MoveOlderLogs(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stem = Path.GetFileNameWithoutExtension(path), ext = Path.GetExtension(path);
        string Older(int n) => Path.Combine(dir, stem + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ext);
        for (int n = KeptLogs - 1; n >= 0; n--)
        {
            string from = n == 0 ? path : Older(n);
            try
            {
                if (File.Exists(from)) File.Move(from, Older(n + 1), true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone already (another copy moved it) or not movable: the new log is still made.
            }
        }
    }

    static void CloseFileLocked()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); } catch (IOException) { } // the last buffered line cannot be written either
    }

    /// <summary>Appends a line to the file; a failed write switches the file off and says so once on standard error.</summary>
    static void WriteFileLine(string line)
    {
        lock (FileLock)
        {
            if (file == null) return;
            try
            {
                file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                CloseFileLocked();
                TryWriteStandardError("Cannot write log file " + filePath + " (Reason: " + e.Message + "); the log goes on without it");
            }
        }
    }

    /// <summary>Standard output and error may be full or closed too; logging never throws for that.</summary>
    static void TryWriteStandardError(string line)
    {
        try { Console.Error.WriteLine(line); } catch (IOException) { }
    }

    static void TryWriteStandardOutput(string line)
    {
        try { Console.WriteLine(line); } catch (IOException) { }
    }

    static void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        if (WriteToConsole && level >= ConsoleLevel)
        {
            if (level == LogLevel.Error) TryWriteStandardError(prefix + message);
            else TryWriteStandardOutput(prefix + message);
        }
        WriteFileLine(prefix + message);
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

using System.Text;

namespace Wildborn.Engine;

/// <summary>
/// Debug log lines of the engine and the game: one line per call, to stderr and, once the host has
/// opened it, to a log file beside the save.
/// </summary>
/// <remarks>
/// Callable from any thread (the audio thread logs too); lines are written under one lock.
/// The log is process-wide on purpose: it is the one piece of shared state that every layer may touch.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? _file;
    private static Action<LogLevel, string>? _listeners;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines also go to stderr (on by default; tests may turn it off to keep output short).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Path of the open log file, or null while lines go to stderr only.</summary>
    public static string? FilePath { get; private set; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        string line = $"[{LevelTag(level)}] {message}";
        lock (Gate)
        {
            if (ToStandardError)
                Console.Error.WriteLine(line);
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(Stamped(line));
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it; stderr still has the line.
                    _file = null;
                }
            }
            _listeners?.Invoke(level, message);
        }
    }

    /// <summary>
    /// Also writes every line to <paramref name="path"/>, each with its local time. The last session's file is kept as
    /// "<c>name.previous.log</c>", so the log of a session that crashed survives the next launch. Failure to open is
    /// logged, not thrown.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path))
                    File.Move(path, PreviousPath(path), overwrite: true);
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Console.Error.WriteLine($"[WARN] Log: cannot open log file '{path}': {e.Message}");
            }
        }
    }

    /// <summary>Where <see cref="OpenFile"/> keeps the last session's log: "wildborn.log" becomes "wildborn.previous.log".</summary>
    public static string PreviousPath(string path) => Path.ChangeExtension(path, null) + ".previous" + Path.GetExtension(path);

    public static void CloseFile()
    {
        lock (Gate)
            CloseFileLocked();
    }

    /// <summary>Adds a listener that sees every line written (after the level filter).</summary>
    public static void AddListener(Action<LogLevel, string> listener)
    {
        lock (Gate)
            _listeners += listener;
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (Gate)
            _listeners -= listener;
    }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    /// <summary>A line as the log file holds it, for a process that must add to a log file another one owns.</summary>
    public static string FileLine(LogLevel level, string message) => Stamped($"[{LevelTag(level)}] {message}");

    // The file is read after the fact, so it says when: the one wall-clock read the engine makes, and it never
    // reaches game logic.
#pragma warning disable RS0030
    private static string Stamped(string line) =>
        DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) + line;
#pragma warning restore RS0030

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}

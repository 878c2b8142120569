using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Platform;
using UpdateWork;

namespace Framework.Diag;

/// <summary>
/// The game's logging facade. Console lines go through the engine console so
/// that report senders hear error and exception lines. Debug lines also go to
/// one file per local day in the log directory ("yyyyMMdd.txt", the last
/// <see cref="LOG_FILE_COUNT"/> days kept), each line flushed at once.
/// Callable from any thread: the file is opened, rolled and appended under one lock.
/// </summary>
public static class Log
{
    public const int TRACE = 5;
    public const int DEBUG = 6;
    public const int INFO = 7;
    public const int WARN = 8;
    public const int RECORD = 9;
    public const int EXCEPTION = 10;
    public const int ERROR = 11;

    /// <summary>Lowest level the level-filtered writers write.</summary>
    public static int LogLevel = 5;

    public static int RecordLevel = 9;

    /// <summary>Debug switch: console logging on without the game setting (no file).</summary>
    public static bool IsGmShowLog;

    /// <summary>Daily files kept, today included; 0 or less turns the file off.</summary>
    public static int LOG_FILE_COUNT = 7;

    /// <summary>A file that has reached this size receives no more lines that day.</summary>
    public static long LOG_FILE_MAXSIZE = 10485760;

    /// <summary>Log directory; on first use the data folder joined with "log".</summary>
    public static string LOG_DIR = "";

    private static readonly object FileLock = new();
    private static DateTime logFileDate = DateTime.MinValue;
    private static StreamWriter? logFileStream;
    private static bool _fileTroubleReported;

    /// <summary>The local clock; tests replace it to cross midnight.</summary>
    internal static Func<DateTime> Clock = static () => DateTime.Now;

    /// <summary>The game setting that switches the local log on.</summary>
    public static bool IsShowLog
    {
        get => GameDefine.isShowLog;
        set => GameDefine.isShowLog = value;
    }

    public static void Debug(string message, params object[] args)
    {
        // Logging off (the release case): decided before any clock or file work.
        if (!GameDefine.isShowLog && !IsGmShowLog && logFileStream == null) return;
        WriteDebug(message, args);
    }

    public static void Debug(object obj) => Debug(obj?.ToString() ?? "null", []);

    /// <summary>The debug writer for an interpolated message, which is built only when the writer is on.</summary>
    public static void Debug(ref LogMessageHandler<LogGates.Debug> message)
    {
        if (!message.IsEnabled) return;
        WriteDebug(message.ToStringAndClear(), null);
    }

    public static void Warn(object message)
    {
        if (IsShowLog || IsGmShowLog) EngineConsole.Warning(Clock() + "\t\t\t\t#" + message);
    }

    // The string forms take finished texts (constant interpolations among them) without a detour through object.
    public static void Warn(string message) => Warn((object)message);

    public static void Warn(ref LogMessageHandler<LogGates.Warn> message)
    {
        if (message.IsEnabled) Warn(message.ToStringAndClear());
    }

    public static void Record(object message)
    {
        if (LogLevel <= RECORD) EngineConsole.Log(Clock() + "\t\t\t\t#" + message);
    }

    public static void Record(string message) => Record((object)message);

    public static void Record(ref LogMessageHandler<LogGates.Record> message)
    {
        if (message.IsEnabled) Record(message.ToStringAndClear());
    }

    public static void Exception(Exception exception)
    {
        if (LogLevel <= EXCEPTION) EngineConsole.Exception(exception);
    }

    public static void Error(object message)
    {
        if (LogLevel <= ERROR) EngineConsole.Error(message?.ToString() ?? "null");
    }

    public static void Error(string message) => Error((object)message);

    public static void Error(ref LogMessageHandler<LogGates.Error> message)
    {
        if (message.IsEnabled) Error(message.ToStringAndClear());
    }

    /// <summary>True while a daily file is open (debug lines still go to it).</summary>
    internal static bool HasOpenFile => logFileStream != null;

    private static void WriteDebug(string message, object[]? args)
    {
        var showLog = GameDefine.isShowLog;
        OpenLogFileStream();
        if (!showLog && !IsGmShowLog && logFileStream == null) return;

        if (args is { Length: > 0 }) message = string.Format(message, args);
        var line = Clock().ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "\t#" + message.TrimEnd();
        EngineConsole.Log(line);
        AppendToFile(line);
    }

    /// <summary>Opens the day's file, or rolls over to a new day's and prunes old ones; true when a file is open.</summary>
    internal static bool OpenLogFileStream()
    {
        if (!GameDefine.isShowLog) return false;
        lock (FileLock)
        {
            if (LOG_DIR.Length == 0) LOG_DIR = Path.Combine(AppInfo.DataFolder, "log");
            if (LOG_FILE_COUNT < 1)
            {
                // The file is switched off: stop writing to one opened earlier too.
                CloseFile();
                return false;
            }
            var today = Clock().Date;
            if (today == logFileDate && logFileStream != null) return true;

            CloseFile();
            logFileDate = today;
            try
            {
                Directory.CreateDirectory(LOG_DIR);
                var stream = new FileStream(Path.Combine(LOG_DIR, FileStem(today) + ".txt"), FileMode.Append, FileAccess.Write,
                    FileShare.ReadWrite | FileShare.Delete);
                logFileStream = new StreamWriter(stream, new UTF8Encoding(false));
                _fileTroubleReported = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFileTrouble("cannot open the daily log in " + LOG_DIR, e);
            }
            DeleteOldFiles();
            return logFileStream != null;
        }
    }

    private static void AppendToFile(string line)
    {
        lock (FileLock)
        {
            var writer = logFileStream;
            if (writer == null) return;
            try
            {
                if (writer.BaseStream.Length >= LOG_FILE_MAXSIZE) return;
                writer.Write(line);
                writer.Write('\n');
                writer.Flush();
            }
            catch (IOException e)
            {
                // A full disk must not break the caller; the next debug line tries to open the file again.
                CloseFile();
                ReportFileTrouble("cannot write the daily log", e);
            }
        }
    }

    // Keeps logFileDate and the days before it; any other "20*.txt" goes.
    private static void DeleteOldFiles()
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(LOG_DIR))
            {
                var name = Path.GetFileName(path);
                if (!name.StartsWith("20", StringComparison.Ordinal) || !name.EndsWith(".txt", StringComparison.Ordinal)) continue;
                if (IsKept(Path.GetFileNameWithoutExtension(name))) continue;
                try
                {
                    File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // That file stays until the next roll-over.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No directory to clean.
        }
    }

    private static bool IsKept(string stem)
    {
        if (!DateTime.TryParseExact(stem, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return false;
        var age = (logFileDate - day).TotalDays;
        return age >= 0 && age < LOG_FILE_COUNT;
    }

    private static string FileStem(DateTime day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    private static void CloseFile()
    {
        var writer = logFileStream;
        logFileStream = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // Every line was flushed when written; nothing is lost.
        }
    }

    private static void ReportFileTrouble(string what, Exception e)
    {
        if (_fileTroubleReported) return;
        _fileTroubleReported = true;
        EngineConsole.Warning($"LOG: {what}: {e.Message}; debug lines go to the console only");
    }

    /// <summary>Closes the file and forgets its day, so a test starts from no open file.</summary>
    internal static void ResetFile()
    {
        lock (FileLock)
        {
            CloseFile();
            logFileDate = DateTime.MinValue;
            _fileTroubleReported = false;
        }
    }
}

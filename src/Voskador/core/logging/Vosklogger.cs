/*
 * Turns log calls into prefixed lines, filters them by level and tag, and hands them to the engine
 * log and to OnMessage listeners. Debug, Info, Warn, Error and Fatal all end in Write, which calls
 * Start; the first Start loads the config, derives the level flags and the tag table, and hooks
 * unhandled exceptions. A line must pass the global flag and then its tag's minimum, so a tag can
 * only narrow the output. A host reset clears this state, and the next call loads it anew.
 */
using System.Globalization;
using System.Text;
using engine;

namespace voskador.core;

/// <summary>
/// The numeric order carries the filtering, because thresholds are compared as numbers; a new level
/// must keep its place between ALL and OFF.
/// </summary>
public enum LogLevel { ALL = 0, DEBUG = 1, INFO = 2, WARNING = 3, ERROR = 4, FATAL = 5, OFF = 6 }

/// <summary>The logger's settings: a minimum level per build kind and a minimum level per tag.</summary>
public class VoskloggerConfig : Settings
{
    [Serializable]
    public class LogLabel
    {
        public string label = "";
        public Color color = Color.White;
        public LogLevel logLevel = LogLevel.ALL;

        public LogLevel LogLevel => logLevel;

        public string ColoredLabel => "<color=" + color.HexaRGB() + ">" + label + "</color>";
    }

    public LogLevel editLevel;
    public LogLevel playLevel;
    public LogLevel buildLevel;
    public List<LogLabel> logLabels = new();

    public LogLevel Level => Application.IsDevelopmentBuild ? playLevel : buildLevel;

    public List<LogLabel> LogLabels => logLabels;

    /// <summary>
    /// Changes the list only: the logger sees the entry after the next RefreshConfig, where a later
    /// entry with the same label replaces an earlier one.
    /// </summary>
    public void AddLabel(string label) =>
        logLabels.Add(new LogLabel { label = label, color = HtmlColors.Random, logLevel = LogLevel.ALL });
}

/// <summary>
/// The framework's log front end: one line per call on top of the engine log, filtered by a global minimum
/// and a minimum per tag. Every fatal call quits the application, filtered or not.
/// </summary>
public static class Vosklogger
{
    public const string OPEN_DEBUG = "[DEBUG]";
    public const string OPEN_INFO = "[INFO] ";
    public const string OPEN_WARN = "[WARN]";
    public const string OPEN_ERROR = "[ERROR]";
    public const string OPEN_FATAL = "[FATAL] ";
    public const string CLOSE_DEBUG = "";
    public const string CLOSE_INFO = "";
    public const string CLOSE_WARN = "";
    public const string CLOSE_ERROR = "";
    public const string CLOSE_FATAL = "";
    public const string OPEN_LABEL = "[";
    public const string CLOSE_LABEL = "]";
    public const string LABEL_SEPARATOR = " ";

    private static VoskloggerConfig? config;
    private static Dictionary<string, VoskloggerConfig.LogLabel> labels = new();
    private static bool isDebug, isInfo, isWarn, isError, isFatal;
    [ProcessWide("scratch space for one line at a time, behind its lock")]
    private static readonly StringBuilder stringBuilder = new(256);
    // Unhandled exceptions can be reported from any thread; the shared buffer is only safe behind a lock.
    private static readonly object bufferLock = new();
    private static bool started;

    public static event Action<string>? OnMessage;

    static Vosklogger() => EngineHost.RegisterReset(ResetForHost);

    /// <summary>
    /// The setters run Start first because a first Start coming later would overwrite the flag.
    /// RefreshConfig recomputes it too, so a value set here lasts only until then.
    /// </summary>
    public static bool IsDebug { get { Start(); return isDebug; } set { Start(); isDebug = value; } }
    public static bool IsInfo { get { Start(); return isInfo; } set { Start(); isInfo = value; } }
    public static bool IsWarn { get { Start(); return isWarn; } set { Start(); isWarn = value; } }
    public static bool IsFatal { get { Start(); return isFatal; } set { Start(); isFatal = value; } }

    private enum Level { Debug, Info, Warn, Error, Fatal }

    /// <summary>
    /// A single string is the message; with a string and a message, the string is the tag. The
    /// result is the composed line, or empty text when it was filtered out.
    /// </summary>
    public static string Debug(object? message) => Write(Level.Debug, null, message, null);
    public static string Debug(string tag, object? message) => Write(Level.Debug, tag, message, null);
    public static string Debug(object? message, Component? context) => Write(Level.Debug, null, message, context);
    public static string Debug(string tag, object? message, Component? context) => Write(Level.Debug, tag, message, context);

    public static string Info(object? message) => Write(Level.Info, null, message, null);
    public static string Info(string tag, object? message) => Write(Level.Info, tag, message, null);
    public static string Info(object? message, Component? context) => Write(Level.Info, null, message, context);
    public static string Info(string tag, object? message, Component? context) => Write(Level.Info, tag, message, context);

    public static string Warn(object? message) => Write(Level.Warn, null, message, null);
    public static string Warn(string tag, object? message) => Write(Level.Warn, tag, message, null);
    public static string Warn(object? message, Component? context) => Write(Level.Warn, null, message, context);
    public static string Warn(string tag, object? message, Component? context) => Write(Level.Warn, tag, message, context);

    public static string Error(object? message) => Write(Level.Error, null, message, null);
    public static string Error(string tag, object? message) => Write(Level.Error, tag, message, null);
    public static string Error(object? message, Component? context) => Write(Level.Error, null, message, context);
    public static string Error(string tag, object? message, Component? context) => Write(Level.Error, tag, message, context);

    public static string Fatal(object? message) => Write(Level.Fatal, null, message, null);
    public static string Fatal(string tag, object? message) => Write(Level.Fatal, tag, message, null);
    public static string Fatal(object? message, Component? context) => Write(Level.Fatal, null, message, context);
    public static string Fatal(string tag, object? message, Component? context) => Write(Level.Fatal, tag, message, context);

    public static bool IsLabelEnabled(string tag, LogLevel level)
    {
        Start();
        // A tag without an entry passes. With an entry at ERROR (4), a warning (3) is dropped and
        // an error (4) passes; an entry at OFF (6) stops even fatal lines (5).
        return !labels.TryGetValue(tag, out var entry) || level >= entry.logLevel;
    }

    public static void LoadConfig()
    {
        // Without stored settings a new config is used, whose levels have no initial value and so
        // are ALL. The flags and tag table follow only when RefreshConfig is called.
        config = Settings.Get<VoskloggerConfig>() ?? DataAsset.Create<VoskloggerConfig>();
    }

    public static void RefreshConfig()
    {
        config ??= Settings.Get<VoskloggerConfig>();
        if (config is null) return;
        var level = config.Level;
        // Each flag asks whether the minimum lies below the next higher level. With WARNING (3),
        // info is off since 3 is not below 3, and warn is on since 3 is below 4; with OFF (6) even
        // fatal is off.
        isDebug = level < LogLevel.INFO;
        isInfo = level < LogLevel.WARNING;
        isWarn = level < LogLevel.ERROR;
        isError = level < LogLevel.FATAL;
        isFatal = level < LogLevel.OFF;
        // Filled aside and swapped in at the end, so a lookup never meets a half-built table.
        var rebuilt = new Dictionary<string, VoskloggerConfig.LogLabel>();
        foreach (var entry in config.logLabels)
            if (entry is not null) rebuilt[entry.label ?? ""] = entry;
        labels = rebuilt;
    }

    public static void ListenUnhandled()
    {
        // Removing the handler first keeps it subscribed once, however often this is called;
        // otherwise each exception would be logged several times.
        Application.UnhandledException -= OnUnhandled;
        Application.UnhandledException += OnUnhandled;
    }

    public static void LogUnhandledException(object? sender, Exception e)
    {
        // No tag is given, so only the global error flag can suppress these two lines.
        Error("UNHANDLED EXCEPTION");
        Error(e);
    }

    /// <summary>There is no editor in this build.</summary>
    public static void ListenEditor() { }

    private static void OnUnhandled(Exception e) => LogUnhandledException(null, e);

    private static void Start()
    {
        if (started) return;
        // Set before loading, so a log call made while the config loads returns from Start at once
        // instead of recursing. The flags are switched on next for the same reason: such a call is
        // not lost.
        started = true;
        isDebug = isInfo = isWarn = isError = isFatal = true;
        Log.Enabled = true;
        LoadConfig();
        RefreshConfig();
        ListenUnhandled();
    }

    // A new host brings its own settings database and drops every event subscription.
    private static void ResetForHost()
    {
        // Makes the next log call run Start again and read the new host's config.
        started = false;
        config = null;
        labels = new Dictionary<string, VoskloggerConfig.LogLabel>();
        isDebug = isInfo = isWarn = isError = isFatal = true;
        OnMessage = null;
    }

    private static string Write(Level level, string? tag, object? message, Component? context)
    {
        Start();
        bool on = level switch
        {
            Level.Debug => isDebug,
            Level.Info => isInfo,
            Level.Warn => isWarn,
            Level.Error => isError,
            _ => isFatal,
        };
        // The tag is checked only when the level itself is on. A filtered fatal call still has to
        // quit, hence the extra test before returning.
        if (!on || tag is not null && !IsLabelEnabled(tag, ToLogLevel(level)))
        {
            if (level == Level.Fatal) Application.Quit();
            return "";
        }
        string line;
        lock (bufferLock)
        {
            stringBuilder.Clear();
            stringBuilder.Append(level switch
            {
                Level.Debug => OPEN_DEBUG,
                Level.Info => OPEN_INFO,
                Level.Warn => OPEN_WARN,
                Level.Error => OPEN_ERROR,
                _ => OPEN_FATAL,
            });
            // With a tag, Warn gives "[WARN][CORE] text" and Info gives "[INFO] [CORE] text",
            // because the info and fatal prefixes end in a space of their own.
            if (tag is not null) stringBuilder.Append(OPEN_LABEL).Append(tag).Append(CLOSE_LABEL).Append(LABEL_SEPARATOR);
            if (message is not null) stringBuilder.Append(message.ToString());
            stringBuilder.Append(level switch
            {
                Level.Debug => CLOSE_DEBUG,
                Level.Info => CLOSE_INFO,
                Level.Warn => CLOSE_WARN,
                Level.Error => CLOSE_ERROR,
                _ => CLOSE_FATAL,
            });
            // The text is taken out as a string inside the lock, so the engine log and the
            // listeners below run without holding it and cannot hold up other threads' formatting.
            line = stringBuilder.ToString();
        }
        switch (level)
        {
            // The engine log is given three severities here: debug shares the info one, and error
            // and fatal both fall to the default case.
            case Level.Debug:
            case Level.Info: Log.Info(line, context); break;
            case Level.Warn: Log.Warning(line, context); break;
            default: Log.Error(line, context); break;
        }
        // Listeners are called before a fatal line quits the application, so they still receive
        // it.
        OnMessage?.Invoke(line);
        if (level == Level.Fatal) Application.Quit();
        return line;
    }

    /// <summary>
    /// Mapped by name because the numbers differ by one: Level.Debug is 0 while LogLevel.DEBUG is
    /// 1, so a plain cast would shift each level down.
    /// </summary>
    private static LogLevel ToLogLevel(Level level) => level switch
    {
        Level.Debug => LogLevel.DEBUG,
        Level.Info => LogLevel.INFO,
        Level.Warn => LogLevel.WARNING,
        Level.Error => LogLevel.ERROR,
        _ => LogLevel.FATAL,
    };
}

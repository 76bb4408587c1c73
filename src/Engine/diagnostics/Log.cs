namespace engine;

public enum LogType { Info, Warning, Error, Exception }

/// <summary>One line of the engine log, as raised to listeners.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace, object? Context);

/// <summary>
/// The engine log. Every subsystem writes here; the framework logger sits on top of it.
/// Lines go to standard output and to every listener of <see cref="MessageLogged"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>When false, nothing is written or raised.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>When false, lines are raised to listeners but not written to standard output (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static event Action<LogEntry>? MessageLogged;

    public static void Info(string message, object? context = null) => Write(LogType.Info, message, null, context);
    public static void Warning(string message, object? context = null) => Write(LogType.Warning, message, null, context);
    public static void Error(string message, object? context = null) => Write(LogType.Error, message, null, context);

    public static void Exception(Exception exception, object? context = null)
    {
        if (exception is AggregateException aggregate && aggregate.InnerExceptions.Count == 1)
            exception = aggregate.InnerExceptions[0];
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString(), context);
    }

    private static void Write(LogType type, string message, string? stack, object? context)
    {
        if (!Enabled) return;
        if (WriteToConsole)
        {
            lock (Gate)
            {
                var writer = type == LogType.Info ? Console.Out : Console.Error;
                writer.WriteLine(stack is null ? message : stack);
            }
        }
        var handlers = MessageLogged;
        if (handlers is null) return;
        var entry = new LogEntry(type, message, stack, context);
        foreach (Action<LogEntry> handler in handlers.GetInvocationList())
        {
            try { handler(entry); }
            catch (Exception e) when (WriteToConsole) { Console.Error.WriteLine($"log listener failed: {e}"); }
            catch { /* a failing listener must not break the caller */ }
        }
    }
}

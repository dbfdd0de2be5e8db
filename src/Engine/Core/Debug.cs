using System.Diagnostics;

namespace Engine;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>The engine's log stream. Every message reaches <see cref="Application.logMessageReceived"/>.</summary>
public static class Debug
{
    /// <summary>Where plain log text goes besides the hook; the window host points it at the console.</summary>
    public static Action<LogType, string>? sink;

    /// <summary>Where failures that whoever runs the program must see go besides the log; the window host points it at the console.</summary>
    public static Action<string>? failureSink;

    /// <summary>Switched off, the log stream drops every message: neither the sink nor the hook hears it.</summary>
    public static bool logEnabled { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);

    /// <summary>A failure that stops part of the program working (a server that cannot start): logged as an error and told at once.</summary>
    public static void LogFailure(object? message)
    {
        Write(LogType.Error, message);
        if (logEnabled) failureSink?.Invoke(message?.ToString() ?? "Null");
    }

    public static void LogException(Exception e)
    {
        if (!logEnabled) return;
        Emit(LogType.Exception, e.GetType().Name + ": " + e.Message, e.StackTrace ?? "");
    }

    static void Write(LogType type, object? message)
    {
        if (!logEnabled) return;
        string text = message?.ToString() ?? "Null";
        // Capturing a trace is costly; only do it when somebody keeps it.
        string trace = Application.HasLogListeners ? new StackTrace(2, false).ToString() : "";
        Emit(type, text, trace);
    }

    static void Emit(LogType type, string text, string trace)
    {
        sink?.Invoke(type, text);
        Application.RaiseLog(text, trace, type);
    }
}

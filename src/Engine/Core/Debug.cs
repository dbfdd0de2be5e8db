using System.Diagnostics;
using System.Runtime.CompilerServices;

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

    // The trace skips two frames, this method and Write: neither may be inlined, or an optimised build's trace would
    // start past the caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message) => Write(LogType.Log, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message) => Write(LogType.Error, message);

    /// <summary>A failure that stops part of the program working (a server that cannot start): logged as an error and told at once.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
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

    [MethodImpl(MethodImplOptions.NoInlining)]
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
        lock (backlog)
            if (backlogOpen && backlog.Count < MaxBacklog) backlog.Add(new EarlyMessage(text, trace, type, DateTime.UtcNow));
        Application.RaiseLog(text, trace, type);
    }

    /// <summary>A message written before the keeper of the log had started, with the time it was written.</summary>
    public readonly record struct EarlyMessage(string Text, string Trace, LogType Type, DateTime UtcTime);

    public const int MaxBacklog = 1000;
    static readonly List<EarlyMessage> backlog = new();
    static bool backlogOpen = true;

    /// <summary>
    /// The messages since the world started, for the keeper of the log to take once when it starts: start-up runs
    /// (the sound device, the fonts) before any scene can listen. Later messages are not kept here.
    /// </summary>
    public static List<EarlyMessage> TakeBacklog()
    {
        lock (backlog)
        {
            var taken = new List<EarlyMessage>(backlog);
            backlog.Clear();
            backlogOpen = false;
            return taken;
        }
    }

    internal static void OpenBacklog()
    {
        lock (backlog)
        {
            backlog.Clear();
            backlogOpen = true;
        }
    }
}

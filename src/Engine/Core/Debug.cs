/*
 * Turns each log call into text, a stack trace and a type, then passes them through Deliver, which
 * either raises them at once or queues them for DeliverQueued. The handler list lives in
 * Application but is read and changed here under one lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The engine's log. Receivers registered with <see cref="Application.logMessageReceived"/> are called on the
/// main thread: messages logged on other threads wait for the start of the next frame.
/// </summary>
public static class Debug
{
    private static readonly ConcurrentQueue<(string, string, LogType)> s_queue = new();
    private static readonly Lock s_lock = new();

    public static void Log(object? message) => Write(message?.ToString() ?? "Null", LogType.Log);
    public static void LogWarning(object? message) => Write(message?.ToString() ?? "Null", LogType.Warning);
    public static void LogError(object? message) => Write(message?.ToString() ?? "Null", LogType.Error);
    public static void LogAssertion(object? message) => Write(message?.ToString() ?? "Null", LogType.Assert);

    /// <summary>
    /// Uses the exception's own trace, which is empty if it was never thrown, and appends any inner
    /// exception in full.
    /// </summary>
    public static void LogException(Exception ex)
    {
        var text = $"{ex.GetType().Name}: {ex.Message}";
        var trace = ex.StackTrace ?? "";
        if (ex.InnerException != null) trace += "\n--- inner: " + ex.InnerException;
        Deliver(text, trace, LogType.Exception);
    }

    public static void Assert(bool condition, string message = "Assertion failed")
    {
        if (!condition) LogAssertion(message);
    }

    private static void Write(string text, LogType type)
    {
        // Skips two frames, Write and the Log method that called it, so the trace starts at the
        // caller.
        var trace = new StackTrace(2, true).ToString();
        Deliver(text, trace, type);
    }

    private static void Deliver(string text, string trace, LogType type)
    {
        // With no current world the message is raised immediately, on whichever thread logged it.
        if (World.Current != null && !World.IsMainThread)
        {
            s_queue.Enqueue((text, trace, type));
            return;
        }
        Raise(text, trace, type);
    }

    private static void Raise(string text, string trace, LogType type)
    {
        LogCallback? handlers;
        // Copies the delegate reference under the lock and calls the handlers outside it, so a
        // slow receiver does not block other threads that log or register.
        lock (s_lock) handlers = Application.logHandlers;
        if (handlers == null) return;
        // Invokes handlers one by one, since a throw inside a combined call would skip the
        // remaining ones.
        foreach (LogCallback h in handlers.GetInvocationList())
        {
            try { h(text, trace, type); }
            catch
            {
                // A failing receiver must not take the log, or the frame, down with it.
            }
        }
    }

    internal static void DeliverQueued()
    {
        while (s_queue.TryDequeue(out var m)) Raise(m.Item1, m.Item2, m.Item3);
    }

    internal static void AddHandler(LogCallback cb)
    {
        // The += reads, combines and writes back, so unlocked concurrent registrations could lose
        // one.
        lock (s_lock) Application.logHandlers += cb;
    }

    internal static void RemoveHandler(LogCallback cb)
    {
        lock (s_lock) Application.logHandlers -= cb;
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Core;

namespace Scooper.Ads.Analytics;

/// <summary>
/// Writes a crash report into the data folder when an exception goes unhandled, before the program ends:
/// the time, the versions, the operating system, the exception with its stack, and the last log lines.
/// It holds no keys and no settings, and nothing is sent anywhere.
/// </summary>
public static class CrashReporter
{
    public const string FilePrefix = "crash-";
    public const int LogLinesKept = 40;

    private static readonly Queue<string> s_recentLog = new();
    private static readonly Lock s_lock = new();
    private static int s_installed;

    public static bool isInstalled => Volatile.Read(ref s_installed) == 1;

    /// <summary>Hooks the process's last-chance handler; a second call changes nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        Application.logMessageReceived += RememberLog;
    }

    public static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        try { WriteReport(e.ExceptionObject, e.IsTerminating); }
        catch
        {
            // The program is already going down; a failed report must not hide the original fault.
        }
    }

    /// <summary>Writes one report file and returns its path.</summary>
    public static string WriteReport(object? exception, bool terminating)
    {
        var now = DateTime.UtcNow;
        var sb = new StringBuilder();
        sb.Append("Scooper crash report\n");
        sb.Append("Time: ").Append(now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Version: ").Append(Application.version).Append('\n');
        sb.Append("Engine: ").Append(Application.engineVersion).Append('\n');
        sb.Append("OS: ").Append(SystemInfo.operatingSystem).Append('\n');
        sb.Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(' ')
          .Append(RuntimeInformation.ProcessArchitecture).Append('\n');
        sb.Append("Terminating: ").Append(terminating ? "True" : "False").Append('\n');
        sb.Append("\nException:\n").Append(exception?.ToString() ?? "(none)").Append('\n');
        string[] log;
        lock (s_lock) log = [.. s_recentLog];
        if (log.Length > 0)
        {
            sb.Append("\nRecent log:\n");
            foreach (var line in log) sb.Append(line).Append('\n');
        }

        var dir = Application.persistentDataPath;
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"{FilePrefix}{stamp}.txt");
        for (int i = 1; File.Exists(path); i++) path = Path.Combine(dir, $"{FilePrefix}{stamp}-{i}.txt");
        Paths.WriteAtomic(path, Encoding.UTF8.GetBytes(sb.ToString()));
        return path;
    }

    internal static void ForgetLog()
    {
        lock (s_lock) s_recentLog.Clear();
    }

    private static void RememberLog(string condition, string stackTrace, LogType type)
    {
        lock (s_lock)
        {
            if (s_recentLog.Count == LogLinesKept) s_recentLog.Dequeue();
            s_recentLog.Enqueue($"{type}: {condition.Replace("\n", "\\n")}");
        }
    }
}

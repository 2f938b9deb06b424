using System.Globalization;
using Engine.Core;

namespace Scooper.Ads.Analytics;

/// <summary>
/// A stand-in for an analytics service: it keeps a session and its crash reporting, and sends nothing anywhere.
/// Its own log lines begin with "Analytics: " and never show a key in full.
/// </summary>
public static class AnalyticsAgent
{
    public const int AgentVersion = 100;
    public const string ReleaseVersion = "1.0.0";

    private static readonly Lock s_lock = new();
    private static int s_sessions;
    private static AnalyticsSessionBuilder? s_options;

    public static AnalyticsSessionBuilder Builder() => new();

    public static int GetAgentVersion() => AgentVersion;

    public static string GetReleaseVersion() => ReleaseVersion;

    /// <summary>How many sessions have been started in this process.</summary>
    public static int sessionCount
    {
        get { lock (s_lock) return s_sessions; }
    }

    public static bool isSessionActive => sessionCount > 0;

    /// <summary>The options of the latest session.</summary>
    public static AnalyticsSessionBuilder? options
    {
        get { lock (s_lock) return s_options; }
    }

    internal static void Start(AnalyticsSessionBuilder builder, string apiKey)
    {
        if (string.IsNullOrWhiteSpace(apiKey))
        {
            Log(builder, AnalyticsLogLevel.Error, "no API key; no session started");
            return;
        }
        int n;
        lock (s_lock)
        {
            n = ++s_sessions;
            s_options = builder;
        }
        if (builder.crashReporting) CrashReporter.Install();
        Log(builder, AnalyticsLogLevel.Info,
            $"session {n.ToString(CultureInfo.InvariantCulture)} started for key {AdsSettings.Mask(apiKey)}" +
            $" (crash reports {(builder.crashReporting ? "on" : "off")}, messaging {(builder.messaging ? "on" : "off")})");
    }

    /// <summary>Forgets the sessions, for tests.</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            s_sessions = 0;
            s_options = null;
        }
    }

    private static void Log(AnalyticsSessionBuilder b, AnalyticsLogLevel level, string text)
    {
        if (!b.logging || level < b.logLevel) return;
        if (level >= AnalyticsLogLevel.Error) Debug.LogError("Analytics: " + text);
        else Debug.Log("Analytics: " + text);
    }
}

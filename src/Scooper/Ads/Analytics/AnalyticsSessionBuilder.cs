/*
 * Gathers a session's options on one mutable instance, which Build passes to AnalyticsAgent.Start;
 * the agent keeps that instance, so later With calls still change the running session's options.
 */
using System.Globalization;
using Engine.Core;

namespace Scooper.Ads.Analytics;

/// <summary>The options of a session, each call returning the builder; <see cref="Build"/> starts it.</summary>
public sealed class AnalyticsSessionBuilder
{
    public bool crashReporting { get; private set; }
    public bool logging { get; private set; }
    /// <summary>
    /// Counts only while logging is on: Warn (5) then drops the Info (4) session line but passes
    /// Error (6).
    /// </summary>
    public AnalyticsLogLevel logLevel { get; private set; } = AnalyticsLogLevel.Warn;
    public bool messaging { get; private set; }

    public AnalyticsSessionBuilder WithCrashReporting(bool on)
    {
        crashReporting = on;
        return this;
    }

    public AnalyticsSessionBuilder WithLogEnabled(bool on)
    {
        logging = on;
        return this;
    }

    public AnalyticsSessionBuilder WithLogLevel(AnalyticsLogLevel level)
    {
        logLevel = level;
        return this;
    }

    public AnalyticsSessionBuilder WithMessaging(bool on)
    {
        messaging = on;
        return this;
    }

    /// <summary>
    /// A blank key starts no session; each further call with a key counts another.
    /// </summary>
    public void Build(string apiKey) => AnalyticsAgent.Start(this, apiKey);
}

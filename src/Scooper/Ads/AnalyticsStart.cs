using Engine.Core;
using Scooper.Ads.Analytics;

namespace Scooper.Ads;

/// <summary>Starts the analytics session, with crash reporting, when the controller starts, and logs its version.</summary>
public class AnalyticsStart : Behaviour
{
    public readonly string ANALYTICS_API_KEY = AdsSettings.analyticsApiKey;

    protected override void Start()
    {
        AnalyticsAgent.Builder()
            .WithCrashReporting(true)
            .WithLogEnabled(true)
            .WithLogLevel(AnalyticsLogLevel.Verbose)
            .WithMessaging(true)
            .Build(ANALYTICS_API_KEY);
        Debug.Log("AgentVersion: " + AnalyticsAgent.GetAgentVersion());
        Debug.Log("ReleaseVersion: " + AnalyticsAgent.GetReleaseVersion());
    }
}

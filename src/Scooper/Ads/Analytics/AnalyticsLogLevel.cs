using System.Globalization;
using Engine.Core;

namespace Scooper.Ads.Analytics;

/// <summary>The analytics service's log levels, from the most verbose to the most severe.</summary>
public enum AnalyticsLogLevel
{
    Verbose = 2,
    Debug = 3,
    Info = 4,
    Warn = 5,
    Error = 6,
    Assert = 7,
}

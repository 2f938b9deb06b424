using Engine;

namespace Scooper.Ads;

/// <summary>Starts the analytics session. (Placeholder.)</summary>
public class AnalyticsStart : Behaviour
{
}

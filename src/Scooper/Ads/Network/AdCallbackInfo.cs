namespace Scooper.Ads.Network;

/// <summary>The network's description of one ad event: who served it, where and in which show.</summary>
public sealed class AdCallbackInfo
{
    public const string HouseNetwork = "house";

    public string network { get; init; } = HouseNetwork;
    public int networkType { get; init; }
    public string adSource { get; init; } = "";
    public string unitId { get; init; } = "";
    public AdFormat format { get; init; }
    public string scenario { get; init; } = "";
    public int showId { get; init; }

    /// <summary>The fields as a map, keys in a fixed order, as the network's JSON conversion wants them.</summary>
    public OrderedDictionary<string, object?> ToMap() => new()
    {
        ["network"] = network,
        ["network_type"] = networkType,
        ["ad_source"] = adSource,
        ["unit_id"] = unitId,
        ["format"] = format switch
        {
            AdFormat.Banner => "banner",
            AdFormat.Interstitial => "interstitial",
            _ => "rewarded_video",
        },
        ["scenario"] = scenario,
        ["show_id"] = showId,
    };

    public string ToJson() => AdJson.Serialize(ToMap());
}

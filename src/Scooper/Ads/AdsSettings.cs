using System.Text.RegularExpressions;
using Engine.Core;

namespace Scooper.Ads;

/// <summary>
/// The keys the ad network and the analytics service know the game by, and the ad network's offline switch.
/// Each key can be replaced from the environment; the built-in value is the default. Keys are never logged in full.
/// </summary>
public static partial class AdsSettings
{
    public const string AdAppKeyVariable = "SCOOPER_AD_APP_KEY";
    public const string AnalyticsApiKeyVariable = "SCOOPER_ANALYTICS_API_KEY";
    public const string OfflineVariable = "SCOOPER_ADS_OFFLINE";
    public const string EuTrafficVariable = "SCOOPER_ADS_EU";

    public const string DefaultAdAppKey = "7c1e4a9d2b6f08e35a91c4d7e2b06f38";
    public const string DefaultAnalyticsApiKey = "SCP7Q2M9X4K8D1R6W3ZT";

    /// <summary>The app key at the ad network: 32 lowercase hexadecimal digits.</summary>
    public static string adAppKey => Read(AdAppKeyVariable, DefaultAdAppKey, AppKeyForm());

    /// <summary>The API key at the analytics service: 20 upper-case letters and digits.</summary>
    public static string analyticsApiKey => Read(AnalyticsApiKeyVariable, DefaultAnalyticsApiKey, ApiKeyForm());

    /// <summary>SCOOPER_ADS_OFFLINE=1 (or true) keeps the ad network offline.</summary>
    public static bool offlineFromEnvironment => IsOn(OfflineVariable);

    /// <summary>SCOOPER_ADS_EU=1 makes the ad network treat the player as an EU user.</summary>
    public static bool euTrafficFromEnvironment => IsOn(EuTrafficVariable);

    /// <summary>A key as it may appear in a log: its first four characters, the rest starred.</summary>
    public static string Mask(string key) =>
        key.Length <= 4 ? new string('*', key.Length) : key[..4] + new string('*', key.Length - 4);

    private static string Read(string variable, string fallback, Regex form)
    {
        var v = Environment.GetEnvironmentVariable(variable)?.Trim();
        if (string.IsNullOrEmpty(v)) return fallback;
        if (form.IsMatch(v)) return v;
        // The value itself stays out of the log: a mistyped key is still a key.
        Debug.LogWarning($"{variable} does not have the form of a key; the built-in key is used.");
        return fallback;
    }

    private static bool IsOn(string variable) =>
        Environment.GetEnvironmentVariable(variable)?.Trim().ToLowerInvariant() is "1" or "true" or "yes" or "on";

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AppKeyForm();

    [GeneratedRegex("^[A-Z0-9]{20}$")]
    private static partial Regex ApiKeyForm();
}

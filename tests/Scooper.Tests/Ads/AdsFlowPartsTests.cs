/*
 * Checks the small pieces around the ads that work without a loaded advert: the focus marker
 * component, the banner layer's arithmetic, the key read from the environment and the offline
 * switch. Expected values come from theory rows. The two tests that set environment variables
 * change state shared by the whole process, so they save the old value first and restore it in a
 * finally block.
 */
using Engine.Core;
using Scooper.Ads;
using Scooper.Ads.Network;
using Scooper.Desktop;

namespace Scooper.Tests;

public class AdsFlowPartsTests
{
    [Theory]
    [InlineData(2, "LifeUp")]
    [InlineData(1, "RandomReward")]
    [InlineData(0, null)]
    [InlineData(3, null)]
    public void The_focus_marker_writes_when_shown_and_on_each_return_to_the_foreground(int nub, string? message)
    {
        using var w = new AdsWorld();
        var panel = new GameObject("Panel");
        // The panel is switched off before the component is added, so nub_Data is set before the
        // marker can run, and the log is still empty.
        panel.SetActive(false);
        panel.AddComponent<ShowSDKData>().nub_Data = nub;
        Assert.Empty(w.lines);

        panel.SetActive(true);
        w.host.world.SetFocus(false);
        w.host.world.SetFocus(true);
        w.host.world.SetFocus(false);
        w.host.world.SetFocus(true);
        // One line for being shown plus one for each of the two returns makes three; losing focus
        // writes nothing. Values 0 and 3 have no message.
        string[] expected = message == null ? [] : [message, message, message];
        Assert.Equal(expected, w.lines);

        panel.SetActive(false);
        panel.GetComponent<ShowSDKData>()!.SetCheckShowSdkFouces(true);
        Assert.Equal(expected, w.lines);
    }

    [Theory]
    [InlineData(1242, 2208, 1f, 3f, 50f, 25f)]
    [InlineData(1125, 2436, 1f, 3f, 85f, 42.5f)]
    [InlineData(828, 1792, 1f, 3f, 85f, 42.5f)]
    [InlineData(750, 1334, 1f, 2f, 50f, 25f)]
    [InlineData(1024, 768, 2f, 1f, 50f, 25f)]
    [InlineData(1080, 1920, 1f, 1f, 50f, 25f)]
    [InlineData(1080, 1920, 2.6f, 2.6f, 85f, 42.5f)]
    public void The_banner_layer_follows_the_display(int width, int height, float sceneScale, float scale, float strip, float y)
    {
        // The listed device widths override the scene's scale (1024 turns 2 into 1), while 1080
        // keeps it. At height 1920, scale 1 gives strip 50 and 2.6 gives 85; y is half the strip.
        float s = BannerLayer.ScaleFactorFor(width, sceneScale);
        Assert.Equal(scale, s);
        Assert.Equal((strip, y), BannerLayer.Strip(s, height));
    }

    [Theory]
    [InlineData(null, AdsSettings.DefaultAdAppKey, false)]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", AdsSettings.DefaultAdAppKey, true)]
    [InlineData("secret-but-wrong", AdsSettings.DefaultAdAppKey, true)]
    public void A_key_from_the_environment_is_used_when_it_has_the_right_form(string? value, string expected, bool warned)
    {
        using var w = new AdsWorld();
        var old = Environment.GetEnvironmentVariable(AdsSettings.AdAppKeyVariable);
        try
        {
            Environment.SetEnvironmentVariable(AdsSettings.AdAppKeyVariable, value);
            Assert.Equal(expected, AdsSettings.adAppKey);
            Assert.Equal(warned, w.lines.Any(l => l.Contains(AdsSettings.AdAppKeyVariable)));
            // The warning may name the variable but must not repeat the rejected value.
            if (value != null) Assert.DoesNotContain(w.lines, l => l.Contains(value));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AdsSettings.AdAppKeyVariable, old);
        }
        Assert.Matches("^[0-9a-f]{32}$", AdsSettings.DefaultAdAppKey);
        Assert.Matches("^[A-Z0-9]{20}$", AdsSettings.DefaultAnalyticsApiKey);
    }

    [Theory]
    [InlineData(new[] { "--ads-offline" }, null, true)]
    [InlineData(new string[0], "1", true)]
    [InlineData(new string[0], "true", true)]
    [InlineData(new string[0], "0", false)]
    [InlineData(new string[0], null, false)]
    public void The_network_goes_offline_by_flag_or_environment(string[] args, string? env, bool offline)
    {
        var old = Environment.GetEnvironmentVariable(AdsSettings.OfflineVariable);
        try
        {
            Environment.SetEnvironmentVariable(AdsSettings.OfflineVariable, env);
            var cl = CommandLine.Parse(args, out var error)!;
            Assert.Null(error);
            // Either source is enough, so the flag row leaves the variable unset and the others
            // pass no flag.
            Assert.Equal(offline, cl.adsOffline || AdNetworkOptions.FromEnvironment().offline);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AdsSettings.OfflineVariable, old);
        }
    }
}

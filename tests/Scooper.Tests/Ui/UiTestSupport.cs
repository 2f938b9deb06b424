using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Scooper.Ads;
using Scooper.Ads.Network;
using Scooper.Game;
using Scooper.Ui;

namespace Scooper.Tests;

/// <summary>Boots the real main scene over seeded progress, with a fresh ad network, and finds the screens in it.</summary>
internal static class UiTest
{
    /// <param name="progress">Changes the fresh progress before it is saved for the game to load.</param>
    /// <param name="adsOnline">Online, a rewarded video and an interstitial are ready after <see cref="LetAdsLoad"/>.</param>
    /// <param name="operatingSystem">The description the game reads, for this world only.</param>
    public static GameFixture Boot(Action<GameManager>? progress = null, bool adsOnline = false, int seed = 1, string? operatingSystem = null)
    {
        var f = new GameFixture(seed);
        if (operatingSystem != null) SystemInfo.OverrideOperatingSystem(operatingSystem);
        AdNetwork.current.options = new AdNetworkOptions { offline = !adsOnline };
        var g = new GameManager();
        var db = new Database(g);
        db.Create();
        progress?.Invoke(g);
        db.Save();
        f.BootMain();
        return f;
    }

    public static void LetAdsLoad(GameFixture f)
    {
        f.host.RunSeconds(2f);
        Assert.True(AdNetwork.current.Flush(TimeSpan.FromSeconds(10)));
        f.host.Step();
    }

    /// <summary>The shown screen with this name.</summary>
    public static GameObject Shown(GameFixture f, string name) =>
        f.game.ui.transform.GetChildren().Select(t => t.gameObject).Single(g => g.activeSelf && g.name == name);

    public static T Screen<T>(GameFixture f) where T : class =>
        f.game.ui.transform.GetChildren().Select(t => t.gameObject).Where(g => g.activeSelf)
            .Select(g => g.GetComponent<T>()).Single(c => c != null)!;

    public static GameObject Child(GameObject root, string path) => root.transform.Find(path)!.gameObject;

    /// <summary>Clicks the middle of a widget as the player would, through the canvas.</summary>
    public static void Click(GameFixture f, Component widget)
    {
        var r = widget.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        f.host.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
    }

    /// <summary>A description that turns <see cref="Global.debug"/> on or off; the world's reset forgets it.</summary>
    public static string OperatingSystem(bool debug) => debug ? "Mac OS X 14.5" : "Linux 6.1";
}

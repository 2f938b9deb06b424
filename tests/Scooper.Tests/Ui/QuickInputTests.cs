using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Scooper.Ads;
using Scooper.Ads.Network;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

/// <summary>
/// On a slow machine a tap is shorter than a frame and a drag is faster than a physics step: nothing of either is
/// lost. A tap here is a press and a release that both land before the next frame.
/// </summary>
public class QuickInputTests
{
    private static Vector2 Middle(Component widget)
    {
        var r = widget.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    private static void Tap(Engine.Hosting.HeadlessHost host, Vector2 at)
    {
        host.PointerDown(at);
        host.PointerUp();
        host.Step(2);
    }

    [Fact]
    public void A_tap_within_one_frame_on_the_store_button_opens_the_store()
    {
        using var f = Boot();
        Tap(f.host, Middle(Child(Shown(f, ScreenTemplates.Game), "Buttons/Store").GetComponent<Image>()!));
        Assert.Equal([ScreenTemplates.Store], f.Screens());

        Tap(f.host, Middle(Child(Shown(f, ScreenTemplates.Store), "Close").GetComponent<Image>()!));
        Assert.Equal([ScreenTemplates.Game], f.Screens());
    }

    [Fact]
    public void A_tap_within_one_frame_answers_the_consent_dialog_and_reaches_nothing_behind_it()
    {
        using var w = new AdsWorld(eu: true);
        var probe = new GameObject("Game").AddComponent<PressProbe>();
        w.AddService();
        w.Run(1f);
        Assert.True(AdNetwork.current.isConsentDialogShowing);
        Tap(w.host, AdLayout.Current(null).consentYes.center);
        w.host.Step();
        Assert.False(AdNetwork.current.isConsentDialogShowing);
        Assert.Equal(0, probe.downs + probe.ups);
    }

    /// <summary>
    /// 90 pixels sideways in a quarter of a second, at any frame rate: 360 pixels a second, which is under the
    /// picker's top speed when shared over the steps, but over it when a 20 fps frame gives all of its 18 pixels to
    /// one step.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_same_drag_steers_the_picker_as_far_at_any_frame_rate(int fps)
    {
        using var w = new PickerWorld();
        var start = new Vector2(270f, 600f);
        w.f.host.PointerDown(start);
        w.f.host.Frame(1f / fps);
        int frames = fps / 4;
        for (int i = 1; i <= frames; i++)
        {
            w.f.host.PointerMove(start + new Vector2(90f * i / frames, 0f));
            w.f.host.Frame(1f / fps);
        }
        w.f.host.Frame(1f / fps); // a step still to come at 144 fps
        // 90 pixels are 1/6 of the 540-pixel window: thrust 4.2 × 100 / 6 units a second, for 0.02 s a pixel's step.
        float expected = 4.2f * 90f * 100f / 540f * World.FixedDeltaTime;
        Assert.Equal(expected, w.picker.transform.position.X, 3);
    }
}

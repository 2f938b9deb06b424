using System.Numerics;
using Engine.Core;
using Engine.Ui;
using static Scooper.Ui.ScreenKit;

namespace Scooper.Ui;

/// <summary>
/// A passed gate's cheer ("AWESOME!") on the screen, below the score: it pops in, holds and fades, always in
/// front of the view and clear of the counters. A newer cheer takes the place of one still showing.
/// </summary>
public sealed class CheerText : Behaviour
{
    public const string ObjectName = "Cheer";
    public const float Seconds = 1.4f;

    public Text lblCheer;
    private float _age;

    /// <summary>The cheer on screen, if any.</summary>
    public static CheerText? shown { get; private set; }

    internal static void ResetStatics() => shown = null;

    public static CheerText Show(string text)
    {
        if (shown == null || shown.isDestroyed) shown = Build();
        shown._age = 0f;
        shown.lblCheer.text = text;
        shown.Pose();
        return shown;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= Seconds)
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
            if (shown == this) shown = null;
            return;
        }
        Pose();
    }

    protected override void OnDestroy()
    {
        if (shown == this) shown = null;
    }

    private void Pose()
    {
        // A quick overshoot in, a steady hold, then a fade as it rises a little.
        float t = _age;
        float grow = t < 0.25f ? 0.3f + 0.85f * Ease(t / 0.25f) : 1f;
        float fade = t > Seconds - 0.4f ? (Seconds - t) / 0.4f : 1f;
        var rt = lblCheer.rectTransform;
        rt.localScale = new Vector3(grow, grow, 1f);
        rt.anchoredPosition = new Vector2(0, -520 + 40f * MathF.Max(0f, t - (Seconds - 0.4f)) / 0.4f);
        var c = lblCheer.color;
        lblCheer.color = new Color(c.r, c.g, c.b, Math.Clamp(fade, 0f, 1f));
        if (lblCheer.GetComponent<Outline>() is { } o) o.effectColor = new Color(o.effectColor.r, o.effectColor.g, o.effectColor.b, 0.9f * Math.Clamp(fade, 0f, 1f));
    }

    private static float Ease(float x)
    {
        const float s = 1.70158f;
        x -= 1f;
        return 1f + x * x * ((s + 1f) * x + s);
    }

    private static CheerText Build()
    {
        var root = new GameObject(ObjectName);
        root.SetActive(false);
        // Over the HUD, under the pause overlay and the settings.
        root.AddComponent<Canvas>().sortingOrder = 5;
        root.AddComponent<CanvasScaler>();
        Stretch(root.AddComponent<RectTransform>());
        root.AddComponent<FitsLikeTheScreens>();
        var cheer = root.AddComponent<CheerText>();
        cheer.lblCheer = Label("Text", root.transform, "", 110, Yellow, Top, new Vector2(0, -520), new Vector2(1000, 150));
        var o = cheer.lblCheer.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(0.35f, 0.1f, 0f, 0.9f);
        o.effectDistance = new Vector2(5, -5);
        root.SetActive(true);
        return cheer;
    }
}

/*
 * Builds the settings panel in code and keeps it in step with the values it shows. Open returns
 * the live panel or makes a new one, and Build has to fill the label and image fields before
 * Refresh writes to them. The handlers for volume, quality, fullscreen and vibration hand the new
 * value to GameSettings or GameManager, then call Refresh, which reads everything back instead of
 * drawing what was clicked. The static open reference ties Open, Close and OnDestroy together, so
 * one panel at a time is the current one.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Scooper.Art;
using Scooper.Game;
using static Scooper.Ui.ScreenKit;

namespace Scooper.Ui;

/// <summary>
/// The settings: sound volume, drawing quality, fullscreen and vibration (a gentle shake of the view, as a desktop
/// has no vibration motor). Opened from the home screen and from the pause overlay, above both; every change is
/// stored at once. Escape or DONE closes it.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string OverlayName = "Settings";
    /// <summary>
    /// Object names of the buttons. Build also finds VolumeDown and VolumeUp by these names to hang
    /// their signs on, so they must stay unique within the card.
    /// </summary>
    public const string VolumeDown = "VolumeDown", VolumeUp = "VolumeUp", Quality = "Quality", Fullscreen = "Fullscreen", Vibration = "Vibration", Done = "Done";
    public const int VolumeStep = 10;

    /// <summary>
    /// Set by Build and used by Refresh without null checks.
    /// </summary>
    public Text lblVolume, lblQuality, lblFullscreen, lblVibration;
    public Image imgFullscreen, imgVibration;
    public RectTransform rtVolume;

    /// <summary>
    /// Width of the track and of the fill at 100%; both must share it for the bar to read true.
    /// </summary>
    private const float BarWidth = 400f;
    /// <summary>
    /// The state line last logged; Refresh compares against it, so a redraw without a change logs
    /// nothing.
    /// </summary>
    private string _said = "";

    /// <summary>The open panel, if any.</summary>
    public static SettingsPanel? open { get; private set; }

    /// <summary>
    /// Drops the reference only; a panel still on screen is not destroyed.
    /// </summary>
    internal static void ResetStatics() => open = null;

    /// <summary>Opens the panel, or gives the one already open.</summary>
    public static SettingsPanel Open()
    {
        if (open != null && !open.isDestroyed) return open;
        var root = new GameObject(OverlayName);
        // Kept inactive until Build has run and open is set, so the panel is not live while half
        // made.
        root.SetActive(false);
        DontDestroyOnLoad(root);
        var panel = root.AddComponent<SettingsPanel>();
        panel.Build();
        root.AddComponent<ClosesOnEscape>().close = panel.Close;
        open = panel;
        root.SetActive(true);
        panel.Refresh();
        Debug.Log("Settings opened");
        return panel;
    }

    public void Close()
    {
        // Switched off before Destroy, so it stops showing at once, whenever the object itself
        // goes.
        if (gameObject.activeSelf) gameObject.SetActive(false);
        Destroy(gameObject);
        // Cleared here already, so an Open right after Close builds a new panel.
        if (open == this) open = null;
        Debug.Log("Settings closed");
    }

    protected override void OnDestroy()
    {
        // Covers a panel destroyed without Close. The comparison keeps an old panel's late
        // destruction from clearing the reference to a newer one.
        if (open == this) open = null;
    }

    protected override void Update()
    {
        // Fits the window as the screens do: by its width when narrow, by its height when wide.
        var scaler = GetComponent<CanvasScaler>();
        // The limit is 0.5625: a window 1200 wide and 1000 high gives 1 (height), one 500 wide and
        // 1000 high gives 0 (width).
        if (scaler != null) scaler.matchWidthOrHeight = Screen.width / Screen.usableHeight > 1080f / 1920f ? 1f : 0f;
    }

    public void OnClickVolumeDown() => ChangeVolume(-VolumeStep);
    public void OnClickVolumeUp() => ChangeVolume(VolumeStep);

    public void OnClickQuality()
    {
        GameSettings.SetQuality(GameSettings.NextQuality(GameSettings.quality));
        Refresh();
    }

    public void OnClickFullscreen()
    {
        GameSettings.SetFullscreen(!Screen.fullScreen);
        Refresh();
    }

    public void OnClickVibration()
    {
        var game = GameManager.instance;
        if (game == null) return;
        // The switch has to flip first: the HUD refresh, the shake test and Refresh below all read
        // game.haptic afterwards.
        game.Haptic(!game.haptic);
        // The HUD under the panel shows the same switch.
        foreach (var hud in FindObjectsOfType<UIGame>()) hud.RefreshHaptic();
        // Shakes only when just switched on, as a sample of the effect.
        if (game.haptic) ViewShake.Shake(ViewShake.Strong);
        Refresh();
    }

    public void OnClickDone() => Close();

    private void ChangeVolume(int by)
    {
        // Steps land on whole tens, whatever was stored.
        int now = GameSettings.volume;
        // Integer division finds the next ten above or below: 85 goes up to 90 or down to 80, and
        // 80 goes to 90 or 70. No limit is applied here, so 100 up passes 110 and 0 down passes
        // -10 to SetVolume.
        int next = by > 0 ? (now / VolumeStep + 1) * VolumeStep : (now + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;
        GameSettings.SetVolume(next);
        Refresh();
        GameManager.instance?.ui?.asClick?.Play();
    }

    /// <summary>Shows the stored values.</summary>
    public void Refresh()
    {
        int v = GameSettings.volume;
        string now = $"Settings: volume {v}, quality {GameSettings.QualityName(GameSettings.quality)}, fullscreen {(Screen.fullScreen ? "on" : "off")}, vibration {((GameManager.instance?.haptic ?? false) ? "on" : "off")}";
        // Said when something changed, for the log and the tests that follow the panel.
        if (now != _said) Debug.Log(_said = now);
        lblVolume.text = v.ToString(CultureInfo.InvariantCulture) + "%";
        // The fill's width is its share of the track: volume 80 gives 400 * 80 / 100 = 320. The
        // height is kept.
        rtVolume.sizeDelta = new Vector2(BarWidth * v / 100f, rtVolume.sizeDelta.Y);
        rtVolume.gameObject.SetActive(v > 0);
        lblQuality.text = GameSettings.QualityName(GameSettings.quality);
        Toggle(lblFullscreen, imgFullscreen, Screen.fullScreen);
        Toggle(lblVibration, imgVibration, GameManager.instance?.haptic ?? false);
    }

    private static void Toggle(Text label, Image image, bool on)
    {
        label.text = on ? "ON" : "OFF";
        // The size matches the 260 by 120 switch buttons made in Build; change them together.
        image.sprite = UiArt.Button(on ? ButtonStyle.Green : ButtonStyle.Grey, 260, 120);
    }

    private void Build()
    {
        var root = gameObject;
        // Above the screens, the banner layer and the pause overlay.
        root.AddComponent<Canvas>().sortingOrder = 110;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        Stretch(root.AddComponent<RectTransform>());
        var t = root.transform;
        Veil(t, 0.6f);
        var card = Card("Card", t, Middle, Vector2.Zero, new Vector2(920, 1240)).transform;
        Label("Title", card, "SETTINGS", 100, Ink, Top, new Vector2(0, -130), new Vector2(800, 130));

        // Row height measured from the card's middle, upwards positive. The gap to the next row is
        // 250 rather than 170, because the volume bar sits 100 below this one.
        float y = 310;
        RowLabel(card, "SOUND", y);
        PictureButton(VolumeDown, card, UiArt.Button(ButtonStyle.Blue, 120, 120), Middle, new Vector2(40, y), new Vector2(110, 110), this, nameof(OnClickVolumeDown));
        Label("Minus", card.Find(VolumeDown)!, "-", 80, Color.white, Middle, new Vector2(0, 6), new Vector2(110, 100), shadow: true);
        // The text here and in the other value labels is a placeholder until Open calls Refresh.
        lblVolume = Label("Value", card, "80%", 56, Ink, Middle, new Vector2(190, y), new Vector2(190, 80));
        PictureButton(VolumeUp, card, UiArt.Button(ButtonStyle.Blue, 120, 120), Middle, new Vector2(340, y), new Vector2(110, 110), this, nameof(OnClickVolumeUp));
        Label("Plus", card.Find(VolumeUp)!, "+", 72, Color.white, Middle, new Vector2(0, 6), new Vector2(110, 100), shadow: true);
        var track = Picture("Track", card, UiArt.BarTrack, Middle, new Vector2(190, y - 100), new Vector2(BarWidth, 36));
        var fill = Picture("Fill", track.transform, UiArt.BarFill, Left, Vector2.Zero, new Vector2(BarWidth, 36));
        rtVolume = fill.rectTransform;
        // Pivot on the left edge, so a change of width in Refresh moves only the right end.
        rtVolume.pivot = new Vector2(0f, 0.5f);

        y = 60;
        RowLabel(card, "QUALITY", y);
        var quality = PictureButton(Quality, card, UiArt.Button(ButtonStyle.Purple, 300, 120), Middle, new Vector2(190, y), new Vector2(300, 120), this, nameof(OnClickQuality));
        lblQuality = Label("Value", quality.transform, "AUTO", 48, Color.white, Middle, new Vector2(0, 4), new Vector2(280, 90), shadow: true);

        y = -110;
        RowLabel(card, "FULLSCREEN", y);
        var full = PictureButton(Fullscreen, card, UiArt.Button(ButtonStyle.Grey, 260, 120), Middle, new Vector2(190, y), new Vector2(260, 120), this, nameof(OnClickFullscreen));
        imgFullscreen = full.GetComponent<Image>()!;
        lblFullscreen = Label("Value", full.transform, "OFF", 48, Color.white, Middle, new Vector2(0, 4), new Vector2(240, 90), shadow: true);

        y = -280;
        RowLabel(card, "VIBRATION", y);
        var hint = Label("Hint", card, "shakes the view", 34, new Color(0.35f, 0.32f, 0.5f, 1f), Middle, new Vector2(-200, y - 60), new Vector2(340, 50));
        hint.alignment = TextAnchor.MiddleLeft;
        var vib = PictureButton(Vibration, card, UiArt.Button(ButtonStyle.Grey, 260, 120), Middle, new Vector2(190, y), new Vector2(260, 120), this, nameof(OnClickVibration));
        imgVibration = vib.GetComponent<Image>()!;
        lblVibration = Label("Value", vib.transform, "OFF", 48, Color.white, Middle, new Vector2(0, 4), new Vector2(240, 90), shadow: true);

        WideButton(Done, card, ButtonStyle.Green, Icons.Kind.Check, "DONE", Bottom, new Vector2(0, 110), this, nameof(OnClickDone), 520, 150);
    }

    private static void RowLabel(Transform card, string text, float y)
    {
        // The text doubles as the object's name.
        var label = Label(text, card, text, 52, Ink, Middle, new Vector2(-200, y), new Vector2(340, 80));
        label.alignment = TextAnchor.MiddleLeft;
    }
}

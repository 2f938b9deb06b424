using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Scooper.Art;
using Scooper.Ui;
using static Scooper.Ui.ScreenKit;

namespace Scooper.Game;

/// <summary>
/// The desktop's pause: Escape opens a small overlay with resume and quit (after closing any panel that is open) and stops the game's clock; losing the
/// window's focus opens it too, and getting the focus back closes it again unless the player opened it.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string OverlayName = "Pause";
    public const string ResumeName = "Resume", QuitName = "Quit", SettingsName = "Settings";

    /// <summary>True while the game stands paused behind the overlay.</summary>
    public static bool isOpen { get; private set; }

    public GameObject? overlay;

    private float _timeScaleBefore = 1f;
    private bool _openedByFocus;

    internal static void ResetStatics() => isOpen = false;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // The topmost panel goes first (this overlay is one of them); with none open, Escape pauses.
        if (ClosesOnEscape.CloseTopmost()) return;
        Open(byFocus: false);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            if (overlay == null) Open(byFocus: true);
        }
        else if (overlay != null && _openedByFocus) Resume();
    }

    protected override void OnDestroy()
    {
        if (overlay != null) Resume();
    }

    /// <summary>Stops the game's clock and shows the overlay.</summary>
    public void Open(bool byFocus = false)
    {
        if (overlay != null) return;
        _openedByFocus = byFocus;
        _timeScaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        overlay = Build();
        isOpen = true;
        Debug.Log(byFocus ? "Game paused: the window lost the focus" : "Game paused");
    }

    /// <summary>Takes the overlay away and lets the game's clock run again.</summary>
    public void Resume()
    {
        if (overlay == null) return;
        overlay.SetActive(false);
        Destroy(overlay);
        overlay = null;
        isOpen = false;
        Time.timeScale = _timeScaleBefore;
        Debug.Log("Game resumed");
    }

    public void OnClickResume() => Resume();

    public void OnClickSettings() => SettingsPanel.Open();

    /// <summary>Saves, then leaves as the window's close button does.</summary>
    public void OnClickQuit()
    {
        GameManager.instance?.SaveDB();
        Application.Quit();
    }

    private GameObject Build()
    {
        var root = new GameObject(OverlayName, transform);
        root.SetActive(false);
        // Above the screens and the banner layer, and laid out like the screens, so it keeps its place at any size.
        root.AddComponent<Canvas>().sortingOrder = 100;
        root.AddComponent<ClosesOnEscape>().close = Resume;
        root.AddComponent<CanvasScaler>();
        Stretch(root.AddComponent<RectTransform>());
        var t = root.transform;
        Veil(t, 0.55f);
        var card = Card("Card", t, Middle, new Vector2(0, 0), new Vector2(760, 720)).transform;
        Label("Title", card, "PAUSED", 110, Ink, Top, new Vector2(0, -140), new Vector2(700, 140));
        WideButton(ResumeName, card, ButtonStyle.Green, Icons.Kind.Play, "RESUME", Middle, new Vector2(0, -40), this, nameof(OnClickResume), 560, 160);
        PictureButton(SettingsName, card, UiArt.IconButton(ButtonStyle.Purple, Icons.Kind.Settings, 120), TopRight, new Vector2(-80, -80), new Vector2(110, 110), this, nameof(OnClickSettings));
        WideButton(QuitName, card, ButtonStyle.Red, Icons.Kind.Close, "QUIT", Bottom, new Vector2(0, 150), this, nameof(OnClickQuit), 560, 160);
        root.SetActive(true);
        return root;
    }
}

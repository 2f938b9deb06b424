using Engine.Core;
using Engine.Audio;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>
/// The screen root: shows one full screen at a time, each a fresh copy of its template named like it, with the
/// bonus banner and the ad panel as overlays on top. Sets the controller's playable flag to suit the screen.
/// </summary>
public class UI : Behaviour
{
    public const string BonusName = "UI Bonus";
    public const string AdName = "UI Ad";

    public GameObject preGame;
    public GameObject preGameOver;
    public GameObject preLevelComplete;
    public GameObject preUnlock;
    public GameObject preStore;
    public GameObject preBonus;
    public GameObject preAd;
    /// <summary>The buttons' click, kept here because a button's own screen may go with the click.</summary>
    public AudioSource asClick;

    private bool _previewDone;
    private readonly bool _trace = ScreenPreview.Tracing;
    private string _traced = "";

    protected override void Update()
    {
        FitWindow();
        if (!_previewDone && GameManager.instance != null)
        {
            _previewDone = true;
            ScreenPreview.Apply(this, Environment.GetEnvironmentVariable(ScreenPreview.Variable));
        }
    }

    protected override void LateUpdate()
    {
        if (!_trace) return;
        var now = ScreenPreview.Describe(this);
        if (now == _traced) return;
        _traced = now;
        Debug.Log("Screens: " + now);
    }

    /// <summary>
    /// The layout is portrait: a window narrower than it fits its width, a wider one its height, so nothing is
    /// ever cut off at the sides or the top.
    /// </summary>
    private void FitWindow()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null || Screen.height <= 0) return;
        var reference = scaler.referenceResolution;
        scaler.matchWidthOrHeight = Screen.width / Screen.usableHeight > reference.X / reference.Y ? 1f : 0f;
    }

    /// <summary>Shows a copy of <paramref name="template"/>, or the copy already shown; a full screen replaces all others.</summary>
    public GameObject Show(GameObject template)
    {
        var shown = Shown(template.name);
        if (shown != null) return shown;
        if (template.name != BonusName && template.name != AdName) HideAll();
        var copy = Instantiate(template, transform, true);
        copy.name = template.name;
        return copy;
    }

    /// <summary>The frame-statistics mark set when the home HUD is shown: the start-up is timed up to it.</summary>
    public const string HomeMark = "home";

    public void ShowHome()
    {
        Engine.Diagnostics.FrameStats.Mark(HomeMark);
        ShowGameUI(UIGame.Type.Home, playable: true);
    }
    public void ShowStart() => ShowGameUI(UIGame.Type.Start, playable: true);
    public void ShowGame() => ShowGameUI(UIGame.Type.Game, playable: true);

    public void ShowGameUI(UIGame.Type type) => Show(preGame).GetComponent<UIGame>()?.Show(type);

    public void ShowGamOver() => ShowBlocking(preGameOver);
    public void ShowLevelComplete() => ShowBlocking(preLevelComplete);
    public void ShowUnlock() => ShowBlocking(preUnlock);
    public void ShowStore() => ShowBlocking(preStore);
    public void ShowBonus() => Show(preBonus);
    public GameObject ShowAd() => Show(preAd);

    public void HideAd()
    {
        var ad = Shown(preAd.name);
        if (ad != null) Hide(ad);
    }

    public void HideAll()
    {
        foreach (var child in transform.GetChildren()) Hide(child.gameObject);
    }

    /// <summary>The shown screen with this name. Screens being hidden are already switched off, so they never count.</summary>
    private GameObject? Shown(string name)
    {
        foreach (var child in transform.GetChildren())
            if (child.gameObject.activeSelf && child.gameObject.name == name) return child.gameObject;
        return null;
    }

    private static void Hide(GameObject screen)
    {
        screen.SetActive(false);
        Destroy(screen);
    }

    private void ShowGameUI(UIGame.Type type, bool playable)
    {
        GameManager.instance?.SetPlayable(playable);
        ShowGameUI(type);
    }

    private void ShowBlocking(GameObject template)
    {
        GameManager.instance?.SetPlayable(false);
        Show(template);
    }
}

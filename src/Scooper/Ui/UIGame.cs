using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>
/// The HUD over the running game, in three modes: home (the logo, after launch), start (a level waits for the first
/// drag) and play. It redraws the level numbers, the score and the stage bar from the controller whenever they change.
/// </summary>
public class UIGame : Behaviour
{
    public enum Type
    {
        Home = 0,
        Game = 1,
        Start = 2,
    }

    public GameObject lyrStageBar;
    public GameObject lyrButtons;
    public GameObject lyrLogo;
    public GameObject lyrHand;
    public GameObject lyrReset;
    public Text lblLevel;
    public Text lblNextLevel;
    public Text lblScore;
    public Image btnHaptic;
    public Image btnLowPoly;
    public Sprite sprStageWhite;
    public Sprite sprStageOrange;
    public Image[] imgStage = [];

    /// <summary>The values last drawn; -1 until the first drawing.</summary>
    public int level = -1, score = -1, stage = -1;

    /// <summary>[0] tints a switch that is off, [1] one that is on.</summary>
    public Color[] opacity = [new Color(1f, 1f, 1f, 0.5f), new Color(1f, 1f, 1f, 1f)];

    protected override void Awake()
    {
        level = score = stage = -1;
        lyrReset?.SetActive(Global.debug);
    }

    public void Show(Type type)
    {
        switch (type)
        {
            case Type.Home: SetLayers(logo: true, hand: true, buttons: true, stageBar: false); break;
            case Type.Start: SetLayers(logo: false, hand: true, buttons: true, stageBar: true); break;
            case Type.Game: SetLayers(logo: false, hand: false, buttons: false, stageBar: true); break;
        }

        var game = GameManager.instance;
        if (game == null) return;
        Tint(btnHaptic, game.haptic);
        // The low-poly water is a reward: its switch appears once the reward is won.
        bool ocean = game.unlocked != null && game.unlocked.Length > 5 && game.unlocked[5];
        btnLowPoly?.gameObject.SetActive(ocean);
        if (ocean) Tint(btnLowPoly, game.lowpoly);
    }

    protected override void Update()
    {
        if (lyrStageBar != null && lyrStageBar.activeSelf) SetLabel();
    }

    /// <summary>Redraws what changed since the last frame.</summary>
    public void SetLabel()
    {
        var game = GameManager.instance;
        if (game == null) return;
        if (game.level != level)
        {
            level = game.level;
            SetText(lblLevel, level);
            SetText(lblNextLevel, GameManager.NextLevel(level));
        }
        if (game.score != score)
        {
            score = game.score;
            SetText(lblScore, score);
        }
        if (game.stage != stage)
        {
            stage = game.stage;
            DrawStageBar(game.currentLevel != null && game.currentLevel.isBonus);
        }
    }

    private void DrawStageBar(bool bonus)
    {
        int segments = Math.Min(3, imgStage.Length);
        for (int i = 0; i < segments; i++)
        {
            // A bonus level is a single run to one gate, so passing it fills the whole bar.
            bool passed = bonus ? stage > 1 : i < stage - 1;
            if (imgStage[i] != null) imgStage[i].sprite = passed ? sprStageOrange : sprStageWhite;
        }
    }

    public void OnClickSettings() => SettingsPanel.Open();

    /// <summary>Tints the haptic button for the controller's switch, after the settings changed it.</summary>
    public void RefreshHaptic()
    {
        var game = GameManager.instance;
        if (game != null) Tint(btnHaptic, game.haptic);
    }

    public void OnClickHaptic()
    {
        var game = GameManager.instance;
        if (game == null) return;
        Tint(btnHaptic, !game.haptic);
        game.Haptic(!game.haptic);
    }

    public void OnClickOcean()
    {
        var game = GameManager.instance;
        if (game == null) return;
        var lvl = game.currentLevel;
        if (lvl != null)
        {
            lvl.goOcean?.SetActive(game.lowpoly);
            lvl.goPolyWater?.SetActive(!game.lowpoly);
        }
        Tint(btnLowPoly, !game.lowpoly);
        game.Lowpoly(!game.lowpoly);
    }

    public void OnClickStore() => GameManager.instance?.ui?.ShowStore();

    public void OnClickReset()
    {
        if (Global.debug) GameManager.instance?.Reset();
    }

    public void OnClickNextLevel()
    {
        if (Global.debug) GameManager.instance?.SkipLevel(true);
    }

    public void OnClickPrevLevel()
    {
        if (Global.debug) GameManager.instance?.SkipLevel(false);
    }

    private void Tint(Image? button, bool on)
    {
        if (button != null) button.color = opacity[on ? 1 : 0];
    }

    private static void SetText(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void SetLayers(bool logo, bool hand, bool buttons, bool stageBar)
    {
        lyrLogo?.SetActive(logo);
        lyrHand?.SetActive(hand);
        lyrButtons?.SetActive(buttons);
        lyrStageBar?.SetActive(stageBar);
    }
}

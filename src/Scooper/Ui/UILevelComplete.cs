using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>The screen of a finished level: its number, the gift bar towards the next reward, and on to the next level.</summary>
public class UILevelComplete : Behaviour
{
    public Text lblLevel;
    public Text lblGiftLevel;
    public RectTransform rtBar;
    public GameObject goGift;
    public Animator anim;
    public Sprite[] sprEmoji = [];
    public Image imgEmoji;

    protected override void Start()
    {
        var game = GameManager.instance;
        if (game == null) return;
        // The controller has already moved on to the next level, so the one just finished is one lower.
        int finished = game.level - 1;
        if (lblLevel != null) lblLevel.text = "LEVEL " + finished.ToString(CultureInfo.InvariantCulture);
        // Past the last reward there is nothing left to count towards.
        if (game.level > 50) goGift?.SetActive(false);

        int cadence = Global.unlockLevel;
        int p = GiftCount(game.level);
        if (rtBar != null) rtBar.localScale = new Vector3(p / (float)cadence, 1f, 1f);
        if (lblGiftLevel != null)
            lblGiftLevel.text = p.ToString(CultureInfo.InvariantCulture) + " / " + cadence.ToString(CultureInfo.InvariantCulture);
        if (p == cadence) anim?.SetTrigger("Gift");
        UIGameOver.ShowRandomFace(imgEmoji, sprEmoji);
    }

    /// <summary>Levels finished towards the next gift: 1, 2, 3, 1, 2, 3… with the finished levels.</summary>
    public static int GiftCount(int level)
    {
        int cadence = Global.unlockLevel;
        int p = (level - 1) % cadence;
        return p == 0 ? cadence : p;
    }

    public void OnClickContinue()
    {
        var game = GameManager.instance;
        if (game == null) return;
        game._showSdk?.showInterstitialAd();
        game.StartNextLevel();
    }
}

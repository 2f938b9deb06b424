using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>The screen of a lost run: continue past the gate for a rewarded video, or restart the level.</summary>
public class UIGameOver : Behaviour
{
    public GameObject goNoThanks;
    public Sprite[] sprEmoji = [];
    public Image imgEmoji;

    protected override void Start()
    {
        GameManager.instance?.HideBanner();
        goNoThanks?.SetActive(false);
        // The way out without a video waits a moment, so the offer is seen first.
        Invoke(nameof(ShowNoThanks), 2f);
        ShowRandomFace(imgEmoji, sprEmoji);
    }

    public void ShowNoThanks() => goNoThanks?.SetActive(true);

    public void OnClickContinue()
    {
        var game = GameManager.instance;
        var ads = game?._showSdk;
        if (game == null || ads == null || !ads.isReady()) return;
        ads.showVideo();
        game.ContinueGame();
    }

    public void OnClickRestart()
    {
        var game = GameManager.instance;
        if (game == null) return;
        game.RestartGame();
        game._showSdk?.showInterstitialAd();
    }

    public void RewardCallback(bool isRewarded)
    {
        var game = GameManager.instance;
        if (game == null) return;
        if (isRewarded) game.ContinueGame();
        else game.RestartGame();
    }

    /// <summary>One of the faces, each as likely as the others.</summary>
    internal static void ShowRandomFace(Image? image, Sprite[] faces)
    {
        if (image == null || faces.Length == 0) return;
        image.sprite = faces[GameRandom.Range(0, faces.Length)];
    }
}

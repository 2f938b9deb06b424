/*
 * Picks a reward when the screen starts, shows its title and picture, and hands it over when the
 * player takes the video offer. Start takes the id from the level reached and, once that runs past
 * the eighth, from a rotating pointer kept on the game controller. Both buttons lead to
 * StartNextLevel, but only the video path runs Grant, and it does so first so that flags, skin and
 * next reward are set before the level begins.
 */
using Engine.Core;
using Engine.Animation;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>
/// Every third level: one of eight rewards on offer for a rewarded video. Granted rewards are kept in the
/// controller's unlocked flags; one-level rewards wait in its next reward until the next level starts.
/// </summary>
public class UIUnlock : Behaviour
{
    public Text lblTitle;
    public Image imgReward;
    public GameObject goNoThanks;
    public Sprite[] sprRewards = [];
    public Animator anim;

    /// <summary>The reward id on offer, 1 to 8.</summary>
    public int unlockReward;
    public int maxReward;

    /// <summary>The title of each reward id, index id − 1.</summary>
    internal static string TitleOf(int id) => id switch
    {
        1 or 8 => Global.rewardedTitle[0],
        2 or 3 or 5 or 7 => Global.rewardedTitle[1],
        4 => Global.rewardedTitle[2],
        _ => Global.rewardedTitle[3],
    };

    protected override void Start()
    {
        maxReward = 8;
        var game = GameManager.instance;
        if (game == null) return;

        // With an unlockLevel of 3, level 4 gives reward 1 and level 25 gives reward 8; level 28
        // gives 9 and goes to the pointer instead.
        int k = (game.level - 1) / Global.unlockLevel;
        if (k <= maxReward) SetReward(k);
        else
        {
            // Steps over granted flags. Eleven tries are more than one round of eight, so a free
            // flag is found if there is one. The pointer counts flags from 0: at 10 it tests flag
            // 2 and offers id 3.
            for (int tries = 0; tries < 11 && IsGranted(game, game.unlockedPointer % maxReward); tries++) game.unlockedPointer++;
            if (IsGranted(game, game.unlockedPointer % maxReward))
            {
                // Nothing left to give: straight on, before this screen is ever drawn.
                game.StartNextLevel();
                return;
            }
            SetReward(game.unlockedPointer % maxReward + 1);
            game.unlockedPointer++;
        }

        goNoThanks?.SetActive(false);
        Invoke(nameof(ShowNoThanks), 2f);
    }

    /// <summary>
    /// A missing array or a flag past its end counts as not granted, so that reward can still be
    /// offered.
    /// </summary>
    private static bool IsGranted(GameManager game, int flag) =>
        game.unlocked != null && flag < game.unlocked.Length && game.unlocked[flag];

    public void SetReward(int id)
    {
        unlockReward = id;
        if (id >= 1 && id <= 8)
        {
            if (lblTitle != null) lblTitle.text = TitleOf(id);
            if (imgReward != null && id - 1 < sprRewards.Length) imgReward.sprite = sprRewards[id - 1];
        }
        imgReward?.SetNativeSize();
    }

    public void ShowNoThanks() => goNoThanks?.SetActive(true);

    public void OnClickAd()
    {
        var ads = GameManager.instance?._showSdk;
        if (ads == null || !ads.isReady()) return;
        ads.showVideo();
        RewardCallback(true);
    }

    public void OnClickThanks()
    {
        var game = GameManager.instance;
        if (game == null) return;
        game._showSdk?.showInterstitialAd();
        game.StartNextLevel();
    }

    public void RewardCallback(bool isRewarded)
    {
        var game = GameManager.instance;
        if (game == null) return;
        if (isRewarded) Grant(game, unlockReward);
        game.StartNextLevel();
    }

    private static void Grant(GameManager game, int id)
    {
        if (id < 1 || id > 8) return;
        if (game.unlocked != null && id - 1 < game.unlocked.Length) game.unlocked[id - 1] = true;
        switch (id)
        {
            case 2 or 3 or 4 or 5 or 7:
                game.nextReward = id;
                break;
            case 1 or 8:
                // Rewards 1 and 8 are skins 6 and 7: the skin is marked as owned and put on at
                // once.
                int s = id == 1 ? 6 : 7;
                game.skin = s;
                if (game.skins != null && s < game.skins.Length) game.skins[s] = true;
                game.picker?.SetSkin(s);
                break;
            case 6:
                var lvl = game.currentLevel;
                if (lvl != null)
                {
                    lvl.goOcean?.SetActive(false);
                    lvl.goPolyWater?.SetActive(true);
                }
                game.Lowpoly(true);
                break;
        }
    }

    public void OnSunTrigger() => anim?.SetTrigger("SunRotate");
}

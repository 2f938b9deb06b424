/*
 * Builds the game's UI templates in code: Build calls one method for each screen and one for the
 * store's slot, and hands the results back in a Set. A screen method makes a template root, adds
 * the screen's behaviour, then fills that behaviour's fields with the widgets ScreenKit makes for
 * it. Buttons are bound to handlers by method name, while animation clips reach widgets by their
 * path of object names and call events by method name. A renamed widget therefore needs its clip
 * path changed with it, which the compiler will not point out. The class keeps no state beyond its
 * constants, so a second Build makes a second set of templates.
 */
using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Audio;
using Engine.Ui;
using Scooper.Ads;
using Scooper.Art;
using static Scooper.Ui.ScreenKit;

namespace Scooper.Ui;

/// <summary>
/// The seven screen templates and the store's slot, built in code as an editor would lay them out: a portrait
/// canvas of 1080 × 1920 that the root canvas scales to the window. Each screen's behaviour is wired to its parts here.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>
    /// Root names for five of the screens; the bonus banner and the advert panel take theirs from
    /// UI.BonusName and UI.AdName.
    /// </summary>
    public const string Game = "UI Game";
    public const string GameOver = "UI GameOver";
    public const string LevelComplete = "UI LevelComplete";
    public const string Unlock = "UI Unlock";
    public const string Store = "UI Store";

    /// <summary>
    /// The result of one Build. preSkin is the same object that the UIStore on preStore already
    /// refers to, so a change to it shows in later copies made through either.
    /// </summary>
    public sealed class Set
    {
        public GameObject preGame, preGameOver, preLevelComplete, preUnlock, preStore, preBonus, preAd, preSkin;
    }

    /// <summary>Makes every template; safe off the main thread, as it touches no live scene.</summary>
    public static Set Build()
    {
        // The slot comes first because StoreScreen stores a reference to it; the same object is
        // then returned as preSkin instead of a second slot being built.
        var skin = SkinSlot();
        return new Set
        {
            preGame = Hud(),
            preGameOver = GameOverScreen(),
            preLevelComplete = LevelCompleteScreen(),
            preUnlock = UnlockScreen(),
            preStore = StoreScreen(skin),
            preBonus = BonusBanner(),
            preAd = AdPanel(),
            preSkin = skin,
        };
    }

    // The HUD ------------------------------------------------------------------------------------

    public static GameObject Hud()
    {
        // The HUD's parts sit in sibling layers so they can be switched separately. ScreenPreview
        // reads the mode back from two of them: an active lyrLogo means Home, otherwise an active
        // lyrHand means Start, otherwise Game. Merging or nesting those layers would change what
        // it reports.
        var root = ScreenRoot(Game);
        var hud = root.AddComponent<UIGame>();
        var t = root.transform;

        hud.lyrLogo = Layer("Logo", t);
        Picture("Logo", hud.lyrLogo.transform, UiArt.Logo, Top, new Vector2(0, -420), new Vector2(940, 294));

        hud.lyrStageBar = Layer("StageBar", t);
        // The bar is 900 wide, so its own x runs from -450 to 450. The two badges, 150 wide at
        // -370 and 370, reach out to -445 and 445 and so stay just inside it.
        var bar = Node("Bar", hud.lyrStageBar.transform, Top, new Vector2(0, -150), new Vector2(900, 160)).transform;
        var badge = Picture("Level", bar, UiArt.RoundButton(ButtonStyle.Orange, 160), Middle, new Vector2(-370, 0), new Vector2(150, 150));
        hud.lblLevel = Label("Number", badge.transform, "1", 64, Color.white, Middle, new Vector2(0, 4), new Vector2(150, 90), shadow: true);
        // Both segment pictures are kept on the HUD next to the images that show them; the three
        // images start with the empty one.
        hud.sprStageWhite = UiArt.Segment(StageSegment.Empty);
        hud.sprStageOrange = UiArt.Segment(StageSegment.Filled);
        hud.imgStage = new Image[3];
        // The segments' middles fall at -210, 0 and 210. At 200 wide that leaves gaps of 10, and
        // the row spans -310 to 310, so its ends overlap the badges' inner edges at -295 and 295
        // by 15.
        for (int i = 0; i < 3; i++)
            hud.imgStage[i] = Picture($"Stage{i + 1}", bar, hud.sprStageWhite, Middle, new Vector2(-210 + 210 * i, 0), new Vector2(200, 60));
        var next = Picture("NextLevel", bar, UiArt.RoundButton(ButtonStyle.White, 160), Middle, new Vector2(370, 0), new Vector2(150, 150));
        hud.lblNextLevel = Label("Number", next.transform, "2", 64, Ink, Middle, new Vector2(0, 4), new Vector2(150, 90));
        var pill = Picture("Score", hud.lyrStageBar.transform, ScreenArt.Pill, Top, new Vector2(0, -300), new Vector2(340, 110));
        Picture("Star", pill.transform, UiArt.Star, Left, new Vector2(62, 2), new Vector2(84, 84));
        hud.lblScore = Label("Value", pill.transform, "0", 60, Color.white, Middle, new Vector2(36, 4), new Vector2(220, 90), shadow: true);

        hud.lyrHand = Layer("Hand", t);
        // The prompt is a node of its own because it carries the animator: the clip's path "Hand"
        // is looked up from here and means the hand picture below, not the layer of the same name
        // above.
        var prompt = Node("Prompt", hud.lyrHand.transform, Middle, new Vector2(0, -230), new Vector2(700, 420));
        Picture("Arrows", prompt.transform, UiArt.SwipeArrows, Middle, new Vector2(0, 90), new Vector2(480, 144), new Color(1, 1, 1, 0.9f));
        Picture("Hand", prompt.transform, UiArt.Hand, Middle, new Vector2(-200, -20), new Vector2(230, 230));
        // Above the arrows, clear of the picker, ringed in ink so it reads on any road and any skin.
        var caption = Label("Caption", prompt.transform, "DRAG TO PLAY", 76, Color.white, Middle, new Vector2(0, 210), new Vector2(760, 100));
        Ring(caption, 4);
        // The first and last keys are equal, so the loop restarts without a jump, and they match
        // the place the hand picture is built at. Moving the picture means moving these keys too,
        // since the clip sets its position.
        var swipe = new AnimationClip("Swipe", 2.4f, loop: true)
            .AnchoredPosition("Hand", Ease.EaseInOut, (0f, new Vector2(-200, -20)), (1.2f, new Vector2(200, -20)), (2.4f, new Vector2(-200, -20)));
        Animate(prompt, "Hand Prompt", swipe);

        hud.lyrButtons = Layer("Buttons", t);
        var buttons = hud.lyrButtons.transform;
        // PictureButton returns the Button, but the HUD keeps the Image, which sits on the same
        // object; PictureButton always adds one, so the lookup cannot come back null.
        hud.btnHaptic = PictureButton("Haptic", buttons, UiArt.IconButton(ButtonStyle.Blue, Icons.Kind.Haptic, 160), BottomLeft, new Vector2(130, 330), new Vector2(160, 160), hud, nameof(UIGame.OnClickHaptic)).GetComponent<Image>()!;
        hud.btnLowPoly = PictureButton("LowPoly", buttons, UiArt.IconButton(ButtonStyle.Purple, Icons.Kind.Water, 160), BottomLeft, new Vector2(310, 330), new Vector2(160, 160), hud, nameof(UIGame.OnClickOcean)).GetComponent<Image>()!;
        PictureButton("Settings", buttons, UiArt.IconButton(ButtonStyle.Purple, Icons.Kind.Settings, 160), BottomLeft, new Vector2(130, 520), new Vector2(160, 160), hud, nameof(UIGame.OnClickSettings));
        var store = PictureButton("Store", buttons, UiArt.IconButton(ButtonStyle.Orange, Icons.Kind.Store, 200), BottomRight, new Vector2(-150, 345), new Vector2(200, 200), hud, nameof(UIGame.OnClickStore));
        Label("Caption", store.transform, "SKINS", 44, Color.white, Bottom, new Vector2(0, -14), new Vector2(200, 60), shadow: true);

        // These buttons hang from the right edge: 300 wide with their middles 170 in, they end 20
        // units short of it. Steps of 120 between buttons 100 high leave gaps of 20.
        hud.lyrReset = Layer("Testers", t);
        var testers = hud.lyrReset.transform;
        WideButton("Reset", testers, ButtonStyle.Grey, Icons.Kind.Restart, "RESET", Right, new Vector2(-170, 160), hud, nameof(UIGame.OnClickReset), 300, 100);
        WideButton("NextLevel", testers, ButtonStyle.Grey, Icons.Kind.Play, "NEXT", Right, new Vector2(-170, 40), hud, nameof(UIGame.OnClickNextLevel), 300, 100);
        WideButton("PrevLevel", testers, ButtonStyle.Grey, Icons.Kind.Home, "PREV", Right, new Vector2(-170, -80), hud, nameof(UIGame.OnClickPrevLevel), 300, 100);
        return root;
    }

    // Result screens -----------------------------------------------------------------------------

    public static GameObject GameOverScreen()
    {
        var root = ScreenRoot(GameOver);
        var screen = root.AddComponent<UIGameOver>();
        root.AddComponent<ShowSDKData>().nub_Data = 2; // the continue video is a second life
        var t = root.transform;
        Veil(t, 0.65f);
        var card = Card("Card", t, Middle, new Vector2(0, 100), new Vector2(900, 1040)).transform;
        Label("Title", card, "STAGE FAILED", 96, Palette.Red.ToColor(), Top, new Vector2(0, -150), new Vector2(800, 120));
        // The whole set of faces goes to the screen and the first one fills the picture for a
        // start, so the set must not be empty.
        screen.sprEmoji = UiArt.SadFaces;
        screen.imgEmoji = Picture("Face", card, screen.sprEmoji[0], Middle, new Vector2(0, 90), new Vector2(300, 300));
        Label("Question", card, "WATCH A VIDEO TO SKIP THIS GATE", 44, Palette.DarkGrey.ToColor(), Middle, new Vector2(0, -130), new Vector2(800, 70));
        WideButton("Continue", card, ButtonStyle.Green, Icons.Kind.Video, "CONTINUE", Bottom, new Vector2(0, 190), screen, nameof(UIGameOver.OnClickContinue));
        // This hangs from the root, not the card, so the card's pop-in does not scale it. The card
        // spans y -420 to 620 and this node -630 to -490, which leaves 70 between them. The
        // wrapper also gives the screen one object to switch the button on and off with.
        screen.goNoThanks = Node("NoThanks", t, Middle, new Vector2(0, -560), new Vector2(600, 140));
        TextButton("Restart", screen.goNoThanks.transform, "NO THANKS", Middle, Vector2.Zero, screen, nameof(UIGameOver.OnClickRestart));
        // The path "Card" is looked up from the root, which carries the animator, and must match
        // the name given to the card above.
        Animate(root, "Game Over", PopIn("Card", 0.35f));
        return root;
    }

    public static GameObject LevelCompleteScreen()
    {
        var root = ScreenRoot(LevelComplete);
        var screen = root.AddComponent<UILevelComplete>();
        var t = root.transform;
        Veil(t, 0.55f);
        screen.lblLevel = Label("Level", t, "LEVEL 1", 130, Color.white, Top, new Vector2(0, -330), new Vector2(1000, 160), shadow: true);
        Label("Completed", t, "COMPLETED!", 86, Yellow, Top, new Vector2(0, -470), new Vector2(1000, 110), shadow: true);
        screen.sprEmoji = UiArt.HappyFaces;
        screen.imgEmoji = Picture("Face", t, screen.sprEmoji[0], Middle, new Vector2(0, 250), new Vector2(360, 360));

        screen.goGift = Node("Gift", t, Middle, new Vector2(0, -160), new Vector2(820, 240));
        var gift = screen.goGift.transform;
        Picture("Picture", gift, UiArt.Gift, Middle, new Vector2(-300, 0), new Vector2(210, 210));
        Picture("Track", gift, UiArt.BarTrack, Middle, new Vector2(100, -20), new Vector2(480, 56));
        // The fill is placed by its left edge. The track is 480 wide with its middle at 100, so
        // its left edge is 100 - 240 = -140, the x used here.
        var fill = Picture("Fill", gift, UiArt.BarFill, Middle, new Vector2(-140, -20), new Vector2(480, 56));
        screen.rtBar = fill.rectTransform;
        // With the pivot on the left edge, a change of width or x scale moves only the right end,
        // so the bar fills from left to right. A position is the pivot's offset from the anchor,
        // so setting the pivot afterwards keeps x at -140 and shifts the picture instead.
        screen.rtBar.pivot = new Vector2(0f, 0.5f);
        screen.lblGiftLevel = Label("Count", gift, "1 / 3", 52, Color.white, Middle, new Vector2(100, 50), new Vector2(480, 70), shadow: true);

        // The gift wobbles and glows once the bar is full.
        // The title and the face pop in first; a full bar then sets the gift going.
        var idle = PopIn("Face", 0.45f).Scale("Level", Ease.BackOut, (0f, new Vector3(0.6f, 0.6f, 1f)), (0.3f, Vector3.One));
        // The motion takes the first 0.6 s and the equal keys at 0.6 and 1.2 s hold the gift still
        // for the rest, so it shakes in bursts. Both tracks end on their starting value, which
        // keeps the loop smooth.
        var wobble = new AnimationClip("Gift", 1.2f, loop: true)
            .Euler("Gift/Picture", Ease.EaseInOut, (0f, Vector3.Zero), (0.15f, new Vector3(0, 0, 12)), (0.3f, new Vector3(0, 0, -12)), (0.45f, new Vector3(0, 0, 8)), (0.6f, Vector3.Zero), (1.2f, Vector3.Zero))
            .Scale("Gift/Picture", Ease.EaseInOut, (0f, Vector3.One), (0.3f, new Vector3(1.18f, 1.18f, 1f)), (0.6f, Vector3.One), (1.2f, Vector3.One));
        var controller = new AnimatorController("Level Complete");
        // The trigger's name is a plain string that the transition below repeats, and code that
        // raises it through screen.anim has to use the same one.
        controller.AddTrigger("Gift");
        var rest = controller.AddState("Idle", idle);
        var shake = controller.AddState("Gift", wobble);
        // AtEnd makes the change wait for the end of the pop-in as well as for the trigger, so the
        // title and face are not cut off half grown. No transition leads back, so the gift keeps
        // shaking once it has started.
        rest.AddTransition(shake).OnTrigger("Gift").AtEnd();
        screen.anim = root.AddComponent<Animator>();
        screen.anim.runtimeAnimatorController = controller;

        WideButton("Continue", t, ButtonStyle.Green, Icons.Kind.Play, "CONTINUE", Bottom, new Vector2(0, 430), screen, nameof(UILevelComplete.OnClickContinue));
        return root;
    }

    // Reward unlock ------------------------------------------------------------------------------

    public static GameObject UnlockScreen()
    {
        var root = ScreenRoot(Unlock);
        var screen = root.AddComponent<UIUnlock>();
        root.AddComponent<ShowSDKData>().nub_Data = 1;
        var t = root.transform;
        Veil(t, 0.72f);
        Label("Header", t, "REWARD UNLOCKED!", 64, Yellow, Top, new Vector2(0, -250), new Vector2(1000, 90), shadow: true);
        screen.lblTitle = Label("Title", t, "NEW SKIN", 120, Color.white, Top, new Vector2(0, -380), new Vector2(1000, 150), shadow: true);
        Picture("Rays", t, UiArt.SunRays, Middle, new Vector2(0, 160), new Vector2(1100, 1100), new Color(1f, 0.85f, 0.35f, 0.85f));
        var holder = Node("Reward", t, Middle, new Vector2(0, 160), new Vector2(256, 256));
        // The 256 square reward shows at about 461 units. The intro's last key sets this same
        // scale on the holder, so the two values must be changed together.
        holder.transform.localScale = new Vector3(1.8f, 1.8f, 1f);
        screen.sprRewards = UiArt.Rewards;
        screen.imgReward = Picture("Picture", holder.transform, screen.sprRewards[0], Middle, Vector2.Zero, new Vector2(256, 256));
        WideButton("Claim", t, ButtonStyle.Green, Icons.Kind.Video, "GET IT", Bottom, new Vector2(0, 520), screen, nameof(UIUnlock.OnClickAd));
        screen.goNoThanks = Node("NoThanks", t, Bottom, new Vector2(0, 330), new Vector2(600, 140));
        TextButton("Thanks", screen.goNoThanks.transform, "NO THANKS", Middle, Vector2.Zero, screen, nameof(UIUnlock.OnClickThanks));

        // The reward pops in, then the sun behind it starts to turn.
        var intro = new AnimationClip("Intro", 0.6f)
            .Scale("Reward", Ease.BackOut, (0f, new Vector3(0.2f, 0.2f, 1f)), (0.6f, new Vector3(1.8f, 1.8f, 1f)))
            .AddEvent(0.6f, nameof(UIUnlock.OnSunTrigger));
        // A full turn in 12 s is 30 degrees a second. Angles 0 and -360 look the same, so the loop
        // shows no seam.
        var sun = new AnimationClip("Sun", 12f, loop: true)
            .Euler("Rays", Ease.Linear, (0f, Vector3.Zero), (12f, new Vector3(0, 0, -360)));
        var controller = new AnimatorController("Unlock");
        controller.AddTrigger("SunRotate");
        var pop = controller.AddState("Intro", intro);
        var turn = controller.AddState("SunRotate", sun);
        // Unlike the level complete screen, this transition has no AtEnd: the event that calls
        // OnSunTrigger already sits at 0.6 s, the intro's full length.
        pop.AddTransition(turn).OnTrigger("SunRotate");
        screen.anim = root.AddComponent<Animator>();
        screen.anim.runtimeAnimatorController = controller;
        return root;
    }

    // Store --------------------------------------------------------------------------------------

    public static GameObject StoreScreen(GameObject preSkin)
    {
        var root = ScreenRoot(Store);
        var store = root.AddComponent<UIStore>();
        store.asStore = root.AddComponent<AudioSource>();
        var t = root.transform;
        // Made without Picture, which wants a fixed size and turns the raycast target off. This
        // one stretches with the window and leaves the raycast setting at the Image's default, as
        // Veil does.
        var back = new GameObject("Backdrop", t);
        Stretch(back.AddComponent<RectTransform>());
        back.AddComponent<Image>().sprite = ScreenArt.Backdrop;

        Label("Title", t, "SKINS", 110, Color.white, Top, new Vector2(0, -170), new Vector2(700, 140), shadow: true);
        PictureButton("Close", t, UiArt.IconButton(ButtonStyle.Red, Icons.Kind.Close, 150), TopRight, new Vector2(-110, -150), new Vector2(150, 150), store, nameof(UIStore.OnClickClose));
        var pill = Picture("Score", t, ScreenArt.Pill, Top, new Vector2(0, -330), new Vector2(380, 120));
        Picture("Star", pill.transform, UiArt.Star, Left, new Vector2(68, 2), new Vector2(90, 90));
        store.lblScore = Label("Value", pill.transform, "0", 64, Color.white, Middle, new Vector2(40, 4), new Vector2(240, 90), shadow: true);

        Card("Board", t, Middle, new Vector2(0, -90), new Vector2(1000, 1180), new Color(1f, 1f, 1f, 0.25f));
        // In its own units the layer is 615 × 705. Three columns and three rows of 190 × 220 slots
        // take 570 × 660, leaving 45 each way for gaps. Scaled by 1.5 it covers 922.5 × 1057.5 of
        // the 1000 × 1180 board.
        store.lyrSkins = Node("Skins", t, Middle, new Vector2(0, -90), new Vector2(615, 705));
        // The slots' places are in the layer's own units; the layer is scaled up to fill the board.
        store.lyrSkins.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        store.preSkin = preSkin;
        Label("Hint", t, "TAP A SKIN TO BUY OR WEAR IT", 42, new Color(1, 1, 1, 0.85f), Bottom, new Vector2(0, 250), new Vector2(1000, 60), shadow: true);
        return root;
    }

    public const string WornText = "WORN";

    /// <summary>One store slot, a template of its own: the store copies it nine times into its skins layer.</summary>
    public static GameObject SkinSlot()
    {
        // ScreenRoot is not used here because it stretches its root over the parent, while a slot
        // keeps a fixed size, the same as that of its card picture.
        var root = GameObject.CreateTemplate("Skin");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(190, 220);
        var card = root.AddComponent<Image>();
        card.sprite = ScreenArt.Slot;
        var item = root.AddComponent<UISkinItem>();
        item.recTransform = rt;
        item.btnSelect = root.AddComponent<Button>();
        item.btnSelect.targetGraphic = card;
        // The click sound is the only listener bound here, which puts it ahead of any bound to the
        // button later.
        Clicks(item.btnSelect);
        var t = root.transform;

        item.sprSkins = UiArt.Skins;
        // Index 8 asks for a ninth picture, so a shorter set would make the build fail here.
        item.imgSkin = Picture("Picture", t, item.sprSkins[8], Middle, new Vector2(0, 22), new Vector2(150, 150));
        item.imgSkin.preserveAspect = true;
        item.goStar = Picture("Star", t, UiArt.Star, Bottom, new Vector2(-52, 36), new Vector2(42, 42)).gameObject;
        item.lblCost = Label("Cost", t, "500", 36, Ink, Bottom, new Vector2(16, 36), new Vector2(130, 46));

        item.goLocked = Layer("Locked", t);
        var shade = item.goLocked.AddComponent<Image>();
        // The shade reuses the card's own picture, so the dark tint follows its rounded corners
        // instead of filling a rectangle.
        shade.sprite = ScreenArt.Slot;
        shade.color = new Color(0.15f, 0.1f, 0.3f, 0.45f);
        // Without this the shade would take the pointer in front of the card, which is the
        // button's target graphic.
        shade.raycastTarget = false;
        Picture("Lock", item.goLocked.transform, UiArt.Lock, Middle, new Vector2(0, 26), new Vector2(96, 96));

        // The marker is 16 larger than the slot in both directions, so it stands out 8 at each
        // side; raised by 2, it shows 10 above and 6 below.
        item.goSelected = Picture("Selected", t, ScreenArt.Worn, Middle, new Vector2(0, 2), new Vector2(206, 236)).gameObject;
        // The worn skin says so on a tag at its top, shown and hidden with the marker.
        var tag = Picture("Tag", item.goSelected.transform, UiArt.Button(ButtonStyle.Green, 160, 64), Top, new Vector2(0, 14), new Vector2(130, 52));
        Label("Worn", tag.transform, WornText, 30, Color.white, Middle, new Vector2(0, 3), new Vector2(130, 44), shadow: true);
        return root;
    }

    // Overlays -----------------------------------------------------------------------------------

    public static GameObject BonusBanner()
    {
        var root = ScreenRoot(UI.BonusName);
        var banner = root.AddComponent<UIBonus>();
        banner.sound = root.AddComponent<AudioSource>();
        banner.sound.clip = SoundArt.Bonus;
        // The ribbon starts out of sight: 1000 wide with its middle at -1300, it ends at -800,
        // while a 1080 wide canvas ends at -540. The exit at 1300 mirrors this.
        var ribbon = Picture("Ribbon", root.transform, UiArt.Button(ButtonStyle.Purple, 1000, 240), Middle, new Vector2(-1300, 420), new Vector2(1000, 240));
        Label("Caption", ribbon.transform, "BONUS LEVEL!", 100, Yellow, Middle, new Vector2(0, 10), new Vector2(940, 140), shadow: true);

        // In from the left, a pause to read, out to the right; then the banner takes itself away.
        var y = 420f;
        // The removal event sits at the clip's full length, 0.1 s after the ribbon's last key, so
        // the banner is not taken away while the ribbon is still moving. Lengthening the slide
        // means moving that event and the clip's length too.
        var slide = new AnimationClip("Bonus", 2.7f)
            .AnchoredPosition("Ribbon", Ease.BackOut, (0f, new Vector2(-1300, y)), (0.45f, new Vector2(0, y)))
            .AddEvent(0.1f, nameof(UIBonus.OnPlaySound))
            .AddEvent(2.7f, nameof(UIBonus.OnRemove));
        // These keys are added to the track directly because AnchoredPosition gives all its keys
        // one ease, and the way out needs another. Index 0 is the ribbon's position track, as it
        // is the first the clip gets; a track added before it would receive these keys instead.
        // From 0.45 to 2.2 s the position stays at (0, 420), which makes the pause.
        slide.tracks[0].Key(2.2f, new Vector4(0, y, 0, 0), Ease.Linear).Key(2.6f, new Vector4(1300, y, 0, 0), Ease.EaseIn);
        var controller = new AnimatorController("Bonus");
        controller.AddState("Bonus", slide);
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        return root;
    }

    public static GameObject AdPanel()
    {
        var root = ScreenRoot(UI.AdName);
        var panel = root.AddComponent<UIAd>();
        Veil(root.transform, 0.5f);
        var card = Card("Card", root.transform, Middle, Vector2.Zero, new Vector2(820, 460)).transform;
        panel.lblTitle = Label("Title", card, "LOADING AD...", 64, Ink, Middle, Vector2.Zero, new Vector2(720, 320));
        // Label turns wrapping off; here it goes back on so that a longer message breaks into
        // lines within the 720 wide box, inside the 820 wide card.
        panel.lblTitle.wrap = true;
        return root;
    }

    /// <summary>A widget grows from a little smaller to its size with a slight overshoot.</summary>
    private static AnimationClip PopIn(string path, float seconds) =>
        new AnimationClip("Pop", seconds).Scale(path, Ease.BackOut, (0f, new Vector3(0.7f, 0.7f, 1f)), (seconds, Vector3.One));

    /// <summary>
    /// Plays a single clip with no triggers. The animator goes on the target, so the clip's paths
    /// start from there: the prompt for the swipe, the screen's root for the card. Screens that
    /// move between states build their controllers themselves.
    /// </summary>
    private static void Animate(GameObject target, string name, AnimationClip clip)
    {
        var controller = new AnimatorController(name);
        controller.AddState(clip.name, clip);
        target.AddComponent<Animator>().runtimeAnimatorController = controller;
    }
}

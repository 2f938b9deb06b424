/*
 * Boots a game over seeded progress, opens the skin store and checks what clicks, Escape and
 * closing do to score, owned skins, the worn skin and the slots' markers. OpenStore seeds the
 * progress, shows the store and runs one frame; Slots then hands back the slots so that a test can
 * index them by skin id. The game's fields are the shared state: a click changes them at once,
 * while the score label and the selected marker catch up on the next Step. A check made before
 * that Step therefore still sees the old drawing.
 */
using System.Numerics;
using Engine.Ui;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

public class StoreScreenTests
{
    /// <summary>
    /// The score and whatever more changes go into the progress before it is saved and loaded, and
    /// more runs last, so it can override the score. The stage is set on the running game instead,
    /// before the store opens. The closing Step gives the store its first frame.
    /// </summary>
    private static GameFixture OpenStore(int score, int stage = 1, Action<Scooper.Game.GameManager>? more = null)
    {
        var f = Boot(g => { g.score = score; more?.Invoke(g); });
        f.game.stage = stage;
        f.game.ui.ShowStore();
        f.host.Step();
        return f;
    }

    /// <summary>
    /// Needs the store to be the shown screen, because Screen throws unless exactly one active
    /// screen has the component. The slots come back in id order, 0 to 8, which is what lets other
    /// tests write slots[4] for skin 4.
    /// </summary>
    private static UISkinItem[] Slots(GameFixture f) => Screen<UIStore>(f).lyrSkins.GetComponentsInChildren<UISkinItem>();

    [Fact]
    public void The_store_builds_nine_slots_at_their_places_with_prices_locks_and_the_default()
    {
        using var f = OpenStore(score: 0);
        var slots = Slots(f);
        Assert.Equal(Enumerable.Range(0, 9), slots.Select(s => s.id));
        // Prices go by row: ids 0 to 2 cost 500, 3 to 5 cost 1000, 6 and 7 cost 1500. Slot 8 is
        // the default skin, which has no price, star or lock and is worn from the start.
        Assert.Equal(["500", "500", "500", "1000", "1000", "1000", "1500", "1500", "Default"], slots.Select(s => s.lblCost.text));
        Assert.Equal([true, true, true, true, true, true, true, true, false], slots.Select(s => s.goStar.activeSelf));
        Assert.Equal([true, true, true, true, true, true, true, true, false], slots.Select(s => s.goLocked.activeSelf));
        Assert.Equal([false, false, false, false, false, false, false, false, true], slots.Select(s => s.goSelected.activeSelf));
        // A three by three grid filled row by row from the top left, with columns 205 apart and
        // rows 235 apart. Id 5 is row 1, column 2, so it sits at (205, 0).
        Vector2[] places = [new(-205, 235), new(0, 235), new(205, 235), new(-205, 0), new(0, 0), new(205, 0), new(-205, -235), new(0, -235), new(205, -235)];
        Assert.Equal(places, slots.Select(s => new Vector2(s.recTransform.localPosition.X, s.recTransform.localPosition.Y)));
        Assert.All(slots, s => Assert.Same(s.sprSkins[s.id], s.imgSkin.sprite));
        Assert.Equal(9, Screen<UIStore>(f).lyrSkins.transform.GetChildren().Count()); // nothing left over from the template
    }

    [Fact]
    public void A_score_equal_to_the_price_buys_the_skin_and_the_markers_and_labels_follow_on_the_next_frame()
    {
        // Slot 4 costs 1000, so this is the boundary where the score just suffices: 1000 - 1000
        // leaves 0.
        using var f = OpenStore(score: 1000, stage: 2);
        var slots = Slots(f);
        var store = Screen<UIStore>(f);
        Click(f, slots[4]);
        Assert.Equal(0, f.game.score);
        Assert.True(f.game.skins[4]);
        Assert.Equal(4, f.game.skin);
        // The picker changes skin within the click itself, as does the lock below; only the score
        // label and the selected marker wait for a frame.
        Assert.Equal(4, f.game.picker.shownSkin);
        Assert.False(slots[4].goLocked.activeSelf);
        Assert.Equal("1000", store.lblScore.text); // the click lands after this frame's redraw
        Assert.True(slots[8].goSelected.activeSelf);
        f.host.Step();
        Assert.Equal("0", store.lblScore.text);
        Assert.True(slots[4].goSelected.activeSelf);
        Assert.False(slots[8].goSelected.activeSelf);

        Click(f, Child(Shown(f, ScreenTemplates.Store), "Close").GetComponent<Image>()!);
        Assert.Equal([ScreenTemplates.Game], f.Screens());
        f.host.Step();
        // A new HUD holds -1 until its first frame is drawn, so 0 here means that it has drawn the
        // spent score.
        Assert.Equal(0, Screen<UIGame>(f).score);
    }

    /// <summary>
    /// Each score is one short of the slot's price: 499 against 500 for slot 0, and 1499 against
    /// 1500 for slot 6.
    /// </summary>
    [Theory]
    [InlineData(499, 0)]
    [InlineData(1499, 6)]
    public void Too_little_score_changes_nothing(int score, int id)
    {
        using var f = OpenStore(score);
        var slot = Slots(f)[id];
        Click(f, slot);
        Assert.Equal(score, f.game.score);
        Assert.False(f.game.skins[id]);
        Assert.Equal(8, f.game.skin);
        Assert.True(slot.goLocked.activeSelf);
        Assert.False(slot.goSelected.activeSelf);
    }

    [Fact]
    public void An_owned_skin_is_only_worn_and_the_default_is_never_sold()
    {
        // Skin 2 is owned and worn, and the default is taken away. A score of 700 would cover a
        // 500 skin, so the refusal below comes from slot 8 having no price and not from a lack of
        // score.
        using var f = OpenStore(score: 700, more: g => { g.skins[2] = true; g.skins[8] = false; g.skin = 2; });
        var slots = Slots(f);
        Assert.True(slots[2].goSelected.activeSelf);
        Click(f, slots[8]); // not owned, no price: a slot without one is never bought
        Assert.Equal((700, 2), (f.game.score, f.game.skin));
        Assert.False(f.game.skins[8]);

        // Ownership is read at the moment of the click, so granting the skin on the running game
        // is enough and the store need not be reopened.
        f.game.skins[8] = true;
        Click(f, slots[8]);
        Assert.Equal((700, 8), (f.game.score, f.game.skin));
        Assert.Equal(8, f.game.picker.shownSkin);
        f.host.Step();
        Assert.True(slots[8].goSelected.activeSelf);
        Assert.False(slots[2].goSelected.activeSelf);
    }

    [Fact]
    public void The_score_label_follows_the_score_while_the_store_is_open()
    {
        using var f = OpenStore(score: 5);
        var store = Screen<UIStore>(f);
        Assert.Equal("5", store.lblScore.text);
        f.game.score = 77;
        f.host.Step();
        // The store's own score field holds the value last drawn, so it moves together with the
        // label.
        Assert.Equal(("77", 77), (store.lblScore.text, store.score));
    }

    /// <summary>
    /// Only stage 1 leads back to Home; with a run under way, at stage 2 or 4, closing has to land
    /// on Start.
    /// </summary>
    [Theory]
    [InlineData(1, UIGame.Type.Home)]
    [InlineData(2, UIGame.Type.Start)]
    [InlineData(4, UIGame.Type.Start)]
    public void Closing_returns_home_on_the_first_stage_else_to_the_start_HUD(int stage, UIGame.Type mode)
    {
        using var f = OpenStore(score: 0, stage: stage);
        Assert.False(f.game.IsPlayable());
        // Calls the handler directly, and the HUD mode and the playable flag must be right when it
        // returns, with no frame in between.
        Screen<UIStore>(f).OnClickClose();
        Assert.Equal(mode, f.HudMode());
        Assert.True(f.game.IsPlayable());
    }

    [Fact]
    public void Each_opening_builds_the_slots_afresh_from_the_controller()
    {
        using var f = OpenStore(score: 600);
        // Buys skin 1 for 500 out of 600, which is where the 100 on the reopened store's label
        // comes from.
        Click(f, Slots(f)[1]);
        // Going home removes the store first. Showing a screen that is already up gives back the
        // same object, so without this step no slots would be rebuilt.
        f.game.ui.ShowHome();
        f.game.ui.ShowStore();
        f.host.Step();
        var slots = Slots(f);
        Assert.Equal(9, slots.Length);
        Assert.False(slots[1].goLocked.activeSelf);
        Assert.True(slots[1].goSelected.activeSelf);
        Assert.Equal("100", Screen<UIStore>(f).lblScore.text);
    }

    [Fact]
    public void Owned_skins_say_so_instead_of_a_price_and_the_worn_one_wears_a_tag()
    {
        using var f = OpenStore(score: 2000, more: g => { g.skins[1] = true; g.skins[5] = true; g.skin = 5; });
        var slots = Slots(f);
        // Owned slots 1 and 5 lose both price and star, while slot 8 keeps its "Default" text
        // although it is not locked.
        Assert.Equal(["500", UISkinItem.OwnedText, "500", "1000", "1000", UISkinItem.OwnedText, "1500", "1500", "Default"], slots.Select(s => s.lblCost.text));
        Assert.Equal([true, false, true, true, true, false, true, true, false], slots.Select(s => s.goStar.activeSelf));
        Assert.Equal([5], slots.Where(s => Worn(s)).Select(s => s.id));

        Click(f, slots[3]); // bought: the price gives way at once
        Assert.Equal((UISkinItem.OwnedText, false), (slots[3].lblCost.text, slots[3].goStar.activeSelf));
        f.host.Step();
        // The worn tag moves only with the next frame, unlike the price, and must leave slot 5
        // when it reaches slot 3.
        Assert.Equal([3], slots.Where(s => Worn(s)).Select(s => s.id));
        Assert.Same(Scooper.Art.SoundArt.Purchase, Screen<UIStore>(f).asStore.clip);
    }

    [Theory]
    [InlineData(499, 0)]
    [InlineData(0, 7)]
    public void A_tap_the_store_cannot_sell_shakes_the_slot_with_a_buzz_then_it_settles_in_its_place(int score, int id)
    {
        using var f = OpenStore(score);
        var slot = Slots(f)[id];
        // Taken before the click, since the shake moves the slot away from this position.
        var home = slot.recTransform.localPosition;
        Click(f, slot);
        var store = Screen<UIStore>(f);
        Assert.Same(Scooper.Art.SoundArt.Denied, store.asStore.clip);
        Assert.True(store.asStore.isPlaying);
        // Keeps the largest distance over ten frames, to either side, because a single frame could
        // catch the slot close to its resting place.
        float moved = 0;
        for (int i = 0; i < 10; i++)
        {
            f.host.Step();
            moved = Math.Max(moved, Math.Abs(slot.recTransform.localPosition.X - home.X));
        }
        Assert.True(moved > 4f, $"the slot moved only {moved}");
        // Ten frames have already passed, so a further full shake time is certain to outlast the
        // shake. The slot must then be back exactly, not nearly, or repeated taps would make it
        // drift.
        f.host.RunSeconds(UISkinItem.ShakeSeconds);
        Assert.Equal(home, slot.recTransform.localPosition);
        Assert.Equal(ScreenKit.Ink, slot.lblCost.color);
        Assert.Equal(score, f.game.score);
    }

    [Fact]
    public void Escape_closes_the_store_first_and_only_then_pauses()
    {
        using var f = OpenStore(score: 0);
        var pause = new Engine.Core.GameObject("Run").AddComponent<Scooper.Game.PauseMenu>();
        f.host.Step();
        // On stage 1 the first press closes the store to Home. The same press must not also open
        // the pause menu.
        Press(f);
        Assert.Equal([ScreenTemplates.Game], f.Screens());
        Assert.Equal(UIGame.Type.Home, f.HudMode());
        Assert.False(Scooper.Game.PauseMenu.isOpen);

        Press(f);
        Assert.True(Scooper.Game.PauseMenu.isOpen);
        Press(f);
        Assert.False(Scooper.Game.PauseMenu.isOpen);

        // A pause over the store (the window lost its focus) goes before the store.
        f.game.ui.ShowStore();
        f.host.Step();
        pause.Open();
        Press(f);
        Assert.False(Scooper.Game.PauseMenu.isOpen);
        Assert.Equal([ScreenTemplates.Store], f.Screens());
        Press(f);
        Assert.Equal([ScreenTemplates.Game], f.Screens());
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press and not as a key still held.
    /// </summary>
    private static void Press(GameFixture f)
    {
        f.host.KeyDown(Engine.Core.KeyCode.Escape);
        f.host.Step();
        f.host.KeyUp(Engine.Core.KeyCode.Escape);
        f.host.Step();
    }

    /// <summary>
    /// An active marker alone is not enough; it must also carry the worn text.
    /// </summary>
    private static bool Worn(UISkinItem s) =>
        s.goSelected.activeSelf && s.goSelected.GetComponentsInChildren<Text>().Any(t => t.text == ScreenTemplates.WornText);
}

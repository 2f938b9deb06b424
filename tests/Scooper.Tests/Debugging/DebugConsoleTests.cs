/*
 * Drives the debug console in a headless host and checks the press-and-hold gesture that opens it
 * and the window it then shows. Tests send pointer events and log messages through ConsoleFixture,
 * step the host so that a frame is drawn, and read GuiModule's records back as kinds, texts and
 * rectangles. Press clicks the centre of a recorded control, so a frame showing that control must
 * come first; Open provides one by enabling the console directly and stepping once. Labels read
 * after a press reflect it only once another frame has run, which is why a Step stands between
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Scooper.Debugging;

namespace Scooper.Tests;

public class DebugConsoleTests
{
    /// <summary>
    /// The middle of the 540 x 960 window.
    /// </summary>
    private static readonly Vector2 Somewhere = new(270, 480);

    /// <summary>
    /// A world without a GuiModule gives an empty list, so a test can assert that nothing was
    /// drawn.
    /// </summary>
    private static IReadOnlyList<GuiRecord> Records(ConsoleFixture f) =>
        f.host.world.FindModule<GuiModule>()?.records ?? [];

    /// <summary>
    /// Keeps only the log entries, in the order drawn; page titles and buttons are recorded under
    /// other kinds.
    /// </summary>
    private static List<string> Labels(ConsoleFixture f) =>
        Records(f).Where(r => r.kind == GuiRecordKind.Label).Select(r => r.text).ToList();

    /// <summary>
    /// Last throws when no control has the text, so pressing something that is not on screen fails
    /// the test at once.
    /// </summary>
    private static void Press(ConsoleFixture f, string text)
    {
        // Labels are skipped because a log entry can read exactly like a button: once the test
        // button has logged, the all-messages page holds the same "<size=50>测试</size>" as the
        // button itself.
        var r = Records(f).Last(r => r.text == text && r.kind != GuiRecordKind.Label);
        f.host.Click(r.rect.center);
    }

    /// <summary>
    /// Skips the gesture. The step is needed because enabling alone records nothing for Press to
    /// find.
    /// </summary>
    private static void Open(ConsoleFixture f)
    {
        f.console.enabled = true;
        f.host.Step();
    }

    // The gesture --------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    [InlineData(12, 2)]
    public void Presses_count_at_any_pace_and_start_again_at_ten(int presses, int counted)
    {
        // The count wraps at ten: nine presses leave 9, the tenth leaves 0 and two more leave 2.
        // Short clicks do not open the console, however many there are.
        using var f = new ConsoleFixture();
        for (int i = 0; i < presses; i++)
        {
            f.host.Click(Somewhere);
            f.host.Step(i * 7); // no time limit between presses
        }
        Assert.Equal(counted, f.controller._clickTimes);
        Assert.False(f.console.enabled);
    }

    /// <summary>
    /// The third press is the hold itself, so two clicks and one PointerDown make up the whole
    /// gesture.
    /// </summary>
    [Fact]
    public void Three_presses_then_a_two_second_hold_open_the_console()
    {
        using var f = new ConsoleFixture();
        f.host.Click(Somewhere);
        f.host.Click(Somewhere);
        f.host.PointerDown(Somewhere);
        // 1.9 s stays just under the limit; the 0.15 s added below brings the hold to 2.05 s.
        f.host.RunSeconds(1.9f);
        Assert.False(f.console.enabled);
        Assert.Empty(Records(f));
        f.host.RunSeconds(0.15f);
        Assert.True(f.console.enabled);
        // Opening sets both the press count and the hold time back to zero, so the next gesture
        // starts from nothing.
        Assert.Equal((0, 0f), (f.controller._clickTimes, f.controller._holdTime));
        f.host.Step();
        Assert.Contains(Records(f), r => r.kind == GuiRecordKind.Window && r.text == "My Window");

        // Held on, and pressed again, while open: nothing is counted.
        f.host.RunSeconds(3f);
        // The pointer has been down since the third press; it must be let go before the click can
        // be a new press.
        f.host.PointerUp();
        f.host.Click(Somewhere);
        Assert.Equal((0, 0f), (f.controller._clickTimes, f.controller._holdTime));
    }

    [Fact]
    public void Steering_drags_during_a_run_never_open_the_console_and_the_game_over_screen_still_can()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var controller = Component.FindObjectOfType<DebugConsoleController>()!;
        var console = controller._debugConsoleUI!;
        // Four drags of 2.5 s pass both the three-press and the two-second mark, so if they
        // counted, the console would be open by the third.
        for (int i = 0; i < 4; i++)
        {
            // A drag that steers, held for seconds as a player does.
            f.host.PointerDown(new Vector2(270, 600));
            f.host.Step(2);
            f.host.PointerMove(new Vector2(290 + i, 600));
            f.host.RunSeconds(2.5f);
            f.host.PointerUp();
            f.host.Step();
        }
        // The run must still be going here, or a closed console would say nothing about steering.
        Assert.True(game.IsPlaying());
        Assert.False(console.enabled);

        // From here the plain gesture is used, two clicks and a hold of 2.1 s, and it must work on
        // the game over screen.
        game.GameOver();
        f.host.Step();
        f.host.Click(Somewhere);
        f.host.Click(Somewhere);
        f.host.PointerDown(Somewhere);
        f.host.RunSeconds(2.1f);
        Assert.True(console.enabled);
    }

    /// <summary>
    /// Five seconds on the first press add nothing, since hold time builds up only once three
    /// presses are counted.
    /// </summary>
    [Fact]
    public void Holding_before_the_third_press_does_not_count()
    {
        using var f = new ConsoleFixture();
        f.host.PointerDown(Somewhere);
        f.host.RunSeconds(5f);
        f.host.PointerUp();
        f.host.Click(Somewhere);
        f.host.Step();
        Assert.Equal(0f, f.controller._holdTime);
        f.host.PointerDown(Somewhere); // the third press, held one frame
        f.host.Step();
        // Exactly one frame's time, to four decimals, shows that nothing was carried over from the
        // earlier hold.
        Assert.Equal(HeadlessHostFrame, f.controller._holdTime, 4);
        Assert.False(f.console.enabled);
    }

    private const float HeadlessHostFrame = Engine.Hosting.HeadlessHost.FrameTime;

    /// <summary>
    /// Letting go clears the hold time but keeps the press count, so the fourth press can open the
    /// console without two new clicks before it.
    /// </summary>
    [Fact]
    public void Only_one_unbroken_hold_counts_towards_the_two_seconds()
    {
        using var f = new ConsoleFixture();
        for (int i = 0; i < 2; i++) f.host.Click(Somewhere);
        f.host.PointerDown(Somewhere);
        f.host.RunSeconds(1.5f);
        f.host.PointerUp();
        f.host.Step();
        Assert.Equal(0f, f.controller._holdTime);

        // Another press, held 0.6 s: with the 1.5 s before it would make 2 s, but that hold was let go.
        f.host.PointerDown(Somewhere);
        f.host.RunSeconds(0.6f);
        Assert.False(f.console.enabled);
        // 0.6 s and 1.5 s now belong to one hold of 2.1 s, which passes the limit.
        f.host.RunSeconds(1.5f);
        Assert.True(f.console.enabled);
    }

    // The window ---------------------------------------------------------------------------------

    [Fact]
    public void Open_console_draws_the_window_titles_and_buttons()
    {
        using var f = new ConsoleFixture();
        Open(f);
        var records = Records(f);
        // Compared in drawing order, which is also the page order that _selectIndex counts in.
        Assert.Equal(["<size=40>LOG</size>", "<size=40>ERRORLOG</size>", "<size=40>WARNGLOG</size>", "<size=40>AllLog</size>"],
            records.Where(r => r.kind == GuiRecordKind.GridCell).Select(r => r.text));
        Assert.Equal(["<size=40>折叠</size>", "<size=50>测试</size>", "<size=50>清除</size>", "<size=50>关闭</size>"],
            records.Where(r => r.kind == GuiRecordKind.Button).Select(r => r.text));
        Assert.True(records.Single(r => r.kind == GuiRecordKind.GridCell && r.text == "<size=40>LOG</size>").selected);

        // Laid out for 1080 x 1920 and drawn at half size in the 540 x 960 window, all of it on screen.
        var window = records.Single(r => r.kind == GuiRecordKind.Window).rect;
        // Half of a layout rectangle of (20, 20, 1040, 1720).
        Assert.Equal(new Rect(10, 10, 520, 860), window);
        Assert.Equal(new Rect(350, 910, 75, 50), records.Single(r => r.text == "<size=50>关闭</size>").rect);
        // The drawn text has lost its size tag, and the tag's 50 has become 25 through the same
        // half scale.
        Assert.Contains(f.host.drawList.Commands, c => c.kind == DrawCommandKind.Text && c.text == "测试" && c.fontSize == 25f);
    }

    /// <summary>
    /// Page 0 colours the entry itself, pages 1 and 2 colour only the folded count, and page 3
    /// shows the bare message without stack trace or colour.
    /// </summary>
    [Theory]
    [InlineData(0, LogType.Log, "<color=#00E6FF><size=50>m\nst\n</size></color>", "<size=50>2:</size><color=#00E6FF><size=50>m\nst\n</size></color>")]
    [InlineData(1, LogType.Exception, "<size=50>m\nst\n</size>", "<color=#FF0000><size=50>2:</size></color><size=50>m\nst\n</size>")]
    [InlineData(2, LogType.Warning, "<size=50>m\nst\n</size>", "<color=#FFFF00><size=50>2:</size></color><size=50>m\nst\n</size>")]
    [InlineData(3, LogType.Log, "<size=50>m</size>", "<size=50>2:</size><size=50>m</size>")]
    public void Each_page_writes_its_entries_and_folded_counts(int page, LogType type, string entry, string folded)
    {
        using var f = new ConsoleFixture();
        // Anything logged during set-up would otherwise appear among the labels.
        ClearAll(f);
        f.log.CollectLogMessage("m", "st", type);
        f.log.CollectLogMessage("m", "st", type);
        Open(f);
        Press(f, f.console._debugDescrib[page]);
        f.host.Step();
        Assert.Equal(page, f.console._selectIndex);
        Assert.Equal([entry, entry], Labels(f));

        // The same two entries must now become one label with the count 2 in front.
        Press(f, "<size=40>折叠</size>");
        f.host.Step();
        Assert.Equal([folded], Labels(f));
    }

    /// <summary>
    /// Empties the error list too, which the console's own clear button leaves alone.
    /// </summary>
    private static void ClearAll(ConsoleFixture f)
    {
        foreach (var l in new[] { f.log.LogString, f.log.WarningString, f.log.ExceptionSting, f.log.ErrorString, f.log.AllLogMessage }) l.Clear();
    }

    /// <summary>
    /// The first three pages show logs, exceptions and warnings. An error is filed in a list of its
    /// own and in the list of all messages, so only the last page has it.
    /// </summary>
    [Fact]
    public void An_error_shows_on_the_all_messages_page_only()
    {
        using var f = new ConsoleFixture();
        ClearAll(f);
        Debug.LogError("broken");
        Open(f);
        for (int page = 0; page < 3; page++)
        {
            Press(f, f.console._debugDescrib[page]);
            f.host.Step();
            Assert.Empty(Labels(f));
        }
        Press(f, "<size=40>AllLog</size>");
        f.host.Step();
        Assert.Equal(["<size=50>broken</size>"], Labels(f));
    }

    [Fact]
    public void Folding_five_equal_entries_shows_one_count_of_five()
    {
        using var f = new ConsoleFixture();
        ClearAll(f);
        for (int i = 0; i < 5; i++) f.log.CollectLogMessage("w", "", LogType.Warning);
        Open(f);
        Press(f, "<size=40>WARNGLOG</size>");
        f.host.Step();
        Press(f, "<size=40>折叠</size>");
        f.host.Step();
        // The entry is message, newline, stack trace, newline; with an empty trace that leaves two
        // newlines after the "w".
        Assert.Equal(["<color=#FFFF00><size=50>5:</size></color><size=50>w\n\n</size>"], Labels(f));
    }

    [Fact]
    public void Clear_empties_the_four_shown_lists_and_keeps_the_errors()
    {
        using var f = new ConsoleFixture();
        foreach (var t in new[] { LogType.Log, LogType.Warning, LogType.Error, LogType.Exception }) f.log.CollectLogMessage("x", "", t);
        Open(f);
        Press(f, "<size=50>清除</size>");
        // The click has already run the button's action, so the lists can be checked without a
        // further step.
        Assert.Empty(f.log.LogString);
        Assert.Empty(f.log.WarningString);
        Assert.Empty(f.log.ExceptionSting);
        Assert.Empty(f.log.AllLogMessage);
        Assert.NotEmpty(f.log.ErrorString);
        // The loop ends on the all-messages page, which is why the fresh line below is expected
        // without a stack trace.
        foreach (var title in f.console._debugDescrib)
        {
            Press(f, title);
            f.host.Step();
            Assert.Empty(Labels(f));
        }

        // What arrives after the clear shows, not lines remembered from before it.
        f.log.CollectLogMessage("fresh", "", LogType.Log);
        f.host.Step();
        Assert.Equal(["<size=50>fresh</size>"], Labels(f));
    }

    [Fact]
    public void Test_button_logs_and_hides_the_test_object()
    {
        using var f = new ConsoleFixture();
        ClearAll(f);
        Open(f);
        Press(f, "<size=50>测试</size>");
        // The button hides the object that the fixture handed to DebugConsoleSetup.Create.
        Assert.False(f.testObject.activeSelf);
        Assert.Equal(["测试"], f.log.AllLogMessage);
        f.host.Step();
        // The console is still on its first page, whose entries carry a stack trace that varies,
        // so only the start is compared.
        Assert.StartsWith("<color=#00E6FF><size=50>测试\n", Assert.Single(Labels(f)));
    }

    [Fact]
    public void Close_hides_the_console_and_reopening_keeps_page_fold_and_scroll()
    {
        using var f = new ConsoleFixture();
        ClearAll(f);
        // Two hundred lines are far more than the window can hold, which gives the page room to
        // scroll.
        for (int i = 0; i < 200; i++) f.log.CollectLogMessage($"line {i}", "", LogType.Warning);
        Open(f);
        Press(f, "<size=40>WARNGLOG</size>");
        f.host.Step();
        var page = (DebugPage)f.console._debugs[2];
        // The offset after the page's first frame; the scrolled value below is measured against
        // its 50.
        Assert.Equal(new Vector2(0, 50), page._sliderVector);
        // The pointer is placed over the list for the wheel to act on it. A negative wheel delta
        // raises the offset, moving towards later lines.
        Input.State.pointerPosition = new Vector2(270, 400);
        Input.State.scrollDelta = new Vector2(0, -5);
        f.host.Step();
        var scrolled = page._sliderVector;
        Assert.True(scrolled.Y > 50);

        Press(f, "<size=50>关闭</size>");
        Assert.False(f.console.enabled);
        f.host.Step();
        Assert.Empty(Records(f));

        // Closing only disables the component, so the selected page and its offset are still there
        // when it is enabled again.
        Open(f);
        Assert.Equal(2, f.console._selectIndex);
        Assert.Equal(scrolled, page._sliderVector);
        Assert.Contains(Records(f), r => r.kind == GuiRecordKind.GridCell && r.selected && r.text == "<size=40>WARNGLOG</size>");
    }

    [Fact]
    public void The_all_messages_page_shows_what_others_logged_with_markup_in_the_text()
    {
        using var f = new ConsoleFixture();
        ClearAll(f);
        Debug.Log("Developer onBannerLoaded True");
        Debug.Log("List<int> </size> <color=#zz>");
        Open(f);
        Press(f, "<size=40>AllLog</size>");
        f.host.Step();
        Assert.Equal(["<size=50>Developer onBannerLoaded True</size>", "<size=50>List<int> </size> <color=#zz></size>"], Labels(f));
        // One line may be drawn as several text commands, so they are joined before searching.
        // "List<int>" must come out as written and not vanish as a tag.
        var drawn = string.Concat(f.host.drawList.Commands.Where(c => c.kind == DrawCommandKind.Text).Select(c => c.text));
        Assert.Contains("Developer onBannerLoaded True", drawn);
        Assert.Contains("List<int>", drawn);
    }
}

using System.Globalization;
using System.Numerics;
using Scooper.Tools.Scenes;
using Scooper.Ui;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// Nothing the player does is lost on a slow frame: a click shorter than a frame is a click, and a drag steers as far
/// whether the frames are few or many. Each run holds the window under a low frame rate with --fps-cap, and every wait
/// is on a line the game logs.
/// </summary>
public sealed class InputWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-input-").FullName;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The home HUD's store button in the 540 × 960 window.</summary>
    private static readonly Vector2 StoreButton = new(465, 787);

    [DrivingFact]
    public void A_click_shorter_than_a_frame_opens_the_store()
    {
        Assert.True(display.Display != null, display.Problem);
        var traced = new Dictionary<string, string> { [ScreenPreview.TraceVariable] = "1" };
        using var game = GuiSession.Start(display.Display!, _data, null, traced, "--ads-offline", "--fps-cap", "8");
        Assert.NotNull(game.WaitFor("Log: Screens: UI Game (Home)", Wait));
        game.X.Tap(game.Window, StoreButton);
        Assert.True(game.WaitFor("Log: Screens: UI Store", TimeSpan.FromSeconds(20)) != null,
            "the store never opened; the screens were: " + string.Join(" | ", game.Lines().Where(l => l.Contains("Screens: ", StringComparison.Ordinal))));
        Assert.DoesNotContain(game.Lines(), l => l.Contains("read once a frame", StringComparison.Ordinal));
    }

    [DrivingFact]
    public void Two_clicks_within_one_frame_are_two_presses_and_two_releases_where_they_happened()
    {
        Assert.True(display.Display != null, display.Problem);
        using var game = GuiSession.Start(display.Display!, _data, null, "--scene", "Demo", "--fps-cap", "4");
        Assert.NotNull(game.WaitFor("Demo: screen", Wait));
        game.X.Tap(game.Window, new Vector2(200, 300), times: 2);
        Assert.True(game.WaitUntil(() => Count(game, "Demo: pointer up at 200,300") >= 2, TimeSpan.FromSeconds(20)),
            "the log shows: " + string.Join(" | ", game.Lines().Where(l => l.Contains("pointer", StringComparison.Ordinal))));
        Assert.Equal(2, Count(game, "Demo: pointer down at 200,300"));
    }

    [DrivingFact]
    public void At_20_frames_a_second_a_flick_steers_as_far_as_a_slow_drag_over_the_same_pixels()
    {
        Assert.True(display.Display != null, display.Problem);
        using var game = GuiSession.Start(display.Display!, _data, null, "--scene", "BallField", "--fps-cap", "20");
        Assert.NotNull(game.WaitFor("BallField: driving", Wait));
        var x = game.X;
        var start = new Vector2(270, 480);

        // Four moves of 24 pixels, each all at once between two frames: a flick, as a player's quick hand makes them.
        float x0 = Hold(game, start);
        var p = start;
        for (int i = 0; i < 4; i++)
        {
            p += new Vector2(24, 0);
            MoveAndSee(game, p);
        }
        float x1 = LetGo(game);

        // The same 96 pixels back, 4 at a time, one move a frame.
        Assert.Equal(x1, Hold(game, p), 3);
        for (int i = 0; i < 24; i++)
        {
            p -= new Vector2(4, 0);
            MoveAndSee(game, p);
        }
        float x2 = LetGo(game);

        float flick = MathF.Abs(x1 - x0), slow = MathF.Abs(x2 - x1);
        output.WriteLine($"picker x {x0:F3} → flick → {x1:F3} → slow drag → {x2:F3}");
        // 96 pixels of a 540-pixel window at the picker's thrust of 4.2 make 1.49 units, unless a step was capped.
        Assert.InRange(slow, 1.40f, 1.58f);
        Assert.InRange(flick, slow * 0.95f, slow * 1.05f);
    }

    private static int Count(GuiSession game, string text) => game.Lines().Count(l => l.Contains(text, StringComparison.Ordinal));

    private static List<(Vector2 at, float x)> Held(GuiSession game) => BallFieldFrames.Held(game);

    /// <summary>Presses at a point and waits for a frame that holds it there; gives the picker's x then.</summary>
    private static float Hold(GuiSession game, Vector2 at)
    {
        int before = Held(game).Count;
        game.X.MoveTo(game.Window, at);
        game.X.Press();
        Assert.True(game.WaitUntil(() => Held(game).Skip(before).Any(h => h.at == at), TimeSpan.FromSeconds(20)), "the press was never seen");
        return Held(game)[^1].x;
    }

    /// <summary>Moves the held pointer and waits until a frame has taken the move, so the next one falls in a later frame.</summary>
    private static void MoveAndSee(GuiSession game, Vector2 to)
    {
        int before = Held(game).Count;
        game.X.MoveTo(game.Window, to);
        Assert.True(game.WaitUntil(() => Held(game).Skip(before).Any(h => h.at == to), TimeSpan.FromSeconds(20)), $"no frame saw the pointer at {to}");
    }

    /// <summary>Waits one more frame, lets go, and gives the picker's x where the release left it.</summary>
    private static float LetGo(GuiSession game)
    {
        int before = Held(game).Count;
        Assert.True(game.WaitUntil(() => Held(game).Count > before, TimeSpan.FromSeconds(20)), "the frames stopped");
        int released = Count(game, "BallField: released");
        game.X.Release();
        Assert.True(game.WaitUntil(() => Count(game, "BallField: released") > released, TimeSpan.FromSeconds(20)), "the release was never seen");
        var last = game.Lines().Last(l => l.Contains("BallField: released", StringComparison.Ordinal));
        return float.Parse(last[(last.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
    }
}

using System.Globalization;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// A drag reaches the screen within two frames: the first frame after a move may have read the pointer before it,
/// the second has read it and must show the picker moved. <see cref="DragProbe"/> counts the frames and reads the
/// window in the X server's own order, so the count holds however slow the machine or the probe. Under the physics'
/// 50 steps a second every frame steps; at 60 one frame in six runs none, and draws the picker where the next step
/// will put it.
/// </summary>
public sealed class DragLatencyWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-drag-").FullName;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const int Drags = 10;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(20)]
    [InlineData(40)]
    [InlineData(60)]
    public void At_a_capped_frame_rate_a_drag_shows_within_two_frames(int fps)
    {
        Assert.True(display.Display != null, display.Problem);
        if (DragProbe.Problem(display.Display!) is { } problem) throw new SkipException($"the drag probe cannot run here: {problem}");
        var shown = new List<DragProbe.Latency>();
        var late = new List<string>();
        var unresolved = new List<string>();
        // The ball field's arms pad changes the picker's look after some seconds: the game starts again for the rest.
        for (int session = 0; shown.Count + late.Count < Drags && session < 3; session++)
        {
            using var game = GuiSession.Start(display.Display!, _data, null, "--scene", "BallField", "--fps-cap", fps.ToString(CultureInfo.InvariantCulture));
            Assert.NotNull(game.WaitFor("BallField: driving", Wait));
            using var probe = DragProbe.Attach(display.Display!, game.Window);
            var series = probe.Run(Drags - shown.Count - late.Count, dx: 12, minShift: 4, maxFrames: 6, Wait);
            output.WriteLine($"{series.FramesPerSecond:F1} frames a second; frames to show: {string.Join(" ", series.Shown.Select(d => d.Frames))}; " +
                $"ms: {string.Join(" ", series.Shown.Select(d => d.Ms))}; late: {series.Late.Count}; unresolved: {string.Join(" | ", series.Unresolved)}");
            if (probe.PartialReports > 0) throw new SkipException($"the window reported {probe.PartialReports} partial frames, so its frames cannot be counted");
            shown.AddRange(series.Shown);
            late.AddRange(series.Late);
            unresolved.AddRange(series.Unresolved.Where(u => u != DragProbe.NoPicker));
        }
        if (shown.Count + late.Count < Drags)
            throw new SkipException($"the probe read too slowly to tell the frames apart ({unresolved.Count} tries): {string.Join(" | ", unresolved)}");

        Assert.Empty(late);
        Assert.All(shown, d => Assert.InRange(d.Frames, 1, 2));
        // The picker went the way of the drag, by about as much each time: the probe saw the picker, not a ball.
        Assert.All(shown, d => Assert.InRange(Math.Abs(d.ShiftPixels), 8, 60));
    }

    /// <summary>
    /// The probe's reading of a band: the cab's block of warm columns moved by <paramref name="shift"/>, with a warm ball
    /// of <paramref name="ball"/> columns appearing <paramref name="ballGap"/> pixels beside it (one side or the other),
    /// is read as the cab's shift: a ball against the cab must not pass for a move, nor hide one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(20, 0, 0)]
    [InlineData(-20, 0, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(0, 15, 0)]
    [InlineData(0, 15, -15)]
    [InlineData(-20, 15, 0)]
    [InlineData(20, 20, -20)]
    public void A_band_s_shift_is_the_cab_s_not_a_ball_s(int shift, int ball, int ballGap)
    {
        const int width = 540, cabLeft = 220, cabWidth = 110, rows = 52;
        var before = new int[width];
        var after = new int[width];
        for (int x = cabLeft; x < cabLeft + cabWidth; x++)
        {
            before[x] = rows - (x % 7); // the cab's shading leaves a few pixels of each column out
            after[x + shift] = before[x];
        }
        // A ball's column counts are a disc's: fewest at its edges.
        int ballAt = ballGap >= 0 ? cabLeft + shift + cabWidth + ballGap : cabLeft + shift + ballGap - ball;
        for (int i = 0; i < ball; i++) after[ballAt + i] += (int)(ball * MathF.Sin(MathF.PI * (i + 0.5f) / ball));

        Assert.Equal(shift, DragProbe.BestShift(before, after, width / 8));
    }
}

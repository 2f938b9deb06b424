namespace Engine.Rendering;

/// <summary>
/// Chooses the rung from the frame times: it starts at the top, measures a run of frames, and steps down one rung
/// while most of them are over the budget of a 60 Hz frame. A run steps down as soon as too many of its frames are
/// over for the rest to save it, so a rung that plainly cannot fit costs a few slow frames, not a whole run; a rung
/// that might fit is measured to the end. Once it has chosen, it keeps watching in longer runs, since the first
/// frames (the home screen) cost less than play: a run mostly over budget costs one more rung.
/// It never climbs back by itself (a rung that changed back and forth would show as flicker). A forced rung is
/// taken as it is; going back to automatic measures again from the top.
/// The window starts the first choice from <see cref="Quality.StartRung"/> and stores each rung it settles on, with
/// <see cref="fittingMs"/> and <see cref="steppedDown"/>, through <see cref="Quality.Remember"/>.
/// </summary>
public sealed class QualityLadder
{
    /// <summary>A frame's budget at 60 Hz, with a little room: a frame just at 16.7 ms holds 60 fps with vsync.</summary>
    public const double BudgetMs = 1000.0 / 60.0 * 1.15;
    /// <summary>
    /// Frames left out after the scene first shows: the first uploads and the driver's warm-up, which under llvmpipe
    /// are the first two frames (the second up to ten times a usual one); the rest is room for a slower driver.
    /// </summary>
    public const int SettleFrames = 5;
    /// <summary>
    /// Frames left out after the rung changes: under llvmpipe the first frame at a new rung costs two to five times
    /// a usual one (new shader variants, the scaled view's framebuffer made), and the next is already like the rest.
    /// </summary>
    public const int ChangeSettleFrames = 3;
    /// <summary>Frames that decide the first choice: few, since each step down from the top is paid in slow frames.</summary>
    public const int SampleFrames = 20;
    /// <summary>Frames of each later run that is watched once the choice is made (three seconds at 60 fps).</summary>
    public const int WatchFrames = 180;
    /// <summary>
    /// The share of a run's frames that must fit the budget. Judging most frames rather than the median keeps a
    /// rung whose median just fits but whose every other frame drops one; the rest leaves room for hitches (a
    /// level built ahead, a collection).
    /// </summary>
    public const double FittingShare = 0.8;

    private readonly double[] _samples = new double[WatchFrames];
    private readonly double[] _sorted = new double[WatchFrames];
    private int _count;
    private int _over;
    private int _skip = SettleFrames;
    private bool _shown;
    private bool _judgedHere;
    private int _wanted = int.MinValue;
    private int _start;

    /// <param name="start">The rung the first automatic choice starts from; any later one starts at the top.</param>
    public QualityLadder(int start = Quality.Top) => _start = Math.Clamp(start, Quality.Lowest, Quality.Top);

    public int rung { get; private set; } = Quality.Top;

    /// <summary>True once the automatic choice is made (or a rung is forced); a later step down keeps it true.</summary>
    public bool settled { get; private set; }

    /// <summary>
    /// How much room the settled rung has: the time the fitting share of its frames stayed within, in the heaviest
    /// run judged at it so far. Infinite while nothing is known of it but that the rung above did not fit.
    /// </summary>
    public double fittingMs { get; private set; } = double.PositiveInfinity;

    /// <summary>True when this run stepped down to the rung: the one above it was measured and did not fit.</summary>
    public bool steppedDown { get; private set; }

    /// <summary>Frames of a run of <paramref name="n"/> that may be over the budget with the rung still fitting.</summary>
    public static int AllowedOver(int n) => n - FittingRank(n);

    /// <summary>
    /// One drawn frame: its work in milliseconds (without any wait for the next frame), whether it showed the 3D
    /// scene (the loading bar's frames say nothing about the game's), and the wanted rung or <see cref="Quality.Auto"/>.
    /// </summary>
    public int Frame(double ms, bool sceneShown, int wanted)
    {
        wanted = Quality.Parse(wanted);
        if (wanted != _wanted)
        {
            _wanted = wanted;
            rung = wanted == Quality.Auto ? _start : wanted;
            if (wanted == Quality.Auto) _start = Quality.Top;
            settled = wanted != Quality.Auto;
            steppedDown = false;
            NewRung();
        }
        if (wanted != Quality.Auto || !sceneShown) return rung;
        _shown = true;
        if (_skip > 0)
        {
            _skip--;
            return rung;
        }
        _samples[_count++] = ms;
        if (ms > BudgetMs) _over++;
        int size = settled ? WatchFrames : SampleFrames;
        bool over = _over > AllowedOver(size);
        if (!over && _count < size) return rung;
        if (over && rung > Quality.Lowest)
        {
            rung--;
            steppedDown = true;
            NewRung();
            return rung;
        }
        // The lowest rung is kept even when it does not fit; its run is judged in full, so its time is a whole run's.
        if (_count < size) return rung;
        double fitting = Fitting(_count);
        fittingMs = _judgedHere ? Math.Max(fittingMs, fitting) : fitting;
        _judgedHere = true;
        settled = true;
        _count = 0;
        _over = 0;
        return rung;
    }

    private void NewRung()
    {
        fittingMs = double.PositiveInfinity;
        _judgedHere = false;
        _count = 0;
        _over = 0;
        // The first show pays the scene's uploads; a later change only the new rung's first frame.
        _skip = _shown ? ChangeSettleFrames : SettleFrames;
    }

    private static int FittingRank(int n) => (int)Math.Ceiling(FittingShare * n);

    /// <summary>The time that the fitting share of the first <paramref name="n"/> samples stays within.</summary>
    private double Fitting(int n)
    {
        Array.Copy(_samples, _sorted, n);
        Array.Sort(_sorted, 0, n);
        return _sorted[Math.Clamp(FittingRank(n) - 1, 0, n - 1)];
    }
}

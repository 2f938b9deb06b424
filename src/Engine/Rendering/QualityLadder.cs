namespace Engine.Rendering;

/// <summary>
/// Chooses the rung from the frame times of the first seconds: it starts at the top, measures a run of frames,
/// and steps down one rung while their median is over the budget of a 60 Hz frame, then keeps its choice (a rung
/// that changed back and forth would show as flicker). A forced rung is taken as it is; going back to automatic
/// measures again from the top.
/// </summary>
public sealed class QualityLadder
{
    /// <summary>A frame's budget at 60 Hz, with a little room: a frame just at 16.7 ms holds 60 fps with vsync.</summary>
    public const double BudgetMs = 1000.0 / 60.0 * 1.15;
    /// <summary>Frames left out after the scene first shows or the rung changes (first uploads, the driver's warm-up).</summary>
    public const int SettleFrames = 20;
    /// <summary>Frames whose median decides.</summary>
    public const int SampleFrames = 30;

    private readonly double[] _samples = new double[SampleFrames];
    private int _count;
    private int _skip = SettleFrames;
    private int _wanted = int.MinValue;

    public int rung { get; private set; } = Quality.Top;

    /// <summary>True once the automatic choice is made (or a rung is forced).</summary>
    public bool settled { get; private set; }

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
            rung = wanted == Quality.Auto ? Quality.Top : wanted;
            settled = wanted != Quality.Auto;
            Restart();
        }
        if (settled || !sceneShown) return rung;
        if (_skip > 0)
        {
            _skip--;
            return rung;
        }
        _samples[_count++] = ms;
        if (_count < SampleFrames) return rung;
        if (Median(_samples) > BudgetMs && rung > Quality.Lowest)
        {
            rung--;
            Restart();
        }
        else settled = true;
        return rung;
    }

    private void Restart()
    {
        _count = 0;
        _skip = SettleFrames;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

using BenchmarkDotNet.Running;

namespace Scooper.Bench;

public static class Program
{
    /// <summary>
    /// Run with a filter, e.g. <c>dotnet run -c Release --project bench/Scooper.Bench -- --filter '*Frame*'</c>;
    /// <c>-- --render</c> runs the window's drawing benchmark instead;
    /// <c>-- --stages</c> plays chosen stage templates with the autopilot (<see cref="StageProbe"/>);
    /// <c>-- --curve</c> measures the difficulty curve with the five pilots (<see cref="CurveReport"/>);
    /// <c>-- --drag-latency</c> probes a running window's drag latency (<see cref="DragLatency"/>, for bench/drag-latency.sh).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--stages") return StageProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--curve") return CurveReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--drag-latency") return DragLatency.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--curve-run")
        {
            // This process is the run's own: pin the hash seed before anything hashes, as the game's program does,
            // so a pilot and seed play alike in every process.
            if (!Engine.Physics.PairOrder.Pin())
                Console.Error.WriteLine("Scooper.Bench: the hash seed could not be pinned; this run may differ from another process's.");
            return CurveReport.RunOne(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

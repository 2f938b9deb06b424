using BenchmarkDotNet.Running;

namespace Scooper.Bench;

public static class Program
{
    /// <summary>Run with a filter, e.g. <c>dotnet run -c Release --project bench/Scooper.Bench -- --filter '*Frame*'</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

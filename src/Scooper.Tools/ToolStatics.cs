using System.Runtime.CompilerServices;
using Engine.Hosting;
using Scooper.Tools.Soak;

namespace Scooper.Tools;

/// <summary>The tools' state that outlives a world, registered with the engine's one reset (as the game's is).</summary>
internal static class ToolStatics
{
#pragma warning disable CA2255 // the resets must stand before any of the tools' code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineReset.Register("SoakRun listening", SoakRun.ResetStatics);
}

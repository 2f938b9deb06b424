using System.Runtime.CompilerServices;
using Engine.Hosting;
using Scooper.Ads;
using Scooper.Ads.Analytics;
using Scooper.Debugging;
using Scooper.Levels;
using Scooper.Ui;

namespace Scooper.Game;

/// <summary>
/// Everything of the game that outlives a world, in one place: each is registered with the engine's reset, in the
/// order the resets run, so a new world starts clean whichever of the game's types was touched first. Caches of
/// what never changes (meshes, pictures, animator controllers) are not here: they are kept read-only.
/// </summary>
internal static class GameStatics
{
#pragma warning disable CA2255 // the resets must stand before any of the game's code runs, in tests as in the program
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The controller first: it saves, and the save reaches the disk, while the world still stands.
        EngineReset.Register("GameManager.instance", GameManager.ResetStatics);
        EngineReset.Register("SaveWriter", SaveWriter.ResetStatics);
        EngineReset.Register("SdkShow listeners", SdkShow.ResetListeners);
        EngineReset.Register("CollectLog.Instance", CollectLog.ResetStatics);
        EngineReset.Register("AnalyticsAgent", AnalyticsAgent.Reset);
        EngineReset.Register("CrashReporter log", CrashReporter.ForgetLog);
        EngineReset.Register("Haptics", Haptics.Clear);
        EngineReset.Register("ViewShake", ViewShake.ResetStatics);
        EngineReset.Register("PauseMenu.isOpen", PauseMenu.ResetStatics);
        EngineReset.Register("SettingsPanel.open", SettingsPanel.ResetStatics);
        EngineReset.Register("CheerText.shown", CheerText.ResetStatics);
        EngineReset.Register("ClosesOnEscape", ClosesOnEscape.ResetStatics);
        EngineReset.Register("StageTemplates.folder", StageTemplates.ResetStatics);
        EngineReset.Register("FallbackStage", FallbackStage.ResetStatics);

        // Not a reset: the one listener of the haptics, for the life of the process.
        Haptics.patternPlayed += ViewShake.OnPattern;
    }
}

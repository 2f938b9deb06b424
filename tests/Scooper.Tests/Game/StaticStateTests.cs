/*
 * Uses reflection to check that each writable static field in the listed assemblies has an entry
 * in Known, and that state does not carry over from one game world to the next. MutableStatics
 * builds names of the form type, dot, member; the first test compares them with the keys of Known
 * in both directions, then looks up the resets Known names in EngineReset.registered. Another test
 * points MutableStatics at this test assembly to prove that it reports a field. The remaining two
 * compare material colours across two worlds and check the order of registered resets. Adding,
 * renaming or removing a writable static in those assemblies means editing Known as well.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Tests;

/// <summary>
/// Every static that can change is accounted for: the engine's reset puts it back, a reset the game or the tools
/// registered does, or it is one of the few that are meant to outlive a world, each said why.
/// </summary>
public class StaticStateTests
{
    // Who puts it back: "engine" is EngineReset.All's own list, "host" the host that makes each world, any other
    // word a reset registered under that name; "process" lives as long as the program, for the reason given.
    private static readonly Dictionary<string, (string by, string why)> Known = new()
    {
        ["Engine.Audio.AudioListener.s_volume"] = ("engine", ""),
        ["Engine.Audio.AudioSource.backend"] = ("engine", ""),
        ["Engine.Core.Application.isHeadless"] = ("host", ""),
        ["Engine.Core.Application.targetFrameRate"] = ("engine", ""),
        ["Engine.Core.Application.quitRequested"] = ("engine", ""),
        ["Engine.Core.Application.logHandlers"] = ("process", "the log's receivers: each one that subscribes unsubscribes (collectors through their reset)"),
        ["Engine.Core.Cursor.visible"] = ("engine", ""),
        ["Engine.Core.GameObject.s_nextId"] = ("process", "ids only need to differ, across worlds too"),
        ["Engine.Core.GameRandom.seed"] = ("process", "the one generator: each run seeds it (the host's seed, --seed)"),
        ["Engine.Core.GameRandom.s0"] = ("process", "the generator's state"),
        ["Engine.Core.GameRandom.s1"] = ("process", "the generator's state"),
        ["Engine.Core.GameRandom.s2"] = ("process", "the generator's state"),
        ["Engine.Core.GameRandom.s3"] = ("process", "the generator's state"),
        ["Engine.Core.Input.state"] = ("engine", ""),
        ["Engine.Core.Paths.app"] = ("process", "the program names itself once, before any world"),
        ["Engine.Core.Paths.s_data"] = ("process", "the data folder the program or a test chose, locked for the process"),
        ["Engine.Core.Paths.s_config"] = ("process", "the settings folder, chosen with the data folder"),
        ["Engine.Core.SceneManager.activeSceneName"] = ("engine", ""),
        ["Engine.Core.SceneManager.loadCount"] = ("engine", ""),
        ["Engine.Core.SceneManager.s_async"] = ("engine", ""),
        ["Engine.Core.SceneManager.s_pending"] = ("engine", ""),
        ["Engine.Core.Screen.width"] = ("host", ""),
        ["Engine.Core.Screen.height"] = ("host", ""),
        ["Engine.Core.Screen.displayWidth"] = ("host", ""),
        ["Engine.Core.Screen.displayHeight"] = ("host", ""),
        ["Engine.Core.Screen.fullScreen"] = ("engine", ""),
        ["Engine.Core.Screen._bottomInset"] = ("engine", ""),
        ["Engine.Core.StoredSettings.s_values"] = ("engine", ""),
        ["Engine.Core.SystemInfo.s_override"] = ("engine", ""),
        ["Engine.Core.Time.frameCount"] = ("engine", ""),
        ["Engine.Core.Time.inFixedStep"] = ("engine", ""),
        ["Engine.Core.Time.timeScale"] = ("engine", ""),
        ["Engine.Core.Time.s_deltaTime"] = ("engine", ""),
        ["Engine.Core.Time.s_fixedTime"] = ("engine", ""),
        ["Engine.Core.Time.s_time"] = ("engine", ""),
        ["Engine.Core.Time.s_unscaledDeltaTime"] = ("engine", ""),
        ["Engine.Core.Time.s_unscaledTime"] = ("engine", ""),
        ["Engine.Core.World.s_current"] = ("engine", "the running world itself, ended first"),
        ["Engine.Core.World.t_isMain"] = ("process", "[ThreadStatic]: marks the thread that runs the frame"),
        ["Engine.Diagnostics.FrameStats.current"] = ("process", "a measuring run: started by the program before its world, written after"),
        ["Engine.Hosting.Platform.TextMetrics"] = ("engine", ""),
        ["Engine.Physics.Physics.deterministic"] = ("engine", ""),
        ["Engine.Physics.Physics.gravity"] = ("engine", ""),
        ["Engine.Physics.Physics.multithreaded"] = ("engine", ""),
        ["Engine.Physics.Physics.queriesHitTriggers"] = ("engine", ""),
        ["Engine.Physics.Physics.sweepFromSpeed"] = ("engine", ""),
        ["Engine.Physics.Physics.sweepPasses"] = ("engine", ""),
        ["Engine.Physics.Physics.t_results"] = ("process", "[ThreadStatic]: a query's scratch list, emptied by each query"),
        ["Engine.Physics.PhysicsWarmUp.s_started"] = ("process", "compiling the contact code once is all it does"),
        ["Engine.Rendering.Quality.forced"] = ("engine", ""),
        ["Engine.Rendering.Quality.rung"] = ("engine", ""),
        ["Engine.Rendering.RenderSettings.ambientLight"] = ("engine", ""),
        ["Engine.Rendering.RenderSettings.drawColliders"] = ("engine", ""),
        ["Engine.Rendering.RenderSettings.fog"] = ("engine", ""),
        ["Engine.Rendering.RenderSettings.fogColor"] = ("engine", ""),
        ["Engine.Rendering.RenderSettings.fogEnd"] = ("engine", ""),
        ["Engine.Rendering.RenderSettings.fogStart"] = ("engine", ""),
        // The window's: one native window library per process, whose state these mirror.
        ["Engine.Raylib.CursorControl.s_shown"] = ("process", "mirrors the native cursor, which outlives a world"),
        ["Engine.Raylib.DesktopBackend.s_monitorIn"] = ("process", "frames until the native window's monitor is asked again"),
        ["Engine.Raylib.DesktopBackend.s_lastWidth"] = ("process", "the native window's size when its monitor was last asked"),
        ["Engine.Raylib.DesktopBackend.s_lastHeight"] = ("process", "the native window's size when its monitor was last asked"),
        ["Engine.Raylib.DesktopBackend.s_lastFull"] = ("process", "the native window's mode when its monitor was last asked"),
        ["Engine.Raylib.DesktopChecks.s_quiet"] = ("process", "the sound library is quietened once"),
        ["Engine.Raylib.Gamepad.s_announced"] = ("process", "the pad is named in the log once a run"),
        ["Engine.Raylib.Gamepad.s_last"] = ("process", "the pad as read last frame, read afresh each frame"),
        ["Engine.Raylib.DrawProfile.s_times"] = ("process", "a developer's draw profile of the whole run, written at exit"),
        ["Engine.Raylib.DrawProfile.s_frame"] = ("process", "a developer's draw profile of the whole run, written at exit"),
        ["Engine.Raylib.DrawProfile.s_mark"] = ("process", "a developer's draw profile of the whole run, written at exit"),
        ["Engine.Raylib.DrawProfile.s_listing"] = ("process", "a developer's draw profile of the whole run, written at exit"),
        ["Engine.Raylib.GlfwButtons.attached"] = ("process", "the native button callback, hooked once"),
        ["Engine.Raylib.GlfwButtons.s_raylibCallback"] = ("process", "the native callback it hooked over"),
        ["Engine.Raylib.RenderOptions.instancing"] = ("process", "what the driver can do"),
        ["Engine.Raylib.RenderOptions.cullRuns"] = ("process", "how the renderer draws, set from the environment once"),
        ["Engine.Raylib.RenderOptions.skipWhiteTexture"] = ("process", "how the renderer draws, set from the environment once"),
        ["Engine.Raylib.RenderOptions.solidWithoutBlending"] = ("process", "how the renderer draws, set from the environment once"),
        ["Engine.Raylib.RenderOptions.lastFrame"] = ("process", "the last frame's counts, rewritten every frame"),
        ["Engine.Raylib.WindowPlacement.s_windowed"] = ("process", "the window's place before fullscreen"),
        // The game's: its singletons keep the names they are known by.
        ["Scooper.Game.GameManager.instance"] = ("GameManager.instance", ""),
        ["Scooper.Game.GameManager.startLevel"] = ("GameManager.instance", ""),
        ["Scooper.Game.SaveWriter.s_failing"] = ("SaveWriter", ""),
        ["Scooper.Game.SaveWriter.s_running"] = ("SaveWriter", "false again once the reset's flush returns"),
        ["Scooper.Ads.SdkShow.bannerCallback"] = ("SdkShow listeners", ""),
        ["Scooper.Ads.SdkShow.callback"] = ("SdkShow listeners", ""),
        ["Scooper.Ads.SdkShow.callbackListener"] = ("SdkShow listeners", ""),
        ["Scooper.Ads.Network.AdNetwork.t_own"] = ("process", "[ThreadStatic]: set on a network's own thread, which ends with its world"),
        ["Scooper.Debugging.CollectLog.Instance"] = ("CollectLog.Instance", ""),
        ["Scooper.Ads.Analytics.AnalyticsAgent.s_options"] = ("AnalyticsAgent", ""),
        ["Scooper.Ads.Analytics.AnalyticsAgent.s_sessions"] = ("AnalyticsAgent", ""),
        ["Scooper.Ads.Analytics.CrashReporter.s_installed"] = ("process", "the last-chance handler is the process's, hooked once; its log lines are reset"),
        ["Scooper.Ads.Haptics.s_lightImpacts"] = ("Haptics", ""),
        ["Scooper.Ads.Haptics.s_selections"] = ("Haptics", ""),
        ["Scooper.Ads.Haptics.patternPlayed"] = ("process", "its one listener, the view's shake, is added with the game's resets"),
        ["Scooper.Game.ViewShake.offset"] = ("ViewShake", ""),
        ["Scooper.Game.ViewShake.s_amplitude"] = ("ViewShake", ""),
        ["Scooper.Game.ViewShake.s_left"] = ("ViewShake", ""),
        ["Scooper.Game.PauseMenu.isOpen"] = ("PauseMenu.isOpen", ""),
        ["Scooper.Ui.SettingsPanel.open"] = ("SettingsPanel.open", ""),
        ["Scooper.Ui.CheerText.shown"] = ("CheerText.shown", ""),
        ["Scooper.Levels.StageTemplates.folder"] = ("StageTemplates.folder", ""),
        ["Scooper.Tools.Soak.SoakRun.s_listening"] = ("SoakRun listening", ""),
    };

    /// <summary>
    /// One type from each assembly serves as a handle to it; the type itself is not special.
    /// Statics in an assembly that is not listed here are not examined by the first test. This test
    /// assembly stays out, because s_plantedForTheGuard is writable and has no entry in Known.
    /// </summary>
    private static readonly Assembly[] Assemblies =
    [
        typeof(Engine.Core.World).Assembly,
        typeof(Engine.Raylib.DesktopHost).Assembly,
        typeof(GameManager).Assembly,
        typeof(Tools.Pilots.Autopilot).Assembly,
        typeof(Desktop.Program).Assembly,
    ];

    /// <summary>Every static field that can be written after start-up, by the member it stands for.</summary>
    internal static List<string> MutableStatics(IEnumerable<Assembly> assemblies)
    {
        // Names come in whatever order reflection yields them. The tests only ask whether a name
        // is present, so the order does not matter and nothing is sorted.
        var found = new List<string>();
        // GetTypes returns nested and non-public types too, so a private helper class is searched
        // like any other. It throws if a type in the assembly cannot be loaded, which fails the
        // test instead of silently shortening the list.
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            // Lambda caches and state machines are the compiler's; they hold no state of ours.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            // Public and NonPublic are both needed, since leaving either out would drop those
            // fields from the result. DeclaredOnly keeps each field under the type that declares
            // it, so a base class's static is not listed again under its subclasses.
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // IsLiteral is true for a const and IsInitOnly for a readonly field; neither can
                // be assigned after initialisation. The test is on the field and not on the object
                // it refers to, so a readonly dictionary is left out even though entries can be
                // added to it.
                if (f.IsLiteral || f.IsInitOnly) continue;
                string name = f.Name;
                // An auto-property's storage is reported under the property's own name, which is
                // how Known can list it. For a property called isOpen the closing bracket is at
                // index 7, so the range 1..7 gives isOpen. Any other name that starts with a
                // bracket is generated by the compiler and is skipped by the branch below.
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
                else if (name.StartsWith('<')) continue;
                // FullName includes the namespace and joins a nested type to its outer type with a
                // plus sign, so a static in a nested class needs a key such as Outer+Inner.field
                // after the namespace. Keys in Known must match this text exactly, including case.
                found.Add(type.FullName + "." + name);
            }
        }
        return found;
    }

    /// <summary>
    /// Three things must agree: the fields found, the keys of Known and the registered reset names.
    /// A field without a key fails, a key without a field fails, and so does a reset name that
    /// nobody registered. The module constructors have to run before the registered names are read,
    /// or resets of assemblies not yet used would appear to be missing.
    /// </summary>
    [Fact]
    public void Every_static_that_can_change_is_reset_or_said_why_it_outlives_a_world()
    {
        // Each assembly registers its resets as it loads; here all of them, whatever else this run touched.
        foreach (var a in Assemblies) RuntimeHelpers.RunModuleConstructor(a.ManifestModule.ModuleHandle);
        var found = MutableStatics(Assemblies);
        // All the strays are gathered before asserting, so that a single failure names every one
        // of them and not just the first.
        var unknown = found.Where(f => !Known.ContainsKey(f)).ToList();
        Assert.True(unknown.Count == 0,
            "Statics with no reset: " + string.Join(", ", unknown) +
            ". Make them readonly, move them into the world (a module, or an object it owns), or register their reset with EngineReset (the game's in GameStatics) and list them here.");
        // The list stays true: nothing on it that is gone, and every reset it names is registered.
        Assert.Empty(Known.Keys.Except(found));
        var registered = EngineReset.registered;
        // The three reserved words are not names of resets, so they are taken out before the
        // comparison. Several fields may share one reset, as the three SdkShow fields do, and
        // Distinct reduces them to one name.
        var named = Known.Values.Select(k => k.by).Where(by => by is not ("engine" or "host" or "process")).Distinct();
        // This goes one way only: each name used in Known must be registered, but a registered
        // reset that no entry mentions is accepted. A reset may clear something that is not a
        // writable static field, such as the contents of a readonly list.
        Assert.Empty(named.Except(registered));
        // Only "process" entries must give a reason, because nothing puts those fields back. For
        // the others the word or reset name is the explanation, and the reason may stay empty. The
        // key starts the message because Assert.False alone would not say which entry failed.
        Assert.All(Known.Where(k => k.Value.by == "process"), k => Assert.False(string.IsNullOrEmpty(k.Value.why), k.Key + " says not why it outlives a world"));
    }

    /// <summary>
    /// Bait for the test below: it must stay static and writable, and its name is repeated there as
    /// a string, so a rename has to be made in both places.
    /// </summary>
    private static int s_plantedForTheGuard;

    [Fact]
    public void The_guard_names_a_new_static_that_nothing_resets()
    {
        // The increment gives the field a use, as the compiler warns about a private field that is
        // never used. Its value is not checked. It also stops anyone making the field readonly,
        // since that would no longer compile.
        s_plantedForTheGuard++;
        var found = MutableStatics([typeof(StaticStateTests).Assembly]);
        // The full string is compared, so this also pins the name format that the keys of Known
        // depend on.
        Assert.Contains("Scooper.Tests.StaticStateTests.s_plantedForTheGuard", found);
        // The lambdas in this assembly make the compiler emit static cache fields whose names
        // contain these brackets, so there is something here for the filters in MutableStatics to
        // remove.
        Assert.DoesNotContain(found, f => f.Contains("<>", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows a ball to its shattered object and takes the material of the first MeshRenderer
    /// found there. The null-forgiving marks mean that a ball lacking any of these parts fails with
    /// a null reference exception instead of an assertion message.
    /// </summary>
    private static Material Shards(GameObject ball) =>
        ball.GetComponent<Ball>()!.goShattered.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;

    /// <summary>
    /// Plays level 9 and then level 1 in separate worlds. The second world must neither receive the
    /// first one's material nor repaint it, and both directions are checked.
    /// </summary>
    [Fact]
    public void A_levels_colour_stays_in_its_world()
    {
        // Declared outside the using blocks so that the first world's material and colour can
        // still be compared after that world has been disposed of.
        Material first;
        Color ninth;
        using (UiTest.Boot(g => g.level = 9))
        {
            first = Shards(GameManager.instance.preBall);
            ninth = first.color;
            // Without this difference the later checks would prove little: if level 9 also used
            // the first road colour, a colour left over from it could not be told from the right
            // one.
            Assert.NotEqual(Global.roadColors[0], ninth); // the ninth level has a colour of its own
        }

        // The first block has ended by now, so the two worlds follow each other and never overlap.
        using (UiTest.Boot(g => g.level = 1))
        {
            var second = Shards(GameManager.instance.preBall);
            // NotSame compares references, so two materials that happen to have equal colours
            // would still pass; sharing one object would not.
            Assert.NotSame(first, second);
            Assert.Equal(Global.roadColors[0], second.color);
            // A ball template made afresh in this world shows the first colour, not the last level's.
            Assert.Equal(Global.roadColors[0], Shards(PickerPrefabs.BallTemplate()).color);
        }
        // Read after both worlds have ended: painting the second world's balls must not have
        // reached the material of the first.
        Assert.Equal(ninth, first.color);
    }

    [Fact]
    public void The_games_resets_are_registered_once_each_the_controllers_first()
    {
        // Naming a type does not by itself run its assembly's module initialiser, so it is run
        // explicitly. Repeating the call has no effect once it has run, so this test works alone
        // or after the others and cannot cause the duplicates it looks for.
        RuntimeHelpers.RunModuleConstructor(typeof(GameManager).Assembly.ManifestModule.ModuleHandle);
        RuntimeHelpers.RunModuleConstructor(typeof(Tools.Pilots.Autopilot).Assembly.ManifestModule.ModuleHandle);
        var registered = EngineReset.registered.ToList();
        // A name registered twice makes the distinct count smaller than the full one.
        Assert.Equal(registered.Count, registered.Distinct().Count());
        // The controller saves while the rest of the game still stands, and the writer's flush comes after it.
        int controller = registered.IndexOf("GameManager.instance");
        // IndexOf gives -1 for a missing name. The first condition is needed because -1 would
        // otherwise count as coming before the writer; if the writer is missing, no index from 0
        // up is below -1, so that fails too.
        Assert.True(controller >= 0 && controller < registered.IndexOf("SaveWriter"));
        Assert.Contains("SoakRun listening", registered);
    }
}

/*
 * Exercises the engine's services: random numbers, resources, stored settings, logging and scene
 * loading. Most tests run in an EngineFixture, which gives them a host to step, a data folder and
 * the captured logs. Settings are held in memory once read, so the tests call Unload to make the
 * next access go to the file. Work queued for the main thread, such as a log line from another
 * thread or a scene load, shows only after a Step.
 */
using Engine.Core;

namespace Engine.Tests;

public class ServicesTests
{
    [Fact]
    public void Random_is_repeatable_per_seed_and_keeps_its_bounds()
    {
        GameRandom.InitState(42);
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);

        // With 5000 draws over five values, missing one by chance is practically impossible, so
        // the set shows both that 0 and 4 occur and that 5, the upper bound, does not.
        var ints = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(0, 5)).ToHashSet();
        Assert.Equal([0, 1, 2, 3, 4], ints.Order());
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(3, GameRandom.Range(3, 3));
        var floats = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(0.2f, 0.5f)).ToArray();
        Assert.All(floats, v => Assert.InRange(v, 0.2f, 0.5f));
    }

    [Fact]
    public void Missing_and_failing_resources_give_null()
    {
        using var f = new EngineFixture();
        Resources.Register("Stages/1", () => GameObject.CreateTemplate("Stage1"));
        // Throws for one path and returns null for others, so the two null results below come from
        // different causes: nothing found, and a provider that failed. The failure must also be
        // logged with its path.
        Resources.AddProvider(p => p == "Stages/bad" ? throw new FormatException("line 3") : null);
        Assert.Equal("Stage1", Resources.Load("Stages/1")!.name);
        Assert.Same(Resources.Load("Stages/1"), Resources.Load("Stages/1"));
        Assert.Null(Resources.Load("Stages/999"));
        Assert.Null(Resources.Load("Stages/bad"));
        Assert.Contains(f.logs, l => l.type == LogType.Error && l.text.Contains("Stages/bad"));
    }

    [Fact]
    public void Stored_settings_round_trip_and_an_unreadable_file_is_kept_aside()
    {
        using var f = new EngineFixture();
        Assert.False(StoredSettings.HasKey("haptic"));
        StoredSettings.SetInt("haptic", 1);
        StoredSettings.SetInt("lowpoly", 0);
        StoredSettings.Save();
        // Without this the reads below would be answered from memory and prove nothing about the
        // file.
        StoredSettings.Unload();
        Assert.Equal(1, StoredSettings.GetInt("haptic"));
        Assert.True(StoredSettings.HasKey("lowpoly"));

        File.WriteAllText(Paths.SettingsFile, "haptic=yes\n");
        StoredSettings.Unload();
        // This access reads the file, finds a value that is no integer and moves the file aside,
        // which the next three checks rely on.
        Assert.False(StoredSettings.HasKey("haptic"));
        Assert.Single(f.logs, l => l.type == LogType.Warning);
        Assert.Single(Directory.GetFiles(f.dataDir, "settings.ini.unreadable-*"));
        Assert.False(File.Exists(Paths.SettingsFile));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("huge")]
    public void Settings_that_are_no_small_regular_file_are_never_read_in_and_a_save_puts_a_file_in_place(string what)
    {
        using var f = new EngineFixture();
        if (what == "fifo")
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", [Paths.SettingsFile]);
            p.WaitForExit();
        }
        else if (what == "huge")
        {
            using var file = File.Create(Paths.SettingsFile);
            // Sets a length of 3 GiB without writing any data, so the case is quick to set up yet
            // far too big to read in.
            file.SetLength(3L << 30); // sparse
        }
        else File.CreateSymbolicLink(Paths.SettingsFile, what);

        // The counter covers this thread alone, so allocations elsewhere do not disturb it. The
        // limit below is 1 MiB, which reading in the huge file or the endless device would soon
        // pass.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(StoredSettings.HasKey("haptic")); // a FIFO opened here would wait for ever
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);

        StoredSettings.SetInt("haptic", 0);
        StoredSettings.Save();
        StoredSettings.Unload();
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, StoredSettings.GetInt("haptic", -1));
    }

    [Fact]
    public void Settings_edited_by_hand_with_a_byte_order_mark_and_windows_line_ends_read_alike()
    {
        using var f = new EngineFixture();
        // Covers four things at once: the mark in front of the first line, a comment, carriage
        // returns after the values and spaces around an equals sign.
        File.WriteAllText(Paths.SettingsFile, "# mine\r\nhaptic=0\r\nlowpoly = 1\r\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        StoredSettings.Unload();
        Assert.Equal((0, 1), (StoredSettings.GetInt("haptic", -1), StoredSettings.GetInt("lowpoly", -1)));
        Assert.Empty(f.logs);
    }

    [Fact]
    public void A_settings_write_cut_short_by_a_kill_leaves_no_temporary_file_once_the_settings_are_read_again()
    {
        using var f = new EngineFixture();
        var stale = Path.Combine(f.dataDir, ".settings.ini.999999999.tmp");
        File.WriteAllText(stale, "haptic=1\n");
        StoredSettings.Unload();
        // Called for its side effect: the read it triggers clears the leftover file, and the
        // answer does not matter.
        StoredSettings.HasKey("haptic");
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void Logs_from_other_threads_arrive_on_the_main_thread_at_the_next_frame()
    {
        using var f = new EngineFixture();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Application.logMessageReceived += (_, _, _) => threads.Add(Environment.CurrentManagedThreadId);
        var sdk = new Thread(() => Debug.Log("Developer callback onAdLoad :x"));
        sdk.Start();
        sdk.Join();
        // The thread has already ended, so an empty list shows that its line is waiting for the
        // frame and is not merely late.
        Assert.Empty(f.logs);
        f.host.Step();
        Assert.Equal(("Developer callback onAdLoad :x", LogType.Log), f.logs.Single());
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void Loading_a_scene_replaces_it_but_keeps_objects_marked_to_survive()
    {
        using var f = new EngineFixture();
        int built = 0;
        SceneManager.Register("Main", () => { built++; new GameObject("Level"); });
        SceneManager.LoadSceneNow("Main");
        var keeper = new GameObject("GameManager");
        GameObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("Main");
        // LoadSceneNow built the scene at once, while LoadScene only asks for it, so the count
        // stays at 1 until the next Step.
        Assert.Equal(1, built);
        f.host.Step();
        Assert.Equal(2, built);
        Assert.False(keeper.isDestroyed);
        // Two objects named Level have been built by now; a single root means that the first went
        // with its scene.
        Assert.Single(f.host.world.Roots, r => r.name == "Level");
        SceneManager.LoadScene("Nowhere");
        Assert.Contains(f.logs, l => l.type == LogType.Error && l.text.Contains("Nowhere"));
    }

    [Fact]
    public void Background_loading_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var f = new EngineFixture();
        // Holds the loader between its two reports, so the halfway progress can be observed
        // without a race.
        var gate = new ManualResetEventSlim();
        // The last delegate does the background work and its result, "Built", is passed as data to
        // the one before it, which creates the object on activation.
        SceneManager.Register(new SceneDefinition("Main",
            data => new GameObject((string)data!),
            report => { report(0.5f); gate.Wait(); report(1f); return "Built"; }));
        var op = SceneManager.LoadSceneAsync("Main")!;
        op.allowSceneActivation = false;
        // Loading fills the first 90 percent of progress, so a report of 0.5 shows as 0.5 × 0.9 =
        // 0.45. The wait gives up after 2000 ms and leaves the verdict to the assertion.
        SpinWait.SpinUntil(() => op.progress >= 0.45f, 2000);
        Assert.Equal(0.45f, op.progress, 3);
        gate.Set();
        SpinWait.SpinUntil(() => op.progress >= 0.9f, 2000);
        // Several frames pass to show that finished loading does not activate the scene by itself;
        // once allowed, a single Step is enough.
        f.host.Step(3);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("Built"));
        op.allowSceneActivation = true;
        f.host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("Built"));
    }
}

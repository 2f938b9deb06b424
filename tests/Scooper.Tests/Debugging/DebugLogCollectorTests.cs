/*
 * Checks how CollectLog files what is logged through Debug: one capped list for each of four
 * kinds, with stack traces, and one list of all those messages without them. Folding turns a list
 * into distinct entries with counts, and tests compare both forms. ConsoleFixture builds the
 * world, the console and the collector for these tests and for the console's own, and must be
 * disposed after each test. Messages logged on the main thread are in the lists at once; tests
 * that log from elsewhere step the host first.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Hosting;
using Scooper.Debugging;

namespace Scooper.Tests;

/// <summary>A headless world with the collector and the console set up as the game does.</summary>
public sealed class ConsoleFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// first GameObject is made in it.
    /// </summary>
    public readonly HeadlessHost host = new();
    public readonly DebugConsole console;
    public readonly DebugConsoleController controller;
    public readonly GameObject testObject;

    public ConsoleFixture()
    {
        testObject = new GameObject("Test Object");
        console = DebugConsoleSetup.Create(testObject);
        controller = console.GetComponent<DebugConsoleController>()!;
        host.Step();
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows whichever collector is current. A test that
    /// destroys or replaces the collector has to keep its own reference.
    /// </summary>
    public CollectLog log => CollectLog.Instance!;

    public void Dispose() => host.Dispose();
}

public class DebugLogCollectorTests
{
    /// <summary>
    /// Without inlining the method keeps its own frame in the stack trace, which is what tells its
    /// messages from those of LogThere.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogHere(string text) => Debug.Log(text);

    [Fact]
    public void Each_list_keeps_the_latest_entries_so_a_long_session_does_not_grow_for_ever()
    {
        using var f = new ConsoleFixture();
        int n = CollectLog.MaxEntries + 20;
        for (int i = 0; i < n; i++) Debug.Log($"line {i}");
        Debug.LogWarning("a warning");

        Assert.Equal(CollectLog.MaxEntries, f.log.LogString.Count);
        Assert.StartsWith("line 20\n", f.log.LogString[0]);
        Assert.StartsWith($"line {n - 1}\n", f.log.LogString[^1]);
        // This list received one message more, the warning, and is held to the same limit by
        // itself.
        Assert.Equal(CollectLog.MaxEntries, f.log.AllLogMessage.Count);
        Assert.Equal("a warning", f.log.AllLogMessage[^1]);
        Assert.Single(f.log.WarningString);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogThere(string text) => Debug.Log(text);

    [Fact]
    public void Three_logs_from_one_place_fold_to_one_entry_counted_three_times()
    {
        using var f = new ConsoleFixture();
        // One call in a loop gives the same stack trace each time; three separate calls would be
        // three different entries.
        for (int i = 0; i < 3; i++) LogHere("same");
        f.host.Step();

        Assert.Equal(3, f.log.LogString.Count);
        Assert.Equal(["same", "same", "same"], f.log.AllLogMessage);
        // The fold maps each distinct entry to its count and can also be read by position.
        var fold = f.log.GetFoldLogMessage(f.log.LogString)!;
        Assert.Equal(3, Assert.Single(fold).Value);
        Assert.StartsWith("same\n", fold.GetAt(0).Key);
    }

    /// <summary>
    /// Entries in the list for one kind include the trace and so differ by caller, while the list
    /// of all messages holds the text alone.
    /// </summary>
    [Fact]
    public void Same_text_from_two_places_folds_apart_by_stack_trace_but_together_in_all_messages()
    {
        using var f = new ConsoleFixture();
        LogHere("twice");
        LogThere("twice");
        f.host.Step();

        Assert.Equal(2, f.log.GetFoldLogMessage(f.log.LogString)!.Count);
        var all = f.log.GetFoldLogMessage(f.log.AllLogMessage)!;
        Assert.Equal(("twice", 2), (all.GetAt(0).Key, Assert.Single(all).Value));
    }

    /// <summary>
    /// Assertions and values outside the enum are dropped altogether, even from the list of all
    /// messages.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, nameof(CollectLog.LogString))]
    [InlineData(LogType.Warning, nameof(CollectLog.WarningString))]
    [InlineData(LogType.Error, nameof(CollectLog.ErrorString))]
    [InlineData(LogType.Exception, nameof(CollectLog.ExceptionSting))]
    [InlineData(LogType.Assert, null)]
    [InlineData((LogType)42, null)]
    public void Messages_are_filed_by_kind(LogType type, string? listName)
    {
        using var f = new ConsoleFixture();
        f.log.AllLogMessage.Clear(); // whatever set-up logged
        var lists = new Dictionary<string, List<string>>
        {
            [nameof(CollectLog.LogString)] = f.log.LogString,
            [nameof(CollectLog.WarningString)] = f.log.WarningString,
            [nameof(CollectLog.ErrorString)] = f.log.ErrorString,
            [nameof(CollectLog.ExceptionSting)] = f.log.ExceptionSting,
        };
        foreach (var l in lists.Values) l.Clear();

        f.log.CollectLogMessage("text", "at Somewhere()", type);

        // With a null listName no name matches, so each of the four lists is expected to be empty.
        foreach (var (name, list) in lists)
            Assert.Equal(name == listName ? ["text\nat Somewhere()\n"] : [], list);
        Assert.Equal(listName == null ? [] : ["text"], f.log.AllLogMessage);
    }

    [Fact]
    public void Every_route_into_the_log_arrives_in_order()
    {
        using var f = new ConsoleFixture();
        f.log.AllLogMessage.Clear();
        Debug.Log("a");
        Debug.LogWarning("b");
        Debug.LogAssertion("ignored");
        Debug.LogError("c");
        Debug.LogException(new InvalidOperationException("d"));
        var worker = new Thread(() => Debug.Log("from a worker"));
        worker.Start();
        // Waiting for the worker fixes the order: its message is sent before the step and after
        // the four from this thread.
        worker.Join();
        f.host.Step();
        // The assertion is missing, and the exception is written as its type name and message.
        Assert.Equal(["a", "b", "c", "InvalidOperationException: d", "from a worker"], f.log.AllLogMessage);
    }

    [Fact]
    public void Folding_keeps_first_occurrence_order_and_never_changes_the_list()
    {
        using var f = new ConsoleFixture();
        // "b" comes first with 3, then "a" with 2; "B" stays apart because the comparison is
        // case-sensitive.
        List<string> list = ["b", "a", "b", "B", "a", "b"];
        var fold = f.log.GetFoldLogMessage(list)!;
        Assert.Equal([("b", 3), ("a", 2), ("B", 1)], fold.Select(p => (p.Key, p.Value)));
        Assert.Equal(6, list.Count);
        // An empty list folds to an empty result, but null gives null, so callers must tell the
        // two apart.
        Assert.Empty(f.log.GetFoldLogMessage([])!);
        Assert.Null(f.log.GetFoldLogMessage(null));
    }

    [Fact]
    public void Only_an_enabled_collector_listens_and_its_lists_survive_a_pause()
    {
        using var f = new ConsoleFixture();
        f.log.AllLogMessage.Clear();
        Debug.Log("heard");
        // What is logged while the collector is disabled is lost, not delivered later.
        f.log.enabled = false;
        Debug.Log("missed");
        f.log.enabled = true;
        f.log.enabled = true; // a second enable must not register twice
        Debug.Log("heard again");
        f.host.Step();
        Assert.Equal(["heard", "heard again"], f.log.AllLogMessage);

        // Kept because Instance is null once the collector is destroyed, and its lists are still
        // to be read.
        var old = f.log;
        GameObject.Destroy(old.gameObject);
        f.host.Step();
        Debug.Log("after");
        Assert.DoesNotContain("after", old.AllLogMessage);
        Assert.Null(CollectLog.Instance);
    }

    [Fact]
    public void A_collector_of_an_ended_world_stops_listening()
    {
        using var oldHost = new HeadlessHost();
        var old = new GameObject("Old").AddComponent<CollectLog>();
        using var f = new ConsoleFixture(); // a new world, without the old one's objects being destroyed
        Debug.Log("new world");
        Debug.Log("again");
        Assert.Empty(old.AllLogMessage);
        // Only the last two are compared, as set-up may have logged before them.
        Assert.Equal(["new world", "again"], f.log.AllLogMessage.TakeLast(2));
    }

    [Fact]
    public void The_collector_made_last_is_the_instance()
    {
        using var f = new ConsoleFixture();
        // The new collector takes over as soon as it is added, without a step.
        var second = new GameObject("Second").AddComponent<CollectLog>();
        Assert.Same(second, CollectLog.Instance);
    }

    [Fact]
    public void Set_up_twice_keeps_one_console_and_one_collector_across_scene_loads()
    {
        using var f = new ConsoleFixture();
        var log = f.log;
        // The next scene runs the same set-up again, which must find the surviving console instead
        // of making another.
        SceneManager.Register("Next", () => DebugConsoleSetup.Create());
        SceneManager.LoadScene("Next");
        f.host.Step(2);
        Assert.Same(log, CollectLog.Instance);
        // A direct call returns the existing console too, so Create can be called repeatedly.
        Assert.Same(f.console, DebugConsoleSetup.Create());
        Assert.Single(Component.FindObjectsOfType<DebugConsole>());
        Assert.Single(Component.FindObjectsOfType<CollectLog>());
        Assert.False(f.console.enabled);
    }
}

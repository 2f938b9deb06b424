/*
 * Checks what disposing a HeadlessHost resets and delivers. Registered resets run along with the
 * engine's own, and log lines still queued from other threads reach their listeners. Registrations
 * and log handlers are static and outlive a host, so each test undoes its own in a finally block.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>The one reset: registered parts, the engine's own, and what the ended world leaves behind.</summary>
public class ResetTests
{
    [Fact]
    public void A_registered_reset_runs_once_per_reset_and_a_failing_one_stops_none_of_the_rest()
    {
        int runs = 0;
        try
        {
            var host = new HeadlessHost();
            EngineReset.Register("test: counted", () => runs++);
            EngineReset.Register("test: counted", () => runs += 10); // the same name replaces, in place
            EngineReset.Register("test: failing", () => throw new InvalidOperationException("stuck"));
            // Set away from 0 so that the check below can tell that the engine's own reset ran
            // despite the failing part.
            Screen.bottomInset = 40f;

            var fault = Assert.Throws<InvalidOperationException>(host.Dispose);

            Assert.Contains("stuck", fault.Message);
            // 10 means that only the replacement ran, and once; 1 or 11 would mean that the first
            // action was still there.
            Assert.Equal(10, runs);
            Assert.Null(World.Current);
            Assert.Equal(0f, Screen.bottomInset);
            Assert.Single(EngineReset.registered, n => n == "test: counted");
        }
        finally
        {
            // Replaced by actions that do nothing, as the failing one would otherwise throw again
            // whenever a later host in this process is disposed.
            EngineReset.Register("test: counted", () => { });
            EngineReset.Register("test: failing", () => { });
        }
    }

    [Fact]
    public void A_line_another_thread_logged_in_a_worlds_last_frame_is_heard_before_the_next_world()
    {
        var heard = new List<string>();
        void OnLog(string text, string trace, LogType type) => heard.Add(text);
        Application.logMessageReceived += OnLog;
        try
        {
            using (var host = new HeadlessHost())
            {
                host.Step();
                var t = new Thread(() => Debug.Log("late line"));
                t.Start();
                // Joining ensures the line is queued before the host is disposed.
                t.Join();
                Assert.DoesNotContain("late line", heard); // queued for the next frame, which never comes
            }
            Assert.Contains("late line", heard);

            using var next = new HeadlessHost();
            next.Step();
            // The next world's frame must not deliver the line a second time.
            Assert.Single(heard, l => l == "late line");
        }
        finally
        {
            Application.logMessageReceived -= OnLog;
        }
    }
}

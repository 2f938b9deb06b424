/*
 * Checks calls scheduled by method name on a behaviour: one-time, repeating, cancelled, orphaned
 * by destruction, and misnamed. Each test schedules on a Gate, advances the host's simulated time
 * and counts what ran.
 */
using Engine.Core;

namespace Engine.Tests;

public class TimerTests
{
    private sealed class Gate : Behaviour
    {
        public readonly List<float> checks = [];
        public int repeats;
        /// <summary>
        /// Private on purpose for the test: Invoke has to find it by its name alone.
        /// </summary>
        private void CheckResult() => checks.Add(Time.time);
        public void Throw() => repeats++;
    }

    [Fact]
    public void Invoke_runs_once_at_its_time_and_can_be_cancelled()
    {
        using var f = new EngineFixture();
        var g = new GameObject("Gate").AddComponent<Gate>();
        g.Invoke("CheckResult", 3f);
        Assert.True(g.IsInvoking("CheckResult"));
        f.host.RunSeconds(2.95f);
        Assert.Empty(g.checks);
        f.host.RunSeconds(0.1f);
        Assert.Single(g.checks);
        // A call runs in the first frame at or after its time, so it may be one 1/60 s frame late;
        // 1e-4 allows for rounding.
        Assert.InRange(g.checks[0], 3f, 3f + 1f / 60f + 1e-4f);
        Assert.False(g.IsInvoking("CheckResult"));

        g.Invoke("CheckResult", 1f);
        g.CancelInvoke("CheckResult");
        f.host.RunSeconds(2f);
        Assert.Single(g.checks);
    }

    [Fact]
    public void InvokeRepeating_repeats_at_its_rate_until_cancelled()
    {
        using var f = new EngineFixture();
        var g = new GameObject("Drone").AddComponent<Gate>();
        g.InvokeRepeating("Throw", 0f, 0.1f);
        f.host.RunSeconds(1.0f);
        // Calls fall at 0, 0.1 and so on; whether the eleventh, at 1.0, still fits depends on
        // rounding.
        Assert.InRange(g.repeats, 10, 11);
        g.CancelInvoke();
        int n = g.repeats;
        f.host.RunSeconds(1f);
        Assert.Equal(n, g.repeats);
    }

    [Fact]
    public void A_pending_call_on_a_destroyed_behaviour_never_runs()
    {
        using var f = new EngineFixture();
        var g = new GameObject("Gate").AddComponent<Gate>();
        g.Invoke("CheckResult", 0.5f);
        GameObject.Destroy(g.gameObject);
        f.host.RunSeconds(1f);
        Assert.Empty(g.checks);
    }

    [Fact]
    public void An_unknown_method_name_logs_an_error_and_schedules_nothing()
    {
        using var f = new EngineFixture();
        var g = new GameObject("Gate").AddComponent<Gate>();
        g.Invoke("NoSuchMethod", 0.1f);
        Assert.False(g.IsInvoking());
        Assert.Contains(f.logs, l => l.type == LogType.Error && l.text.Contains("NoSuchMethod"));
    }
}

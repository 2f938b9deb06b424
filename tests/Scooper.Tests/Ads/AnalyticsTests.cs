/*
 * Tests analytics start-up and crash reports inside an AdsWorld, whose log record and temporary
 * data folder supply the evidence. The first test adds AnalyticsStart to an object, steps one
 * frame and reads the session state and log lines it left. The second calls the crash handler
 * directly and reads the report files back before the world's disposal deletes the folder.
 */
using System.Text.RegularExpressions;
using Engine.Core;
using Scooper.Ads;
using Scooper.Ads.Analytics;

namespace Scooper.Tests;

public class AnalyticsTests
{
    [Fact]
    public void The_start_opens_a_session_with_crash_reports_and_logs_its_versions()
    {
        using var w = new AdsWorld();
        var start = new GameObject("GameManager").AddComponent<AnalyticsStart>();
        w.host.Step();

        Assert.Matches("^[A-Z0-9]{20}$", start.ANALYTICS_API_KEY);
        Assert.Equal(1, AnalyticsAgent.sessionCount);
        var options = AnalyticsAgent.options!;
        Assert.True(options.crashReporting && options.logging && options.messaging);
        Assert.Equal(2, (int)options.logLevel);
        Assert.True(CrashReporter.isInstalled);

        var lines = w.lines;
        // IndexOf gives -1 when the line is missing, so agent must be checked before agent + 1 is
        // used; the release line has to follow immediately.
        int agent = lines.IndexOf("AgentVersion: " + AnalyticsAgent.AgentVersion);
        Assert.True(agent >= 0);
        Assert.Equal("ReleaseVersion: " + AnalyticsAgent.ReleaseVersion, lines[agent + 1]);
        Assert.Contains(lines, l => l.StartsWith("Analytics: session 1 started for key " + AdsSettings.Mask(start.ANALYTICS_API_KEY), StringComparison.Ordinal));
        // The masked key may be logged, but the full one must appear in no line.
        Assert.DoesNotContain(lines, l => l.Contains(start.ANALYTICS_API_KEY));
    }

    [Fact]
    public void An_unhandled_exception_leaves_a_crash_report_in_the_data_folder()
    {
        using var w = new AdsWorld();
        SystemInfo.OverrideOperatingSystem("Test OS 7.1");
        CrashReporter.Install();
        Debug.Log("the last thing that happened");
        // The exception is thrown and caught, not just constructed, because throwing is what fills
        // in the stack trace that must name the method below.
        var fault = Record.Exception(ThrowFromDeepInside);

        CrashReporter.OnUnhandledException(null, new UnhandledExceptionEventArgs(fault, isTerminating: true));
        // The event can carry an object that is not an exception, so a plain string must also
        // produce a report.
        CrashReporter.OnUnhandledException(null, new UnhandledExceptionEventArgs("not an exception", isTerminating: true));

        var files = Directory.GetFiles(w.dataDir, CrashReporter.FilePrefix + "*.txt");
        Assert.Equal(2, files.Length); // two reports in the same second get names of their own
        var report = files.Select(File.ReadAllText).Single(t => t.Contains("InvalidOperationException"));
        Assert.Matches(new Regex(@"^Time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", RegexOptions.Multiline), report);
        Assert.Contains("Version: " + Application.version + "\n", report);
        Assert.Contains("OS: Test OS 7.1\n", report);
        Assert.Contains("Terminating: True\n", report);
        Assert.Contains("System.InvalidOperationException: the pump ran dry", report);
        Assert.Contains(nameof(ThrowFromDeepInside), report);
        Assert.Contains("Log: the last thing that happened", report);
        Assert.DoesNotContain(AdsSettings.analyticsApiKey, report);
        Assert.DoesNotContain(AdsSettings.adAppKey, report);
        Assert.Contains(files, f => File.ReadAllText(f).Contains("not an exception"));
    }

    private static void ThrowFromDeepInside() => throw new InvalidOperationException("the pump ran dry");
}

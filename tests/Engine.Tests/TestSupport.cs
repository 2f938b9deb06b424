/*
 * Gives each test a headless host over its own temporary folder and collects log messages while
 * the fixture lives. Tests run one after another because the log event is static: parallel
 * fixtures would record each other's messages.
 */
using Engine.Core;
using Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>A headless world over a temporary data folder, removed afterwards.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly string dataDir = Directory.CreateTempSubdirectory("scooper-test-").FullName;
    public readonly HeadlessHost host;
    public readonly List<(string text, LogType type)> logs = [];

    public EngineFixture(int? seed = 1)
    {
        host = new HeadlessHost(dataRoot: dataDir, seed: seed);
        Application.logMessageReceived += OnLog;
    }

    private void OnLog(string text, string trace, LogType type) => logs.Add((text, type));

    public void Dispose()
    {
        // Without this the static event would keep the finished fixture alive and logging.
        Application.logMessageReceived -= OnLog;
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/*
 * Logs messages to a file in two steps: the constructor makes the folder and empties the file, and
 * nothing is recorded until Attach subscribes, which happens just before the game boots.
 */
using Engine.Core;

namespace Scooper.Desktop;

/// <summary>Every log message, one per line, prefixed by its kind.</summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;
    private bool _attached;

    public LogFile(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _writer = new StreamWriter(full, append: false) { AutoFlush = true };
    }

    public void Attach()
    {
        if (_attached) return;
        _attached = true;
        Application.logMessageReceived += Write;
    }

    private void Write(string condition, string stackTrace, LogType type)
    {
        // The lock keeps lines from different threads whole; escaping newlines keeps each message
        // on one line.
        lock (_writer)
            _writer.WriteLine($"{type}: {condition.Replace("\n", "\\n")}");
    }

    public void Dispose()
    {
        Application.logMessageReceived -= Write;
        _writer.Dispose();
    }
}

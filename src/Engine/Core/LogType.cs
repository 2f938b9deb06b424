using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Core;

/// <summary>The kinds of log message.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

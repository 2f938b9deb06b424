using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Core;

/// <summary>A receiver of log messages: the text, its stack trace, its kind.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

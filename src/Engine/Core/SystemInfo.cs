using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private static string? s_override;

    /// <summary>The operating system's description text.</summary>
    public static string operatingSystem => s_override ?? RuntimeInformation.OSDescription;

    /// <summary>For tests: pretend to run on another operating system (null restores the real one).</summary>
    public static void OverrideOperatingSystem(string? description) => s_override = description;

    public static int processorCount => Environment.ProcessorCount;
}

namespace Engine.Core;

/// <summary>
/// The program the engine runs, as its launcher names it: <paramref name="name"/> names its folders, the variables
/// that move them (NAME_DATA_DIR, NAME_CONFIG_DIR) and its data folder's lock; <paramref name="title"/> is the
/// window's title and starts the lines it writes to the console.
/// </summary>
public sealed record AppInfo(string name, string title)
{
    /// <summary>What a program that names none (a test) runs as.</summary>
    public static readonly AppInfo Unnamed = new("engine-app", "Engine");

    /// <summary>The start of the variables that move its folders: the name in capitals.</summary>
    public string variablePrefix => name.ToUpperInvariant().Replace('-', '_');
}

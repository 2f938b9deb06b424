namespace Engine.Core;

/// <summary>
/// A scene: code that builds its objects, with an optional part that prepares data on a background thread first
/// (meshes, textures, templates), reporting progress from 0 to 1.
/// </summary>
public sealed class SceneDefinition(string name, Action<object?> build, Func<Action<float>, object?>? prepare = null)
{
    public string name { get; } = name;
    internal Action<object?> build { get; } = build;
    internal Func<Action<float>, object?>? prepare { get; } = prepare;
}

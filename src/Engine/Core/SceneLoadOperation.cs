namespace Engine.Core;

/// <summary>A scene loading in the background. Its progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal readonly SceneDefinition scene;
    internal Task<object?>? task;
    private volatile float _prepared;

    internal SceneLoadOperation(SceneDefinition scene) => this.scene = scene;

    /// <summary>While false, the loaded scene waits; set it true to let it replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }

    /// <summary>0 to 0.9 while preparing, 0.9 once prepared (also when preparing failed), 1 once activated.</summary>
    public float progress => isDone ? 1f : ready ? 0.9f : Math.Min(_prepared, 1f) * 0.9f;

    internal void Report(float p) => _prepared = Math.Clamp(p, _prepared, 1f);
    internal bool ready => task is { IsCompleted: true };
}

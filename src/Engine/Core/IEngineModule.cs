using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>A part of the engine that takes part in the frame (physics, animation, widgets, the GUI).</summary>
public interface IEngineModule
{
    /// <summary>After every behaviour's fixed-step call, once per physics step.</summary>
    void FixedStep(float dt) { }

    /// <summary>Before the behaviours' fixed-step calls of the frame's last physics step, in a frame that runs any.</summary>
    void BeforeLastFixedStep() { }

    /// <summary>After the frame's timers and late calls (animators advance here).</summary>
    void LateFrame(float dt) { }

    /// <summary>Before and after the behaviours' GUI calls.</summary>
    void BeginGui() { }
    void EndGui() { }

    /// <summary>At the end of the frame, after destructions took effect.</summary>
    void EndFrame() { }
}

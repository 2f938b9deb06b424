/*
 * Steps the registered animators once per LateFrame, keeping each one at the list slot its
 * moduleIndex names. Remove only blanks a slot, so the list keeps its numbering while LateFrame
 * walks it. The closing pass of LateFrame squeezes the holes out and renumbers what is left, in
 * the same order.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Advances every running animator once a frame, after the late calls.</summary>
public sealed class AnimatorModule : IEngineModule
{
    private readonly List<Animator?> _animators = [];
    private int _holes;

    public int Count => _animators.Count - _holes;

    /// <summary>
    /// A moduleIndex of 0 or more marks an animator as registered, so adding it twice does nothing.
    /// </summary>
    internal void Add(Animator a)
    {
        if (a.moduleIndex >= 0) return;
        a.moduleIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.moduleIndex < 0) return;
        _animators[a.moduleIndex] = null;
        a.moduleIndex = -1;
        _holes++;
    }

    public void LateFrame(float dt)
    {
        int n = _animators.Count; // animators enabled by an event start next frame
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            try { a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : dt); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (_holes == 0) return;
        // With [A, null, C], C moves to slot 1 and its moduleIndex goes from 2 to 1.
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.moduleIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}

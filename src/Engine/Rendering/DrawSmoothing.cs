using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Fixed-step motion drawn at the window's own rate. Bodies, and a camera that follows one, move 50 times a second;
/// a window drawing 60 would show every sixth frame standing still and the road juddering ten times a second (and
/// at 40, frames alternately one and two steps apart). Each drawing carries every moving body, and such a camera,
/// on along its last step by the share of a step the clock has run since (<see cref="World.stepFraction"/>). Only
/// the drawing moves: the objects, and so the game, are untouched, and a frame right after a step draws them where
/// they are. Something that jumped in the last step (put back, teleported) is drawn where it is.
/// </summary>
public sealed class DrawSmoothing : IEngineModule
{
    /// <summary>A step that moved more than this (50 units a second) was a jump, not motion: it is not carried on.</summary>
    public const float MaxStepMove = 1f;

    private readonly Dictionary<Transform, Vector3> _before = [];
    private readonly Dictionary<Transform, Vector3> _offsets = [];
    private readonly Dictionary<Transform, Vector3> _leads = [];
    private World? _world;
    private bool _drawing;

    /// <summary>
    /// Which axes of the motion are carried on (1) or drawn where the step left them (0). A game whose sideways
    /// moves answer the player's hand keeps that axis as stepped: carried on, a move the hand has just stopped would
    /// be drawn a little past its end and then snap back.
    /// </summary>
    public Vector3 carriedAxes = Vector3.One;

    /// <summary>Whether this frame's drawing carries anything on.</summary>
    public bool any => _offsets.Count > 0;

    public void BeforeLastFixedStep()
    {
        _world ??= World.Current;
        _before.Clear();
        // Nothing to do until a window draws: a headless run never asks.
        if (_world == null || !_drawing) return;
        _world.FindModule<PhysicsModule>()?.ForEachAwakeBody(_before, static (before, t) => before[t] = t.position);
        foreach (var cam in _world.Registry<Camera>())
            if (cam.movesInFixedSteps) _before[cam.transform] = cam.transform.position;
    }

    /// <summary>
    /// Draws <paramref name="t"/> shifted by <paramref name="offset"/> this frame, on top of its carried motion: where
    /// the next step will put it when the game knows (a drag the hand made in a frame that ran no step). Ignored
    /// where nothing draws.
    /// </summary>
    public void Lead(Transform t, Vector3 offset)
    {
        if (_drawing) _leads[t] = offset;
    }

    /// <summary>Works out this frame's drawn shifts; the window calls it before it draws.</summary>
    public void Prepare(World world)
    {
        _offsets.Clear();
        _drawing = true;
        float ahead = world.stepFraction;
        if (ahead > 0f)
            foreach (var (t, before) in _before)
            {
                if (t.isDestroyed) continue;
                var moved = t.position - before;
                if (moved.LengthSquared() > MaxStepMove * MaxStepMove) continue;
                moved *= carriedAxes;
                if (moved != Vector3.Zero) _offsets[t] = moved * ahead;
            }
        foreach (var (t, lead) in _leads)
            if (!t.isDestroyed) _offsets[t] = _offsets.GetValueOrDefault(t) + lead;
        _leads.Clear();
    }

    /// <summary>How far to shift the drawing of <paramref name="t"/>: its own shift, or that of the nearest moving object above it.</summary>
    public Vector3 Offset(Transform t)
    {
        if (_offsets.Count == 0) return Vector3.Zero;
        for (var at = t; at != null; at = at.parent)
            if (_offsets.TryGetValue(at, out var o)) return o;
        return Vector3.Zero;
    }
}

using System.Numerics;

namespace Engine.Core;

/// <summary>
/// What the backend read from the mouse and keyboard for one frame. Positions are in window pixels,
/// origin at the top left. Mouse presses and releases arrive as a queue (<see cref="Enqueue"/>), and each frame
/// takes at most one change per button from it, so a press and release that fell between two frames become a
/// press on one frame and a release on the next: a click shorter than a frame is still a click.
/// </summary>
public sealed class InputState
{
    /// <summary>More presses than this waiting means nobody is taking them; the oldest go.</summary>
    public const int MaxQueued = 64;

    public Vector2 pointerPosition;
    public readonly bool[] buttonHeld = new bool[3];
    public readonly bool[] buttonDown = new bool[3];
    public readonly bool[] buttonUp = new bool[3];
    public Vector2 scrollDelta;
    /// <summary>A gamepad's sideways steer, −1 (left) to 1 (right); 0 without a gamepad.</summary>
    public float steerAxis;
    public readonly HashSet<KeyCode> keysHeld = [];
    public readonly HashSet<KeyCode> keysDown = [];
    public readonly HashSet<KeyCode> keysUp = [];
    /// <summary>Characters typed this frame, in order (for text fields).</summary>
    public readonly System.Text.StringBuilder typed = new();

    private readonly struct ButtonEvent(int button, bool down, Vector2 position)
    {
        public readonly int button = button;
        public readonly bool down = down;
        public readonly Vector2 position = position;
    }

    private readonly Queue<ButtonEvent> _queue = new();
    private readonly List<ButtonEvent> _later = [];
    // Where the pointer was when the last frame ended, and where it is in this one: the frame's physics steps share
    // the way from one to the other.
    private Vector2 _lastPointer, _framePointer, _stepFrom;
    private bool _hasLastPointer;
    // Kept apart from buttonDown, which whatever takes the press (an advert over the game) may clear before the steps.
    private bool _pressedThisFrame;
    // A frame that replays a queued press shows the pointer where that press was; the live position comes back after.
    private Vector2 _livePointer, _replayedPointer;
    private bool _replaying;

    /// <summary>Presses and releases not yet taken by a frame.</summary>
    public int queued => _queue.Count;

    /// <summary>A press (<paramref name="down"/>) or release of a mouse button at a point, as it happened.</summary>
    public void Enqueue(int button, bool down, Vector2 position)
    {
        if (button is < 0 or >= 3) return;
        if (_queue.Count >= MaxQueued) _queue.Dequeue();
        _queue.Enqueue(new ButtonEvent(button, down, position));
    }

    /// <summary>
    /// Starts a frame: takes from the queue, in order, at most one change of each button (a change to the state it is
    /// already in counts as none); the rest wait for the next frames.
    /// </summary>
    public void BeginFrame()
    {
        if (_queue.Count == 0) return;
        Span<bool> changed = stackalloc bool[3], blocked = stackalloc bool[3];
        ButtonEvent? last = null;
        _later.Clear();
        while (_queue.TryDequeue(out var e))
        {
            // A button keeps its events in order: once one of its changes waits, so do the ones after it.
            if (blocked[e.button] || changed[e.button])
            {
                blocked[e.button] = true;
                _later.Add(e);
                continue;
            }
            if (buttonHeld[e.button] == e.down) continue;
            buttonHeld[e.button] = e.down;
            if (e.down) buttonDown[e.button] = true;
            else buttonUp[e.button] = true;
            if (e.down && e.button == 0) _pressedThisFrame = true;
            changed[e.button] = true;
            last = e;
        }
        foreach (var e in _later) _queue.Enqueue(e);
        _later.Clear();
        if (_queue.Count > 0 && last is { } shown)
        {
            // Behind the live pointer: this frame shows the press where it happened.
            _livePointer = pointerPosition;
            _replayedPointer = shown.position;
            pointerPosition = shown.position;
            _replaying = true;
        }
    }

    /// <summary>Before the frame's physics steps: the pointer's way this frame, from the last frame's end to now.</summary>
    internal void BeginSteps()
    {
        _framePointer = pointerPosition;
        // A press starts where it lands; the way there was no drag.
        bool continued = _hasLastPointer && buttonHeld[0] && !buttonDown[0] && !_pressedThisFrame;
        _stepFrom = continued ? _lastPointer : pointerPosition;
    }

    /// <summary>The pointer as a physics step sees it: <paramref name="fraction"/> of the frame's way along.</summary>
    internal void AtStep(float fraction) => pointerPosition = Vector2.Lerp(_stepFrom, _framePointer, Math.Clamp(fraction, 0f, 1f));

    /// <summary>After the physics steps the frame sees the pointer where it is.</summary>
    internal void EndSteps() => pointerPosition = _framePointer;

    /// <summary>Clears this frame's presses and releases, keeping what is held.</summary>
    public void EndFrame()
    {
        if (_replaying)
        {
            // Unless the frame moved it itself, the pointer goes back to where the backend last saw it.
            if (pointerPosition == _replayedPointer) pointerPosition = _livePointer;
            _replaying = false;
        }
        _lastPointer = pointerPosition;
        _hasLastPointer = true;
        _pressedThisFrame = false;
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        keysDown.Clear();
        keysUp.Clear();
        typed.Clear();
        scrollDelta = Vector2.Zero;
    }

    public void Reset()
    {
        EndFrame();
        _queue.Clear();
        _hasLastPointer = false;
        Array.Clear(buttonHeld);
        keysHeld.Clear();
        pointerPosition = Vector2.Zero;
        steerAxis = 0f;
        _lastPointer = Vector2.Zero;
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Ui;
using Scooper.Ads.Network;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Ui;

namespace Scooper.Tools.Pilots;

/// <summary>
/// Plays the game through the pointer a player uses: a sideways drag starts each run, the drag then steers the
/// picker towards the thickest cluster of balls it can still reach, and the screens are left the way a player
/// who never watches an advert leaves them (restart, no thanks, continue). It reads the scene only to choose
/// where to steer and which button to press. As <see cref="PilotKind.Idle"/> it only starts each run and never
/// steers; a reaction delay, an aim error and a slower hand make it a careless player (<see cref="PilotKind.Sloppy"/>).
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>How far ahead of the scoop balls are weighed, in road units.</summary>
    public const float LookAhead = 9f;

    /// <summary>A screen's button is pressed once it has been shown this long, as a player takes it in first.</summary>
    public float reactionSeconds = 0.4f;

    /// <summary>The height of the drag, as a share of the window's height: clear of the HUD's buttons.</summary>
    public float dragHeight = 0.45f;

    /// <summary>The best pilot's fastest sideways speed, in road units a second: hard turns spill the scoop.</summary>
    public const float BestSideSpeed = 4f;

    /// <summary>The fastest sideways speed it steers at, in road units a second.</summary>
    public float sideSpeed = BestSideSpeed;

    /// <summary>Who plays; an idle pilot starts each run and never steers.</summary>
    public PilotKind pilot = PilotKind.Best;
    /// <summary>Seconds between choosing where to go and steering there.</summary>
    public float reactionDelay;
    /// <summary>The aim is off by up to this much across the road, drawn anew about every second.</summary>
    public float aimError;
    /// <summary>Seeds the aim's error; the same seed misses alike.</summary>
    public int seed;
    /// <summary>Sideways speed per unit of distance from the target.</summary>
    public float steerGain = 3f;
    /// <summary>Half the width of road the scoop sweeps at its plain size.</summary>
    public float scoopHalfWidth = 0.55f;

    /// <summary>Where the autopilot's plan goes, in road x; NaN before its first choice.</summary>
    public float targetX { get; private set; } = float.NaN;

    /// <summary>Where it steers: the plan as it saw it a reaction ago, off by its aim's error.</summary>
    public float aimX { get; private set; } = float.NaN;

    /// <summary>Buttons pressed so far, by name; tests and the report read it.</summary>
    public readonly List<string> pressed = [];

    // The pointer as the autopilot holds it; put in place at the start of each frame, after the backend polls.
    private bool _held, _wantHeld;
    private Vector2 _position, _wantPosition;
    private readonly Action _apply;

    /// <summary>Restarts at the same level before it takes a video offer to continue instead.</summary>
    public const int FailsBeforeVideo = 3;

    private int _failsHere, _failLevel;
    private GameObject? _screen;
    private float _screenSince;
    private float _clickCooldown;
    private int _chooseIn;

    public Autopilot() => _apply = ApplyPointer;

    /// <summary>Takes a pilot's kind and handicaps.</summary>
    public void Apply(PilotSettings settings, int seed)
    {
        pilot = settings.kind;
        reactionDelay = settings.delay;
        aimError = settings.aimError;
        sideSpeed = settings.sideSpeed;
        this.seed = seed;
    }

    /// <summary>What plays, for a run's report.</summary>
    public PilotSettings settings => new(pilot, reactionDelay, aimError, sideSpeed);

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        // Planning is the pilot's own thinking, not the game's: kept out of the measured simulation.
        long started = FrameStats.BeginTool();
        try { Pilot(); }
        finally { FrameStats.EndTool(started); }
    }

    private void Pilot()
    {
        _clickCooldown -= Time.unscaledDeltaTime;
        var game = GameManager.instance;
        if (game == null || game.picker == null || game.ui == null || PauseMenu.isOpen)
        {
            Release();
            Post();
            return;
        }
        if (!HandleAdverts() && !HandleScreens(game)) Drive(game);
        Post();
    }

    // Adverts and the consent dialog take every press: close and decline them as a player in a hurry does.
    private bool HandleAdverts()
    {
        if (AdNetwork.existing?.Snapshot() is not { } state || !state.modal) return false;
        // A video it chose to watch is watched to its end; anything else is closed at once.
        if (!state.consent && state.fullscreen is { format: AdFormat.RewardedVideo, ended: false, remaining: > 0f }) return true;
        var layout = AdLayout.Current(state.banner);
        var target = state.consent ? layout.consentNo : layout.close;
        Click(new Vector2(target.x + target.width / 2f, target.y + target.height / 2f));
        return true;
    }

    private bool HandleScreens(GameManager game)
    {
        var screen = BlockingScreen(game);
        if (screen != _screen)
        {
            _screen = screen;
            _screenSince = Time.unscaledTime;
        }
        if (screen == null) return false;
        Release();
        if (game.level != _failLevel)
        {
            _failLevel = game.level;
            _failsHere = 0;
        }
        if (Time.unscaledTime - _screenSince < reactionSeconds) return true;
        var name = WayOn(screen.name);
        // Stuck at one gate: a player would take the video offer to go on, when one is ready.
        if (screen.name == ScreenTemplates.GameOver && _failsHere >= FailsBeforeVideo &&
            AdNetwork.existing?.RewardedVideo.HasAdReady(Ads.SdkShow.mPlacementId_rewardvideo_all) == true)
            name = "Continue";
        var button = name == null ? null : FindButton(screen.transform, name);
        if (button != null && button.isActiveAndEnabled && button.interactable && _clickCooldown <= 0f)
        {
            _clickCooldown = 0.3f;
            pressed.Add(screen.name + "/" + button.gameObject.name);
            if (screen.name == ScreenTemplates.GameOver) _failsHere++;
            button.Press();
        }
        return true;
    }

    /// <summary>The button that goes on from a screen without watching an advert.</summary>
    internal static string? WayOn(string screen) => screen switch
    {
        ScreenTemplates.GameOver => "Restart",
        ScreenTemplates.Unlock => "Thanks",
        ScreenTemplates.LevelComplete => "Continue",
        ScreenTemplates.Store => "Close",
        _ => null,
    };

    private static GameObject? BlockingScreen(GameManager game)
    {
        foreach (var t in game.ui.transform.GetChildren())
        {
            var go = t.gameObject;
            if (go.activeSelf && WayOn(go.name) != null) return go;
        }
        return null;
    }

    private static Button? FindButton(Transform root, string name)
    {
        foreach (var b in root.gameObject.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name) return b;
        return null;
    }

    // Driving ------------------------------------------------------------------------------------

    private void Drive(GameManager game)
    {
        var picker = game.picker;
        float width = Math.Max(1, Screen.width), height = Math.Max(1, Screen.height);
        float y = height * dragHeight;
        float px = picker.transform.position.X;

        if (--_chooseIn <= 0)
        {
            _chooseIn = 4;
            // An edge player wants its edge, whatever lies ahead.
            targetX = pilot switch
            {
                PilotKind.Left => -picker.SteerLimit,
                PilotKind.Right => picker.SteerLimit,
                _ => ChooseTarget(game, picker),
            };
            if (Handicapped) _seen.Enqueue((Time.time, targetX));
        }

        bool waiting = game.IsPlayable() && !game.IsPlaying() && !picker.play;
        if (!waiting && !picker.play)
        {
            // Stopped at a gate, in the tunnel's last metres, or between screens: hands off.
            Release();
            return;
        }
        if (!game.IsPlayable())
        {
            Release();
            return;
        }

        if (pilot == PilotKind.Idle)
        {
            DriveIdle(waiting, width, y);
            return;
        }

        if (!_held)
        {
            Hold(new Vector2(width / 2f, y));
            return;
        }

        float dx;
        if (waiting)
        {
            // The first sideways drag of over 5 pixels in a step starts the run; go towards the first target.
            dx = (float.IsNaN(targetX) || targetX >= px ? 1f : -1f) * Math.Max(9f, width * 0.02f);
        }
        else
        {
            float aim = Aim(picker, px);
            float error = (float.IsNaN(aim) ? 0f : aim) - px;
            float speed = Math.Clamp(error * steerGain, -sideSpeed, sideSpeed);
            if (MathF.Abs(error) < 0.04f) speed = 0f;
            // The picker turns a drag of d pixels a step into thrust × d × 100 / window width units a second.
            float perStep = speed * Math.Max(1, Screen.width) / (picker.thrust * 100f);
            dx = perStep * Time.deltaTime / World.FixedDeltaTime;
        }

        float next = _position.X + dx;
        if (next < width * 0.08f || next > width * 0.92f)
        {
            // Out of room: lift the finger and put it down again in the middle, as a player does.
            Release();
            return;
        }
        Hold(new Vector2(next, y));
    }

    // The handicaps ------------------------------------------------------------------------------

    private bool Handicapped => reactionDelay > 0f || aimError > 0f;

    private readonly Queue<(float at, float x)> _seen = new();
    private float _delayedX = float.NaN, _aimOffset, _nextAimDraw;
    private Random? _aimRandom;

    /// <summary>
    /// The plan as it stood a reaction ago, off by the aim's error; the best pilot aims at its plan. Before its
    /// first reaction has passed, a delayed pilot holds its line.
    /// </summary>
    private float Aim(Picker picker, float px)
    {
        if (!Handicapped)
        {
            aimX = targetX;
            return aimX;
        }
        float now = Time.time;
        while (_seen.Count > 0 && _seen.Peek().at <= now - reactionDelay) _delayedX = _seen.Dequeue().x;
        if (aimError > 0f && now >= _nextAimDraw)
        {
            _aimRandom ??= new Random(unchecked(seed * 7919 + 17));
            _aimOffset = (float)(_aimRandom.NextDouble() * 2.0 - 1.0) * aimError;
            _nextAimDraw = now + 0.75f + 0.5f * (float)_aimRandom.NextDouble();
        }
        if (float.IsNaN(_delayedX))
        {
            aimX = px;
            return aimX;
        }
        float limit = MathF.Max(0f, picker.SteerLimit - 0.05f);
        aimX = Math.Clamp(_delayedX + _aimOffset, -limit, limit);
        return aimX;
    }

    private enum IdleStart { None, Pressed, Dragged, Returning }

    private IdleStart _idleStart;
    private float _idlePostedAt, _idleDraggedAt;

    /// <summary>
    /// A player who never steers still has to start: a press, a drag of a few pixels one way and, once the picker
    /// drives, the same few back; each step waits until a physics step has taken the last one in, and the finger
    /// lifts after the way back. The picker ends where it stood.
    /// </summary>
    private void DriveIdle(bool waiting, float width, float y)
    {
        float nudge = Math.Max(9f, width * 0.02f);
        // A screen took the pointer half way, or the drag came to nothing: start over with a fresh press.
        if (!_held && _idleStart is not IdleStart.None) _idleStart = IdleStart.None;
        if (_idleStart == IdleStart.Dragged && waiting && Time.unscaledTime - _idleDraggedAt > 0.5f)
        {
            _idleStart = IdleStart.None;
            Release();
            return;
        }
        bool stepped = Time.fixedTime > _idlePostedAt;
        switch (_idleStart)
        {
            case IdleStart.None when waiting:
                _idleStart = IdleStart.Pressed;
                _idlePostedAt = Time.fixedTime;
                Hold(new Vector2(width / 2f, y));
                return;
            case IdleStart.Pressed when waiting && !stepped:
                Hold(_position);
                return;
            case IdleStart.Pressed when waiting:
                _idleStart = IdleStart.Dragged;
                _idleDraggedAt = Time.unscaledTime;
                Hold(new Vector2(_position.X + nudge, y));
                return;
            case IdleStart.Dragged when waiting:
                Hold(_position);
                return;
            case IdleStart.Dragged:
                _idleStart = IdleStart.Returning;
                _idlePostedAt = Time.fixedTime;
                Hold(new Vector2(_position.X - nudge, y));
                return;
            case IdleStart.Returning when !stepped:
                Hold(_position);
                return;
        }
        if (!waiting) _idleStart = IdleStart.None;
        Release();
    }

    private const float SliceLength = 0.5f, CellWidth = 0.1f;
    /// <summary>The aim is where the plan runs this many slices ahead: near enough to follow, far enough to lead.</summary>
    private const int AimSlices = 4;
    /// <summary>A power-up pad is worth this many balls: it widens the scoop for the rest of the stage.</summary>
    private const float PadWorth = 8f;

    private float[] _value = [], _reward = [];

    /// <summary>
    /// Plans a path over the road ahead, slice by slice, that sweeps the most balls (and pads) while turning no
    /// faster than it steers; the target is where that path runs a little ahead. The middle when nothing is ahead.
    /// </summary>
    private float ChooseTarget(GameManager game, Picker picker)
    {
        var p = picker.transform.position;
        float limit = MathF.Max(0f, picker.SteerLimit - 0.05f);
        float reach = scoopHalfWidth * Math.Max(1f, picker.transform.localScale.X / PickerPrefabs.BaseScale);
        // Cells across the road from limit to limit, none wider than a cell's width.
        int cells = (int)MathF.Ceiling(2f * limit / CellWidth - 1e-3f) + 1;
        float step = cells > 1 ? 2f * limit / (cells - 1) : 0f;
        int slices = (int)MathF.Ceiling(LookAhead / SliceLength);
        if (_reward.Length < cells * slices)
        {
            _reward = new float[cells * slices];
            _value = new float[cells * (slices + 1)];
        }
        Array.Clear(_reward);
        Array.Clear(_value);

        bool any = false;
        void Add(float x, float dz, float worth)
        {
            int s = (int)((dz - 0.6f) / SliceLength);
            if (s < 0 || s >= slices) return;
            any = true;
            for (int c = 0; c < cells; c++)
            {
                float across = MathF.Abs(x - (-limit + c * step));
                if (across <= reach) _reward[s * cells + c] += worth * (1f - 0.5f * across / reach);
            }
        }

        foreach (var go in GameObject.FindGameObjectsWithTag("Ball"))
        {
            var b = go.transform.position;
            if (b.Y < -0.5f || MathF.Abs(b.X) > limit + reach) continue;
            Add(b.X, b.Z - p.Z, 1f);
        }
        if (game.currentLevel != null)
            foreach (var group in game.currentLevel.trnBalls)
                if (group != null) AddPads(group, p.Z, Add, 0);
        if (!any) return 0f;

        // The furthest one can move across per slice at the steering speed, in cells.
        int move = Math.Max(1, (int)(sideSpeed * 0.8f * SliceLength / Math.Max(1f, picker.speed) / CellWidth));
        for (int s = slices - 1; s >= 0; s--)
            for (int c = 0; c < cells; c++)
            {
                float best = 0f;
                for (int n = Math.Max(0, c - move); n <= Math.Min(cells - 1, c + move); n++)
                    best = Math.Max(best, _value[(s + 1) * cells + n] - 0.002f * Math.Abs(n - c));
                // Nearer balls count a little more: the plan further out is less sure.
                _value[s * cells + c] = _reward[s * cells + c] * (1f - 0.02f * s) + best;
            }

        int at = cells > 1 ? Math.Clamp((int)MathF.Round((p.X + limit) / step), 0, cells - 1) : 0;
        for (int s = 0; s < Math.Min(slices, AimSlices); s++)
        {
            int bestCell = at;
            float bestValue = float.MinValue;
            for (int n = Math.Max(0, at - move); n <= Math.Min(cells - 1, at + move); n++)
            {
                float v = _value[s * cells + n] - 0.002f * Math.Abs(n - at);
                if (v > bestValue)
                {
                    bestValue = v;
                    bestCell = n;
                }
            }
            at = bestCell;
        }
        return -limit + at * step;
    }

    /// <summary>Pads ahead, found by the name the picker knows them by.</summary>
    private static void AddPads(Transform t, float pickerZ, Action<float, float, float> add, int depth)
    {
        foreach (var child in t.GetChildren())
        {
            if (!child.gameObject.activeInHierarchy) continue;
            if (child.gameObject.name == "PowerUp") add(child.position.X, child.position.Z - pickerZ, PadWorth);
            else if (depth < 2) AddPads(child, pickerZ, add, depth + 1);
        }
    }

    // The pointer --------------------------------------------------------------------------------

    private void Hold(Vector2 at)
    {
        _wantHeld = true;
        _wantPosition = at;
    }

    private void Release() => _wantHeld = false;

    private void Click(Vector2 at)
    {
        // Down on one frame, up on a later one: a press then a release over the same point.
        if (_held)
        {
            Release();
            return;
        }
        if (_clickCooldown > 0f) return;
        _clickCooldown = 0.25f;
        Hold(at);
    }

    private void Post() => World.Current?.Post(_apply);

    private void ApplyPointer()
    {
        var input = Input.State;
        if (_wantHeld)
        {
            _position = _wantPosition;
            input.pointerPosition = _position;
            if (!_held) input.buttonDown[0] = true;
            input.buttonHeld[0] = true;
        }
        else
        {
            if (_held)
            {
                input.pointerPosition = _position;
                input.buttonUp[0] = true;
            }
            input.buttonHeld[0] = false;
        }
        _held = _wantHeld;
    }
}

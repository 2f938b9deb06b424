using System.Numerics;
using Engine;
using Engine.Ui;
using Scooper.Ads.Network;
using Scooper.Picking;
using Scooper.Ui;

namespace Scooper.Game;

/// <summary>
/// Plays the game through the pointer a player uses: a sideways drag starts each run, the drag then steers the
/// picker towards the thickest cluster of balls it can still reach, and the screens are left the way a player
/// who never watches an advert leaves them (restart, no thanks, continue). It reads the scene only to choose
/// where to steer and which button to press.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>How far ahead of the scoop balls are weighed, in road units.</summary>
    public const float LookAhead = 9f;

    /// <summary>A screen's button is pressed once it has been shown this long, as a player takes it in first.</summary>
    public float reactionSeconds = 0.4f;

    /// <summary>The height of the drag, as a share of the window's height: clear of the HUD's buttons.</summary>
    public float dragHeight = 0.45f;

    /// <summary>The fastest sideways speed it steers at, in road units a second: hard turns spill the scoop.</summary>
    public float sideSpeed = 4f;
    /// <summary>Sideways speed per unit of distance from the target.</summary>
    public float steerGain = 3f;
    /// <summary>Half the width of road the scoop sweeps at its plain size.</summary>
    public float scoopHalfWidth = 0.55f;

    /// <summary>Where the autopilot steers, in road x; NaN before its first choice.</summary>
    public float targetX { get; private set; } = float.NaN;

    /// <summary>Buttons pressed so far, by name; tests and the report read it.</summary>
    public readonly List<string> pressed = [];

    // The pointer as the autopilot holds it; put in place at the start of each frame, after the backend polls.
    private bool _held, _wantHeld;
    private Vector2 _position, _wantPosition;
    private readonly Action _apply;

    private GameObject? _screen;
    private float _screenSince;
    private float _clickCooldown;
    private int _chooseIn;
    private readonly List<(float x, float z)> _balls = [];

    public Autopilot() => _apply = ApplyPointer;

    protected override void OnDisable() => Release();

    protected override void Update()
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
        var state = AdNetwork.Snapshot();
        if (!state.modal) return false;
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
        if (Time.unscaledTime - _screenSince < reactionSeconds) return true;
        var name = WayOn(screen.name);
        var button = name == null ? null : FindButton(screen.transform, name);
        if (button != null && button.isActiveAndEnabled && button.interactable && _clickCooldown <= 0f)
        {
            _clickCooldown = 0.3f;
            pressed.Add(screen.name + "/" + button.gameObject.name);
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
            targetX = ChooseTarget(picker);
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
            float error = (float.IsNaN(targetX) ? 0f : targetX) - px;
            float speed = Math.Clamp(error * steerGain, -sideSpeed, sideSpeed);
            if (MathF.Abs(error) < 0.04f) speed = 0f;
            // The picker turns a drag of d pixels a step into thrust × d × 100 / display width units a second.
            float perStep = speed * Math.Max(1, Screen.displayWidth) / (picker.thrust * 100f);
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

    /// <summary>The road x with the most balls ahead of the scoop, near ones weighing more; the middle when there are none.</summary>
    private float ChooseTarget(Picker picker)
    {
        var p = picker.transform.position;
        bool wide = picker.transform.localScale.X > Picker.WideScale;
        float limit = (wide ? Picker.WideRoadLimit : Picker.RoadLimit) - 0.05f;
        float reach = scoopHalfWidth * Math.Max(1f, picker.transform.localScale.X / PickerPrefabs.BaseScale);

        _balls.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag("Ball"))
        {
            var b = go.transform.position;
            float dz = b.Z - p.Z;
            if (dz < 0.6f || dz > LookAhead || b.Y < -0.5f || MathF.Abs(b.X) > limit + 0.6f) continue;
            _balls.Add((b.X, dz));
        }
        if (_balls.Count == 0) return 0f;

        float best = float.NaN, bestScore = 0f, keepScore = 0f;
        for (float x = -limit; x <= limit + 1e-4f; x += 0.1f)
        {
            float score = 0f;
            foreach (var (bx, dz) in _balls)
            {
                float across = MathF.Abs(bx - x);
                if (across > reach) continue;
                // Only what the picker can still get to in time counts.
                if (MathF.Abs(x - p.X) > Picker.MaxSideSpeed * 0.6f * dz / Math.Max(1f, picker.speed) + reach) continue;
                score += (1f - across / reach * 0.5f) / (1f + 0.25f * dz);
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
            if (!float.IsNaN(targetX) && MathF.Abs(x - targetX) < 0.05f) keepScore = score;
        }
        if (float.IsNaN(best)) return 0f;
        // A steady aim: switch only for a clearly better cluster.
        return !float.IsNaN(targetX) && keepScore >= bestScore * 0.85f ? targetX : best;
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

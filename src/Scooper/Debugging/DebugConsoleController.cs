using Engine.Core;

namespace Scooper.Debugging;

/// <summary>
/// Opens the debug console on a hidden gesture: three presses, the third held for 2 seconds. Presses count at
/// any pace; ten without the hold start the count again, while the hold time gathered so far is kept.
/// </summary>
public class DebugConsoleController : Behaviour
{
    public const float HoldSeconds = 2f;
    public const int PressesToHold = 3;
    public const int PressesToReset = 10;

    public DebugConsole? _debugConsoleUI;

    internal int _clickTimes;
    internal float _holdTime;

    protected override void Update()
    {
        if (_debugConsoleUI == null || _debugConsoleUI.enabled) return;
        // Steering is press-and-hold: counted during a run, every third drag would open the console over the game.
        if (Scooper.Game.GameManager.instance is { } game && game.IsPlaying()) return;

        if (Input.GetMouseButtonDown(0)) _clickTimes++;

        // Only one unbroken hold counts: added up over every later press, the time a player holds the pointer on
        // the screens and at each start would open the console by chance after a few levels.
        if (!Input.GetMouseButton(0)) _holdTime = 0f;
        else if (_clickTimes >= PressesToHold)
        {
            // Real time, so the console still opens while the game's clock is stopped.
            _holdTime += Time.unscaledDeltaTime;
            if (_holdTime >= HoldSeconds)
            {
                _debugConsoleUI.enabled = true;
                _clickTimes = 0;
                _holdTime = 0f;
                return;
            }
        }

        if (_clickTimes >= PressesToReset) _clickTimes = 0;
    }
}

using Engine.Core;
using Scooper.Ads.Network;
using Scooper.Ui;

namespace Scooper.Game;

/// <summary>
/// Hides the mouse cursor while the player steers a run, so it never sits on the road; it is back on every
/// screen, panel and advert, and whenever the run stands still.
/// </summary>
public sealed class CursorWhileSteering : Behaviour
{
    protected override void LateUpdate() => Cursor.visible = !Steering();

    public static bool Steering()
    {
        var game = GameManager.instance;
        if (game == null || game.picker == null || !game.IsPlaying() || !game.IsPlayable()) return false;
        if (PauseMenu.isOpen || SettingsPanel.open != null || ClosesOnEscape.openCount > 0) return false;
        return AdNetwork.existing?.Snapshot().modal != true;
    }

    protected override void OnDestroy() => Cursor.visible = true;
}

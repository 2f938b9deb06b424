using Engine.Core;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>
/// The soft click of a screen button, played by the screen root so that it is not cut off when the button's own
/// screen goes; silent while the player has switched sound and haptics off.
/// </summary>
public class ButtonSound : Behaviour
{
    public void Play()
    {
        var game = GameManager.instance;
        if (game == null || !game.haptic) return;
        game.ui?.asClick?.Play();
    }
}

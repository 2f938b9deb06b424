// The game HUD as the screen switcher calls it; labels, the stage bar and the buttons come with the HUD's work.
using Engine;

namespace Scooper.Ui;

/// <summary>The HUD: home, start and play modes over the running game.</summary>
public class UIGame : Behaviour
{
    public enum Type
    {
        Home = 0,
        Game = 1,
        Start = 2,
    }

    public GameObject lyrStageBar;
    public GameObject lyrButtons;
    public GameObject lyrLogo;
    public GameObject lyrHand;

    public void Show(Type type)
    {
        switch (type)
        {
            case Type.Home: SetLayers(logo: true, hand: true, buttons: true, stageBar: false); break;
            case Type.Start: SetLayers(logo: false, hand: true, buttons: true, stageBar: true); break;
            case Type.Game: SetLayers(logo: false, hand: false, buttons: false, stageBar: true); break;
        }
    }

    private void SetLayers(bool logo, bool hand, bool buttons, bool stageBar)
    {
        lyrLogo?.SetActive(logo);
        lyrHand?.SetActive(hand);
        lyrButtons?.SetActive(buttons);
        lyrStageBar?.SetActive(stageBar);
    }
}

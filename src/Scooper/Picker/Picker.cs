// The picker as the game controller calls it; driving, steering, kicking and the magnet come with the picker's work.
using Engine;
using Scooper.Game;

namespace Scooper.Picking;

/// <summary>The player's scoop vehicle. It drives on its own once started; the player steers it sideways.</summary>
public class Picker : Behaviour
{
    /// <summary>Driving forward; drones and blenders read it.</summary>
    public bool play;

    /// <summary>The animator triggers this stand-in would have set, oldest first.</summary>
    internal readonly List<string> triggers = [];

    /// <summary>The skin last applied.</summary>
    internal int shownSkin = -1;

    protected override void Start()
    {
        play = false;
        var game = GameManager.instance;
        if (game != null) SetSkin(game.skin);
    }

    /// <summary>Starts driving; the first start of a run also starts the run in the controller.</summary>
    public void Play()
    {
        var game = GameManager.instance;
        if (game != null && !game.IsPlaying())
        {
            game.ShowBanner();
            game.PlayGame();
        }
        play = true;
    }

    public void Stop() => play = false;

    public void SetSkin(int id) => shownSkin = id;

    /// <summary>Grows one size for stages 2 and 3 of a normal level.</summary>
    public void SetScale()
    {
        var game = GameManager.instance;
        if (game == null) return;
        int i = game.stage - 1;
        if (i > 2 || game.currentLevel is { isBonus: true }) return;
        triggers.Add("SizeUp" + i);
    }

    public void SetPowerUp(PowerUp.Type type)
    {
        switch (type)
        {
            case PowerUp.Type.Blade2x: triggers.Add("Blade2x"); break;
            case PowerUp.Type.Blade: triggers.Add("Blade"); break;
            case PowerUp.Type.Scale2x: triggers.Add("Scale2x"); break;
            case PowerUp.Type.Arm: triggers.Add("Arm"); break;
            case PowerUp.Type.Magnet:
                triggers.Add("Reset");
                triggers.Add("Magnet");
                break;
        }
    }
}

// The gate as the game controller calls it; counting balls and deciding the stage come with the gate's work.
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;

namespace Scooper.Stage;

/// <summary>The gate at the end of a stage.</summary>
public class Door : Behaviour
{
    public GameObject lyrTray;
    public Renderer[] rndShoulders = [];
    public Transform trnBarrier1;
    public Transform trnBarrier2;
    /// <summary>The trigger volume the picker enters.</summary>
    public Collider cllDoor;
    public int stage;
    public bool noGoal;

    /// <summary>Shows the gate as passed, without animation, so a continued run drives through it.</summary>
    public void Close()
    {
        if (cllDoor != null) cllDoor.enabled = false;
        if (lyrTray != null) lyrTray.transform.localPosition = new Vector3(0f, 0.1906677f, 3f);
        ChangeColor();
        if (trnBarrier1 != null) trnBarrier1.eulerAngles = new Vector3(150f, -90f, -90f);
        if (trnBarrier2 != null) trnBarrier2.eulerAngles = new Vector3(30f, -90f, -90f);
    }

    /// <summary>Takes the level's road colour on the tray and the side pieces.</summary>
    public void ChangeColor()
    {
        var game = GameManager.instance;
        if (game == null) return;
        var n = Global.roadColors.Length;
        var c = Global.roadColors[(((game.level - 1) % n) + n) % n];
        if (lyrTray != null && lyrTray.GetComponent<Renderer>() is { } tray) tray.material.color = c;
        foreach (var r in rndShoulders)
            if (r != null) r.material.color = c;
    }
}

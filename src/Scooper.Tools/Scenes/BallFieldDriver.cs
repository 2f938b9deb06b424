using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Tools.Scenes;

/// <summary>
/// Starts the picker at once and keeps it driving, so the scene plays by itself. While the pointer is held it logs
/// each frame's pointer and the picker's x, so that a steering hand (or a window test) sees what every frame took.
/// </summary>
public class BallFieldDriver : Behaviour
{
    protected override void Start()
    {
        GetComponent<Picker>()?.Play();
        Debug.Log("BallField: driving");
    }

    protected override void Update()
    {
        float x = transform.position.X;
        var p = Input.mousePosition;
        if (Input.GetMouseButton(0)) Debug.Log($"BallField: held at {p.X:F0},{p.Y:F0} picker x {x:F3}");
        else if (Input.GetMouseButtonUp(0)) Debug.Log($"BallField: released picker x {x:F3}");
    }
}

using Engine.Core;
using Engine.Physics;

namespace Scooper.Picking;

/// <summary>The floor just ahead of the picker: balls touching it are held (grippy, no longer magnetic).</summary>
public class PickerCatcher : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ball")) collision.gameObject.GetComponent<Ball>()?.InPicker();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ball")) collision.gameObject.GetComponent<Ball>()?.OutPicker();
    }
}

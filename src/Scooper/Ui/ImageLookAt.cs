using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Scooper.Ui;

/// <summary>Turns its picture about the view axis so that its x axis points at another widget.</summary>
public class ImageLookAt : Behaviour
{
    public RectTransform obj;

    public void LookingAt()
    {
        if (obj == null) return;
        var from = PositionOf(gameObject);
        var to = PositionOf(obj.gameObject);
        var d = to - from;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        float a = Mathf.Angle(Vector3.UnitY, d);
        if (d.X > 0f) a = -a;
        transform.eulerAngles = new Vector3(0f, 0f, a + 90f);
    }

    // Widgets are placed by their rectangles, so their place on the screen is what counts.
    private static Vector3 PositionOf(GameObject go) =>
        go.GetComponent<RectTransform>() is { } rt ? rt.position : go.transform.position;
}

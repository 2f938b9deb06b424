/*
 * Update keeps the smoothed frame rate and logs pointer presses, collider switches and screen size
 * changes, while OnGUI draws the panel from the constants in DemoScene. The two share only the
 * frame rate field; the other fields hold the last logged state, so that a change is logged once
 * and not on every frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Tools.Scenes;

/// <summary>The screen label: a panel with the demo's name and the frame rate.</summary>
public sealed class DemoLabel : Behaviour
{
    private float _fps = 60f;
    private int _width, _height;
    private bool _colliders;

    protected override void Update()
    {
        // Each frame moves the figure 5% of the way to its own rate: at 60, one frame of 1/30 s
        // gives 58.5. The test keeps a zero-length frame from dividing by zero.
        if (Time.unscaledDeltaTime > 0f) _fps = Mathf.Lerp(_fps, 1f / Time.unscaledDeltaTime, 0.05f);
        // Window tests drive the mouse and read these lines back from the log.
        if (Input.GetMouseButtonDown(0)) Debug.Log($"Demo: pointer down at {Input.mousePosition.X:F0},{Input.mousePosition.Y:F0}");
        if (Input.GetMouseButtonUp(0)) Debug.Log($"Demo: pointer up at {Input.mousePosition.X:F0},{Input.mousePosition.Y:F0}");
        if (RenderSettings.drawColliders != _colliders)
        {
            _colliders = RenderSettings.drawColliders;
            Debug.Log($"Demo: colliders {(_colliders ? "on" : "off")}");
        }
        // The stored size starts at 0 by 0, so the first Update with a real screen size logs it
        // too.
        if (Screen.width != _width || Screen.height != _height)
        {
            _width = Screen.width;
            _height = Screen.height;
            Debug.Log($"Demo: screen {_width}x{_height}");
        }
    }

    protected override void OnGUI()
    {
        var overlay = World.Current?.overlay;
        if (overlay == null) return;
        var r = DemoScene.LabelRect;
        overlay.FillRect(r, DemoScene.PanelColor);
        overlay.RectOutline(r, DemoScene.LabelColor, 2f);
        overlay.Text(DemoScene.LabelText, new Vector2(r.x + 14, r.y + 8), 28, DemoScene.LabelColor);
        var icon = DemoScene.Icon();
        // The 36 pixel icon leaves 14 pixels free above, below and to its right in the 64 pixel
        // high panel.
        overlay.Image(new Rect(r.xMax - 50, r.y + 14, 36, 36), icon, new Rect(0, 0, icon.width, icon.height), Color.white);
        var info = $"{DemoScene.BallCount} balls · {_fps:F0} fps";
        overlay.Text(info, new Vector2(r.x + 14, r.y + 40), 16, Color.white);
        if (RenderSettings.drawColliders) overlay.Text("F3: colliders on", new Vector2(r.x, r.yMax + 8), 16, Color.white);
        if (Input.GetMouseButton(0))
        {
            var p = Input.mousePosition;
            overlay.FillRect(new Rect(p.X - 6, p.Y - 6, 12, 12), DemoScene.LabelColor);
        }
    }
}

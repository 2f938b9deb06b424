using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>What the pointer is over, for game code that must leave clicks on the screens alone.</summary>
public static class EventSystem
{
    private static CanvasModule? Module => World.Current?.FindModule<CanvasModule>();

    /// <summary>True when the pointer is over a widget that takes clicks (any raycast target, not only buttons).</summary>
    public static bool IsPointerOverUI => Module is { } m && (m.Covered(Input.mousePosition) || m.Raycast(Input.mousePosition) != null);

    public static bool IsPointerOverGameObject() => IsPointerOverUI;

    /// <summary>True while the primary button is held after going down over a widget.</summary>
    public static bool pointerPressedOnUI =>
        Input.GetMouseButtonDown(0) ? IsPointerOverUI : Input.GetMouseButton(0) && Module is { pressOnUi: true };

    /// <summary>The object of the top-most raycast target at a point in window pixels (y down), or null.</summary>
    public static GameObject? RaycastAt(Vector2 windowPoint) => Module?.Raycast(windowPoint)?.gameObject;
}

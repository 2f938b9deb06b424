using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A clickable widget. A click (pointer down, then up over the same button) reaches the top-most
/// raycast target under the pointer and goes up from it to the nearest button.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public ButtonClickedEvent onClick = new();
    /// <summary>The graphic tinted by the button's state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    internal Graphic? tinted => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    /// <summary>Clicks the button from code, as a player would: nothing happens unless it is shown and interactable.</summary>
    public void Press()
    {
        if (isActiveAndEnabled && interactable) onClick.Invoke();
    }

    protected override void OnCloned(Component source, CloneMap map) => onClick = ((Button)source).onClick.CopyFor(map);
}

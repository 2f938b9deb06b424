using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Fades, disables and lets clicks through a whole subtree of widgets.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

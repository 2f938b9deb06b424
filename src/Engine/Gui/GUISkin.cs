using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Gui;

/// <summary>The colours and sizes the GUI draws with, in GUI units.</summary>
public sealed class GUISkin
{
    public float fontSize = 14f;
    public Color textColor = Color.white;
    public Color windowColor = new(0.10f, 0.11f, 0.13f, 0.92f);
    public Color windowBorder = new(0.35f, 0.37f, 0.42f, 1f);
    public Color buttonColor = new(0.26f, 0.28f, 0.32f, 1f);
    public Color buttonHover = new(0.34f, 0.36f, 0.41f, 1f);
    public Color buttonActive = new(0.18f, 0.19f, 0.22f, 1f);
    public Color selectedColor = new(0.22f, 0.45f, 0.78f, 1f);
    public Color viewColor = new(0f, 0f, 0f, 0.25f);
    public Color trackColor = new(0.16f, 0.17f, 0.19f, 1f);
    public Color thumbColor = new(0.48f, 0.50f, 0.55f, 1f);
    public float padding = 6f;
    public float spacing = 4f;
    public float scrollbarWidth = 16f;
    /// <summary>How far one notch of the wheel scrolls, in lines of <see cref="fontSize"/>.</summary>
    public float wheelLines = 3f;
}

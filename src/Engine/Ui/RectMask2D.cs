using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Clips the widgets below it to its rectangle (drawing and clicks).</summary>
public sealed class RectMask2D : Component
{
}

using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Draws a label four times behind itself, offset to each corner, to ring it in another colour.</summary>
public sealed class Outline : Shadow
{
}

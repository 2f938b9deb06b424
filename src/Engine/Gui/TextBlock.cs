using System.Numerics;
using System.Text;
using Engine.Hosting;

namespace Engine.Gui;

/// <summary>Rich text broken into lines and placed, ready to draw.</summary>
public sealed class TextBlock
{
    public readonly List<PlacedRun> runs = [];
    public float width, height;
}

using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Draws a label once more behind itself, offset, in another colour.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>In canvas units, y up.</summary>
    public Vector2 effectDistance = new(1, -1);
}

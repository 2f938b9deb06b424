using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Core;

namespace Engine.Gui;

/// <summary>A run placed inside its text block, relative to the block's top-left corner, in GUI units.</summary>
public readonly record struct PlacedRun(string text, Vector2 position, float size, Color color);

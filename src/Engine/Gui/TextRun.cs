using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Gui;

/// <summary>A stretch of text in one size and colour.</summary>
public readonly record struct TextRun(string text, float size, Color color);

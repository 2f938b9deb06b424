using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Gui;

/// <summary>A control drawn in the last GUI pass, with its rectangle in window pixels (labels only when visible).</summary>
public readonly record struct GuiRecord(GuiRecordKind kind, string text, Rect rect, bool selected = false);

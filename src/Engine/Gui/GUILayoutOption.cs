/*
 * Pairs a layout setting with its value; any nonzero value turns ExpandHeight on.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Gui;

public readonly record struct GUILayoutOption(GUILayoutOptionKind kind, float value);

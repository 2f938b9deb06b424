/*
 * Names the settings NextRect switches on to size a control.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Gui;

public enum GUILayoutOptionKind { Width, Height, ExpandHeight }

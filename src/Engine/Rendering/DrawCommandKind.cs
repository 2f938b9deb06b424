/*
 * Tells a DrawCommand's reader which of its fields DrawList2D filled in.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum DrawCommandKind { FillRect, Image, Text, PushClip, PopClip, RectOutline }

/*
 * Holds the one mode a Canvas can name and starts with.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

public enum RenderMode { ScreenSpaceOverlay }

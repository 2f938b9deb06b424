/*
 * Names how an Image draws; Simple, being zero, is the default.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

public enum ImageType { Simple, Filled, Sliced }

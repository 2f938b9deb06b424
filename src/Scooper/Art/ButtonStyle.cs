/*
 * Picks which button picture UiArt.Button paints; ArtLibrary.Warm makes one per value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

public enum ButtonStyle { Green, Orange, Blue, Purple, Red, White, Grey }

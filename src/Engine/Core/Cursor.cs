using System.Numerics;

namespace Engine.Core;

/// <summary>The mouse cursor over the window: the backend shows or hides it as asked.</summary>
public static class Cursor
{
    public static bool visible { get; set; } = true;
}

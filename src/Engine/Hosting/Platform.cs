using System.Numerics;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>Services a backend lends the engine: text measuring for layout.</summary>
public static class Platform
{
    public static ITextMetrics TextMetrics { get; set; } = new EstimatedTextMetrics();
}

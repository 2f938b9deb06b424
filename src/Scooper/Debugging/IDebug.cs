using System.Numerics;
using Engine.Gui;

namespace Scooper.Debugging;

/// <summary>One page of the debug console.</summary>
public interface IDebug
{
    /// <summary>The page's tab label.</summary>
    string Title { get; }

    /// <summary>Draws the page inside the console window's layout.</summary>
    void Print();

    /// <summary>Not used by the console.</summary>
    void Draw();
}

using Engine.Core;

namespace Scooper.Ui;

/// <summary>
/// Panels that Escape closes, newest on top: the store, the settings, the pause overlay. Escape closes the topmost
/// one; only when none is open does it pause the game.
/// </summary>
public sealed class ClosesOnEscape : Behaviour
{
    private static readonly List<ClosesOnEscape> s_open = [];

    /// <summary>Called by Escape; the panel closes itself as its close button would.</summary>
    public Action? close;

    internal static void ResetStatics() => s_open.Clear();

    public static int openCount => s_open.Count;

    /// <summary>Closes the newest open panel; false when there is none.</summary>
    public static bool CloseTopmost()
    {
        for (int i = s_open.Count - 1; i >= 0; i--)
        {
            var top = s_open[i];
            if (top.isDestroyed || !top.isActiveAndEnabled) { s_open.RemoveAt(i); continue; }
            s_open.RemoveAt(i);
            top.close?.Invoke();
            return true;
        }
        return false;
    }

    protected override void OnEnable()
    {
        s_open.Remove(this);
        s_open.Add(this);
    }

    protected override void OnDisable() => s_open.Remove(this);
}

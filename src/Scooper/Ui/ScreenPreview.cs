namespace Scooper.Ui;

/// <summary>
/// For screenshots and window tests: SCOOPER_SHOW_SCREEN names a screen to show once the game has started
/// ("home", "play", "gameover", "levelcomplete", "unlock", "store", "bonus", "ad"). Unset, nothing changes.
/// </summary>
public static class ScreenPreview
{
    public const string Variable = "SCOOPER_SHOW_SCREEN";

    public static void Apply(UI ui, string? screen)
    {
        switch (screen?.Trim().ToLowerInvariant())
        {
            case "home": ui.ShowHome(); break;
            case "start": ui.ShowStart(); break;
            case "play": ui.ShowGame(); break;
            case "gameover": ui.ShowGamOver(); break;
            case "levelcomplete": ui.ShowLevelComplete(); break;
            case "unlock": ui.ShowUnlock(); break;
            case "store": ui.ShowStore(); break;
            case "bonus":
                ui.ShowStart();
                ui.ShowBonus();
                break;
            case "ad": ui.ShowAd(); break;
        }
    }
}

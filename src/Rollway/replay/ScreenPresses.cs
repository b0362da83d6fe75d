using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// The presses the built-in player makes on the screens in code. Each goes through here, so that the session's tape
/// notes it and a replay makes the same press at the same point of the same frame.
/// </summary>
public static class ScreenPresses
{
    public static void Press(ScreenCommand command)
    {
        RunTape.Current?.Command(command);
        Do(command);
    }

    /// <summary>Makes the press, as the built-in player does.</summary>
    public static void Do(ScreenCommand command)
    {
        var gm = GameManager.Instance;
        var menu = MenuManager.Instance;
        switch (command)
        {
            case ScreenCommand.Play:
                // The menu's Play, as a player would; without a menu, the run starts directly.
                if (menu != null) menu.Play();
                else gm?.StartGame();
                break;
            case ScreenCommand.SkipContinue:
                Offer(menu)?.Skip();
                break;
            case ScreenCommand.ContinueForDiamonds:
                Offer(menu)?.UseDiamond();
                break;
            case ScreenCommand.Restart:
                if (menu != null) menu.Restart();
                else
                {
                    GlobalValue.restartAndStartGameImmediately = true;
                    GameEngine.Current?.Scenes.Reload();
                }
                break;
            case ScreenCommand.RateLater:
                var rate = RateMeController.Instance;
                if (rate != null && rate.IsAlive()) rate.Close();
                break;
        }
    }

    /// <summary>The continue offer when it is showing.</summary>
    public static AskingContinueUI? Offer(MenuManager? menu) =>
        menu?.AskUI != null && menu.AskUI.ActiveInHierarchy ? menu.AskUI.GetComponent<AskingContinueUI>() : null;
}

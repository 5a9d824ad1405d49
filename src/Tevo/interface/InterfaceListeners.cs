using Tevo.Core;
using Tevo.Goals;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>The interface listens to the subsystems below it: the chain's score messages, the crash's game-over
/// message, a completed goal's message, the countdown out of a pause, the end of the run's badge, whether a screen transition holds the state buttons and the profile the workshop sells to. Wired once at start-up, after each process reset.</summary>
public static class InterfaceListeners
{
    public static void Install()
    {
        ScoreManager.findDisplay = FindScoreDisplay;
        MovementSnowboard.gameOverMessageSet -= ShowGameOverMessage;
        MovementSnowboard.gameOverMessageSet += ShowGameOverMessage;
        GameStateManager.beginResumeCountdown = BeginResumeCountdown;
        Goal.showCompleteMessage = ShowGoalComplete;
        ChangeGameState.transitionsInProgress = TransitionsInProgress;
        StatsManager.runEnded -= ShowHighScoreBadge;
        StatsManager.runEnded += ShowHighScoreBadge;
        Tevo.World.ElderManager.display = new ElderChaseDisplay();
        TutorialHints.Install();
        AtlasSwitcher.menuInitialise = InitialiseMenu;
        SaveManager.progressLoaded -= RefreshFromProfile;
        SaveManager.progressLoaded += RefreshFromProfile;
        SaveManager.progressLoaded -= RefreshShop;
        SaveManager.progressLoaded += RefreshShop;
    }

    static void InitialiseMenu()
    {
        var menu = GuiPauseMenu.Instance;
        if (menu.Alive() && menu.gameObject.activeInHierarchy) menu.Initialise();
    }

    /// <summary>A loaded, adopted or reset profile shows at once in the rider cards and the menu's lists.</summary>
    static void RefreshFromProfile()
    {
        var cards = GuiCharacterSelect.Instance;
        if (cards.Alive()) cards.UpdateModules();
        var menu = GuiPauseMenu.Instance;
        if (!menu.Alive()) return;
        menu.UpdateGoalList();
        menu.UpdateStatList();
    }

    // A profile loaded, replaced or reset changes what the workshop can sell.
    static void RefreshShop()
    {
        var shop = GuiShop.Instance;
        if (shop.Alive() && shop.modulesCreated) shop.UpdateProductModules();
    }

    static bool TransitionsInProgress()
    {
        var gui = GUIManager.Instance;
        return gui.Alive() && gui.transitionsInProgress;
    }

    static void ShowHighScoreBadge(StatsManager.CurrentRun run, bool newBest, bool first)
    {
        var endOfRun = GuiEndOfRun.Instance;
        if (endOfRun.Alive()) endOfRun.ShowHighScoreBadge(newBest);
    }

    static bool ShowGoalComplete(string text)
    {
        var display = GuiGameplay.Instance;
        if (!display.Alive()) return false;
        display.AnimateGoalMessage(text);
        return true;
    }

    static IScoreDisplay? FindScoreDisplay()
    {
        var messages = ScoreMessageManager.Instance;
        return messages.Alive() ? messages : null;
    }

    static void ShowGameOverMessage(string id)
    {
        var gameOver = GuiGameOver.Instance;
        if (gameOver.Alive()) gameOver.SetMessage(id);
    }

    static bool BeginResumeCountdown()
    {
        var display = GuiGameplay.Instance;
        if (!display.Alive()) return false;
        display.BeginCountdown(0f, false);
        return true;
    }
}

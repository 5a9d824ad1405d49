using System.Collections;
using Tevo.Core;
using Tevo.Goals;
using Tevo.Localisation;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>The goal manager's questions to the player: a goal skipped for coins, and the move from the preview list
/// to the full one. They run as routines of the goal manager, so they end with it.</summary>
public static class GoalDialogs
{
    /// <summary>Offers to skip the goal in one slot of the current level for coins, or says the coins are short.</summary>
    public static IEnumerator SkipGoal(GoalManager goals, int slot)
    {
        int price = goals.goalSkipPrice;
        var stats = StatsManager.Instance;
        var dialog = DialogBox.Instance;
        var level = goals.currentGoalLevel;
        if (!stats.Alive() || !dialog.Alive() || level == null || slot < 0 || slot >= level.goals.Length || level.goals[slot] == null)
            yield break;
        var goal = level.goals[slot];
        var culture = LocalisationManager.currentCulture;
        var profile = stats.statsProfile;
        if (profile.coins >= price)
        {
            var response = dialog.ShowDialog(DialogBox.Type.Confirm, Text("skip_goal_dialog_title"),
                string.Format(Text("skip_goal_dialog_message"), goal.ToString(), price.ToString("n0", culture)),
                Text("skip_goal_dialog_confirm"), Text("dialog_dismiss_cancel"), true);
            yield return response.WaitForResponse();
            if (response.dialogResponse)
            {
                profile.coins -= price;
                goal.Complete();
                // Paid coins are saved at once: a kill just after must not take them and leave the goal open.
                Services.ShopManager.SaveCoins();
                var screen = GuiLevelUp.Instance;
                if (screen.Alive()) screen.GoalSkipped(slot);
            }
            dialog.Hide(response);
        }
        else
        {
            var response = dialog.ShowDialog(DialogBox.Type.Dismiss, Text("shop_purchase_no_funds_title"),
                string.Format(Text("shop_purchase_no_funds_msg"), price.ToString("n0", culture), profile.coins.ToString("n0", culture)),
                Text("dialog_dismiss_ok"), "Cancel", false);
            dialog.HideWhenAnswered(response);
        }
    }

    static string Text(string key) => Localization.Get(key) ?? key;

    /// <summary>Offers the full goal list once the preview list is done.</summary>
    public static void ChangeToReleaseList(GoalManager goals) => goals.StartCoroutine(ChangeToReleaseListIE(goals));

    static IEnumerator ChangeToReleaseListIE(GoalManager goals)
    {
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) yield break;
        var response = dialog.ShowDialog(DialogBox.Type.Confirm, "Preview Goals Complete",
            "Congratulations, you've completed the sample goals in this special preview build. Would you like to play through all 180 goals in the final release version? You'll be reset to level 1 and lose all unlocked players.",
            "Play All Goals", "Not Now", false);
        yield return response.WaitForResponse();
        if (response.dialogResponse)
        {
            goals.goalListType = GoalManager.GoalListType.Release;
            goals.currentLevel = 0;
            var screen = GuiLevelUp.Instance;
            if (screen.Alive() && screen.gameObject.activeInHierarchy) screen.UpdateWidgets();
            var stats = StatsManager.Instance;
            if (GameStateManager.currentGameState == GameState.Pause)
            {
                var characters = CharacterManager.Instance;
                if (characters.Alive()) characters.currentCharacter = Character.Type.Tevo;
                if (stats.Alive()) stats.statsProfile.savedCharacter = (int)Character.Type.Tevo;
            }
            if (stats.Alive()) stats.statsProfile.goalListType = 1;
        }
        dialog.Hide(response);
    }
}

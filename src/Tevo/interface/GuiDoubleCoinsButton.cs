using System.Collections;
using Tevo.Core;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>The end of a run's offer to watch a video for the run's coins once more. The end-of-run screen keeps it
/// hidden; declining lets it be asked again, accepting keeps it pressed for the rest of the run.</summary>
public sealed class GuiDoubleCoinsButton : Component
{
    public bool didPress;

    static string Text(string key) => Localization.Get(key) ?? key;

    public override void OnEnable()
    {
        var stats = StatsManager.Instance;
        didPress = stats.Alive() && stats.currentRun.didDoubleCoins;
    }

    public void OnClick()
    {
        if (didPress) return;
        didPress = true;
        StartCoroutine(ShowRewardedAdAndDoubleCoins());
    }

    public IEnumerator ShowRewardedAdAndDoubleCoins()
    {
        var dialog = DialogBox.Instance;
        var stats = StatsManager.Instance;
        if (!dialog.Alive() || !stats.Alive())
        {
            didPress = false;
            yield break;
        }
        var response = dialog.ShowDialog(DialogBox.Type.RewardedAdPrompt, Text("video_dialog_doublecoins_title"),
            string.Format(Text("video_dialog_user_message"), stats.currentRun.coinsCollected.ToString("n0", LocalisationManager.currentCulture)),
            Text("video_dialog_confirm"), Text("dialog_dismiss_cancel"), false);
        yield return response.WaitForResponse();
        dialog.Hide(response);
        if (response.dialogResponse)
        {
            var endOfRun = GuiEndOfRun.Instance;
            if (endOfRun.Alive()) endOfRun.ShowRewardedAdForDoublingCoins();
        }
        else didPress = false;
    }
}

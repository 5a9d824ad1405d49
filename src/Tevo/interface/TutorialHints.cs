/*
 * Fills the six hooks of TutorialManager with static methods, so the tutorial drives popups, the
 * run display and a dialog without touching those classes itself. Install has to run before the
 * tutorial uses a hook. Each hook looks up its singleton on every call, so a missing screen object
 * leads to a null, a skipped call or a "no", not an exception.
 */
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>What the tutorial asks of the interface: its hints as popups, the distance and score of the in-run
/// display, and the replay question. Wired once at start-up, after each process reset.</summary>
public static class TutorialHints
{
    public static void Install()
    {
        TutorialManager.showPopup = Show;
        TutorialManager.popupShowing = Showing;
        TutorialManager.hidePopup = Hide;
        TutorialManager.showDistance = ShowDistance;
        TutorialManager.showScore = ShowScore;
        TutorialManager.askConfirm = AskConfirm;
    }

    /// <summary>The popup settings of an authored hint.</summary>
    public static PopupNotification.Settings SettingsOf(TutorialPopup hint, Transform? follow) => new()
    {
        message = hint.message,
        interaction = hint.interaction switch
        {
            TutorialPopup.Interaction.Dismiss => PopupNotification.InteractionType.Dismiss,
            TutorialPopup.Interaction.Timer => PopupNotification.InteractionType.Timer,
            _ => PopupNotification.InteractionType.None,
        },
        dismissText = hint.dismissText,
        autoDismissTime = hint.autoDismissTime,
        anchorType = hint.anchor == TutorialPopup.Anchor.Screen ? PopupNotification.AnchorType.AnchorToScreen : PopupNotification.AnchorType.AnchorToObject,
        screenAnchorPosition = hint.screenAnchorPosition,
        followPlayer = hint.anchor == TutorialPopup.Anchor.Rider,
        followObject = hint.anchor == TutorialPopup.Anchor.Object ? follow : null,
        anchorEdge = (PopupNotification.AnchorEdge)(int)hint.anchorEdge,
        offset = hint.offset,
        distanceFromObject = hint.distanceFromObject,
        width = hint.width,
        showDelay = hint.showDelay,
        slowsTime = hint.slowsTime,
    };

    /// <summary>
    /// Returns the popup as the handle that the tutorial later passes to Showing and Hide, or null
    /// when there is no manager or it gave no popup.
    /// </summary>
    static Component? Show(TutorialPopup hint, Transform? follow, TutorialPopup.Dismiss dismiss, Component? stepReceiver, int nextStep)
    {
        var popups = PopupNotificationManager.Instance;
        if (!popups.Alive()) return null;
        var popup = popups.SpawnPopup(SettingsOf(hint, follow), false);
        if (popup == null) return null;
        // The cast goes by number, so both DismissType and Dismiss must keep matching values; a
        // reordering compiles but changes the behaviour.
        popup.dismissType = (PopupNotification.DismissType)(int)dismiss;
        popup.tutorialEvent = stepReceiver;
        popup.nextStep = nextStep;
        return popup;
    }

    /// <summary>Pooled popups are handed out again: only the one still showing this hint goes.</summary>
    static void Hide(Component popup, TutorialPopup hint)
    {
        if (popup is PopupNotification p && p.gameObject.activeSelf && p.settings != null && p.settings.message == hint.message) p.Hide(true);
    }

    /// <summary>
    /// Visibility is read from the scale: 1e-10 is a squared length, so a popup shrunk below about
    /// 0.00001 counts as gone even while its object is active.
    /// </summary>
    static bool Showing(Component popup) => popup.Alive() && popup.transform.localScale.LengthSquared() >= 1e-10f;

    static void ShowDistance(bool show)
    {
        var display = GuiGameplay.Instance;
        if (display.Alive()) display.ShowDistance(show);
    }

    static void ShowScore()
    {
        var display = GuiGameplay.Instance;
        if (display.Alive()) display.ShowScore();
    }

    /// <summary>
    /// The caller polls the returned function: null means not answered yet, then true or false.
    /// </summary>
    static Func<bool?> AskConfirm(string title, string message, string yes, string no)
    {
        var dialog = DialogBox.Instance;
        // With no dialog box the answer is an immediate false, so a poller is not left waiting.
        if (!dialog.Alive()) return static () => false;
        var response = dialog.ShowDialog(DialogBox.Type.Confirm, title, message, yes, no, false);
        dialog.HideWhenAnswered(response);
        return () => response.dialogClicked ? response.dialogResponse : null;
    }
}

using System.Collections;
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>The one modal dialog. Code shows a dialog, gets its response at once, waits on it, reads the answer and
/// hides the dialog; a new dialog replaces the shown one, answering it negatively if it was still open. The verify
/// layout answers positively only after its buttons are pressed in a fixed sequence of four.</summary>
public sealed class DialogBox : Singleton<DialogBox>
{
    public enum Type
    {
        Wait = 0,
        Dismiss = 1,
        Confirm = 2,
        RewardedAdPrompt = 3,
        Verify = 4,
    }

    /// <summary>The dialog's own panel, never dimmed.</summary>
    public UIPanel? dialogPanel;
    /// <summary>The dialog screen's object; active exactly while the dialog shows.</summary>
    public GameObject? panelObj;
    /// <summary>The dialog's box; shorter when it holds no buttons.</summary>
    public UISprite? boxSprite;
    public UILabel? titleMultiLabel, messageLabel, buttonConfirmLabel, buttonCancelLabel, buttonDismissLabel, buttonWatchVideoLabel;
    public UILabel? verifyTitleLabel, verifyMessageLabel, verifyButtonCancelLabel;
    /// <summary>The controller focus saved when a dialog shows.</summary>
    public GameObject? previousHoveredObject;
    public GuiScreen? dialogScreen;
    public GameObject? standardDialog;
    public GameObject? verifyDialog;
    public GameObject? buttonConfirmObj;
    public GameObject? buttonCancelObj;
    public GameObject? buttonDismissObj;
    public GameObject? coinObj;
    public GameObject? verifyButtonCancelObj;
    public GameObject? confirmNormalObj;
    public GameObject? confirmVideoObj;
    public GameObject[] verifyButtons = [];
    public GameObject[] verifyIcons = [];
    /// <summary>The required order of verify-button indices. An access code, so it is a setting of the dialog's layout
    /// data and not written here; without a usable one the verify dialog can only be cancelled.</summary>
    public int[] requiredSteps = [];
    /// <summary>Correct verify presses in a row.</summary>
    public int stepIndex;

    /// <summary>The texts laid out for the shown dialog.</summary>
    public string title = "";
    public string message = "";
    public string positiveLabel = "";
    public string negativeLabel = "";
    public Type shownType;

    /// <summary>Height of the box with buttons; a Wait dialog's box is 70 units shorter.</summary>
    [NonSerializedData] int boxHeight = -1;
    [NonSerializedData] readonly List<TweenHandle> dimTweens = new();

    bool isShown;
    Coroutine? currentHidingCoroutine;
    DialogBoxResponse? nextResponseToFill;

    public bool IsShown
    {
        get
        {
            if (isShown) return true;
            if (!panelObj.Alive()) return false;
            if (panelObj.activeSelf && dialogScreen.Alive() && dialogScreen.screenTransition.currentAnimationValue >= 1f) return true;
            var gui = GUIManager.Instance;
            return gui.Alive() && gui.currentTransitions.Contains(panelObj);
        }
    }

    // The routines run on the interface manager, which is always active, so a hide goes on after the panel is off.
    Component Runner
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui.Alive() ? gui : this;
        }
    }

    public DialogBoxResponse ShowDialog(Type type, string title, string message, string buttonPositive, string buttonNegative, bool showCoins)
    {
        var response = new DialogBoxResponse { DialogType = type, DialogTitle = title ?? "" };
        Runner.StartCoroutine(ShowRoutine(response, title ?? "", message ?? "", buttonPositive ?? "", buttonNegative ?? "", showCoins));
        return response;
    }

    IEnumerator ShowRoutine(DialogBoxResponse r, string t, string m, string positive, string negative, bool showCoins)
    {
        // A hide already under way is waited for: a second one would end after this dialog shows and answer it.
        if (isShown && currentHidingCoroutine is not { isRunning: true }) Hide(nextResponseToFill);
        while (isShown) yield return null;
        isShown = true;
        if (nextResponseToFill != null)
        {
            Log.Error("[DialogBox] ShowDialogCoroutine() Race condition will overwrite nextResponseToFill", this);
            // Its caller would wait for ever: it gets a negative answer.
            if (!nextResponseToFill.dialogClicked)
            {
                nextResponseToFill.dialogClicked = true;
                nextResponseToFill.dialogResponse = false;
            }
        }
        nextResponseToFill = r;
        LayOut(r.DialogType, t, m, positive, negative, showCoins);
        yield return ShowHide(true);
    }

    void LayOut(Type type, string t, string m, string positive, string negative, bool showCoins)
    {
        shownType = type;
        title = t;
        message = m;
        negativeLabel = negative;
        bool verify = type == Type.Verify;
        SetActive(standardDialog, !verify);
        SetActive(verifyDialog, verify);
        if (verify)
        {
            positiveLabel = "";
            stepIndex = 0;
            SetText(verifyTitleLabel, t);
            SetText(verifyMessageLabel, m);
            SetText(verifyButtonCancelLabel, negative);
            if (!StepsUsable())
            {
                Log.Error($"[DialogBox] requiredSteps must be {StepCount} indices into the {verifyButtons.Length} verify buttons; this dialog can only be cancelled", this);
                requiredSteps = [];
            }
            foreach (var b in verifyButtons) SetAlpha(b, 1f);
            foreach (var i in verifyIcons) SetAlpha(i, 1f);
        }
        else
        {
            positiveLabel = type == Type.RewardedAdPrompt ? string.Format("        {0}", positive) : positive;
            SetActive(buttonConfirmObj, type is Type.Confirm or Type.RewardedAdPrompt);
            SetActive(buttonCancelObj, type is Type.Confirm or Type.RewardedAdPrompt);
            SetActive(buttonDismissObj, type == Type.Dismiss);
            SetActive(confirmNormalObj, type == Type.Confirm);
            SetActive(confirmVideoObj, type == Type.RewardedAdPrompt);
            SetText(titleMultiLabel, t);
            SetText(messageLabel, m);
            SetText(buttonCancelLabel, negative);
            SetText(type == Type.RewardedAdPrompt ? buttonWatchVideoLabel : type == Type.Dismiss ? buttonDismissLabel : buttonConfirmLabel, positiveLabel);
            if (boxSprite.Alive())
            {
                if (boxHeight < 0) boxHeight = boxSprite.height;
                if (boxSprite.bottomAnchor.target != null) boxSprite.bottomAnchor.absolute = type == Type.Wait ? -40 : -110;
                else boxSprite.height = type == Type.Wait ? boxHeight - 70 : boxHeight;
            }
        }
        SetActive(coinObj, showCoins);
    }

    static void SetText(UILabel? label, string text)
    {
        if (!label.Alive()) return;
        label.supportEncoding = false;
        label.text = text;
    }

    static void SetAlpha(GameObject? o, float alpha)
    {
        if (o.Alive() && o.GetComponent<UIRect>() is { } r) r.alpha = alpha;
    }

    static void SetActive(GameObject? o, bool active)
    {
        if (o.Alive()) o.SetActive(active);
    }

    IEnumerator ShowHide(bool show)
    {
        var gui = GUIManager.Instance;
        if (show)
        {
            if (panelObj.Alive() && panelObj.activeSelf)
                Log.Error($"[DialogBox] ShowHideCoroutine({show}) called with panelObj.activeSelf == true", this);
            previousHoveredObject = UICamera.hoveredObject;
        }
        if (gui.Alive() && dialogScreen.Alive()) gui.ShowScreen(dialogScreen, show, -1f, 0f);
        else if (panelObj.Alive()) panelObj.SetActive(show);
        if (show)
        {
            // Keys, pads and pointers answer the dialog, never the dimmed screen behind it.
            UICamera.modalRoot = panelObj;
            if (UICamera.hoveredObject.Alive() && UICamera.OutsideModal(UICamera.hoveredObject!)) UICamera.hoveredObject = null;
        }
        else if (UICamera.modalRoot == panelObj) UICamera.modalRoot = null;
        if (!show && GameStateManager.currentGameState != GameState.TitleScreen && previousHoveredObject.Alive())
            UICamera.hoveredObject = previousHoveredObject;

        // Every other visible panel dims while the dialog shows, and comes back fully when it goes.
        float time = dialogScreen.Alive() ? dialogScreen.screenTransition.duration : GUIManager.DefaultTransitionSpeed;
        dimTweens.Clear();
        var panels = UIPanel.list;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (!p.Alive() || p == dialogPanel || !p.isActiveAndEnabled || p.alpha <= 0f) continue;
            if (panelObj.Alive() && p.transform.IsChildOf(panelObj.transform)) continue;
            if (p.parentPanel != null) continue;
            var panel = p;
            dimTweens.Add(Tween.Value(panel, panel.alpha, show ? 0.2f : 1f, time)
                .SetClock(TweenClock.Manual)
                .OnUpdate(v => { if (panel.Alive()) panel.alpha = v; }));
        }
        yield return null;
        while (AnyRunning()) yield return null;
    }

    bool AnyRunning()
    {
        foreach (var t in dimTweens)
            if (t.isRunning) return true;
        return false;
    }

    /// <summary>For notices nobody waits on: the dialog goes once its button answers it.</summary>
    public void HideWhenAnswered(DialogBoxResponse response) => Runner.StartCoroutine(HideWhenAnsweredRoutine(response));

    IEnumerator HideWhenAnsweredRoutine(DialogBoxResponse response)
    {
        yield return response.WaitForResponse();
        Hide(response);
    }

    /// <summary>Starts hiding the shown dialog; a response still open then is answered negatively.</summary>
    public void Hide(DialogBoxResponse? dialogResponse)
    {
        // Once is enough: a second hide running beside the first would outlast it and close the next dialog too.
        if (currentHidingCoroutine is { isRunning: true }) return;
        currentHidingCoroutine = Runner.StartCoroutine(HideRoutine(dialogResponse));
    }

    IEnumerator HideRoutine(DialogBoxResponse? dialogResponse)
    {
        if (!isShown)
        {
            Log.Warning($"[DialogBox] Ignoring HideCoroutine(): _isShown={isShown}, currentHidingCoroutine={(currentHidingCoroutine is { isRunning: true } ? "running" : "null")}", this);
            yield break;
        }
        yield return ShowHide(false);
        currentHidingCoroutine = null;
        var pending = nextResponseToFill;
        if (pending != null && !pending.dialogClicked)
        {
            Log.Info("[DialogBox] HideCoroutine() called before user clicked a response. Filling a negative response.", this);
            if (dialogResponse == null)
                Log.Warning("[DialogBox] BUG HideCoroutine() called from a dialog box other than the currently shown one. Current=" + pending.DialogTitle + ", HideFrom=null", this);
            else if (!ReferenceEquals(pending, dialogResponse))
                Log.Error("[DialogBox] BUG HideCoroutine() called from a dialog box other than the currently shown one. Current=" + pending.DialogTitle + ", HideFrom=" + dialogResponse.DialogTitle, this);
            pending.dialogClicked = true;
            pending.dialogResponse = false;
            nextResponseToFill = null;
        }
        isShown = false;
    }

    public void ResponsePositive() => Answer(true, "[DialogBox] ResponsePositive() called with no current nextResponseToFill");

    public void ResponseNegative() => Answer(false, "[DialogBox] ResponseNegative() called with no current nextResponseToFill");

    void Answer(bool positive, string noneText)
    {
        var r = nextResponseToFill;
        if (r == null)
        {
            Log.Error(noneText, this);
            return;
        }
        r.dialogClicked = true;
        r.dialogResponse = positive;
        nextResponseToFill = null;
    }

    const int StepCount = 4;

    bool StepsUsable()
    {
        if (requiredSteps is null || requiredSteps.Length != StepCount) return false;
        foreach (int i in requiredSteps)
            if (i < 0 || i >= verifyButtons.Length) return false;
        return true;
    }

    /// <summary>One press of a verify button: the right one advances the sequence, the fourth answers positively,
    /// a wrong one starts it again.</summary>
    public void VerfiyButtonPressed(GameObject pressedButton)
    {
        int index = Array.IndexOf(verifyButtons, pressedButton);
        if (index < 0) return;
        var audio = AudioManager.Instance;
        if (stepIndex < requiredSteps.Length && index == requiredSteps[stepIndex])
        {
            FadeIcon(index, 0.2f);
            stepIndex++;
            if (stepIndex < requiredSteps.Length)
            {
                if (audio.Alive()) audio.PlaySound("CountdownTick", 1f, null, 0f, 1f);
                return;
            }
            if (audio.Alive()) audio.PlaySound("EndScore", 1f, null, 0f, 1f);
            stepIndex = 0;
            ResponsePositive();
            return;
        }
        if (audio.Alive()) audio.PlaySound("UI Back", 1f, null, 0f, 1f);
        for (int i = 0; i < verifyIcons.Length; i++) FadeIcon(i, 1f);
        stepIndex = 0;
    }

    void FadeIcon(int index, float to)
    {
        if (index >= verifyIcons.Length || !verifyIcons[index].Alive()) return;
        if (verifyIcons[index].GetComponent<UIRect>() is not { } rect) return;
        Tween.Value(rect, rect.alpha, to, 0.2f).SetClock(TweenClock.Manual).OnUpdate(v => { if (rect.Alive()) rect.alpha = v; });
    }
}

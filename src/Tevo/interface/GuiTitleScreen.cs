/*
 * Runs the title page: what it shows, the sideways drag to the Zen area, the idle fade and the
 * start of a run. OnEnable resets the page and opens the swipe once the tutorial is complete;
 * after that Update drives IdleStep and DragStep. The position of dragPanelTransform is the source
 * of truth for the drag: pointer, pad and keys only move the panel, and DragStep derives the
 * fades, the drag state and the Zen flag from it. That flag lives in GameStateManager, so it
 * outlasts this page, and ResizePanel reads it to decide which area to open on. StartRun and
 * ZenModeStart both leave through ChangeGameState.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The title screen: the start control, the menu, workshop and rider buttons once the tutorial is done,
/// a drag panel whose right-hand area starts a Zen ride, and a calm fade of the interface and then the title after
/// a while without input.</summary>
public sealed class GuiTitleScreen : Singleton<GuiTitleScreen>
{
    /// <summary>
    /// The order matters: DragStep tests for values above InStandard to mean that the page is away
    /// from its resting place.
    /// </summary>
    public enum DragState
    {
        None = 0,
        InStandard = 1,
        DraggingToZen = 2,
        DraggingFromZen = 3,
        InZen = 4,
        DraggingToOrvalle = 5,
        DraggingFromOrvalle = 6,
        InOrvalle = 7,
    }

    public UIPanel? dragPanel;
    /// <summary>
    /// Its local x is the drag itself: 0 at rest, negative towards the Zen area, positive the other
    /// way.
    /// </summary>
    public Transform? dragPanelTransform;
    public UIWidget? standardModeWidget, zenModeWidget, zenSwipeWidget, zenMessage;
    public GameObject? zenMessageStartButton;
    /// <summary>The Zen area lies this many screen widths to the right.</summary>
    public float swipeDistanceScale = 0.5f;
    /// <summary>
    /// At 2.5 the standard page is fully faded at a drag value of 0.4, before the halfway point
    /// where Zen mode switches on.
    /// </summary>
    public float fadeOutMultiplier = 2.5f;
    public float titleSlideScale = 40f;
    public float zenPageAnimationSpeed = 2f;
    public bool shownZenMessage;
    /// <summary>
    /// The last value DragStep handled. -100 lies far outside the normal range, so the next step
    /// does its work even if the panel has not moved.
    /// </summary>
    public float prevDragValue = -100f;
    public DragState currentDragState;
    /// <summary>
    /// Remembers which side of the middle was handled last, under touch and mouse as well as a
    /// controller.
    /// </summary>
    public bool controllerInZen;
    public bool zenModeAllowed;

    public GameObject? workshopButton, menuButton, characterSelectButton, otherCharacterSelectButton, startButton;
    public UIPanel? titlePanel;
    public float idleFadeOutDelayUI = 15f;
    public float idleFadeOutDelayTitle = 25f;
    /// <summary>
    /// DragStep rewrites this on a change of drag state: off on entering InOrvalle, on for any
    /// other state.
    /// </summary>
    public bool idleFadeOutEnabled = true;
    public float idleTimer;
    /// <summary>
    /// True from the moment the fade-out begins, not when it ends; titleHidden works the same way
    /// for the title panel.
    /// </summary>
    public bool uiHidden;
    public bool titleHidden;

    /// <summary>Shown while progress is not reaching the disk, so nobody rides believing the run is kept.</summary>
    public GameObject? saveWarning;

    UIPanel? ownPanel;

    public override void OnEnable()
    {
        idleTimer = 0f;
        uiHidden = false;
        titleHidden = false;
        ownPanel ??= GetComponent<UIPanel>();
        // A tutorial skipped to its end still runs until the title takes it over.
        TutorialManager.OnTitleShown();
        var tutorial = TutorialManager.Instance;
        // Read after OnTitleShown, so anything that call changes is counted. Without a tutorial
        // manager the tutorial is taken as done and the buttons show.
        bool complete = !tutorial.Alive() || tutorial.tutorialComplete;
        foreach (var b in new[] { menuButton, workshopButton, characterSelectButton, otherCharacterSelectButton })
            if (b.Alive()) b.SetActive(complete);
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && startButton.Alive()) UICamera.hoveredObject = startButton;
        if (ownPanel.Alive()) ownPanel.alpha = 1f;
        if (titlePanel.Alive()) titlePanel.alpha = 1f;
        // The warning needs a file-backed store that reports a problem; any other kind of store
        // leaves it hidden.
        if (saveWarning.Alive()) saveWarning.SetActive(Preferences.store is FilePreferenceStore { saveProblem: not null });
        // Must run before ResizePanel: with the tutorial unfinished it clears the Zen flag, and
        // ResizePanel places the panel by that flag. With the tutorial done the flag is kept, so a
        // return from a Zen ride opens on the Zen area.
        AllowZenSwipe(complete, false);
        ResizePanel();
    }

    public override void Start()
    {
        // Assigned rather than added, so it replaces any handler the scroll view already had.
        if (dragPanel.Alive() && dragPanel.GetComponent<UIScrollView>() is { } scroll) scroll.onDragFinished = OnSwipeRelease;
    }

    public override void Update()
    {
        if (idleFadeOutEnabled) IdleStep();
        if (zenModeAllowed) DragStep();
    }

    /// <summary>
    /// Turns a manager that is no longer alive into a plain null, so that callers can use the ?.
    /// operator on it.
    /// </summary>
    static GameStateManager? States => GameStateManager.Instance.Alive() ? GameStateManager.Instance : null;

    /// <summary>
    /// Forwards to the state manager's flag. Without a manager it reads false and a write is
    /// dropped.
    /// </summary>
    static bool zenModeActive
    {
        get => States?.zenModeActive ?? false;
        set { if (States is { } s) s.zenModeActive = value; }
    }

    static Vector2 Size => GUIManager.ScreenSizeUI;

    /// <summary>The drag value: 0 in the standard area, 1 in the Zen area.</summary>
    public float dragValue
    {
        get
        {
            // On a screen 1280 wide at a scale of 0.5 the full distance is 640, so a panel x of
            // -320 gives 0.5 and -640 gives 1. A panel pulled to the right gives a negative value.
            // A missing panel or zero width counts as the standard area.
            if (!dragPanelTransform.Alive()) return 0f;
            float w = Size.X * swipeDistanceScale;
            return w > 0f ? -dragPanelTransform.localPosition.X / w : 0f;
        }
    }

    /// <summary>Lays the areas out for the screen's size: the Zen area half a screen to the right.</summary>
    public void ResizePanel()
    {
        var size = Size;
        if (dragPanelTransform.Alive())
        {
            // Placed at once, without a spring, in the area the Zen flag names.
            float x = zenModeActive ? -size.X * swipeDistanceScale : 0f;
            dragPanelTransform.localPosition = new Vector3(x, 0f, 0f);
        }
        if (standardModeWidget.Alive()) standardModeWidget.SetDimensions((int)size.X, (int)size.Y);
        if (zenModeWidget.Alive())
        {
            zenModeWidget.SetDimensions((int)size.X, (int)size.Y);
            zenModeWidget.transform.localPosition = new Vector3(swipeDistanceScale * size.X, 0f, 0f);
        }
    }

    /// <summary>
    /// Turning the swipe off also ends Zen mode. Either way the drag memory is reset, so the next
    /// DragStep works out alphas, state and Zen side afresh from the panel's position.
    /// </summary>
    public void AllowZenSwipe(bool allowed, bool allowCrossover)
    {
        if (!allowed) zenModeActive = false;
        zenModeAllowed = allowed;
        if (zenModeWidget.Alive()) zenModeWidget.gameObject.SetActive(allowed);
        if (zenSwipeWidget.Alive()) zenSwipeWidget.gameObject.SetActive(allowed);
        if (dragPanel.Alive() && dragPanel.GetComponent<UIScrollView>() is { } scroll) scroll.enabled = allowed;
        prevDragValue = -100f;
        currentDragState = DragState.None;
        controllerInZen = false;
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && startButton.Alive()) UICamera.hoveredObject = startButton;
    }

    /// <summary>
    /// First lets pad and keys start a spring, then reacts to wherever the panel is now. The keys
    /// take no part while a screen is moving or a dialog is open.
    /// </summary>
    void DragStep()
    {
        var gui = GUIManager.Instance;
        bool moving = gui.Alive() && gui.transitionsInProgress;
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && !moving && dragPanel.Alive())
        {
            var pad = InputManager.activeDevice;
            if (pad.WasPressed(PadControl.RightBumper) || pad.WasPressed(PadControl.RightTrigger)) SpringTo(-Size.X * swipeDistanceScale);
            else if (pad.WasPressed(PadControl.LeftBumper) || pad.WasPressed(PadControl.LeftTrigger)) SpringTo(0f);
        }
        // With the keyboard alone the arrows are the pad's shoulders, so a Zen ride can be reached without a pointer.
        if (!moving && dragPanel.Alive() && !DialogShown())
        {
            if (KeyboardInput.GetKeyDown(Key.Right)) SpringTo(-Size.X * swipeDistanceScale);
            else if (KeyboardInput.GetKeyDown(Key.Left)) SpringTo(0f);
        }
        // Uses the state left by the previous step and comes before the early return, so it
        // repeats each frame while the page is away from rest, even if the panel stands still.
        if (currentDragState > DragState.InStandard) World.Birds.SpookTitleBirds();
        float d = dragValue;
        if (d == prevDragValue) return;
        prevDragValue = d;

        // The title drifts the same way as the panel but much less. With the defaults a drag value
        // of 1 moves it to -20, and a panel pulled 320 to the right on a 1280 wide screen moves it
        // to 320 / 1280 * 40 = 10.
        if (titlePanel.Alive())
            titlePanel.transform.localPosition = d > 0f
                ? new Vector3(-d * titleSlideScale * swipeDistanceScale, 0f, 0f)
                : new Vector3(dragPanelTransform.Alive() ? dragPanelTransform.localPosition.X / Math.Max(1f, Size.X) * titleSlideScale : 0f, 0f, 0f);

        // At a drag value of 0.2, b is 0.5: title and standard page are at half alpha, the Zen
        // page at the other half, and the swipe hint, which fades three times as fast, is already
        // gone.
        float b = MathF.Abs(d) * fadeOutMultiplier;
        float c = Math.Clamp(1f - b, 0f, 1f);
        if (titlePanel.Alive()) titlePanel.alpha = c;
        if (standardModeWidget.Alive()) standardModeWidget.alpha = c;
        if (zenModeWidget.Alive()) zenModeWidget.alpha = 1f - c;
        if (zenSwipeWidget.Alive()) zenSwipeWidget.alpha = Math.Clamp(1f - 3f * b, 0f, 1f);

        var next = NextDragState(currentDragState, d);
        if (next != currentDragState)
        {
            idleFadeOutEnabled = next != DragState.InOrvalle;
            currentDragState = next;
        }

        // The flag makes each crossing act once, not on every frame of the drag. A value of
        // exactly 0.5 matches neither branch, so the side reached last is kept.
        if (d > 0.5f && !controllerInZen)
        {
            controllerInZen = true;
            zenModeActive = true;
            if (UICamera.currentScheme == UICamera.ControlScheme.Controller && zenModeWidget.Alive()) UICamera.hoveredObject = zenModeWidget.gameObject;
            World.Llamas.ChangeStateAll(World.Llamas.State.Sitting, false, true);
        }
        else if (d < 0.5f && controllerInZen)
        {
            controllerInZen = false;
            zenModeActive = false;
            if (UICamera.currentScheme == UICamera.ControlScheme.Controller && startButton.Alive()) UICamera.hoveredObject = startButton;
            World.Llamas.ChangeStateAll(World.Llamas.State.Standing, true, true);
        }
    }

    /// <summary>A dialog over the title takes the arrows for its own buttons.</summary>
    static bool DialogShown()
    {
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) return false;
        // The panel object decides if there is one, otherwise the dialog's own object; either must
        // be active together with its parents.
        var shown = dialog.panelObj.Alive() ? dialog.panelObj : dialog.gameObject;
        return shown.activeInHierarchy;
    }

    /// <summary>The drag state after a drag value, by the first rule that matches.</summary>
    public static DragState NextDragState(DragState s, float d)
    {
        // The order of the rules matters. A slow drag to Zen and back goes 0.3 DraggingToZen,
        // 0.995 InZen, 0.8 DraggingFromZen, 0.04 InStandard. A jump from InStandard straight to 1
        // still gives DraggingToZen on that call, as its rule comes before the one for 0.99.
        if (d < -0.99f && s is DragState.DraggingToOrvalle or DragState.DraggingFromOrvalle) return DragState.InOrvalle;
        if (d >= -0.99f && s == DragState.InOrvalle) return DragState.DraggingFromOrvalle;
        if (d < -0.05f && s == DragState.InStandard) return DragState.DraggingToOrvalle;
        if (d > 0.05f && s == DragState.InStandard) return DragState.DraggingToZen;
        // Both edges of the band count as standard. This is also how None is left, since no other
        // rule moves it on.
        if (d >= -0.05f && d <= 0.05f && s != DragState.InStandard) return DragState.InStandard;
        if (d >= 0.99f) return s is DragState.DraggingToZen or DragState.DraggingFromZen ? DragState.InZen : s;
        if (d < 0.99f && s == DragState.InZen) return DragState.DraggingFromZen;
        return s;
    }

    void SpringTo(float x)
    {
        if (dragPanel.Alive()) SpringPanel.Begin(dragPanel.gameObject, new Vector3(x, 0f, 0f), zenPageAnimationSpeed);
    }

    /// <summary>A let-go drag settles in the nearer area.</summary>
    public void OnSwipeRelease() => SpringTo(dragValue > 0.5f ? -Size.X * swipeDistanceScale : 0f);

    /// <summary>The Zen start control: the first time it shows what Zen mode is, then it starts the ride.</summary>
    public void ZenModeStart()
    {
        // The first call only shows the message and returns, so the ride takes a second press.
        // This class never clears shownZenMessage, so later calls go straight on.
        if (!shownZenMessage && zenMessage.Alive() && zenMessage.alpha <= 0f)
        {
            shownZenMessage = true;
            zenMessage.gameObject.SetActive(true);
            zenMessage.alpha = 1f;
            if (UICamera.currentScheme == UICamera.ControlScheme.Controller && zenMessageStartButton.Alive()) UICamera.hoveredObject = zenMessageStartButton;
            return;
        }
        // Fades from the current alpha over one second; the callback checks again because the
        // message may be gone before the fade ends.
        if (zenMessage.Alive()) Tween.Value(zenMessage, zenMessage.alpha, 0f, 1f).SetClock(TweenClock.Manual).OnUpdate(v => { if (zenMessage.Alive()) zenMessage.alpha = v; });
        // Set before the state change, so the flag is already on when the ride begins.
        zenModeActive = true;
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.transitionsInProgress) return;
        if (GameStateManager.currentGameState == GameState.TitleScreen) States?.ChangeGameState(GameState.Gameplay, -1f);
    }

    void IdleStep()
    {
        // Counts up every frame, and any key or held pad button puts it back to 0. By default the
        // interface goes after 15 seconds and the title after 25.
        idleTimer += Time.deltaTime;
        bool input = InputSystem.anyKey || GamePads.activeDevice.anyButtonHeld;
        if (input)
        {
            // Only a panel whose fade-out had begun is brought back, so ordinary input does not
            // start a tween each frame.
            if (uiHidden || titleHidden)
            {
                if (uiHidden && ownPanel.Alive()) FadePanel(ownPanel, 1f, 0.5f, 0.1f);
                if (titleHidden && titlePanel.Alive()) FadePanel(titlePanel, 1f, 0.5f, 0.1f);
            }
            uiHidden = false;
            titleHidden = false;
            idleTimer = 0f;
            return;
        }
        // The flag keeps the four-second fade from being started again on each later frame.
        if (!uiHidden && idleTimer >= idleFadeOutDelayUI && ownPanel.Alive())
        {
            uiHidden = true;
            FadePanel(ownPanel, 0f, 4f, 0f);
        }
        if (!titleHidden && idleTimer >= idleFadeOutDelayTitle && titlePanel.Alive())
        {
            titleHidden = true;
            FadePanel(titlePanel, 0f, 4f, 0f);
        }
    }

    static void FadePanel(UIPanel panel, float to, float time, float delay)
    {
        // An earlier fade on this panel is cancelled first, or two tweens would both write its
        // alpha. The new one starts from the alpha reached so far, so a fade interrupted halfway
        // turns round without a jump.
        Tween.Cancel(panel);
        Tween.Value(panel, panel.alpha, to, time).SetDelay(delay).SetClock(TweenClock.Game).OnUpdate(v => { if (panel.Alive()) panel.alpha = v; });
    }

    /// <summary>The start control: the run begins unless a screen is still moving; in the Zen area it is a Zen ride.</summary>
    public void StartRun()
    {
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.transitionsInProgress) return;
        if (GameStateManager.currentGameState != GameState.TitleScreen) return;
        var states = GameStateManager.Instance;
        // The Zen flag is not touched here: DragStep has already set it by the side of the middle
        // the page is on.
        if (states.Alive()) states.ChangeGameState(GameState.Gameplay, -1f);
    }

    public override void OnDisable()
    {
        CancelInvoke();
    }
}

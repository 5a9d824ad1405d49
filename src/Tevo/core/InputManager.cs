using System.Collections;
using Tevo.Engine.Input;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Rider;
using Tevo.Services;

namespace Tevo.Core;

/// <summary>Turns raw input into game actions. Every frame it hands the rider exactly one of a press, a hold or a
/// release of the jump button (touch, pointer, Space, the pad's first action button); it moves between states on
/// the back key (Escape, the pad's command button), answers an open dialog negatively on it, asks the exit
/// question on the title, skips the intro on any input, toggles the wingsuit and switches the interface between
/// its touch and controller schemes when the active pad changes.</summary>
public sealed class InputManager : Singleton<InputManager>
{
    public enum InputType
    {
        Touch = 0,
        SiriRemote = 1,
        Controller = 2,
    }

    const float PanStep = 0.0666f;

    /// <summary>Log the pad's button presses every frame.</summary>
    public bool debugLogButtonPresses;
    public InputType currentInputType = InputType.Touch;
    /// <summary>Set from the frame step in which a back press on the game-over, level-up or end-of-run screen was taken
    /// until the start of the next one; the screens' pad bindings act on it.</summary>
    public bool CommandPressedOnAndroid;
    public string onNavigateSound = "UI Tap";
    public string onBackSound = "UI Back";
    /// <summary>An advertisement is open; the jump is blocked.</summary>
    public bool isAdOpen;
    /// <summary>A press was handed to the rider and its release not yet.</summary>
    public bool jumpButtonWasPressed;

    static GamePadDevice? storedDevice;
    static readonly string[] controlNames =
        ["Command", "DPadUp", "DPadDown", "DPadLeft", "DPadRight", "Action1", "Action2", "Action3", "Action4", "LeftTrigger", "RightTrigger", "LeftBumper", "RightBumper", "LeftStickButton", "RightStickButton"];
    static readonly PadControl[] controls =
        [PadControl.Command, PadControl.DPadUp, PadControl.DPadDown, PadControl.DPadLeft, PadControl.DPadRight, PadControl.Action1, PadControl.Action2, PadControl.Action3, PadControl.Action4, PadControl.LeftTrigger, PadControl.RightTrigger, PadControl.LeftBumper, PadControl.RightBumper, PadControl.LeftStickButton, PadControl.RightStickButton];

    Action<GamePadDevice>? attached, detached, changed;

    /// <summary>The stored active pad, or the placeholder that never reports a press.</summary>
    public static GamePadDevice activeDevice => storedDevice ?? GamePads.nullDevice;

    /// <summary>Any key, pointer button or button of the active pad is held.</summary>
    public static bool anyInput => InputSystem.anyKey || activeDevice.anyButtonHeld;

    /// <summary>The jump button is held and may act now.</summary>
    public bool getJumpButton
    {
        get
        {
            if (isAdOpen || Time.timeScale <= 0f || GameStateManager.currentGameState != GameState.Gameplay) return false;
            var tutorial = TutorialManager.Instance;
            var player = Player.Instance;
            if (tutorial.Alive() && tutorial.preventJump && !(player.Alive() && player.currentPlayerState == Player.PlayerState.sitting)) return false;
            // A popup that waits for a tap takes the press.
            var popups = PopupNotificationManager.Instance;
            if (popups.Alive() && popups.popupActive) return false;
            if (PointerInput.GetButton(PointerButton.Left) && (TouchInput.touchCount != 1 || !UICamera.isOverUI)) return true;
            return activeDevice.IsHeld(PadControl.Action1) || KeyboardInput.GetKey(Key.Space);
        }
    }

    /// <summary>The jump button went down this frame; counts only together with <see cref="getJumpButton"/>.</summary>
    public bool getJumpButtonDown
    {
        get
        {
            if (isAdOpen) return false;
            if (PointerInput.GetButtonDown(PointerButton.Left) && !UICamera.isOverUI) return true;
            return activeDevice.WasPressed(PadControl.Action1) || KeyboardInput.GetKeyDown(Key.Space);
        }
    }

    public override void OnEnable()
    {
        attached ??= OnDeviceAttached;
        detached ??= OnDeviceDetached;
        changed ??= OnActiveDeviceChanged;
        GamePads.deviceAttached += attached;
        GamePads.deviceDetached += detached;
        GamePads.activeDeviceChanged += changed;
    }

    public override void OnDisable()
    {
        GamePads.deviceAttached -= attached;
        GamePads.deviceDetached -= detached;
        GamePads.activeDeviceChanged -= changed;
    }

    public override void Start()
    {
        // A pad found before this scene (plugged in at launch, during the splash) raised its change while no one listened.
        if (GamePads.hasActiveDevice) OnActiveDeviceChanged(GamePads.activeDevice);
        else StartCoroutine(ChangeInputType(InputType.Touch));
    }

    public override void Update()
    {
        CommandPressedOnAndroid = false;
        // Where the jump does nothing in the world, Space presses the focused choice as Enter does.
        var ui = UICamera.first;
        if (ui != null)
        {
            ui.submitKey1 = JumpKeySubmits(GameStateManager.currentGameState) ? KeyCode.Space : KeyCode.None;
            // In a run Enter has nothing to choose: it would press the display's pause button, its first choice.
            ui.submitKey0 = GameStateManager.currentGameState == GameState.Gameplay ? KeyCode.None : KeyCode.Return;
            // In a run the pad's first button is the jump alone, wherever the focus rests.
            ui.useControllerSubmit = GameStateManager.currentGameState != GameState.Gameplay;
        }
        var states = GameStateManager.Instance;
        var device = activeDevice;

        if (anyInput && GameStateManager.currentGameState == GameState.Intro && TutorialComplete && states.Alive()) states.SkipIntro();

        bool escapeReleased = KeyboardInput.GetKeyUp(Key.Escape);
        bool commandReleased = device.WasReleased(PadControl.Command);
        if ((escapeReleased || commandReleased) && !TransitionsInProgress && states.Alive()) EscapeBlock(states);

        var state = GameStateManager.currentGameState;
        if (state is GameState.Pause or GameState.Menu) Paging(device);

        // W on the keyboard is the pad's second button for the suit.
        if ((device.WasPressed(PadControl.Action2) || KeyboardInput.GetKeyDown(Key.W)) && GameStateManager.currentGameState == GameState.Gameplay)
        {
            var player = Player.Instance;
            if (player.Alive() && player.wingsuitAvailable && player.wingsuitCharged) player.ToggleWingsuit();
        }

        if (!TransitionsInProgress && (commandReleased || device.WasReleased(PadControl.Action2) || escapeReleased)) BackBlock(states);

        if (GameStateManager.currentGameState == GameState.TitleScreen && states.Alive() && StartFromTitle(states))
        {
            // The press that starts the run is not also the rider's first jump: the run start gives that.
            var rider = Player.Instance;
            if (rider.Alive()) rider.Touching(false);
        }
        else
        {
            HandOverJump();
        }

        if (debugLogButtonPresses) LogButtonPresses(device);
    }

    /// <summary>The screens between a crash and the title, whose only answers are their buttons.</summary>
    public static bool JumpKeySubmits(GameState state) => state is GameState.GameOver or GameState.LevelUp or GameState.EndOfRun;

    static bool TutorialComplete
    {
        get
        {
            var tutorial = TutorialManager.Instance;
            return tutorial.Alive() && tutorial.tutorialComplete;
        }
    }

    static bool TransitionsInProgress
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui.Alive() && gui.transitionsInProgress;
        }
    }

    void EscapeBlock(GameStateManager states)
    {
        switch (GameStateManager.currentGameState)
        {
            case GameState.Gameplay:
                states.ChangeGameState(GameState.Pause);
                Play(onNavigateSound);
                break;
            case GameState.Pause:
                states.ChangeGameState(GameState.Gameplay);
                Play(onBackSound);
                break;
            case GameState.TitleScreen:
                if (!DialogFullyHidden()) break;
                Play(onBackSound);
                StartCoroutine(ShowExitDialog());
                break;
        }
    }

    /// <summary>The dialog's screen is neither showing nor on its way in or out.</summary>
    static bool DialogFullyHidden()
    {
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) return true;
        if (dialog.dialogScreen.Alive()) return dialog.dialogScreen.screenTransition.currentAnimationValue <= 0f;
        return !DialogOpen(out _);
    }

    /// <summary>The dialog's own object is on: a dialog is open.</summary>
    static bool DialogOpen(out DialogBox? dialog)
    {
        dialog = DialogBox.Instance;
        if (!dialog.Alive()) return false;
        var shown = dialog.panelObj.Alive() ? dialog.panelObj : dialog.gameObject;
        return shown.activeInHierarchy;
    }

    /// <summary>Pages the menu: the pad's shoulder buttons and triggers, or Page Up and Page Down (Q and E) on the keyboard.</summary>
    void Paging(GamePadDevice device)
    {
        var menu = GuiPauseMenu.Instance;
        if (!menu.Alive() || !menu.isActiveAndEnabled || TransitionsInProgress || DialogOpen(out _)) return;
        bool previous = device.WasPressed(PadControl.LeftTrigger) || device.WasPressed(PadControl.LeftBumper) || KeyboardInput.GetKeyDown(Key.PageUp) || KeyboardInput.GetKeyDown(Key.Q);
        bool next = device.WasPressed(PadControl.RightTrigger) || device.WasPressed(PadControl.RightBumper) || KeyboardInput.GetKeyDown(Key.PageDown) || KeyboardInput.GetKeyDown(Key.E);
        int before = menu.currentPage;
        if (previous) menu.PreviousPage();
        else if (next) menu.NextPage();
        if (menu.currentPage != before) Play(onNavigateSound);
    }

    void BackBlock(GameStateManager? states)
    {
        var achievements = AchievementManager.Instance;
        if (achievements.Alive() && achievements.overlayOpen)
        {
            achievements.overlayOpen = false;
            return;
        }
        if (DialogOpen(out var dialog))
        {
            dialog!.Hide(null);
            dialog.ResponseNegative();
            return;
        }
        var before = GameStateManager.currentGameState;
        switch (before)
        {
            case GameState.Menu or GameState.CharacterSelect or GameState.Store:
                if (states.Alive()) states!.ChangeGameState(GameState.TitleScreen);
                break;
            case GameState.CharacterSelectEnd or GameState.StoreEnd:
                if (states.Alive()) states!.ChangeGameState(GameState.EndOfRun);
                break;
            case GameState.GameOver or GameState.LevelUp or GameState.EndOfRun:
                Log.Info("[InputManager] command pressed on android is true", this);
                CommandPressedOnAndroid = true;
                break;
        }
        if (GameStateManager.currentGameState != before) Play(onBackSound);
    }

    /// <summary>On the title the jump button (a tap or click beside the widgets, Space, the pad's first action button)
    /// starts the run, as the title's start control does.</summary>
    bool StartFromTitle(GameStateManager states)
    {
        if (!getJumpButtonDown || TransitionsInProgress || DialogOpen(out _) || states.blockState) return false;
        states.ChangeGameState(GameState.Gameplay);
        return GameStateManager.currentGameState == GameState.Gameplay;
    }

    void HandOverJump()
    {
        var player = Player.Instance;
        // A popup waiting for a tap takes the press as that tap.
        var popups = PopupNotificationManager.Instance;
        if (GameStateManager.currentGameState == GameState.Gameplay && getJumpButtonDown && popups.Alive() && popups.popupActive) popups.TapWaiting();
        bool held = getJumpButton;
        if (held && getJumpButtonDown)
        {
            if (player.Alive()) player.TouchDown();
            jumpButtonWasPressed = true;
        }
        else if (!held && jumpButtonWasPressed)
        {
            if (player.Alive()) player.TouchUp();
            jumpButtonWasPressed = false;
        }
        else if (player.Alive())
        {
            player.Touching(held);
        }
    }

    void LogButtonPresses(GamePadDevice device)
    {
        for (int joystick = 1; joystick <= 4; joystick++)
            for (int button = 0; button < 20; button++)
                if (GamePads.GetJoystickButtonDown(joystick, button))
                    Log.Info(string.Format("joystick {0} button {1}", joystick, button), this);
        if (ReferenceEquals(device, GamePads.nullDevice)) return;
        for (int i = 0; i < controls.Length; i++)
            if (device.WasPressed(controls[i])) Log.Info(controlNames[i], this);
    }

    void Play(string id)
    {
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound(id, 1f, null, 0f, 1f);
    }

    /// <summary>Asks whether to leave the game, one frame after the back key so that this frame's back block does not
    /// find the dialog open and answer it.</summary>
    public IEnumerator ShowExitDialog()
    {
        yield return null;
        var dialog = DialogBox.Instance;
        if (!dialog.Alive())
        {
            Log.Warning("[InputManager] No dialog box to ask whether to quit; the game goes on", this);
            yield break;
        }
        var response = dialog.ShowDialog(DialogBox.Type.Confirm, Text("exit_popup_title"),
            string.Format(Text("exit_popup_desc"), Application.productName), Text("exit_popup_exit_button"), Text("dialog_dismiss_cancel"), false);
        yield return response.WaitForResponse();
        if (response.dialogResponse)
        {
            Log.Info("[InputManager] Quit", this);
            Application.Quit();
        }
        else
        {
            Log.Info("[InputManager] Hide Dialog", this);
            dialog.Hide(response);
        }
    }

    static string Text(string key) => Localization.Get(key) ?? key;

    /// <summary>Applies a control scheme to the interface once the interface's input exists.</summary>
    public IEnumerator ChangeInputType(InputType type)
    {
        while (UICamera.first == null) yield return null;
        currentInputType = type;
        var ui = UICamera.first;
        ui.useMouse = PointerInput.mousePresent;
        switch (type)
        {
            case InputType.Controller:
                UICamera.onCustomInput = ControllerInput;
                ui.useTouch = true;
                ui.useController = true;
                UICamera.currentScheme = UICamera.ControlScheme.Controller;
                break;
            case InputType.Touch:
                if (UICamera.onCustomInput == ControllerInput) UICamera.onCustomInput = null;
                ui.useTouch = true;
                ui.useController = true;
                ui.useMouse = PointerInput.mousePresent;
                UICamera.currentScheme = PointerInput.mousePresent ? UICamera.ControlScheme.Mouse : UICamera.ControlScheme.Touch;
                break;
        }
        if (UICamera.currentTouch != null) UICamera.currentTouch.current = null;
        var show = UICamera.currentScheme == UICamera.ControlScheme.Controller ? UIScrollView.ShowCondition.OnlyIfNeeded : UIScrollView.ShowCondition.WhenDragging;
        foreach (var view in EngineObject.FindObjectsByType<UIScrollView>())
            view.showScrollBars = show;
    }

    /// <summary>The interface's input while the controller scheme is on: the first action button presses and releases
    /// the focused widget and the D-pad moves the focus.</summary>
    public static void ControllerInput()
    {
        var touch = UICamera.controller;
        UICamera.currentTouch = touch;
        if (touch.current == null || !touch.current.activeInHierarchy)
        {
            touch.current = UICamera.controllerNavigationObject;
            UICamera.Notify(touch.current, "OnHover", true);
        }
        var hovered = UICamera.hoveredObject;
        // The focus left on a screen that has gone (the game-over card's Next under the end of the run) passes to
        // the choice the touch was just given, or the pad could press nothing there.
        if (hovered != null && !hovered.activeInHierarchy && touch.current != null && touch.current.activeInHierarchy)
        {
            UICamera.hoveredObject = touch.current;
            hovered = touch.current;
        }
        if (hovered == null || TransitionsInProgress) return;
        var device = activeDevice;
        // In a run the first button is the jump alone: the focus may rest on the display's pause button, which
        // the pad reaches through its own command button.
        bool jumpOnly = GameStateManager.currentGameState == GameState.Gameplay;
        if (!jumpOnly && device.WasPressed(PadControl.Action1))
        {
            UICamera.currentScheme = UICamera.ControlScheme.Controller;
            touch.current = hovered;
            UICamera.ProcessTouch(true, false);
            touch.last = touch.current;
        }
        else if (!jumpOnly && device.WasReleased(PadControl.Action1))
        {
            UICamera.currentScheme = UICamera.ControlScheme.Controller;
            touch.current = hovered;
            UICamera.ProcessTouch(false, true);
            touch.last = touch.current;
        }
        Navigate(device, PadControl.DPadUp, KeyCode.UpArrow, 0f, hovered);
        Navigate(device, PadControl.DPadDown, KeyCode.DownArrow, 0f, hovered);
        Navigate(device, PadControl.DPadRight, KeyCode.RightArrow, PanStep, hovered);
        Navigate(device, PadControl.DPadLeft, KeyCode.LeftArrow, -PanStep, hovered);
        if (UICamera.hoveredObject != hovered)
        {
            var input = Instance;
            if (input.Alive()) input.Play(input.onNavigateSound);
        }
    }

    static void Navigate(GamePadDevice device, PadControl control, KeyCode key, float pan, GameObject firstHovered)
    {
        if (!device.WasPressed(control)) return;
        UICamera.currentScheme = UICamera.ControlScheme.Controller;
        UICamera.Notify(UICamera.hoveredObject, "OnNavigate", key);
        if (pan != 0f) UICamera.Notify(firstHovered, "OnPan", new Vector2(pan, 0f));
    }

    public void FerrowAdsAdOpened() => isAdOpen = true;

    public void FerrowAdsAdClosed() => isAdOpen = false;

    public void OnDeviceAttached(GamePadDevice device) => Log.Info("Device Attached: " + device.name, this);

    public void OnDeviceDetached(GamePadDevice device) => Log.Info("Device Detached: " + device.name, this);

    public void OnActiveDeviceChanged(GamePadDevice device)
    {
        Log.Info("Device Changed: " + device.name + ", " + device.meta, this);
        storedDevice = device;
        var type = ReferenceEquals(device, GamePads.nullDevice) ? InputType.Touch
            : device.name == "AppleTV Remote" ? InputType.SiriRemote : InputType.Controller;
        StartCoroutine(ChangeInputType(type));
    }

    internal static void ResetProcessState() => storedDevice = null;
}

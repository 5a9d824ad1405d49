using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The title screen: the start control, the menu, workshop and rider buttons once the tutorial is done,
/// and a calm fade of the interface and then the title after a while without input.</summary>
public sealed class GuiTitleScreen : Singleton<GuiTitleScreen>
{
    public GameObject? workshopButton, menuButton, characterSelectButton, otherCharacterSelectButton, startButton;
    public UIPanel? titlePanel;
    public float idleFadeOutDelayUI = 15f;
    public float idleFadeOutDelayTitle = 25f;
    public bool idleFadeOutEnabled = true;
    public float idleTimer;
    public bool uiHidden;
    public bool titleHidden;

    UIPanel? ownPanel;

    public override void OnEnable()
    {
        idleTimer = 0f;
        uiHidden = false;
        titleHidden = false;
        ownPanel ??= GetComponent<UIPanel>();
        var tutorial = TutorialManager.Instance;
        bool complete = !tutorial.Alive() || tutorial.tutorialComplete;
        foreach (var b in new[] { menuButton, workshopButton, characterSelectButton, otherCharacterSelectButton })
            if (b.Alive()) b.SetActive(complete);
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && startButton.Alive()) UICamera.hoveredObject = startButton;
        if (ownPanel.Alive()) ownPanel.alpha = 1f;
        if (titlePanel.Alive()) titlePanel.alpha = 1f;
    }

    public override void Update()
    {
        if (idleFadeOutEnabled) IdleStep();
    }

    void IdleStep()
    {
        idleTimer += Time.deltaTime;
        bool input = InputSystem.anyKey || GamePads.activeDevice.anyButtonHeld;
        if (input)
        {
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
        Tween.Cancel(panel);
        Tween.Value(panel, panel.alpha, to, time).SetDelay(delay).SetClock(TweenClock.Game).OnUpdate(v => { if (panel.Alive()) panel.alpha = v; });
    }

    /// <summary>The start control: the run begins unless a screen is still moving.</summary>
    public void StartRun()
    {
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.transitionsInProgress) return;
        if (GameStateManager.currentGameState != GameState.TitleScreen) return;
        var states = GameStateManager.Instance;
        if (states.Alive()) states.ChangeGameState(GameState.Gameplay, -1f);
    }

    public override void OnDisable()
    {
        CancelInvoke();
    }
}

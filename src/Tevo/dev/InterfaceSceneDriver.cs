/*
 * Drives one interface scene by script, from the intro to the title and then on to whatever the
 * mode asks for. The update refreshes the elapsed time and the game state manager, then advances a
 * step script that is built once, when both managers are first alive. The script's waits and steps
 * read those same fields through their lambdas, so the refresh has to come before the advance. The
 * remaining methods are the bodies of single steps.
 */
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Rider;

namespace Tevo.Dev;

/// <summary>Walks a developer scene through its steps on real time: the title at once, a confirm dialog after a
/// second, the workshop, or a run whose chain of three tricks is shown and then banked.</summary>
public sealed class InterfaceSceneDriver : Component
{
    public enum Mode { Title, Dialog, ScoreMessages, Shop, Menu, PauseMenu, Characters }

    /// <summary>
    /// Read once, when the script is built; a change after that has no effect on the steps.
    /// </summary>
    public Mode mode;
    /// <summary>
    /// A negative start means the clock has not begun; t is the unscaled seconds since the first
    /// update.
    /// </summary>
    double start = -1, t;
    GameStateManager? states;
    StepScript? script;

    public override void Update()
    {
        // The clock starts before the managers are checked, so time spent waiting for them counts
        // towards the script's thresholds.
        if (start < 0) start = Time.unscaledTimeAsDouble;
        t = Time.unscaledTimeAsDouble - start;
        states = GameStateManager.Instance;
        var gui = GUIManager.Instance;
        if (!states.Alive() || !gui.Alive()) return;
        script ??= Build();
        DeveloperSceneSteps.Advance(script, this);
    }

    StepScript Build()
    {
        // On the first update t is exactly 0, so the first wait holds until a later frame.
        var s = new StepScript(static () => Time.unscaledTimeAsDouble)
            // Straight past the intro flight, once the state machine has started: the camera where the flight ends.
            .WaitUntil("the state machine has started", () => t > 0.0)
            .Step("past the intro to the title", () => DeveloperSceneSteps.SkipIntroToTitle(states!));
        // Title matches no branch, so its script ends on the title.
        if (mode == Mode.Dialog)
        {
            s.WaitUntil("0.8 s on the title", () => t >= 0.8)
                .Step("a confirm dialog", ShowDialog);
        }
        else if (mode == Mode.Menu)
        {
            s.WaitUntil("0.3 s on the title", () => t >= 0.3)
                .Step("into the menu", () => states!.ChangeGameState(GameState.Menu, 0f));
        }
        else if (mode == Mode.Characters)
        {
            s.WaitUntil("0.3 s on the title", () => t >= 0.3)
                .Step("into the rider select", () => states!.ChangeGameState(GameState.CharacterSelect, 0f));
        }
        else if (mode == Mode.PauseMenu)
        {
            // Thresholds count from the first update, not from the previous step: the pause comes
            // about 1.2 s after the run begins.
            s.WaitUntil("0.3 s on the title", () => t >= 0.3)
                .Step("into a run", () => states!.ChangeGameState(GameState.Gameplay, 0f))
                .WaitUntil("1.5 s", () => t >= 1.5)
                .Step("paused", () => states!.ChangeGameState(GameState.Pause, 0f));
        }
        else if (mode == Mode.Shop)
        {
            s.WaitUntil("0.3 s on the title", () => t >= 0.3)
                .Step("into the workshop", () => states!.ChangeGameState(GameState.Store, 0f));
        }
        else if (mode == Mode.ScoreMessages)
        {
            s.WaitUntil("0.3 s on the title", () => t >= 0.3)
                .Step("into a run", () => DeveloperSceneSteps.IntoARun(states!))
                .WaitUntil("0.8 s", () => t >= 0.8)
                .Step("a backflip", () => Trick("Backflip", 100, 100, 1))
                .WaitUntil("1.1 s", () => t >= 1.1)
                .Step("a frontflip", () => Trick("Frontflip", 150, 250, 2))
                .WaitUntil("1.4 s", () => t >= 1.4)
                .Step("a rail grind", () => Trick("Rail grind", 200, 450, 3))
                .WaitUntil("2.6 s", () => t >= 2.6)
                .Step("the chain banked", BankChain);
        }
        return s;
    }

    static void ShowDialog()
    {
        // Missing texts fall back to empty strings, and a missing description to the bare name
        // through "{0}".
        var dialog = DialogBox.Instance;
        if (dialog.Alive())
            dialog.ShowDialog(DialogBox.Type.Confirm, Localization.Get("exit_popup_title") ?? "",
                string.Format(Localization.Get("exit_popup_desc") ?? "{0}", "Tevo"),
                Localization.Get("exit_popup_exit_button") ?? "", Localization.Get("dialog_dismiss_cancel") ?? "", false);
    }

    static void BankChain()
    {
        var messages = ScoreMessageManager.Instance;
        if (messages.Alive()) messages.CollapseList(true);
    }

    /// <summary>
    /// The chain points are the running total, set outright rather than added: 100, then 100 + 150
    /// = 250, then 250 + 200 = 450. The message shows only the trick's own points.
    /// </summary>
    void Trick(string text, int points, int chainPoints, int multiplier)
    {
        var score = ScoreManager.Instance;
        if (!score.Alive()) score = gameObject.AddComponent<ScoreManager>();
        score.currentTrickPoints = chainPoints;
        score.currentChainMultiplier = multiplier;
        var messages = ScoreMessageManager.Instance;
        if (messages.Alive()) messages.SpawnMessage(text, points, false, false);
    }
}

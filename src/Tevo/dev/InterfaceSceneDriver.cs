using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Rider;

namespace Tevo.Dev;

/// <summary>Walks a developer scene through its steps on real time: the title at once, a confirm dialog after a
/// second, or a run whose chain of three tricks is shown and then banked.</summary>
public sealed class InterfaceSceneDriver : Component
{
    public enum Mode { Title, Dialog, ScoreMessages }

    public Mode mode;
    int step;
    double start = -1;

    public override void Update()
    {
        if (start < 0) start = Time.unscaledTimeAsDouble;
        double t = Time.unscaledTimeAsDouble - start;
        var states = GameStateManager.Instance;
        var gui = GUIManager.Instance;
        if (!states.Alive() || !gui.Alive()) return;
        switch (step)
        {
            case 0:
                // Straight past the intro flight, once the state machine has started: the camera where the flight ends.
                if (t <= 0.0) return;
                DeveloperSceneSteps.SkipIntroToTitle(states!);
                step = mode == Mode.ScoreMessages ? 10 : mode == Mode.Dialog ? 20 : 99;
                break;
            case 20 when t >= 0.8:
                var dialog = DialogBox.Instance;
                if (dialog.Alive())
                    dialog.ShowDialog(DialogBox.Type.Confirm, Localization.Get("exit_popup_title") ?? "",
                        string.Format(Localization.Get("exit_popup_desc") ?? "{0}", "Tevo"),
                        Localization.Get("exit_popup_exit_button") ?? "", Localization.Get("dialog_dismiss_cancel") ?? "", false);
                step = 99;
                break;
            case 10 when t >= 0.3:
                states.ChangeGameState(GameState.Gameplay, 0f);
                step = 11;
                break;
            case 11 when t >= 0.8:
                Trick("Backflip", 100, 100, 1);
                step = 12;
                break;
            case 12 when t >= 1.1:
                Trick("Frontflip", 150, 250, 2);
                step = 13;
                break;
            case 13 when t >= 1.4:
                Trick("Rail grind", 200, 450, 3);
                step = 14;
                break;
            case 14 when t >= 2.6:
                var messages = ScoreMessageManager.Instance;
                if (messages.Alive()) messages.CollapseList(true);
                step = 99;
                break;
        }
    }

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

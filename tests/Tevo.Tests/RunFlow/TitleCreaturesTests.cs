/*
 * Drives the title slope by key presses and state changes in a RunFlowWorld and follows its four
 * llamas and four birds. OnTitle brings a world to the title and confirms that the animals are at
 * rest, so each test begins from the same point and disposes the world it gets back. The checks
 * fall in the middle and at the end of timed movements, so the frame counts between them matter.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Interface;
using Tevo.World;

namespace Tevo.Tests.RunFlow;

/// <summary>The llamas and birds of the title slope in the real main scene: idle on the title, sitting while Zen is
/// chosen and standing again when it is left, bolting at a run start and kept still in a Zen ride; the drag towards
/// Zen scares the birds off.</summary>
public class TitleCreaturesTests
{
    static List<Llamas> TitleLlamas() => Llamas.Active.Where(l => l.name.StartsWith("Title Llama", StringComparison.Ordinal)).ToList();

    static List<Birds> TitleBirds() => Birds.Active.Where(b => b.onTitle).ToList();

    static RunFlowWorld OnTitle()
    {
        // The Zen tests use the drag of the title screen, so the shipped screens stay in place;
        // SkipToTitle needs the tutorial complete.
        var w = new RunFlowWorld(tutorialComplete: true, shippedScreens: true);
        w.SkipToTitle();
        w.Step(60);
        Assert.Equal(4, TitleLlamas().Count);
        Assert.All(TitleLlamas(), l => Assert.Contains(l.currentState, new[] { Llamas.State.Standing, Llamas.State.Sitting }));
        Assert.All(TitleLlamas(), l => Assert.True(l.idle));
        Assert.Equal(4, TitleBirds().Count);
        Assert.All(TitleBirds(), b => Assert.Equal(Birds.State.Roosting, b.state));
        return w;
    }

    [Fact]
    public void A_run_start_makes_every_title_llama_bolt_downhill()
    {
        using var w = OnTitle();
        // The list is held from here on, so the same llamas are followed even if the active ones
        // change.
        var herd = TitleLlamas();
        var from = herd.Select(l => l.transform.position.X).ToArray();
        w.Tap(Key.Space);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        w.Step(3);
        Assert.All(herd, l => Assert.Contains(l.currentState, new[] { Llamas.State.Spooked, Llamas.State.Animating }));
        w.Step(150);
        for (int i = 0; i < herd.Count; i++)
        {
            var l = herd[i];
            // Sitting ones stand up first; all are off downhill, unless the rider has already caught them.
            Assert.True(l.currentState is Llamas.State.Running or Llamas.State.Jumping or Llamas.State.Sliding or Llamas.State.Collected, $"{l.name}: {l.currentState}");
            Assert.True(l.transform.position.X > from[i] + 5f || l.currentState == Llamas.State.Collected, $"{l.name} went from {from[i]} to {l.transform.position.X}");
            Assert.False(l.idle);
        }
    }

    [Fact]
    public void Dragging_to_zen_sits_the_llamas_and_scares_the_birds_and_coming_back_stands_the_llamas_up()
    {
        using var w = OnTitle();
        var title = GuiTitleScreen.Instance!;
        Assert.True(title.zenModeAllowed);
        w.Tap(Key.Right);
        w.StepUntil(() => title.dragValue > 0.99f, 300);
        Assert.True(RunFlowWorld.States.zenModeActive);
        w.Step(60);
        Assert.All(TitleLlamas(), l => Assert.Equal(Llamas.State.Sitting, l.currentState));
        // A llama may also sit while idle on the title, so this flag tells sitting for Zen apart
        // from that.
        Assert.All(TitleLlamas(), l => Assert.False(l.idle));
        Assert.All(TitleBirds(), b => Assert.Equal(Birds.State.Spooked, b.state));
        float y = TitleBirds()[0].transform.position.Y;
        w.Step(30);
        Assert.True(TitleBirds()[0].transform.position.Y > y + 1f, "the birds did not fly off");

        w.Tap(Key.Left);
        w.StepUntil(() => title.dragValue < 0.5f, 300);
        w.Step();
        Assert.False(RunFlowWorld.States.zenModeActive);
        // Each after its own pause of up to 0.2 s, then the stand-up of about 0.7 s.
        w.Step(15);
        // At 60 frames a second 15 frames are 0.25 s: past the longest pause of 0.2 s, but before
        // a llama without a pause has finished standing up at about 0.7 s. With 60 more, 1.25 s in
        // all, even the latest is done, at about 0.9 s.
        Assert.All(TitleLlamas(), l => Assert.Equal(Llamas.State.Animating, l.currentState));
        w.Step(60);
        Assert.All(TitleLlamas(), l => Assert.Equal(Llamas.State.Standing, l.currentState));
        Assert.All(TitleLlamas(), l => Assert.True(l.idle));
    }

    [Fact]
    public void A_zen_ride_keeps_the_title_llamas_where_they_sit_and_out_of_reach()
    {
        using var w = OnTitle();
        var title = GuiTitleScreen.Instance!;
        w.Tap(Key.Right);
        w.StepUntil(() => title.dragValue > 0.99f, 300);
        w.Step(60);
        var herd = TitleLlamas();
        var at = herd.Select(l => l.transform.position.X).ToArray();
        // The ride starts by a direct change of state and not by a key, and the chosen Zen mode
        // carries over, as the checks below confirm.
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        Assert.True(RunFlowWorld.States.zenModeActive);
        w.Step(240);
        for (int i = 0; i < herd.Count; i++)
        {
            // Here Collected means out of reach and not caught: the llama keeps its place to
            // within 0.01, and the run's count of saved llamas stays at 0.
            Assert.Equal(Llamas.State.Collected, herd[i].currentState);
            Assert.True(herd[i].collectable!.isCollected);
            Assert.Equal(at[i], herd[i].transform.position.X, 0.01f);
        }
        Assert.Equal(0, StatsManager.Instance!.currentRun.llamasSaved);
    }
}

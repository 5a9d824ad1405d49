using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The shipped level screen over the main scene, after a run that ended in game over; sound goes to a recorder.</summary>
public sealed class LevelUpWorld : IDisposable
{
    public readonly CoreWorld core = new();
    public readonly RecordingSoundBackend sounds = new();

    public LevelUpWorld()
    {
        GameStateManager.startedFromSplash = true;
        SoundBank.Clear();
        SoundBank.cacheFolder = "";
        SoundSystem.SetBackend(sounds);
        foreach (var id in new[] { GuiLevelUp.StarSound, "TrickLandLarge" })
            SoundBank.Add(new SoundClip(id, new short[400], 1000, 1, false, 1f, SoundSystem.SfxCategory));
        core.LoadMainScene();
        foreach (var s in new[] { GameState.Intro, GameState.TitleScreen, GameState.Gameplay, GameState.GameOver }) CoreWorld.States.ChangeGameState(s, 0f);
        core.Step();
        Log.ClearRecent();
    }

    public static GoalManager Goals => GoalManager.Instance!;
    public static GuiLevelUp Screen => GuiLevelUp.Instance!;
    public static Goal[] Current => Goals.currentGoalLevel!.goals;

    /// <summary>Asks for the level screen as the end of a run does, and lets its first frames run.</summary>
    public void ShowLevelScreen()
    {
        CoreWorld.States.ChangeGameState(GameState.LevelUp, 0f);
        core.Step(2);
    }

    public void Seconds(float s) => core.StepSecondsUnscaled(s);

    public void Dispose()
    {
        core.Dispose();
        SoundBank.Clear();
        SoundBank.cacheFolder = null;
    }
}

public class LevelUpScreenTests
{
    static GuiAnimation Anim(UIRow row, string name) => row.animations!.GetAnimation(name)!;

    static GuiAnimation StarAnim(int i) => LevelUpWorld.Screen.goalList!.stars[i].animation!.GetAnimation(GoalList.CompleteAnimation)!;

    [Fact]
    public void Two_goals_done_at_level_four_animate_rows_and_stars_in_turn_and_Next_ends_the_run()
    {
        using var w = new LevelUpWorld();
        LevelUpWorld.Goals.currentLevel = 3;
        var goals = LevelUpWorld.Current;
        goals[0].complete = goals[2].complete = true;
        w.ShowLevelScreen();
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        var screen = LevelUpWorld.Screen;
        var rows = screen.goalList!.goals.rows;
        Assert.Equal(3, rows.Count);
        Assert.Equal("Level 4", screen.goalList.level.label!.text);
        Assert.True(screen.goalList.medal.obj!.activeSelf);

        w.Seconds(1.05f);
        Assert.True(goals[0].addedToLevel && goals[2].addedToLevel && !goals[1].addedToLevel);
        Assert.Equal(0f, Anim(rows[0], GoalList.CompleteAnimation).delay, 3);
        Assert.Equal(0.2f, Anim(rows[2], GoalList.CompleteAnimation).delay, 3);
        Assert.Equal(0f, StarAnim(0).delay, 3);
        Assert.Equal(0.1f, StarAnim(1).delay, 3);
        Assert.Equal(2, screen.startCompleteCount);
        Assert.Equal(1, w.sounds.Count(GuiLevelUp.StarSound));

        w.Seconds(2f);
        Assert.Equal(3, LevelUpWorld.Goals.currentLevel);
        Assert.Equal(1f, Anim(rows[0], GoalList.CompleteAnimation).currentAnimationValue);
        Assert.Equal(0f, Anim(rows[1], GoalList.CompleteAnimation).currentAnimationValue);
        Assert.True(screen.nextButton.button!.isEnabled);
        Assert.Equal(1, w.sounds.Count(GuiLevelUp.StarSound));

        screen.NextButtonPressed();
        w.core.Step(2);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }
}

/*
 * Plays the whole tutorial from the title screen with TutorialRider pressing the key, one Act
 * before each world step, until the tutorial is complete or the frame limit is reached. It then
 * checks the saved completion and the new start of the distance.
 */
using Tevo.Core;
using Tevo.Goals;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.Tests.RunFlow;
using Tevo.World;

namespace Tevo.Tests.Goals;

public class TutorialRunTests
{
    [Fact]
    public void A_new_player_rides_the_tutorial_through_with_the_jump_key_and_the_distance_starts_again()
    {
        using var w = new RunFlowWorld(shippedScreens: true);
        var bot = new TutorialRider();
        var tutorial = TutorialManager.Instance!;
        w.StepUntil(() => RunFlowWorld.State == GameState.TitleScreen, 2000);
        for (int i = 0; i < 60 * 240 && !tutorial.tutorialComplete; i++)
        {
            bot.Act();
            w.Step();
        }
        // Unhooked before the checks, because the bot listens to a static event and a failed check
        // would leave it attached.
        bot.Stop();
        Assert.True(tutorial.tutorialComplete, $"stuck in zone {tutorial.currentZoneIndex} ({tutorial.currentZone?.name}) at x {Player.Instance!.transform.position.X:0}");
        Assert.DoesNotContain(GameState.GameOver, bot.states);
        Assert.Equal(1, ProfileWorld.Profile.tutorialComplete);
        Assert.Equal(TerrainManager.Instance!.gameStart, Player.Instance!.transform.position.X, 1f);
    }
}

/*
 * Checks that tutorial zones written as JSON become usable TutorialZone objects, and what becomes
 * of faulty ones. The first test takes what the start of a world has loaded and compares it with
 * the item manager, the terrain rules and the text table. The next two clear the log, hand their
 * own JSON to TutorialData.Apply and look at the zones left in the manager together with the
 * logged reason. The last empties the zone list and starts a run. Each test steps its world once
 * before it uses TutorialManager.Instance.
 */
using Tevo.Core;
using Tevo.Engine.Data;
using Tevo.Engine.Loop;
using Tevo.Goals;
using Tevo.Tests.Core;
using Tevo.Tests.RunFlow;
using Tevo.World;

namespace Tevo.Tests.Goals;

public class TutorialDataTests
{
    [Fact]
    public void The_shipped_tutorial_reads_cleanly_and_every_zone_fits_the_keypoint_buffer()
    {
        using var w = new RunFlowWorld(shippedScreens: true);
        w.Step();
        Assert.Empty(CoreWorld.Lines("[Tutorial]", LogLevel.Warning));
        Assert.Empty(CoreWorld.Lines("Error on line", LogLevel.Error));
        var tutorial = TutorialManager.Instance!;
        Assert.InRange(tutorial.tutorialZones.Length, 4, 6);
        var items = ItemManager.Instance!.terrainItems.Select(i => i.itemName).ToHashSet();
        foreach (var zone in tutorial.tutorialZones)
        {
            // Half the buffer is the upper limit that Apply enforces, as the oversized zone
            // further down shows with one keypoint more. The lower limit is 1, since a zone
            // without hills is refused.
            Assert.InRange(zone.keypoints.Length, 1, KeypointGenerator.BufferSize / 2);
            foreach (var k in zone.keypoints) Assert.True(TerrainData.CheckKeypoint(k, zone.name));
            foreach (var t in zone.popupTriggers)
            {
                if (t.triggerType == PopupTrigger.TriggerType.ItemVisible) Assert.Contains(t.itemName, items);
                Assert.All(t.popups, p => Assert.True(Tevo.Localisation.Localization.Exists(p.message), p.message));
            }
            // Only TrickPerformed goals are held to the trick check: none of their indices may be
            // 0. A goal of another type passes without a look at its tricks.
            Assert.All(zone.goals, g => Assert.True(g.type != Goal.Type.TrickPerformed || g.trickIndices.All(m => m != 0), g.name));
        }
        Assert.Contains(tutorial.tutorialZones, z => z.preventJump);
        Assert.Contains(tutorial.tutorialZones, z => z.keypoints.Any(k => k.isChasm));
        Assert.All([tutorial.resetPopupChasm, tutorial.resetPopupCrash], p => Assert.True(Tevo.Localisation.Localization.Exists(p.message)));
        Assert.All(new[] { tutorial.resetDialogTitle, tutorial.resetDialogMessage, tutorial.resetDialogConfirm, tutorial.resetDialogMessageReset, tutorial.resetDialogConfirmReset, tutorial.resetDialogCancel },
            k => Assert.True(Tevo.Localisation.Localization.Exists(k), k));
        Assert.Equal(3, tutorial.wingsuitTutorialPopups.Length);
    }

    /// <summary>
    /// Either level counts, because the rows below do not say at which one their reason is logged.
    /// </summary>
    static bool Logged(string fragment) => CoreWorld.Lines(fragment, LogLevel.Warning).Count + CoreWorld.Lines(fragment, LogLevel.Error).Count > 0;

    const string Good = """{ "name": "good", "keypoints": [{ "width": 40, "height": -8 }] }""";
    const string Popup = """{ "message": "tutorial_tap_jump" }""";

    [Theory]
    [InlineData("""{ "name": "steep", "keypoints": [{ "width": 10, "height": -80 }] }""", "steepest")]
    [InlineData("""{ "name": "flat", "keypoints": [] }""", "has no hills")]
    [InlineData("""{ "name": "bad goal", "keypoints": [{ "width": 40, "height": -8 }], "goals": ["<goal name='x' timeFrame='Run' type='TrickPerformed'><chain><trick>noSuchTrick</trick></chain></goal>"] }""", "Incorrect trick name")]
    [InlineData("""{ "name": "broken xml", "keypoints": [{ "width": 40, "height": -8 }], "goals": ["<goal name='x'"] }""", "Error on line")]
    [InlineData("""{ "name": "no item", "keypoints": [{ "width": 40, "height": -8 }], "popupTriggers": [{ "triggerType": "ItemVisible", "popups": [POPUP] }] }""", "names no item kind")]
    [InlineData("""{ "name": "no goal", "keypoints": [{ "width": 40, "height": -8 }], "popupTriggers": [{ "triggerType": "GoalComplete", "popups": [POPUP] }] }""", "waits for a goal but has none")]
    [InlineData("""{ "name": "no popups", "keypoints": [{ "width": 40, "height": -8 }], "popupTriggers": [{ "triggerType": "Manual", "popups": [] }] }""", "needs 1 to")]
    [InlineData("""{ "name": "no message", "keypoints": [{ "width": 40, "height": -8 }], "popupTriggers": [{ "popups": [{ "message": "" }] }] }""", "has no message")]
    public void A_zone_with_a_broken_part_is_left_out_whole_and_the_others_stay(string zone, string reason)
    {
        using var w = new RunFlowWorld(shippedScreens: true);
        w.Step();
        // Emptied after the world has started, so a reason found later comes from Apply and not
        // from the loading of the shipped data.
        Log.ClearRecent();
        // The faulty zone stands between two good ones, so a count of 2 shows that reading goes on
        // after it. POPUP in a row is first replaced by a valid popup, which leaves the row's own
        // fault as the reason for the refusal.
        var json = $$"""{ "zones": [{{Good}}, {{zone.Replace("POPUP", Popup)}}, {{Good}}] }""";
        var tutorial = TutorialManager.Instance!;
        TutorialData.Apply(tutorial, DataReader.Parse(json, "t.json")!.Value, "t.json");
        Assert.Equal(2, tutorial.tutorialZones.Length);
        Assert.All(tutorial.tutorialZones, z => Assert.Equal("good", z.name));
        Assert.True(Logged(reason), reason);
    }

    [Fact]
    public void A_zone_larger_than_half_the_keypoint_buffer_is_left_out_and_a_missing_text_only_warns()
    {
        using var w = new RunFlowWorld(shippedScreens: true);
        w.Step();
        Log.ClearRecent();
        // One keypoint over the limit: with a buffer of 100, for example, half is 50 and the zone
        // gets 51.
        var many = string.Join(", ", Enumerable.Repeat("""{ "width": 20, "height": -4 }""", KeypointGenerator.BufferSize / 2 + 1));
        var json = $$"""
            { "zones": [{ "name": "long", "keypoints": [{{many}}] },
                        { "name": "unknown text", "keypoints": [{ "width": 40, "height": -8 }], "popupTriggers": [{ "popups": [{ "message": "no_such_key" }] }] }] }
            """;
        var tutorial = TutorialManager.Instance!;
        TutorialData.Apply(tutorial, DataReader.Parse(json, "t.json")!.Value, "t.json");
        // Assert.Single fails unless exactly one zone is left and then returns it, so this checks
        // the count and the name together.
        Assert.Equal("unknown text", Assert.Single(tutorial.tutorialZones).name);
        Assert.True(Logged("more than the"));
        Assert.NotEmpty(CoreWorld.Lines("'no_such_key' has no row", LogLevel.Warning));
    }

    [Fact]
    public void A_tutorial_without_zones_ends_at_its_first_step_so_the_run_is_not_held()
    {
        using var w = new RunFlowWorld(shippedScreens: true);
        w.Step();
        var tutorial = TutorialManager.Instance!;
        // Emptied before the run starts, so its first tutorial step already finds nothing to ride.
        tutorial.tutorialZones = [];
        Dev.DeveloperSceneSteps.SkipIntroToTitle(RunFlowWorld.States);
        w.Step(5);
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay, 0f);
        w.Step(3);
        Assert.True(tutorial.tutorialComplete);
        Assert.False(tutorial.tutorialActive);
    }
}

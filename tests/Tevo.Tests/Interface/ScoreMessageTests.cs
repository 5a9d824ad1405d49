/*
 * Spawns trick messages in a simulated gameplay run and checks which rows are active, what their
 * labels say and when they are gone. A row counts as shown while its game object is active, so
 * Shown is the measure at each stage: a single trick, a collapsed chain, then a new language.
 */
using Tevo.Core;
using Tevo.Interface;
using Tevo.Localisation;

namespace Tevo.Tests.Interface;

public class ScoreMessageTests
{
    static ScoreMessage[] Shown(ScoreMessageManager messages) =>
        messages.messageInstances.Where(m => m.gameObject.activeSelf).ToArray();

    [Fact]
    public void Trick_texts_rise_fade_and_go_and_follow_the_number_format_of_a_new_language()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(30);
        var messages = ScoreMessageManager.Instance!;
        Assert.Empty(Shown(messages));

        messages.SpawnMessage("Backflip", 1200, isSingle: true, isEvent: false);
        var single = Assert.Single(Shown(messages));
        Assert.Equal("Backflip +1,200", single.label!.text);
        float startY = single.transform.localPosition.Y;
        w.Step(30);
        Assert.True(single.transform.localPosition.Y > startY);
        w.Step(90);
        Assert.Empty(Shown(messages));

        // A chain: the second row says it adds on; the same trick again gives the same text.
        messages.SpawnMessage("Frontflip", 300, isSingle: false, isEvent: false);
        // The same trick three times must give three separate rows. The texts are sorted before
        // comparing, so the check holds whatever slots the rows took.
        messages.SpawnMessage("Frontflip", 300, isSingle: false, isEvent: false);
        messages.SpawnMessage("Frontflip", 300, isSingle: false, isEvent: false);
        var rows = Shown(messages).Select(m => m.label!.text).Order().ToArray();
        Assert.Equal(["+ Frontflip", "+ Frontflip", "Frontflip"], rows);
        messages.CollapseList(success: true);
        w.Step(120);
        Assert.Empty(Shown(messages));

        // The number is formatted with the language current at the spawn, so 1200 now reads 1.200
        // where it read 1,200 before.
        var german = LocalisationManager.Instance!.languages.FindIndex(l => l.name == "German");
        LocalisationManager.Instance.SetLanguage(german, false);
        messages.SpawnMessage("Backflip", 1200, isSingle: true, isEvent: false);
        Assert.Equal("Backflip +1.200", Assert.Single(Shown(messages)).label!.text);
    }
}

/*
 * Builds the layouts of the interface folder and treats logged warnings and errors as failures.
 * Each layout is built alone first, then the whole interface is loaded through the screen list,
 * which must name exactly the files on disk. A last theory feeds the builder faulty entries to
 * prove that such mistakes are logged at all, as the other checks rest on that. The log is shared,
 * so it is cleared just before the step under test and read straight after.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>Screens bind their controllers' fields, buttons' methods and animated objects by name: a renamed field or
/// object only logs a warning while the game runs, so every shipped layout is built here and any warning fails.</summary>
public class ShippedLayoutTests
{
    /// <summary>The files of data/interface/ that are not screen layouts: the list of screens, the popup's tuning and the atlases and fonts.</summary>
    static readonly string[] notLayouts = ["screens.json", "popup.json", "atlases.json"];

    static string InterfaceFolder => Path.Combine(Application.dataFolder, "interface");

    /// <summary>
    /// Sorted by ordinal comparison, the same as the listed names below, so the two lists can be
    /// compared item by item.
    /// </summary>
    static List<string> LayoutFiles() =>
        Directory.GetFiles(InterfaceFolder, "*.json").Select(Path.GetFileName).OfType<string>()
            .Where(f => !notLayouts.Contains(f)).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The test runner calls this to make one case per file, so a new layout is covered without
    /// touching the test.
    /// </summary>
    public static TheoryData<string> Layouts() => new(LayoutFiles());

    static List<string> Complaints()
    {
        var found = new List<string>();
        // Everything above or below Info counts, so errors fail a layout just as warnings do.
        foreach (var e in Log.Recent())
            if (e.Level != LogLevel.Info) found.Add($"{e.Level}: {e.Text}");
        return found;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_shipped_layout_builds_without_a_warning(string file)
    {
        using var w = new CoreWorld();
        // Messages logged while the world was set up are dropped, leaving only what the build
        // says.
        Log.ClearRecent();
        Assert.NotNull(ScreenBuilder.Build(file));
        Assert.Empty(Complaints());
    }

    [Fact]
    public void The_screen_list_names_every_layout_and_the_interface_and_its_popups_build_without_a_warning()
    {
        using var w = new CoreWorld();
        // The constant carries the folder prefix that InterfaceFolder already ends with, so it is
        // cut off before the paths are joined.
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(InterfaceFolder, InterfaceTemplates.ScreenList["interface/".Length..])));
        var listed = list.RootElement.GetProperty("screens").EnumerateArray().Select(s => s.GetProperty("template").GetString()!).Order(StringComparer.Ordinal).ToList();
        // Equal sorted lists mean that a file left out of the screen list, a listed name without a
        // file and a name listed twice all fail.
        Assert.Equal(LayoutFiles(), listed);

        Log.ClearRecent();
        w.LoadMainScene();
        Assert.Equal(listed.Count, GUIManager.Instance!.screenTemplates.Length);
        // Loading the main scene brings up more than screens, so only complaints about the
        // interface are counted here.
        Assert.DoesNotContain(Complaints(), c => c.Contains("[ScreenBuilder]") || c.Contains("[GUIManager]") || c.Contains("interface/"));
    }

    /// <summary>A misspelt or stale name in a layout is said, so the shipped-layout check above can catch it.</summary>
    [Theory]
    [InlineData("\"widgets\": [ { \"kind\": \"sprite\", \"name\": \"Box\", \"colour\": \"#ffffff\" } ]", "'Box' has no setting \"colour\"")]
    [InlineData("\"widget\": []", "the screen has no setting \"widget\"")]
    [InlineData("\"widgets\": [ { \"kind\": \"sprit\", \"name\": \"Box\" } ]", "'sprit' is not a kind of widget")]
    [InlineData("\"widgets\": [ { \"kind\": \"label\", \"name\": \"Box\", \"pivot\": \"Middle\" } ]", "'Middle' is not a Pivot for pivot")]
    [InlineData("\"widgets\": [ { \"kind\": \"label\", \"name\": \"Box\", \"stat\": \"Gold\" } ]", "'Gold' is not a Type for stat")]
    [InlineData("\"widgets\": [ { \"kind\": \"label\", \"name\": \"Box\", \"animations\": [ { \"name\": \"Show\", \"object\": \"Nowhere\" } ] } ]", "no object 'Nowhere' for the animation 'Show'")]
    [InlineData("\"sequences\": [ { \"name\": \"In\", \"animations\": [ { \"name\": \"A\", \"components\": [ { \"type\": [\"Opacity\"], \"opacity\": [0, 1], \"eas\": \"Linear\" } ] } ] } ]", "a part of an animation has no setting \"eas\"")]
    [InlineData("\"transition\": { \"duration\": 1, \"autoDisabled\": false }", "the transition has no setting \"autoDisabled\"")]
    public void A_layout_entry_the_builder_cannot_read_is_warned_with_the_file_and_its_name(string entry, string warning)
    {
        using var w = new CoreWorld();
        // The entry is spliced into an otherwise valid layout, so the one fault is all there is to
        // report.
        w.UseData(("interface/faulty.json", "{ \"name\": \"Faulty\", \"state\": \"Gameplay\", " + entry + " }"));
        Log.ClearRecent();
        // A faulty entry costs a warning, not the screen: the build must still return one.
        Assert.NotNull(ScreenBuilder.Build("faulty.json"));
        var said = Assert.Single(Complaints());
        // Only the start is compared, so the message may go on after the file and the name at
        // fault.
        Assert.StartsWith($"Warning: [ScreenBuilder] faulty.json: {warning}", said);
    }
}

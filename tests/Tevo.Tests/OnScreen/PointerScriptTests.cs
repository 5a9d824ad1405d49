namespace Tevo.Tests.OnScreen;

/// <summary>A script that plays the pointer leads through the same states in a window and headless.</summary>
[Collection(OwnProcess.Prefix + "pointer script")]
public class PointerScriptTests
{
    /// <summary>The intro skipped, then a click on the title's Menu button: the menu opens, not a run.</summary>
    const string Script = """
        3s key down A
        3.1s key up A
        5s pointer move 150 650
        5.1s pointer down 150 650 left
        5.2s pointer up 150 650 left
        """;

    static List<string> States(bool headless)
    {
        using var dir = new Tevo.Tests.Core.TempFolder();
        LoopRun.SeedProfile(dir.path);
        File.WriteAllText(dir["click.txt"], Script);
        List<string> args = ["--seed", "7", "--input-script", dir["click.txt"], "--frames", "480", "--data-dir", dir.path];
        if (headless) args.Add("--headless");
        var r = DesktopRun.Run(args, 180);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        const string Tag = "[GameStateManager] ";
        return File.ReadAllLines(dir["tevo.log"]).Where(l => l.Contains(Tag) && l.Contains(" -> "))
            .Select(l => l[(l.IndexOf(Tag, StringComparison.Ordinal) + Tag.Length)..]).ToList();
    }

    [OnScreenFact]
    public void A_click_on_a_title_button_leads_through_the_same_states_headless_as_in_a_window()
    {
        List<string>? windowed = null, headless = null;
        Parallel.Invoke(() => windowed = States(headless: false), () => headless = States(headless: true));
        Assert.Equal(windowed, headless);
        Assert.Equal(["Intro -> TitleScreen", "TitleScreen -> Menu"], headless![^2..]);
    }
}

/*
 * Writes a screen list with one escaping layout name, one good name and one entry of the wrong
 * type, loads the main scene, and checks that only the good screen is kept.
 */
using Tevo.Engine.Loop;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The screen list names layouts of data/interface/ only: a name that leads out of it reads nothing.</summary>
public class ScreenListPathTests
{
    [Theory]
    [InlineData("../../outside.json")]
    [InlineData("sub/../../../outside.json")]
    [InlineData("{outside}")]
    [InlineData("../../../../../../../../etc/passwd")]
    public void A_layout_outside_the_interface_folder_is_left_out_with_an_error(string layout)
    {
        using var w = new CoreWorld();
        w.UseData();
        // A good layout lies beside the data folder, where the name leads.
        string outside = Path.Combine(Path.GetDirectoryName(Application.dataFolder)!, "outside.json");
        // The target is a copy of a working layout, so a refusal can only come from where the name
        // leads, not from a missing or broken file.
        File.Copy(Path.Combine(Application.dataFolder, "interface", "title.json"), outside, true);
        layout = layout.Replace("{outside}", outside);
        File.WriteAllText(Path.Combine(Application.dataFolder, "interface", "screens.json"),
            "{ \"screens\": [ { \"template\": \"" + layout + "\" }, { \"template\": \"dialog.json\" }, { \"template\": 5 } ] }");
        w.LoadMainScene();
        Assert.Equal([$"[GUIManager] The layout \"{layout}\" of interface/screens.json is not a file of data/interface/; that screen is left out"], CoreWorld.Lines("[GUIManager]", LogLevel.Error));
        // Screens are counted from 1 in the message, so the entry at index 2 is screen 3.
        Assert.Equal([$"[GUIManager] interface/screens.json: screen 3 names no layout (\"template\"); it is left out"], CoreWorld.Lines("[GUIManager]", LogLevel.Warning));
        Assert.Single(GUIManager.Instance!.screenTemplates);
    }
}

/*
 * Runs the two ways of choosing a language against the loaded main scene: a page of buttons and a
 * single control that cycles. Each test hangs its own object under the interface root, adds the
 * component and steps a frame, after which the labels and buttons can be read. A press is a direct
 * OnClick call followed by unscaled time, because the change does not come through in the same
 * frame. A language is identified throughout by its index in LocalisationManager's list.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The languages page: one button per language in its own name, the current one not pressable, and a
/// control that steps through the languages.</summary>
public class LanguageButtonTests
{
    [Fact]
    public void Every_language_gets_a_button_in_its_own_name_and_the_current_one_cannot_be_pressed()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var manager = LocalisationManager.Instance!;
        // Fixes the starting language, so that the check on which button is pressable has a known
        // answer.
        manager.SetLanguage(manager.languages.FindIndex(l => l.name == "English"), false);
        var page = new GameObject("Language Buttons");
        page.transform.SetParent(GUIManager.Instance!.uiRoot!.transform, false);
        var grid = page.AddComponent<UIGrid>();
        grid.cellWidth = 340;
        grid.cellHeight = 80;
        grid.maxPerLine = 2;
        var select = page.AddComponent<GuiLanguageSelect>();
        w.Step();

        var buttons = select.buttonList;
        Assert.Equal(manager.languages.Count, buttons.Length);
        // Object names are the two-digit index, a space and the language's name, so index 3 gives
        // a name starting "03 ". Label below relies on that space when it searches by ending, and
        // Single fails if two buttons match.
        Assert.Equal(manager.languages.Select((l, i) => $"{i:D2} {l.name}"), buttons.Select(b => b.gameObject.name));
        Assert.Equal(Enumerable.Range(0, buttons.Length), buttons.Select(b => b.languageToSet));
        string Label(string name) => buttons.Single(b => b.gameObject.name.EndsWith(" " + name)).label!.text;
        Assert.Equal("Deutsch", Label("German"));
        Assert.Equal("日本語", Label("Japanese"));
        // Shaped, in display order (the teh marbuta at the left); Hindi's vowel sign I before its letter.
        Assert.Equal(ArabicShaper.Shape("العربية", true), Label("Arabic"));
        // The comparison above uses the shaper's own output, so the code points are spelled out to
        // pin the result independently.
        Assert.Equal("\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D", Label("Arabic"));
        Assert.Equal("िहन्दी", Label("Hindi"));
        // Laid out on the grid, two to a row.
        Assert.Equal(new Vector3(340, 0, 0), buttons[1].transform.localPosition);
        // Index 2 is row 1, column 0, and rows run downwards, hence y = -1 × 80.
        Assert.Equal(new Vector3(0, -80, 0), buttons[2].transform.localPosition);

        bool Pressable(int i) => buttons[i].buttonCollider!.enabled;
        int english = manager.languages.FindIndex(l => l.name == "English"), german = manager.languages.FindIndex(l => l.name == "German");
        Assert.False(Pressable(english));
        Assert.True(Pressable(german));

        w.StepSecondsUnscaled(4f);
        buttons[german].OnClick();
        w.StepSecondsUnscaled(2f);
        Assert.Equal("German", manager.currentLanguage!.name);
        // The pressable state is read again only after this refresh.
        select.UpdateButtons();
        Assert.True(Pressable(english));
        Assert.False(Pressable(german));

        // Made again, the old buttons go at once.
        select.GenerateButtons();
        w.Step();
        // Leftover buttons would raise this count above the number of languages.
        Assert.Equal(manager.languages.Count, page.transform.childCount);
    }

    [Fact]
    public void The_cycling_control_steps_to_the_next_language_and_wraps_after_the_last()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var manager = LocalisationManager.Instance!;
        var go = new GameObject("Language");
        go.transform.SetParent(GUIManager.Instance!.uiRoot!.transform, false);
        var label = new GameObject("Label").AddComponent<UILabel>();
        label.transform.SetParent(go.transform, false);
        var cycle = go.AddComponent<LanguageCycleButton>();
        // Starts on the last language, so the next index, Count - 1 + 1, has to wrap to 0.
        manager.SetLanguage(manager.languages.Count - 1, false);
        w.Step();
        Assert.Equal(GuiLanguageSelect.ButtonText(manager.languages[^1]), label.text);
        Assert.Equal(0, LanguageCycleButton.NextIndex(manager));

        w.StepSecondsUnscaled(4f);
        cycle.OnClick();
        w.StepSecondsUnscaled(2f);
        Assert.Same(manager.languages[0], manager.currentLanguage);
        Assert.Equal(manager.languages[0].localisedName, label.text);
        cycle.OnClick();
        w.StepSecondsUnscaled(2f);
        Assert.Same(manager.languages[1], manager.currentLanguage);
        Assert.Equal(manager.languages[1].localisedName, label.text);
    }
}

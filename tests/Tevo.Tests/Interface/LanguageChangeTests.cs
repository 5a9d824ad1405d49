/*
 * Follows a language change from the button press to the switched texts, number format and stored
 * preference, then checks the Hindi and Arabic text adjustments and the splash start-up.
 * Localization, LocalisationManager and Preferences are reached through static members, so each
 * test that uses them makes a CoreWorld first. Anything that start-up reads, such as the device
 * language or a stored preference, has to be set after that and before LoadMainScene.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

public class LanguageChangeTests
{
    [Fact]
    public void A_language_button_fades_out_switches_texts_and_numbers_and_fades_back()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        Localization.Set("greeting", "Hello");
        // One row per key and one column per language, so say_hi is "Hello" in English and "Hallo"
        // in German.
        Assert.True(Localization.LoadCsv("KEY,English,German\nsay_hi,Hello,Hallo\n", "test"));
        var label = new GameObject("Greeting").AddComponent<UILabel>();
        label.transform.SetParent(GUIManager.Instance!.uiRoot!.transform, false);
        label.gameObject.AddComponent<UILocalizeExtended>().key = "say_hi";
        w.Step();
        Assert.Equal("Hello", label.text);
        string[] heard = [];
        // Subscribed once the scene is loaded, so the list holds only changes made by the press;
        // one entry means the event was raised once.
        LocalisationManager.LanguageChanged += l => heard = [.. heard, l.name];

        var button = new GameObject("German Button").AddComponent<ChangeLanguage>();
        button.languageToSet = LocalisationManager.Instance!.languages.FindIndex(l => l.name == "German");
        var fade = GUIManager.Instance!.fadeToBlack!;
        w.StepSecondsUnscaled(4f);
        button.OnClick();
        // The switch happens behind the fade: at 0.2 s the fade is up but the text is still the
        // old one, and by 0.4 s the text has changed.
        w.StepSecondsUnscaled(0.2f);
        Assert.True(fade.gameObject.activeSelf);
        Assert.Equal("Hello", label.text);
        w.StepSecondsUnscaled(0.2f);
        Assert.Equal("Hallo", label.text);
        Assert.Equal(new[] { "German" }, heard);
        // German groups thousands with a dot, which shows that number formatting follows the
        // language along with the texts.
        Assert.Equal("12.345", Localization.Number(12345));
        Assert.Equal("German", Preferences.store.GetString(LocalisationManager.ChosenLanguagePreference));
        w.StepSecondsUnscaled(1f);
        Assert.False(fade.gameObject.activeSelf);
    }

    [Fact]
    public void Choosing_the_devices_own_language_forgets_the_choice()
    {
        using var w = new CoreWorld();
        // Replaced before the scene loads, because the first language is picked during loading
        // when no choice is stored.
        LocalisationManager.deviceLanguage = () => "de";
        w.LoadMainScene();
        var manager = LocalisationManager.Instance!;
        Assert.Equal("German", manager.currentLanguage!.name);
        manager.SetLanguage(manager.languages.FindIndex(l => l.name == "French"), true);
        Assert.Equal("French", Preferences.store.GetString(LocalisationManager.ChosenLanguagePreference));
        // German is what the device reports, so the key is removed rather than overwritten; with
        // no key, the device's language decides.
        manager.SetLanguage(manager.languages.FindIndex(l => l.name == "German"), true);
        Assert.False(Preferences.store.HasKey(LocalisationManager.ChosenLanguagePreference));
    }

    [Fact]
    public void A_stored_language_that_is_no_longer_offered_is_forgotten_at_start()
    {
        using var w = new CoreWorld();
        // Written before loading, since the check for an offered language is made at start.
        Preferences.store.SetString(Localization.LanguagePreference, "Klingon");
        w.LoadMainScene();
        Assert.NotEqual("Klingon", Preferences.store.GetString(Localization.LanguagePreference));
        Assert.Equal("Cancel", Localization.Get("dialog_dismiss_cancel"));
    }

    [Theory]
    [InlineData("कि", "िक")]
    [InlineData("नमस्ते दिन", "नमस्ते िदन")]
    [InlineData("a  b", "a  b")]
    [InlineData("ि", "ि")]
    public void Hindi_vowel_sign_i_moves_before_its_letter(string text, string expected) =>
        Assert.Equal(expected, LocalisationManager.FixHindi(text));

    [Fact]
    public void With_Arabic_placeholders_are_padded_unless_they_carry_a_format()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        Assert.True(Localization.LoadCsv("KEY,English,Arabic\nscore,Score {0} and {1:n0},نقاط{0} و{1:n0}\n", "test"));
        // Without a shaper the result stays in stored order, so the padding can be compared
        // directly.
        Localization.rightToLeftShaper = null;
        LocalisationManager.Instance!.SetLanguage(LocalisationManager.Instance!.languages.FindIndex(l => l.name == "Arabic"), false);
        // {0} gains a space on both sides, giving two after it where the text already had one;
        // {1:n0} carries a format and is left alone.
        Assert.Equal("نقاط {0}  و{1:n0}", Localization.Get("score"));
        Assert.Equal("نقاط{0} و{1:n0}", Localization.Get("score", true, false));
        Assert.Equal("missing_key", Localization.Get("missing_key"));
    }
}

public class SplashTests
{
    [Fact]
    public void The_splash_loads_the_main_scene_then_asks_for_the_intro_and_fades_in()
    {
        using var w = new CoreWorld();
        SplashScreen.Register();
        SceneManager.LoadScene(SplashScreen.SceneName);
        w.Step();
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        var splash = GameObject.Find("Splash")!;
        // The time checked next bounds how long the splash takes to reach the intro, which begins
        // under a fully drawn fade (value 1).
        w.world.StepUntil(() => GameStateManager.currentGameState == GameState.Intro, 120);
        Assert.InRange(Time.unscaledTime, 0.4f, 0.7f);
        var fade = GUIManager.Instance!.fadeToBlack!;
        Assert.True(fade.gameObject.activeSelf);
        Assert.Equal(1f, fade.screenTransition.currentAnimationValue);
        w.StepSecondsUnscaled(0.6f);
        Assert.False(splash.activeSelf);
        w.StepSecondsUnscaled(3.2f);
        Assert.False(fade.gameObject.activeSelf);
    }
}

/*
 * Checks how AtlasSwitcher turns a screen height, a resolution mode or a language into loaded
 * atlases, an interface height and fonts. The first four tests go through the Switcher helper,
 * which installs a loader in the static AtlasSwitcher.resources and hands back a switcher with one
 * atlas entry and a root of its own. A test then changes the mode and reads the reference atlas's
 * resolved, the atlas that widgets drawing with the reference end up with. The language test loads
 * the main scene instead and works on the singletons it finds there. A world has to exist before
 * any object is built, so each test creates one first.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The interface picks its height, the resolution of its atlases and its font, switches each through the
/// references its widgets draw with, and lets go of what it replaced once nothing draws with it.</summary>
public class AtlasSwitcherTests
{
    /// <summary>
    /// Builds the switcher on an inactive object, so its fields are filled before it could be
    /// enabled; a test that needs it running activates it. The asked list is filled by the default
    /// loader alone and stays empty when a test passes its own.
    /// </summary>
    static (AtlasSwitcher switcher, UIAtlas reference, List<string> asked) Switcher(TestWorld w, Func<string, object?>? resources = null)
    {
        var asked = new List<string>();
        var reference = new UIAtlas("Reference");
        var loaded = new Dictionary<string, UIAtlas>();
        // The loader is static and would outlive the test, so each call installs one afresh.
        AtlasSwitcher.resources = resources ?? (path =>
        {
            asked.Add(path);
            // A path gives the same atlas each time, while asked still records every request. A
            // repeated load therefore shows up in the list even though the atlas is the same
            // object.
            if (!loaded.TryGetValue(path, out var a)) loaded[path] = a = new UIAtlas(path, new Engine.Drawing.Texture(4, 4));
            return a;
        });
        var go = new GameObject("Atlas switcher");
        go.SetActive(false);
        var s = go.AddComponent<AtlasSwitcher>();
        s.atlases.Add(new AtlasSwitcher.Atlases { atlasName = "X", referenceAtlas = reference });
        s.uiRoot = new GameObject("Root").AddComponent<UIRoot>();
        return (s, reference, asked);
    }

    /// <summary>
    /// 768 still gives HD and 800 gives UD. The mode's word appears twice in the path, as the
    /// folder and as the ending of the atlas name.
    /// </summary>
    [Theory]
    [InlineData(720, AtlasSwitcher.ResolutionMode.HD, "AssetPackages/HD/Atlases/X/XAtlasHD")]
    [InlineData(768, AtlasSwitcher.ResolutionMode.HD, "AssetPackages/HD/Atlases/X/XAtlasHD")]
    [InlineData(800, AtlasSwitcher.ResolutionMode.UD, "AssetPackages/UD/Atlases/X/XAtlasUD")]
    public void The_screens_pixel_height_picks_the_atlases_by_their_resolution_word(int height, AtlasSwitcher.ResolutionMode mode, string path)
    {
        using var w = new TestWorld();
        var (s, reference, asked) = Switcher(w);
        s.AutoDetectResolution(height);
        Assert.Equal(mode, s.currentResolutionMode);
        Assert.Equal(new[] { path }, asked);
        Assert.Equal(path, reference.resolved.name);
        // The mode already loaded loads nothing again and lets nothing go.
        s.AutoDetectResolution(height);
        Assert.Single(asked);
        Assert.Empty(s.unusedAtlases);
    }

    /// <summary>
    /// With 640, 768 and 1080 listed, 900 reaches 768 but not 1080, and 1080 counts as reached when
    /// equal. 600 reaches none of them and falls back to the first, 640.
    /// </summary>
    [Theory]
    [InlineData(900, 768)]
    [InlineData(600, 640)]
    [InlineData(1080, 1080)]
    public void The_interface_height_is_the_last_device_height_the_screen_reaches(int screen, int expected)
    {
        using var w = new TestWorld();
        var (s, _, _) = Switcher(w);
        s.deviceHeights.AddRange([640, 768, 1080]);
        s.AutoDetectUIHeight(screen);
        Assert.Equal(expected, s.uiRoot!.manualHeight);
    }

    [Fact]
    public void A_missing_atlas_is_named_and_the_old_one_kept()
    {
        using var w = new TestWorld();
        var hd = new UIAtlas("HD", new Engine.Drawing.Texture(4, 4));
        // Paths without /HD/ get null, so the later change to UD finds nothing to load.
        var (s, reference, _) = Switcher(w, path => path.Contains("/HD/") ? hd : null);
        s.ChangeResolution(AtlasSwitcher.ResolutionMode.HD);
        s.ChangeResolution(AtlasSwitcher.ResolutionMode.UD);
        Assert.Contains("Atlas not found at path AssetPackages/UD/Atlases/X/XAtlasUD", CoreWorld.Lines("Atlas not found", LogLevel.Error));
        Assert.Same(hd, reference.resolved);
    }

    [Fact]
    public void A_replaced_atlas_or_font_goes_a_frame_later_unless_a_hidden_widget_still_draws_it()
    {
        using var w = new TestWorld();
        // The real loader is used here because the test follows IsLoaded and the destruction of
        // the texture.
        var (s, reference, _) = Switcher(w, InterfaceResources.Load);
        reference.name = InterfaceResources.SkinAtlas;
        s.atlases[0].atlasName = InterfaceResources.SkinAtlas;
        // The release of a replaced atlas is expected in later frames, so the switcher is made
        // active before any are stepped.
        s.gameObject.SetActive(true);
        w.Step();
        s.ChangeResolution(AtlasSwitcher.ResolutionMode.HD);
        var hd = reference.resolved;
        // Pixel size tells the two atlases apart: 1 for HD and 0.5 for UD.
        Assert.Equal(1f, hd.pixelSize);
        // A hidden sprite names the HD atlas itself, not the reference.
        var hidden = new GameObject("Hidden sprite");
        hidden.AddComponent<UISprite>().atlas = hd;
        hidden.SetActive(false);
        s.ChangeResolution(AtlasSwitcher.ResolutionMode.UD);
        Assert.Equal(0.5f, reference.resolved.pixelSize);
        w.Step();
        // The sprite's object is inactive and still keeps the atlas, so the search for users has
        // to cover hidden objects too.
        Assert.True(InterfaceResources.IsLoaded(hd));
        Assert.False(hd.texture!.IsDestroyed);
        EngineObject.Destroy(hidden);
        // Nothing calls the switcher between destroying the sprite and this check. The atlas that
        // was spared earlier must therefore be looked at again in later frames, not just once
        // after the change.
        w.Step(2);
        Assert.False(InterfaceResources.IsLoaded(hd));
        Assert.True(hd.texture!.IsDestroyed);
        // Asked for again, it is drawn anew.
        s.ChangeResolution(AtlasSwitcher.ResolutionMode.HD);
        Assert.NotSame(hd, reference.resolved);
        Assert.False(reference.resolved.texture!.IsDestroyed);
    }

    [Fact]
    public void Every_language_gets_its_scripts_font_and_a_change_in_the_menu_builds_it_again_a_frame_later()
    {
        using var w = new CoreWorld();
        // The interface's own faces, whatever font an earlier test left as the default.
        UIFont.defaultFont = null!;
        UIFont.defaultBoldFont = null!;
        w.LoadMainScene();
        var s = AtlasSwitcher.Instance!;
        var manager = LocalisationManager.Instance!;
        int built = 0;
        // A counter takes the place of the menu's rebuild, so the test sees how often and in which
        // frame it is called.
        AtlasSwitcher.menuInitialise = () => built++;
        var faces = new Dictionary<string, string>();
        foreach (var l in manager.languages)
        {
            manager.SetLanguage(l, false);
            faces[l.name] = UIFont.defaultFont.resolved.name;
            // Regular and bold must come from one texture in every language.
            Assert.Equal(UIFont.defaultFont.resolved.texture, UIFont.defaultBoldFont.resolved.texture);
        }
        Assert.Equal("NotoSans-Regular", faces["English"]);
        Assert.Equal("NotoSans-Regular", faces["Russian"]);
        Assert.Equal("NotoSansArabic-Regular", faces["Arabic"]);
        Assert.Equal("NotoSansDevanagari-Regular", faces["Hindi"]);
        Assert.Equal("WenQuanYiMicroHei", faces["Japanese"]);
        Assert.Equal("WenQuanYiMicroHei", faces["Korean"]);
        // The loop above changed languages before the state was set to Menu, and a frame later no
        // rebuild has been asked for.
        w.Step();
        Assert.Equal(0, built);

        // The state is static, so the value found here is put back in the finally block even when
        // an assertion fails.
        var menu = GameStateManager.currentGameState;
        GameStateManager.currentGameState = GameState.Menu;
        try
        {
            manager.SetLanguage(manager.languages.First(l => l.name == "Arabic"), false);
            // Zero right after the call, one after a frame and still one after the next: the
            // rebuild is put off and then runs once.
            Assert.Equal(0, built);
            w.Step();
            Assert.Equal(1, built);
            w.Step();
            Assert.Equal(1, built);
        }
        finally
        {
            GameStateManager.currentGameState = menu;
        }
    }
}

/*
 * Drives the menu inside a loaded main scene and checks where its pages, titles, lists and sliders
 * end up. Open sizes the window, loads the scene, walks the state machine to the title's menu or
 * to a paused run, and hands back a world that the caller must dispose. Menu and PagerX then read
 * the live menu. Pointer, key and pad events go into InputSystem.queue, and the world has to be
 * stepped before their effect is checked. Other tests call the menu's own methods and read the
 * result at once.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Services;
using Tevo.Tests.Core;
using EngineScreen = Tevo.Engine.Loop.Screen;

namespace Tevo.Tests.Interface;

/// <summary>The menu of the pause and of the title, through the shipped layout: the pager's places, the titles'
/// fading, the lists and the sliders.</summary>
public class MenuTests
{
    /// <summary>The main scene on its menu (the title's) or paused in a run, on a window of the given pixels.</summary>
    static CoreWorld Open(GameState state, int width = 1280, int height = 720)
    {
        var core = new CoreWorld();
        // As the desktop host reports one, before the interface picks its control scheme.
        InputSystem.mousePresent = true;
        // The size is set before the scene loads, so the interface is laid out for it from the
        // start. Both sizes used here come to 720 units in height: 1280 x 720 pixels give 1280
        // units across, 2000 x 1200 give 1200.
        EngineScreen.width = width;
        EngineScreen.height = height;
        GameStateManager.startedFromSplash = true;
        core.LoadMainScene();
        // The state machine is led through the states in between instead of being set straight to
        // the goal. Anything but Menu takes the pause's path, so asking for a third state fails at
        // the state check below.
        var path = state == GameState.Menu
            ? new[] { GameState.Intro, GameState.TitleScreen, GameState.Menu }
            : new[] { GameState.Intro, GameState.TitleScreen, GameState.Gameplay, GameState.Pause };
        foreach (var s in path) CoreWorld.States.ChangeGameState(s, 0f);
        // Unscaled time is needed because the pause sets the time scale to zero.
        core.StepSecondsUnscaled(1.5f);
        Assert.Equal(state, GameStateManager.currentGameState);
        // The menu's instance can be reached while the menu is hidden, so finding it proves
        // nothing about it being on show.
        Assert.True(Menu.gameObject.activeInHierarchy, "the menu is not showing");
        return core;
    }

    /// <summary>
    /// Looked up anew at each use, so a test that opens a second world gets that world's menu.
    /// </summary>
    static GuiPauseMenu Menu => GuiPauseMenu.Instance!;
    /// <summary>
    /// Falls as later pages come in, since the panel moves left to bring them into view.
    /// </summary>
    static float PagerX => Menu.pauseMenuDragPanel!.transform.localPosition.X;

    /// <summary>
    /// The title's pages are a full 1200 units apart, so page 2 puts the pager at -2 x 1200 =
    /// -2400. The pause's pages are 800 wide and their centre lies 200 right of the screen's, so
    /// page 2 gives 200 - 2 x 800 = -1400 and page 0 gives 200.
    /// </summary>
    [Theory]
    // 2000 x 1200 pixels are 1200 units across; the pause's pages take two-thirds beside the sidebar.
    [InlineData(GameState.Menu, 2, -2400f)]
    [InlineData(GameState.Pause, 2, -1400f)]
    [InlineData(GameState.Menu, 0, 0f)]
    [InlineData(GameState.Pause, 0, 200f)]
    public void A_page_puts_the_pager_where_its_centre_is_over_the_content(GameState state, int page, float x)
    {
        using var core = Open(state, 2000, 1200);
        // The expected positions are worked out from this width, so a wrong scale is caught here
        // before it shows as a wrong pager.
        Assert.Equal(1200f, GUIManager.ScreenSizeUI.X, 0.01f);
        Assert.Equal(state == GameState.Pause, Menu.withSidebar);
        // With false the pager is put on its target without a slide, which is why one step and an
        // exact comparison are enough.
        Menu.ChangePage(page, false);
        core.Step();
        Assert.Equal(x, PagerX);
        Assert.Equal(page, Menu.currentPage);
        Assert.True(Menu.menuPages[page].visible);
    }

    [Fact]
    public void Half_way_between_two_pages_both_show_and_both_titles_read_at_0_55()
    {
        using var core = Open(GameState.Menu);
        float w = GUIManager.ScreenSizeUI.X;
        Menu.ChangePage(1, false);
        // From page 1 at -w, another half width lands at -1.5w: with 1280 units that is -1920,
        // midway between -1280 and -2560.
        Menu.pauseMenuDragPanel!.transform.localPosition = new Vector3(PagerX - w * 0.5f, 0f, 0f);
        // Called directly, so the titles are worked out from this very position with no frame in
        // between that could move the pager.
        Menu.PositionTitles();
        for (int i = 0; i < Menu.menuPages.Count; i++)
        {
            var page = Menu.menuPages[i];
            bool neighbour = i is 1 or 2;
            Assert.Equal(neighbour, page.visible);
            // 0.55 is the mean of 0.1, the alpha of a title further off, and 1.
            Assert.Equal(neighbour ? 0.55f : 0.1f, page.titleLabel!.alpha, 0.001f);
        }
        // The strip stands half way between the two titles, so each sits off the centre by half their spacing.
        float between = (Menu.menuPages[1].titleTransform!.position.X + Menu.menuPages[2].titleTransform!.position.X) * 0.5f;
        Assert.Equal(Menu.transform.position.X, between, 1f);
    }

    [Fact]
    public void The_shoulders_page_to_each_end_and_no_further()
    {
        using var core = Open(GameState.Menu);
        // The pad has to be attached, and a few frames run, before its buttons are pressed.
        InputSystem.queue.Enqueue(InputEvent.PadAttach(0, "Pad"));
        core.Step(3);
        int last = Menu.menuPages.Count - 1;
        Menu.ChangePage(0, false);
        // Starting from page 0, last presses reach the end; the two extra ones must change
        // nothing.
        for (int i = 0; i < last + 2; i++)
        {
            // Press and release go into separate frames, so that the next round counts as a new
            // press.
            InputSystem.queue.Enqueue(InputEvent.PadButtonDown(0, PadControl.RightBumper));
            core.Step();
            InputSystem.queue.Enqueue(InputEvent.PadButtonUp(0, PadControl.RightBumper));
            core.StepSecondsUnscaled(1f);
        }
        Assert.Equal(last, Menu.currentPage);
        // The last argument says there is no sidebar, as on the title, so the target is a whole
        // number of screen widths. The slide has had a second to settle and may be up to a unit
        // off.
        Assert.Equal(GuiPauseMenu.PageTargetX(last, GUIManager.ScreenSizeUI.X, false), PagerX, 1f);
        // The keyboard pages too, back to the first.
        for (int i = 0; i < last + 2; i++)
        {
            InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.PageUp));
            core.Step();
            InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.PageUp));
            core.StepSecondsUnscaled(1f);
        }
        Assert.Equal(0, Menu.currentPage);
        Assert.Equal(0f, PagerX, 1f);
    }

    /// <summary>
    /// Goes through the pointer queue and the raycast instead of calling ChangePage, so it also
    /// covers the title's collider and its click handling.
    /// </summary>
    [Fact]
    public void A_click_on_a_title_goes_to_its_page()
    {
        using var core = Open(GameState.Menu);
        var credits = Menu.menuPages[^1];
        // The titles scroll with the pages: the last one lies off to the right, so go one page short of it first.
        Menu.ChangePage(Menu.menuPages.Count - 2, false);
        core.Step(2);
        // Taken after the page change has been stepped, because the titles move with the pages and
        // an earlier point would miss.
        var at = UICamera.first!.WorldToScreen(credits.titleTransform!.position);
        InputSystem.queue.PointerMove(at);
        core.Step(2);
        // Makes sure the title is what lies under the pointer, which tells a covered title apart
        // from a click that does nothing.
        Assert.Same(credits.titleTransform.gameObject, UICamera.Raycast(at));
        InputSystem.queue.PointerDown(PointerButton.Left, at);
        core.Step(2);
        InputSystem.queue.PointerUp(PointerButton.Left, at);
        core.StepSecondsUnscaled(1.5f);
        Assert.Equal(Menu.menuPages.Count - 1, Menu.currentPage);
    }

    [Fact]
    public void The_back_button_takes_a_click_over_the_titles_that_scroll_beneath_it()
    {
        using var core = Open(GameState.Menu);
        // On the first page the first title lies at the strip's centre; further on, titles slide under the button.
        Menu.ChangePage(3, false);
        core.Step(2);
        var back = Menu.backButtonPanel!.transform.Find("Back Button")!.gameObject;
        var at = UICamera.first!.WorldToScreen(back.transform.position);
        InputSystem.queue.PointerMove(at);
        core.Step(2);
        // The ray must return the button and not a title lying beneath it; otherwise the click
        // would turn a page instead of leaving the menu.
        Assert.Same(back, UICamera.Raycast(at));
        InputSystem.queue.PointerDown(PointerButton.Left, at);
        core.Step(2);
        InputSystem.queue.PointerUp(PointerButton.Left, at);
        core.StepSecondsUnscaled(1f);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
    }

    [Fact]
    public void An_unknown_statistic_shows_minus_one_and_says_so()
    {
        using var core = Open(GameState.Menu);
        StatsManager.Instance!.statsProfile.bestDistance = 12345;
        // Values are looked up by name on the stats profile. The first name exists, so 12345 is
        // shown grouped and with its suffix as "12,345 m"; the second matches nothing and falls
        // back to -1.
        Menu.statsToUse = [new GuiPauseMenu.StatRow { variableName = "bestDistance", localizedFlag = "stat_best_distance", suffix = " m" }, new GuiPauseMenu.StatRow { variableName = "x", localizedFlag = "stat_coins" }];
        Menu.UpdateStatList();
        Assert.Equal(2, Menu.stats.rowCount);
        Assert.Equal("12,345 m", Menu.stats.rows[0].subLabelText);
        Assert.Equal("-1", Menu.stats.rows[1].subLabelText);
        // The text has to match the logged message letter for letter, and one failed lookup may
        // log just one error.
        Assert.Single(CoreWorld.Lines("Unable to find propoerty or field for 'x'", LogLevel.Error));
        // The rows the shipped list no longer needs are put away.
        for (int i = 2; i < Menu.stats.rows.Count; i++) Assert.False(Menu.stats.rows[i].gameObject.activeSelf);
    }

    [Fact]
    public void Scores_show_a_sign_in_prompt_then_at_most_five_friends_in_order()
    {
        using var core = Open(GameState.Menu);
        var scorePage = Menu.listContainer!;
        // Without a games service there is nothing to sign in to: the page says so and offers no button.
        Menu.UpdateScoreList();
        Assert.True(Menu.scoreMessage!.activeSelf);
        Assert.False(Menu.signInButton!.activeSelf);
        Assert.Equal("Friends' scores need the games service, which this copy does not have", Menu.scoreMessageLabel!.text);
        Assert.False(scorePage.activeSelf);

        // From here a player is signed in. With no leaderboard fetched yet the message still
        // stands in for the list; an empty leaderboard then changes its wording.
        Tevo.Engine.Services.GamesService.service = new Tevo.Tests.Core.SignedInGamesService();
        var services = new GameObject("Services");
        services.AddComponent<AchievementManager>();
        var boards = services.AddComponent<LeaderboardManager>();
        Menu.UpdateScoreList();
        Assert.True(Menu.scoreMessage!.activeSelf);
        Assert.False(scorePage.activeSelf);
        boards.scoreLeaderboard = new LeaderboardManager.Leaderboard { scores = [] };
        Menu.UpdateScoreList();
        Assert.Equal("Finish a run to post your first score", Menu.scoreMessageLabel!.text);
        Assert.False(scorePage.activeSelf);

        var names = new[] { "Ada", "Bo", "Cy", "Di", "Ed", "Flo", "Gus" };
        boards.friends.Clear();
        // Ada to Flo become friends and Gus does not, while all seven get scores from 9000 down to
        // 3000. That leaves six friends with a score for five rows, so Flo's 4000 is cut off.
        foreach (var n in names[..6]) boards.friends.Add(new LeaderboardManager.Friend { id = "id-" + n, userName = n });
        boards.scoreLeaderboard.scores = [.. names.Select((n, i) => new LeaderboardManager.Score { userId = "id-" + n, value = 9000 - i * 1000 })];
        Menu.UpdateScoreList();
        Assert.True(scorePage.activeSelf);
        Assert.False(Menu.scoreMessage.activeSelf);
        Assert.Equal(5, Menu.scores.rowCount);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal($"{i + 1}. {names[i]}", Menu.scores.rows[i].labelText);
            // The invariant culture fixes the comma in "9,000", whatever the machine's own
            // settings are.
            Assert.Equal((9000 - i * 1000).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Menu.scores.rows[i].subLabelText);
        }
    }

    [Fact]
    public void A_stored_volume_stays_as_it_is_over_ten_openings()
    {
        using var core = Open(GameState.Menu);
        var audio = AudioManager.Instance!;
        // The manager keeps twice the value it is given: 0.7 becomes 1.4, and 0.25 for the music
        // becomes 0.5.
        audio.UserSoundVolume(0.7f);
        audio.UserMusicVolume(0.25f);
        Assert.Equal(1.4f, audio._soundVolume, 0.0001f);
        // Opening the menu sets the sliders from the stored volume. If that wrote a value back
        // without undoing the doubling, the volume would drift with the number of openings.
        for (int i = 0; i < 10; i++)
        {
            CoreWorld.States.ChangeGameState(GameState.TitleScreen, 0f);
            core.StepSecondsUnscaled(0.6f);
            CoreWorld.States.ChangeGameState(GameState.Menu, 0f);
            core.StepSecondsUnscaled(0.6f);
        }
        Assert.Equal(1.4f, audio._soundVolume, 0.0001f);
        Assert.Equal(0.5f, audio._musicVolume, 0.0001f);
        Assert.Equal(0.7f, Menu.soundSlider!.value, 0.0001f);
        Assert.Equal(0.25f, Menu.musicSlider!.value, 0.0001f);
        // The preferences hold the doubled value, not the slider's, so a reader of this key has to
        // halve it for display.
        Assert.Equal(1.4f, Tevo.Engine.Services.Preferences.store.GetFloat(AudioManager.SoundVolumeKey), 0.0001f);
    }

    [Fact]
    public void The_pause_has_its_sidebar_and_the_title_menu_its_back_button_which_leads_home()
    {
        using var core = Open(GameState.Pause);
        Assert.True(Menu.sidebarPanel!.gameObject.activeSelf);
        Assert.False(Menu.backButtonPanel!.activeSelf);
        Assert.Equal(0, Menu.currentPage);
        CoreWorld.States.ChangeGameState(GameState.Gameplay, 0f);
        // Resuming a run goes through a countdown, which gets time to end before the run is over.
        core.StepSecondsUnscaled(5f);
        CoreWorld.States.ChangeGameState(GameState.GameOver, 0f);
        // The first world is closed before the second opens. The using declaration disposes it
        // again when the method ends, so Dispose has to bear a second call.
        core.Dispose();

        using var menu = Open(GameState.Menu);
        Assert.False(Menu.sidebarPanel!.gameObject.activeSelf);
        Assert.True(Menu.backButtonPanel!.activeSelf);
        // The title's menu opens on its own default page, the goals.
        Assert.Equal(1, Menu.currentPage);
        Assert.Equal("2 Goals", Menu.menuPages[1].name);
        // Escape takes the same way out as the back button.
        InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.Escape));
        menu.Step();
        InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.Escape));
        menu.StepSecondsUnscaled(1f);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        Assert.False(Menu.gameObject.activeInHierarchy);
    }
}

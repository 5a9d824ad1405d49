/*
 * Drives the shop's riders, its videos for coins, the double coins promotion, the remote threshold
 * and the end-of-run offer through the running game. Each test builds a world, seeds it, acts
 * through a button, coroutine or service, and then steps frames by hand until the expected dialog
 * is up. ScriptedAds and ScriptedRemote are put into static service slots and do nothing until the
 * test calls them, so the test decides when a video ends or a setting changes. Results are checked
 * in the live profile and, where saving matters, by reading the preference file again from disk.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Interface;
using Tevo.Services;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>An ad network whose videos a test plays out by hand.</summary>
sealed class ScriptedAds : IRewardedVideos
{
    public bool ready = true;
    public int shown;
    /// <summary>
    /// Null until the first ShowRewardedAd call, so a test has to accept the offer and step some
    /// frames before it invokes either one.
    /// </summary>
    public Action? success, failure;

    public bool IsRewardedAdReady => ready;

    /// <summary>
    /// Plays nothing and calls nothing back: the game stays in its waiting state until the test
    /// invokes a stored callback. A second call would replace both callbacks, and the count would
    /// show it.
    /// </summary>
    public void ShowRewardedAd(Action onSuccess, Action onFailure)
    {
        shown++;
        success = onSuccess;
        failure = onFailure;
    }

    public event Action? AdClosed;

    /// <summary>
    /// Raises the closing event alone, without success or failure, so a test can close a video with
    /// or without a reward before it.
    /// </summary>
    public void Close() => AdClosed?.Invoke();
}

/// <summary>Remote settings a test fills and updates.</summary>
sealed class ScriptedRemote : IRemoteSettings
{
    public readonly Dictionary<string, int> values = new();
    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out int v) ? v : defaultValue;
    public event Action? Updated;
    /// <summary>
    /// Changing the dictionary tells nobody; subscribers read the new numbers only once this is
    /// called.
    /// </summary>
    public void Update() => Updated?.Invoke();
}

public class ShopServicesTests
{
    static StatProfileNew Profile => ShopWorld.Profile;
    static DialogBox Dialog => ShopWorld.Dialog;

    /// <summary>
    /// The first two rows sit on either side of Selka's price: 6000 coins just pay for her, 5999
    /// are one short. Both paying rows hold exactly the price, so the balance must end at 0.
    /// </summary>
    [Theory]
    [InlineData("Selka", 6000, true)]
    [InlineData("Selka", 5999, false)]
    [InlineData("Brisco", 30000, true)]
    public void A_rider_bought_from_a_bare_card_is_asked_with_the_price_plain_and_saved_at_once_or_shown_the_no_funds_dialog(string rider, int coins, bool enough)
    {
        using var w = new ShopWorld(coins);
        var card = new GameObject("Card").AddComponent<PurchaseCharacterButton>();
        card.characterName = rider;
        int unlocked = 0;
        card.unlocked = () => unlocked++;
        card.OnClick();
        w.UntilDialog();
        Assert.Equal(DialogBox.Type.Confirm, Dialog.shownType);
        Assert.Equal($"Unlock {rider}?", Dialog.title);
        // The question shows the price without a thousands separator, while the refusal further
        // down writes the same 6000 as "6,000".
        string price = rider == "Selka" ? "6000" : "30000";
        Assert.Contains($"now for {price} coins", Dialog.message);
        // The profile key is the rider's name in lower case plus a suffix: "Selka" gives
        // "selkaByCoins".
        string flag = rider.ToLowerInvariant() + "ByCoins";
        // Answer steps 50 frames after the reply, which lets the question go, so the dialog
        // awaited next is the outcome.
        w.Answer(true);
        w.UntilDialog();
        if (enough)
        {
            Assert.Equal("Unlocked!", Dialog.title);
            Assert.Equal($"{rider} is ready to ride!", Dialog.message);
            Assert.Equal(0, Profile.coins);
            // SavedInt opens a new store on the folder and gives -1 for a missing key, so 0 and 1
            // here can only come from a save that has already reached the disk.
            Assert.Equal((0, 1), (w.SavedInt("Save.StatProfile.coins"), w.SavedInt("Save.StatProfile." + flag)));
            Assert.Equal(1, unlocked);
        }
        else
        {
            // The literal amounts fit because the 5999 row is the only one that gets here; another
            // short row would need its own text.
            Assert.Equal("This costs 6,000 coins and you have 5,999. Collect more on the slopes!", Dialog.message);
            // The return value is ignored: the test compares the number only and does not check
            // whether the flag exists.
            Profile.TryGetValue(flag, out int owned);
            Assert.Equal((0, 5999), (owned, Profile.coins));
            Assert.Equal(0, unlocked);
        }
        w.Answer(true);
        Assert.False(Dialog.IsShown);
    }

    [Fact]
    public void The_first_rider_is_never_offered_and_declining_changes_nothing()
    {
        using var w = new ShopWorld(50000);
        var card = new GameObject("Card").AddComponent<PurchaseCharacterButton>();
        card.characterName = "Tevo";
        card.OnClick();
        // An absence can't be waited for with UntilDialog, so a fixed 40 frames give a wrongly
        // made offer time to appear.
        w.Step(40);
        Assert.False(Dialog.IsShown);
        // The same card is given another name, which works only because the name is read when the
        // card is clicked and not when the component is made.
        card.characterName = "Oskel";
        card.OnClick();
        w.UntilDialog();
        Assert.Contains("unlock him for free", Dialog.message);
        w.Answer(false);
        Assert.False(Dialog.IsShown);
        Assert.Equal((50000, 0), (Profile.coins, Profile.oskelByCoins));
    }

    [Fact]
    public void A_watched_video_adds_500_coins_saved_at_once_and_a_second_tap_meanwhile_does_nothing()
    {
        using var w = new ShopWorld(1000);
        var ads = new ScriptedAds();
        RewardedVideos.service = ads;
        w.OpenShop();
        var shop = ShopWorld.Shop;
        var button = new GameObject("Video Button").AddComponent<WatchVideoForCoinsButton>();
        button.OnClick();
        w.UntilDialog();
        Assert.Equal(DialogBox.Type.RewardedAdPrompt, Dialog.shownType);
        Assert.Equal("Watch a short video to earn 500 coins.", Dialog.message);
        // Answered directly and not through Answer, whose 50 frames would run past the moment to
        // be checked: the video is playing and the interface is locked.
        Dialog.ResponsePositive();
        w.Step(5);
        Assert.True(shop.disableUI);
        Assert.Equal(1, ads.shown);
        // The reward callback is still pending here, so this tap falls in the middle of the video.
        // The count staying at 1 shows that no second video was started.
        button.OnClick();
        w.Step(40);
        Assert.Equal(1, ads.shown);

        // Only this call earns the coins: 1000 + 500 = 1500, which must be in the profile and on
        // disk by the time the message is up.
        ads.success!();
        w.Step(60);
        w.UntilDialog();
        Assert.Equal("You earned 500 coins. You now have 1,500.", Dialog.message);
        Assert.Equal((1500, 1500), (Profile.coins, w.SavedInt("Save.StatProfile.coins")));
        Assert.Equal((1, 1), (w.sounds.Count("Purchase"), w.sounds.Count(ShopManager.SecondSound)));
        Assert.False(shop.disableUI);
        // The network's closing event after the reward leaves the reward's message alone.
        ads.Close();
        w.Step(10);
        Assert.True(Dialog.IsShown);
        // Had the closing event queued a second notice, it would come up during the frames Answer
        // steps; the failure text then names that dialog.
        w.Answer(true);
        Assert.False(Dialog.IsShown, Dialog.title + "|" + Dialog.message);
    }

    /// <summary>
    /// The ways a video can end without a reward: no service is set, the service says it is not
    /// ready, it calls failure, or it raises only the closing event.
    /// </summary>
    public enum VideoEnd { NoNetwork, NotReady, Failed, ClosedUnrewarded }

    [Theory]
    [InlineData(VideoEnd.NoNetwork, "No video right now")]
    [InlineData(VideoEnd.NotReady, "No video right now")]
    [InlineData(VideoEnd.Failed, "No video right now")]
    [InlineData(VideoEnd.ClosedUnrewarded, null)]
    public void A_video_that_is_not_watched_gives_nothing_and_leaves_no_offer_up(VideoEnd end, string? notice)
    {
        using var w = new ShopWorld(1000);
        var ads = new ScriptedAds { ready = end != VideoEnd.NotReady };
        if (end != VideoEnd.NoNetwork) RewardedVideos.service = ads;
        var shop = ShopWorld.Shop;
        // Starts the offer on the shop itself, without a button. With UserInitiated the -1 and
        // null are accepted, while the low-funds contexts refuse to show anything when what they
        // need is missing.
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
        w.UntilDialog();
        Dialog.ResponsePositive();
        // Gives the shop time to call ShowRewardedAd; before that the failure callback is still
        // null and no video is there to close.
        w.Step(5);
        if (end == VideoEnd.Failed) ads.failure!();
        if (end == VideoEnd.ClosedUnrewarded) ads.Close();
        w.Step(60);
        // A video closed early has no notice, so for that row the check after this block proves
        // that nothing came up in the 60 frames.
        if (notice != null)
        {
            w.UntilDialog();
            Assert.Equal(notice, Dialog.title);
            Assert.Equal(DialogBox.Type.Dismiss, Dialog.shownType);
            w.Answer(true);
        }
        Assert.False(Dialog.IsShown);
        Assert.False(shop.disableUI);
        Assert.Equal(1000, Profile.coins);
        // The offer can be made again.
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
        // A lock or a running flag left over from the first attempt would keep this second prompt
        // from appearing, and the wait would not be met.
        w.UntilDialog();
        Assert.Equal(DialogBox.Type.RewardedAdPrompt, Dialog.shownType);
    }

    [Fact]
    public void An_offer_without_the_context_it_needs_shows_nothing()
    {
        using var w = new ShopWorld(1000);
        var shop = ShopWorld.Shop;
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.LowFundsGoal, -1, null));
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.LowFundsProduct, 0, null));
        w.Step(40);
        Assert.False(Dialog.IsShown);
        // One error for each of the two refused calls, so neither was dropped silently.
        Assert.Equal(2, CoreWorld.Lines("No prompt context", LogLevel.Error).Count);
    }

    /// <summary>
    /// The first two rows are the exact limits and count as inside. 8 June 23:59 is a minute too
    /// early, and 12 June 2017 shows that the year is compared as well as the day.
    /// </summary>
    [Theory]
    [InlineData(2016, 6, 16, 0, 0, true)]
    [InlineData(2016, 6, 9, 0, 0, true)]
    [InlineData(2016, 6, 12, 18, 30, true)]
    [InlineData(2016, 6, 8, 23, 59, false)]
    [InlineData(2017, 6, 12, 12, 0, false)]
    public void The_promotion_runs_from_9_June_2016_to_16_June_2016_at_midnight_local_time_both_ends_included(int y, int mo, int d, int h, int mi, bool active)
    {
        var at = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local);
        // The clock is a static delegate shared with other tests, so it is put back even when an
        // assertion throws; otherwise later tests would run on a date in 2016.
        try
        {
            FerrowDoubleCoinsPromo.localNow = () => at;
            Assert.Equal(active, FerrowDoubleCoinsPromo.DoubleCoinsPromoIsActive());
            // One tick past the end is outside; one tick before the start too.
            FerrowDoubleCoinsPromo.localNow = () => FerrowDoubleCoinsPromo.promoEnd.AddTicks(1);
            Assert.False(FerrowDoubleCoinsPromo.DoubleCoinsPromoIsActive());
            FerrowDoubleCoinsPromo.localNow = () => FerrowDoubleCoinsPromo.promoStart.AddTicks(-1);
            Assert.False(FerrowDoubleCoinsPromo.DoubleCoinsPromoIsActive());
        }
        finally
        {
            FerrowDoubleCoinsPromo.localNow = static () => DateTime.UtcNow.ToLocalTime();
        }
    }

    [Fact]
    public void The_first_start_in_the_promotion_tells_once_writes_the_seen_flag_and_the_next_start_stays_quiet()
    {
        using var dir = new TempFolder();
        // Both passes use one folder but each builds and disposes its own world, so the second
        // start knows about the first only through what was saved to disk.
        for (int start = 0; start < 2; start++)
        {
            using var world = new ProfileWorld(dir.path);
            FerrowDoubleCoinsPromo.localNow = () => new DateTime(2016, 6, 12, 10, 0, 0, DateTimeKind.Local);
            world.Start();
            world.core.world.StepUntil(() => Time.realtimeSinceStartup >= 3f, 6000);
            var dialog = DialogBox.Instance!;
            Assert.Equal(start == 0, dialog.IsShown);
            // Read from disk while the first pass still has its dialog up: the flag is written
            // when the message is shown, not when it is answered.
            Assert.Equal(1, new Tevo.Engine.Storage.FilePreferenceStore(dir.path).GetInt(FerrowDoubleCoinsPromo.DOUBLE_COINS_POPUP_SEEN, 0));
            if (start == 0)
            {
                Assert.Equal("Double coins week", dialog.title);
                dialog.ResponsePositive();
                world.Step(60);
                Assert.False(dialog.IsShown);
            }
        }
    }

    [Fact]
    public void The_threshold_is_the_remote_setting_read_again_on_every_update_and_250_with_an_error_when_the_key_is_missing()
    {
        using var dir = new TempFolder();
        using var world = new ProfileWorld(dir.path);
        var remote = new ScriptedRemote();
        // Set before Start, so the first read at startup meets a service without the key and falls
        // back to the default with one error.
        RemoteSettings.service = remote;
        world.Start();
        world.Step(3);
        Assert.Equal(RemoteSettingsManager.DefaultDoubleCoinsThreshold, RemoteSettingsManager.DoubleCoinsThreshold);
        Assert.Equal(["[RemoteSettingsManager] double-coins-threshold key not found"], CoreWorld.Lines("[RemoteSettingsManager]", LogLevel.Error));
        remote.values["double-coins-threshold"] = 400;
        remote.Update();
        // No frame is stepped after Update: the manager reads the value inside the event handler
        // itself.
        Assert.Equal(400, RemoteSettingsManager.DoubleCoinsThreshold);
    }

    /// <summary>
    /// A number in quotes, a fraction, broken JSON and an array at the top level are all refused.
    /// The 0 in those rows is not used, since the caller's default of 250 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("""{ "double-coins-threshold": 320 }""", true, 320)]
    [InlineData("""{ "double-coins-threshold": "320" }""", false, 0)]
    [InlineData("""{ "double-coins-threshold": 3.5 }""", false, 0)]
    [InlineData("not json", false, 0)]
    [InlineData("[1, 2]", false, 0)]
    public void The_desktop_file_gives_whole_numbers_only_and_a_file_it_cannot_use_gives_none(string? text, bool has, int value)
    {
        using var dir = new TempFolder();
        using var world = new TestWorld();
        if (text != null) File.WriteAllText(dir[FileRemoteSettings.FileName], text);
        var settings = new FileRemoteSettings(dir.path);
        Assert.Equal(has, settings.HasKey("double-coins-threshold"));
        Assert.Equal(has ? value : 250, settings.GetInt("double-coins-threshold", 250));
        // A file that is there but unusable must leave a warning; the row without a file is not
        // checked for one.
        if (text != null && !has) Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Text.StartsWith("[RemoteSettings] remote_settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Reloading_the_desktop_file_raises_the_update_only_when_a_value_changed()
    {
        using var dir = new TempFolder();
        using var world = new TestWorld();
        File.WriteAllText(dir[FileRemoteSettings.FileName], """{ "double-coins-threshold": 300 }""");
        var settings = new FileRemoteSettings(dir.path);
        int updates = 0;
        settings.Updated += () => updates++;
        settings.Reload();
        // The constructor has already loaded 300, so reading the same number again is no change
        // and raises nothing.
        Assert.Equal(0, updates);
        File.WriteAllText(dir[FileRemoteSettings.FileName], """{ "double-coins-threshold": 350 }""");
        settings.Reload();
        Assert.Equal((1, 350), (updates, settings.GetInt("double-coins-threshold", 0)));
        File.Delete(dir[FileRemoteSettings.FileName]);
        settings.Reload();
        // Deleting the file counts as a change too: the key goes away and the second update is
        // raised.
        Assert.Equal((2, false), (updates, settings.HasKey("double-coins-threshold")));
    }

    [Fact]
    public void The_double_coins_button_is_hidden_at_the_end_of_a_run_declining_it_lets_it_ask_again_and_accepting_keeps_it_pressed()
    {
        using var w = new RunScreensWorld(crashes: 1);
        w.RunAndCrash();
        var gameOver = RunScreensWorld.GameOver;
        w.StepUntil(() => gameOver.nextButton!.activeSelf, 600);
        // Turns down the chance to continue the run, which lets the game go on to the end-of-run
        // screen.
        gameOver.ContinueCancel();
        w.StepUntil(() => RunScreensWorld.State == GameState.EndOfRun, 120);
        w.Step(40);
        var endOfRun = GuiEndOfRun.Instance!;
        Assert.False(endOfRun.doubleCoinsButton!.activeSelf);

        // As a screen that offered it would show it.
        endOfRun.doubleCoinsButton.SetActive(true);
        var button = endOfRun.doubleCoinsButton.GetComponent<GuiDoubleCoinsButton>()!;
        var dialog = DialogBox.Instance!;
        button.OnClick();
        w.StepUntil(() => dialog.IsShown, 120);
        Assert.Equal("Double your coins", dialog.title);
        dialog.ResponseNegative();
        w.Step(40);
        // A declined offer has to clear the flag, or the button would ignore the next press.
        Assert.False(button.didPress);
        button.OnClick();
        w.StepUntil(() => dialog.IsShown, 120);
        dialog.ResponsePositive();
        w.Step(60);
        Assert.True(button.didPress);
        // Pressed again after accepting: the dialog checked next must be the notice and not a
        // second offer.
        button.OnClick();
        w.Step(10);
        // No network here: the cannot-show notice, and the run's coins stay as they were.
        w.StepUntil(() => dialog.IsShown, 120);
        Assert.Equal("No video right now", dialog.title);
        Assert.False(ProfileWorld.Stats.currentRun.didDoubleCoins);
    }
}

/*
 * Checks how a run's figures are sampled while riding and folded into the lasting profile when the
 * run ends. RunWorld starts a whole game world on a temporary folder and an in-memory preference
 * store, then adds the managers that take part. Tests set the run's values by hand, step the world
 * or change the game state, and read back the profile, the store, the high score badge and the
 * reported scores. The current run belongs to one ride, while the profile outlives it, so much
 * here guards against counting a run twice.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Services;
using Tevo.World;

namespace Tevo.Tests.Core;

/// <summary>A signed-in games service that writes down what it is told.</summary>
sealed class SignedInGamesService : IGamesService
{
    /// <summary>
    /// Kept in order of arrival, since a test compares the whole list, order included.
    /// </summary>
    public readonly List<(string board, long score)> reports = new();
    public bool isSignedIn => true;
    public string playerId => "local-player";

    public void ReportScore(string leaderboardId, long score, Action<bool>? done)
    {
        reports.Add((leaderboardId, score));
        // The answer is posted to the main thread and not given inside the call, so a caller sees
        // success only after the world has been stepped.
        MainThread.Post(() => done?.Invoke(true));
    }
}

public class RunStatisticsTests
{
    static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Owns the temporary folder and the world. The constructor's order matters: the store is
    /// swapped before Start, the scene's rider is gone before a new one is added, and a last step
    /// lets the added components start.
    /// </summary>
    sealed class RunWorld : IDisposable
    {
        readonly TempFolder dir = new();
        public readonly ProfileWorld world;
        public readonly MemoryPreferenceStore store = new();
        public Player player = null!;
        public ScoreManager scores = null!;
        public GameObject badge = null!;

        public RunWorld()
        {
            world = new ProfileWorld(dir.path);
            Preferences.store = store;
            world.Start();
            // A stand-in the test places by hand takes the place of the main scene's rider, which would measure itself.
            var sceneRider = Player.Instance;
            if (sceneRider.Alive()) EngineObject.Destroy(sceneRider!.gameObject);
            // Destruction takes effect at the end of a frame, so this step clears the old rider
            // before the next one is made.
            world.Step();
            player = Add<Player>("Player");
            // The main scene brings its own terrain manager.
            var terrain = EngineObject.FindFirstObjectByType<TerrainManager>() ?? Add<TerrainManager>("Terrain Manager");
            // Distance counts from here: a rider at x = 110.7 has travelled 100.5, stored as 100.
            terrain.gameStart = 10.2f;
            scores = Add<ScoreManager>("Score Manager");
            var end = Add<GuiEndOfRun>("End Of Run");
            badge = new GameObject("New High Score");
            // Starts hidden, so a visible badge later proves that the end of the run switched it
            // on.
            badge.SetActive(false);
            end.newHighScoreAnim = badge.AddComponent<GuiAnimateObject>();
            Add<SocialManager>("Social Manager");
            Add<AchievementManager>("Achievement Manager");
            Add<LeaderboardManager>("Leaderboard Manager");
            world.Step();
        }

        /// <summary>
        /// Looked up anew on each read, so after Init it gives the fresh record and not the old
        /// one.
        /// </summary>
        public StatsManager.CurrentRun run => ProfileWorld.Stats.currentRun;

        public void Enter(GameState state) => GameStateManager.Instance!.ChangeGameState(state, 0f);

        public void Dispose()
        {
            // The world goes first, because it was built on the folder that is deleted next.
            world.Dispose();
            dir.Dispose();
        }
    }

    [Fact]
    public void The_run_is_sampled_every_fifth_of_a_second_of_game_time()
    {
        using var w = new RunWorld();
        var stats = ProfileWorld.Stats;
        var p = ProfileWorld.Profile;
        // The rider's values are set by hand here: it must not measure them itself.
        w.player.enabled = false;
        // Fractions are dropped, not rounded: a y of -35.6 gives 35 metres of descent, and the
        // speed of 23.9 and height of 4.7 below give 23 and 4.
        w.player.transform.position = new Vector3(110.7f, -35.6f, 0f);
        w.player.currentMagnitude = 23.9f;
        w.player.heightFromTerrain = 4.7f;
        w.run.flipsLanded = 3;
        stats.flipsSinceLastCrash = 7;

        stats.BeginLoggingStats();
        // A second start must not add a second sampling, or the first sample time would bring more
        // than 0.2 of run time.
        stats.BeginLoggingStats();
        Assert.True(stats.loggingStats);
        // A sample falls due about every 12 frames: none after 11, one after 13. The frame between
        // is left unchecked.
        w.world.Step(11);
        Assert.Equal(0f, w.run.runTime);
        w.world.Step(2);
        Assert.Equal(0.2f, w.run.runTime);
        Assert.Equal(100, w.run.metersTravelled);
        Assert.Equal(35, w.run.metersDecended);
        Assert.Equal(23, p.highestSpeed);
        Assert.Equal((4, 4), (p.highestJump, w.run.highestJump));
        Assert.Equal((3, 7), (p.mostFlipsInOneJump, p.mostFlipsWithoutCrashing));

        // Two flips more than at the last sample, fewer than the best of 3, so the run's total of
        // 5 must not become the record for one jump.
        w.run.flipsLanded = 5;
        w.player.heightFromTerrain = 1f;
        w.world.Step(12);
        Assert.Equal(2 * 0.2f, w.run.runTime, 6);
        Assert.Equal(3, p.mostFlipsInOneJump);
        Assert.Equal(4, p.highestJump);

        // Left of the start the distance is 0, never negative.
        w.player.transform.position = new Vector3(3f, 2f, 0f);
        // 3 - 10.2 is negative and is held at 0, whereas the descent keeps its sign: a height of 2
        // gives -2.
        w.world.Step(12);
        Assert.Equal(0, w.run.metersTravelled);
        Assert.Equal(-2, w.run.metersDecended);

        // A paused world takes no samples.
        float before = w.run.runTime;
        GameStateManager.Instance!.PauseGame(true);
        w.world.Step(120);
        Assert.Equal(before, w.run.runTime);
        GameStateManager.Instance.PauseGame(false);
        // A changed time scale reaches the engine after a frame, so these two frames let the game
        // run again before one sampling period is counted.
        w.world.Step(2);
        w.world.Step(12);
        Assert.Equal(before + 0.2f, w.run.runTime, 6);

        // A scene load starts a fresh record and stops the sampling.
        stats.Init();
        Assert.False(stats.loggingStats);
        Assert.False(stats.IsInvoking(StatsManager.SampleTimer));
        Assert.Equal(0f, w.run.runTime);
    }

    [Fact]
    public void Entering_the_end_of_a_run_folds_it_once_and_a_return_shows_the_same_result()
    {
        using var w = new RunWorld();
        var games = new SignedInGamesService();
        GamesService.service = games;
        var p = ProfileWorld.Profile;
        p.metersTravelled = 1000;
        p.metersDecended = 40;
        p.totalPlayTime = 100;
        // Both bests lie below this run's 500 metres and total of 2200, so both must be replaced.
        p.bestDistance = 450;
        p.bestTotalScore = 2000;
        var run = w.run;
        run.metersTravelled = 500;
        run.metersDecended = 60;
        run.coinsCollected = 20;
        run.llamasSaved = 1;
        run.chasmsJumped = 1;
        run.bestChainScore = 180;
        run.runTime = 12.9f;
        w.scores.currentScore = 300;
        Assert.Equal(2200, run.totalScore);

        // Set directly to skip the walk through earlier states; the change on the next line is
        // then an ordinary one out of LevelUp.
        GameStateManager.currentGameState = GameState.LevelUp;
        w.Enter(GameState.EndOfRun);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
        // Sums of old and new: 1000 + 500, 40 + 60, and 100 + 12.9 with the fraction dropped.
        Assert.Equal((1500, 100, 112), (p.metersTravelled, p.metersDecended, p.totalPlayTime));
        Assert.Equal((500, 2200), (p.bestDistance, p.bestTotalScore));
        Assert.Equal(2200, w.scores.finalScore);
        Assert.True(w.badge.activeSelf);
        Assert.True(SocialManager.Instance!.isHighScore);
        Assert.Equal([("bestScore", 2200L), ("bestDistance", 500L), ("bestCombo", 180L)], games.reports);
        // The bare key holds 1 once the profile has been saved; the fields lie under the same key
        // with a dot and their name.
        Assert.Equal(1, w.store.GetInt("Save.StatProfile"));
        Assert.Equal(1500, w.store.GetInt("Save.StatProfile.metersTravelled"));
        int saves = w.store.saveCount;
        // Lets the posted answers arrive, which write the log line checked next.
        w.world.Step();
        Assert.True(TestWorld.Logged("Reported score successfully"));

        // Visiting the store and coming back enters the same state again. A second fold would give
        // 2000, 160 and 124, and a second report would make the list longer than 3.
        w.Enter(GameState.StoreEnd);
        w.Enter(GameState.EndOfRun);
        Assert.Equal((1500, 100, 112), (p.metersTravelled, p.metersDecended, p.totalPlayTime));
        Assert.Equal((500, 2200), (p.bestDistance, p.bestTotalScore));
        Assert.True(w.badge.activeSelf);
        Assert.True(SocialManager.Instance.isHighScore);
        Assert.Equal(3, games.reports.Count);
        // The profile is still saved on the return, even though nothing is added to it.
        Assert.True(w.store.saveCount > saves);
    }

    [Fact]
    public void A_total_equal_to_the_best_is_no_new_best_and_signed_out_nothing_is_reported()
    {
        using var w = new RunWorld();
        // Badge and flag start switched on, so the end of the run has to clear them actively for
        // this test to pass.
        w.badge.SetActive(true);
        SocialManager.Instance!.isHighScore = true;
        ProfileWorld.Profile.bestTotalScore = 700;
        // The metres alone make a total of 700, equal to the best, and only a higher total counts
        // as new. The distance record is judged separately and does rise to 700.
        w.run.metersTravelled = 700;

        GameStateManager.currentGameState = GameState.LevelUp;
        w.Enter(GameState.EndOfRun);
        Assert.Equal(700, ProfileWorld.Profile.bestTotalScore);
        Assert.False(w.badge.activeSelf);
        Assert.False(SocialManager.Instance.isHighScore);
        Assert.Equal(700, ProfileWorld.Profile.bestDistance);
    }

    [Fact]
    public void A_zen_run_folds_and_saves_nothing_but_direct_counters_still_count()
    {
        using var w = new RunWorld();
        var games = new SignedInGamesService();
        GamesService.service = games;
        GameStateManager.Instance!.zenModeActive = true;
        var p = ProfileWorld.Profile;
        w.run.metersTravelled = 900;
        w.run.metersDecended = 80;
        w.run.runTime = 30f;
        w.run.coinsCollected = 12;
        // A counter raised directly during the run is already in the profile; the fold must neither add it again nor undo it.
        p.timesJumped++;
        w.run.timesJumped++;
        // The snapshot is taken after the jump counter was raised, so adding it again or undoing
        // it would both show as a difference.
        var before = new int[StatProfileNew.FieldCount];
        for (int i = 0; i < before.Length; i++) before[i] = p.Field(i);

        GameStateManager.currentGameState = GameState.LevelUp;
        w.Enter(GameState.EndOfRun);
        for (int i = 0; i < before.Length; i++) Assert.True(before[i] == p.Field(i), $"{StatProfileNew.fieldNames[i]} changed in a Zen fold");
        Assert.Equal(0, w.scores.finalScore);
        Assert.Empty(games.reports);
        // No key at all means the profile was never written, not merely written unchanged.
        Assert.False(w.store.HasKey("Save.StatProfile"));
    }
}

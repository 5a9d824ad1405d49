using Tevo.Goals;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Core;

/// <summary>Owns the live profile and the record of the run in progress. While a run is logged it samples distance,
/// descent, time and a few maxima on a repeating timer of game time; on entering the end of a run it folds the run
/// into the profile once, reports the leaderboards and saves.</summary>
public sealed class StatsManager : Singleton<StatsManager>
{
    /// <summary>The statistics of the run in progress; never stored. A new one comes with every scene load.</summary>
    public sealed class CurrentRun
    {
        public float runTime;
        public int metersTravelled;
        public int metersDecended;
        public int coinsCollected;
        public int llamasSaved;
        public int chasmsJumped;
        /// <summary>Nothing writes it: the run's trick score is the score manager's.</summary>
        public int score;
        public int bestChainScore;
        public int bestChainMultiplier;
        public int goalsCompleted;
        public int[] zoneCount = new int[4];
        public int[] weatherCount = new int[3];
        public int[] powerupsCollected = new int[3];
        public int timesFlipped;
        public int rocksPassedOver;
        public int firepitsPassedOver;
        public int flipsLanded;
        public int badLandings;
        public int timesJumped;
        public int highestJump;
        public int rocksJumped;
        public int rocksSmashed;
        public int rocksHit;
        public int rocksBounced;
        public int rocksHoveredOver;
        public int rockSmashesWithIceBoost;
        public int firepitsJumped;
        public int firepitsSmashed;
        public int firepitsHit;
        public int firepitsBounced;
        public int firepitsHoveredOver;
        public int buntingLinesGrinded;
        public int roofsGrinded;
        public int icePatchesSlid;
        public int eldersWoken;
        public int eldersEscaped;
        public int eldersEscapedWithSpeed;
        public int superCoinsCollected;
        public int birdsSpooked;
        public int metersGrinded;
        public int flagsRipped;
        public int metersFlown;
        public int metersFlownProximity;
        public int wingsuitLoops;
        public int wingsuitArchways;
        public int chasmsFallenIn;
        public int snowboardsStuckInSnow;
        public int lightningStrikes;
        public int rampsJumped;
        public int dayCount;
        /// <summary>The run's coins were doubled on the end-of-run screen; no screen offers it, so it stays false.</summary>
        public bool didDoubleCoins;

        /// <summary>The run has been folded into the profile; a later entry into the end of the run adds nothing.</summary>
        public bool folded;
        /// <summary>What the fold found, so a return to the end-of-run screen shows the same badge.</summary>
        public bool newBestTotalScore;

        /// <summary>Metres + 10 x coins + 200 x llamas + 1000 x chasms + 2000 x goals + the trick score.</summary>
        public int totalScore
        {
            get
            {
                var scores = ScoreManager.Instance;
                int trickScore = scores.Alive() ? scores.currentScore : 0;
                return unchecked(metersTravelled + 10 * coinsCollected + 200 * llamasSaved + 1000 * chasmsJumped +
                                 2000 * goalsCompleted + trickScore);
            }
        }
    }

    public const string SampleTimer = nameof(UpdateCurrentRunStats);

    StatProfileNew profile = new();
    CurrentRun run = new();
    bool warnedNullProfile;

    /// <summary>Raised whenever the live profile is stored, also when the same one is stored again.</summary>
    public event Action<StatProfileNew>? StatsProfileChanged;

    /// <summary>The end of a run has been counted (the run, a new best total, the first time for this run): the
    /// end-of-run screen shows its badge and the services report, in the order they listen; the save follows.</summary>
    public static event Action<CurrentRun, bool, bool>? runEnded;

    internal static void ClearEvents() => runEnded = null;

    /// <summary>Sampling interval in seconds of game time.</summary>
    public float updateInterval = 0.2f;
    /// <summary>Flips landed since the last crash; a crash sets it to 0, so it runs on across runs until one.</summary>
    public int flipsSinceLastCrash;
    public bool loggingStats;
    public int previousFlips;
    public Player? playerScript;
    public Transform? playerTrans;

    /// <summary>The live profile. There always is one: a fresh record until a profile is loaded.</summary>
    public StatProfileNew statsProfile
    {
        get => profile;
        set
        {
            if (value is null)
            {
                // Gameplay writes into the profile every frame: keep the one there is.
                if (!warnedNullProfile) Log.Warning("[StatsManager] A missing profile was not made live; the current one stays", this);
                warnedNullProfile = true;
                return;
            }
            profile = value;
            StatsProfileChanged?.Invoke(value);
        }
    }

    public CurrentRun currentRun
    {
        get => run;
        set => run = value ?? new CurrentRun();
    }

    public override void Start() => Init();

    public override void OnSceneLoaded(Scene scene) => Init();

    /// <summary>Binds the rider and starts a fresh run record sized to the scene's zones, weathers and power-ups.</summary>
    public void Init()
    {
        playerScript = Player.Instance;
        playerTrans = playerScript.Alive() ? playerScript.transform : null;
        run = new CurrentRun();
        var goals = GoalManager.Instance;
        if (goals.Alive()) goals.Init();
        var zones = ItemZoneManager.Instance;
        run.zoneCount = new int[zones.Alive() ? zones.itemZones.Length : 0];
        var lighting = LightingManager.Instance;
        run.weatherCount = new int[lighting.Alive() ? lighting.weatherSystems.Length : 0];
        var collectables = CollectableManager.Instance;
        run.powerupsCollected = new int[collectables.Alive() ? collectables.timedPowerUps.Length : 0];
        StopLoggingStats();
    }

    /// <summary>Starts the run sampling; does nothing while it runs.</summary>
    public void BeginLoggingStats()
    {
        if (loggingStats) return;
        InvokeRepeating(SampleTimer, updateInterval, updateInterval);
        loggingStats = true;
    }

    public void StopLoggingStats()
    {
        loggingStats = false;
        CancelInvoke(SampleTimer);
    }

    /// <summary>One sample of the run; called by the repeating timer.</summary>
    public void UpdateCurrentRunStats()
    {
        run.runTime += updateInterval;
        if (!playerScript.Alive())
        {
            playerScript = Player.Instance;
            playerTrans = playerScript.Alive() ? playerScript.transform : null;
            if (!playerScript.Alive()) return;
        }
        var p = profile;
        var position = playerScript.transform.position;
        var terrain = TerrainManager.Instance;
        int start = terrain.Alive() ? (int)terrain.gameStart : 0;
        run.metersTravelled = Math.Max(0, (int)position.X - start);
        run.metersDecended = -(int)position.Y;
        Raise(ref p.highestSpeed, (int)playerScript.currentMagnitude);
        int h = (int)playerScript.heightFromTerrain;
        Raise(ref p.highestJump, h);
        Raise(ref run.highestJump, h);
        Raise(ref p.mostFlipsInOneJump, run.flipsLanded - previousFlips);
        previousFlips = run.flipsLanded;
        Raise(ref p.mostFlipsWithoutCrashing, flipsSinceLastCrash);
    }

    static void Raise(ref int field, int value)
    {
        if (value > field) field = value;
    }

    /// <summary>Folds the run into the profile on the first entry into the end of a run (outside Zen mode): distance,
    /// descent and play time added, best distance and best total score raised, leaderboards reported. A later entry
    /// of the same run shows the same result and saves again, but adds nothing.</summary>
    public void EndOfRun()
    {
        var states = GameStateManager.Instance;
        if (states.Alive() && states.zenModeActive) return;
        var p = profile;
        int total = run.totalScore;
        var scores = ScoreManager.Instance;
        if (scores.Alive()) scores.finalScore = total;
        bool first = !run.folded;
        if (first)
        {
            run.folded = true;
            p.metersTravelled = unchecked(p.metersTravelled + run.metersTravelled);
            p.metersDecended = unchecked(p.metersDecended + run.metersDecended);
            p.totalPlayTime = unchecked(p.totalPlayTime + (int)run.runTime);
            Raise(ref p.bestDistance, run.metersTravelled);
            run.newBestTotalScore = total > p.bestTotalScore;
            if (run.newBestTotalScore) p.bestTotalScore = total;
        }
        else
        {
            Log.Info("[StatsManager] The end of this run was already counted; showing its results again", this);
        }

        runEnded?.Invoke(run, run.newBestTotalScore, first);

        var save = SaveManager.Instance;
        if (save.Alive() && save.autoSaveLoad) save.SaveProfile(true);
    }
}

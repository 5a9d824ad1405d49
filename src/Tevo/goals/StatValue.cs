using Tevo.Core;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>Names one game statistic: which of the 59 kinds, in the run in progress or over all time, and for the
/// per-item counters which item zone, weather or power-up. It owns no counter: reads and writes go to the run record
/// and the profile of the statistics manager, the score manager and the goal manager. Gameplay reports events through
/// <see cref="Add"/>, which counts in both records and does nothing in a Zen run.</summary>
public class StatValue
{
    public enum Scope
    {
        CurrentRun = 0,
        AllTime = 1,
    }

    public enum Type
    {
        None = 0,
        Distance = 1,
        Score = 2,
        Coins = 3,
        Llamas = 4,
        ChainMultiplier = 5,
        Chasms = 6,
        EldersWoken = 7,
        EldersEscaped = 8,
        EldersEscapedWithSpeed = 9,
        Backflips = 10,
        Jumps = 11,
        RockJumps = 12,
        RockSmashes = 13,
        RockCrashes = 14,
        RockBounces = 15,
        RocksHoveredOver = 16,
        FirepitJumps = 17,
        FirePitSmashes = 18,
        FirePitCrashes = 19,
        FirePitBounces = 20,
        FirePitsHoveredOver = 21,
        BuntingLinesGrinded = 22,
        RoofsGrinded = 23,
        IcePatchesSlid = 24,
        SuperCoinsCollected = 25,
        Time = 26,
        DistanceDecended = 27,
        ItemZones = 28,
        Weather = 29,
        Days = 30,
        Powerups = 31,
        TotalScore = 32,
        BestChainScore = 33,
        BestChainMultiplier = 34,
        GoalsCompleted = 35,
        BirdsSpooked = 36,
        ObstacleJumps = 37,
        ObstacleSmashes = 38,
        ObstacleCrashes = 39,
        ObstacleBounces = 40,
        ObstaclesHoveredOver = 41,
        ObjectsGrinded = 42,
        HighestBoostLevel = 43,
        MetersGrinded = 44,
        FlagsRipped = 45,
        MetersFlown = 46,
        MetersFlownProximity = 47,
        WingsuitLoops = 48,
        WingsuitArchways = 49,
        ChasmsFallenIn = 50,
        SnowboardsStuckInSnow = 51,
        LightningStrikes = 52,
        RampsJumped = 53,
        RocksPassedOver = 54,
        FirePitsPassedOver = 55,
        Helmets = 56,
        Pickaxes = 57,
        RockSmashesWithIceBoost = 58,
    }

    public Scope scope = Scope.CurrentRun;
    public Type type = Type.None;
    public int itemZoneIndex;
    public int weatherIndex;
    public int powerupIndex;
    /// <summary>Last value seen by a change or delta reader.</summary>
    public int previousValue = -1;

    bool warnedIndex;

    /// <summary>The value in the selected scope; 0 for any other scope.</summary>
    public int currentValue => scope switch
    {
        Scope.CurrentRun => currentRunValue,
        Scope.AllTime => profileValue,
        _ => 0,
    };

    /// <summary>The run-in-progress column. Reads give 0 while no statistics manager exists; writes then do nothing.</summary>
    public int currentRunValue
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats.Alive() ? ReadRun(stats) : 0;
        }
        set
        {
            var stats = StatsManager.Instance;
            if (stats.Alive()) WriteRun(stats, value);
        }
    }

    /// <summary>The all-time column. Reads give 0 while no statistics manager exists; writes then do nothing.</summary>
    public int profileValue
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats.Alive() ? ReadProfile(stats.statsProfile) : 0;
        }
        set
        {
            var stats = StatsManager.Instance;
            if (stats.Alive()) WriteProfile(stats.statsProfile, value);
        }
    }

    static bool zenMode
    {
        get
        {
            var states = GameStateManager.Instance;
            return states.Alive() && states.zenModeActive;
        }
    }

    /// <summary>Reports an event: adds to the all-time value, then to the run's, whatever the scope. Nothing in a Zen run;
    /// a scope without a writer for the kind stays as it is.</summary>
    public void Add(int addValue)
    {
        if (zenMode) return;
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        var p = stats.statsProfile;
        WriteProfile(p, unchecked(ReadProfile(p) + addValue));
        WriteRun(stats, unchecked(ReadRun(stats) + addValue));
    }

    /// <summary>Writes both scopes (the all-time one first); nothing in a Zen run.</summary>
    public void Set(int newValue)
    {
        if (zenMode) return;
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        WriteProfile(stats.statsProfile, newValue);
        WriteRun(stats, newValue);
    }

    /// <summary>True once per change of <see cref="currentValue"/>, which it then remembers.</summary>
    public bool hasChanged
    {
        get
        {
            int v = currentValue;
            if (v == previousValue) return false;
            previousValue = v;
            return true;
        }
    }

    /// <summary>The change since the last read, which it then remembers.</summary>
    public int Difference
    {
        get
        {
            int v = currentValue;
            int d = unchecked(v - previousValue);
            previousValue = v;
            return d;
        }
    }

    /// <summary>Remembers the current value, so only later changes count.</summary>
    public void PreCache() => previousValue = currentValue;

    public ItemZone? itemZone
    {
        get
        {
            var zones = ItemZoneManager.Instance;
            return zones.Alive() && InRange(zones.itemZones.Length, itemZoneIndex, nameof(itemZoneIndex)) ? zones.itemZones[itemZoneIndex] : null;
        }
    }

    public WeatherSystem? weather
    {
        get
        {
            var lighting = LightingManager.Instance;
            return lighting.Alive() && InRange(lighting.weatherSystems.Length, weatherIndex, nameof(weatherIndex)) ? lighting.weatherSystems[weatherIndex] : null;
        }
    }

    public TimedPowerUp? powerup
    {
        get
        {
            var collectables = CollectableManager.Instance;
            return collectables.Alive() && InRange(collectables.timedPowerUps.Length, powerupIndex, nameof(powerupIndex)) ? collectables.timedPowerUps[powerupIndex] : null;
        }
    }

    int ReadRun(StatsManager stats) => StatOf(type) is { readRun: { } read } ? read(this, stats) : 0;

    void WriteRun(StatsManager stats, int value)
    {
        if (StatOf(type) is { writeRun: { } write }) write(this, stats, value);
    }

    int ReadProfile(StatProfileNew p) => StatOf(type) is { readAllTime: { } read } ? read(this, p) : 0;

    void WriteProfile(StatProfileNew p, int value)
    {
        if (StatOf(type) is { writeAllTime: { } write }) write(this, p, value);
    }

    delegate ref int RunCounter(StatsManager.CurrentRun run);
    delegate ref int AllTimeCounter(StatProfileNew profile);

    /// <summary>Where one kind counts: how its run value and its all-time value are read and written. A scope
    /// without a reader reads 0; one without a writer forgets what is written to it.</summary>
    sealed record Stat(Type type)
    {
        public Func<StatValue, StatsManager, int>? readRun { get; init; }
        public Action<StatValue, StatsManager, int>? writeRun { get; init; }
        public Func<StatValue, StatProfileNew, int>? readAllTime { get; init; }
        public Action<StatValue, StatProfileNew, int>? writeAllTime { get; init; }
    }

    /// <summary>A kind counted in a field of the run's record and one of the profile (either may be missing).</summary>
    static Stat Counted(Type type, RunCounter? run, AllTimeCounter? allTime) => new(type)
    {
        readRun = run is null ? null : (_, stats) => run(stats.currentRun),
        writeRun = run is null ? null : (_, stats, v) => run(stats.currentRun) = v,
        readAllTime = allTime is null ? null : (_, p) => allTime(p),
        writeAllTime = allTime is null ? null : (_, p, v) => allTime(p) = v,
    };

    /// <summary>A kind that is the sum of two others in each scope; it is only read.</summary>
    static Stat Sum(Type type, Type a, Type b) => new(type)
    {
        readRun = (s, stats) => unchecked(Of(a).readRun!(s, stats) + Of(b).readRun!(s, stats)),
        readAllTime = (s, p) => unchecked(Of(a).readAllTime!(s, p) + Of(b).readAllTime!(s, p)),
    };

    /// <summary>A kind of the run that one of the scene's tables indexes (zones, weathers, power-ups).</summary>
    static Stat PerEntry(Type type, Func<StatsManager.CurrentRun, int[]> entries, Func<StatValue, int> index, string indexName, AllTimeCounter allTime) =>
        Counted(type, null, allTime) with
        {
            readRun = (s, stats) =>
            {
                var a = entries(stats.currentRun);
                int i = index(s);
                return s.InRange(a.Length, i, indexName) ? a[i] : 0;
            },
            writeRun = (s, stats, v) =>
            {
                var a = entries(stats.currentRun);
                int i = index(s);
                if (s.InRange(a.Length, i, indexName)) a[i] = v;
            },
        };

    /// <summary>A run value that the score manager keeps; 0 and nothing written while there is none.</summary>
    static Stat Scored(Type type, Func<ScoreManager, int> read, Action<ScoreManager, int> write, AllTimeCounter? allTime) =>
        Counted(type, null, allTime) with
        {
            readRun = (_, _) => ScoreManager.Instance is { } scores && scores.Alive() ? read(scores) : 0,
            writeRun = (_, _, v) =>
            {
                if (ScoreManager.Instance is { } scores && scores.Alive()) write(scores, v);
            },
        };

    /// <summary>Every kind once: the one place that says where each statistic is counted in each scope.</summary>
    static readonly Stat[] stats =
    [
        Counted(Type.Distance, static r => ref r.metersTravelled, static p => ref p.metersTravelled),
        Scored(Type.Score, static s => s.currentScore, static (s, v) => s.currentScore = v, static p => ref p.score),
        Counted(Type.Coins, static r => ref r.coinsCollected, static p => ref p.coins),
        Counted(Type.Llamas, static r => ref r.llamasSaved, static p => ref p.llamasSaved),
        Scored(Type.ChainMultiplier, static s => s.currentChainMultiplier, static (s, v) => s.currentChainMultiplier = v, null),
        Counted(Type.Chasms, static r => ref r.chasmsJumped, static p => ref p.chasmsJumped),
        Counted(Type.EldersWoken, static r => ref r.eldersWoken, static p => ref p.eldersWoken),
        Counted(Type.EldersEscaped, static r => ref r.eldersEscaped, static p => ref p.eldersEscaped),
        Counted(Type.EldersEscapedWithSpeed, static r => ref r.eldersEscapedWithSpeed, static p => ref p.eldersEscapedWithSpeed),
        Counted(Type.Backflips, static r => ref r.flipsLanded, static p => ref p.flipsLanded),
        Counted(Type.Jumps, static r => ref r.timesJumped, static p => ref p.timesJumped),
        Counted(Type.RockJumps, static r => ref r.rocksJumped, static p => ref p.rocksJumped),
        Counted(Type.RockSmashes, static r => ref r.rocksSmashed, static p => ref p.rocksSmashed),
        Counted(Type.RockCrashes, static r => ref r.rocksHit, static p => ref p.rocksHit),
        Counted(Type.RockBounces, static r => ref r.rocksBounced, static p => ref p.rocksBounced),
        Counted(Type.RocksHoveredOver, static r => ref r.rocksHoveredOver, static p => ref p.rocksHoveredOver),
        Counted(Type.FirepitJumps, static r => ref r.firepitsJumped, static p => ref p.firepitsJumped),
        Counted(Type.FirePitSmashes, static r => ref r.firepitsSmashed, static p => ref p.firepitsSmashed),
        Counted(Type.FirePitCrashes, static r => ref r.firepitsHit, static p => ref p.firepitsHit),
        Counted(Type.FirePitBounces, static r => ref r.firepitsBounced, static p => ref p.firepitsBounced),
        Counted(Type.FirePitsHoveredOver, static r => ref r.firepitsHoveredOver, static p => ref p.firepitsHoveredOver),
        Counted(Type.BuntingLinesGrinded, static r => ref r.buntingLinesGrinded, static p => ref p.buntingLinesGrinded),
        Counted(Type.RoofsGrinded, static r => ref r.roofsGrinded, static p => ref p.roofsGrinded),
        Counted(Type.IcePatchesSlid, static r => ref r.icePatchesSlid, static p => ref p.icePatchesSlid),
        Counted(Type.SuperCoinsCollected, static r => ref r.superCoinsCollected, static p => ref p.superCoinsCollected),
        Counted(Type.Time, null, static p => ref p.totalPlayTime) with
        {
            readRun = static (_, stats) => (int)stats.currentRun.runTime,
            writeRun = static (_, stats, v) => stats.currentRun.runTime = v,
        },
        Counted(Type.DistanceDecended, static r => ref r.metersDecended, static p => ref p.metersDecended),
        PerEntry(Type.ItemZones, static r => r.zoneCount, static s => s.itemZoneIndex, nameof(itemZoneIndex), static p => ref p.zoneCount),
        PerEntry(Type.Weather, static r => r.weatherCount, static s => s.weatherIndex, nameof(weatherIndex), static p => ref p.weatherCount),
        Counted(Type.Days, static r => ref r.dayCount, static p => ref p.dayCount),
        PerEntry(Type.Powerups, static r => r.powerupsCollected, static s => s.powerupIndex, nameof(powerupIndex), static p => ref p.powerupsCollected),
        // The run's total is worked out from its parts, so it is only read.
        Counted(Type.TotalScore, null, static p => ref p.bestTotalScore) with { readRun = static (_, stats) => stats.currentRun.totalScore },
        Counted(Type.BestChainScore, static r => ref r.bestChainScore, static p => ref p.bestChainScore),
        Counted(Type.BestChainMultiplier, static r => ref r.bestChainMultiplier, static p => ref p.bestChainMultiplier),
        // All time, the goal manager's count of completed goals stands in for a counter.
        Counted(Type.GoalsCompleted, static r => ref r.goalsCompleted, null) with
        {
            readAllTime = static (_, _) => GoalManager.Instance is { } goals && goals.Alive() ? goals.completedGoalCount : 0,
        },
        Counted(Type.BirdsSpooked, static r => ref r.birdsSpooked, static p => ref p.birdsSpooked),
        Sum(Type.ObstacleJumps, Type.RockJumps, Type.FirepitJumps),
        Sum(Type.ObstacleSmashes, Type.RockSmashes, Type.FirePitSmashes),
        Sum(Type.ObstacleCrashes, Type.RockCrashes, Type.FirePitCrashes),
        Sum(Type.ObstacleBounces, Type.RockBounces, Type.FirePitBounces),
        Sum(Type.ObstaclesHoveredOver, Type.RocksHoveredOver, Type.FirePitsHoveredOver),
        Sum(Type.ObjectsGrinded, Type.BuntingLinesGrinded, Type.RoofsGrinded),
        Counted(Type.HighestBoostLevel, null, static p => ref p.highestBoostLevel),
        Counted(Type.MetersGrinded, static r => ref r.metersGrinded, static p => ref p.metersGrinded),
        Counted(Type.FlagsRipped, static r => ref r.flagsRipped, static p => ref p.flagsRipped),
        Counted(Type.MetersFlown, static r => ref r.metersFlown, static p => ref p.metersFlown),
        Counted(Type.MetersFlownProximity, static r => ref r.metersFlownProximity, static p => ref p.metersFlownProximity),
        Counted(Type.WingsuitLoops, static r => ref r.wingsuitLoops, static p => ref p.wingsuitLoops),
        Counted(Type.WingsuitArchways, static r => ref r.wingsuitArchways, static p => ref p.wingsuitArchways),
        Counted(Type.ChasmsFallenIn, static r => ref r.chasmsFallenIn, static p => ref p.chasmsFallenIn),
        Counted(Type.SnowboardsStuckInSnow, static r => ref r.snowboardsStuckInSnow, static p => ref p.snowboardsStuckInSnow),
        Counted(Type.LightningStrikes, static r => ref r.lightningStrikes, static p => ref p.lightningStrikes),
        Counted(Type.RampsJumped, static r => ref r.rampsJumped, static p => ref p.rampsJumped),
        Counted(Type.RocksPassedOver, static r => ref r.rocksPassedOver, null),
        Counted(Type.FirePitsPassedOver, static r => ref r.firepitsPassedOver, null),
        // The run has no counter of its own for these: it shows the profile's.
        ShownInRun(Counted(Type.Helmets, null, static p => ref p.helmets)),
        ShownInRun(Counted(Type.Pickaxes, null, static p => ref p.pickaxes)),
        Counted(Type.RockSmashesWithIceBoost, static r => ref r.rockSmashesWithIceBoost, null),
    ];

    static Stat ShownInRun(Stat stat) => stat with { readRun = (s, stats) => stat.readAllTime!(s, stats.statsProfile) };

    /// <summary>The row of each kind by its number; kinds without a row (None, numbers outside the enum) have none.</summary>
    static readonly Stat?[] statOf = IndexStats();

    static Stat?[] IndexStats()
    {
        int count = 0;
        foreach (var t in System.Enum.GetValues<Type>()) count = Math.Max(count, (int)t + 1);
        var index = new Stat?[count];
        foreach (var stat in stats)
        {
            if (index[(int)stat.type] != null) throw new InvalidOperationException($"{stat.type} is counted twice in the statistics' table");
            index[(int)stat.type] = stat;
        }
        return index;
    }

    static Stat? StatOf(Type type) => (uint)type < (uint)statOf.Length ? statOf[(int)type] : null;

    static Stat Of(Type type) => StatOf(type)!;

    /// <summary>Every kind but None has its row in the statistics' table.</summary>
    internal static IEnumerable<Type> KindsWithoutARow()
    {
        foreach (var t in System.Enum.GetValues<Type>())
            if (t != Type.None && StatOf(t) == null) yield return t;
    }

    /// <summary>An index from scene data outside its table reads 0 and is not written; said once per selector.</summary>
    bool InRange(int length, int index, string what)
    {
        if ((uint)index < (uint)length) return true;
        if (!warnedIndex)
        {
            warnedIndex = true;
            Log.Warning($"[StatValue] {type}: {what} {index} is outside the scene's {length} entries; it reads 0 and is not written");
        }
        return false;
    }
}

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

    // Writes into a kind that has no field in a scope land here and are forgotten.
    static int sink;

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

    int ReadRun(StatsManager stats)
    {
        var r = stats.currentRun;
        switch (type)
        {
            case Type.Score:
            {
                var scores = ScoreManager.Instance;
                return scores.Alive() ? scores.currentScore : 0;
            }
            case Type.ChainMultiplier:
            {
                var scores = ScoreManager.Instance;
                return scores.Alive() ? scores.currentChainMultiplier : 0;
            }
            case Type.Time: return (int)r.runTime;
            case Type.ItemZones: return InRange(r.zoneCount.Length, itemZoneIndex, nameof(itemZoneIndex)) ? r.zoneCount[itemZoneIndex] : 0;
            case Type.Weather: return InRange(r.weatherCount.Length, weatherIndex, nameof(weatherIndex)) ? r.weatherCount[weatherIndex] : 0;
            case Type.Powerups: return InRange(r.powerupsCollected.Length, powerupIndex, nameof(powerupIndex)) ? r.powerupsCollected[powerupIndex] : 0;
            case Type.TotalScore: return r.totalScore;
            case Type.ObstacleJumps: return unchecked(r.rocksJumped + r.firepitsJumped);
            case Type.ObstacleSmashes: return unchecked(r.rocksSmashed + r.firepitsSmashed);
            case Type.ObstacleCrashes: return unchecked(r.rocksHit + r.firepitsHit);
            case Type.ObstacleBounces: return unchecked(r.rocksBounced + r.firepitsBounced);
            case Type.ObstaclesHoveredOver: return unchecked(r.rocksHoveredOver + r.firepitsHoveredOver);
            case Type.ObjectsGrinded: return unchecked(r.buntingLinesGrinded + r.roofsGrinded);
            // The run has no counter of its own for these: it shows the profile's.
            case Type.Helmets: return stats.statsProfile.helmets;
            case Type.Pickaxes: return stats.statsProfile.pickaxes;
            default:
                ref int field = ref RunField(r, out bool found);
                return found ? field : 0;
        }
    }

    void WriteRun(StatsManager stats, int value)
    {
        var r = stats.currentRun;
        switch (type)
        {
            case Type.Score:
            {
                var scores = ScoreManager.Instance;
                if (scores.Alive()) scores.currentScore = value;
                return;
            }
            case Type.ChainMultiplier:
            {
                var scores = ScoreManager.Instance;
                if (scores.Alive()) scores.currentChainMultiplier = value;
                return;
            }
            case Type.Time: r.runTime = value; return;
            case Type.ItemZones:
                if (InRange(r.zoneCount.Length, itemZoneIndex, nameof(itemZoneIndex))) r.zoneCount[itemZoneIndex] = value;
                return;
            case Type.Weather:
                if (InRange(r.weatherCount.Length, weatherIndex, nameof(weatherIndex))) r.weatherCount[weatherIndex] = value;
                return;
            case Type.Powerups:
                if (InRange(r.powerupsCollected.Length, powerupIndex, nameof(powerupIndex))) r.powerupsCollected[powerupIndex] = value;
                return;
            default:
                ref int field = ref RunField(r, out bool found);
                if (found) field = value;
                return;
        }
    }

    int ReadProfile(StatProfileNew p)
    {
        switch (type)
        {
            case Type.GoalsCompleted:
            {
                var goals = GoalManager.Instance;
                return goals.Alive() ? goals.completedGoalCount : 0;
            }
            case Type.ObstacleJumps: return unchecked(p.rocksJumped + p.firepitsJumped);
            case Type.ObstacleSmashes: return unchecked(p.rocksSmashed + p.firepitsSmashed);
            case Type.ObstacleCrashes: return unchecked(p.rocksHit + p.firepitsHit);
            case Type.ObstacleBounces: return unchecked(p.rocksBounced + p.firepitsBounced);
            case Type.ObstaclesHoveredOver: return unchecked(p.rocksHoveredOver + p.firepitsHoveredOver);
            case Type.ObjectsGrinded: return unchecked(p.buntingLinesGrinded + p.roofsGrinded);
            default:
                ref int field = ref ProfileField(p, out bool found);
                return found ? field : 0;
        }
    }

    void WriteProfile(StatProfileNew p, int value)
    {
        ref int field = ref ProfileField(p, out bool found);
        if (found) field = value;
    }

    ref int RunField(StatsManager.CurrentRun r, out bool found)
    {
        found = true;
        switch (type)
        {
            case Type.Distance: return ref r.metersTravelled;
            case Type.Coins: return ref r.coinsCollected;
            case Type.Llamas: return ref r.llamasSaved;
            case Type.Chasms: return ref r.chasmsJumped;
            case Type.EldersWoken: return ref r.eldersWoken;
            case Type.EldersEscaped: return ref r.eldersEscaped;
            case Type.EldersEscapedWithSpeed: return ref r.eldersEscapedWithSpeed;
            case Type.Backflips: return ref r.flipsLanded;
            case Type.Jumps: return ref r.timesJumped;
            case Type.RockJumps: return ref r.rocksJumped;
            case Type.RockSmashes: return ref r.rocksSmashed;
            case Type.RockCrashes: return ref r.rocksHit;
            case Type.RockBounces: return ref r.rocksBounced;
            case Type.RocksHoveredOver: return ref r.rocksHoveredOver;
            case Type.FirepitJumps: return ref r.firepitsJumped;
            case Type.FirePitSmashes: return ref r.firepitsSmashed;
            case Type.FirePitCrashes: return ref r.firepitsHit;
            case Type.FirePitBounces: return ref r.firepitsBounced;
            case Type.FirePitsHoveredOver: return ref r.firepitsHoveredOver;
            case Type.BuntingLinesGrinded: return ref r.buntingLinesGrinded;
            case Type.RoofsGrinded: return ref r.roofsGrinded;
            case Type.IcePatchesSlid: return ref r.icePatchesSlid;
            case Type.SuperCoinsCollected: return ref r.superCoinsCollected;
            case Type.DistanceDecended: return ref r.metersDecended;
            case Type.Days: return ref r.dayCount;
            case Type.BestChainScore: return ref r.bestChainScore;
            case Type.BestChainMultiplier: return ref r.bestChainMultiplier;
            case Type.GoalsCompleted: return ref r.goalsCompleted;
            case Type.BirdsSpooked: return ref r.birdsSpooked;
            case Type.MetersGrinded: return ref r.metersGrinded;
            case Type.FlagsRipped: return ref r.flagsRipped;
            case Type.MetersFlown: return ref r.metersFlown;
            case Type.MetersFlownProximity: return ref r.metersFlownProximity;
            case Type.WingsuitLoops: return ref r.wingsuitLoops;
            case Type.WingsuitArchways: return ref r.wingsuitArchways;
            case Type.ChasmsFallenIn: return ref r.chasmsFallenIn;
            case Type.SnowboardsStuckInSnow: return ref r.snowboardsStuckInSnow;
            case Type.LightningStrikes: return ref r.lightningStrikes;
            case Type.RampsJumped: return ref r.rampsJumped;
            case Type.RocksPassedOver: return ref r.rocksPassedOver;
            case Type.FirePitsPassedOver: return ref r.firepitsPassedOver;
            case Type.RockSmashesWithIceBoost: return ref r.rockSmashesWithIceBoost;
            default:
                found = false;
                return ref sink;
        }
    }

    /// <summary>The profile field each kind counts in, by the field's name in the profile's table.</summary>
    static readonly (Type type, string field)[] profileFieldNames =
    [
        (Type.Distance, nameof(StatProfileNew.metersTravelled)),
        (Type.Score, nameof(StatProfileNew.score)),
        (Type.Coins, nameof(StatProfileNew.coins)),
        (Type.Llamas, nameof(StatProfileNew.llamasSaved)),
        (Type.Chasms, nameof(StatProfileNew.chasmsJumped)),
        (Type.EldersWoken, nameof(StatProfileNew.eldersWoken)),
        (Type.EldersEscaped, nameof(StatProfileNew.eldersEscaped)),
        (Type.EldersEscapedWithSpeed, nameof(StatProfileNew.eldersEscapedWithSpeed)),
        (Type.Backflips, nameof(StatProfileNew.flipsLanded)),
        (Type.Jumps, nameof(StatProfileNew.timesJumped)),
        (Type.RockJumps, nameof(StatProfileNew.rocksJumped)),
        (Type.RockSmashes, nameof(StatProfileNew.rocksSmashed)),
        (Type.RockCrashes, nameof(StatProfileNew.rocksHit)),
        (Type.RockBounces, nameof(StatProfileNew.rocksBounced)),
        (Type.RocksHoveredOver, nameof(StatProfileNew.rocksHoveredOver)),
        (Type.FirepitJumps, nameof(StatProfileNew.firepitsJumped)),
        (Type.FirePitSmashes, nameof(StatProfileNew.firepitsSmashed)),
        (Type.FirePitCrashes, nameof(StatProfileNew.firepitsHit)),
        (Type.FirePitBounces, nameof(StatProfileNew.firepitsBounced)),
        (Type.FirePitsHoveredOver, nameof(StatProfileNew.firepitsHoveredOver)),
        (Type.BuntingLinesGrinded, nameof(StatProfileNew.buntingLinesGrinded)),
        (Type.RoofsGrinded, nameof(StatProfileNew.roofsGrinded)),
        (Type.IcePatchesSlid, nameof(StatProfileNew.icePatchesSlid)),
        (Type.SuperCoinsCollected, nameof(StatProfileNew.superCoinsCollected)),
        (Type.Time, nameof(StatProfileNew.totalPlayTime)),
        (Type.DistanceDecended, nameof(StatProfileNew.metersDecended)),
        (Type.ItemZones, nameof(StatProfileNew.zoneCount)),
        (Type.Weather, nameof(StatProfileNew.weatherCount)),
        (Type.Days, nameof(StatProfileNew.dayCount)),
        (Type.Powerups, nameof(StatProfileNew.powerupsCollected)),
        (Type.TotalScore, nameof(StatProfileNew.bestTotalScore)),
        (Type.BestChainScore, nameof(StatProfileNew.bestChainScore)),
        (Type.BestChainMultiplier, nameof(StatProfileNew.bestChainMultiplier)),
        (Type.BirdsSpooked, nameof(StatProfileNew.birdsSpooked)),
        (Type.HighestBoostLevel, nameof(StatProfileNew.highestBoostLevel)),
        (Type.MetersGrinded, nameof(StatProfileNew.metersGrinded)),
        (Type.FlagsRipped, nameof(StatProfileNew.flagsRipped)),
        (Type.MetersFlown, nameof(StatProfileNew.metersFlown)),
        (Type.MetersFlownProximity, nameof(StatProfileNew.metersFlownProximity)),
        (Type.WingsuitLoops, nameof(StatProfileNew.wingsuitLoops)),
        (Type.WingsuitArchways, nameof(StatProfileNew.wingsuitArchways)),
        (Type.ChasmsFallenIn, nameof(StatProfileNew.chasmsFallenIn)),
        (Type.SnowboardsStuckInSnow, nameof(StatProfileNew.snowboardsStuckInSnow)),
        (Type.LightningStrikes, nameof(StatProfileNew.lightningStrikes)),
        (Type.RampsJumped, nameof(StatProfileNew.rampsJumped)),
        (Type.Helmets, nameof(StatProfileNew.helmets)),
        (Type.Pickaxes, nameof(StatProfileNew.pickaxes)),
    ];

    /// <summary>Index into the profile's field table by kind; -1 where the profile has no field of its own.</summary>
    static readonly int[] profileFieldOf = BuildProfileFieldIndex();

    static int[] BuildProfileFieldIndex()
    {
        int count = 0;
        foreach (var t in System.Enum.GetValues<Type>()) count = Math.Max(count, (int)t + 1);
        var index = new int[count];
        System.Array.Fill(index, -1);
        foreach (var (t, field) in profileFieldNames) index[(int)t] = StatProfileNew.IndexOf(field);
        return index;
    }

    ref int ProfileField(StatProfileNew p, out bool found)
    {
        int i = (uint)type < (uint)profileFieldOf.Length ? profileFieldOf[(int)type] : -1;
        found = i >= 0;
        if (!found) return ref sink;
        return ref p.Field(i);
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

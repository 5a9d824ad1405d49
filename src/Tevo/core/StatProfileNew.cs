namespace Tevo.Core;

/// <summary>The player's one persistent record: coins, owned items, upgrade levels, goal progress, flags, best results
/// and lifetime counters, all signed 32-bit. Fields are also reached by their exact, case-sensitive names, in
/// declaration order, which is the order the saving code walks. A new record is all zeros except the four
/// <c>_Max</c> companions.</summary>
public sealed class StatProfileNew
{
    public int coins;
    public int wingsuit;
    public int llamaHorn;
    public int helmets;
    public int pickaxes;
    public int tevoByCoins;
    public int selkaByCoins;
    public int oskelByCoins;
    public int wennaByCoins;
    public int quenbyByCoins;
    public int briscoByCoins;
    public int magnetTimerLevel;
    public int hoverTimerLevel;
    public int wingsuitLevel;
    public int llamaStampedeLevel;
    public int score;
    public int bestTotalScore;
    public int bestChainScore;
    public int bestChainMultiplier;
    public int bestDistance;
    public int goalListType;
    public int currentGoalLevel;
    public int goal1Progress;
    public int goal2Progress;
    public int goal3Progress;
    public int useGameCenter;
    public int tutorialComplete;
    public int wingsuitTutorialComplete;
    public int totalPlayTime;
    public int llamasSaved;
    public int birdsSpooked;
    public int chasmsJumped;
    public int metersTravelled;
    public int metersDecended;
    public int flipsLanded;
    public int mostFlipsWithoutCrashing;
    public int mostFlipsInOneJump;
    public int highestBoostLevel;
    public int highestSpeed;
    public int highestJump;
    public int furthestJump;
    public int badLandings;
    public int eldersWoken;
    public int eldersEscaped;
    public int eldersEscapedWithSpeed;
    public int timesJumped;
    public int rocksJumped;
    public int rocksSmashed;
    public int rocksHit;
    public int rocksBounced;
    public int rocksHoveredOver;
    public int firepitsJumped;
    public int firepitsSmashed;
    public int firepitsHit;
    public int firepitsBounced;
    public int firepitsHoveredOver;
    public int zoneCount;
    public int weatherCount;
    public int dayCount;
    public int powerupsCollected;
    public int superCoinsCollected;
    public int icePatchesSlid;
    public int buntingLinesGrinded;
    public int roofsGrinded;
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
    public int savedCharacter;
    public int shownCharacterSelectPopup;
    public int magnetTimerLevel_Max = 6;
    public int hoverTimerLevel_Max = 6;
    public int wingsuitLevel_Max = 5;
    public int llamaStampedeLevel_Max = 5;

    public const int FieldCount = 80;

    /// <summary>How a field's stored value is checked when it comes from outside the game.</summary>
    internal enum Kind { Counter, Flag, Level, GoalSlot, Answer, Character, Maximum }

    static readonly string[] names =
    [
        "coins", "wingsuit", "llamaHorn", "helmets", "pickaxes", "tevoByCoins",
        "selkaByCoins", "oskelByCoins", "wennaByCoins", "quenbyByCoins", "briscoByCoins", "magnetTimerLevel",
        "hoverTimerLevel", "wingsuitLevel", "llamaStampedeLevel", "score", "bestTotalScore", "bestChainScore",
        "bestChainMultiplier", "bestDistance", "goalListType", "currentGoalLevel", "goal1Progress", "goal2Progress",
        "goal3Progress", "useGameCenter", "tutorialComplete", "wingsuitTutorialComplete", "totalPlayTime", "llamasSaved",
        "birdsSpooked", "chasmsJumped", "metersTravelled", "metersDecended", "flipsLanded", "mostFlipsWithoutCrashing",
        "mostFlipsInOneJump", "highestBoostLevel", "highestSpeed", "highestJump", "furthestJump", "badLandings",
        "eldersWoken", "eldersEscaped", "eldersEscapedWithSpeed", "timesJumped", "rocksJumped", "rocksSmashed",
        "rocksHit", "rocksBounced", "rocksHoveredOver", "firepitsJumped", "firepitsSmashed", "firepitsHit",
        "firepitsBounced", "firepitsHoveredOver", "zoneCount", "weatherCount", "dayCount", "powerupsCollected",
        "superCoinsCollected", "icePatchesSlid", "buntingLinesGrinded", "roofsGrinded", "metersGrinded", "flagsRipped",
        "metersFlown", "metersFlownProximity", "wingsuitLoops", "wingsuitArchways", "chasmsFallenIn", "snowboardsStuckInSnow",
        "lightningStrikes", "rampsJumped", "savedCharacter", "shownCharacterSelectPopup", "magnetTimerLevel_Max", "hoverTimerLevel_Max",
        "wingsuitLevel_Max", "llamaStampedeLevel_Max",
    ];

    static readonly Kind[] kinds =
    [
        Kind.Counter, Kind.Flag, Kind.Flag, Kind.Counter, Kind.Counter, Kind.Flag,
        Kind.Flag, Kind.Flag, Kind.Flag, Kind.Flag, Kind.Flag, Kind.Level,
        Kind.Level, Kind.Level, Kind.Level, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Flag, Kind.Counter, Kind.GoalSlot, Kind.GoalSlot,
        Kind.GoalSlot, Kind.Answer, Kind.Flag, Kind.Flag, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter, Kind.Counter,
        Kind.Counter, Kind.Counter, Kind.Character, Kind.Flag, Kind.Maximum, Kind.Maximum,
        Kind.Maximum, Kind.Maximum,
    ];

    static readonly Dictionary<string, int> indexByName = BuildIndex();

    static Dictionary<string, int> BuildIndex()
    {
        var d = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++) d[names[i]] = i;
        return d;
    }

    /// <summary>The integer field names in declaration order.</summary>
    public static IReadOnlyList<string> fieldNames => names;

    /// <summary>Index of a field in declaration order, or -1 for a name that is not a field.</summary>
    public static int IndexOf(string name) => name is not null && indexByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>True for the constructor-only upper bounds, which are never stored locally.</summary>
    public static bool IsMaximum(int index) => kinds[index] == Kind.Maximum;

    internal static Kind KindOf(int index) => kinds[index];

    /// <summary>Rocks hit + fire pits hit + bad landings + falls into chasms.</summary>
    public int crashCount => rocksHit + firepitsHit + badLandings + chasmsFallenIn;

    /// <summary>The field at <paramref name="index"/> (declaration order).</summary>
    public ref int Field(int index)
    {
        switch (index)
        {
            case 0: return ref coins;
            case 1: return ref wingsuit;
            case 2: return ref llamaHorn;
            case 3: return ref helmets;
            case 4: return ref pickaxes;
            case 5: return ref tevoByCoins;
            case 6: return ref selkaByCoins;
            case 7: return ref oskelByCoins;
            case 8: return ref wennaByCoins;
            case 9: return ref quenbyByCoins;
            case 10: return ref briscoByCoins;
            case 11: return ref magnetTimerLevel;
            case 12: return ref hoverTimerLevel;
            case 13: return ref wingsuitLevel;
            case 14: return ref llamaStampedeLevel;
            case 15: return ref score;
            case 16: return ref bestTotalScore;
            case 17: return ref bestChainScore;
            case 18: return ref bestChainMultiplier;
            case 19: return ref bestDistance;
            case 20: return ref goalListType;
            case 21: return ref currentGoalLevel;
            case 22: return ref goal1Progress;
            case 23: return ref goal2Progress;
            case 24: return ref goal3Progress;
            case 25: return ref useGameCenter;
            case 26: return ref tutorialComplete;
            case 27: return ref wingsuitTutorialComplete;
            case 28: return ref totalPlayTime;
            case 29: return ref llamasSaved;
            case 30: return ref birdsSpooked;
            case 31: return ref chasmsJumped;
            case 32: return ref metersTravelled;
            case 33: return ref metersDecended;
            case 34: return ref flipsLanded;
            case 35: return ref mostFlipsWithoutCrashing;
            case 36: return ref mostFlipsInOneJump;
            case 37: return ref highestBoostLevel;
            case 38: return ref highestSpeed;
            case 39: return ref highestJump;
            case 40: return ref furthestJump;
            case 41: return ref badLandings;
            case 42: return ref eldersWoken;
            case 43: return ref eldersEscaped;
            case 44: return ref eldersEscapedWithSpeed;
            case 45: return ref timesJumped;
            case 46: return ref rocksJumped;
            case 47: return ref rocksSmashed;
            case 48: return ref rocksHit;
            case 49: return ref rocksBounced;
            case 50: return ref rocksHoveredOver;
            case 51: return ref firepitsJumped;
            case 52: return ref firepitsSmashed;
            case 53: return ref firepitsHit;
            case 54: return ref firepitsBounced;
            case 55: return ref firepitsHoveredOver;
            case 56: return ref zoneCount;
            case 57: return ref weatherCount;
            case 58: return ref dayCount;
            case 59: return ref powerupsCollected;
            case 60: return ref superCoinsCollected;
            case 61: return ref icePatchesSlid;
            case 62: return ref buntingLinesGrinded;
            case 63: return ref roofsGrinded;
            case 64: return ref metersGrinded;
            case 65: return ref flagsRipped;
            case 66: return ref metersFlown;
            case 67: return ref metersFlownProximity;
            case 68: return ref wingsuitLoops;
            case 69: return ref wingsuitArchways;
            case 70: return ref chasmsFallenIn;
            case 71: return ref snowboardsStuckInSnow;
            case 72: return ref lightningStrikes;
            case 73: return ref rampsJumped;
            case 74: return ref savedCharacter;
            case 75: return ref shownCharacterSelectPopup;
            case 76: return ref magnetTimerLevel_Max;
            case 77: return ref hoverTimerLevel_Max;
            case 78: return ref wingsuitLevel_Max;
            case 79: return ref llamaStampedeLevel_Max;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "not a profile field");
        }
    }

    /// <summary>Reads a field, or <c>crashCount</c>, by name; false for any other name.</summary>
    public bool TryGetValue(string name, out int value)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            value = Field(i);
            return true;
        }
        if (name == nameof(crashCount))
        {
            value = crashCount;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>Writes a field by name; false (and nothing written) for a name that is not a field.</summary>
    public bool TrySetValue(string name, int value)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        Field(i) = value;
        return true;
    }

    /// <summary>True when the name is a field (or <c>crashCount</c>, which can be read).</summary>
    public bool HasValue(string name) => IndexOf(name) >= 0 || name == nameof(crashCount);

    public StatProfileNew Clone() => (StatProfileNew)MemberwiseClone();

    /// <summary>The range a field's value must lie in; the upper bound of a level is its <c>_Max</c> companion.</summary>
    public void GetRange(int index, out int min, out int max)
    {
        switch (kinds[index])
        {
            case Kind.Flag: min = 0; max = 1; break;
            case Kind.Level: min = 0; max = Field(IndexOf(names[index] + "_Max")); break;
            case Kind.GoalSlot: min = -2; max = int.MaxValue; break;
            case Kind.Answer: min = -1; max = 1; break;
            case Kind.Character: min = 0; max = CharacterTypeCount - 1; break;
            case Kind.Maximum: min = max = Field(index); break;
            default: min = 0; max = int.MaxValue; break;
        }
    }

    /// <summary>Number of playable characters: the coin-unlock flags and <see cref="savedCharacter"/> range over them.</summary>
    public const int CharacterTypeCount = 6;

    /// <summary>Brings every value from outside the game (the store, a copy) into its range: the <c>_Max</c> companions
    /// back to the constructor's values first, then levels within 0 and their maximum, flags 0 or 1, counters not
    /// negative. Each correction is logged with the key it came from. Returns the number of corrections.</summary>
    public int Sanitize(string keyPrefix)
    {
        var fresh = new StatProfileNew();
        int corrected = 0;
        for (int i = 0; i < FieldCount; i++)
        {
            if (kinds[i] != Kind.Maximum) continue;
            ref int v = ref Field(i);
            int want = fresh.Field(i);
            if (v == want) continue;
            Log.Warning($"[StatProfileNew] {keyPrefix}.{names[i]} = {v} is not the fixed maximum; using {want}");
            v = want;
            corrected++;
        }
        for (int i = 0; i < FieldCount; i++)
        {
            if (kinds[i] == Kind.Maximum) continue;
            GetRange(i, out int min, out int max);
            ref int v = ref Field(i);
            if (v >= min && v <= max) continue;
            int clamped = v < min ? min : max;
            Log.Warning($"[StatProfileNew] {keyPrefix}.{names[i]} = {v} is outside {min} to {max}; clamped to {clamped}");
            v = clamped;
            corrected++;
        }
        return corrected;
    }
}

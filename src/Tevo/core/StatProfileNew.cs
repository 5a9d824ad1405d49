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

    public static int FieldCount => fields.Length;

    /// <summary>How a field's stored value is checked when it comes from outside the game.</summary>
    internal enum Kind { Counter, Flag, Level, GoalSlot, Answer, Character, Maximum }

    /// <summary>Every field once, in declaration order: its name, how its stored value is checked, and the way to it.
    /// The stored keys and the lookups by name are built from this table.</summary>
    internal static readonly ProfileField[] fields =
    [
        new(nameof(coins), Kind.Counter, static p => ref p.coins),
        new(nameof(wingsuit), Kind.Flag, static p => ref p.wingsuit),
        new(nameof(llamaHorn), Kind.Flag, static p => ref p.llamaHorn),
        new(nameof(helmets), Kind.Counter, static p => ref p.helmets),
        new(nameof(pickaxes), Kind.Counter, static p => ref p.pickaxes),
        new(nameof(tevoByCoins), Kind.Flag, static p => ref p.tevoByCoins),
        new(nameof(selkaByCoins), Kind.Flag, static p => ref p.selkaByCoins),
        new(nameof(oskelByCoins), Kind.Flag, static p => ref p.oskelByCoins),
        new(nameof(wennaByCoins), Kind.Flag, static p => ref p.wennaByCoins),
        new(nameof(quenbyByCoins), Kind.Flag, static p => ref p.quenbyByCoins),
        new(nameof(briscoByCoins), Kind.Flag, static p => ref p.briscoByCoins),
        new(nameof(magnetTimerLevel), Kind.Level, static p => ref p.magnetTimerLevel),
        new(nameof(hoverTimerLevel), Kind.Level, static p => ref p.hoverTimerLevel),
        new(nameof(wingsuitLevel), Kind.Level, static p => ref p.wingsuitLevel),
        new(nameof(llamaStampedeLevel), Kind.Level, static p => ref p.llamaStampedeLevel),
        new(nameof(score), Kind.Counter, static p => ref p.score),
        new(nameof(bestTotalScore), Kind.Counter, static p => ref p.bestTotalScore),
        new(nameof(bestChainScore), Kind.Counter, static p => ref p.bestChainScore),
        new(nameof(bestChainMultiplier), Kind.Counter, static p => ref p.bestChainMultiplier),
        new(nameof(bestDistance), Kind.Counter, static p => ref p.bestDistance),
        new(nameof(goalListType), Kind.Flag, static p => ref p.goalListType),
        new(nameof(currentGoalLevel), Kind.Counter, static p => ref p.currentGoalLevel),
        new(nameof(goal1Progress), Kind.GoalSlot, static p => ref p.goal1Progress),
        new(nameof(goal2Progress), Kind.GoalSlot, static p => ref p.goal2Progress),
        new(nameof(goal3Progress), Kind.GoalSlot, static p => ref p.goal3Progress),
        new(nameof(useGameCenter), Kind.Answer, static p => ref p.useGameCenter),
        new(nameof(tutorialComplete), Kind.Flag, static p => ref p.tutorialComplete),
        new(nameof(wingsuitTutorialComplete), Kind.Flag, static p => ref p.wingsuitTutorialComplete),
        new(nameof(totalPlayTime), Kind.Counter, static p => ref p.totalPlayTime),
        new(nameof(llamasSaved), Kind.Counter, static p => ref p.llamasSaved),
        new(nameof(birdsSpooked), Kind.Counter, static p => ref p.birdsSpooked),
        new(nameof(chasmsJumped), Kind.Counter, static p => ref p.chasmsJumped),
        new(nameof(metersTravelled), Kind.Counter, static p => ref p.metersTravelled),
        new(nameof(metersDecended), Kind.Counter, static p => ref p.metersDecended),
        new(nameof(flipsLanded), Kind.Counter, static p => ref p.flipsLanded),
        new(nameof(mostFlipsWithoutCrashing), Kind.Counter, static p => ref p.mostFlipsWithoutCrashing),
        new(nameof(mostFlipsInOneJump), Kind.Counter, static p => ref p.mostFlipsInOneJump),
        new(nameof(highestBoostLevel), Kind.Counter, static p => ref p.highestBoostLevel),
        new(nameof(highestSpeed), Kind.Counter, static p => ref p.highestSpeed),
        new(nameof(highestJump), Kind.Counter, static p => ref p.highestJump),
        new(nameof(furthestJump), Kind.Counter, static p => ref p.furthestJump),
        new(nameof(badLandings), Kind.Counter, static p => ref p.badLandings),
        new(nameof(eldersWoken), Kind.Counter, static p => ref p.eldersWoken),
        new(nameof(eldersEscaped), Kind.Counter, static p => ref p.eldersEscaped),
        new(nameof(eldersEscapedWithSpeed), Kind.Counter, static p => ref p.eldersEscapedWithSpeed),
        new(nameof(timesJumped), Kind.Counter, static p => ref p.timesJumped),
        new(nameof(rocksJumped), Kind.Counter, static p => ref p.rocksJumped),
        new(nameof(rocksSmashed), Kind.Counter, static p => ref p.rocksSmashed),
        new(nameof(rocksHit), Kind.Counter, static p => ref p.rocksHit),
        new(nameof(rocksBounced), Kind.Counter, static p => ref p.rocksBounced),
        new(nameof(rocksHoveredOver), Kind.Counter, static p => ref p.rocksHoveredOver),
        new(nameof(firepitsJumped), Kind.Counter, static p => ref p.firepitsJumped),
        new(nameof(firepitsSmashed), Kind.Counter, static p => ref p.firepitsSmashed),
        new(nameof(firepitsHit), Kind.Counter, static p => ref p.firepitsHit),
        new(nameof(firepitsBounced), Kind.Counter, static p => ref p.firepitsBounced),
        new(nameof(firepitsHoveredOver), Kind.Counter, static p => ref p.firepitsHoveredOver),
        new(nameof(zoneCount), Kind.Counter, static p => ref p.zoneCount),
        new(nameof(weatherCount), Kind.Counter, static p => ref p.weatherCount),
        new(nameof(dayCount), Kind.Counter, static p => ref p.dayCount),
        new(nameof(powerupsCollected), Kind.Counter, static p => ref p.powerupsCollected),
        new(nameof(superCoinsCollected), Kind.Counter, static p => ref p.superCoinsCollected),
        new(nameof(icePatchesSlid), Kind.Counter, static p => ref p.icePatchesSlid),
        new(nameof(buntingLinesGrinded), Kind.Counter, static p => ref p.buntingLinesGrinded),
        new(nameof(roofsGrinded), Kind.Counter, static p => ref p.roofsGrinded),
        new(nameof(metersGrinded), Kind.Counter, static p => ref p.metersGrinded),
        new(nameof(flagsRipped), Kind.Counter, static p => ref p.flagsRipped),
        new(nameof(metersFlown), Kind.Counter, static p => ref p.metersFlown),
        new(nameof(metersFlownProximity), Kind.Counter, static p => ref p.metersFlownProximity),
        new(nameof(wingsuitLoops), Kind.Counter, static p => ref p.wingsuitLoops),
        new(nameof(wingsuitArchways), Kind.Counter, static p => ref p.wingsuitArchways),
        new(nameof(chasmsFallenIn), Kind.Counter, static p => ref p.chasmsFallenIn),
        new(nameof(snowboardsStuckInSnow), Kind.Counter, static p => ref p.snowboardsStuckInSnow),
        new(nameof(lightningStrikes), Kind.Counter, static p => ref p.lightningStrikes),
        new(nameof(rampsJumped), Kind.Counter, static p => ref p.rampsJumped),
        new(nameof(savedCharacter), Kind.Character, static p => ref p.savedCharacter),
        new(nameof(shownCharacterSelectPopup), Kind.Flag, static p => ref p.shownCharacterSelectPopup),
        new(nameof(magnetTimerLevel_Max), Kind.Maximum, static p => ref p.magnetTimerLevel_Max),
        new(nameof(hoverTimerLevel_Max), Kind.Maximum, static p => ref p.hoverTimerLevel_Max),
        new(nameof(wingsuitLevel_Max), Kind.Maximum, static p => ref p.wingsuitLevel_Max),
        new(nameof(llamaStampedeLevel_Max), Kind.Maximum, static p => ref p.llamaStampedeLevel_Max),
    ];

    static readonly string[] names = BuildNames();

    static string[] BuildNames()
    {
        var list = new string[fields.Length];
        for (int i = 0; i < list.Length; i++) list[i] = fields[i].name;
        return list;
    }

    static readonly Dictionary<string, int> indexByName = BuildIndex();

    static Dictionary<string, int> BuildIndex()
    {
        var d = new Dictionary<string, int>(fields.Length, StringComparer.Ordinal);
        for (int i = 0; i < fields.Length; i++) d[fields[i].name] = i;
        return d;
    }

    /// <summary>The integer field names in declaration order.</summary>
    public static IReadOnlyList<string> fieldNames => names;

    /// <summary>Index of a field in declaration order, or -1 for a name that is not a field.</summary>
    public static int IndexOf(string name) => name is not null && indexByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>True for the constructor-only upper bounds, which are never stored locally.</summary>
    public static bool IsMaximum(int index) => fields[index].kind == Kind.Maximum;

    internal static Kind KindOf(int index) => fields[index].kind;

    /// <summary>Rocks hit + fire pits hit + bad landings + falls into chasms.</summary>
    public int crashCount => rocksHit + firepitsHit + badLandings + chasmsFallenIn;

    /// <summary>The field at <paramref name="index"/> (declaration order).</summary>
    public ref int Field(int index) => ref fields[index].access(this);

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
        switch (fields[index].kind)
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
            if (fields[i].kind != Kind.Maximum) continue;
            ref int v = ref Field(i);
            int want = fresh.Field(i);
            if (v == want) continue;
            Log.Warning($"[StatProfileNew] {keyPrefix}.{names[i]} = {v} is not the fixed maximum; using {want}");
            v = want;
            corrected++;
        }
        for (int i = 0; i < FieldCount; i++)
        {
            if (fields[i].kind == Kind.Maximum) continue;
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

/*
 * Holds one test on the running game, chosen by type, together with the settings of every kind of
 * test; a given type uses just its own few fields. ConditionsMet combines an array by calling Met
 * on its entries, and Met looks the managers and the rider up afresh on each call, so its result
 * follows the live state. Settings that index scene tables pass through a range check that warns
 * once per condition and then treats the entry as missing. ToString describes the same settings in
 * words and shares those lookups, including the single warning.
 */
using System.Text;
using Tevo.Core;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>One predicate on the live game state: the rider's state, height, speed, position, rotation or boost, a
/// chasm below, a power-up or the sonic boom, the Elder, the character, the item zone, the time of day, the run time,
/// the weather or a grind rail below. Ranges hold in (min, max], except the boost level, which includes both ends.</summary>
public partial class Condition
{
    /// <summary>
    /// The XML stores these names, so renaming a member changes the format. A new member needs a
    /// case in Met, which otherwise returns false for it.
    /// </summary>
    public enum Type
    {
        PlayerState = 0,
        Height = 1,
        Speed = 2,
        Distance = 3,
        Rotation = 4,
        OverChasm = 5,
        Powerup = 6,
        BoostLevel = 7,
        ElderChasing = 8,
        SonicBoom = 9,
        ElderDistance = 10,
        Character = 11,
        ItemZone = 12,
        TimeOfDay = 13,
        RunTime = 14,
        Weather = 15,
        AboveGrindRail = 16,
    }

    /// <summary>A weather counts as present from this strength.</summary>
    public const float WeatherPresent = 0.2f;

    public Type type = Type.PlayerState;
    /// <summary>
    /// Alternatives: being in any one of them is enough.
    /// </summary>
    public Player.PlayerState[] playerStates = [Player.PlayerState.sitting];
    /// <summary>Metres above the terrain.</summary>
    public MinMaxFloat height;
    /// <summary>Metres per second.</summary>
    public MinMaxFloat speed;
    /// <summary>Metres of horizontal world position.</summary>
    public MinMaxInt distance;
    /// <summary>Degrees.</summary>
    public MinMaxFloat rotation;
    /// <summary>
    /// The answer wanted, not the current state: false asks for a rider who is clear of chasms.
    /// </summary>
    public bool overChasm;
    /// <summary>Metres of margin around a chasm.</summary>
    public float clearance;
    /// <summary>
    /// Index into CollectableManager's timedPowerUps.
    /// </summary>
    public int powerupIndex;
    /// <summary>
    /// The state wanted. False asks for the power-up to be inactive, which a missing power-up also
    /// satisfies.
    /// </summary>
    public bool powerupActive = true;
    /// <summary>
    /// Both ends count, so 1 to 1 holds at exactly level 1.
    /// </summary>
    public MinMaxFloat boostLevel;
    public bool elderChasing;
    public MinMaxFloat elderDistance;
    public bool sonicBoomActive;
    /// <summary>Bit n stands for character type n.</summary>
    public int character;
    /// <summary>
    /// Compared directly with ItemZoneManager's playerZoneIndex.
    /// </summary>
    public int itemZone;
    /// <summary>Clock units of the time of day (0 to 360); the window does not wrap.</summary>
    public float startTime;
    /// <summary>
    /// Last time that still counts. With a start of 350 and an end of 10 no time fits, so a window
    /// across the wrap takes two conditions.
    /// </summary>
    public float endTime;
    /// <summary>Seconds of the run.</summary>
    public MinMaxFloat runTime;
    /// <summary>
    /// Index into LightingManager's weatherSystems.
    /// </summary>
    public int weather;

    /// <summary>
    /// Set by the first bad index and not cleared in InRange, so a condition polled every frame
    /// does not flood the log.
    /// </summary>
    bool warnedIndex;

    /// <summary>True when every condition holds, testing in order and stopping at the first that does not; an empty
    /// (or missing) array holds.</summary>
    public static bool ConditionsMet(Condition?[]? conditions)
    {
        if (conditions is null) return true;
        for (int i = 0; i < conditions.Length; i++)
        {
            // A null entry is passed over as if it held.
            var c = conditions[i];
            if (c is not null && !c.Met()) return false;
        }
        return true;
    }

    /// <summary>
    /// For 10 to 20, the value 10 fails while 10.5 and 20 hold. Ranges that meet at 20 therefore
    /// never both hold for one value. Equal bounds hold for nothing.
    /// </summary>
    static bool InHalfOpen(float value, float min, float max) => value > min && value <= max;

    /// <summary>Tests this condition now. One about the rider fails while there is no rider.</summary>
    public bool Met()
    {
        switch (type)
        {
            case Type.PlayerState:
            {
                var player = Player.Instance;
                if (!player.Alive() || playerStates is null) return false;
                var state = player.currentPlayerState;
                for (int i = 0; i < playerStates.Length; i++)
                    if (playerStates[i] == state) return true;
                return false;
            }
            case Type.Height:
            {
                var player = Player.Instance;
                return player.Alive() && InHalfOpen(player.heightFromTerrain, height.min, height.max);
            }
            case Type.Speed:
            {
                var player = Player.Instance;
                return player.Alive() && InHalfOpen(player.currentMagnitude, speed.min, speed.max);
            }
            case Type.Distance:
            {
                var player = Player.Instance;
                // This is the rider's world X, not a distance counted up over the run.
                return player.Alive() && InHalfOpen(player.transform.position.X, distance.min, distance.max);
            }
            case Type.Rotation:
            {
                var player = Player.Instance;
                return player.Alive() && InHalfOpen(player.playerAngle, rotation.min, rotation.max);
            }
            case Type.OverChasm:
            {
                var player = Player.Instance;
                // Compares the chasm test with the wanted answer, so one line serves both
                // settings. The rider check stays outside the comparison, so a missing rider fails
                // even when overChasm is false.
                return player.Alive() && TerrainManager.InChasm(player.transform.position.X, clearance) == overChasm;
            }
            case Type.Powerup:
            {
                var p = PowerUpAt(powerupIndex);
                // A missing manager, a bad index and an empty slot all count as inactive. With
                // powerupActive false the condition then holds; with true it fails.
                bool active = p.Alive() && p.isActive;
                return active == powerupActive;
            }
            case Type.BoostLevel:
            {
                var player = Player.Instance;
                // The level lives on the snowboard, so a rider without one fails whatever the
                // range.
                if (!player.Alive() || !player.snowboard.Alive()) return false;
                int level = player.snowboard.currentBoostLevel;
                return level >= boostLevel.min && level <= boostLevel.max;
            }
            case Type.ElderChasing:
            {
                var elders = ElderManager.Instance;
                // Without an elder manager nothing is chasing, so a condition asking for no chase
                // holds.
                bool chasing = elders.Alive() && elders.elderChasing;
                return chasing == elderChasing;
            }
            case Type.SonicBoom:
            {
                var player = Player.Instance;
                if (!player.Alive()) return false;
                // The boom is active while its timer is above zero; exactly zero already counts as
                // inactive.
                return sonicBoomActive ? player.sonicBoomTimer > 0f : player.sonicBoomTimer <= 0f;
            }
            case Type.ElderDistance:
            {
                var elders = ElderManager.Instance;
                // With no active elder there is no distance to test, so this fails even for a very
                // wide range.
                if (!elders.Alive() || !elders.activeElder.Alive()) return false;
                return InHalfOpen(elders.activeElder.distanceFromPlayer, elderDistance.min, elderDistance.max);
            }
            case Type.Character:
            {
                var characters = CharacterManager.Instance;
                if (!characters.Alive()) return false;
                // Turns the character type into its bit: type 2 gives 4, which a mask of 5
                // contains and a mask of 3 does not. The & 31 keeps the shift within an int's 32
                // bits.
                int bit = 1 << ((int)characters.currentCharacter & 31);
                return (character & bit) != 0;
            }
            case Type.ItemZone:
            {
                var zones = ItemZoneManager.Instance;
                return zones.Alive() && zones.playerZoneIndex == itemZone;
            }
            case Type.TimeOfDay:
            {
                var lighting = LightingManager.Instance;
                return lighting.Alive() && InHalfOpen(lighting.currentTime, startTime, endTime);
            }
            case Type.RunTime:
            {
                var stats = StatsManager.Instance;
                return stats.Alive() && InHalfOpen(stats.currentRun.runTime, runTime.min, runTime.max);
            }
            case Type.Weather:
            {
                var w = WeatherAt(weather);
                // A strength of exactly 0.2 counts. A missing manager or a bad index gives null
                // and fails.
                return w is not null && w.strength >= WeatherPresent;
            }
            case Type.AboveGrindRail:
            {
                var player = Player.Instance;
                return player.Alive() && player.snowboard.Alive() && player.snowboard.aboveGrindRail;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Null stands for no manager, an index out of range or an empty slot, and callers treat these
    /// alike. The manager is checked first because the table length comes from it.
    /// </summary>
    TimedPowerUp? PowerUpAt(int index)
    {
        var collectables = CollectableManager.Instance;
        if (!collectables.Alive()) return null;
        return InRange(collectables.timedPowerUps.Length, index, nameof(powerupIndex)) ? collectables.timedPowerUps[index] : null;
    }

    WeatherSystem? WeatherAt(int index)
    {
        var lighting = LightingManager.Instance;
        if (!lighting.Alive()) return null;
        return InRange(lighting.weatherSystems.Length, index, nameof(weather)) ? lighting.weatherSystems[index] : null;
    }

    /// <summary>
    /// Looks the zone up for its name in the description; Met compares the index itself and needs
    /// no lookup.
    /// </summary>
    ItemZone? ZoneAt(int index)
    {
        var zones = ItemZoneManager.Instance;
        if (!zones.Alive()) return null;
        return InRange(zones.itemZones.Length, index, nameof(itemZone)) ? zones.itemZones[index] : null;
    }

    /// <summary>An index from data outside the scene's table counts as nothing there; said once per condition.</summary>
    bool InRange(int length, int index, string what)
    {
        // As unsigned, a negative index turns into a huge one, so a single comparison rejects both
        // -1 and an index equal to the length.
        if ((uint)index < (uint)length) return true;
        if (!warnedIndex)
        {
            warnedIndex = true;
            Log.Warning($"[Condition] {type}: {what} {index} is outside the scene's {length} entries; it counts as none");
        }
        return false;
    }

    static string Is(bool value) => value ? "is" : "is NOT";

    /// <summary>The English description for authoring.</summary>
    public override string ToString()
    {
        // string.Format follows the current culture, so this text is for reading and not for
        // storing. Missing power-ups, zones and weathers leave their name empty instead of
        // throwing.
        switch (type)
        {
            case Type.PlayerState:
            {
                var sb = new StringBuilder("player is ");
                var states = playerStates ?? [];
                for (int i = 0; i < states.Length; i++)
                {
                    // Three states read "a, b or c" and two read "a or b".
                    if (i > 0) sb.Append(i == states.Length - 1 ? " or " : ", ");
                    sb.Append(states[i].ToString());
                }
                return sb.ToString();
            }
            case Type.Height: return string.Format("player's height is between {0} and {1} meters", height.min, height.max);
            case Type.Speed: return string.Format("player's speed is between {0} and {1} mps", speed.min, speed.max);
            case Type.Distance: return string.Format("distance travelled is between {0} and {1} meters", distance.min, distance.max);
            case Type.Rotation: return string.Format("player's rotation is between {0} and {1} degrees", rotation.min, rotation.max);
            case Type.OverChasm: return string.Format("player {0} over chasm", Is(overChasm));
            case Type.Powerup: return string.Format("{0} {1} active", PowerUpAt(powerupIndex)?.effectName ?? "", Is(powerupActive));
            case Type.BoostLevel: return string.Format("player's boost level is between {0} and {1}", boostLevel.min, boostLevel.max);
            case Type.ElderChasing: return string.Format("elder {0} chasing player", Is(elderChasing));
            case Type.SonicBoom: return string.Format("sonic boom {0} active", Is(sonicBoomActive));
            case Type.ElderDistance: return string.Format("elder is between {0} and {1}m from player", elderDistance.min, elderDistance.max);
            case Type.Character: return CharacterText();
            case Type.ItemZone: return string.Format("player is in a {0} zone", ZoneAt(itemZone)?.name ?? "");
            case Type.TimeOfDay:
                return string.Format("time of day is between {0} and {1}", Utilities.FormatTime(startTime), Utilities.FormatTime(endTime));
            case Type.RunTime: return string.Format("run time is between {0} and {1} seconds", runTime.min, runTime.max);
            case Type.Weather: return string.Format("weather is {0}", WeatherAt(weather)?.name ?? "");
            case Type.AboveGrindRail: return "player is above a grind rail";
            default: return "";
        }
    }

    string CharacterText()
    {
        var sb = new StringBuilder("playing as ");
        var manager = CharacterManager.Instance;
        // Without a manager, the number of enum values stands in for the roster, so the text also
        // works with no scene running.
        int count = manager.Alive() ? manager.characters.Length : Enum.GetValues<Character.Type>().Length;
        bool first = true;
        for (int i = 0; i < count && i < 32; i++)
        {
            if ((character & (1 << i)) == 0) continue;
            // Each name brings its own trailing space, so "or " needs none in front. A mask of 5
            // gives "playing as A or C " with A and C for characters 0 and 2, ending in a space.
            if (!first) sb.Append("or ");
            first = false;
            sb.Append(CharacterName(manager, i)).Append(' ');
        }
        return sb.ToString();
    }

    static string CharacterName(CharacterManager? manager, int index)
    {
        // The index is within the array because CharacterText takes its count from the same
        // manager.
        if (manager.Alive() && manager.characters[index].Alive())
        {
            string name = manager.characters[index].characterStats?.name ?? "";
            if (name.Length > 0) return name;
        }
        // Falls back to the enum name when the character or its stats name is missing; a value
        // outside the enum prints as its number.
        return ((Character.Type)index).ToString();
    }
}

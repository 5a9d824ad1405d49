/*
 * Turns the rider data into an array holding one CharacterStats per character type, indexed by the
 * type's number. Read walks the list, drops unknown types and repeats with a warning, and lets
 * ReadOne build each record. Slots still null after the walk get a default record, so callers
 * never meet a gap. Load is Read applied to the shipped data file.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>Reads the six characters from the rider data. Every value is checked against the range a fair,
/// playable rider needs; a value outside it is reported with the character's name and the default is kept.</summary>
public static class CharacterRoster
{
    /// <summary>
    /// Also used as the file label in the warnings.
    /// </summary>
    public const string DataFile = "rider/characters.json";

    /// <summary>The record used where no character is known: every default.</summary>
    public static readonly CharacterStats fallback = new() { name = nameof(Character.Type.Tevo) };

    /// <summary>
    /// Sizes the result array, which is then indexed by the type's number, so the types must run
    /// from 0 to Count - 1 without gaps.
    /// </summary>
    public static int Count => Enum.GetValues<Character.Type>().Length;

    /// <summary>One record per <see cref="Character.Type"/>, in type order; defaults (named after the type) for a
    /// character missing from the file.</summary>
    public static CharacterStats[] Load() => Read(GameData.ReadJson(DataFile), DataFile);

    /// <summary>
    /// Takes the parsed root rather than a path. A null root gives a full set of default records
    /// and logs nothing here, since both warnings about missing content test the root first.
    /// </summary>
    public static CharacterStats[] Read(JsonElement? root, string file)
    {
        // A null slot means "not read yet"; both the duplicate test and the final fill depend on
        // it.
        var result = new CharacterStats[Count];
        if (root is { } top && (top.ValueKind != JsonValueKind.Object || !WorldDataReader.Has(top, "characters")))
            Log.Warning($"[CharacterRoster] {file}: no list of characters; every character rides with the default handling");
        // Tested again because the warning above does not return: a root of the wrong kind simply
        // skips the walk and falls through to the defaults.
        if (root is { } r && r.ValueKind == JsonValueKind.Object && WorldDataReader.Array(r, "characters", file, out var items))
        {
            int position = 0;
            foreach (var item in items)
            {
                // Counted before anything can skip the entry, so warnings number entries from 1
                // and match their place in the file.
                position++;
                string typeName = WorldDataReader.String(item, "type", "", $"{file}: entry {position}");
                // The match is case-sensitive, so "tevo" is not Tevo. TryParse also accepts
                // digits, so "99" would parse; IsDefined turns such a number away before it is
                // used as an index.
                if (!Enum.TryParse<Character.Type>(typeName, false, out var type) || !Enum.IsDefined(type))
                {
                    Log.Warning($"[CharacterRoster] {file}: entry {position}: unknown character type \"{typeName}\"; skipped");
                    continue;
                }
                // The first entry wins, whatever the second one holds.
                if (result[(int)type] != null)
                {
                    Log.Warning($"[CharacterRoster] {file}: {typeName}: listed twice; the second entry is skipped");
                    continue;
                }
                result[(int)type] = ReadOne(item, type, $"{file}: {typeName}");
            }
        }
        // Runs after the whole list, because entries may come in any order and a type is known to
        // be missing only at the end.
        for (int i = 0; i < result.Length; i++)
        {
            if (result[i] != null) continue;
            var type = (Character.Type)i;
            if (root != null) Log.Warning($"[CharacterRoster] {file}: {type} is missing; it rides with the default handling");
            result[i] = new CharacterStats { name = type.ToString() };
        }
        return result;
    }

    static CharacterStats ReadOne(JsonElement e, Character.Type type, string where)
    {
        // A fresh record supplies the fallbacks, so the numeric defaults live only in the field
        // initialisers of CharacterStats. Fields not read below, such as the sonic boom sizes,
        // keep those initial values.
        var d = new CharacterStats();
        var s = new CharacterStats
        {
            name = WorldDataReader.String(e, "name", type.ToString(), where),
            sex = WorldDataReader.Enum(e, "sex", d.sex, where),
            profileSpriteName = WorldDataReader.String(e, "profileSpriteName", type + "Portrait", where),
            badgeSpriteName = WorldDataReader.String(e, "badgeSpriteName", type + "Badge", where),
            unlockLevelRelease = GameData.Int(e, "unlockLevelRelease", 0, 0, 1000, where),
            unlockLevelPress = GameData.Int(e, "unlockLevelPress", 0, 0, 1000, where),
            gcAchievementName = WorldDataReader.String(e, "gcAchievementName", "", where),
            description = WorldDataReader.String(e, "description", "", where),
            coinPrice = GameData.Int(e, "coinPrice", 0, 0, 10_000_000, where),
            spriteScale = GameData.Float(e, "spriteScale", d.spriteScale, 0.5f, 2f, where),
            scarfThickness = GameData.Float(e, "scarfThickness", d.scarfThickness, 0.01f, 1f, where),
            speedLimit = Range(e, "speedLimit", d.speedLimit, 5f, 200f, where),
            accelerationSpeed = GameData.Float(e, "accelerationSpeed", d.accelerationSpeed, 0.05f, 10f, where),
            hillMomentumFactor = GameData.Float(e, "hillMomentumFactor", d.hillMomentumFactor, 0.2f, 3f, where),
            sonicBoomTime = Range(e, "sonicBoomTime", d.sonicBoomTime, 0f, 10f, where),
            boostTime = Range(e, "boostTime", d.boostTime, 0f, 10f, where),
            boostOffset = GameData.Float(e, "boostOffset", d.boostOffset, -0.5f, 0.5f, where),
            gravityScale = GameData.Float(e, "gravityScale", d.gravityScale, 0.2f, 3f, where),
            jumpStrength = GameData.Float(e, "jumpStrength", d.jumpStrength, 1f, 60f, where),
            sittingJumpStrength = WorldDataReader.Vector3(e, "sittingJumpStrength", d.sittingJumpStrength, where),
            canDoubleJump = GameData.Bool(e, "canDoubleJump", d.canDoubleJump, where),
            doubleJumpStrength = GameData.Float(e, "doubleJumpStrength", d.doubleJumpStrength, 0f, 60f, where),
            backflipSpeed = GameData.Float(e, "backflipSpeed", d.backflipSpeed, 0.1f, 5f, where),
            unwindSpeed = GameData.Float(e, "unwindSpeed", d.unwindSpeed, 0.1f, 30f, where),
            landingTargetSize = GameData.Int(e, "landingTargetSize", d.landingTargetSize, 1, 89, where),
            defaultAirDrag = GameData.Float(e, "defaultAirDrag", d.defaultAirDrag, 0f, 10f, where),
            flippingAirDrag = GameData.Float(e, "flippingAirDrag", d.flippingAirDrag, 0f, 10f, where),
        };
        return s;
    }

    /// <summary>A rising range inside the limits; the default (with a warning naming the entry) otherwise.</summary>
    static MinMaxFloat Range(JsonElement e, string name, MinMaxFloat fallback, float lo, float hi, string where)
    {
        // Both ends are judged together and rejected together. With limits 5 to 200, a speedLimit
        // of 3 to 60 fails on its low end and the whole default is used, not 5 to 60. Equal ends
        // pass.
        var v = WorldDataReader.MinMaxFloat(e, name, fallback, where);
        if (v.min < lo || v.max > hi || v.min > v.max)
        {
            Log.Warning($"[CharacterRoster] {where}: '{name}' {v.min} to {v.max} is not a rising range within {lo} to {hi}; using {fallback.min} to {fallback.max}");
            return fallback;
        }
        return v;
    }
}

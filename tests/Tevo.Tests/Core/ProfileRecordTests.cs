/*
 * Pins down StatProfileNew, the record of integer fields behind a saved profile: its table of
 * names and indexes, its starting values, access by name, and the correction of values from
 * outside. The table is checked against reflection over the real fields, so a field added to the
 * record without a table entry fails here. The tests work on records they build themselves, with
 * no scene; those for Sanitize go on to check the corrected values, and one of them also checks
 * the count and the warnings in the shared log.
 */
using System.Reflection;
using Tevo.Core;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Core;

public class ProfileRecordTests
{
    /// <summary>The field table against the record itself: the same names in the same order, and each entry's way
    /// leads to the field of its own name, so a swap of two entries cannot pass.</summary>
    [Fact]
    public void The_field_table_is_the_records_fields_in_order_each_reaching_its_own_field()
    {
        // Reflection promises no order for fields, so they are sorted by metadata token, which
        // follows the order of declaration.
        var declared = typeof(StatProfileNew).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(int)).OrderBy(f => f.MetadataToken).ToArray();
        Assert.Equal(declared.Select(f => f.Name), StatProfileNew.fieldNames);
        Assert.Equal(declared.Length, StatProfileNew.FieldCount);

        var p = new StatProfileNew();
        // All fields get different numbers before any is read. If entries 3 and 4 were swapped,
        // Field(3) would return 1004 instead of 1003.
        for (int i = 0; i < declared.Length; i++) declared[i].SetValue(p, 1000 + i);
        for (int i = 0; i < declared.Length; i++)
        {
            Assert.Equal(1000 + i, p.Field(i));
            Assert.True(p.TryGetValue(declared[i].Name, out int byName));
            Assert.Equal(1000 + i, byName);
            // Field returns a reference, so this assignment must land in the record itself. Index
            // 0 writes 0, which still differs from the 1000 it held.
            p.Field(i) = -i;
            Assert.Equal(-i, (int)declared[i].GetValue(p)!);
        }
    }

    [Fact]
    public void A_new_profile_is_all_zero_except_the_four_maxima()
    {
        var p = new StatProfileNew();
        var names = StatProfileNew.fieldNames;
        for (int i = 0; i < names.Count; i++)
        {
            int expected = names[i] switch
            {
                "magnetTimerLevel_Max" or "hoverTimerLevel_Max" => 6,
                "wingsuitLevel_Max" or "llamaStampedeLevel_Max" => 5,
                _ => 0,
            };
            Assert.Equal(expected, p.Field(i));
            // IsMaximum has to agree with the name's ending, as saving and the tests use it to
            // tell limits from stored values.
            Assert.Equal(names[i].EndsWith("_Max", StringComparison.Ordinal), StatProfileNew.IsMaximum(i));
        }
    }

    [Fact]
    public void Fields_are_read_and_written_by_their_exact_name_and_the_crash_count_is_derived()
    {
        var p = new StatProfileNew();
        Assert.True(p.TrySetValue("selkaByCoins", 1));
        Assert.Equal(1, p.selkaByCoins);
        Assert.True(p.TrySetValue("coins", 250));
        Assert.True(p.TryGetValue("coins", out int coins));
        Assert.Equal(250, coins);

        // Names are matched with their case, and a failed write leaves the record alone: coins is
        // still 250 below.
        Assert.False(p.TrySetValue("Coins", 5));
        Assert.False(p.TryGetValue("bogus", out _));
        Assert.False(p.HasValue("coins_Max"));
        Assert.Equal(250, p.coins);

        // The sum is 2 + 1 + 3 + 4 = 10. The crash count can be read by name like a field but has
        // no storage, so setting it is refused.
        p.rocksHit = 2; p.firepitsHit = 1; p.badLandings = 3; p.chasmsFallenIn = 4;
        Assert.Equal(10, p.crashCount);
        Assert.True(p.TryGetValue("crashCount", out int crashes));
        Assert.Equal(10, crashes);
        Assert.False(p.TrySetValue("crashCount", 0));
    }

    /// <summary>
    /// Most rows clamp to the nearest end of the field's range, and a value on the edge, such as 5
    /// for wingsuitLevel, passes silently. A maximum is put back to its fixed value instead:
    /// wingsuitLevel_Max goes from 0 up to 5.
    /// </summary>
    [Theory]
    [InlineData("magnetTimerLevel", 9, 6)]
    [InlineData("wingsuitLevel", -1, 0)]
    [InlineData("wingsuitLevel", 5, 5)]
    [InlineData("llamaStampedeLevel", 6, 5)]
    [InlineData("tutorialComplete", 2, 1)]
    [InlineData("briscoByCoins", -1, 0)]
    [InlineData("coins", -50, 0)]
    [InlineData("coins", 999999, 999999)]
    [InlineData("bestDistance", int.MinValue, 0)]
    [InlineData("goal2Progress", -3, -2)]
    [InlineData("goal2Progress", -1, -1)]
    [InlineData("useGameCenter", 4, 1)]
    [InlineData("useGameCenter", -1, -1)]
    [InlineData("savedCharacter", 9, 5)]
    [InlineData("magnetTimerLevel_Max", 50, 6)]
    [InlineData("wingsuitLevel_Max", 0, 5)]
    public void Values_from_outside_are_brought_into_range_with_one_warning_each(string field, int stored, int expected)
    {
        // The log is shared between tests, so lines left by an earlier row would spoil the count.
        Log.ClearRecent();
        var p = new StatProfileNew();
        p.TrySetValue(field, stored);
        int corrected = p.Sanitize("Save.StatProfile");
        p.TryGetValue(field, out int value);
        Assert.Equal(expected, value);
        bool changed = stored != expected;
        Assert.Equal(changed ? 1 : 0, corrected);
        // The " = " after the name keeps magnetTimerLevel from also matching a line about
        // magnetTimerLevel_Max.
        var warnings = CoreWorld.Lines("Save.StatProfile." + field + " = ", LogLevel.Warning);
        Assert.Equal(changed ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void A_level_is_checked_against_the_constructors_maximum_not_a_raised_one()
    {
        // 20 lies below the raised limit of 30, so a check against the stored maximum would let it
        // through. Both must come back as 6.
        var p = new StatProfileNew { magnetTimerLevel = 20, magnetTimerLevel_Max = 30 };
        p.Sanitize("cloud");
        Assert.Equal(6, p.magnetTimerLevel_Max);
        Assert.Equal(6, p.magnetTimerLevel);
    }
}

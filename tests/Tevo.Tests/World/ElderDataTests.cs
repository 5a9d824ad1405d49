/*
 * Checks how the Elder section of the creature data is read into an ElderManager, both from the
 * shipped data and from small JSON texts written here. Section assembles such a text from levels,
 * sequences and extra settings, and Apply wraps it in a document and feeds it to ElderData. The
 * tests separate two outcomes: without a usable level or sequence the Elders are switched off,
 * while a bad single setting falls back to its default and leaves them on. Both outcomes must log
 * a warning.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.World;

namespace Tevo.Tests.World;

public class ElderDataTests
{
    /// <summary>
    /// Gives no loseDistance, so the last test can check the default of 50.
    /// </summary>
    const string Level = @"{ ""name"": ""L"", ""maxCatchupSpeed"": 9, ""swipeDelay"": 0.5, ""elderColor"": ""#102030"", ""elderLlamaColor"": ""#405060"" }";
    const string Valley = @"{ ""sequenceName"": ""V"", ""keypoints"": [{ ""width"": 70, ""height"": -0.5 }, { ""width"": 90, ""height"": -30 }] }";

    /// <summary>
    /// Needs a live TestWorld, which the calling tests create first. The document is disposed on
    /// return, so the manager cannot rely on its JSON elements afterwards.
    /// </summary>
    static ElderManager Apply(string elderSection)
    {
        var m = new GameObject("Elder Manager").AddComponent<ElderManager>();
        using var doc = JsonDocument.Parse($@"{{ ""elder"": {elderSection} }}");
        ElderData.Apply(m, doc.RootElement, "creatures.json");
        return m;
    }

    /// <summary>
    /// The extra text goes straight after the sequences array, so it must bring its own leading
    /// comma; when empty, the JSON is still valid.
    /// </summary>
    static string Section(string levels, string sequences, string extra = "") =>
        $@"{{ ""levels"": [{levels}], ""sequences"": [{sequences}] {extra} }}";

    [Fact]
    public void The_shipped_Elders_grow_harder_level_by_level_and_each_sleeps_in_a_flat_valley()
    {
        using var world = new TestWorld();
        var m = new GameObject("Elder Manager").AddComponent<ElderManager>();
        Assert.True(ElderData.Load(m));
        // Anything above Info would mean that part of the shipped data was refused or replaced by
        // a default.
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info && e.Text.Contains("[ElderManager]"));
        Assert.True(m.eldersEnabled);
        Assert.InRange(m.difficultyLevels.Length, 3, 5);
        Assert.InRange(m.elderSequences.Length, 2, 3);
        Assert.Equal(8f, m.difficultyLevels[0].maxCatchupSpeed);
        Assert.Equal(0.6f, m.difficultyLevels[0].swipeDelay);
        Assert.InRange(m.difficultyLevels[^1].maxCatchupSpeed, 13f, 15f);
        Assert.InRange(m.difficultyLevels[^1].swipeDelay, 0.3f, 0.4f);
        for (int i = 1; i < m.difficultyLevels.Length; i++)
        {
            // Strictly harder at each step: a higher catch-up speed and a shorter wait before the
            // swipe, so two equal neighbours fail.
            Assert.True(m.difficultyLevels[i].maxCatchupSpeed > m.difficultyLevels[i - 1].maxCatchupSpeed);
            Assert.True(m.difficultyLevels[i].swipeDelay < m.difficultyLevels[i - 1].swipeDelay);
        }
        // Every level looks different from the others.
        Assert.Equal(m.difficultyLevels.Length, m.difficultyLevels.Select(d => (d.elderColor, d.elderLlamaColor)).Distinct().Count());
        foreach (var s in m.elderSequences)
        {
            // Without a match Array.Find returns a default keypoint of width 0, which the next
            // check reports under the sequence's name.
            var valley = Array.Find(s.keypoints, k => k.width >= 60f && k.width <= 80f && MathF.Abs(k.height) <= 1f);
            Assert.True(valley.width > 0f, $"{s.sequenceName} has no flat valley of 60-80");
            // The valley does not count towards the descent: a length of 230 with a valley of 70
            // leaves 160 and passes.
            Assert.True(s.length - valley.width >= 150f, $"{s.sequenceName} has no long descent");
            // Crossing a chasm ends a chase, so the stretch that brings the Elder must not contain
            // one.
            Assert.False(s.hasChasm, s.sequenceName);
        }
        Assert.True(m.elderSpacing.min > 0f);
        Assert.Equal(8, m.rig.spritePositions.Length);
        Assert.Equal(8, m.rig.spriteRotations.Length);
    }

    /// <summary>
    /// Pairs a section with part of its expected warning. Where an entry is malformed it is the
    /// sole one in its list, so refusing it leaves the list empty and the Elders off.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { Section("", Valley), "no Elders appear, as it has no usable level" },
        { Section(Level, ""), "no Elders appear, as it has no usable sequence" },
        { @"{ ""sequences"": [" + Valley + "] }", "no Elders appear, as it has no usable level" },
        { Section(@"""fast""", Valley), "elder levels[0] is not an object; left out" },
        { Section(Level, @"{ ""sequenceName"": ""Cliff"", ""keypoints"": [{ ""width"": 10, ""height"": -60 }] }"),
            "elder sequence 'Cliff' is left out: one of its keypoints breaks a rule" },
        { Section(Level, @"{ ""sequenceName"": ""Bare"", ""keypoints"": [] }"), "elder sequence 'Bare' is left out: it has no keypoints" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Without_a_level_or_a_sequence_no_Elder_appears_and_the_warning_names_the_entry(string section, string warning)
    {
        using var world = new TestWorld();
        var m = Apply(section);
        Assert.True(TestWorld.Logged(warning, LogLevel.Warning), warning);
        Assert.False(m.eldersEnabled);
    }

    /// <summary>
    /// Calls ElderData directly, because the Apply helper would add the section that has to be
    /// missing. Assert.Single also fails if the warning is logged twice.
    /// </summary>
    [Fact]
    public void A_file_without_an_elder_section_switches_the_Elders_off_once()
    {
        using var world = new TestWorld();
        var m = new GameObject("Elder Manager").AddComponent<ElderManager>();
        using var doc = JsonDocument.Parse(@"{ ""llamas"": {} }");
        ElderData.Apply(m, doc.RootElement, "creatures.json");
        Assert.False(m.eldersEnabled);
        Assert.Single(Log.Recent(), e => e.Level == LogLevel.Warning && e.Text.Contains("no Elders appear, as it has no 'elder' section"));
    }

    /// <summary>
    /// Each row spoils one setting next to a valid level and sequence. In the last row one bad
    /// angle keeps the whole array at its default, including the valid first entry.
    /// </summary>
    public static TheoryData<string, string> Mended => new()
    {
        { @", ""elderSpacing"": { ""min"": 0, ""range"": 10 }", "elderSpacing must start above 0" },
        { @", ""rig"": { ""wakeZoneSize"": [0, 8] }", "wakeZoneSize (0, 8) must be above 0" },
        { @", ""rig"": { ""spriteRotations"": [0, ""tilt""] }", "spriteRotations[1] is not an angle" },
    };

    [Theory]
    [MemberData(nameof(Mended))]
    public void A_bad_value_keeps_its_default_and_the_Elders_stay_on(string extra, string warning)
    {
        using var world = new TestWorld();
        var m = Apply(Section(Level, Valley, extra));
        Assert.True(TestWorld.Logged(warning, LogLevel.Warning), warning);
        Assert.True(m.eldersEnabled);
        // A bare manager that no data was applied to supplies the expected defaults, so the test
        // does not repeat their numbers.
        var defaults = new ElderManager();
        Assert.Equal(defaults.elderSpacing.min, m.elderSpacing.min);
        Assert.Equal(defaults.rig.wakeZoneSize, m.rig.wakeZoneSize);
        Assert.Equal(defaults.rig.spriteRotations, m.rig.spriteRotations);
    }

    [Fact]
    public void A_level_reads_its_speeds_and_colours()
    {
        using var world = new TestWorld();
        var m = Apply(Section(Level, Valley));
        var d = Assert.Single(m.difficultyLevels);
        Assert.Equal(("L", 9f, 0.5f), (d.name, d.maxCatchupSpeed, d.swipeDelay));
        // The hex pairs are read as red, green and blue: #102030 gives 0x10, 0x20 and 0x30.
        Assert.Equal(new Color(0x10, 0x20, 0x30), d.elderColor);
        Assert.Equal(new Color(0x40, 0x50, 0x60), d.elderLlamaColor);
        Assert.Equal(50f, d.loseDistance);
        Assert.Equal("V", Assert.Single(m.elderSequences).sequenceName);
    }
}

/*
 * Checks the rules of the lighting clock and weather as numbers: scheme blending, day length,
 * weather changes, storms, time tweens and the reading of lighting data. The blending tests call
 * LightScheme or static LightingManager methods directly. The others use a Day, a LightingManager
 * with simple weather slots and a StatsManager, or a bare manager filled by LightingData.Read.
 * Most set the manager's public fields to just before an event and then call Step with a fixed
 * time, so that the moment of the event can be worked out. A weather slot's index is its identity,
 * and slot 0 is the base weather.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Presentation;

public class LightingTests
{
    /// <summary>A manager with no rig (so nothing is drawn) and the given slots, plus the statistics manager.</summary>
    sealed class Day : IDisposable
    {
        public readonly TestWorld world;
        public LightingManager lighting = null!;
        public StatsManager stats = null!;

        public Day(Action<LightingManager>? configure = null, int slots = 3)
        {
            // The whole scene is made in the callback, so configure has run before the world takes
            // its first frame.
            world = new TestWorld(_ =>
            {
                stats = new GameObject("Stats").AddComponent<StatsManager>();
                lighting = new GameObject("Lighting").AddComponent<LightingManager>();
                lighting.clockSpeed = 200f;
                lighting.weatherSystems = new WeatherSystem[slots];
                // Each slot gets one window over the whole turn of the clock, so the hour never
                // matters unless a test replaces the schemes.
                for (int i = 0; i < slots; i++)
                    lighting.weatherSystems[i] = new WeatherSystem { name = "W" + i, lightSchemes = [Scheme(-180f, 180f)] };
                // Runs last, so a test can override the speed and slots set above.
                configure?.Invoke(lighting);
            });
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// One number drives sky, ambient and fog alike, so a test can read how far each has been
    /// blended.
    /// </summary>
    static LightScheme Scheme(float start, float end, float sky = 0f) => new()
    {
        startTime = start, endTime = end,
        skyColor1 = new Vector4(sky, sky, sky, 1f), ambientColour = new Vector4(sky, sky, sky, 1f), fogDensity = sky,
    };

    /// <summary>
    /// Ordered round the clock, with gaps between the windows. The first window wraps: it runs from
    /// 300 through 360 to 60.
    /// </summary>
    static readonly LightScheme[] Four = [Scheme(300f, 60f), Scheme(75f, 100f), Scheme(120f, 240f), Scheme(260f, 285f)];

    /// <summary>
    /// Inside a window the result is that scheme, the next one and a factor of 0. In a gap the
    /// factor is the share of the gap already passed: 67.5 lies between 60 and 75, so 7.5 / 15 =
    /// 0.5. After the last scheme the next one is index 0.
    /// </summary>
    [Theory]
    [InlineData(67.5f, 0, 1, 0.5f)]
    [InlineData(350f, 0, 1, 0f)]
    [InlineData(292.5f, 3, 0, 0.5f)]
    [InlineData(180f, 2, 3, 0f)]
    [InlineData(270f, 3, 0, 0f)] // holds scheme 3: the first scheme's turn of the clock must not carry over
    [InlineData(360.4f, 0, 1, 0f)] // a clock one step past 360 before its wrap
    [InlineData(110f, 1, 2, 0.5f)]
    public void The_blend_finds_the_schemes_around_the_clock(float clock, int a, int b, float f)
    {
        var (fa, fb, ff) = LightingManager.CalculateBlend(Four, clock, false);
        Assert.Equal((a, b), (fa, fb));
        Assert.Equal(f, ff, 4);
    }

    [Fact]
    public void The_sky_half_blends_on_its_own_shifted_windows()
    {
        LightScheme[] schemes = [Scheme(-40f, 40f), Scheme(80f, 100f)];
        // Moves the start of the second sky window from 80 to 60. The gap for the sky is then 40
        // to 60, so 50 is halfway; for the rest it stays 40 to 80, and 50 is a quarter of the way.
        schemes[1].skyShiftStart = -20f;
        Assert.Equal((0, 1, 0.5f), LightingManager.CalculateBlend(schemes, 50f, true));
        Assert.Equal((0, 1, 0.25f), LightingManager.CalculateBlend(schemes, 50f, false));
    }

    [Fact]
    public void A_weather_at_half_strength_moves_colours_halfway_and_fog_only_a_sixteenth()
    {
        var baseScheme = Scheme(0f, 1f, 0f);
        baseScheme.fogDensity = 0f;
        var rain = Scheme(0f, 1f, 1f);
        rain.fogDensity = 1f;
        // The flag chooses which half of the scheme is blended, so both calls are needed to move
        // sky, ambient and fog. The last argument is the power for the fog: 0.5 to the fourth is
        // 0.0625.
        baseScheme.Blend(rain, 0.5f, true, 4f);
        baseScheme.Blend(rain, 0.5f, false, 4f);
        Assert.Equal(0.5f, baseScheme.skyColor1.X, 5);
        Assert.Equal(0.5f, baseScheme.ambientColour.X, 5);
        Assert.Equal(0.0625f, baseScheme.fogDensity, 5);
    }

    [Fact]
    public void A_full_flash_brightens_the_sky_without_passing_white_and_triples_the_light()
    {
        var s = new LightScheme { skyColor1 = new Vector4(0.2f, 0.5f, 1f, 0.3f), sunLightColor = new Vector4(0.5f, 0.4f, 0.2f, 1f) };
        s.AddLightningStrike(1f);
        // The sky channels rise but stop at 1, and alpha keeps its 0.3. The sun colour has no such
        // ceiling: all four of its channels are multiplied by 3, alpha included.
        Assert.Equal(0.4f, s.skyColor1.X, 5);
        Assert.Equal(0.8f, s.skyColor1.Y, 5);
        Assert.Equal(1f, s.skyColor1.Z, 5);
        Assert.Equal(0.3f, s.skyColor1.W, 5);
        Assert.Equal(new Vector4(1.5f, 1.2f, 0.6f, 3f), s.sunLightColor);
    }

    /// <summary>
    /// The period is interval * 200 / speed, with speeds below 1 taken as 1: an interval of 0.5 at
    /// speed -3 gives 0.5 * 200 / 1 = 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f, 1f)]
    [InlineData(1f, 1f, 200f)]
    [InlineData(1f, 0f, 200f)] // a stopped clock refreshes as at speed 1, not never
    [InlineData(0.5f, -3f, 100f)]
    public void Shadows_refresh_on_a_period_that_shortens_with_the_clock_speed(float interval, float speed, float period) =>
        Assert.Equal(period, LightingManager.ShadowRefreshPeriod(interval, speed), 4);

    /// <summary>
    /// Speed 200 moves the clock 200 / 240 degrees a second, and 360 degrees at that rate take 432
    /// seconds. Lights on doubles the rate.
    /// </summary>
    [Theory]
    [InlineData(false, 432f)]
    [InlineData(true, 216f)]
    public void At_speed_200_a_day_lasts_432_seconds_and_half_that_with_the_lights_on(bool lightsOn, float seconds)
    {
        using var day = new Day(l => l.autoWeather = false);
        var l = day.lighting;
        l.currentTime = 0f;
        l.lightsOn = lightsOn;
        float travelled = 0f, last = 0f;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // Set again before each step, so the case's value holds whatever the previous step
            // left there.
            l.lightsOn = lightsOn;
            l.Step(1f / 60f);
            float now = l.currentTime;
            // A smaller reading means the clock has wrapped: from 359.9 to 0.1 the distance is 0.1
            // + 360 - 359.9 = 0.2.
            travelled += now >= last ? now - last : now + 360f - last;
            last = now;
        }
        Assert.Equal(360f, travelled, 0.05f);
    }

    /// <summary>
    /// Fifteen degrees make an hour, counted from noon at 0: 90 is six hours later. Midnight reads
    /// 00:00 and noon 12:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "12:00 pm")]
    [InlineData(90f, "06:00 pm")]
    [InlineData(180f, "00:00 am")]
    [InlineData(270f, "06:00 am")]
    public void The_clock_text_reads_the_hour(float clock, string text)
    {
        using var day = new Day();
        day.lighting.currentTime = clock;
        Assert.Equal(text, day.lighting.time24hour.ToString());
    }

    [Fact]
    public void A_new_day_counts_once_when_the_clock_climbs_past_sunrise()
    {
        using var day = new Day(l => { l.autoWeather = false; l.currentTime = 265f; });
        day.world.Step();
        var l = day.lighting;
        // Clears the mark, so that the crossing below can count as a new day.
        l.newDay = false;
        // Sunrise is at 270, which the clock text shows as 06:00 am. One frame adds at least 0.014
        // degrees, so the first step crosses it, and the remaining frames show that the day is not
        // counted again.
        l.currentTime = 269.99f;
        for (int i = 0; i < 120; i++) l.Step(1f / 60f);
        Assert.Equal(1, day.stats.currentRun.dayCount);
        Assert.Equal(1, day.stats.statsProfile.dayCount);
    }

    [Fact]
    public void An_ended_weather_counts_once_in_the_run_and_the_profile_when_its_strength_falls_to_half()
    {
        using var day = new Day();
        day.world.Step();
        var l = day.lighting;
        // The run's counts are indexed by weather slot, so the array needs one entry for each of
        // the three slots.
        day.stats.currentRun.weatherCount = new int[3];
        l.weatherSystems[2].strength = 0.8f;
        l.currentWeatherIndex = 2;
        l.currentWeatherStrength = 0.8f;
        // With both the timer and the next change at 0, the weather is due to end on the next
        // step.
        l.weatherTimer = 0f;
        l.nextWeatherTime = 0f;
        l.weatherLerpSpeed = 0.5f;
        l.Step(1f / 60f);
        Assert.Equal(0, l.currentWeatherIndex);
        Assert.Equal(2, l.previousWeatherIndex);
        Assert.Equal(1, l.weatherChanges);
        // Puts the next change out of reach, so no new weather begins while this one fades.
        l.nextWeatherTime = 1e6f;
        int frames = 0;
        // The count must stay 0 until the strength has fallen to 0.5. The frame limit keeps a fade
        // that never moves from hanging the test; the assertion after the loop then fails.
        while (l.weatherSystems[2].strength > 0.5f && frames++ < 10000)
        {
            Assert.Equal(0, day.stats.currentRun.weatherCount[2]);
            l.Step(1f / 60f);
        }
        Assert.Equal(1, day.stats.currentRun.weatherCount[2]);
        Assert.Equal(1, day.stats.statsProfile.weatherCount);
        // Ten more seconds of fading must not count the same weather again.
        for (int i = 0; i < 600; i++) l.Step(1f / 60f);
        Assert.Equal(1, day.stats.currentRun.weatherCount[2]);
        Assert.Equal(1, day.stats.statsProfile.weatherCount);
    }

    [Fact]
    public void Automatic_weather_never_begins_the_weather_it_ended_last()
    {
        using var day = new Day();
        var l = day.lighting;
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.Seed(seed);
            // With 1 as the weather ended last, only slot 2 is left to begin. With 0, both 1 and 2
            // are open, and the odd seeds together must reach both.
            l.previousWeatherIndex = seed % 2 == 0 ? 1 : 0;
            // Each step begins a weather, so the state is put back to the base for the next seed.
            l.currentWeatherIndex = 0;
            l.weatherTimer = 0f;
            l.nextWeatherTime = 0f;
            l.Step(1f / 60f);
            if (seed % 2 == 0) Assert.Equal(2, l.currentWeatherIndex);
            else seen.Add(l.currentWeatherIndex);
            Assert.InRange(l.currentWeatherStrength, l.weatherIntensity.min, l.weatherIntensity.min + l.weatherIntensity.range);
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
    }

    [Fact]
    public void A_weather_slot_outside_the_slots_reads_the_base_weather_and_ignores_writes_with_one_warning()
    {
        using var day = new Day();
        var l = day.lighting;
        // Reads outside the slots, above or below, fall back to slot 0 instead of throwing.
        Assert.Same(l.weatherSystems[0], l.GetWeather(7));
        Assert.Same(l.weatherSystems[0], l.GetWeather(-1));
        l.SetWeatherStrength(9, 1f);
        Assert.All(l.weatherSystems.Skip(1), w => Assert.Equal(0f, w.strength));
        // The two reads and the write above are all out of range, yet the log holds a single
        // entry.
        Assert.Equal(1, Log.Recent().Count(e => e.Text.Contains("does not exist")));
        l.SetWeatherStrength(2, 0.7f);
        Assert.Equal(0.7f, l.GetWeather(2)!.strength);
    }

    [Fact]
    public void A_storm_strikes_after_its_wait_and_shows_the_lightning_only_while_it_strikes()
    {
        using var day = new Day(l =>
        {
            l.autoWeather = false;
            l.lightningObject = new GameObject("Bolt");
            // A range of 0 fixes the duration: each strike lasts 0.5 seconds and each wait 2
            // seconds.
            l.lightningActiveDuration = new MinRangeFloat(false, 0.5f, 0f);
            l.lightningWaitDuration = new MinRangeFloat(false, 2f, 0f);
            l.weatherSystems[1].hasLightningStorm = true;
            l.weatherSystems[1].lightningStormMinStrength = 0.7f;
        });
        day.world.Step();
        var l = day.lighting;
        // Above the storm's minimum of 0.7, so the next step strikes.
        l.weatherSystems[1].strength = 0.8f;
        l.Step(1f / 60f);
        Assert.True(l.lightningStrike);
        Assert.True(l.lightningObject!.activeSelf);
        float struck = 0f;
        // The limit of 5 seconds ends the loop if a strike never finishes. Steps of 0.1 make the
        // measured length coarse, hence the tolerance of 0.15.
        while (l.lightningStrike && struck < 5f) { l.Step(0.1f); struck += 0.1f; }
        Assert.Equal(1.5f, struck, 0.15f); // its length plus the second of fading out
        Assert.False(l.lightningObject.activeSelf);
        l.weatherSystems[1].strength = 0.6f;
        for (int i = 0; i < 40; i++) l.Step(0.1f);
        Assert.False(l.lightningStrike);
    }

    [Fact]
    public void Nearest_way_round_to_a_time_writes_only_clock_values()
    {
        using var day = new Day(l => { l.autoWeather = false; l.currentTime = 10f; });
        day.world.Step();
        var l = day.lighting;
        // Stops the clock's own motion, so only the tween moves it.
        l.clockSpeed = 0f;
        // From 10 to 300 the short way is back through 0, 70 degrees, against 290 forward. The
        // clock must then go from 0 to just under 360 and never show a negative value.
        l.AnimateToTime(300f, 1f);
        // Both start at the far end of the range, so the first frame replaces them.
        float lowest = 360f, highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            day.world.Step();
            lowest = MathF.Min(lowest, l.currentTime);
            highest = MathF.Max(highest, l.currentTime);
        }
        Assert.Equal(300f, l.currentTime, 0.5f);
        Assert.True(lowest >= 0f);
        // A forward trip from 10 to 300 would not climb above 350; only the way back through 0
        // does.
        Assert.True(highest > 350f, "the clock went back past noon rather than forward through the day");
    }

    [Fact]
    public void The_shipped_lighting_data_loads_without_complaint_and_every_window_runs_forwards()
    {
        // The log is shared, so it is emptied first and the check below sees only entries made
        // from here on.
        Log.ClearRecent();
        var data = GameData.ReadJson(LightingRig.DataFile);
        Assert.NotNull(data);
        using var world = new TestWorld();
        var l = new GameObject("L").AddComponent<LightingManager>();
        LightingData.Read(l, data!.Value);
        Assert.DoesNotContain(Log.Recent(), e => e.Text.Contains("[Lighting]") || e.Text.Contains("[GameData]") || e.Text.Contains("[Data]"));
        Assert.Equal(["Clear", "Rain", "Snow", "Crossover"], l.weatherSystems.Select(w => w.name));
        Assert.InRange(l.weatherSystems[0].lightSchemes.Length, 7, 9);
        foreach (var w in l.weatherSystems.Skip(1)) Assert.InRange(w.lightSchemes.Length, 3, 4);
        foreach (var w in l.weatherSystems)
        {
            Assert.True(w.buildingLightStartTime < w.buildingLightEndTime);
            foreach (var s in w.lightSchemes) Assert.True(s.startTime < s.endTime, $"{w.name} {s.name}");
        }
        // A bell rings while the clock is between min and max, so a reversed window could never
        // ring.
        Assert.All(l.bellEvents, b => Assert.True(b.time.min < b.time.max));
        Assert.Equal(200f, l.clockSpeed);
        // Every hour of every weather falls in a window or a gap, so no slot ever drops back to its first scheme.
        foreach (var w in l.weatherSystems)
            for (float t = 0f; t < 361f; t += 0.5f)
                Assert.True(LightingManager.CalculateBlend(w.lightSchemes, t, false).a >= 0, $"{w.name} at {t}");
    }

    [Fact]
    public void Schemes_that_run_backwards_or_overlap_are_left_out_with_a_warning()
    {
        using var world = new TestWorld();
        var l = new GameObject("L").AddComponent<LightingManager>();
        // Noon and Night are valid. Backwards ends before it starts, and Overlap starts at 30,
        // before Noon ends at 40. The building lights run from 300 to 30, which is not forwards
        // either.
        var json = System.Text.Json.JsonDocument.Parse("""
            { "weather": [ { "name": "Clear", "schemes": [
              { "name": "Noon", "startTime": -40, "endTime": 40 },
              { "name": "Backwards", "startTime": 90, "endTime": 60 },
              { "name": "Overlap", "startTime": 30, "endTime": 70 },
              { "name": "Night", "startTime": 120, "endTime": 240, "skyColor1": "#102030" } ],
              "buildingLightStartTime": 300, "buildingLightEndTime": 30 } ] }
            """).RootElement;
        LightingData.Read(l, json);
        // The schemes that remain keep their order, and a rejected one does not stop those after
        // it from being read.
        Assert.Equal(["Noon", "Night"], l.weatherSystems[0].lightSchemes.Select(s => s.name));
        Assert.Contains(Log.Recent(), e => e.Text.Contains("'Backwards'") && e.Text.Contains("does not run forwards"));
        Assert.Contains(Log.Recent(), e => e.Text.Contains("'Overlap'"));
        // The reversed pair of 300 and 30 is not kept; the window reads 95 to 265 instead.
        Assert.Equal((95f, 265f), (l.weatherSystems[0].buildingLightStartTime, l.weatherSystems[0].buildingLightEndTime));
    }
}

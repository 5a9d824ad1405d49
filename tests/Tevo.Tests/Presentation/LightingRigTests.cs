/*
 * Checks the lighting that LightingRig.Build makes from the shipped data, by reading what it
 * leaves on the camera background, shadow manager, materials, render settings and audio sources.
 * Tests build a Rig, a small scene with a camera, a sprite sheet and a backdrop, at a chosen clock
 * and weather; the title-to-run test uses RunFlowWorld instead. They then change the
 * LightingManager's fields and either step the world or call CalculateLighting(true), since an
 * output shows a change only after a recalculation. The clock is in degrees, with 0 at noon and
 * 180 at midnight. Start values, time scale, sound backend and Instance are static, so each rig is
 * disposed before another is built.
 */
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.RunFlow;

namespace Tevo.Tests.Presentation;

/// <summary>The lighting rig built from the shipped data around a camera, without the slope.</summary>
public class LightingRigTests
{
    /// <summary>
    /// Owns the test world and disposes it. The null! fields are filled by the callback handed to
    /// TestWorld, which the constructor's world.Step(2) and the tests rely on.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly TestWorld world;
        public LightingManager lighting = null!;
        public Camera camera = null!;
        public SpriteController sheet = null!;
        public ShadowManager shadows = null!;
        public Backdrop backdrop = null!;

        public Rig(float clock, string weather = "Clear")
        {
            world = new TestWorld(_ =>
            {
                // After the world's process reset, which clears them.
                LightingManager.startClock = clock;
                LightingManager.startWeather = weather;
                var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
                // The camera sits at z -70 and the scenery lies at larger z, so a smaller z means
                // nearer to the viewer. The bolt test depends on this when it looks for the range
                // in front.
                cam.transform.position = new Vector3(0f, 0f, -70f);
                camera = cam.AddComponent<Camera>();
                cam.AddComponent<CameraScript>();
                new GameObject("Audio").AddComponent<Tevo.Core.AudioManager>();
                shadows = new GameObject("Shadows").AddComponent<ShadowManager>();
                shadows.shadowMaterial = new Material("Shadow");
                var sprites = new GameObject("Sprites").AddComponent<SpriteManager>();
                sheet = new GameObject("Sheet").AddComponent<SpriteController>();
                sheet.material = new Material("Sheet");
                sprites.sheets = [sheet];
                backdrop = new GameObject("Backdrop").AddComponent<Backdrop>();
                // Without readable backdrop data the backdrop stays unconfigured, and the tests
                // that go through its layers have nothing to find.
                if (Tevo.Core.GameData.ReadJson(Backdrop.DataFile) is { } look) backdrop.Configure(look);
                // Built last, once the camera, shadow manager, sprite sheet and backdrop that the
                // lighting writes to or reads from exist.
                lighting = LightingRig.Build(backdrop, null);
                // Keeps the weather at the one the test asked for; otherwise a change could begin
                // in the middle of a measurement.
                lighting.autoWeather = false;
            });
            // Runs two frames, so that a test starts from lighting already calculated and not from
            // bare components.
            world.Step(2);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// The lengths fit 0.9 - above / 3000, held at 0.9 once the light is level with the camera or
    /// below it: 450 gives 0.9 - 0.15 = 0.75, and 1800 gives 0.9 - 0.6 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(450f, 0.75f)]
    [InlineData(0f, 0.9f)]
    [InlineData(-200f, 0.9f)]
    [InlineData(900f, 0.6f)]
    [InlineData(1800f, 0.3f)]
    public void Shadows_shorten_as_the_light_climbs_above_the_camera(float above, float length)
    {
        using var rig = new Rig(0f);
        var l = rig.lighting;
        // Puts the light's own transform on the camera, so that sunHeight alone is the height
        // above it.
        l.components.thisTrans!.position = rig.camera.transform.position;
        l.sunHeight = above;
        // Forces the recalculation at once. No frame is stepped, so the clock cannot move the
        // light between setting the height and reading the length.
        l.CalculateLighting(true);
        Assert.Equal(length, l.shadowLength, 4);
        Assert.Equal(length, rig.shadows.shadowLength, 4);
        float dx = l.components.globalLightTrans!.position.X - rig.camera.transform.position.X;
        // The direction grows with the sideways distance of the light: 178 units to the right of
        // the camera gives 0.5 * 178 / 890 = 0.1, and the same distance to the left gives -0.1.
        Assert.Equal(0.5f * dx / 890f, rig.shadows.shadowDirection, 4);
    }

    /// <summary>A positive direction lays shadows towards smaller x, so its sign is the side the light is on.</summary>
    [Theory]
    [InlineData(60f, "sun", 1)]
    [InlineData(75f, "sun", 1)]
    [InlineData(285f, "sun", -1)]
    [InlineData(300f, "sun", -1)]
    [InlineData(130f, "moon", -1)]
    [InlineData(230f, "moon", 1)]
    public void Shadows_fall_away_from_the_sun_by_day_and_from_the_moon_by_night(float clock, string body, int side)
    {
        using var rig = new Rig(clock);
        var l = rig.lighting;
        var c = l.components;
        var lit = body == "sun" ? c.sunShapeScript!.transform : c.moonTrans!;
        float camX = rig.camera.transform.position.X;
        Assert.Equal(side, MathF.Sign(lit.position.X - camX));
        // Multiplying by the side tests sign and size together: a direction of -0.3 with the light
        // on side -1 gives 0.3 and passes, while a wrong sign or a nearly upright shadow fails.
        Assert.True(side * rig.shadows.shadowDirection > 0.1f,
            $"at {clock} the {body} is at x {lit.position.X - camX:0} from the camera but the shadow direction is {rig.shadows.shadowDirection:0.000}");
    }

    [Fact]
    public void A_night_strike_s_bolt_runs_from_above_the_view_down_behind_the_ranges_and_its_flash_lights_the_sky()
    {
        using var rig = new Rig(180f);
        var l = rig.lighting;
        // Leaves out W, the alpha, which says nothing about brightness.
        static float Sum(Vector4 v) => v.X + v.Y + v.Z;
        float calm = Sum(rig.camera.backgroundColor.ToVector4());
        l.LightningStrike();
        // Keeps the peak over 30 frames, because the flash rises and fades and a single sample
        // could miss it.
        float brightest = 0f;
        for (int i = 0; i < 30; i++)
        {
            rig.world.Step();
            brightest = MathF.Max(brightest, Sum(rig.camera.backgroundColor.ToVector4()));
        }
        Assert.True(brightest > 2.4f * calm, $"the flash lifts the night sky from {calm:0.00} to only {brightest:0.00}");

        var bolt = l.lightningScript!;
        // The bolt's points are flat x and y pairs; their depth comes from the origin's transform
        // and is needed to project them into the view.
        float z = bolt.lightningOrigin!.position.Z;
        var cam = rig.camera;
        var top = cam.WorldToViewportPoint(new Vector3(bolt.points[0], z));
        var end = cam.WorldToViewportPoint(new Vector3(bolt.points[^1], z));
        // Viewport y runs from 0 at the bottom of the view to 1 at the top, so above 1 is out of
        // sight overhead.
        Assert.True(top.Y > 1f, $"the bolt starts inside the view, at {top.Y:0.00}");
        // Hidden by the nearest range in front of it: its end lies below that range's foot.
        BackdropLayer? front = null;
        // Picks the layer with the largest z that is still smaller than the bolt's. With the bolt
        // at 500 and layers at 100, 300 and 700 it would take 300.
        foreach (var layer in rig.backdrop.layers)
            if (layer.z < z && (front == null || layer.z > front.z)) front = layer;
        Assert.NotNull(front);
        // The foot is projected at the layer's own depth and at the x of the bolt's end. The two
        // heights can be compared only in the view, since perspective moves points at different
        // depths by different amounts.
        var foot = cam.WorldToViewportPoint(new Vector3(bolt.points[^1].X, cam.transform.position.Y + front!.yOffset, front.z));
        Assert.True(end.Y < foot.Y - 0.05f, $"the bolt ends at {end.Y:0.00} of the view, in the air above the foot of the {front.name} at {foot.Y:0.00}");
    }

    [Fact]
    public void By_night_the_windows_light_the_stars_come_out_and_sprites_and_sky_darken()
    {
        // Declared outside the using block, so the noon colours outlive the noon rig, which must
        // be gone before the night rig sets the static start values again.
        Vector4 noonSky, noonSprite;
        using (var noon = new Rig(0f))
        {
            Assert.False(noon.lighting.lightsOn);
            Assert.Equal(0f, noon.lighting.components.stars!.brightest);
            Assert.All(noon.lighting.components.buildingLightObjects, o => Assert.False(o.activeSelf));
            noonSky = noon.camera.backgroundColor.ToVector4();
            noonSprite = noon.sheet.material!.GetColorVector(Material.ColorProperty);
            // With no flash running, the shadow material carries the plain shadow colour; the
            // storm test relies on the same equality being broken.
            Assert.Equal(noon.lighting.components.shadowColor, noon.shadows.shadowMaterial!.GetColorVector(Material.ColorProperty));
        }
        using var night = new Rig(180f);
        var l = night.lighting;
        // A material that belongs to no part of the rig, to show that LightMaterial applies the
        // current light to whatever it is given. Green starts at 200 / 255 = 0.78 and has to fall
        // below 0.47.
        var tree = new Material("Tree") { color = new Color(40, 200, 90) };
        LightingManager.LightMaterial(tree);
        var treeAtNight = tree.GetColorVector(Material.ColorProperty);
        Assert.True(treeAtNight.Y < 0.6f * (200f / 255f) && treeAtNight.Z > treeAtNight.X, $"a tree at night {treeAtNight}");
        Assert.True(l.lightsOn);
        Assert.True(l.components.stars!.brightest > 0.5f);
        Assert.NotEmpty(l.components.buildingLightObjects);
        Assert.All(l.components.buildingLightObjects, o => Assert.True(o.activeSelf));
        Assert.Equal(1f, l.components.buildingMaterials[0].GetFloat(Material.GlowScale));
        var sky = night.camera.backgroundColor.ToVector4();
        var sprite = night.sheet.material!.GetColorVector(Material.ColorProperty);
        Assert.True(sky.X + sky.Y + sky.Z < 0.5f * (noonSky.X + noonSky.Y + noonSky.Z), $"night sky {sky} against noon {noonSky}");
        // Blue above red checks the tint of the night as well as its darkness.
        Assert.True(sprite.X < 0.6f * noonSprite.X && sprite.Z > sprite.X, $"night sprites {sprite} against noon {noonSprite}");
        // The clock runs twice as fast while the windows are lit.
        float before = l.currentTime;
        night.world.StepSeconds(1f);
        // At the shipped speed of 200 the clock moves 200 / 240 = 0.83 degrees a second by day, so
        // 1.67 with the lights on.
        Assert.Equal(2f * 200f / 240f, l.currentTime - before, 0.05f);
    }

    [Fact]
    public void At_midnight_the_stars_stay_out_from_the_title_into_a_run_and_only_the_upper_field_goes_with_the_title()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var l = LightingManager.Instance!;
        var c = l.components;
        // Set on the running manager, so the two steps below are needed before the stars follow
        // the new hour.
        l.currentTime = 180f;
        w.Step(2);
        Assert.True(c.upperStars!.gameObject.activeInHierarchy && c.upperStars.brightest > 0.5f, "no upper stars in the intro");
        w.SkipToTitle();
        Assert.False(c.starsTop!.activeSelf);
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(180);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        // activeInHierarchy also fails when a parent is switched off, which activeSelf on the
        // stars would not show.
        Assert.True(c.stars!.gameObject.activeInHierarchy, "the stars of the run are hidden");
        Assert.True(c.stars.brightest > 0.5f, $"the brightest star of the run is at {c.stars.brightest:0.00}");
    }

    /// <summary>
    /// Rain or snow wins over the hour: snow at midnight expects the snow loop and not the night
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0f, "Clear", "Ambient Wind")]
    [InlineData(180f, "Clear", "Ambient Night")]
    [InlineData(0f, "Rain", "Ambient Rain")]
    [InlineData(180f, "Snow", "Ambient Snow")]
    public void The_weather_and_the_hour_choose_the_ambient_loop(float clock, string weather, string loud)
    {
        using var rig = new Rig(clock, weather);
        // Gives the volumes time to move to their levels before they are compared.
        rig.world.StepSeconds(3f);
        var sources = EngineObject.FindObjectsByType<Tevo.Engine.Audio.AudioSource>();
        var playing = sources.Where(a => a.volume > 0.05f).Select(a => a.clipId).ToArray();
        Assert.Contains(loud, playing);
        // Only the other ambient loops have to be quiet; music and effects may play at any volume.
        Assert.All(sources.Where(a => a.clipId != loud && a.clipId.StartsWith("Ambient")), a => Assert.True(a.volume < 0.05f, $"{a.clipId} at {a.volume}"));
    }

    [Fact]
    public void Rain_starts_its_grid_and_a_storm_flash_brightens_the_sky_and_the_shadows()
    {
        using var rig = new Rig(0f, "Rain");
        var l = rig.lighting;
        // The slots follow the order of the shipped data: 0 is the clear base weather, 1 rain and
        // 2 snow.
        var grid = l.weatherSystems[1].weatherGrid!;
        Assert.Equal(1f, grid.weatherScale, 3);
        Assert.Equal(WeatherGrid.State.Active, grid.state);
        Assert.True(grid.weatherGrid[0]!.obj!.activeSelf);
        Assert.True(l.weatherSystems[2].weatherGrid!.weatherScale <= 0f);
        // The base weather takes what the others leave, here 1 - 1 = 0.
        Assert.Equal(0f, l.weatherSystems[0].strength, 4);
        // The storm's first strike passes and the next one waits.
        rig.world.StepSeconds(2f);
        // A long wait keeps the storm from striking by itself while the calm sky is sampled, so
        // the strike called below is the only one.
        l.lightningWaitTimer = 100f;
        rig.world.Step();
        Assert.False(l.lightningStrike);
        var calm = rig.camera.backgroundColor.ToVector4();
        l.LightningStrike();
        rig.world.Step(4);
        Assert.True(l.currentLightningStrength > 0.5f);
        Assert.True(l.lightningObject!.activeSelf);
        var flash = rig.camera.backgroundColor.ToVector4();
        Assert.True(flash.X > calm.X + 0.05f, $"flash {flash} against {calm}");
        Assert.NotEqual(l.components.shadowColor, rig.shadows.shadowMaterial!.GetColorVector(Material.ColorProperty));
    }

    [Fact]
    public void A_reload_of_the_scene_keeps_the_clock_the_speed_and_the_weather()
    {
        using var rig = new Rig(0f);
        var l = rig.lighting;
        // Each value differs from what a new rig starts with, so one that was lost in the reload
        // shows up.
        l.currentTime = 123f;
        l.clockSpeed = 50f;
        l.weatherSystems[2].strength = 0.7f;
        l.currentWeatherIndex = 2;
        l.currentWeatherStrength = 0.7f;
        l.weatherTimer = 12f;
        l.autoWeather = false;
        l.lightsOn = true;
        SceneManager.LoadScene("Test");
        rig.world.Step();
        var again = LightingManager.Instance!;
        // Proves that the manager was really replaced; otherwise the values below would match
        // trivially.
        Assert.NotSame(l, again);
        Assert.Equal(50f, again.clockSpeed);
        // The clock runs on during the step, but at speed 50 it covers only 50 / 240 = 0.21
        // degrees a second, or twice that with the lights on, so 0.1 is ample.
        Assert.InRange(again.currentTime, 123f, 123.1f);
        Assert.Equal(0.7f, again.weatherSystems[2].strength, 3);
        Assert.Equal((2, 0.7f, 12f, false), (again.currentWeatherIndex, again.currentWeatherStrength, again.weatherTimer, again.autoWeather));
        // The base weather's share is 1 - 0.7.
        Assert.Equal(0.3f, again.weatherSystems[0].strength, 3);
    }

    [Fact]
    public void A_rain_that_is_passing_shows_the_rainbow_by_day_and_a_full_one_does_not()
    {
        using var rig = new Rig(0f, "Rain");
        var l = rig.lighting;
        var bow = l.components.flareMaterial!;
        // Reads the material afresh at each call, so the same expression serves before and after
        // the recalculation.
        float Bow() => bow.GetVector("_SecondaryTexScale").X;
        Assert.Equal(0f, Bow(), 3);
        // A strength of 0.4 stands for rain that is partly gone; at the full strength of 1 the
        // rainbow's scale was 0.
        l.weatherSystems[1].strength = 0.4f;
        l.CalculateLighting(true);
        Assert.True(Bow() > 0.3f, $"rainbow {Bow()}");
        Assert.Equal(Bow(), bow.GetColorVector(Material.ColorProperty).W, 3);
    }

    [Fact]
    public void Tweening_to_a_weather_moves_every_slot_on_the_interface_clock_even_while_paused()
    {
        using var rig = new Rig(0f, "Rain");
        var l = rig.lighting;
        // Stops game time, so a tween that ran on it would never move.
        Time.timeScale = 0f;
        l.AnimateToWeather(2, 0.9f, 1f);
        // Enough frames to finish the tween of one second, with some to spare.
        for (int i = 0; i < 120; i++) rig.world.Step();
        // The time scale is static, so it is put back before the assertions; a failing one would
        // otherwise leave time stopped for later tests.
        Time.timeScale = 1f;
        Assert.Equal(0f, l.weatherSystems[1].strength, 2);
        Assert.Equal(0.9f, l.weatherSystems[2].strength, 2);
        Assert.Equal((2, 0.9f), (l.currentWeatherIndex, l.currentWeatherStrength));
    }

    /// <summary>
    /// One window over the whole turn of the clock, so the hour has no influence. Fog density and
    /// fog colour share one value, which lets a test compare how each is blended.
    /// </summary>
    static LightScheme WholeDay(float fog) => new()
    {
        startTime = -180f, endTime = 180f, fogDensity = fog, fogColour = new Vector4(fog, fog, fog, 1f),
    };

    /// <summary>The base weather has no fog, the rain full fog: the manager's blend moves the fog colour by the rain's
    /// strength and the density by its fourth power, and the base weather takes what the rain leaves.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.00390625f)]
    [InlineData(0.5f, 0.0625f)]
    [InlineData(0.8f, 0.4096f)]
    [InlineData(1f, 1f)]
    public void A_weather_thickens_the_fog_by_the_fourth_power_of_its_strength(float strength, float density)
    {
        using var rig = new Rig(45f);
        var l = rig.lighting;
        l.weatherSystems[0].lightSchemes = [WholeDay(0f)];
        // Every slot but the base gets full fog at strength 0, so only the slot raised below can
        // add any.
        for (int i = 1; i < l.weatherSystems.Length; i++)
        {
            l.weatherSystems[i].lightSchemes = [WholeDay(1f)];
            l.weatherSystems[i].strength = 0f;
        }
        l.weatherSystems[1].strength = strength;
        // The frame's own step sees the weather change and recalculates.
        rig.world.Step();
        // At strength 0.5 the density is 0.5 to the fourth power, 0.0625, while the colour moves
        // by the plain 0.5.
        Assert.Equal(density, RenderSettings.fogDensity, 5);
        Assert.Equal(strength, RenderSettings.fogColor.ToVector4().X, 2);
        Assert.Equal(1f - strength, l.weatherSystems[0].strength, 5);
    }

    /// <summary>The clock is set to each value in turn, a quarter of a second apart, with a bell over [100, 110].</summary>
    [Theory]
    [InlineData(new[] { 90f, 100f, 105f, 110f, 115f }, 1)]
    [InlineData(new[] { 105f, 106f, 107f }, 1)]
    [InlineData(new[] { 90f, 110f, 130f }, 1)]
    [InlineData(new[] { 90f, 105f, 120f, 108f }, 2)]
    [InlineData(new[] { 90f, 95f, 120f }, 0)]
    [InlineData(new[] { 99.9f, 110.1f }, 0)]
    public void A_bell_rings_once_a_pass_through_its_window_and_not_for_a_window_jumped_over(float[] clocks, int rings)
    {
        using var rig = new Rig(45f);
        // Stands in for the sound output and counts the plays by clip name.
        var recorder = new RecordingSoundBackend();
        SoundSystem.SetBackend(recorder);
        // The bank is static and may already hold the clip from an earlier case or test.
        if (!SoundBank.Contains("BellRing")) SoundBank.Add(new SoundClip("BellRing", new short[200], 1000, 1, false, 1f, SoundSystem.SfxCategory));
        var l = rig.lighting;
        // Stops the clock, so it takes only the values assigned in the loop.
        l.clockSpeed = 0f;
        // Much shorter than the quarter second between clock values, so a ring that is due sounds
        // before the clock moves on.
        l.bellDelay = 0.05f;
        l.bellEvents = [new LightingManager.BellEvent { time = new MinMaxFloat(100f, 110f), count = 1 }];
        // For 90, 105, 120, 108 the bell rings at 105, is ready again once 120 lies outside the
        // window, and rings again at 108: two. From 99.9 to 110.1 no frame sees the clock inside,
        // so none. A stop at exactly 110 still counts as inside.
        foreach (float clock in clocks)
        {
            l.currentTime = clock;
            rig.world.StepSeconds(0.25f);
        }
        Assert.Equal(rings, recorder.Count("BellRing"));
    }
}

/*
 * Checks the weather grid, the lightning bolt and the repeated background tiles by their numbers:
 * positions, counts, widths and states. The grid tests share one builder and then either hand Step
 * a view of their choice or let the world run so that time passes. The bolt and tile tests mostly
 * call the calculating methods directly, and one activates a bolt within a scene to see its
 * strikes counted.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Presentation;

public class LightingGridTests
{
    /// <summary>
    /// The default view of 20 x 10 is smaller than the 40 x 30 grid, so it can shift a little
    /// before the grid has to follow.
    /// </summary>
    static Bounds View(float x, float y, float w = 20f, float h = 10f) => new(new Vector3(x, y, 0f), new Vector3(w, h, 0f));

    /// <summary>A 3 x 4 grid of 10-unit cells, each with an emitter, centred on the origin.</summary>
    static WeatherGrid Grid(TestWorld world)
    {
        WeatherGrid grid = null!;
        var template = new GameObject("Drop");
        // The lifetime of 2 s decides how long a stopping grid waits before it hides its cells;
        // the waiting times in the stop test are chosen around it.
        template.AddComponent<ParticleSystem>().startLifetime = 2f;
        grid = new GameObject("Rain").AddComponent<WeatherGrid>();
        grid.weatherGrid.templateObject = template;
        grid.weatherGrid.rowCount = 3;
        grid.weatherGrid.columnCount = 4;
        grid.weatherGrid.cellSize = new Vector3(10f, 10f, 1f);
        grid.emissionRate = 20f;
        // The settings above must be in place before this step, as the cells are there for the
        // tests to read only after it.
        world.Step();
        return grid;
    }

    [Fact]
    public void A_view_that_runs_ahead_moves_the_grid_one_column_a_frame_and_one_far_away_recentres_it()
    {
        using var world = new TestWorld();
        var grid = Grid(world);
        var g = grid.weatherGrid;
        grid.weatherScale = 1f;
        Assert.Equal(new Vector3(0f, 0f, 0f), g.gridBounds.center);
        // Cell 0 is the top left one. Columns are centred at -15, -5, 5 and 15, rows at 10, 0 and
        // -10.
        Assert.Equal(new Vector3(-15f, 10f, 0f), g[0]!.transform!.position);
        var leftCell = g[0]!;
        // The view jumps 25 units right: two columns to catch up, one a frame, then it rests.
        for (int frame = 1; frame <= 3; frame++)
        {
            // The view's right side is at 35. The grid reaches 20, then 30, then 40, so the centre
            // goes to 10 and 20, and the third frame has nothing left to do.
            grid.Step(View(25f, 0f));
            Assert.Equal(10f * Math.Min(frame, 2), g.gridBounds.center.X);
        }
        // The first left cell went round twice: it is now third from the left of its row.
        Assert.Same(leftCell, g.rows![0].cells[2]);
        Assert.Equal(2, grid.movesMade);
        // After the moves the row arrays must be in spatial order again: column c lies at 5 + 10c,
        // although cells were reused from the other side.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(new Vector3(20f - 15f + 10f * c, 10f - 10f * r, 0f), g.rows![r].cells[c].transform!.position);
        // Up before left or down, and one move only.
        grid.Step(View(20f, 12f));
        // The view's top at 17 is past the grid's top at 15, which calls for one row up, from 0 to
        // 10.
        Assert.Equal(new Vector3(20f, 10f, 0f), g.gridBounds.center);
        grid.Step(View(2000f, -500f));
        // A view this far off is not chased cell by cell: the grid takes over its centre in one
        // call.
        Assert.Equal(new Vector3(2000f, -500f, 0f), g.gridBounds.center);
        Assert.Equal(1, grid.recentred);
        Assert.All(Enumerable.Range(0, g.Length), i => Assert.Equal(20f, g[i]!.particleSystem!.rateOverTime));
    }

    [Fact]
    public void No_weather_stops_the_emitters_and_hides_the_cells_after_their_particles_have_lived_unless_it_returns()
    {
        using var world = new TestWorld();
        var grid = Grid(world);
        // Float rounding may leave this a hair away from zero. Such a remainder must still count
        // as no weather.
        grid.weatherScale = 1f / 3f * 1.5f - 0.5f;
        Assert.Equal(0f, grid.weatherScale, 5);
        grid.Update();
        Assert.Equal(WeatherGrid.State.Stopping, grid.state);
        // The emission ends at once, but the cells stay until the particles already in the air
        // have lived.
        Assert.Equal(0f, grid.weatherGrid[0]!.particleSystem!.rateOverTime);
        world.StepSeconds(1f);
        // The weather returns after one second, before the two seconds of lifetime are over.
        grid.weatherScale = 1f;
        world.Step();
        Assert.Equal(WeatherGrid.State.Active, grid.state);
        // Longer than the lifetime, so a stop that was still pending after the return would hide
        // the cells within this wait.
        world.StepSeconds(3f);
        Assert.Equal(WeatherGrid.State.Active, grid.state);
        Assert.True(grid.weatherGrid[0]!.obj!.activeSelf);
        grid.weatherScale = 0f;
        // Just over the lifetime of 2 s, enough for the stop to complete.
        world.StepSeconds(2.2f);
        Assert.Equal(WeatherGrid.State.Stopped, grid.state);
        Assert.All(Enumerable.Range(0, grid.weatherGrid.Length), i => Assert.False(grid.weatherGrid[i]!.obj!.activeSelf));
    }

    [Fact]
    public void A_bolt_of_the_default_shape_has_22_points_and_ends_exactly_where_it_aims()
    {
        using var world = new TestWorld();
        var bolt = new GameObject("Bolt").AddComponent<LightningBolt>();
        for (int seed = 1; seed <= 20; seed++)
        {
            // Seeding makes a failure repeatable, while twenty seeds give the random sway
            // different shapes to break the limits with.
            GameRandom.Seed(seed);
            var pts = bolt.CalculateBoltPoints(new Vector2(100f, 600f), new Vector2(0f, 0f));
            Assert.Equal(22, pts.Count);
            Assert.Equal(new Vector2(100f, 600f), pts[0]);
            Assert.Equal(new Vector2(0f, 0f), pts[^1]);
            // Every inner point lies between the ends along the bolt and strays at most the sway sideways.
            var d = Vector2.Normalize(new Vector2(-100f, -600f));
            for (int i = 1; i < 21; i++)
            {
                var off = pts[i] - pts[0];
                float along = Vector2.Dot(off, d);
                // The bolt is sqrt(100² + 600²) = 608.28 long, so no inner point may lie before
                // the start or past the end.
                Assert.InRange(along, -0.01f, 608.3f);
                // The cross product with the unit direction is the distance from the straight
                // line.
                Assert.True(MathF.Abs(off.X * d.Y - off.Y * d.X) <= bolt.sway + 0.01f);
            }
        }
    }

    [Fact]
    public void A_quarter_flash_with_fading_width_draws_half_colour_and_thinner_by_the_start_width()
    {
        using var world = new TestWorld();
        var bolt = new GameObject("Bolt").AddComponent<LightningBolt>();
        bolt.fadeWidthWithAlpha = true;
        bolt.CalculateBoltPoints(new Vector2(0f, 600f), Vector2.Zero);
        bolt.UpdateAlpha(0.25f);
        int n = bolt.points.Count;
        // The last point carries the full flash colour, while the first has the same colour with
        // alpha 0.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), bolt.colours[n - 1]);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0f), bolt.colours[0]);
        // The taper runs from 20 towards 5 and 20 is then taken off. That is 0 at the first point
        // and negative after it, so the clamp makes the expected width 0 all along.
        for (int k = 0; k < n; k++)
            Assert.Equal(MathF.Max(0f, 20f + (5f - 20f) * k / n - 20f), bolt.widths[k], 4);
    }

    [Fact]
    public void Showing_the_bolt_counts_a_strike_in_the_run_and_the_profile()
    {
        Tevo.Core.StatsManager stats = null!;
        GameObject obj = null!;
        using var world = new TestWorld(_ =>
        {
            stats = new GameObject("Stats").AddComponent<Tevo.Core.StatsManager>();
            obj = new GameObject("Lightning");
            obj.AddComponent<LineRenderer>();
            obj.AddComponent<LightningBolt>();
            // Switched off while building, so that the two activations below are what the strike
            // count shows. Switching off in between adds none.
            obj.SetActive(false);
        });
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(2, stats.currentRun.lightningStrikes);
        Assert.Equal(2, stats.statsProfile.lightningStrikes);
        // Activation must also hand the computed points to the LineRenderer on the same object.
        Assert.Equal(22, obj.GetComponent<LineRenderer>()!.positionCount);
    }

    /// <summary>
    /// The counts fit the view divided by the tile, rounded up, plus one spare: 300 / 100 gives 3 +
    /// 1, 250 / 100 gives 3 + 1 and 300 / 301 gives 1 + 1.
    /// </summary>
    [Theory]
    [InlineData(300f, 100f, 4)]
    [InlineData(300f, 301f, 2)]
    [InlineData(250f, 100f, 4)]
    public void A_tile_row_has_enough_copies_for_the_widest_view(float view, float tile, int columns)
    {
        using var world = new TestWorld();
        var t = new GameObject("Tile").AddComponent<Tile>();
        t.Setup(new Bounds(Vector3.Zero, new Vector3(tile, 5f, 1f)), new Bounds(Vector3.Zero, new Vector3(view, 50f, 0f)));
        Assert.True(t.enabled);
        Assert.Equal(columns, t.tileGrid.columnCount);
        // Half the span between the first and last copy: four tiles of 100 give 150.
        Assert.Equal(tile * 0.5f * (columns - 1), t.centerOffset);
    }

    /// <summary>
    /// A width of 0.0001 is refused just like 0, as it would call for millions of copies. NaN has
    /// to be caught as well, although it fails ordinary comparisons.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f)]
    [InlineData(0.0001f, 300f)]
    [InlineData(float.NaN, 300f)]
    // A tile in front of the camera: the view at its depth is turned inside out.
    [InlineData(100f, -2_000_000f)]
    public void A_tile_without_width_or_a_view_to_cover_is_a_data_error_and_switches_off(float tile, float view)
    {
        using var world = new TestWorld();
        var t = new GameObject("Tile").AddComponent<Tile>();
        t.Setup(new Bounds(Vector3.Zero, new Vector3(tile, 5f, 1f)), new Bounds(Vector3.Zero, new Vector3(view, 50f, 0f)));
        // Bad data disables the component and logs an error; Setup itself must not throw.
        Assert.False(t.enabled);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Text.Contains("switched off"));
    }
}

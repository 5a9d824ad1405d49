/*
 * Runs particle emitters in a stepped TestWorld and checks how many particles are alive, where
 * they are and whether the emitter still plays. Emitter builds the common setup, and each test
 * changes only what it is about. Where the lifetime is 100 seconds nothing dies during the test,
 * so particleCount equals the number emitted. The last test draws a frame through a DrawingFixture
 * instead, to see how emitters share a draw.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

public class ParticleTests
{
    /// <summary>
    /// Zero speed keeps particles where they were born, so positions can be compared, and a
    /// duration of 100 seconds outlasts every test here.
    /// </summary>
    static ParticleSystem Emitter(float rate, float lifetime, bool play = true)
    {
        var go = new GameObject("Emitter");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = play;
        ps.rateOverTime = rate;
        ps.startLifetime = lifetime;
        ps.startSpeed = 0f;
        ps.duration = 100f;
        ps.sharedMaterial = new Material("p") { blendMode = BlendMode.Alpha };
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 2f, 60)]
    [InlineData(120f, 0.5f, 60)]
    public void Rate_over_time_emits_that_many_per_second(float rate, float seconds, int expected)
    {
        using var w = new TestWorld();
        var ps = Emitter(rate, 100f);
        w.StepSeconds(seconds);
        // One particle either way is allowed, as the last one may fall just before or after the
        // final step.
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_a_stopped_emitter_winds_down()
    {
        using var w = new TestWorld();
        var ps = Emitter(20f, 0.5f);
        w.StepSeconds(2f);
        // Steady state: rate x lifetime alive at once.
        Assert.InRange(ps.particleCount, 9, 11);
        // Stop ends emission at once but leaves living particles to finish. After 0.6 s even the
        // youngest is past its 0.5 s, and the state is read one step after that.
        ps.Stop();
        Assert.False(ps.isEmitting);
        w.StepSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        w.Step();
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Bursts_emit_their_count_at_their_time_and_repeat_by_cycles()
    {
        using var w = new TestWorld();
        var ps = Emitter(0f, 100f);
        // The second burst fires at 1, 1.25 and 1.5 s. The counts read at 0.4, 0.6 and 1.6 s are
        // therefore 0, 7 and 7 + 3 x 3 = 16.
        ps.bursts = new[] { new ParticleBurst(0.5f, 7), new ParticleBurst(1f, 3, cycles: 3, interval: 0.25f) };
        w.StepSeconds(0.4f);
        Assert.Equal(0, ps.particleCount);
        w.StepSeconds(0.2f);
        Assert.Equal(7, ps.particleCount);
        w.StepSeconds(1f);
        Assert.Equal(16, ps.particleCount);
    }

    [Fact]
    public void The_cap_holds_and_clear_empties()
    {
        using var w = new TestWorld();
        var ps = Emitter(1000f, 100f);
        ps.maxParticles = 50;
        w.StepSeconds(1f);
        Assert.Equal(50, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Simulate_runs_ahead_and_leaves_the_emitter_paused_until_played()
    {
        using var w = new TestWorld();
        var ps = Emitter(10f, 100f, play: false);
        // Three seconds at 10 a second give about 30. Stepping the world must then add none until
        // Play, which carries on from those 30 to about 40.
        ps.Simulate(3f);
        Assert.InRange(ps.particleCount, 29, 31);
        Assert.False(ps.isPlaying);
        w.StepSeconds(1f);
        Assert.InRange(ps.particleCount, 29, 31);
        ps.Play();
        w.StepSeconds(1f);
        Assert.InRange(ps.particleCount, 39, 41);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        using var w = new TestWorld();
        var world = Emitter(0f, 100f);
        world.simulationSpace = ParticleSystemSimulationSpace.World;
        var local = Emitter(0f, 100f);
        // A point shape gives both particles the emitter's own position, the origin, before the
        // emitters are moved.
        world.shape = local.shape = ParticleShapeType.Point;
        world.Emit(1);
        local.Emit(1);
        world.transform.position = new Vector3(10, 0, 0);
        local.transform.position = new Vector3(10, 0, 0);
        w.Step();
        Assert.Equal(0f, world.bounds.center.X, 3);
        Assert.Equal(10f, local.bounds.center.X, 3);
    }

    [Fact]
    public void Emitters_sharing_a_material_are_drawn_from_one_buffer_in_one_call()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var a = Emitter(0f, 100f);
        var b = Emitter(0f, 100f);
        // Emitter makes a new material on each call, so the two must be given the same one to be
        // joined.
        b.sharedMaterial = a.sharedMaterial;
        a.Emit(5);
        b.Emit(7);
        var draws = f.Frame();
        // Twelve particles at 6 indices each are 72, and at 4 vertices each the upload is 48.
        Assert.Equal(new[] { "dynamic:p:72" }, draws);
        Assert.Equal(48, f.backend.dynamicUploadVertices);
    }
}

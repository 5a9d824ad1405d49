/*
 * Simulates a pool of particles and turns the live ones into camera-facing quads. Update scales
 * the frame time and hands it to Step, which ages the pool, emits through EmitOver and Spawn, then
 * refreshes the bounds. Submit later reads the same pool, culls by those bounds and writes four
 * vertices and six indices per particle. Play, Pause, Stop and Simulate steer this through two
 * flags: playing lets time run, and emitting lets new particles appear. Positions and velocities
 * stay in the chosen simulation space, so local ones are taken to world space only for culling and
 * drawing.
 */
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Loop;
using Tevo.Engine.Tweening;

namespace Tevo.Engine.Drawing;

/// <summary>A CPU particle emitter drawn as camera-facing quads with its material. Emitters that share a material
/// and sit next to each other in the draw order are drawn together in one call.</summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Gravity that <see cref="gravityModifier"/> scales.</summary>
    public static Vector3 gravity = DefaultGravity;
    internal static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    // Main
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    /// <summary>
    /// The start ranges and the angular velocity are drawn once per particle in Spawn, so changing
    /// them affects later particles and leaves the live ones as they are.
    /// </summary>
    public ValueRange startLifetime = 5f;
    public ValueRange startSize = 1f;
    public ValueRange startSpeed = 5f;
    public ValueRange startRotation = 0f;
    public ValueRange angularVelocity = 0f;
    public Color startColor = Color.White;
    /// <summary>When set, each particle's start colour is drawn between <see cref="startColor"/> and this.</summary>
    public Color? startColorMax;
    /// <summary>Multiplies the start colour over each particle's life (0 at birth, 1 at death).</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Multiplies the size over each particle's life.</summary>
    public AnimationCurve? sizeOverLifetime;
    public float gravityModifier;
    /// <summary>Velocity lost per second, as a fraction (0 keeps it).</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    /// <summary>
    /// Applied in Update only. At 0 or below the step is not positive, so the emitter freezes with
    /// its particles still drawn.
    /// </summary>
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    int maxCount = 1000;

    // Emission
    public bool emissionEnabled = true;
    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // Shape
    public ParticleShapeType shape = ParticleShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public Vector3 shapeBoxSize = Vector3.One;

    // Drawing
    /// <summary>The part of the material's texture each quad shows (0..1 from the bottom-left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    /// <summary>
    /// Live particles fill the slots from 0 up to count without gaps; slots beyond that hold
    /// leftovers and must not be read.
    /// </summary>
    Particle[] particles = new Particle[64];
    int count;
    float cycleTime;
    /// <summary>
    /// Seconds of start delay still to run; the cycle clock and emission wait until it is used up.
    /// </summary>
    float delayLeft;
    /// <summary>
    /// The fraction of a particle owed from earlier steps, kept below 1 between steps.
    /// </summary>
    float emitCarry;
    /// <summary>
    /// How many repeats of each burst have fired in this cycle, index for index with bursts.
    /// </summary>
    int[] burstDone = Array.Empty<int>();
    bool playing;
    bool emitting;
    /// <summary>
    /// Set by Play, Pause and Simulate so that a later Start does not begin playback over a state
    /// already chosen.
    /// </summary>
    bool primed;
    /// <summary>
    /// Kept in simulation space; WorldBounds converts it when the particles are local.
    /// </summary>
    Bounds simBounds;

    /// <summary>
    /// Lowering the limit removes no live particles; Spawn merely refuses new ones until the count
    /// falls below it.
    /// </summary>
    public int maxParticles
    {
        get => maxCount;
        set => maxCount = Math.Clamp(value, 0, 1_000_000);
    }

    public int particleCount => count;
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    /// <summary>
    /// Not the opposite of isPlaying: a paused emitter that still holds particles is neither
    /// playing nor stopped.
    /// </summary>
    public bool isStopped => !playing && count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public override void Start()
    {
        if (playOnAwake && !primed) Play();
    }

    public override void Update()
    {
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * simulationSpeed;
        if (dt > 0) Step(dt);
    }

    public void Play()
    {
        primed = true;
        if (!playing)
        {
            // A paused emitter still has emitting set and resumes mid-cycle; one that has ended
            // starts a new cycle, with its delay, carry and burst counts reset.
            if (!emitting || (!loop && cycleTime >= duration))
            {
                cycleTime = 0;
                delayLeft = startDelay;
                emitCarry = 0;
                ResetBursts();
            }
            playing = true;
            emitting = true;
        }
    }

    /// <summary>Stops emitting; live particles play out. With <paramref name="clear"/> they go at once.</summary>
    public void Stop(bool clear = false)
    {
        // Playing stays true so that Step keeps ageing the survivors; Step clears it once none are
        // left.
        emitting = false;
        if (clear) { count = 0; playing = false; }
    }

    /// <summary>Halts everything where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        playing = false;
        primed = true;
    }

    public void Clear() => count = 0;

    /// <summary>Runs the emitter for <paramref name="t"/> seconds at once (a prewarm), in steps of 1/30 s, and leaves
    /// it paused there; with <paramref name="restart"/> it starts from empty at the beginning of its cycle.</summary>
    public void Simulate(float t, bool restart = true)
    {
        primed = true;
        if (restart)
        {
            count = 0;
            cycleTime = 0;
            delayLeft = startDelay;
            emitCarry = 0;
            ResetBursts();
            emitting = true;
        }
        const float stepLength = 1f / 30f;
        // Step does nothing unless playing is set, so it is raised for the run and lowered again
        // afterwards.
        playing = true;
        // The small threshold ends the loop when repeated subtraction leaves only a rounding
        // remainder. For t = 0.05 the steps are about 0.0333 and 0.0167.
        while (t > 1e-6f)
        {
            float dt = MathF.Min(stepLength, t);
            Step(dt);
            t -= dt;
        }
        playing = false;
    }

    /// <summary>Emits particles now, whatever the emission settings.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
        UpdateBounds();
    }

    /// <summary>Copies the live particles out; answers how many.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles.</summary>
    public void SetParticles(Particle[] from, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(from.Length, maxCount));
        // The old contents are about to be overwritten, so a new array is enough and nothing is
        // carried over.
        if (particles.Length < n) particles = new Particle[Math.Max(n, particles.Length * 2)];
        Array.Copy(from, particles, n);
        count = n;
        UpdateBounds();
    }

    void ResetBursts()
    {
        if (burstDone.Length != bursts.Length) burstDone = new int[bursts.Length];
        else Array.Clear(burstDone);
    }

    void Step(float dt)
    {
        if (!playing) return;
        // Ageing comes before emission, so a particle born in this step is not aged until the next
        // one and is drawn at least once at its starting point.
        Age(dt);
        if (emitting)
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
                if (delayLeft > 0) { UpdateBounds(); return; }
                // Only the time past the end of the delay goes to emission: with 0.01 s left and a
                // step of 0.03 s, 0.02 s is emitted over.
                dt = -delayLeft;
                delayLeft = 0;
            }
            EmitOver(dt);
        }
        else if (count == 0) playing = false;
        UpdateBounds();
    }

    void EmitOver(float dt)
    {
        float before = cycleTime;
        float after = before + dt;
        // Keeps burstDone as long as bursts when the array was replaced by one of another length;
        // the loop below would otherwise index out of range.
        if (burstDone.Length != bursts.Length) ResetBursts();
        for (int b = 0; b < bursts.Length; b++)
        {
            ref var burst = ref bursts[b];
            // A burst made without its constructor can have 0 cycles; it counts as one.
            int cycles = Math.Max(1, burst.cycles);
            while (burstDone[b] < cycles)
            {
                // Repeats are placed by their number: time 1, interval 0.5 and 3 cycles give 1,
                // 1.5 and 2. The loop catches up on several within a long step, and the minimum
                // interval keeps repeats apart. A repeat due at or after the duration does not
                // fire.
                float at = burst.time + burstDone[b] * MathF.Max(0.0001f, burst.interval);
                if (at > after || at >= duration) break;
                for (int i = 0; i < burst.count; i++) Spawn();
                burstDone[b]++;
            }
        }
        if (emissionEnabled && rateOverTime > 0)
        {
            // Carries the fraction so the rate holds at any step length: at 10 per second and
            // steps of 0.25 s, 2.5 gives 2 particles and leaves 0.5, then 3.0 gives 3.
            emitCarry += rateOverTime * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        cycleTime = after;
        if (cycleTime >= duration)
        {
            if (loop)
            {
                // The overshoot is kept so cycles do not drift: 5.02 s in a 5 s cycle continues at
                // 0.02. If a whole cycle or more is still left over, the clock returns to 0 rather
                // than replaying the cycles passed.
                cycleTime -= duration;
                if (cycleTime >= duration) cycleTime = 0;
                ResetBursts();
            }
            else
            {
                cycleTime = duration;
                emitting = false;
            }
        }
    }

    void Age(float dt)
    {
        var g = gravity * gravityModifier * dt;
        // The floor at 0 stops strong drag over a long step from reversing the velocity. A drag of
        // 2 over 0.1 s keeps 0.8 of it.
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            // Survivors slide down over the dead in one pass. The write index never passes the
            // read index, so nothing unread is overwritten and the order is preserved.
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
    }

    void Spawn()
    {
        if (count >= maxCount) return;
        // Doubles the storage up to the limit: with a maximum of 1000 it goes 64, 128, 256, 512,
        // 1000. The check above ensures the new array has at least one free slot.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, particles.Length * 2), Math.Max(maxCount, 16)));
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShapeType.Cone:
            {
                // Angle and offset are drawn independently, and z stays 0, so the cone is a flat
                // fan in the local x-y plane. An angle of 25 gives directions within 25 degrees
                // either side of +y.
                float a = MathHelper.ToRadians(shapeAngle) * (GameRandom.value * 2f - 1f);
                float r = shapeRadius * (GameRandom.value * 2f - 1f);
                pos = new Vector3(r, 0, 0);
                dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0);
                break;
            }
            case ParticleShapeType.Circle:
            {
                float a = GameRandom.value * MathHelper.TwoPi;
                // The square root spreads particles evenly over the disc's area; a plain random
                // radius would crowd them at the centre.
                float r = shapeRadius * MathF.Sqrt(GameRandom.value);
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = dir * r;
                break;
            }
            case ParticleShapeType.Box:
                pos = new Vector3((GameRandom.value - 0.5f) * shapeBoxSize.X, (GameRandom.value - 0.5f) * shapeBoxSize.Y, (GameRandom.value - 0.5f) * shapeBoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitY;
                break;
        }
        var vel = dir * startSpeed.Draw();
        // Conversion happens once, at birth, so world-space particles stay behind when the emitter
        // moves, while local ones follow it.
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            vel = t.TransformDirection(vel);
        }
        // A positive minimum keeps age01 starting at 0; with a start lifetime of 0 it would report
        // 1 at once.
        float life = MathF.Max(0.0001f, startLifetime.Draw());
        // One random number blends all channels together, so the colours lie on the line between
        // the two and do not mix freely per channel.
        var colour = startColorMax.HasValue ? Color.Lerp(startColor, startColorMax.Value, GameRandom.value) : startColor;
        particles[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            startLifetime = life,
            remainingLifetime = life,
            startSize = startSize.Draw(),
            startColor = colour,
            rotation = startRotation.Draw(),
            angularVelocity = angularVelocity.Draw(),
        };
    }

    void UpdateBounds()
    {
        if (count == 0) { simBounds = new Bounds(simulationSpace == ParticleSystemSimulationSpace.World ? transform.position : Vector3.Zero, Vector3.Zero); return; }
        // Starts from the first particle rather than zero, which would stretch the box to the
        // origin. The largest start size is added afterwards because positions are only the quads'
        // centres.
        var lo = particles[0].position;
        var hi = lo;
        float size = 0;
        for (int i = 0; i < count; i++)
        {
            lo = Vector3.Min(lo, particles[i].position);
            hi = Vector3.Max(hi, particles[i].position);
            size = MathF.Max(size, particles[i].startSize);
        }
        var b = Bounds.FromMinMax(lo, hi);
        b.Expand(size);
        simBounds = b;
    }

    protected override Bounds WorldBounds() =>
        simulationSpace == ParticleSystemSimulationSpace.World ? simBounds : simBounds.Transformed(transform.localToWorldMatrix);

    internal override void Submit(FrameBuilder builder)
    {
        var mat = sharedMaterial;
        if (count == 0 || mat == null) return;
        var wb = WorldBounds();
        if (!builder.InView(wb)) return;
        bool local = simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix.Identity;
        // Quads face the camera and have a single size, so only the x scale of the object is used;
        // world-space particles ignore its scale.
        float scale = local ? transform.lossyScale.X : 1f;
        var right = builder.cameraRight;
        var up = builder.cameraUp;
        var normal = -builder.cameraForward;
        var v = builder.AddDynamic(this, mat, wb.center, sortingOrder, count * 4, count * 6, out var idx, out int bv);
        var uvMin = uvRect.min;
        var uvMax = uvRect.max;
        var grad = colorOverLifetime;
        var curve = sizeOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float age = p.age01;
            var c = p.startColor.ToVector4();
            if (grad != null)
            {
                var gc = grad.EvaluateColor(age);
                c = new Vector4(c.X * gc.X, c.Y * gc.Y, c.Z * gc.Z, c.W * grad.EvaluateAlpha(age));
            }
            float half = p.startSize * scale * 0.5f * (curve != null ? curve.Evaluate(age) : 1f);
            var centre = local ? Vector3.Transform(p.position, m) : p.position;
            Vector3 ax, ay;
            // Unrotated particles skip the trigonometry. Otherwise the two half-axes turn
            // together: at 90 degrees ax becomes up and ay becomes minus right, a
            // counter-clockwise turn on screen.
            if (p.rotation == 0f) { ax = right * half; ay = up * half; }
            else
            {
                float r = MathHelper.ToRadians(p.rotation);
                float cs = MathF.Cos(r) * half, sn = MathF.Sin(r) * half;
                ax = right * cs + up * sn;
                ay = up * cs - right * sn;
            }
            int o = i * 4;
            // Corners go top-left, bottom-left, bottom-right, top-right; the index pattern below
            // depends on this order.
            v[o] = new DrawVertex { position = centre - ax + ay, color = c, uv = new Vector2(uvMin.X, uvMax.Y), normal = normal };
            v[o + 1] = new DrawVertex { position = centre - ax - ay, color = c, uv = uvMin, normal = normal };
            v[o + 2] = new DrawVertex { position = centre + ax - ay, color = c, uv = new Vector2(uvMax.X, uvMin.Y), normal = normal };
            v[o + 3] = new DrawVertex { position = centre + ax + ay, color = c, uv = uvMax, normal = normal };
            // Indices count from the start of the shared geometry, hence the added base. With bv =
            // 100, particle 2 has b0 = 108 and the triangles 108, 111, 109 and 111, 110, 109, both
            // clockwise on screen.
            int k = i * 6, b0 = bv + o;
            idx[k] = b0; idx[k + 1] = b0 + 3; idx[k + 2] = b0 + 1;
            idx[k + 3] = b0 + 3; idx[k + 4] = b0 + 2; idx[k + 5] = b0 + 1;
        }
    }
}

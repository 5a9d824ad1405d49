namespace Tevo.Engine.Drawing;

/// <summary>A number of particles emitted at once at a time of the emitter's cycle, repeated
/// <see cref="cycles"/> times every <see cref="interval"/> seconds.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = Math.Max(1, cycles);
        this.interval = interval;
    }
}

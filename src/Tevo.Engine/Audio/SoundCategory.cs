namespace Tevo.Engine.Audio;

/// <summary>A volume and pause shared by every voice of one category ("SFX", "MUSIC").</summary>
internal sealed class SoundCategory
{
    public readonly string name;
    public float volume = 1f;
    /// <summary>Voices are held (the device paused, nothing advances).</summary>
    public bool paused;
    /// <summary>A pause waits for its fade-out; it counts as paused already.</summary>
    public bool pausing;
    public float fade = 1f, fadeTarget = 1f, fadeRate;

    public SoundCategory(string name) => this.name = name;

    public bool isPaused => paused || pausing;

    public void Step(float dt)
    {
        if (fade != fadeTarget)
        {
            float step = fadeRate * dt;
            fade = fade < fadeTarget ? Math.Min(fadeTarget, fade + step) : Math.Max(fadeTarget, fade - step);
        }
        if (pausing && fade <= fadeTarget)
        {
            pausing = false;
            paused = true;
        }
    }
}

using Tevo.Engine.Audio;

namespace Tevo.Core;

/// <summary>Cross-fades sets of looping sources by a weight and drives their pitch and volume by a speed (the wingsuit's
/// flight, the rider's effects, the weather).</summary>
public sealed class LoopingSound : Component
{
    /// <summary>One group of looping sources that fade together.</summary>
    public sealed class Set
    {
        public float volumeModifier;
        public bool adjustPitch;
        /// <summary>Pitch over speed 0 to 1.</summary>
        public MinRangeFloat pitchRange = new(true, 0.7f, 1.2f);
        public bool volumeWithSpeed;
        /// <summary>The applied volume follows the target smoothly, at <see cref="lerpSpeed"/> per second.</summary>
        public bool lerpVolume;
        public float lerpSpeed;
        public float currentVolume;
        public float pitch = 1f;
        public float volume = 1f;
        public AudioSource[] sounds = [];

        /// <summary>Brings the sources to the set's volume and pitch: silent ones stop, audible ones play.</summary>
        public void Apply()
        {
            if (lerpVolume) currentVolume += (volume - currentVolume) * Math.Clamp(Time.unscaledDeltaTime * lerpSpeed, 0f, 1f);
            else currentVolume = volume;
            foreach (var source in sounds)
            {
                if (!source.Alive()) continue;
                if (currentVolume <= 0f)
                {
                    if (source.isPlaying) source.Stop();
                    continue;
                }
                if (!source.isPlaying) source.Play();
                source.volume = currentVolume;
                if (adjustPitch) source.pitch = pitch;
            }
        }

        public void Stop()
        {
            currentVolume = 0f;
            foreach (var source in sounds)
            {
                if (!source.Alive()) continue;
                if (source.isPlaying) source.Stop();
                source.volume = 0f;
            }
        }
    }

    /// <summary>When false the component updates itself every physics step with its stored weight and speed.</summary>
    public bool controlledExternally = true;
    public float weight;
    public float speed;
    /// <summary>When false every set is silent.</summary>
    public bool playing;
    public bool timeScaleAffectsPitch;
    public bool timeScaleAffectsVolume;
    /// <summary>Volume factor over time scale 0 to 1.</summary>
    public MinMaxFloat timeScaleRange = new(0f, 1f);
    public Set[] soundSets = [];

    /// <summary>Set i of n gets (1 - |(n - 1) x weight - i|) x its modifier (x speed, x the time-scale factor when
    /// configured) x the sound setting; pitch from its range at the speed rounded to hundredths.</summary>
    public void UpdateSounds(float newWeight, float newSpeed)
    {
        weight = Math.Clamp(newWeight, 0f, 1f);
        speed = Math.Clamp(newSpeed, 0f, 1f);
        int n = soundSets.Length;
        var audio = AudioManager.Instance;
        float soundVolume = audio.Alive() ? audio.soundVolume : 0f;
        float scale = Time.timeScale;
        for (int i = 0; i < n; i++)
        {
            var set = soundSets[i];
            if (set == null) continue;
            if (!playing || !(soundVolume > 0f))
            {
                set.volume = 0f;
            }
            else
            {
                set.pitch = set.pitchRange.Lerp(MathF.Round(speed * 100f, MidpointRounding.ToEven) / 100f);
                if (timeScaleAffectsPitch) set.pitch *= scale;
                float v = (n > 1 ? 1f - MathF.Abs((n - 1) * weight - i) : 1f) * set.volumeModifier;
                if (set.volumeWithSpeed) v *= speed;
                if (timeScaleAffectsVolume) v *= timeScaleRange.Lerp(scale);
                v *= soundVolume;
                set.volume = v > 0f ? v : 0f;
            }
            set.Apply();
        }
    }

    public void Stop()
    {
        foreach (var set in soundSets) set?.Stop();
    }

    public override void FixedUpdate()
    {
        if (!controlledExternally) UpdateSounds(weight, speed);
    }
}

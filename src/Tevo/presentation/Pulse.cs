/*
 * Runs a tween from 0 to 1 that scales a transform and tints a sprite or, without one, a mesh
 * material. Play restarts the tween on thisObj, and each step reaches SizeUpdate and ColorUpdate
 * through PulseUpdate as the flags allow. A single run ends in Stop, while a looping one goes on
 * until Stop is called from outside. Stop hands over to the FadeOut coroutine, or clears
 * everything at once when the object is inactive. Play and Stop both depend on the references Init
 * caches.
 */
using System.Collections;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Tweening;

namespace Tevo.Presentation;

/// <summary>A one-shot or looping size and colour pulse of a sprite, with optional particles and a trail: pickups,
/// obstacles and power-ups play it. Stopping fades it out and switches the object off once the sprite is clear and
/// the particles have died.</summary>
public sealed class Pulse : Component
{
    /// <summary>Seconds of one pulse.</summary>
    public float speed = 1f;
    public bool animateSize, animateColor, loop, pingPong;
    public MinMaxVector3 size = new(Vector3.Zero, new Vector3(10, 10, 10));
    public Gradient color = new();
    public Transform? pulseTrans;
    public SpriteInstance? sprite;
    public ParticleSystem? pulseParticles;
    public TrailRenderer? trail;
    /// <summary>A plain picture to tint where the pulse has no sprite (an item's ring).</summary>
    public MeshRenderer? meshRenderer;
    public GameObject? thisObj;
    bool initialised;
    Action<float>? step;
    Action? done;

    public bool isInitialised => initialised;

    public override void Awake()
    {
        if (!initialised) Init();
    }

    public void Init()
    {
        thisObj = gameObject;
        pulseTrans ??= transform;
        sprite ??= GetComponent<SpriteInstance>();
        pulseParticles ??= GetComponent<ParticleSystem>();
        trail ??= GetComponent<TrailRenderer>();
        // The mesh renderer is looked up only without a living sprite, because ColorUpdate prefers
        // the sprite.
        if (!sprite.Alive()) meshRenderer ??= GetComponent<MeshRenderer>();
        if (sprite.Alive() && !sprite!.init) sprite.Init();
        step ??= PulseUpdate;
        done ??= Stop;
        initialised = true;
    }

    public void Play()
    {
        if (!initialised) Init();
        thisObj!.SetActive(true);
        // A FadeOut left from an earlier Stop would switch the object off in the middle of the new
        // pulse, so coroutines are ended along with the old tween.
        Tween.Cancel(thisObj);
        StopAllCoroutines();
        if (pulseParticles.Alive()) pulseParticles!.Play();
        // The speed is a duration, so 2 gives a pulse of two seconds; zero or a negative value is
        // raised to 0.0001.
        var t = Tween.Value(thisObj, 0f, 1f, Math.Max(1e-4f, speed)).SetEase(EaseType.Linear).SetClock(TweenClock.Game).OnUpdate(step!);
        if (loop) t.SetLoops(-1, pingPong ? LoopMode.PingPong : LoopMode.Restart);
        else t.OnComplete(done!);
    }

    public void ChangeAndPlay(float sizeStart, float sizeEnd, float opacityStart, float opacityEnd, float newSpeed)
    {
        speed = newSpeed;
        size = new MinMaxVector3(Vector3.One * sizeStart, Vector3.One * sizeEnd);
        // Replaces the alpha keys inside the existing gradient and keeps its colour keys.
        color.SetKeys(color.colorKeys, new[] { new GradientAlphaKey(opacityStart, 0f), new GradientAlphaKey(opacityEnd, 1f) });
        Play();
    }

    public void Stop()
    {
        // Before Init thisObj is still null, so the object is reached through gameObject.
        if (!initialised)
        {
            gameObject.SetActive(false);
            return;
        }
        if (thisObj!.activeInHierarchy)
        {
            StopAllCoroutines();
            StartCoroutine(FadeOut());
            return;
        }
        Tween.Cancel(thisObj);
        if (sprite.Alive()) sprite!.SetAlpha(0f);
        if (pulseTrans.Alive()) pulseTrans!.localScale = Vector3.Zero;
        if (pulseParticles.Alive()) { pulseParticles!.Stop(); pulseParticles.Clear(); }
        thisObj.SetActive(false);
    }

    IEnumerator FadeOut()
    {
        // With the longest particle lifetime at 2, a stop at time 10 keeps the object active until
        // at least 12.
        float deadline = Time.time;
        if (pulseParticles.Alive())
        {
            pulseParticles!.Stop();
            deadline += pulseParticles.startLifetime.Largest;
        }
        while (true)
        {
            // The loop watches the alpha and leaves lowering it to whatever writes the tint. A
            // byte of 12 gives 0.047 and is snapped to 0, while 13 gives 0.051 and keeps waiting.
            // A missing sprite counts as already clear.
            float a = sprite.Alive() ? sprite!.colorTint.A / 255f : 0f;
            if (a < 0.05f && a > 0f)
            {
                Tween.Cancel(thisObj);
                sprite!.SetAlpha(0f);
                a = 0f;
            }
            if (a == 0f && Time.time >= deadline)
            {
                yield return null;
                if (pulseTrans.Alive()) pulseTrans!.localScale = Vector3.Zero;
                thisObj!.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    public void PulseUpdate(float value)
    {
        if (animateSize) SizeUpdate(value);
        if (animateColor) ColorUpdate(value);
    }

    public void SizeUpdate(float value)
    {
        if (pulseTrans.Alive()) pulseTrans!.localScale = size.Lerp(value);
    }

    public void ColorUpdate(float value)
    {
        if (sprite.Alive()) sprite!.SetColor(color.Evaluate(value));
        else if (meshRenderer.Alive() && meshRenderer!.material is { } m) m.color = color.Evaluate(value);
    }

    public void ParticleUpdate(float value)
    {
        // Takes the emission rate itself, not pulse progress.
        if (pulseParticles.Alive()) pulseParticles!.rateOverTime = value;
    }

    public void TrailUpdate(float value)
    {
        if (trail.Alive()) trail!.time = value;
    }

    public override void LateUpdate()
    {
        if (sprite.Alive() && sprite!.init) sprite.UpdateTransform();
    }
}

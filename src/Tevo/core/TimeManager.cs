using System.Text.Json;

namespace Tevo.Core;

/// <summary>Owns the engine time scale. Every party that wants another scale holds a request from a fixed pool;
/// after each frame the combined scale is written to the engine. Also publishes the smoothed unscaled frame time
/// that interface motion runs on.</summary>
[ExecutionOrder(-1000)]
public sealed class TimeManager : Singleton<TimeManager>
{
    /// <summary>One claim on the time scale, held while its owner exists.</summary>
    public sealed class TimeRequest
    {
        public GameObject? obj;
        public float scale = 1f;
        public bool useLerp;
        public float lerpSpeed;
        public float lerpTarget;

        /// <summary>Held while the owner exists. Without one, a glide still counts while it climbs towards the release
        /// scale; a glide going anywhere else would never end, so it is let go at once.</summary>
        public bool inUse => obj.Alive() || (useLerp && scale < ReleaseScale && lerpTarget >= ReleaseScale && lerpSpeed > 0f);

        public void Lerp(float from, float to, float speed)
        {
            useLerp = true;
            lerpSpeed = speed;
            lerpTarget = to;
            scale = MathF.Max(from, 0.01f);
        }

        internal void Reset()
        {
            obj = null;
            scale = 1f;
            useLerp = false;
            lerpSpeed = 0f;
            lerpTarget = 0f;
        }
    }

    /// <summary>A glide at or above this scale has released its request.</summary>
    public const float ReleaseScale = 0.98f;
    public const string DataFile = "core/time.json";

    public TimeRequest[] timeRequests = NewPool(20);
    public bool deltaSamplingIsPaused;
    public bool useSmoothUnscaledDeltaTime = true;
    /// <summary>Weight of the newest sample in the smoothing.</summary>
    public float f = 0.2f;
    /// <summary>Longest frame a sample may count for, so one hitch cannot swamp the smoothing.</summary>
    public float maxSample = 0.1f;
    public float startSmoothDelta = 0.01f;

    public static float smoothUnscaledDeltaTime = 0.01f;

    int lastWarningFrame = -1;
    Action? writeScale;
    GameLoop? hookedLoop;

    public static TimeRequest[] NewPool(int size)
    {
        var pool = new TimeRequest[size];
        for (int i = 0; i < size; i++) pool[i] = new TimeRequest();
        return pool;
    }

    /// <summary>Applies the tuning of data/core/time.json to a manager template.</summary>
    public void Configure(JsonElement settings)
    {
        timeRequests = NewPool(GameData.Int(settings, "poolSize", timeRequests.Length, 1, 1000, DataFile));
        f = GameData.Float(settings, "smoothingWeight", f, 0f, 1f, DataFile);
        maxSample = GameData.Float(settings, "maxSample", maxSample, 0f, 10f, DataFile);
        startSmoothDelta = GameData.Float(settings, "startSmoothDelta", startSmoothDelta, 0f, 1f, DataFile);
        useSmoothUnscaledDeltaTime = GameData.Bool(settings, "useSmoothUnscaledDeltaTime", useSmoothUnscaledDeltaTime, DataFile);
    }

    public override void Awake()
    {
        RealTime.useManualDelta = true;
        deltaSamplingIsPaused = false;
        smoothUnscaledDeltaTime = startSmoothDelta;
        writeScale ??= WriteScale;
        hookedLoop = GameEngine.loop;
        // Last of the after-frame steps, so every request set during the frame counts from the next one.
        hookedLoop.AddHook(FramePhase.AfterFrame, writeScale, int.MaxValue);
    }

    public override void OnDestroy()
    {
        if (hookedLoop != null && writeScale != null) hookedLoop.RemoveHook(FramePhase.AfterFrame, writeScale);
        hookedLoop = null;
    }

    /// <summary>The owner's request, else a free one claimed for it; none (with a warning) when the pool is full.</summary>
    public TimeRequest? MakeRequest(GameObject? owner)
    {
        if (!owner.Alive())
        {
            Log.Warning("[TimeManager] A time scale request needs an owner that exists; none given");
            return null;
        }
        for (int i = 0; i < timeRequests.Length; i++)
            if (ReferenceEquals(timeRequests[i].obj, owner)) return timeRequests[i];
        for (int i = 0; i < timeRequests.Length; i++)
        {
            var r = timeRequests[i];
            if (r.inUse) continue;
            // A stale scale left by the last holder must not act for the new one.
            r.Reset();
            r.obj = owner;
            return r;
        }
        if (lastWarningFrame != Time.frameCount)
        {
            lastWarningFrame = Time.frameCount;
            Log.Warning("Too many time scale requests, increase array size", this);
        }
        return null;
    }

    /// <summary>The combined scale: the last request above 1 wins, else the smallest; 1 with none. Reading it frees
    /// idle requests and moves the glides by this frame's game time.</summary>
    public float targetTimeScale
    {
        get
        {
            float result = 1f;
            float dt = Time.deltaTime;
            for (int i = 0; i < timeRequests.Length; i++)
            {
                var r = timeRequests[i];
                if (!r.inUse)
                {
                    r.obj = null;
                    r.useLerp = false;
                    r.scale = 1f;
                    continue;
                }
                if (r.useLerp && r.lerpSpeed > 0f)
                    r.scale += (r.lerpTarget - r.scale) * Math.Clamp(dt * r.lerpSpeed, 0f, 1f);
                if (r.scale > 1f) result = r.scale;
                else if (result <= 1f) result = MathF.Min(result, r.scale);
            }
            return result;
        }
    }

    /// <summary>A smoothed game frame time for components that want a steady one.</summary>
    public static float smoothDeltaTime => smoothUnscaledDeltaTime * Time.timeScale;

    public override void Update()
    {
        if (!useSmoothUnscaledDeltaTime)
            smoothUnscaledDeltaTime = Time.unscaledDeltaTime;
        else if (!deltaSamplingIsPaused)
            smoothUnscaledDeltaTime = f * Math.Clamp(Time.unscaledDeltaTime, 0f, maxSample) + (1f - f) * smoothUnscaledDeltaTime;
        Time.manualDeltaTime = smoothUnscaledDeltaTime;
        RealTime.manualDelta = smoothUnscaledDeltaTime;
    }

    void WriteScale()
    {
        if (!this.Alive()) return;
        Time.timeScale = targetTimeScale;
    }

    public override void OnSceneLoaded(Scene scene)
    {
        foreach (var r in timeRequests)
        {
            r.scale = 1f;
            r.lerpTarget = 1f;
        }
    }

    public override void OnApplicationPause(bool paused) => deltaSamplingIsPaused = paused;

    internal static void ResetProcessState() => smoothUnscaledDeltaTime = 0.01f;
}

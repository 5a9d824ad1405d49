namespace Tevo.Engine.Loop;

/// <summary>The clocks of the loop. Game time follows the time scale; unscaled and real time do not;
/// the manual clock is a frame time the game writes every frame for its interface.</summary>
public static class Time
{
    public const float maximumDeltaTime = 1f / 3f;

    static float pendingScale = 1f;
    static float currentScale = 1f;
    static float frameDelta;
    static float frameUnscaledDelta;
    static float fixedStep = 0.02f;

    internal static bool inFixedStep;
    internal static double timeD, unscaledTimeD, realTimeD, fixedTimeD, manualTimeD;

    /// <summary>Seconds of game time at the start of this frame.</summary>
    public static float time => inFixedStep ? (float)fixedTimeD : (float)timeD;
    public static double timeAsDouble => inFixedStep ? fixedTimeD : timeD;

    /// <summary>Scaled frame time, capped at a third of a second; the step length inside a physics step.</summary>
    public static float deltaTime => inFixedStep ? fixedStep : frameDelta;
    /// <summary>Inside a physics step: the real time one step stands for at the current scale.</summary>
    public static float unscaledDeltaTime => inFixedStep ? (currentScale > 0 ? fixedStep / currentScale : fixedStep) : frameUnscaledDelta;
    public static float unscaledTime => (float)unscaledTimeD;
    public static double unscaledTimeAsDouble => unscaledTimeD;

    /// <summary>Real seconds since launch, whatever the scale and uncapped.</summary>
    public static float realtimeSinceStartup => (float)realTimeD;
    public static double realtimeSinceStartupAsDouble => realTimeD;

    public static float smoothDeltaTime { get; internal set; } = 1f / 60f;
    public static float fixedTime => (float)fixedTimeD;

    public static float fixedDeltaTime
    {
        get => fixedStep;
        set => fixedStep = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Written values take effect from the next frame; reading gives the last written value.</summary>
    public static float timeScale
    {
        get => pendingScale;
        set => pendingScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>The scale this frame runs with.</summary>
    public static float appliedTimeScale => currentScale;

    public static int frameCount { get; internal set; }

    /// <summary>When above 0, every frame advances by exactly 1/captureFramerate (capture of footage).</summary>
    public static int captureFramerate { get; set; }

    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The interface clock: the game's time manager writes it every frame; until it does it follows the unscaled delta.</summary>
    public static float manualDeltaTime { get; set; }
    public static float manualTime => (float)manualTimeD;

    public static bool inFixedTimeStep => inFixedStep;

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        realTimeD += realDelta;
        currentScale = pendingScale;
        frameUnscaledDelta = Math.Min(realDelta, maximumDeltaTime);
        frameDelta = frameUnscaledDelta * currentScale;
        timeD += frameDelta;
        unscaledTimeD += frameUnscaledDelta;
        smoothDeltaTime += (frameDelta - smoothDeltaTime) * 0.2f;
        manualDeltaTime = frameUnscaledDelta;
        frameCount++;
    }

    internal static void AdvanceManual() => manualTimeD += manualDeltaTime;

    internal static void Reset()
    {
        pendingScale = currentScale = 1f;
        frameDelta = frameUnscaledDelta = 0;
        fixedStep = 0.02f;
        timeD = unscaledTimeD = realTimeD = fixedTimeD = manualTimeD = 0;
        smoothDeltaTime = 1f / 60f;
        frameCount = 0;
        captureFramerate = 0;
        manualDeltaTime = 0;
        inFixedStep = false;
        targetFrameRate = -1;
    }
}

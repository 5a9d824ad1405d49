namespace Tevo.Core;

/// <summary>The interface clock: unscaled time, and a frame time that the time manager publishes so interface
/// motion keeps going while play is paused.</summary>
public static class RealTime
{
    public static bool useManualDelta;
    public static float manualDelta;

    public static float time => Time.unscaledTime;

    public static float deltaTime => useManualDelta ? manualDelta : Time.unscaledDeltaTime;

    internal static void ResetProcessState()
    {
        useManualDelta = false;
        manualDelta = 0f;
    }
}

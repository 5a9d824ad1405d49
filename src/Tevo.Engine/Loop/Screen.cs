namespace Tevo.Engine.Loop;

/// <summary>The window the game draws into, in pixels.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi { get; set; } = 96f;
    /// <summary>The part of the screen free of notches and rounded corners; the whole window on desktop.</summary>
    public static Rectangle safeArea => safeAreaOverride ?? new Rectangle(0, 0, width, height);
    public static Rectangle? safeAreaOverride { get; set; }
    public static int sleepTimeout { get; set; } = SystemSetting;
    public static bool fullScreen { get; set; }
    public static float aspect => height > 0 ? (float)width / height : 16f / 9f;

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        safeAreaOverride = null;
        sleepTimeout = SystemSetting;
        fullScreen = false;
    }
}

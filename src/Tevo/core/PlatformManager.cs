namespace Tevo.Core;

/// <summary>Facts of this build. The desktop game is the Android build played on a computer, so it answers as that build.</summary>
public static class PlatformManager
{
    public static Platform currentPlatform => Platform.ANDROID;

    public static bool IncludesCurrentPlatform(Platform mask) => (mask & Platform.ANDROID) != 0;

    public static bool IsGoogle() => true;

    public static bool IsAmazon() => false;

    public static bool IsHuawei() => false;
}

namespace Tevo.Core;

/// <summary>Platforms as bits; scene data combines them to include or exclude an entry per platform.</summary>
[Flags]
public enum Platform
{
    IOS = 1,
    ANDROID = 2,
    STANDALONE = 4,
    TVOS = 8,
    ANDROID_TV = 16,
    ALL = 31,
}

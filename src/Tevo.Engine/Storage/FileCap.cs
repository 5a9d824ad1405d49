using System.Globalization;

namespace Tevo.Engine.Storage;

/// <summary>The most bytes the game reads from one kind of file, with the name it gives that limit in messages.</summary>
public readonly record struct FileCap(long bytes, string name)
{
    const long MiB = 1024 * 1024;

    /// <summary>preferences.json and its backup: a profile is a few kilobytes.</summary>
    public static readonly FileCap Preferences = new(4 * MiB, "preference file");
    public static readonly FileCap InputScript = new(8 * MiB, "input script");
    /// <summary>Every authored table under data/ (JSON, goal lists, text tables).</summary>
    public static readonly FileCap DataFile = new(16 * MiB, "data file");
    public static readonly FileCap Font = new(64 * MiB, "font file");
    /// <summary>A cached sound: two minutes of stereo at the highest rate is about 44 MiB.</summary>
    public static readonly FileCap SoundCache = new(64 * MiB, "sound cache file");
    public static readonly FileCap TextureCache = new(64 * MiB, "texture cache file");

    public string Describe() => bytes % MiB == 0
        ? (bytes / MiB).ToString(CultureInfo.InvariantCulture) + " MiB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
}

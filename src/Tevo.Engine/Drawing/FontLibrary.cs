using Tevo.Engine.Loop;

namespace Tevo.Engine.Drawing;

/// <summary>Finds font files: first in the shipped data/fonts folder, then in the system's font folders.</summary>
public static class FontLibrary
{
    public const string Regular = "NotoSans-Regular.ttf";
    public const string Bold = "NotoSans-Bold.ttf";
    public const string Arabic = "NotoSansArabic-Regular.ttf";
    public const string ArabicBold = "NotoSansArabic-Bold.ttf";
    public const string Devanagari = "NotoSansDevanagari-Regular.ttf";
    public const string DevanagariBold = "NotoSansDevanagari-Bold.ttf";
    /// <summary>Covers Japanese, Korean and Chinese.</summary>
    public const string Cjk = "WenQuanYiMicroHei.ttf";

    static readonly string[] systemFolders =
    {
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/truetype",
        "/usr/share/fonts",
    };

    /// <summary>The full path of a font file by its file name, or null when it is nowhere. The name must be a
    /// plain file name: folders in it are refused, so data cannot point outside the font folders.</summary>
    public static string? Find(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName.Contains(".."))
        {
            Log.Warning($"[Fonts] '{fileName}' is not a plain font file name");
            return null;
        }
        var shipped = Path.Combine(Application.dataFolder, "fonts", fileName);
        if (File.Exists(shipped)) return shipped;
        foreach (var dir in systemFolders)
        {
            var p = Path.Combine(dir, fileName);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The regular text chain: Latin, Greek and Cyrillic, then Arabic, Devanagari, then Japanese, Korean and
    /// Chinese.</summary>
    public static string[] RegularChain => new[] { Regular, Arabic, Devanagari, Cjk };

    public static string[] BoldChain => new[] { Bold, ArabicBold, DevanagariBold, Cjk };
}

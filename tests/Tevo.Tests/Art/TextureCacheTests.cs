/*
 * Exercises the disk cache behind TextureRegistry with one small atlas generator that counts its
 * runs. The constructor points the registry at a fresh temporary folder, and Restart imitates a
 * new process by resetting the registry and building again while the files remain. The draw
 * counter then tells where a picture came from: unchanged means it was read from disk, one higher
 * means it was drawn again. Damage, stray files and links are put in place before such a build.
 * Dispose detaches the registry from the folder before deleting it.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Art;

/// <summary>Pictures of the standard art are kept on disk and read back at the next start; anything odd about a kept
/// file means the picture is drawn again, never a wrong or broken picture.</summary>
public class TextureCacheTests : IDisposable
{
    const string PathA = "Test/UD/SheetUD";
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each test gets its own empty folder and
    /// a draw count of zero.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tevo-texture-cache-").FullName;
    int draws;

    public TextureCacheTests()
    {
        TextureRegistry.Reset();
        TextureRegistry.UseStandardArt(Register);
        TextureRegistry.cacheFolder = folder;
        TextureCache.Reset();
        // The link test looks for a warning in the recent log, so entries from earlier tests must
        // be gone.
        Log.ClearRecent();
    }

    public void Dispose()
    {
        // The registry is static: left set, this would have later tests use a folder that no
        // longer exists.
        TextureRegistry.cacheFolder = null;
        TextureRegistry.UseStandardArt(null);
        TextureRegistry.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The pattern yields Test/UD/SheetUD and Test/HD/SheetHD from a single drawing, so building
    /// both raises the counter by one.
    /// </summary>
    void Register() => TextureRegistry.RegisterScaledAtlas("Test/{1}/Sheet{1}", "x", () =>
    {
        draws++;
        var c = new Canvas(8, 4);
        c.Clear(new Color(200, 100, 50, 255));
        // Two differing halves, one blended from half-transparent paint, make a shifted or swapped
        // read show up in the byte comparison.
        c.FillRect(0, 0, 4, 4, Paint.Solid(new Color(10, 20, 30, 128)));
        return (c, new[] { AtlasRegion.FromPixels("left", new Rectangle(0, 0, 4, 4), 8, 4) });
    }, TextureSettings.Tiling);

    /// <summary>A fresh start: the registry forgets what it made, the files stay.</summary>
    static Atlas Restart()
    {
        TextureRegistry.Reset();
        TextureRegistry.BuildAll();
        return TextureRegistry.GetAtlas(PathA)!;
    }

    /// <summary>
    /// Single throws unless exactly one .tex file exists, so using this also asserts that both
    /// sizes share one file.
    /// </summary>
    string KeptFile => Directory.GetFiles(folder, "*.tex").Single();

    [Fact]
    public void A_second_start_reads_the_pictures_back_as_they_were_made()
    {
        TextureRegistry.BuildAll();
        var made = TextureRegistry.GetAtlas(PathA)!;
        Assert.Equal(1, draws);
        var read = Restart();
        // The count still being 1 shows that the disk was used, and NotSame rules out the old
        // object having survived in memory.
        Assert.Equal(1, draws);
        Assert.NotSame(made.texture, read.texture);
        Assert.Equal(made.texture.pixels, read.texture.pixels);
        Assert.Equal((made.texture.width, made.texture.height, made.texture.wrapMode, made.texture.name),
                     (read.texture.width, read.texture.height, read.texture.wrapMode, read.texture.name));
        Assert.Equal(made["left"], read["left"]);
        // The half-size copy comes from the same file.
        Assert.Equal(4, TextureRegistry.Get("Test/HD/SheetHD").width);
    }

    /// <summary>
    /// Each label picks a case in the switch below. A label without a case would leave the file
    /// whole, the count would stay at 1, and the test would fail.
    /// </summary>
    public static TheoryData<string> Damage => new() { "truncated", "flipped key", "trailing bytes", "folder", "link", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_odd_file_is_drawn_again_and_replaced(string damage)
    {
        TextureRegistry.BuildAll();
        var good = TextureRegistry.Get(PathA).pixels;
        string file = KeptFile;
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length - 7)]); break;
            // XOR with 0xFF inverts all eight bits, so the byte is sure to differ while the file
            // keeps its length.
            case "flipped key": bytes[Application.cacheTag.Length + 6] ^= 0xFF; File.WriteAllBytes(file, bytes); break;
            case "trailing bytes": File.WriteAllBytes(file, [.. bytes, 1, 2, 3]); break;
            case "empty": File.WriteAllBytes(file, []); break;
            // A folder under the file's name cannot be opened or overwritten as a file, so it has
            // to be got out of the way first.
            case "folder": File.Delete(file); Directory.CreateDirectory(file); break;
            case "link":
                // A link to a file of the right content is still not trusted.
                string elsewhere = Path.Combine(Path.GetTempPath(), Path.GetRandomFileName());
                File.WriteAllBytes(elsewhere, bytes);
                File.Delete(file);
                File.CreateSymbolicLink(file, elsewhere);
                break;
        }
        var read = Restart();
        // One drawing for the first build and one for the rejected file.
        Assert.Equal(2, draws);
        Assert.Equal(good, read.texture.pixels);
        // What was in the way is moved aside, and what was drawn again is kept again, as a plain file.
        Assert.Null(new FileInfo(file).LinkTarget);
        // A third start without another drawing proves that the replacement was written and is
        // accepted.
        Restart();
        Assert.Equal(2, draws);
    }

    [Fact]
    public void Files_no_generator_has_and_left_over_temporary_files_are_removed()
    {
        // Three strays: a picture without a generator, an unfinished temporary file, and a file of
        // a foreign type, which must be left alone.
        File.WriteAllBytes(Path.Combine(folder, "Gone-00000000.tex"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(folder, "SheetUD-12345678.tex.tmp"), [1]);
        File.WriteAllBytes(Path.Combine(folder, "notes.txt"), [1]);
        TextureRegistry.BuildAll();
        // Directory listings have no guaranteed order, so both sides are sorted before comparing.
        Assert.Equal(new[] { "notes.txt", Path.GetFileName(KeptFile) }.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_link_in_the_cache_folder_s_place_is_moved_aside_and_nothing_is_written_through_it()
    {
        string real = Directory.CreateTempSubdirectory("tevo-texture-real-").FullName;
        string link = Path.Combine(folder, "link");
        Directory.CreateSymbolicLink(link, real);
        // Replaces the folder set by the constructor. The link lies inside that folder, so Dispose
        // clears away whatever ends up in its place.
        TextureRegistry.cacheFolder = link;
        TextureRegistry.BuildAll();
        Assert.Empty(Directory.GetFiles(real));
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Text.Contains("was a symbolic link, not a folder; moved aside", StringComparison.Ordinal));
        // A real folder of our own takes its place.
        Assert.Null(new DirectoryInfo(link).LinkTarget);
        Assert.NotEmpty(Directory.GetFiles(link, "*.tex"));
        Directory.Delete(real, true);
    }
}

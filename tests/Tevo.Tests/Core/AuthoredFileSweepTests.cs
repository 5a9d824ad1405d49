/*
 * Puts damaged content in the place of one authored data file at a time, then runs the game and
 * checks that the log names that file. Cases lists pairs of file and damage from the shipped
 * folder, and Write turns the damage word into something on disk. The theory works on a copy of
 * the data made by UseData, sends the file to the reader or scene that opens it, and steps the
 * world before it reads the log. The sound bank outlives the world, so the theory clears it
 * itself.
 */
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Tests.Storage;

namespace Tevo.Tests.Core;

/// <summary>The game starts with any one authored file replaced by something that is no such file, and says which.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AuthoredFileSweepTests
{
    /// <summary>
    /// The source both of the case list and of undamaged bytes. It keeps pointing at the build
    /// output while Application.dataFolder is moved to the test's copy.
    /// </summary>
    static readonly string shipped = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// The folder is searched when the cases are built, so a new .json, .csv or .xml file gets its
    /// cases without a change here. Ordinal order keeps the list the same on each machine, and
    /// forward slashes let the theory compare a path with constants such as SoundBank.TableFile.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            foreach (var damage in new[] { "garbage", "[]", "42", "folder", "fifo" })
                data.Add(Path.GetRelativePath(shipped, file).Replace('\\', '/'), damage);
        // Any text is a table of text, so only what is no file at all counts there.
        // A stray quote would swallow the rest of the table.
        foreach (var file in Directory.GetFiles(shipped, "*.csv", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            foreach (var damage in new[] { "folder", "fifo", "KEY,English\na,\"oops\nb,Bee\n" })
                data.Add(Path.GetRelativePath(shipped, file).Replace('\\', '/'), damage);
        // A goal list that gives no goals.
        foreach (var file in Directory.GetFiles(shipped, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            foreach (var damage in new[] { "garbage", "", "<goalLevels></goalLevels>", "folder", "fifo" })
                data.Add(Path.GetRelativePath(shipped, file).Replace('\\', '/'), damage);
        // Hostile content of a file's own kind.
        foreach (var font in new[] { "fonts/NotoSans-Regular.ttf", "fonts/NotoSans-Bold.ttf" })
            foreach (var damage in new[] { "random bytes", "cut in half", "fifo" })
                data.Add(font, damage);
        // Each phrase from here on must match a case label in Write exactly. A misspelt one would
        // fall to the default branch and be written as the file's text.
        data.Add(SoundBank.TableFile, "a voice of a million seconds");
        data.Add("presentation/lighting.json", "a hundred thousand clouds");
        data.Add("interface/screens.json", "a layout outside the interface folder");
        data.Add("text/Localization.csv", "a megabyte of text");
        data.Add("goals/release.xml", "a goal name of a megabyte");
        data.Add("goals/release.xml", "100,000 goals");
        return data;
    }

    /// <summary>
    /// The damage is either a label handled below or, by default, the literal content: "[]", "42",
    /// the empty string and the broken table go to disk as they are. Nothing may stand at the path
    /// yet, since CreateDirectory throws where a file has the name.
    /// </summary>
    static void Write(string path, string damage)
    {
        switch (damage)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": ProfileDamageTests.MakeFifo(path); break;
            case "garbage": File.WriteAllBytes(path, [0x7B, 0xFF, 0x00, 0x22, 0x3A, 0x5D]); break;
            case "random bytes":
                var random = new byte[4096];
                // A fixed seed gives the same 4096 bytes on every run, so a failure can be
                // repeated.
                new Random(7).NextBytes(random);
                File.WriteAllBytes(path, random);
                break;
            case "cut in half":
                // The theory has already deleted the copy, so the whole font is read from the
                // shipped folder under the same relative path.
                var whole = File.ReadAllBytes(Path.Combine(shipped, Path.GetRelativePath(Application.dataFolder, path)));
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "a voice of a million seconds":
                File.WriteAllText(path, """{"sounds": {"Ping": {"voices": [{"wave": "sine", "freq": 220, "duration": 1000000}]}}}""");
                break;
            case "a hundred thousand clouds": File.WriteAllText(path, """{"rig": {"cloudCount": 100000}}"""); break;
            case "a layout outside the interface folder":
                File.WriteAllText(path, """{"screens": [{"template": "../../../../../../../../etc/passwd"}, {"template": "title.json"}]}""");
                break;
            // 1 << 20 is 1,048,576 characters, one byte each in UTF-8, all in a single cell under
            // one key.
            case "a megabyte of text": File.WriteAllText(path, "KEY,English\ntitle_name," + new string('x', 1 << 20) + "\n"); break;
            case "a goal name of a megabyte":
                File.WriteAllText(path, "<goalLevels><level><goal name=\"" + new string('x', 1 << 20)
                    + "\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Coins\" target=\"5\"/></goal></level></goalLevels>");
                break;
            case "100,000 goals":
                var goals = new System.Text.StringBuilder("<goalLevels>");
                // Each goal sits in a level of its own, so the list is also 100,000 levels long.
                for (int i = 0; i < 100_000; i++)
                    goals.Append("<level><goal name=\"g\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Coins\" target=\"5\"/></goal></level>\n");
                File.WriteAllText(path, goals.Append("</goalLevels>").ToString());
                break;
            default: File.WriteAllText(path, damage); break;
        }
    }

    /// <summary>
    /// A case passes when nothing throws and at least one line above Info contains the file's name;
    /// a warning and an error count alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_names_the_file(string file, string damage)
    {
        using var w = new CoreWorld();
        w.UseData();
        // Taken after UseData, which moves Application.dataFolder. Before it, the path would lead
        // to the shipped file, and the delete below would remove that one.
        string path = Path.Combine(Application.dataFolder, file);
        File.Delete(path);
        Write(path, damage);

        // Loaded by hand, so the damaged table is read whatever the scene does later.
        if (file == SoundBank.TableFile) SoundBank.Load(path, musicInBackground: false);
        if (file.EndsWith(".ttf", StringComparison.Ordinal))
        {
            // The fonts are read once a process, so both readers open the damaged face here, the next one behind it.
            string next = Path.Combine(shipped, "fonts", file.Contains("Bold", StringComparison.Ordinal) ? "NotoSans-Regular.ttf" : "NotoSans-Bold.ttf");
            // The second path is the other shipped face, undamaged: Bold stands behind Regular and
            // Regular behind Bold. An 'A' must therefore be found even when the first face gives
            // nothing.
            Assert.True(Engine.UI.UIFont.Load(path, next).GetGlyph('A', 24, out _));
            Assert.NotNull(Engine.Drawing.Font.Load("Sweep", path, next));
        }
        // Some files are read only by the developer scene that uses them.
        if (file == Tevo.Dev.SlopeGlide.DataFile)
        {
            // The scene is registered first because LoadScene finds it by name.
            Tevo.Dev.SlopeScene.Register();
            Engine.Scene.SceneManager.LoadScene(Tevo.Dev.SlopeScene.SceneName);
        }
        else if (file is Tevo.Rider.RiderTuning.DataFile or Tevo.Rider.CharacterRoster.DataFile)
        {
            // Read where the rider is built: the developer scene "ride".
            Tevo.Dev.RideScene.Register();
            Engine.Scene.SceneManager.LoadScene(Tevo.Dev.RideScene.SceneName);
        }
        else w.LoadMainScene();
        // The developer scenes get their first frames here, while the main scene has already run
        // one in LoadMainScene and so reaches 31.
        w.world.Step(30);
        // Only the last part of the path is looked for: "lighting.json" is enough for
        // presentation/lighting.json. On failure the message lists each line above Info.
        Assert.True(Log.Recent().Exists(e => e.Level != LogLevel.Info && e.Text.Contains(Path.GetFileName(file), StringComparison.Ordinal)),
            $"nothing names {file}:\n" + string.Join("\n", Log.Recent().Where(e => e.Level != LogLevel.Info).Select(e => e.Text)));
        if (file == SoundBank.TableFile) SoundBank.Clear();
    }
}

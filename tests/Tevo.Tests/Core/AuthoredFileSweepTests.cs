using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Tests.Storage;

namespace Tevo.Tests.Core;

/// <summary>The game starts with any one authored file replaced by something that is no such file, and says which.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AuthoredFileSweepTests
{
    static readonly string shipped = Path.Combine(AppContext.BaseDirectory, "data");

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
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_names_the_file(string file, string damage)
    {
        using var w = new CoreWorld();
        w.UseData();
        string path = Path.Combine(Application.dataFolder, file);
        File.Delete(path);
        switch (damage)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": ProfileDamageTests.MakeFifo(path); break;
            case "garbage": File.WriteAllBytes(path, [0x7B, 0xFF, 0x00, 0x22, 0x3A, 0x5D]); break;
            default: File.WriteAllText(path, damage); break;
        }

        if (file == SoundBank.TableFile) SoundBank.Load(path, musicInBackground: false);
        // Some files are read only by the developer scene that uses them.
        if (file == Tevo.Dev.SlopeGlide.DataFile)
        {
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
        w.world.Step(30);
        Assert.True(Log.Recent().Exists(e => e.Level != LogLevel.Info && e.Text.Contains(Path.GetFileName(file), StringComparison.Ordinal)),
            $"nothing names {file}:\n" + string.Join("\n", Log.Recent().Where(e => e.Level != LogLevel.Info).Select(e => e.Text)));
        if (file == SoundBank.TableFile) SoundBank.Clear();
    }
}

using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

/// <summary>The main scene with its real score table, a rider, and sound going to a recorder that knows the trick
/// sounds; every trick-performed and trick-landed event is written down.</summary>
public sealed class ScoreWorld : IDisposable
{
    readonly TempFolder dir = new();
    public readonly ProfileWorld world;
    public readonly RecordingSoundBackend recorder = new();
    public readonly List<int> performed = new();
    public readonly List<(bool success, int multiplier, int score)> landed = new();
    public readonly Player player;

    public ScoreWorld()
    {
        world = new ProfileWorld(dir.path);
        SoundBank.Clear();
        SoundBank.cacheFolder = "";
        SoundSystem.SetBackend(recorder);
        foreach (var id in new[] { "TrickSingle", "TrickLandSmall", "TrickLandLarge", "TrickChain1", "TrickChain2", "TrickChain3", "TrickChain4", "TrickChain5" })
            SoundBank.Add(new SoundClip(id, new short[400], 1000, 1, false, 1f, SoundSystem.SfxCategory));
        world.Start();
        player = Player.Instance.Alive() ? Player.Instance : new GameObject("Player").AddComponent<Player>();
        // The score manager alone is under test: the board must not land (and bank) between the tricks a test makes.
        if (player.snowboard.Alive()) player.snowboard!.enabled = false;
        ScoreManager.trickPerformed += performed.Add;
        ScoreManager.trickLanded += OnLanded;
        world.Step();
    }

    void OnLanded(bool success, int multiplier, int score) => landed.Add((success, multiplier, score));

    public static ScoreManager Scores => ScoreManager.Instance!;

    public static int IndexOf(string id) => Array.FindIndex(Scores.scoreEvents, e => e.id == id);

    public void Dispose()
    {
        ScoreManager.trickPerformed -= performed.Add;
        ScoreManager.trickLanded -= OnLanded;
        world.Dispose();
        SoundBank.Clear();
        SoundBank.cacheFolder = null;
        dir.Dispose();
    }
}

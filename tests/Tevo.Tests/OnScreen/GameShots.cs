using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>One start of the game in a window that pictures several of its frames, so the tests that look at one scene
/// each check their frame of the same run. The game starts at the first look, once; a run that failed fails every
/// look with what the game printed.</summary>
public sealed class GameShots
{
    /// <summary>What one start left: the folder it ran in, its output and a picture for each frame asked.</summary>
    public sealed record Run(string dir, DesktopRun.Result result, IReadOnlyDictionary<int, string> shots)
    {
        public string stdout => result.stdout;

        public string ShotFile(int frame) => shots.TryGetValue(frame, out var file)
            ? file
            : throw new ArgumentException($"frame {frame} is not pictured; the run pictures {string.Join(", ", shots.Keys)}");

        public ImageResult Shot(int frame) => DesktopRun.LoadPng(ShotFile(frame));
    }

    readonly Lazy<Run> run;

    /// <param name="name">Begins the name of the run's folder.</param>
    /// <param name="frames">The frames to picture; the run ends after the last.</param>
    /// <param name="args">The game's options for the run's folder (the frames and pictures are added).</param>
    public GameShots(string name, int[] frames, Func<string, IEnumerable<string>> args, int timeoutSeconds = 240,
        int width = 1280, int height = 720)
    {
        if (frames.Length == 0) throw new ArgumentException("a run pictures at least one frame", nameof(frames));
        run = new Lazy<Run>(() => Start(name, frames, args, timeoutSeconds, width, height), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    static Run Start(string name, int[] frames, Func<string, IEnumerable<string>> args, int timeoutSeconds, int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("tevo-" + name + "-").FullName;
        var all = args(dir).ToList();
        var shots = new SortedDictionary<int, string>();
        foreach (int f in frames.Distinct().Order())
        {
            var file = Path.Combine(dir, $"{name}-{f}.png");
            shots[f] = file;
            all.AddRange(["--screenshot-at", f.ToString(System.Globalization.CultureInfo.InvariantCulture), file]);
        }
        all.AddRange(["--frames", shots.Keys.Max().ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var r = DesktopRun.Run(all, timeoutSeconds, width, height);
        Assert.True(r.exitCode == 0, $"the {name} run ended with {r.exitCode}:\n{r.stdout}{r.stderr}");
        foreach (var (f, file) in shots)
            Assert.True(File.Exists(file), $"no picture of frame {f} from the {name} run:\n{r.stdout}{r.stderr}");
        return new Run(dir, r, shots);
    }

    /// <summary>Starts the runs side by side and waits for them all; a failed one fails when it is looked at.</summary>
    public static void StartTogether(params GameShots[] games) =>
        Parallel.ForEach(games, g =>
        {
            try { _ = g.result; }
            catch (Xunit.Sdk.XunitException) { }
            catch (TimeoutException) { }
        });

    /// <summary>The run, started now if no test has started it yet.</summary>
    public Run result => run.Value;

    public ImageResult Shot(int frame) => result.Shot(frame);
}

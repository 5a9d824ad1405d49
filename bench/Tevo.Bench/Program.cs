namespace Tevo.Bench;

/// <summary>Headless benchmarks: `dotnet run -c Release --project bench/Tevo.Bench [name ...]`; no name runs them all.</summary>
public static class Program
{
    static readonly (string name, Action run)[] benches =
    {
        ("loop", LoopBench.Run),
        ("tweens", TweenBench.Run),
        ("world", WorldBench.Run),
        ("physics", PhysicsBench.Run),
        ("drawing", DrawingBench.Run),
        ("lighting", LightingBench.Run),
        ("art", ArtBench.Run),
        ("ui", UiBench.Run),
        ("ride", RideBench.Run),
        ("run", RunBench.Run),
    };

    public static int Main(string[] args)
    {
        var wanted = new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
        foreach (var a in wanted)
            if (!benches.Any(b => b.name.Equals(a, StringComparison.OrdinalIgnoreCase)))
            {
                Console.Error.WriteLine($"unknown benchmark {a}; known: {string.Join(", ", benches.Select(b => b.name))}");
                return 2;
            }
        foreach (var (name, run) in benches)
            if (wanted.Count == 0 || wanted.Contains(name)) run();
        return 0;
    }
}

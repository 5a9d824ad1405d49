namespace Tevo.Bench;

/// <summary>Headless benchmarks: `dotnet run -c Release --project bench/Tevo.Bench [name ...]`; no name runs them all,
/// each in a process of its own.</summary>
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
        ("run", static () => { RunBench.Run(); TutorialRunBench.Run(); }),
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
        var chosen = benches.Where(b => wanted.Count == 0 || wanted.Contains(b.name)).ToList();
        if (chosen.Count == 1)
        {
            chosen[0].run();
            return 0;
        }
        // One process per bench: what one leaves in the heap, the JIT or the pools never shapes the next one's figures.
        int failed = 0;
        foreach (var (name, _) in chosen)
        {
            int code = RunAlone(name);
            if (code != 0)
            {
                Console.Error.WriteLine($"benchmark {name} ended with status {code}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    static int RunAlone(string name)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
        // Started through the runtime's host, the program is its assembly.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(name);
        using var child = System.Diagnostics.Process.Start(start);
        if (child == null) return -1;
        child.WaitForExit();
        return child.ExitCode;
    }
}

using System.Runtime.CompilerServices;

namespace Tevo.Tests;

/// <summary>Every temporary folder the tests make, and the games they start (each with its own sound cache), lies
/// under one folder of this test run, emptied when the test host ends cleanly; what a run leaves (the host may be
/// stopped without its exit handlers) the next run removes. Without this the data folders of a few hundred started games fill the disk.</summary>
static class TestTempRoot
{
    const string Prefix = "tevo-testrun-";
    static string? root;

    [ModuleInitializer]
    internal static void Install()
    {
        string system = Path.GetTempPath();
        if (OperatingSystem.IsLinux())
            foreach (var old in Directory.EnumerateDirectories(system, Prefix + "*"))
                if (int.TryParse(Path.GetFileName(old).AsSpan(Prefix.Length), out int pid) && !Directory.Exists("/proc/" + pid))
                    TryDelete(old);
        root = Path.Combine(system, Prefix + Environment.ProcessId);
        Directory.CreateDirectory(root);
        // Read by Path.GetTempPath here and inherited by every process the tests start.
        Environment.SetEnvironmentVariable("TMPDIR", root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Empty();
    }

    /// <summary>Removes what the run made; the folder itself goes with the next run.</summary>
    internal static void Empty()
    {
        if (root == null || !Directory.Exists(root)) return;
        foreach (var dir in Directory.EnumerateDirectories(root)) TryDelete(dir);
        foreach (var file in Directory.EnumerateFiles(root))
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

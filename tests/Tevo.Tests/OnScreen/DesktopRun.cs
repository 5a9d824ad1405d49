using System.Diagnostics;
using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>Starts the real game executable (in a window under Xvfb, or headless) and reads back what it wrote.</summary>
public static class DesktopRun
{
    public enum DisplayKind { None, Existing, Xvfb }

    public static DisplayKind Display { get; } = Detect();

    static DisplayKind Detect()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return DisplayKind.Existing;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return DisplayKind.Xvfb;
        return DisplayKind.None;
    }

    public static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Tevo.Desktop.dll");

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>Runs the game with the arguments; in a window unless they say --headless.</summary>
    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 120, int screenWidth = 1280, int screenHeight = 720)
    {
        var all = args.ToList();
        bool xvfb = !all.Contains("--headless") && Display == DisplayKind.Xvfb;
        timeoutSeconds = StallGuard(all, timeoutSeconds);
        for (int attempt = 1; ; attempt++)
        {
            var r = RunOnce(all, xvfb, timeoutSeconds, screenWidth, screenHeight);
            // Two servers started at once may both take the same free number and one gives up; that is no fault of the game.
            if (!xvfb || attempt == 3 || r.exitCode == 0 || !r.stderr.Contains("Xvfb failed to start", StringComparison.Ordinal)) return r;
        }
    }

    /// <summary>How long a run may take before it counts as stuck. A window draws in software here, and with the
    /// machine busy a frame has taken a fifth of a second: a long capture run gets half a second a frame.</summary>
    static int StallGuard(List<string> args, int timeoutSeconds)
    {
        if (args.Contains("--headless")) return timeoutSeconds;
        int i = args.IndexOf("--frames");
        if (i < 0 || i + 1 >= args.Count || !int.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out int frames)) return timeoutSeconds;
        return Math.Max(timeoutSeconds, 60 + frames / 2);
    }

    static int displaysAsked;

    /// <summary>Where a server of this test run starts looking for a free display number: spread over the runs started
    /// side by side, and over test hosts running at the same time, so they seldom reach for the same one.</summary>
    static int FirstDisplay() => 100 + Environment.ProcessId % 97 * 40 + Interlocked.Increment(ref displaysAsked) % 40;

    static Result RunOnce(List<string> all, bool xvfb, int timeoutSeconds, int screenWidth, int screenHeight)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb)
        {
            psi.FileName = "xvfb-run";
            // The number first: -a looks for a free display from it.
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(FirstDisplay().ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {Math.Max(screenWidth, 1280)}x{Math.Max(screenHeight, 720)}x24");
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in all) psi.ArgumentList.Add(a);
        // No sound device here: the game must cope with that on its own.
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s: {string.Join(' ', all)}");
        }
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public static ImageResult LoadPng(string file)
    {
        using var fs = File.OpenRead(file);
        return ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The mean colour of a rectangle of the picture.</summary>
    public static (double r, double g, double b) Mean(ImageResult img, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        long n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 4;
                r += img.Data[i]; g += img.Data[i + 1]; b += img.Data[i + 2];
                n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>How many distinct colours, counted on a coarse grid: a flat picture has one.</summary>
    public static int DistinctColours(ImageResult img)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                int i = (y * img.Width + x) * 4;
                set.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            }
        return set.Count;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Tevo.Tests.OnScreen;

namespace Tevo.Tests.Desktop;

/// <summary>A terminate or interrupt signal ends the game as its own quit does: the process exits cleanly and the log
/// gets its closing lines, where a plain kill would lose them.</summary>
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Theory]
    [InlineData(15)] // terminate
    [InlineData(2)]  // interrupt
    public void A_signal_quits_the_game_and_the_log_is_closed_as_on_quit(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("tevo-signal-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopRun.DesktopDll, "--headless", "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        using var p = Process.Start(psi)!;
        var started = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("Starting scene", StringComparison.Ordinal)) started.TrySetResult();
        };
        p.BeginOutputReadLine();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(started.Task.Wait(TimeSpan.FromSeconds(120)), "the game never started");
            // Let it reach its frames, then ask it to stop.
            Thread.Sleep(1500);
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(60_000), "the game did not quit on the signal");
            p.WaitForExit();
            string text;
            lock (output) text = output.ToString();
            Assert.True(p.ExitCode == 0, text + stderr.Result);
            Assert.Contains("received: quitting", text);
            Assert.Matches(@"Ran \d+ frames headless", text);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }
}

using System.Diagnostics;
using Tevo.Desktop.Audio;
using Tevo.Desktop.Input;
using Tevo.Engine.Audio;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;

namespace Tevo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = Options.Parse(args);
        if (options == null)
        {
            if (error == "") { Console.Out.WriteLine(Options.Usage); return 0; }
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        // A script that cannot be read is a wrong value like any other: the run it asks for cannot happen.
        if (options.inputScript != null && !BoundedFile.TryRead(options.inputScript, FileCap.InputScript, out _, out string problem))
        {
            Console.Error.WriteLine($"--input-script: cannot read '{options.inputScript}': {problem}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        return Run(options);
    }

    static int Run(Options options)
    {
        var loop = GameProcess.Reset();
        var folder = DataFolder.Open(options.dataDir);
        using var folderLock = folder.folderLock;
        string dataDir = folder.path;
        Application.persistentDataPath = dataDir;
        Application.dataFolder = Path.Combine(AppContext.BaseDirectory, "data");
        Application.isHeadless = options.headless;
        Application.isDebugBuild = options.developer;
        if (folder.logFile != null) Log.OpenFile(folder.logFile, folder.rotateLog);
        if (folder.warnings != null) foreach (var w in folder.warnings) Log.Warning(w);
        if (folder.cannotSave != null)
        {
            // Warnings also go to standard error.
            string where = folder.logFile == null ? " (no log file)"
                : folder.logFile.StartsWith(dataDir + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "" : $" (log: {folder.logFile})";
            Log.Warning($"[Storage] progress cannot be saved: {folder.cannotSave}; this session is kept in memory only{where}");
            if (!folder.writable)
                SoundBank.cacheFolder = folder.scratch == null ? "" : Path.Combine(folder.scratch, "sound-cache");
        }
        // The made pictures are kept beside the made sounds.
        string? cacheRoot = folder.writable ? dataDir : folder.scratch;
        Engine.Drawing.Art.TextureRegistry.cacheFolder = cacheRoot == null ? "" : Path.Combine(cacheRoot, "texture-cache");
        Preferences.store = new FilePreferenceStore(dataDir, folder.cannotSave);
        // The remote settings are a file the player or a tester puts in the data folder; without it there is no service.
        if (File.Exists(Path.Combine(dataDir, FileRemoteSettings.FileName))) RemoteSettings.service = new FileRemoteSettings(dataDir);
        if (options.exportSounds != null)
        {
            SoundBank.Load(musicInBackground: false);
            int written = SoundBank.ExportWav(options.exportSounds);
            Log.CloseFile();
            return written > 0 ? 0 : 1;
        }
        // The pictures are made on the other cores while the sounds load and the window opens.
        Task<TimeSpan>? art = options.headless ? null : Task.Run(BuildArt);
        SoundSystem.SetBackend(options.headless ? new SilentSoundBackend() : DesktopSoundBackend.Create());
        // Nothing is heard headless: the clips keep their lengths, not their samples.
        SoundBank.keepSamples = !options.headless;
        // The sounds too load beside the window; nothing plays before the first frame.
        var sounds = Task.Run(() =>
        {
            long soundsFrom = Stopwatch.GetTimestamp();
            SoundBank.Load();
            StartupTimes.sounds = Stopwatch.GetElapsedTime(soundsFrom);
        });
        if (options.headless) sounds.GetAwaiter().GetResult();
        GameRandom.Seed(options.seed ?? Environment.TickCount);
        Tevo.Presentation.LightingManager.startClock = options.clock;
        Tevo.Presentation.LightingManager.startWeather = options.weather;
        Tevo.Localisation.LocalisationManager.startLanguage = options.language;
        Tevo.World.CollectableManager.startPowerUp = options.powerUp;
        Tevo.Rider.PlayerScarfs.startBoostLevel = options.boost;
        if (options.now is { } now)
        {
            long from = Stopwatch.GetTimestamp();
            Tevo.Services.FerrowDoubleCoinsPromo.localNow = () => now + Stopwatch.GetElapsedTime(from);
        }
        Engine.Loop.Screen.width = options.width;
        Engine.Loop.Screen.height = options.height;

        GameSetup.RegisterScenes();
        DesktopScenes.Register();
        Demo.DrawingDemo.Register();
        Demo.UIDemo.Register();
        string first = options.scene ?? (SceneManager.IsRegistered(GameSetup.FirstScene) ? GameSetup.FirstScene : DesktopScenes.EngineDemo);
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"unknown scene {first}; known: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
            return 2;
        }
        Log.Info($"[Tevo] Starting scene {first} (data folder {dataDir})");

        // A terminate or interrupt signal ends the session as the game's own quit does (progress saved, the log's
        // closing lines written); a second one, with the first not yet answered, ends the process at once.
        using var onTerminate = QuitOn(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        using var onInterrupt = QuitOn(System.Runtime.InteropServices.PosixSignal.SIGINT);
        try
        {
            if (options.headless) return RunHeadless(options, loop, first);
            StartupTimes.windowFrom = Stopwatch.GetTimestamp();
            using var game = new DesktopGame(options, loop, new Rendering.MonoGameRenderer(), l =>
            {
                StartupTimes.window = Stopwatch.GetElapsedTime(StartupTimes.windowFrom);
                // Every picture is made before the first frame, so nothing stalls mid-run.
                long waitFrom = Stopwatch.GetTimestamp();
                sounds.GetAwaiter().GetResult();
                StartupTimes.textures = art!.GetAwaiter().GetResult();
                StartupTimes.textureWait = Stopwatch.GetElapsedTime(waitFrom);
                long sceneFrom = Stopwatch.GetTimestamp();
                DesktopInputSource.Install(l, options.inputScript);
                GameEngine.Start(first, GameSetup.Assembly);
                StartupTimes.scene = Stopwatch.GetElapsedTime(sceneFrom);
            });
            game.Run();
            var (median, p99, count) = game.pacer.Intervals();
            if (count > 0)
                Log.Info(FormattableString.Invariant($"[Tevo] Frame pacing: {count} frames at most {game.pacer.rate} a second (0: unpaced); interval median {median:0.0} ms, p99 {p99:0.0} ms"));
            return game.exitCode;
        }
        finally
        {
            SoundSystem.backend.Shutdown();
            Log.CloseFile();
        }
    }

    static System.Runtime.InteropServices.PosixSignalRegistration? QuitOn(System.Runtime.InteropServices.PosixSignal signal)
    {
        try
        {
            return System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
            {
                if (Application.isQuitting) return;
                context.Cancel = true;
                Log.Info($"[Tevo] {context.Signal} received: quitting");
                Application.Quit();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    static TimeSpan BuildArt()
    {
        var took = Engine.Drawing.Art.TextureRegistry.BuildAll();
        ReturnStartupGarbage();
        return took;
    }

    /// <summary>Making the pictures leaves hundreds of megabytes of large working buffers behind; one compacting
    /// collection hands that space back to the system instead of keeping it for the rest of the session.</summary>
    static void ReturnStartupGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    static int RunHeadless(Options options, GameLoop loop, string first)
    {
        if (options.screenshot != null || options.screenshotsAt != null) Log.Warning("[Tevo] --screenshot needs a window: no picture in headless mode");
        // A window always has a mouse; with none, a script that plays the pointer stands for one, so its clicks reach
        // the interface as they do in a window.
        if (options.inputScript != null && InputScriptSource.Start(options.inputScript) is { script.usesPointer: true })
            InputSystem.mousePresent = true;
        // Nothing here takes the pictures' pixels to a GPU, so they are not kept either.
        Engine.Drawing.Art.TextureRegistry.keepMadePixels = false;
        GameEngine.Start(first, GameSetup.Assembly);
        int frames = 0;
        while (!Application.isQuitting && (!options.frames.HasValue || frames < options.frames.Value))
        {
            loop.Step(1f / 60f);
            // The scene's pictures and sounds are loaded by the first frame.
            if (frames == 0) ReturnStartupGarbage();
            frames++;
        }
        loop.SendApplicationQuit();
        Log.Info($"[Tevo] Ran {frames} frames headless");
        return 0;
    }
}

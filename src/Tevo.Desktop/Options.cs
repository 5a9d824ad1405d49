/*
 * Turns the command line into an Options object or an error text. Parse walks the arguments once,
 * left to right; its local function Next takes the value after an option and moves the loop index
 * on, so an option and its values are consumed together. The result is a pair: options with a null
 * error on success, null options with a message on failure, and null options with an empty text
 * for help, which Main answers by printing Usage and returning 0. The one check that compares two
 * options runs after the loop, so their order does not matter.
 */
using System.Globalization;

namespace Tevo.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    /// <summary>
    /// Null in a nullable field means the option was not given. A repeated option overwrites the
    /// earlier value, except --screenshot-at, which adds to its list.
    /// </summary>
    public string? dataDir;
    public int? frames;
    public string? screenshot;
    /// <summary>Frames pictured on the way, each with its file; none unless asked.</summary>
    public List<(int frame, string file)>? screenshotsAt;
    public bool headless;
    public bool developer;
    public int? seed;
    public string? inputScript;
    public string? scene;
    /// <summary>
    /// Window size in pixels; --window accepts 160 to 8192 across and 120 to 8192 down.
    /// </summary>
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    public string? exportSounds;
    public float? clock;
    public string? weather;
    public string? language;
    public string? powerUp;
    public int? boost;
    /// <summary>The local calendar time the game starts at; it runs on from there.</summary>
    public DateTime? now;

    /// <summary>
    /// The ranges and defaults in this text are written by hand, so a changed limit in Parse or a
    /// changed field default must be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Tevo.Desktop [options]
          --data-dir DIR       preferences, logs and saves (default $XDG_DATA_HOME/tevo or ~/.local/share/tevo)
          --frames N           exit after N frames
          --screenshot FILE    write a PNG of the last frame before exit
          --screenshot-at N FILE  write a PNG of frame N and go on (may be given many times)
          --headless           run the game loop with no window, GPU or sound, at 60 steps a second, as fast as it can
          --seed N             seed of the random source
          --input-script FILE  play timed key, pointer and pad events (see README)
          --scene NAME         start in this scene instead of the title
          --window WxH         window size in pixels (default 1280x720)
          --fullscreen         start in full screen
          --export-sounds DIR  write every synthesised sound as WAV and exit
          --clock VALUE        start the day at this clock (0 noon, 90 six in the evening, 180 midnight, 270 six in the morning)
          --weather NAME       start in this weather (a slot name of the lighting data, e.g. Rain)
          --language NAME      start in this language (a name of the language list, e.g. German), not kept as the choice
          --power-up NAME      start play with this power-up running (CoinMagnet, Hover)
          --boost N            start play at boost level N (0 to 12), the scarf that long
          --developer          show the developer tools (the tutorial's skip button in the pause menu)
          --now TIME           set the calendar clock (local time, e.g. 2016-06-12T18:00)
          --help               show this text
        """;

    /// <summary>Parses the arguments; an error text when they are wrong.</summary>
    public static (Options? options, string? error) Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // A value may not be empty, may not be the next option, and a path may hold no NUL.
            string? Next()
            {
                // The index moves only when a value is accepted. For "--frames --headless" this
                // returns null, int.TryParse gives false for null, and the error names --frames.
                if (i + 1 >= args.Length) return null;
                string v = args[i + 1];
                // Only a double dash is refused, so "--seed -5" still reads -5.
                if (v.Length == 0 || v.StartsWith("--", StringComparison.Ordinal) || v.Contains('\0')) return null;
                i++;
                return v;
            }
            switch (a)
            {
                // Cases are tried in order, so this one must stand before the options' own cases.
                // It catches a value of spaces only, which Next would accept; a missing value
                // fails the guard and reaches the own case below.
                case "--data-dir" or "--screenshot" or "--input-script" or "--scene" or "--export-sounds"
                    when i + 1 < args.Length && (args[i + 1].Length == 0 || args[i + 1].Trim().Length == 0):
                    return (null, $"{a} needs a value; an empty one is not allowed");
                case "--data-dir":
                    o.dataDir = Next();
                    if (o.dataDir == null) return (null, "--data-dir needs a folder");
                    break;
                case "--frames":
                    // A number too large for an int fails the parse and gets the same error as
                    // text that is no number.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) return (null, "--frames needs a whole number of at least 1");
                    o.frames = f;
                    break;
                case "--screenshot":
                    o.screenshot = Next();
                    if (o.screenshot == null) return (null, "--screenshot needs a file name");
                    break;
                case "--screenshot-at":
                    // Two calls of Next take the two values in order: the frame number first, then
                    // the file.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int at) || at < 1)
                        return (null, "--screenshot-at needs a frame number of at least 1 and a file name");
                    // The guard for blank values above does not list this option, so a name of
                    // spaces is refused here.
                    string? atFile = Next();
                    if (atFile == null || atFile.Trim().Length == 0) return (null, "--screenshot-at needs a frame number of at least 1 and a file name");
                    (o.screenshotsAt ??= new()).Add((at, atFile));
                    break;
                case "--headless":
                    o.headless = true;
                    break;
                case "--developer":
                    o.developer = true;
                    break;
                case "--seed":
                    // Negative seeds are accepted; without the option Run seeds from
                    // Environment.TickCount.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) return (null, "--seed needs a whole number");
                    o.seed = s;
                    break;
                case "--input-script":
                    o.inputScript = Next();
                    if (o.inputScript == null) return (null, "--input-script needs a file name");
                    break;
                case "--scene":
                    o.scene = Next();
                    if (o.scene == null) return (null, "--scene needs a name");
                    break;
                case "--window":
                    // Only a small x separates: "1280x720" gives two parts, while "1280X720" gives
                    // one and "1x2x3" gives three, and both are refused.
                    var size = Next()?.Split('x');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out int w) || !int.TryParse(size[1], out int h) || w < 160 || h < 120 || w > 8192 || h > 8192)
                        return (null, "--window needs a size such as 1280x720");
                    o.width = w;
                    o.height = h;
                    break;
                case "--fullscreen":
                    o.fullScreen = true;
                    break;
                case "--export-sounds":
                    o.exportSounds = Next();
                    if (o.exportSounds == null) return (null, "--export-sounds needs a folder");
                    break;
                case "--clock":
                    // The range is tested as a negated "inside", because "NaN" parses as a float
                    // and fails every comparison; testing for "outside" would let it through.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float clock) || !(clock >= 0f && clock <= 360f))
                        return (null, "--clock needs a number from 0 to 360");
                    o.clock = clock;
                    break;
                case "--language":
                    o.language = Next();
                    if (string.IsNullOrWhiteSpace(o.language)) return (null, "--language needs a language name");
                    break;
                case "--weather":
                    o.weather = Next();
                    if (string.IsNullOrWhiteSpace(o.weather)) return (null, "--weather needs a weather name");
                    break;
                case "--power-up":
                    o.powerUp = Next();
                    if (string.IsNullOrWhiteSpace(o.powerUp)) return (null, "--power-up needs a power-up name");
                    break;
                case "--boost":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int boost) || boost < 0 || boost > 12)
                        return (null, "--boost needs a whole number from 0 to 12");
                    o.boost = boost;
                    break;
                case "--now":
                    // A time without a zone is read as local, and one with an offset is converted
                    // to local. The year limits keep the value well inside DateTime's range, as
                    // Run goes on adding elapsed time to it.
                    if (!DateTime.TryParse(Next(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AllowWhiteSpaces, out var now)
                        || now.Year < 1900 || now.Year > 9000)
                        return (null, "--now needs a local date and time such as 2016-06-12T18:00");
                    o.now = DateTime.SpecifyKind(now, DateTimeKind.Local);
                    break;
                case "--help":
                case "-h":
                    // The empty text is the signal for help. Arguments after it are not looked at,
                    // but a wrong one before it wins: "--frames 0 --help" reports --frames.
                    return (null, "");
                default:
                    return (null, $"unknown option {a}");
            }
        }
        // With --frames 100 a picture of frame 100 is allowed and one of frame 101 is refused;
        // without --frames there is no upper limit.
        if (o.frames.HasValue && o.screenshotsAt != null)
            foreach (var (frame, _) in o.screenshotsAt)
                if (frame > o.frames.Value) return (null, $"--screenshot-at {frame} comes after the last frame ({o.frames.Value})");
        return (o, null);
    }
}

/*
 * Turns a text of timed input lines into a list of events and a list of error messages. Load reads
 * a file and hands its text to Parse, which gives each line to ParseLine; that strips the comment,
 * splits the words, reads the time and lets the parser of the named device build an InputEvent for
 * Add to store. The private parsers return null for success and a message for failure, so a line
 * gives one event, one error, or nothing when blank. Playing the events is left to the caller:
 * times are stored as written, in frames or seconds.
 */
using System.Globalization;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Input;

/// <summary>Scripted input: plain text, one event per line, each starting with its time.
/// <code>
/// # a comment; blank lines are ignored; a '#' after a space ends a line
/// 30 key down Space          frame 30 (the first frame played is frame 0)
/// 1.5s key up Space          1.5 s of unscaled time after the first frame
/// 60 pointer down 640 360    [left|right|middle], position optional
/// 61 pointer move 700 300
/// 62 pointer up              [x y] [left|right|middle]
/// 63 pointer wheel -1        vertical notches [horizontal notches]
/// 70 touch down 3 100 200    id x y; also: touch move ID X Y, touch up ID [X Y], touch cancel ID
/// 80 pad attach Wireless Controller     the name is the rest of the line
/// 90 pad button down Action1            controls: Action1-4, DPadUp/Down/Left/Right, LeftBumper, RightBumper,
/// 95 pad button up Action1              LeftTrigger, RightTrigger, LeftStickButton, RightStickButton, Command
/// 99 pad 1 detach                       a number after "pad" picks the pad (0-7, default 0)
/// </code>
/// Words are case-insensitive; coordinates are window pixels, origin top left, y down.</summary>
public sealed class InputScript
{
    readonly List<InputScriptLine> lines = new();
    readonly List<string> errors = new();

    /// <summary>
    /// In the order of the text, not sorted by time: a line for frame 60 written before one for
    /// frame 30 stays first.
    /// </summary>
    public IReadOnlyList<InputScriptLine> events => lines;
    /// <summary>Messages of the form "input script line {n}: ..."; the lines in error are left out of <see cref="events"/>.</summary>
    public IReadOnlyList<string> parseErrors => errors;
    /// <summary>
    /// Also true for an empty script, which has neither events nor errors.
    /// </summary>
    public bool ok => errors.Count == 0;
    /// <summary>The script moves, presses or turns the mouse, so whoever plays it has one.</summary>
    public bool usesPointer => lines.Exists(l => l.evt.kind is InputEventKind.PointerMove or InputEventKind.PointerDown
        or InputEventKind.PointerUp or InputEventKind.PointerWheel);

    /// <summary>
    /// Never fails as a whole: a bad line adds a message and parsing goes on with the next. Null
    /// text counts as empty. Nothing is logged here; Load does that.
    /// </summary>
    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        using var reader = new StringReader(text ?? "");
        int n = 0;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            // Counted before parsing and for blank and comment lines too, so the number matches
            // the one a text editor shows.
            n++;
            string? error = script.ParseLine(n, line);
            if (error is not null) script.errors.Add($"input script line {n}: {error}");
        }
        return script;
    }

    /// <summary>Reads and parses a file and logs every error. Null (logged) when the file cannot be read.</summary>
    public static InputScript? Load(string path)
    {
        if (!Storage.BoundedFile.TryReadText(path, Storage.FileCap.InputScript, out string text, out string problem))
        {
            Log.Error($"input script '{path}': cannot read it: {problem}");
            return null;
        }
        var script = Parse(text);
        // A script with bad lines is still returned, holding its good ones; callers that want all
        // or nothing must check ok.
        foreach (var err in script.errors) Log.Error(err);
        return script;
    }

    /// <summary>
    /// Returns the first problem found, or null when the line was stored or had nothing in it.
    /// </summary>
    string? ParseLine(int n, string raw)
    {
        string line = StripComment(raw).Trim();
        if (line.Length == 0) return null;
        // A null separator splits at any white space, tabs included. The words lose their spacing,
        // so the text and pad parsers also get the whole line.
        string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        string? error = ParseTime(w[0], out bool inSeconds, out int frame, out double seconds);
        if (error is not null) return error;
        if (w.Length < 2) return "an event must follow the time";

        // Each parser's null result lets ?? go on to Add, so an event is stored only after its
        // whole line has passed. The invariant lower case keeps "POINTER" matching under cultures
        // with other rules for the letter I.
        error = w[1].ToLowerInvariant() switch
        {
            "key" => ParseKey(w, out var e1) ?? Add(n, inSeconds, frame, seconds, e1),
            "pointer" => ParsePointer(w, out var e2) ?? Add(n, inSeconds, frame, seconds, e2),
            "touch" => ParseTouch(w, out var e3) ?? Add(n, inSeconds, frame, seconds, e3),
            "pad" => ParsePad(line, w, out var e4) ?? Add(n, inSeconds, frame, seconds, e4),
            "text" => ParseText(line, w, out var e5) ?? Add(n, inSeconds, frame, seconds, e5),
            _ => $"unknown device '{w[1]}' (expected key, pointer, touch, pad or text)",
        };
        return error;
    }

    /// <summary>
    /// The result is always null, which lets it end the ?? chains in ParseLine as "no error".
    /// </summary>
    string? Add(int n, bool inSeconds, int frame, double seconds, InputEvent e)
    {
        lines.Add(new InputScriptLine(n, inSeconds, frame, seconds, e));
        return null;
    }

    /// <summary>
    /// A '#' inside a word is kept: "text a#b" types "a#b", while "text a #b" types "a". Pad names
    /// follow the same rule, so "Pad #2" becomes "Pad".
    /// </summary>
    static string StripComment(string s)
    {
        if (s.TrimStart().StartsWith('#')) return "";
        // Starts at 1 because the character before is read; a '#' at index 0 was handled above.
        for (int i = 1; i < s.Length; i++)
            if (s[i] == '#' && char.IsWhiteSpace(s[i - 1])) return s[..i];
        return s;
    }

    /// <summary>
    /// Sets either frame or seconds according to inSeconds and leaves the other at 0: "30" gives
    /// frame 30, "1.5s" gives 1.5 seconds.
    /// </summary>
    static string? ParseTime(string w, out bool inSeconds, out int frame, out double seconds)
    {
        inSeconds = false;
        frame = 0;
        seconds = 0;
        if (w.EndsWith('s') || w.EndsWith('S'))
        {
            inSeconds = true;
            // Only digits and a decimal point are allowed, so signs and exponents fail, as does a
            // lone "s", whose number part is empty. The finite check turns away infinity and NaN.
            if (!double.TryParse(w.AsSpan(0, w.Length - 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) || !double.IsFinite(seconds))
                return $"'{w}' is not a time (a frame number such as 30, or seconds such as 1.5s)";
            return null;
        }
        // Digits only, so "-1" and "+5" fail, and so does a number too large for an int.
        if (!int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out frame))
            return $"'{w}' is not a time (a frame number such as 30, or seconds such as 1.5s)";
        return null;
    }

    static string? ParseKey(string[] w, out InputEvent e)
    {
        e = default;
        if (w.Length < 3 || !IsDownUp(w[2], out bool down)) return "expected 'down' or 'up' after 'key'";
        if (w.Length < 4) return "a key name must follow (for example Space, Escape, A, D1, LeftShift)";
        if (w.Length > 4) return $"unexpected '{w[4]}' after the key name";
        // None is a real enum name that TryName would accept, so it is refused separately.
        if (!TryName(w[3], out Key key) || key == Key.None) return $"unknown key '{w[3]}' (names such as Space, Escape, Enter, A, D1, F1, Up, LeftShift)";
        e = down ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key);
        return null;
    }

    /// <summary>Everything after the word "text", as typed (inner blanks kept).</summary>
    static string? ParseText(string line, string[] w, out InputEvent e)
    {
        e = default;
        if (w.Length < 3) return "the typed text must follow 'text'";
        // Finds the device word after the time and takes what follows it. For "30 text hi  there"
        // the search starts at 2, finds "text" at 3 and cuts at 7, which leaves "hi  there" after
        // trimming. The search uses w[1] as written, so "TEXT" is found too.
        int at = line.IndexOf(w[1], line.IndexOf(w[0], StringComparison.Ordinal) + w[0].Length, StringComparison.Ordinal) + w[1].Length;
        e = InputEvent.Text(line[at..].Trim());
        return null;
    }

    static string? ParsePointer(string[] w, out InputEvent e)
    {
        e = default;
        if (w.Length < 3) return "expected down, up, move or wheel after 'pointer'";
        string verb = w[2].ToLowerInvariant();
        switch (verb)
        {
            case "move":
                if (w.Length != 5 || !TryCoord(w[3], out float mx) || !TryCoord(w[4], out float my)) return "expected 'pointer move X Y' with numbers";
                e = InputEvent.PointerMove(new Vector2(mx, my));
                return null;
            case "wheel":
                // Vertical comes first, unlike the event's position, which is (horizontal,
                // vertical): "wheel 0 2" is stored as (2, 0).
                if (w.Length < 4 || w.Length > 5 || !TryCoord(w[3], out float dy)) return "expected 'pointer wheel NOTCHES [HORIZONTAL]'";
                float dx = 0;
                if (w.Length == 5 && !TryCoord(w[4], out dx)) return $"'{w[4]}' is not a number";
                e = InputEvent.PointerWheel(dy, dx);
                return null;
            case "down":
            case "up":
            {
                // i is the next unread word. Position and button are both optional but must come
                // in that order: "up 640 360 right" moves i from 3 to 5 and then to 6, while "up
                // right" skips the position because "right" is not a number.
                int i = 3;
                bool hasPos = false;
                Vector2 p = default;
                if (w.Length > i && TryCoord(w[i], out float x))
                {
                    // Once the first word is a number, a second must follow; a lone X is an error
                    // and not taken as a button.
                    if (w.Length <= i + 1 || !TryCoord(w[i + 1], out float y)) return $"expected 'pointer {verb} X Y' with two numbers";
                    p = new Vector2(x, y);
                    hasPos = true;
                    i += 2;
                }
                var button = PointerButton.Left;
                if (w.Length > i)
                {
                    if (!TryName(w[i], out button)) return $"unknown pointer button '{w[i]}' (left, right or middle)";
                    i++;
                }
                if (w.Length > i) return $"unexpected '{w[i]}'";
                // Without a position the event has hasPosition false, which is different from a
                // position of 0, 0.
                e = verb == "down"
                    ? (hasPos ? InputEvent.PointerDown(button, p) : InputEvent.PointerDown(button))
                    : (hasPos ? InputEvent.PointerUp(button, p) : InputEvent.PointerUp(button));
                return null;
            }
            default:
                return $"unknown pointer action '{w[2]}' (expected down, up, move or wheel)";
        }
    }

    static string? ParseTouch(string[] w, out InputEvent e)
    {
        e = default;
        if (w.Length < 3) return "expected down, move, up or cancel after 'touch'";
        string verb = w[2].ToLowerInvariant();
        if (verb is not ("down" or "move" or "up" or "cancel")) return $"unknown touch action '{w[2]}' (expected down, move, up or cancel)";
        if (w.Length < 4 || !int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return $"expected a touch id (0 or more) after 'touch {verb}'";
        // Five words already count as having a position, so a lone X reaches the length check
        // below and is reported instead of ignored.
        bool hasPos = w.Length >= 5;
        Vector2 p = default;
        if (hasPos)
        {
            if (w.Length != 6 || !TryCoord(w[4], out float x) || !TryCoord(w[5], out float y)) return $"expected 'touch {verb} ID X Y' with numbers";
            p = new Vector2(x, y);
        }
        switch (verb)
        {
            case "down":
            case "move":
                if (!hasPos) return $"'touch {verb}' needs a position: touch {verb} ID X Y";
                e = verb == "down" ? InputEvent.TouchDown(id, p) : InputEvent.TouchMove(id, p);
                return null;
            case "up":
                e = hasPos ? InputEvent.TouchUp(id, p) : InputEvent.TouchUp(id);
                return null;
            default:
                if (hasPos) return "'touch cancel' takes only the id";
                e = InputEvent.TouchCancel(id);
                return null;
        }
    }

    static string? ParsePad(string line, string[] w, out InputEvent e)
    {
        e = default;
        int i = 2;
        int slot = 0;
        // A failed TryParse sets slot to 0, which gives the default pad when the number is left
        // out. With a number, i moves on, so "pad 1 detach" and "pad detach" share the code below.
        if (w.Length > i && int.TryParse(w[i], NumberStyles.None, CultureInfo.InvariantCulture, out slot))
        {
            if (slot >= GamePads.MaxPads) return $"pad {slot} does not exist (0 to {GamePads.MaxPads - 1})";
            i++;
        }
        // From here i points at the action word, and later words are read relative to it.
        if (w.Length <= i) return "expected attach, detach or button after 'pad'";
        switch (w[i].ToLowerInvariant())
        {
            case "attach":
            {
                // The name is the rest of the line as written, spaces and all.
                string name = w.Length > i + 1 ? RestOfLine(line, i + 1) : $"Gamepad {slot + 1}";
                // Without a name the pad is called by its slot plus one, so slot 1 becomes
                // "Gamepad 2".
                e = InputEvent.PadAttach(slot, name, "");
                return null;
            }
            case "detach":
                if (w.Length > i + 1) return $"unexpected '{w[i + 1]}' after 'detach'";
                e = InputEvent.PadDetach(slot);
                return null;
            case "button":
                if (w.Length <= i + 1 || !IsDownUp(w[i + 1], out bool down)) return "expected 'down' or 'up' after 'pad button'";
                if (w.Length <= i + 2) return "a control name must follow (Action1, DPadUp, LeftBumper, Command, ...)";
                if (w.Length > i + 3) return $"unexpected '{w[i + 3]}' after the control name";
                if (!TryName(w[i + 2], out PadControl c) || c == PadControl.None)
                    return $"unknown pad control '{w[i + 2]}' (Action1-Action4, DPadUp, DPadDown, DPadLeft, DPadRight, LeftBumper, RightBumper, LeftTrigger, RightTrigger, LeftStickButton, RightStickButton, Command)";
                e = down ? InputEvent.PadButtonDown(slot, c) : InputEvent.PadButtonUp(slot, c);
                return null;
            default:
                return $"unknown pad action '{w[i]}' (expected attach, detach or button)";
        }
    }

    /// <summary>
    /// Skips wordIndex words and returns the remainder with its inner spacing. For "80 pad attach
    /// Wireless Controller" the index is 3, giving "Wireless Controller"; with a slot number it is
    /// 4.
    /// </summary>
    static string RestOfLine(string line, int wordIndex)
    {
        int pos = 0;
        for (int k = 0; k < wordIndex; k++)
        {
            while (pos < line.Length && char.IsWhiteSpace(line[pos])) pos++;
            while (pos < line.Length && !char.IsWhiteSpace(line[pos])) pos++;
        }
        return line[pos..].Trim();
    }

    /// <summary>
    /// down is also false for a word that is neither, so use it only when the result is true.
    /// </summary>
    static bool IsDownUp(string w, out bool down)
    {
        down = w.Equals("down", StringComparison.OrdinalIgnoreCase);
        return down || w.Equals("up", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Takes signs, decimals and exponents with a point whatever the system's culture; "NaN" and
    /// "Infinity" are refused so that they never reach an event.
    /// </summary>
    static bool TryCoord(string w, out float v) =>
        float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Enum names only: Enum.TryParse would also take "5" or "1,2".</summary>
    static bool TryName<T>(string w, out T value) where T : struct, Enum
    {
        value = default;
        if (w.Length == 0 || !char.IsLetter(w[0])) return false;
        foreach (var name in Enum.GetNames<T>())
            if (name.Equals(w, StringComparison.OrdinalIgnoreCase))
            {
                // Parses the declared name, not the typed word, so "dpadup" works although this
                // Enum.Parse is case-sensitive.
                value = Enum.Parse<T>(name);
                return true;
            }
        return false;
    }
}

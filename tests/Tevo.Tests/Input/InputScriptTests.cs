/*
 * Covers the text format for scripted input from parsing to playback. A line holds a time, a
 * device, an action and its arguments; the time is a whole frame number, or seconds when it ends
 * in s. Parsing turns good lines into events and gathers an error for a bad one without giving up
 * on the rest. For playback an InputScriptSource is registered with the input system, which polls
 * it as frames begin, and it queues the events that are due. The tests then read the ordinary
 * input classes, just as game code would.
 */
using Tevo.Engine.Input;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Input;

public sealed class InputScriptTests : InputFixture
{
    /// <summary>
    /// Rows give a line, the text of the parsed event, its time and whether that time is in
    /// seconds. Case does not matter in keywords or names. Omitted parts get defaults: the left
    /// button, pad slot 0, no sideways scroll, and a pad name counted from 1, so slot 3 becomes
    /// Gamepad 4. A pad name keeps its inner double space but ends before the # that starts a
    /// comment.
    /// </summary>
    [Theory]
    [InlineData("30 key down Space", "KeyDown Space", 30, false)]
    [InlineData("45 KEY UP space", "KeyUp Space", 45, false)]
    [InlineData("1.5s key down Escape", "KeyDown Escape", 1.5, true)]
    [InlineData("2S key up LeftShift", "KeyUp LeftShift", 2, true)]
    [InlineData("60 pointer down 640 360", "PointerDown Left 640 360", 60, false)]
    [InlineData("60 pointer down right", "PointerDown Right", 60, false)]
    [InlineData("60 pointer down -5.5 1e2 middle", "PointerDown Middle -5.5 100", 60, false)]
    [InlineData("61 pointer move 700 300", "PointerMove 700 300", 61, false)]
    [InlineData("62 pointer up", "PointerUp Left", 62, false)]
    [InlineData("62 pointer up 1 2 right", "PointerUp Right 1 2", 62, false)]
    [InlineData("63 pointer wheel -1", "PointerWheel -1 0", 63, false)]
    [InlineData("63 pointer wheel 2 0.5", "PointerWheel 2 0.5", 63, false)]
    [InlineData("70 touch down 3 100 200", "TouchDown 3 100 200", 70, false)]
    [InlineData("71 touch move 3 101 200", "TouchMove 3 101 200", 71, false)]
    [InlineData("72 touch up 3", "TouchUp 3", 72, false)]
    [InlineData("72 touch up 3 5 6", "TouchUp 3 5 6", 72, false)]
    [InlineData("73 touch cancel 3", "TouchCancel 3", 73, false)]
    [InlineData("80 pad attach Wireless  Controller #2 rev", "PadAttach 0 Wireless  Controller", 80, false)]
    [InlineData("80 pad 3 attach", "PadAttach 3 Gamepad 4", 80, false)]
    [InlineData("90 pad button down Action1", "PadButtonDown 0 Action1", 90, false)]
    [InlineData("91 pad 1 button up rightstickbutton", "PadButtonUp 1 RightStickButton", 91, false)]
    [InlineData("99 pad 1 detach   # gone", "PadDetach 1", 99, false)]
    public void Good_lines(string line, string expected, double time, bool inSeconds)
    {
        var script = InputScript.Parse(line);
        Assert.Empty(script.parseErrors);
        var e = Assert.Single(script.events);
        Assert.Equal(expected, e.evt.ToString());
        Assert.Equal(inSeconds, e.inSeconds);
        // Seconds are compared to nine decimal places. Frame times are whole numbers, so the cast
        // loses nothing.
        if (inSeconds) Assert.Equal(time, e.seconds, 9);
        else Assert.Equal((int)time, e.frame);
    }

    /// <summary>
    /// Rows pair a faulty line with part of its error message. Some would slip past a looser
    /// parser: 1.5 without an s is no frame number, NaN is no usable coordinate, and the key names
    /// 5 and None are refused although an enum parse could accept them.
    /// </summary>
    [Theory]
    [InlineData("key down Space", "'key' is not a time")]
    [InlineData("-1 key down Space", "'-1' is not a time")]
    [InlineData("1.5 key down Space", "'1.5' is not a time")]
    [InlineData("xs key down Space", "'xs' is not a time")]
    [InlineData("30", "an event must follow the time")]
    [InlineData("30 mouse down 1 2", "unknown device 'mouse'")]
    [InlineData("30 key press Space", "expected 'down' or 'up' after 'key'")]
    [InlineData("30 key down", "a key name must follow")]
    [InlineData("30 key down Spaec", "unknown key 'Spaec'")]
    [InlineData("30 key down 5", "unknown key '5'")]
    [InlineData("30 key down None", "unknown key 'None'")]
    [InlineData("30 key down Space Enter", "unexpected 'Enter'")]
    [InlineData("30 pointer click", "unknown pointer action 'click'")]
    [InlineData("30 pointer move 5", "expected 'pointer move X Y'")]
    [InlineData("30 pointer move 5 NaN", "expected 'pointer move X Y'")]
    [InlineData("30 pointer down 5", "with two numbers")]
    [InlineData("30 pointer down 5 6 thumb", "unknown pointer button 'thumb'")]
    [InlineData("30 pointer wheel", "expected 'pointer wheel")]
    [InlineData("30 touch down 1", "needs a position")]
    [InlineData("30 touch down x 1 2", "expected a touch id")]
    [InlineData("30 touch tap 1", "unknown touch action 'tap'")]
    [InlineData("30 touch cancel 1 2 3", "takes only the id")]
    [InlineData("30 pad 9 attach", "pad 9 does not exist")]
    [InlineData("30 pad button down Jump", "unknown pad control 'Jump'")]
    [InlineData("30 pad button press Action1", "expected 'down' or 'up' after 'pad button'")]
    [InlineData("30 pad wiggle", "unknown pad action 'wiggle'")]
    [InlineData("30 pad detach now", "unexpected 'now'")]
    public void Bad_lines_name_the_line_and_the_fault(string line, string message)
    {
        // The header, a blank line and a good event come first, which puts the faulty line at
        // number 4. The good events on both sides of it must survive, hence two events and a
        // single error.
        var script = InputScript.Parse("# header\n\n10 key down A\n" + line + "\n20 key up A\n");
        var err = Assert.Single(script.parseErrors);
        Assert.StartsWith("input script line 4: ", err);
        Assert.Contains(message, err);
        Assert.Equal(2, script.events.Count);
        Assert.False(script.ok);
    }

    [Fact]
    public void Comments_blank_lines_and_numbering()
    {
        var script = InputScript.Parse("# start\n   \n\t# indented comment\n5 key down A # trailing\r\n6 key up A\n");
        Assert.True(script.ok);
        Assert.Equal(new[] { 4, 5 }, script.events.Select(e => e.lineNumber));
    }

    [Fact]
    public void Loading_a_file_logs_every_error_and_a_missing_file_is_an_error()
    {
        using var dir = new Storage.TempFolder();
        File.WriteAllText(dir["s.txt"], "1 key down A\n2 key wobble A\n3 pad button down X\n");
        var script = InputScript.Load(dir["s.txt"]);
        Assert.NotNull(script);
        Assert.Single(script.events);
        Assert.True(Log.Contains("input script line 2: expected 'down' or 'up'", LogLevel.Error));
        Assert.True(Log.Contains("input script line 3: unknown pad control 'X'", LogLevel.Error));
        // An unreadable file, unlike a faulty line, gives no script at all: the result is null and
        // the reason is logged.
        Assert.Null(InputScript.Load(dir["missing.txt"]));
        Assert.True(Log.Contains("cannot read it", LogLevel.Error));
    }

    [Fact]
    public void Playback_feeds_each_event_in_its_frame()
    {
        // Lines are deliberately out of time order and mix frames with seconds, so playback must
        // sort them by the moment they fall due.
        var script = InputScript.Parse("""
            0 key down A
            3 key up A
            0.25s key down B
            30 key up B
            # out of order lines are played by their time, ties in line order
            10 pad button down Action1
            5 pointer down 1 2
            10 pad button up Action1
            0.1s pointer up
            """);
        Assert.True(script.ok);
        var player = new InputScriptSource(script);
        // Registered before the first Frame, so that the event at time 0 can be played in frame 0.
        InputSystem.AddSource(player);
        var log = new List<string>();
        // Runs one frame beyond the last event at frame 30, so anything played late or twice would
        // show up in the log.
        for (int f = 0; f <= 31; f++)
        {
            Frame();
            if (KeyboardInput.GetKeyDown(Key.A)) log.Add($"{f} A down");
            if (KeyboardInput.GetKeyUp(Key.A)) log.Add($"{f} A up");
            if (KeyboardInput.GetKeyDown(Key.B)) log.Add($"{f} B down");
            if (KeyboardInput.GetKeyUp(Key.B)) log.Add($"{f} B up");
            if (PointerInput.GetButtonDown(PointerButton.Left)) log.Add($"{f} pointer down");
            if (PointerInput.GetButtonUp(PointerButton.Left)) log.Add($"{f} pointer up");
            // The device is looked up again in every pass because no pad exists until the button
            // press in frame 10 attaches one; before that the placeholder answers false.
            if (GamePads.activeDevice.WasPressed(PadControl.Action1)) log.Add($"{f} pad down");
            if (GamePads.activeDevice.WasReleased(PadControl.Action1)) log.Add($"{f} pad up");
            // The player counts its first polled frame as 0, in step with the loop variable.
            Assert.Equal(f, player.frame);
        }
        // 0.1 s is frame 6 at 60 frames a second, 0.25 s frame 15; the pad's press and release in frame 10 are seen over two frames.
        Assert.Equal(new[]
        {
            "0 A down", "3 A up", "5 pointer down", "6 pointer up", "10 pad down", "11 pad up", "15 B down", "30 B up",
        }, log);
        Assert.True(player.finished);
        Assert.True(Log.Contains("input script done at frame 30"));
    }

    [Fact]
    public void Seconds_follow_the_frame_times_given()
    {
        var player = new InputScriptSource(InputScript.Parse("1s key down C\n"));
        InputSystem.AddSource(player);
        // Stays at -1 if the key never goes down, so a missing press cannot be mistaken for frame
        // 0.
        int pressedAt = -1;
        for (int f = 0; f < 20; f++)
        {
            // BeginFrame is called directly because Frame has a fixed step. Frame 0 stands at time
            // 0 and each step adds 0.1 s, so 1 s is reached in frame 10; at sixtieths of a second
            // it would be frame 60.
            InputSystem.BeginFrame(0.1f);
            if (KeyboardInput.GetKeyDown(Key.C)) pressedAt = f;
        }
        Assert.Equal(10, pressedAt);
    }

    [Fact]
    public void A_script_plays_through_the_game_loop()
    {
        using var dir = new Storage.TempFolder();
        File.WriteAllText(dir["run.txt"], "2 key down Space\n0.1s key up Space\n");
        using var world = new TestWorld();
        // Hooks input into the world's loop, so the steps below poll it without any call to Frame.
        InputSystem.Install(world.loop);
        // Start takes the path, loads the script and registers the player itself, so there is no
        // AddSource call here.
        var player = InputScriptSource.Start(dir["run.txt"]);
        Assert.NotNull(player);
        var seen = new List<int>();
        for (int f = 0; f < 10; f++)
        {
            world.Step();
            if (KeyboardInput.GetKey(Key.Space)) seen.Add(f);
        }
        // The key goes down in frame 2 and the release at 0.1 s lands in frame 6, where the key no
        // longer reads as held, so 5 is the last frame seen.
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen);
    }
}

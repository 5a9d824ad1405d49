/*
 * Checks what a text field holds after typing, deleting, pasting and submitting. Field builds a
 * fixture with one selected input that reads the engine's input queue, and each test queues
 * events, steps a frame so that they are handled, and compares the value. Text events and key
 * events are separate, so a test must queue both to imitate a real key press.
 */
using Tevo.Engine.Input;
using Tevo.Engine.UI;
using Tevo.Tests.UI;

namespace Tevo.Tests.Interface;

/// <summary>A text field fed the way the window feeds it: text events from the person's keyboard layout, key
/// events for Backspace and Enter, and the clipboard for a paste.</summary>
public class TextFieldTypingTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. A limit of 0 cuts nothing, as the
    /// typing tests show.
    /// </summary>
    static (UIFixture f, UIInput input, List<string> submitted) Field(int limit = 0)
    {
        // Assigned inside the build callback, which has to run before the fixture's constructor
        // returns because the lines below already use it.
        UIInput input = null!;
        var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Name Field");
            go.AddComponent<UIWidget>().SetDimensions(400, 60);
            go.AddComponent<UIBoxCollider>().size = new Vector3(400, 60, 0);
            var label = fx.Child(go, "Label").AddComponent<UILabel>();
            input = go.AddComponent<UIInput>();
            input.label = label;
            input.characterLimit = limit;
        });
        // The real devices' path, not the injected one.
        UICamera.inputProvider = null;
        KeyboardInput.textEvents = true;
        var submitted = new List<string>();
        input.onSubmit.Add(new EventDelegate(() => submitted.Add(input.value)));
        f.Step();
        input.Select();
        return (f, input, submitted);
    }

    /// <summary>
    /// The keys go down together in one frame and up in the next, so the field sees a full press
    /// for each call.
    /// </summary>
    static void Press(UIFixture f, params Key[] keys)
    {
        foreach (var k in keys) InputSystem.queue.KeyDown(k);
        f.Step();
        foreach (var k in keys) InputSystem.queue.KeyUp(k);
        f.Step();
    }

    [Theory]
    [InlineData("Привет", "Привет")]
    [InlineData("こんにちは", "こんにちは")]
    [InlineData("مرحبا", "مرحبا")]
    [InlineData("नमस्ते", "नमस्ते")]
    [InlineData("Ünïcødé ß", "Ünïcødé ß")]
    [InlineData("😀 ok", "😀 ok")]
    public void Typed_text_of_any_script_is_kept_as_typed(string typed, string expected)
    {
        var (f, input, _) = Field();
        using var _f = f;
        // One event per character, as the window sends them.
        foreach (var ch in typed) InputSystem.queue.Text(ch.ToString());
        // The emoji arrives as two surrogate halves in separate events, and the field has to keep
        // both in order to show one character.
        f.Step();
        Assert.Equal(expected, input.value);
    }

    [Fact]
    public void Letter_keys_do_not_type_when_the_window_sends_text_and_Backspace_takes_one_whole_character()
    {
        var (f, input, submitted) = Field();
        using var _f = f;
        InputSystem.queue.Text("Йо");
        // A German layout's Z key sends "y": the key itself must not add a "z".
        InputSystem.queue.KeyDown(Key.Z);
        InputSystem.queue.Text("y");
        f.Step();
        InputSystem.queue.KeyUp(Key.Z);
        f.Step();
        Assert.Equal("Йоy", input.value);

        // An "e" and a combining accent are two code units but one character, so one Backspace
        // must take both. The thumb with a skin tone below is four units and also goes at once.
        InputSystem.queue.Text("e\u0301");
        f.Step();
        Press(f, Key.Backspace);
        Assert.Equal("Йоy", input.value);
        InputSystem.queue.Text("👍🏽");
        f.Step();
        Press(f, Key.Backspace);
        Assert.Equal("Йоy", input.value);
        Press(f, Key.Backspace);
        Assert.Equal("Йо", input.value);

        Press(f, Key.Enter);
        Assert.Equal(new[] { "Йо" }, submitted);
        Assert.False(input.isSelected);
    }

    /// <summary>
    /// A CR LF pair becomes one space, not two, and a tab becomes one as well, while the bell
    /// character goes without leaving a space.
    /// </summary>
    [Theory]
    [InlineData("Grüße aus Köln", "", "Grüße aus Köln")]
    [InlineData("line one\r\nline two\tend", "", "line one line two end")]
    [InlineData("bell\u0007less", "", "bellless")]
    [InlineData("名前", "A ", "A 名前")]
    public void Ctrl_V_pastes_plain_text_on_one_line(string clipboard, string before, string expected)
    {
        var (f, input, _) = Field();
        using var _f = f;
        input.value = before;
        Clipboard.reader = () => clipboard;
        // Control goes down a frame before V and is held until V is up again, so V is read as a
        // shortcut.
        InputSystem.queue.KeyDown(Key.LeftControl);
        f.Step();
        Press(f, Key.V);
        InputSystem.queue.KeyUp(Key.LeftControl);
        f.Step();
        Assert.Equal(expected, input.value);
    }

    [Fact]
    public void The_limit_never_cuts_a_character_in_half()
    {
        var (f, input, _) = Field(limit: 3);
        using var _f = f;
        // Two letters and an emoji of two code units make four, one over the limit. Cutting at
        // three would leave half a pair, so the whole emoji is dropped.
        InputSystem.queue.Text("ab😀");
        f.Step();
        Assert.Equal("ab", input.value);
    }
}

using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Tevo.Engine.Input;

namespace Tevo.Desktop.Input;

/// <summary>Feeds the window's text-input events into the engine (what the person's keyboard layout typed, in any
/// script) and reads the system clipboard for pastes.</summary>
public static class DesktopTextInput
{
    /// <summary>Subscribes to the window's typed text; keys such as Backspace and Enter that the window also reports
    /// as characters are left to the key events.</summary>
    public static void Install(GameWindow window)
    {
        KeyboardInput.textEvents = true;
        window.TextInput += (_, e) =>
        {
            if (char.IsControl(e.Character)) return;
            InputSystem.queue.Text(e.Character.ToString());
        };
        Clipboard.reader = ReadClipboard;
    }

    // The window library is already loaded by the host; its clipboard is the system's. Its file name differs by
    // system, so the Linux name is tried first.
    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetClipboardText")]
    static extern IntPtr LinuxGetClipboardText();

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_free")]
    static extern void LinuxFree(IntPtr memory);

    [DllImport("SDL2", EntryPoint = "SDL_GetClipboardText")]
    static extern IntPtr OtherGetClipboardText();

    [DllImport("SDL2", EntryPoint = "SDL_free")]
    static extern void OtherFree(IntPtr memory);

    static string? ReadClipboard()
    {
        try
        {
            return Read(LinuxGetClipboardText(), LinuxFree);
        }
        catch (DllNotFoundException)
        {
            return Read(OtherGetClipboardText(), OtherFree);
        }
    }

    static string? Read(IntPtr text, Action<IntPtr> free)
    {
        if (text == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(text);
        }
        finally
        {
            free(text);
        }
    }
}

using Tevo.Engine.Loop;

namespace Tevo.Engine.Input;

/// <summary>The system clipboard's text, read through the host (none without one).</summary>
public static class Clipboard
{
    /// <summary>Set by the host; answers the clipboard's plain text or none.</summary>
    public static Func<string?>? reader;

    /// <summary>The clipboard's text, or empty when there is none or it cannot be read.</summary>
    public static string GetText()
    {
        if (reader is null) return "";
        try
        {
            return reader() ?? "";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"[Input] reading the clipboard failed: {e.Message}");
            return "";
        }
    }
}

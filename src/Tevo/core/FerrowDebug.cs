/*
 * Builds tagged log lines and passes them to the engine's log at three levels, each with or
 * without a context object. The logging methods are conditional, so a caller compiled without the
 * symbol drops the whole call, arguments included; no argument may have a side effect the game
 * needs. Format is not conditional and works in any build.
 */
using System.Diagnostics;
using System.Text;

namespace Tevo.Core;

/// <summary>The publisher's tagged logger: "[FERROW] [TAG] message". Calls exist only in builds that define
/// FERROW_DEBUG.</summary>
public static class FerrowDebug
{
    /// <summary>
    /// Must stay a compile-time constant, since the Conditional attributes take it as their
    /// argument.
    /// </summary>
    public const string ScriptDefineSymbol = "FERROW_DEBUG";
    public const string MainDebugTag = "[FERROW]";

    [Conditional(ScriptDefineSymbol)]
    public static void Log(string message, params DebugTag[] tags) => Engine.Loop.Log.Info(Format(message, tags));

    [Conditional(ScriptDefineSymbol)]
    public static void Log(string message, EngineObject? context, params DebugTag[] tags) =>
        Engine.Loop.Log.Info(Format(message, tags), context);

    [Conditional(ScriptDefineSymbol)]
    public static void LogWarning(string message, params DebugTag[] tags) => Engine.Loop.Log.Warning(Format(message, tags));

    [Conditional(ScriptDefineSymbol)]
    public static void LogWarning(string message, EngineObject? context, params DebugTag[] tags) =>
        Engine.Loop.Log.Warning(Format(message, tags), context);

    [Conditional(ScriptDefineSymbol)]
    public static void LogError(string message, params DebugTag[] tags) => Engine.Loop.Log.Error(Format(message, tags));

    [Conditional(ScriptDefineSymbol)]
    public static void LogError(string message, EngineObject? context, params DebugTag[] tags) =>
        Engine.Loop.Log.Error(Format(message, tags), context);

    /// <summary>"[FERROW]", a blank, "[TAG] " for every tag in order, then the message.</summary>
    public static string Format(string message, DebugTag[]? tags)
    {
        // The builder starts with the blank that follows the main tag, so "saved" with CloudSave
        // gives "[FERROW] [CLOUDSAVE] saved", and with null or no tags "[FERROW] saved".
        var tagText = new StringBuilder(" ");
        if (tags != null)
            foreach (var tag in tags)
                tagText.Append('[').Append(tag.ToString().ToUpperInvariant()).Append("] ");
        return string.Format("{0}{1}{2}", MainDebugTag, tagText, message);
    }
}

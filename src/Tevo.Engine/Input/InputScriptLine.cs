namespace Tevo.Engine.Input;

/// <summary>One event of an input script and when it happens: at a frame number, or at a time in seconds.</summary>
public readonly struct InputScriptLine(int lineNumber, bool inSeconds, int frame, double seconds, InputEvent evt)
{
    public readonly int lineNumber = lineNumber;
    public readonly bool inSeconds = inSeconds;
    public readonly int frame = frame;
    public readonly double seconds = seconds;
    public readonly InputEvent evt = evt;
}

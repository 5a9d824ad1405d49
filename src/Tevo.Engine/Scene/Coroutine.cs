using System.Collections;

namespace Tevo.Engine.Scene;

/// <summary>A running routine owned by a component. Yielding it from another routine waits for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Component? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal string? methodName;
    internal WaitKind wait;
    internal double until;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;
    internal int readyFrame;
    internal bool running;

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool isRunning => running;
    public string? name => methodName;

    internal enum WaitKind { None, NextFrame, GameSeconds, UnscaledSeconds, RealSeconds, FixedStep, EndOfFrame, Custom, Routine }
}

namespace Tevo.Engine.Input;

/// <summary>Something that produces input events: the desktop devices, an input script, a test.
/// Polled once at the start of every frame, before the events are applied.</summary>
public interface IInputSource
{
    void Poll(InputQueue queue, float unscaledDeltaSeconds);
}

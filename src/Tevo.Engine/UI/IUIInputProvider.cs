namespace Tevo.Engine.UI;

/// <summary>Fills the interface's view of input once per frame (the desktop devices, a script or a test).</summary>
public interface IUIInputProvider
{
    /// <summary>Called at the start of the interface's frame, after <see cref="UIInputState.BeginFrame"/>.</summary>
    void Read(UIInputState state);
}

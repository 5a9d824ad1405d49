using Tevo.Engine.Loop;

namespace Tevo.Engine.UI;

/// <summary>The interface clock: the frame time the game's time manager publishes, which keeps running while play is paused.</summary>
public static class UIClock
{
    public static float time => Time.manualTime;
    public static float deltaTime => Time.manualDeltaTime;
}

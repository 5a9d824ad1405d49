namespace Tevo.Core;

/// <summary>What the subsystems below the goals know of the first-run tutorial; the tutorial answers through the
/// hooks it is given at start-up.</summary>
public static class TutorialState
{
    /// <summary>The tutorial runs in this scene (none: it does not).</summary>
    public static Func<bool>? active;
    /// <summary>Whether the tutorial is done; null when there is no tutorial to ask.</summary>
    public static Func<bool?>? complete;
    /// <summary>The tutorial's frame step, run by the terrain before it builds further while the tutorial runs.</summary>
    public static Action? update;
    /// <summary>Told when the rider's teleport ends while the tutorial runs.</summary>
    public static Action? teleportComplete;

    public static bool Active => active?.Invoke() == true;

    internal static void ResetProcessState()
    {
        active = null;
        complete = null;
        update = null;
        teleportComplete = null;
    }
}

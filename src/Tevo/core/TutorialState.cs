namespace Tevo.Core;

/// <summary>What the subsystems below the goals know of the first-run tutorial; the tutorial answers through the
/// hooks it is given at start-up.</summary>
public static class TutorialState
{
    /// <summary>The tutorial runs in this scene (none: it does not).</summary>
    public static Func<bool>? active;
    /// <summary>Whether the tutorial is done; null when there is no tutorial to ask.</summary>
    public static Func<bool?>? complete;

    public static bool Active => active?.Invoke() == true;

    internal static void ResetProcessState()
    {
        active = null;
        complete = null;
    }
}

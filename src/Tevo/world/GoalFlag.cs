using Tevo.Core;

namespace Tevo.World;

/// <summary>The flag on the title slope: it stands once every goal level is done; until then a bird sits in its place.</summary>
public sealed class GoalFlag : Component
{
    public GameObject? goalFlag;
    public GameObject? hideBird;

    /// <summary>Every goal level is done; the goals set it at start-up (none: the flag stays down).</summary>
    public static Func<bool>? goalsComplete;

    public void UpdateFlag()
    {
        bool complete = goalsComplete?.Invoke() == true;
        if (goalFlag.Alive()) goalFlag!.SetActive(complete);
        if (hideBird.Alive()) hideBird!.SetActive(!complete);
    }

    /// <summary>Puts up or takes down the flag of the title slope, when the scene has one.</summary>
    public static void UpdateStartFlag()
    {
        var start = GameObject.Find(GameStateManager.StartSceneName);
        var flag = start.Alive() ? start!.GetComponent<GoalFlag>() : null;
        if (flag != null) flag.UpdateFlag();
    }
}

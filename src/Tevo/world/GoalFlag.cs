using Tevo.Core;

namespace Tevo.World;

/// <summary>The flag on the title slope: it stands once every goal level is done; until then a bird sits in its place.</summary>
public sealed class GoalFlag : Component
{
    public GameObject? goalFlag;
    public GameObject? hideBird;

    /// <summary>Every goal level is done; the goals set it at start-up (none: the flag stays down).</summary>
    public static Func<bool>? goalsComplete;

    /// <summary>Sets the title slope's flag by the goals as they now stand: the profile is loaded after the scene.</summary>
    public static void Refresh()
    {
        var start = GameObject.Find(GameStateManager.StartSceneName);
        if (start.Alive()) start!.GetComponent<GoalFlag>()?.UpdateFlag();
    }

    public void UpdateFlag()
    {
        bool complete = goalsComplete?.Invoke() == true;
        if (goalFlag.Alive()) goalFlag!.SetActive(complete);
        if (hideBird.Alive()) hideBird!.SetActive(!complete);
    }
}

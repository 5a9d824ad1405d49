using Tevo.Goals;

namespace Tevo.World;

/// <summary>The flag on the title slope: it stands once every goal level is done; until then a bird sits in its place.</summary>
public sealed class GoalFlag : Component
{
    public GameObject? goalFlag;
    public GameObject? hideBird;

    public void UpdateFlag()
    {
        var goals = GoalManager.Instance;
        bool complete = goals.Alive() && goals.goalsComplete;
        if (goalFlag.Alive()) goalFlag!.SetActive(complete);
        if (hideBird.Alive()) hideBird!.SetActive(!complete);
    }
}

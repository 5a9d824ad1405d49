/*
 * Adds new rock smashes to the progress at each poll while a flag raised by ice contact during a
 * sonic boom stands.
 */
using Tevo.Rider;

namespace Tevo.Goals;

/// <summary>Rocks smashed while the sonic boom that started on ice is still on.</summary>
public sealed class GoalIceRockSmash : CustomGoal
{
    public int targetValue = 1;
    public int progessValue;
    public bool iceBoostActive;
    public StatValue? rockSmashStat;

    StatValue NewStat()
    {
        var s = new StatValue { scope = StatValue.Scope.CurrentRun, type = StatValue.Type.RockSmashes };
        s.PreCache();
        return s;
    }

    public override void ResetGoal()
    {
        base.ResetGoal();
        rockSmashStat = NewStat();
        progessValue = 0;
    }

    public override void UpdateGoal()
    {
        var player = Player.Instance;
        // An update can come before any reset, so the statistic is made here if still missing.
        rockSmashStat ??= NewStat();
        if (player.Alive())
        {
            // Ice touched at any poll of the boom raises the flag; leaving the ice keeps it until
            // the boom ends.
            if (!player.sonicBoomActive) iceBoostActive = false;
            else if (player.currentMaterial == SurfaceMaterial.Ice) iceBoostActive = true;
        }
        int increase = rockSmashStat.Difference;
        if (increase > 0 && iceBoostActive) progessValue += increase;
        FlipJump.Score(this, progessValue, targetValue);
    }
}

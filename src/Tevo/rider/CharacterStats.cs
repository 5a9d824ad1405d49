using Tevo.Core;
using Tevo.Goals;

namespace Tevo.Rider;

/// <summary>The authored record of one character: its names, look, unlock levels and every movement value the rider reads.</summary>
public class CharacterStats
{
    public enum Sex
    {
        Female = 0,
        Male = 1,
    }

    /// <summary>Text key or plain name; also fills the texture paths.</summary>
    public string name = "";
    public Sex sex;
    public string profileSpriteName = "";
    public string badgeSpriteName = "";
    public int unlockLevelRelease;
    public int unlockLevelPress;
    public string gcAchievementName = "";
    public string description = "";
    /// <summary>Coins that unlock the character in the shop.</summary>
    public int coinPrice;
    public float spriteScale = 1f;
    public int[] bodyStateFrameIndices = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
    public int[] headStateFrameIndices = [0, 1, 2, 3, 4];
    public float scarfThickness = 0.1f;
    public Vector3 sonicBoomPosition = new(-0.6f, -0.7f, 0.1f);
    public Vector3 sonicBoomSize = new(3f, 1.2f, 1f);
    public Vector3 sonicBoomWingsuitPosition = new(-0.8f, 0f, 0.1f);
    public Vector3 sonicBoomWingsuitSize = new(3f, 1.5f, 1f);
    public MinMaxFloat speedLimit = new(20f, 60f);
    public float accelerationSpeed = 0.8f;
    public float hillMomentumFactor = 1f;
    public MinMaxFloat sonicBoomTime = new(0.8f, 2f);
    public MinMaxFloat boostTime = new(0f, 2f);
    public float boostOffset;
    public float gravityScale = 1f;
    public float jumpStrength = 16f;
    public Vector3 sittingJumpStrength = new(20f, 5f, 0f);
    public bool canDoubleJump;
    public float doubleJumpStrength = 16f;
    public float backflipSpeed = 0.9f;
    public float unwindSpeed = 1f;
    /// <summary>Landing angle tolerance in degrees.</summary>
    public int landingTargetSize = 50;
    public float defaultAirDrag = 0.5f;
    public float flippingAirDrag = 0.3f;

    /// <summary>The unlock level of the goal list in use.</summary>
    public int unlockLevel
    {
        get
        {
            var goals = GoalManager.Instance;
            return goals.Alive() && goals.goalListType == GoalManager.GoalListType.Press ? unlockLevelPress : unlockLevelRelease;
        }
    }
}

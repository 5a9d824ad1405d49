namespace Tevo.World;

/// <summary>A hand-made stretch of slope inserted between generated hills.</summary>
public sealed class CustomSequence
{
    public string sequenceName = "New Sequence";
    public bool isActive = true;
    /// <summary>Keep obstacle items off the whole sequence.</summary>
    public bool removeObstacles;
    public Keypoint[] keypoints = [];

    public bool hasChasm
    {
        get
        {
            foreach (var k in keypoints)
                if (k.isChasm) return true;
            return false;
        }
    }

    /// <summary>Sum of the keypoint widths.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            foreach (var k in keypoints) sum += k.width;
            return sum;
        }
    }
}

namespace Tevo.World;

/// <summary>The slope as a fixed buffer of 50 keypoints; slots 0 to <see cref="lastGeneratedIndex"/> are live.</summary>
public sealed class KeypointGenerator
{
    public const int Capacity = 50;

    public readonly Keypoint[] list = new Keypoint[Capacity];
    public int lastGeneratedIndex = -1;
    public Vector2 mPosition;
    public int mCount;

    /// <summary>Slot 0 holds the origin anchor, live once the slope is cleared after it.</summary>
    public KeypointGenerator(Vector2 origin)
    {
        mPosition = origin;
        list[0] = new Keypoint { x = origin.X, y = origin.Y };
    }

    public int Length => lastGeneratedIndex + 1;

    /// <summary>Appends a hand-made keypoint after the last live one; its end point and serial number are written
    /// back into the caller's record. Returns the slot, or -1 when the buffer is full.</summary>
    public int Add(ref Keypoint pointToAdd)
    {
        if (lastGeneratedIndex + 1 >= Capacity)
        {
            Log.Error("Not enough Keypoints! Increase size!");
            return -1;
        }
        int s = ++lastGeneratedIndex;
        pointToAdd.x = mPosition.X + pointToAdd.width;
        pointToAdd.y = mPosition.Y + pointToAdd.height;
        pointToAdd.index = mCount++;
        list[s] = pointToAdd;
        mPosition = new Vector2(pointToAdd.x, pointToAdd.y);
        return s;
    }

    /// <summary>Makes <paramref name="index"/> the last live slot.</summary>
    public void ClearAfterIndex(int index)
    {
        if (index < 0 || index >= Capacity) return;
        lastGeneratedIndex = index;
        mPosition = new Vector2(list[index].x, list[index].y);
    }
}

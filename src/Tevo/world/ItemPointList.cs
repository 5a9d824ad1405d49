namespace Tevo.World;

/// <summary>A fixed window of item points. After every batch the handed-over slots are dropped and the held-back
/// ones move to the front, so slot indexes are relative to the window, never absolute along the slope.</summary>
public sealed class ItemPointList
{
    public const int Capacity = 1000;

    public readonly ItemPoint[] list = new ItemPoint[Capacity];
    public int lastGeneratedIndex = -1;
    public int lastMaskedIndex = -1;
    public int lastSpawnedIndex = -1;
    public int lastCleanedIndex = -1;

    public int Length => lastGeneratedIndex + 1;

    static bool InWindow(int i) => i >= 0 && i < Capacity;

    public void Set(int i, Vector3 position, int include, int exclude, int zoneIndex)
    {
        if (!InWindow(i)) return;
        lastGeneratedIndex = Math.Max(lastGeneratedIndex, i);
        lastMaskedIndex = Math.Max(lastMaskedIndex, i);
        list[i] = new ItemPoint { x = position.X, y = position.Y, include = include, exclude = exclude, zoneIndex = zoneIndex };
    }

    public void AddExclude(int i, int exclude)
    {
        if (!InWindow(i)) return;
        lastMaskedIndex = Math.Max(lastMaskedIndex, i);
        list[i].include &= ~exclude;
        list[i].exclude |= exclude;
    }

    public void ResetPoint(int i)
    {
        if (InWindow(i)) list[i] = default;
    }

    /// <summary>Drops the slots before n and moves the rest to the front; the cursors follow. A window of one slot
    /// shifts too, or its point would be handed over again with the next batch.</summary>
    public void ResetToIndex(int n)
    {
        if (n < 1 || n >= Capacity || lastMaskedIndex < 0) return;
        int k = lastMaskedIndex - n;
        if (k >= 0) Array.Copy(list, n, list, 0, k + 1);
        lastMaskedIndex = k;
        lastGeneratedIndex -= n;
        lastSpawnedIndex -= n;
        lastCleanedIndex -= n;
        int from = Math.Max(k + 1, 0);
        Array.Clear(list, from, Capacity - from);
    }

    /// <summary>Removes runs of the kind over fewer than orphanMin consecutive points once a point without it
    /// follows; the run length is kept on the kind, so a run at the end of the window is judged with the next batch.</summary>
    public void CleanUpOrphans(int startIndex, Item kind, int itemIndex, int orphanMin)
    {
        int s = Math.Max(startIndex, 0);
        if (lastGeneratedIndex < s) return;
        int bit = Item.Bit(itemIndex);
        for (int i = s; i <= lastGeneratedIndex; i++)
        {
            lastCleanedIndex = i;
            if ((list[i].include & bit) > 0)
            {
                kind.orphanCounter++;
                continue;
            }
            if (kind.orphanCounter >= 1 && kind.orphanCounter < orphanMin)
                for (int j = 1; j <= kind.orphanCounter; j++) AddExclude(i - j, bit);
            kind.orphanCounter = 0;
        }
    }

    public void Clear()
    {
        Array.Clear(list);
        lastGeneratedIndex = lastMaskedIndex = lastSpawnedIndex = lastCleanedIndex = -1;
    }
}

namespace Tevo.Presentation;

/// <summary>A flip-book of UV positions for one sprite: each frame is the lower-left UV of a cell.</summary>
public sealed class UVAnimation
{
    public Vector2[] frames = [];
    public int curFrame;
    public int stepDir = 1;
    public int numLoops;
    public string name = "";
    /// <summary>-1 loops without end.</summary>
    public int loopCycles;
    /// <summary>Plays forward then backward.</summary>
    public bool loopReverse;
    public float framerate;

    public void Reset()
    {
        curFrame = -1;
        stepDir = 1;
        numLoops = 0;
    }

    /// <summary>Fills the frames row by row from <paramref name="start"/>: x grows by a cell per column, y falls by a
    /// cell per row, up to <paramref name="totalCells"/>.</summary>
    public Vector2[] BuildUVAnim(Vector2 start, Vector2 cellSize, int columns, int rows, int totalCells, float fps)
    {
        int n = Math.Max(0, Math.Min(totalCells, columns * rows));
        frames = new Vector2[n];
        int k = 0;
        for (int r = 0; r < rows && k < n; r++)
            for (int c = 0; c < columns && k < n; c++)
                frames[k++] = new Vector2(start.X + c * cellSize.X, start.Y - r * cellSize.Y);
        framerate = fps;
        return frames;
    }

    /// <summary>The next frame's UV; false when the animation has ended.</summary>
    public bool GetNextFrame(ref Vector2 uv)
    {
        if (frames.Length == 0) return false;
        int next = curFrame + stepDir;
        if (next >= 0 && next < frames.Length)
        {
            curFrame = next;
            uv = frames[curFrame];
            return true;
        }
        if (stepDir > 0 && loopReverse && frames.Length > 1)
        {
            stepDir = -1;
            curFrame = frames.Length - 2;
            uv = frames[curFrame];
            return true;
        }
        numLoops++;
        if (loopCycles != -1 && numLoops > loopCycles) return false;
        if (loopReverse && frames.Length > 1)
        {
            stepDir = -stepDir;
            curFrame = stepDir > 0 ? 1 : frames.Length - 2;
        }
        else curFrame = 0;
        uv = frames[curFrame];
        return true;
    }
}

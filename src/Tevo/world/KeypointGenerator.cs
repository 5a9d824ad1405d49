using System.Globalization;
using System.Text;
using Tevo.Core;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>The chain of keypoints in one fixed buffer. Reading a slot beyond the last live one generates the
/// missing keypoints from the current terrain zone; hand-made keypoints are appended at the end; keypoints are
/// dropped from the front as the slope moves on.</summary>
public sealed class KeypointGenerator
{
    public const int BufferSize = 50;
    public const string NotEnoughKeypoints = "Not enough Keypoints! Increase size!";

    /// <summary>The buffer; slots 0..<see cref="lastGeneratedIndex"/> are live, the rest hold leftovers.</summary>
    public readonly Keypoint[] list = new Keypoint[BufferSize];
    public int lastGeneratedIndex = -1;
    /// <summary>Where the next appended keypoint starts.</summary>
    public Vector2 mPosition;
    /// <summary>Serial number of the next appended keypoint; never reset.</summary>
    public int mCount;

    readonly Vector2 origin;
    readonly Func<TerrainZone?>? zoneSource;

    /// <param name="zone">Supplies the zone that missing keypoints are drawn from (the terrain manager's current zone).</param>
    public KeypointGenerator(Vector2 origin, Func<TerrainZone?>? zone = null)
    {
        this.origin = origin;
        zoneSource = zone;
        mPosition = origin;
        list[0] = new Keypoint { x = origin.X, y = origin.Y };
    }

    public int Length => lastGeneratedIndex + 1;

    public Vector2 lastUsedPosition => mPosition;

    public TerrainZone? currentZone => zoneSource?.Invoke();

    /// <summary>Slots still free for appending.</summary>
    public int freeSlots => BufferSize - 1 - lastGeneratedIndex;

    /// <summary>A copy of the slot, generating missing keypoints first; an all-zero keypoint when the read fails.</summary>
    public Keypoint this[int requestedIndex] => TryGet(requestedIndex, out var k) ? k : default;

    /// <summary>Reads a slot, generating the keypoints up to it from the current zone. Fails (and changes nothing
    /// beyond what could be appended) for a slot past the buffer or one that the zone cannot fill.</summary>
    public bool TryGet(int requestedIndex, out Keypoint keypoint)
    {
        keypoint = default;
        if (requestedIndex >= BufferSize)
        {
            Log.Error("[World] " + NotEnoughKeypoints);
            return false;
        }
        if (requestedIndex < 0) return false;
        if (requestedIndex > lastGeneratedIndex)
        {
            int missing = requestedIndex - lastGeneratedIndex;
            var zone = currentZone;
            var hills = zone?.hillTypes;
            if (hills != null && hills.Length > 0)
            {
                if (zone!.loopHills)
                {
                    int passes = (missing + hills.Length - 1) / hills.Length;
                    for (int p = 0; p < passes; p++)
                        for (int h = 0; h < hills.Length; h++)
                            if (Add(hills[h]) < 0) goto done;
                }
                else
                {
                    for (int m = 0; m < missing; m++)
                        if (Add(hills[GameRandom.Range(0, hills.Length)]) < 0) break;
                }
            }
        done:
            if (requestedIndex > lastGeneratedIndex) return false;
        }
        keypoint = list[requestedIndex];
        return true;
    }

    /// <summary>Appends one keypoint drawn from a hill type; the slot written, or -1 when the buffer is full or
    /// the draw is not a usable size.</summary>
    public int Add(HillType hill)
    {
        if (lastGeneratedIndex + 1 >= BufferSize) return -1;
        if (ReturnsToStart(hill.shape))
        {
            Log.Warning($"[TerrainManager] Hill type '{hill.name}' has the shape {hill.shape}, which returns to its start; nothing appended");
            return -1;
        }
        var size = hill.size.random;
        float factor = hill.scale.random;
        float width = size.X * factor, height = size.Y * factor;
        if (!float.IsFinite(width) || !float.IsFinite(height) || width <= 0f)
        {
            Log.Warning($"[TerrainManager] Hill type '{hill.name}' drew a size of {width} x {height}; nothing appended");
            return -1;
        }
        int s = ++lastGeneratedIndex;
        var end = mPosition + new Vector2(width, height);
        list[s] = new Keypoint
        {
            index = mCount++,
            width = width,
            height = height,
            x = end.X,
            y = end.Y,
            shape = hill.shape,
            segmentScale = hill.segmentScale,
        };
        mPosition = end;
        return s;
    }

    /// <summary>Appends a hand-made keypoint and writes its absolute end point and serial number back into the
    /// caller's record; the slot written, or -1 when the buffer is full or the record has no usable size.</summary>
    public int Add(ref Keypoint pointToAdd)
    {
        if (lastGeneratedIndex + 1 >= BufferSize) return -1;
        if (!float.IsFinite(pointToAdd.width) || !float.IsFinite(pointToAdd.height) || pointToAdd.width <= 0f)
        {
            Log.Warning($"[TerrainManager] A keypoint of size {pointToAdd.width} x {pointToAdd.height} was not appended");
            return -1;
        }
        if (ReturnsToStart(pointToAdd.shape))
        {
            Log.Warning($"[TerrainManager] A keypoint of shape {pointToAdd.shape}, which returns to its start, was not appended");
            return -1;
        }
        int s = ++lastGeneratedIndex;
        pointToAdd.x = mPosition.X + pointToAdd.width;
        pointToAdd.y = mPosition.Y + pointToAdd.height;
        pointToAdd.index = mCount++;
        list[s] = pointToAdd;
        mPosition = list[s].endPoint;
        return s;
    }

    /// <summary>Appends every element of the array, each written back in place. All or nothing: when the buffer
    /// has no room for the whole array nothing is appended and -1 is returned; otherwise the last live slot.</summary>
    public int Add(Keypoint[] pointsToAdd)
    {
        if (pointsToAdd.Length > freeSlots) return -1;
        for (int i = 0; i < pointsToAdd.Length; i++)
        {
            var k = pointsToAdd[i];
            if (!float.IsFinite(k.width) || !float.IsFinite(k.height) || k.width <= 0f)
            {
                Log.Warning($"[TerrainManager] Keypoint {i} of a list has size {k.width} x {k.height}; the list was not appended");
                return -1;
            }
            if (ReturnsToStart(k.shape))
            {
                Log.Warning($"[TerrainManager] Keypoint {i} of a list has the shape {k.shape}, which returns to its start; the list was not appended");
                return -1;
            }
        }
        for (int i = 0; i < pointsToAdd.Length; i++) Add(ref pointsToAdd[i]);
        return lastGeneratedIndex;
    }

    /// <summary>Drops the keypoints before the slot; the running end and the serial counter stay.</summary>
    public void ResetToIndex(int newStartIndex)
    {
        if (newStartIndex <= 0 || lastGeneratedIndex <= 0 || newStartIndex > lastGeneratedIndex) return;
        for (int i = 0; i <= lastGeneratedIndex - newStartIndex; i++) list[i] = list[newStartIndex + i];
        lastGeneratedIndex -= newStartIndex;
    }

    /// <summary>Forgets every keypoint after the slot; the next one is appended at its end point.</summary>
    public void ClearAfterIndex(int index)
    {
        if (index >= BufferSize) index = BufferSize - 1;
        if (index < 0)
        {
            lastGeneratedIndex = -1;
            mPosition = origin;
            return;
        }
        lastGeneratedIndex = index;
        mPosition = list[index].endPoint;
    }

    // Queries: linear scans of the live slots, nothing allocated.

    /// <summary>The live keypoint whose span [start, end) holds the position (at an end the next keypoint
    /// applies). Outside the live spans there is none, so nothing is evaluated beyond a curve's ends.</summary>
    public bool TryGetKeypoint(float position, out Keypoint keypoint)
    {
        for (int i = 0; i <= lastGeneratedIndex; i++)
        {
            if (list[i].x <= position) continue;
            // The previous end, not x minus width: the derived start can round past it and leave a hole at the join.
            if (list[i].width > 0f && SpanStart(i) <= position)
            {
                keypoint = list[i];
                return true;
            }
            break;
        }
        keypoint = default;
        return false;
    }

    /// <summary>The height of the slope at the position with the keypoint that holds it; false (height 0) where
    /// no live keypoint holds the position or the curve gives no finite value.</summary>
    public bool TryGetHeight(float position, out float height, out Keypoint keypoint)
    {
        height = 0f;
        if (!TryGetKeypoint(position, out keypoint)) return false;
        float h = Evaluate(keypoint, position);
        if (!float.IsFinite(h)) return false;
        height = h;
        return true;
    }

    /// <summary>Where slot i begins: the end of the slot before it, or its own derived start for the first slot.</summary>
    public float SpanStart(int i) => i > 0 ? list[i - 1].x : list[i].start;

    /// <summary>The curve of a keypoint at a position; a position a rounding step outside the span is read at its
    /// edge, where circular shapes would give no number.</summary>
    public static float Evaluate(in Keypoint k, float position) =>
        Utilities.EaseCurve(k.shape, k.y - k.height, k.height, Math.Clamp(position - (k.x - k.width), 0f, k.width), k.width);

    /// <summary>Slot of the first live keypoint with start &lt; position &lt;= end; -1 when none.</summary>
    public int InKeypoint(float position)
    {
        for (int i = 0; i <= lastGeneratedIndex; i++)
            if (list[i].width > 0f && SpanStart(i) < position && position <= list[i].x) return i;
        return -1;
    }

    /// <summary>A shape that comes back to its start within the keypoint: its end point would not be where the
    /// curve ends, which leaves a step in the slope.</summary>
    public static bool ReturnsToStart(HillShape shape) => shape == HillShape.SineOutBack;

    /// <summary>True inside a live chasm widened by the clearance on both sides (strict at both ends).</summary>
    public bool InChasm(float position, float clearance = 0f)
    {
        for (int i = 0; i <= lastGeneratedIndex; i++)
        {
            ref readonly var k = ref list[i];
            if (k.isChasm && k.start - clearance < position && position < k.x + clearance) return true;
        }
        return false;
    }

    public bool ChasmsAhead()
    {
        for (int i = 0; i <= lastGeneratedIndex; i++)
            if (list[i].isChasm) return true;
        return false;
    }

    public override string ToString() => ToString(false);

    /// <summary>A dump of the live slots: the rider's keypoint is marked "&gt;&gt;" or "&lt;&lt;", built ones
    /// "==", the rest "--".</summary>
    public string ToString(bool leftAlign)
    {
        var text = new StringBuilder("Terrain Keypoints\n");
        var player = Player.Instance;
        bool hasRider = player.Alive();
        float riderX = hasRider ? player!.transform.position.X : 0f;
        var mesh = MeshGenerator.Instance;
        float builtTo = mesh.Alive() ? mesh.lastGeneratedVert.X : float.NegativeInfinity;
        var culture = CultureInfo.InvariantCulture;
        for (int i = 0; i <= lastGeneratedIndex; i++)
        {
            var k = list[i];
            string marker = hasRider && k.Contains(riderX) ? (leftAlign ? ">>" : "<<") : builtTo >= k.x ? "==" : "--";
            string chasm = k.isChasm ? " (c)" : "";
            int x = (int)k.x, y = (int)k.y;
            if (leftAlign)
                text.Append(culture, $"{marker} {i,2}) {k.index,3}: {x,6}, {y,6} | {chasm}\n");
            else
                text.Append(culture, $"{chasm} | {i,2}) {k.index,3}: {x,6}, {y,6} | {marker}\n");
        }
        return text.ToString();
    }
}

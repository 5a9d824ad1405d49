/*
 * Turns the slope's JSON into checked values on a TerrainManager. Load reads the file and hands
 * its root object to Apply, which takes the limits first, then hills, zones and sequences, and
 * last repairs settings that depend on how many of those survived. The Read methods build one
 * entry each and pass it to CheckKeypoint or CheckHill, which measure it against the static
 * limits; SteepestDegrees does the slope measuring for both. Those limits are shared by all
 * callers and stay in force until another Apply or ResetLimits changes them.
 */
using System.Text.Json;
using Tevo.Core;

namespace Tevo.World;

/// <summary>Reads and checks the slope's authored data (data/world/terrain.json). Every rule that a value breaks
/// is logged with the file, the list and the position of the value; a bad hill, keypoint, zone or sequence is
/// left out, never half used.</summary>
public static class TerrainData
{
    /// <summary>Steepest slope a hill may have anywhere along its curve, measured the way the rider feels it.</summary>
    public static float maxSlopeDegrees = DefaultMaxSlopeDegrees;
    /// <summary>Narrowest hill a hill type may draw.</summary>
    public static float minHillWidth = DefaultMinHillWidth;

    const float DefaultMaxSlopeDegrees = 55f, DefaultMinHillWidth = 10f;

    /// <summary>The limits before any slope data is read.</summary>
    internal static void ResetLimits()
    {
        // Apply uses the current limits as the fallback for missing ones, so without this reset
        // the values of an earlier file would carry over into the next.
        maxSlopeDegrees = DefaultMaxSlopeDegrees;
        minHillWidth = DefaultMinHillWidth;
    }
    /// <summary>Step at which slopes are measured: the rider looks 0.1 units behind itself.</summary>
    const float SlopeProbe = 0.1f;

    /// <summary>Loads the file into the manager; false (defaults kept, error logged) when it cannot be read.</summary>
    public static bool Load(TerrainManager manager, string file = TerrainManager.DataFile)
    {
        var root = GameData.ReadJson(file);
        if (root is not { } json || json.ValueKind != JsonValueKind.Object)
        {
            // A null root returns false without a message from here; only a root that was read but
            // is no object, such as a list, is reported at this point.
            if (root != null) Log.Error($"[TerrainManager] {file} is not an object; the slope uses its defaults");
            return false;
        }
        Apply(manager, json, file);
        return true;
    }

    /// <summary>
    /// Single settings pass the manager's present value as the fallback, so a missing one leaves it
    /// as it was. The lists of hills, zones and sequences are replaced instead: a missing list
    /// becomes empty.
    /// </summary>
    public static void Apply(TerrainManager m, JsonElement json, string file)
    {
        // Has to come before the lists below, because their checks compare against maxSlopeDegrees
        // and minHillWidth while they are being read.
        if (WorldDataReader.Has(json, "limits"))
        {
            var limits = json.GetProperty("limits");
            maxSlopeDegrees = GameData.Float(limits, nameof(maxSlopeDegrees), maxSlopeDegrees, 1f, 89f, file);
            minHillWidth = GameData.Float(limits, nameof(minHillWidth), minHillWidth, 0.1f, 10000f, file);
        }
        m.keypointOrigin = WorldDataReader.Vector2(json, nameof(m.keypointOrigin), m.keypointOrigin, file);
        m.titleScreenHills = ReadKeypoints(json, nameof(m.titleScreenHills), file);
        m.startingHills = ReadKeypoints(json, nameof(m.startingHills), file);
        m.terrainZones = ReadZones(json, file);
        m.customSequences = ReadSequences(json, file);
        m.sequenceSpacing = WorldDataReader.MinRangeFloat(json, nameof(m.sequenceSpacing), m.sequenceSpacing, file);
        // Written as a negated comparison so that NaN is caught as well, which "min <= 0" would
        // let through.
        if (!(m.sequenceSpacing.min > 0f) || m.sequenceSpacing.range < 0f)
        {
            Log.Warning($"[TerrainManager] {file}: sequenceSpacing must start above 0 with a range of 0 or more; using 300 + 300");
            m.sequenceSpacing = new MinRangeFloat(300f, 300f);
        }
        m.lastUsedSequenceCount = GameData.Int(json, nameof(m.lastUsedSequenceCount), m.lastUsedSequenceCount, 1, 1000, file);
        // At least one sequence must stay outside the recently used ones. With 5 sequences, a
        // count of 5 or more is cut to 4, which leaves one to choose. For a single sequence the
        // cap would be 0, below the smallest count accepted above, so the check starts at two.
        if (m.customSequences.Length > 1 && m.lastUsedSequenceCount >= m.customSequences.Length)
        {
            Log.Warning($"[TerrainManager] {file}: lastUsedSequenceCount {m.lastUsedSequenceCount} leaves no sequence to choose from {m.customSequences.Length}; using {m.customSequences.Length - 1}");
            m.lastUsedSequenceCount = m.customSequences.Length - 1;
        }
        m.autoTerrainTypeSwitch = GameData.Bool(json, nameof(m.autoTerrainTypeSwitch), m.autoTerrainTypeSwitch, file);
        m.autoInsertSequences = GameData.Bool(json, nameof(m.autoInsertSequences), m.autoInsertSequences, file);
        m.terrainLayerMask = LayerMask(json, nameof(m.terrainLayerMask), m.terrainLayerMask, file);
        m.terrainGrindLayerMask = LayerMask(json, nameof(m.terrainGrindLayerMask), m.terrainGrindLayerMask, file);

        // After this step the manager has at least one zone, so the warning below can name
        // terrainZones[0]. The fallback is put in directly, without passing CheckHill: if you edit
        // its numbers, keep them within the limits yourself.
        if (m.terrainZones.Length == 0)
        {
            Log.Error($"[TerrainManager] {file}: no usable terrain zone; the slope falls back to gentle rollers");
            m.terrainZones = [FallbackZone()];
        }
        else if (Array.TrueForAll(m.terrainZones, z => !z.enabled))
            Log.Warning($"[TerrainManager] {file}: every terrain zone is disabled; the slope keeps zone '{m.terrainZones[0].name}'");
        if (m.customSequences.Length == 0 && m.autoInsertSequences)
        {
            Log.Warning($"[TerrainManager] {file}: no usable custom sequence; sequences are not inserted");
            m.autoInsertSequences = false;
        }
        // Also reports when there are no sequences at all, since Exists is false for an empty
        // array.
        if (!Array.Exists(m.customSequences, s => s.hasChasm))
            Log.Error($"[TerrainManager] {file}: no custom sequence has a chasm, so a chase can never be ended by one");
    }

    /// <summary>The zone used when the data has none: wide, gentle sine rollers.</summary>
    public static TerrainZone FallbackZone() => new()
    {
        name = "Fallback rollers",
        length = new MinRangeFloat(1000f, 0f),
        hillTypes =
        [
            new HillType
            {
                name = "Gentle roller",
                size = new MinRangeVector2(new Vector2(50f, -12f), new Vector2(20f, -6f)),
            },
        ],
    };

    /// <summary>
    /// Builds a bit mask from a list of layer numbers: [0, 3] gives 1 + 8 = 9. The fallback serves
    /// only when the list cannot be read; a list that was read but holds no valid layer gives 0.
    /// Repeated layers do no harm, as the bits are joined with OR.
    /// </summary>
    static int LayerMask(JsonElement json, string name, int fallback, string file)
    {
        if (!WorldDataReader.Array(json, name, file, out var items)) return fallback;
        int mask = 0;
        foreach (var e in items)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int layer) && layer is >= 0 and < 32) mask |= 1 << layer;
            else Log.Warning($"[TerrainManager] {file}: {name} holds {e}, which is not a layer 0 to 31; ignored");
        }
        return mask;
    }

    static Keypoint[] ReadKeypoints(JsonElement json, string name, string file)
    {
        var list = new List<Keypoint>();
        if (!WorldDataReader.Array(json, name, file, out var items)) return [];
        int i = 0;
        foreach (var e in items)
        {
            // The index moves on for rejected entries too, so the logged position matches the one
            // in the file and not the one in the result.
            string where = $"{file}: {name}[{i++}]";
            if (ReadKeypoint(e, where, out var k)) list.Add(k);
        }
        return list.ToArray();
    }

    /// <summary>One authored keypoint; false (with the reason logged) when it breaks a rule of the slope.</summary>
    public static bool ReadKeypoint(JsonElement e, string where, out Keypoint k)
    {
        // The out value may be partly filled when the method returns false, so callers must use it
        // only on true.
        k = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[TerrainManager] {where} is not an object; left out");
            return false;
        }
        // A keypoint without a width gets 0 here, which CheckKeypoint refuses; in effect the width
        // is required, while a missing height just gives a level stretch.
        k.width = WorldDataReader.Float(e, "width", 0f, where);
        k.height = WorldDataReader.Float(e, "height", 0f, where);
        k.shape = WorldDataReader.Enum(e, "shape", HillShape.SineInOut, where);
        k.segmentScale = WorldDataReader.Float(e, "segmentScale", 1f, where);
        k.isChasm = GameData.Bool(e, "isChasm", false, where);
        // Falls back to isChasm, so that field must be read first: a chasm is active unless the
        // data says otherwise.
        k.chasmActive = GameData.Bool(e, "chasmActive", k.isChasm, where);
        k.chasmHasWarningSign = GameData.Bool(e, "chasmHasWarningSign", false, where);
        k.chasmWarningSignDistance = WorldDataReader.Float(e, "chasmWarningSignDistance", 0f, where);
        k.chasmHasRamp = GameData.Bool(e, "chasmHasRamp", false, where);
        k.chasmUsesSlowmo = GameData.Bool(e, "chasmUsesSlowmo", false, where);
        k.excludeItems = GameData.Int(e, "excludeItems", 0, int.MinValue, int.MaxValue, where);
        if (WorldDataReader.Has(e, "itemPatterns"))
        {
            k.itemPatterns = ItemData.ReadEmbed(e.GetProperty("itemPatterns"), $"{where} itemPatterns");
            // hasPatterns follows the outcome of the read, so it stays false when the entry is
            // present but yields no patterns.
            k.hasPatterns = k.itemPatterns != null;
        }
        return CheckKeypoint(k, where);
    }

    /// <summary>The mesh's segments of a keypoint are its width over the segment width times this scale: a tiny scale
    /// would give millions of points to one hill.</summary>
    public const float MinSegmentScale = 0.05f, MaxSegmentScale = 100f;

    /// <summary>A hill is laid out point by point in one go: wider than this its points alone would fill the memory.</summary>
    public const float MaxHillWidth = 10000f;

    static bool SegmentScaleInRange(float scale, string where)
    {
        // Zero is a legal special value, so it is let through before the range applies: 0 and 0.05
        // pass, 0.01 and 101 do not. NaN fails every comparison and is refused.
        if (scale == 0f || scale >= MinSegmentScale && scale <= MaxSegmentScale) return true;
        Log.Warning($"[TerrainManager] {where}: segmentScale {scale} must be 0 (the mesh's own spacing) or from {MinSegmentScale} to {MaxSegmentScale}; left out");
        return false;
    }

    /// <summary>
    /// The cheap checks run first and bound the width before the curve is probed. It logs the first
    /// broken rule only, so a keypoint with two faults shows the second after the first is
    /// corrected.
    /// </summary>
    public static bool CheckKeypoint(in Keypoint k, string where)
    {
        // The negated form refuses NaN along with zero and negative widths.
        if (!(k.width > 0f))
        {
            Log.Warning($"[TerrainManager] {where}: width {k.width} must be above 0; left out");
            return false;
        }
        if (k.width > MaxHillWidth)
        {
            Log.Warning($"[TerrainManager] {where}: width {k.width} is above the widest hill of {MaxHillWidth}; left out");
            return false;
        }
        if (k.segmentScale < 0f)
        {
            Log.Warning($"[TerrainManager] {where}: segmentScale {k.segmentScale} is negative; left out");
            return false;
        }
        if (!SegmentScaleInRange(k.segmentScale, where)) return false;
        if (k.shape == HillShape.SineOutBack)
        {
            Log.Warning($"[TerrainManager] {where}: the shape SineOutBack returns to its start within the keypoint and would leave a step in the slope; left out");
            return false;
        }
        // Chasms skip the steepness limit, so their width and height may form a drop that a hill
        // may not.
        if (k.isChasm) return true;
        float steepest = SteepestDegrees(k.shape, k.width, k.height);
        if (steepest > maxSlopeDegrees)
        {
            Log.Warning($"[TerrainManager] {where}: {k.shape} {k.width} x {k.height} is {steepest:0} degrees at its steepest, above {maxSlopeDegrees}; left out");
            return false;
        }
        return true;
    }

    /// <summary>The steepest slope (degrees) of a curve, probed in steps as short as the rider's look-behind.</summary>
    public static float SteepestDegrees(HillShape shape, float width, float height)
    {
        if (!(width > 0f)) return 90f;
        // Aims at steps of 0.1 units within fixed bounds. Width 50 gives 500 steps of 0.1; width 2
        // would give 20 and is raised to 32 steps of 0.0625; width 10000 is held at 20000 steps of
        // 0.5. Above a width of 2000 the steps are therefore longer than the probe distance.
        int steps = Math.Clamp((int)MathF.Ceiling(width / SlopeProbe), 32, 20000);
        float dx = width / steps;
        float prev = Utilities.EaseCurve(shape, 0f, height, 0f, width);
        float worst = 0f;
        for (int i = 1; i <= steps; i++)
        {
            float y = Utilities.EaseCurve(shape, 0f, height, i * dx, width);
            // Mean gradient over one step, without its sign, so climbs and descents count alike. A
            // change of 0.05 over a step of 0.1 is 0.5, about 27 degrees.
            float g = MathF.Abs(y - prev) / dx;
            // A height that is infinite or NaN ends up here. The answer of 90 lies above the
            // highest limit the data may set, 89, so the callers refuse the curve.
            if (!float.IsFinite(g)) return 90f;
            if (g > worst) worst = g;
            prev = y;
        }
        return MathF.Atan(worst) * (180f / MathF.PI);
    }

    /// <summary>The narrowest keypoint a hill type can draw.</summary>
    public static float MinWidth(HillType hill)
    {
        // Compares both ends of each range because a range may be negative. A size of 50 with
        // range 20 and a scale of 1 with range -0.5 gives 50 * 0.5 = 25. A range that is switched
        // off counts as 0.
        float w = MathF.Min(hill.size.min.X, hill.size.min.X + (hill.size.useRange ? hill.size.range.X : 0f));
        float s = MathF.Min(hill.scale.min, hill.scale.min + (hill.scale.useRange ? hill.scale.range : 0f));
        return w * s;
    }

    /// <summary>
    /// The counterpart of MinWidth, with the larger end of both ranges: the same example gives 70 *
    /// 1 = 70. CheckHill holds it against MaxHillWidth.
    /// </summary>
    public static float MaxWidth(HillType hill)
    {
        float w = MathF.Max(hill.size.min.X, hill.size.min.X + (hill.size.useRange ? hill.size.range.X : 0f));
        float s = MathF.Max(hill.scale.min, hill.scale.min + (hill.scale.useRange ? hill.scale.range : 0f));
        return w * s;
    }

    static TerrainZone[] ReadZones(JsonElement json, string file)
    {
        var zones = new List<TerrainZone>();
        if (!WorldDataReader.Array(json, "terrainZones", file, out var items)) return [];
        int i = 0;
        foreach (var e in items)
        {
            string where = $"{file}: terrainZones[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[TerrainManager] {where} is not an object; left out");
                continue;
            }
            // The enabled flag is only stored: a disabled zone or hill type is checked and kept
            // like the others, so its mistakes are logged too.
            var zone = new TerrainZone
            {
                name = WorldDataReader.String(e, "name", "New Terrain Zone", where),
                enabled = GameData.Bool(e, "enabled", true, where),
                length = WorldDataReader.MinRangeFloat(e, "length", new MinRangeFloat(false, 1000f, 0f), where),
                loopHills = GameData.Bool(e, "loopHills", false, where),
            };
            where = $"{file}: zone '{zone.name}'";
            // From here on messages name the zone instead of its index. The length test refuses
            // NaN as the minimum, and a negative range that could pull the length down to zero or
            // below.
            if (!(zone.length.min > 0f) || zone.length.range < 0f)
            {
                Log.Warning($"[TerrainManager] {where}: length must start above 0 with a range of 0 or more; left out");
                continue;
            }
            var hills = new List<HillType>();
            if (WorldDataReader.Array(e, "hillTypes", where, out var hillItems))
            {
                int h = 0;
                foreach (var he in hillItems)
                    if (ReadHill(he, $"{where} hillTypes[{h++}]", out var hill)) hills.Add(hill);
            }
            // Bad hill types are dropped one by one and the zone lives on with the rest; only a
            // zone that lost all of them goes. Zones in the result therefore have at least one
            // hill type.
            if (hills.Count == 0)
            {
                Log.Warning($"[TerrainManager] {where} has no usable hill type; left out");
                continue;
            }
            zone.hillTypes = hills.ToArray();
            zones.Add(zone);
        }
        return zones.ToArray();
    }

    static bool ReadHill(JsonElement e, string where, out HillType hill)
    {
        hill = new HillType();
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[TerrainManager] {where} is not an object; left out");
            return false;
        }
        hill.name = WorldDataReader.String(e, "name", hill.name, where);
        where = $"{where} '{hill.name}'";
        hill.enabled = GameData.Bool(e, "enabled", true, where);
        // The default size is zero, so a hill type without a size fails the width check in
        // CheckHill. A missing scale keeps the one a new HillType starts with.
        hill.size = WorldDataReader.MinRangeVector2(e, "size", default, where);
        hill.scale = WorldDataReader.MinRangeFloat(e, "scale", hill.scale, where);
        hill.shape = WorldDataReader.Enum(e, "shape", HillShape.SineInOut, where);
        hill.segmentScale = WorldDataReader.Float(e, "segmentScale", 1f, where);
        return CheckHill(hill, where);
    }

    /// <summary>
    /// Judges the extremes a hill type can draw, not one sample, so that any hill drawn from it
    /// later stays within the limits. It relies on the limits having been read already.
    /// </summary>
    public static bool CheckHill(HillType hill, string where)
    {
        if (hill.shape == HillShape.SineOutBack)
        {
            Log.Warning($"[TerrainManager] {where}: the shape SineOutBack returns to its start within the hill and would leave a step in the slope; left out");
            return false;
        }
        if (hill.segmentScale < 0f || !float.IsFinite(hill.segmentScale))
        {
            Log.Warning($"[TerrainManager] {where}: segmentScale {hill.segmentScale} is negative; left out");
            return false;
        }
        if (!SegmentScaleInRange(hill.segmentScale, where)) return false;
        float width = MinWidth(hill);
        // A NaN from size or scale makes the comparison false and is refused here. Passing this
        // test also means that the size's smallest X is not zero, which the division further down
        // needs.
        if (!(width >= minHillWidth))
        {
            Log.Warning($"[TerrainManager] {where}: it can draw a width of {width}, below the narrowest hill of {minHillWidth}; left out");
            return false;
        }
        float widest = MaxWidth(hill);
        if (!(widest <= MaxHillWidth))
        {
            Log.Warning($"[TerrainManager] {where}: it can draw a width of {widest}, above the widest hill of {MaxHillWidth}; left out");
            return false;
        }
        // The ratio of height to width does not depend on the scale, so the steepest hill is the narrowest one
        // with the largest height change.
        var lo = hill.size.min;
        var hi = hill.size.min + (hill.size.useRange ? hill.size.range : Vector2.Zero);
        float minX = MathF.Min(lo.X, hi.X);
        float maxY = MathF.Max(MathF.Abs(lo.Y), MathF.Abs(hi.Y));
        // The width is the smallest X times the smallest scale, so dividing by that X gives the
        // scale back. Size (50, -12) with range (20, -6) and smallest scale 0.5: width 25, largest
        // height 18, factor 0.5, so a hill of 25 by 9 is probed.
        float factor = width / minX;
        float steepest = SteepestDegrees(hill.shape, width, maxY * factor);
        if (steepest > maxSlopeDegrees)
        {
            Log.Warning($"[TerrainManager] {where}: it can be {steepest:0} degrees at its steepest, above {maxSlopeDegrees}; left out");
            return false;
        }
        return true;
    }

    static CustomSequence[] ReadSequences(JsonElement json, string file)
    {
        var list = new List<CustomSequence>();
        if (!WorldDataReader.Array(json, "customSequences", file, out var items)) return [];
        int i = 0;
        foreach (var e in items)
        {
            string where = $"{file}: customSequences[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[TerrainManager] {where} is not an object; left out");
                continue;
            }
            var seq = new CustomSequence
            {
                sequenceName = WorldDataReader.String(e, "sequenceName", "New Sequence", where),
                isActive = GameData.Bool(e, "isActive", true, where),
                removeObstacles = GameData.Bool(e, "removeObstacles", false, where),
            };
            where = $"{file}: sequence '{seq.sequenceName}'";
            var kps = new List<Keypoint>();
            // Set by any refused keypoint. The loop goes on regardless, so one run logs all the
            // bad keypoints of the sequence.
            bool broken = false;
            if (WorldDataReader.Array(e, "keypoints", where, out var kItems))
            {
                int k = 0;
                foreach (var ke in kItems)
                {
                    if (ReadKeypoint(ke, $"{where} keypoints[{k++}]", out var kp)) kps.Add(kp);
                    else broken = true;
                }
            }
            // A sequence is designed as a whole: one that lost a keypoint would ride differently, so it goes.
            if (broken || kps.Count == 0)
            {
                Log.Warning($"[TerrainManager] {where} is left out: {(kps.Count == 0 && !broken ? "it has no keypoints" : "one of its keypoints breaks a rule")}");
                continue;
            }
            // A sequence must stay below half of the keypoint buffer, since the keypoints of the
            // slope in view share it. Raising BufferSize raises this limit with it.
            if (kps.Count >= KeypointGenerator.BufferSize / 2)
            {
                Log.Warning($"[TerrainManager] {where} has {kps.Count} keypoints, too many for the buffer of {KeypointGenerator.BufferSize} beside the slope in view; left out");
                continue;
            }
            seq.keypoints = kps.ToArray();
            list.Add(seq);
        }
        return list.ToArray();
    }
}

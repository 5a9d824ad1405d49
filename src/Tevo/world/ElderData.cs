/*
 * Turns the creature file's JSON into settings on an ElderManager. Load reads the file and hands
 * its root to Apply, which finds the section, overwrites the manager's fields and passes the
 * nested objects to the private readers. LoadRig takes a shorter path to a fresh rig and touches
 * no manager. Most reads pass the value already held as the fallback and a label built from the
 * file name and entry for warnings. Failures that rule out every Elder go through Refuse, which
 * clears eldersEnabled, the flag that CheckInsert tests before it plans anything.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Data;

namespace Tevo.World;

/// <summary>Reads the "elder" section of the creature data: the levels handed out in turn, the sequences that hold a
/// sleeping Elder, the spacing of the Elders, the popup and the rig. A broken level or sequence is left out with a
/// warning naming it; without a usable level or sequence the Elders are switched off, with one warning.</summary>
public static class ElderData
{
    public const string SectionName = "elder";
    /// <summary>
    /// The level and sequence caps log a warning when they cut a list short, while RigFrames ends a
    /// sprite table silently.
    /// </summary>
    const int MaxLevels = 64, MaxSequences = 64, RigFrames = 64;

    /// <summary>Reads the shipped file into the manager; false when the file or its section cannot be used.</summary>
    public static bool Load(ElderManager manager, string file = CreatureData.DataFile)
    {
        // Read gives null when there is no usable root; Refuse then clears only the enabled flag,
        // and the manager's other settings stay as they were.
        var root = CreatureData.Read(file);
        if (root is not { } json) return Refuse(manager, file, "the file cannot be read");
        Apply(manager, json, file);
        // This is the flag after Apply, so a readable file that sets eldersEnabled to false also
        // makes Load return false.
        return manager.eldersEnabled;
    }

    /// <summary>The rig alone, for the Elder's item template (built before the manager reads the rest).</summary>
    public static ElderRig LoadRig(string file = CreatureData.DataFile)
    {
        // Starts from the values a new ElderRig holds, which are returned as they are when the
        // file, the section or its rig object is absent.
        var rig = new ElderRig();
        if (CreatureData.Read(file) is { } root && CreatureData.Section(root, SectionName, file, out var e)
            && DataReader.Object(e, "rig", file, out var r))
            ReadRig(r, rig, $"{file}: elder rig");
        return rig;
    }

    /// <summary>Reads the section of a whole creature file.</summary>
    public static void Apply(ElderManager m, JsonElement root, string file)
    {
        if (!CreatureData.Section(root, SectionName, file, out var e))
        {
            Refuse(m, file, $"it has no '{SectionName}' section");
            return;
        }
        // The JSON keys come from nameof, here and in the readers below, so renaming one of these
        // fields also changes the key the data file must use.
        m.eldersEnabled = GameData.Bool(e, nameof(m.eldersEnabled), m.eldersEnabled, file);
        // ElderManager.Start hands this value to InvokeRepeating, so a load after Start does not
        // alter the timer already running.
        m.checkInterval = GameData.Float(e, nameof(m.checkInterval), m.checkInterval, 0.1f, 60f, file);
        m.firstElderInsert = GameData.Float(e, nameof(m.firstElderInsert), m.firstElderInsert, 0f, 1_000_000f, file);
        var spacing = WorldDataReader.MinRangeFloat(e, nameof(m.elderSpacing), m.elderSpacing, file);
        // The pair is taken or refused as a whole: 1500 with a range of 0 passes, while 0 with a
        // range of 1000 keeps both current numbers.
        if (spacing.min > 0f && spacing.range >= 0f) m.elderSpacing = spacing;
        else Log.Warning($"[ElderManager] {file}: elderSpacing must start above 0 with a range of 0 or more; using {m.elderSpacing.min} + {m.elderSpacing.range}");
        // Unlike the single values above, both lists replace what the manager held even when they
        // come back empty; the checks at the end then switch the Elders off.
        m.difficultyLevels = ReadLevels(e, file);
        m.elderSequences = ReadSequences(e, file);
        if (DataReader.Object(e, "popup", file, out var popup)) ReadPopup(popup, m.popup, $"{file}: elder popup");
        if (DataReader.Object(e, "rig", file, out var rig)) ReadRig(rig, m.rig, $"{file}: elder rig");
        // Runs after eldersEnabled was read, so it overrides a true in the file. The else keeps it
        // to one warning when both lists are empty.
        if (m.difficultyLevels.Length == 0) Refuse(m, file, "it has no usable level");
        else if (m.elderSequences.Length == 0) Refuse(m, file, "it has no usable sequence");
    }

    /// <summary>
    /// Returns false in every case so that Load can refuse and return in one statement.
    /// </summary>
    static bool Refuse(ElderManager m, string file, string why)
    {
        Log.Warning($"[ElderManager] {file}: no Elders appear, as {why}");
        m.eldersEnabled = false;
        return false;
    }

    /// <summary>
    /// File order is kept because GetDifficulty walks the array by index; when an entry is left
    /// out, the later ones move up a turn.
    /// </summary>
    static Elder.Difficulty[] ReadLevels(JsonElement e, string file)
    {
        var list = new List<Elder.Difficulty>();
        if (!WorldDataReader.Array(e, "levels", file, out var items)) return [];
        int i = 0;
        foreach (var l in items)
        {
            // The index counts file entries, skipped ones included, so it can differ from the
            // place in the result: after one non-object entry, levels[1] is stored at index 0.
            string where = $"{file}: elder levels[{i++}]";
            if (l.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[ElderManager] {where} is not an object; left out");
                continue;
            }
            // Only accepted levels count, so exactly 64 pass without a warning and the next object
            // after them ends the loop.
            if (list.Count >= MaxLevels)
            {
                Log.Warning($"[ElderManager] {file}: more than {MaxLevels} elder levels; the rest are left out");
                break;
            }
            // The new Difficulty supplies the fallbacks for the fields below. The name is read
            // first so that their warnings can use it; an unnamed level keeps its index label.
            var d = new Elder.Difficulty { name = WorldDataReader.String(l, "name", "", where) };
            if (d.name.Length > 0) where = $"{file}: elder level '{d.name}'";
            d.maxCatchupSpeed = GameData.Float(l, nameof(d.maxCatchupSpeed), d.maxCatchupSpeed, 0f, 200f, where);
            d.loseDistance = GameData.Float(l, nameof(d.loseDistance), d.loseDistance, 1f, 100_000f, where);
            // InsertElder adds this to the end of the generated slope: 800 with the slope ending
            // at x 3000 holds random chasms back until 3800.
            d.noChasmDistance = GameData.Float(l, nameof(d.noChasmDistance), d.noChasmDistance, 0f, 1_000_000f, where);
            d.waitForNextSwipe = GameData.Float(l, nameof(d.waitForNextSwipe), d.waitForNextSwipe, 0f, 60f, where);
            d.swipeDelay = GameData.Float(l, nameof(d.swipeDelay), d.swipeDelay, 0f, 60f, where);
            d.elderColor = WorldDataReader.Color(l, nameof(d.elderColor), d.elderColor, where);
            d.elderLlamaColor = WorldDataReader.Color(l, nameof(d.elderLlamaColor), d.elderLlamaColor, where);
            list.Add(d);
        }
        return list.ToArray();
    }

    /// <summary>
    /// InsertElder draws from this array at random, so the order of the sequences carries no
    /// meaning, unlike that of the levels.
    /// </summary>
    static CustomSequence[] ReadSequences(JsonElement e, string file)
    {
        var list = new List<CustomSequence>();
        if (!WorldDataReader.Array(e, "sequences", file, out var items)) return [];
        int i = 0;
        foreach (var s in items)
        {
            string where = $"{file}: elder sequences[{i++}]";
            if (s.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[ElderManager] {where} is not an object; left out");
                continue;
            }
            if (list.Count >= MaxSequences)
            {
                Log.Warning($"[ElderManager] {file}: more than {MaxSequences} elder sequences; the rest are left out");
                break;
            }
            var seq = new CustomSequence
            {
                sequenceName = WorldDataReader.String(s, "sequenceName", "Elder sequence", where),
                removeObstacles = GameData.Bool(s, "removeObstacles", true, where),
            };
            where = $"{file}: elder sequence '{seq.sequenceName}'";
            var kps = new List<Keypoint>();
            bool broken = false;
            // When no array is found, the list stays empty with broken still false, which selects
            // the "no keypoints" wording below.
            if (WorldDataReader.Array(s, "keypoints", where, out var kItems))
            {
                int k = 0;
                // The loop goes on after a broken keypoint, so the remaining ones are still
                // checked in the same load.
                foreach (var ke in kItems)
                {
                    if (TerrainData.ReadKeypoint(ke, $"{where} keypoints[{k++}]", out var kp)) kps.Add(kp);
                    else broken = true;
                }
            }
            // The valley, the Elder and the descent are one design: a sequence that lost a keypoint is not used.
            if (broken || kps.Count == 0)
            {
                Log.Warning($"[ElderManager] {where} is left out: {(broken ? "one of its keypoints breaks a rule" : "it has no keypoints")}");
                continue;
            }
            // A count equal to half the buffer is already refused: with a buffer of 100, 49
            // keypoints would pass and 50 would not.
            if (kps.Count >= KeypointGenerator.BufferSize / 2)
            {
                Log.Warning($"[ElderManager] {where} has {kps.Count} keypoints, too many for the buffer of {KeypointGenerator.BufferSize}; left out");
                continue;
            }
            seq.keypoints = kps.ToArray();
            list.Add(seq);
        }
        return list.ToArray();
    }

    static void ReadPopup(JsonElement e, Elder.PopupSettings p, string where)
    {
        p.screenPaddingOffset = WorldDataReader.Vector2(e, nameof(p.screenPaddingOffset), p.screenPaddingOffset, where);
        p.worldOffset = WorldDataReader.Vector3(e, nameof(p.worldOffset), p.worldOffset, where);
        p.width = GameData.Int(e, nameof(p.width), p.width, 20, 1000, where);
        p.distanceFromObject = GameData.Float(e, nameof(p.distanceFromObject), p.distanceFromObject, 0f, 1000f, where);
    }

    /// <summary>
    /// Fills the given rig in place, for LoadRig and Apply alike. Offsets get no range check here,
    /// while sizes go through Size.
    /// </summary>
    static void ReadRig(JsonElement e, ElderRig r, string where)
    {
        r.llamaSize = Size(e, nameof(r.llamaSize), r.llamaSize, where);
        r.bodyOffset = WorldDataReader.Vector2(e, nameof(r.bodyOffset), r.bodyOffset, where);
        r.bodySize = Size(e, nameof(r.bodySize), r.bodySize, where);
        r.headOffset = WorldDataReader.Vector2(e, nameof(r.headOffset), r.headOffset, where);
        r.headSize = Size(e, nameof(r.headSize), r.headSize, where);
        r.armOffset = WorldDataReader.Vector2(e, nameof(r.armOffset), r.armOffset, where);
        r.armSize = Size(e, nameof(r.armSize), r.armSize, where);
        // ElderFigure.Build negates the Y of this offset, so a Y of -1 puts the stick's pivot 1
        // above the arm's.
        r.stickOffset = WorldDataReader.Vector2(e, nameof(r.stickOffset), r.stickOffset, where);
        r.stickSize = Size(e, nameof(r.stickSize), r.stickSize, where);
        r.flagOffset = WorldDataReader.Vector2(e, nameof(r.flagOffset), r.flagOffset, where);
        r.flagSize = Size(e, nameof(r.flagSize), r.flagSize, where);
        r.sleepingOffset = WorldDataReader.Vector2(e, nameof(r.sleepingOffset), r.sleepingOffset, where);
        r.sleepingSize = Size(e, nameof(r.sleepingSize), r.sleepingSize, where);
        // Build doubles this for the collider, so it is a half extent: (3, 2) gives a wake zone 6
        // wide and 4 high.
        r.wakeZoneSize = Size(e, nameof(r.wakeZoneSize), r.wakeZoneSize, where);
        r.stickColliderSize = Size(e, nameof(r.stickColliderSize), r.stickColliderSize, where);
        if (WorldDataReader.Array(e, nameof(r.spritePositions), where, out var positions))
        {
            var list = new List<Vector2>();
            int i = 0;
            // Allocated once outside the loop, because stack memory is released only when the
            // method returns; each pair is copied into a Vector2 before the buffer is reused.
            Span<float> xy = stackalloc float[2];
            foreach (var p in positions)
            {
                // Entries past the cap are neither checked nor reported, so a bad one there does
                // not reject the table.
                if (list.Count >= RigFrames) break;
                if (DataReader.IsNumbers(p, xy) && MathF.Abs(xy[0]) <= 100f && MathF.Abs(xy[1]) <= 100f) list.Add(new Vector2(xy[0], xy[1]));
                else
                {
                    DataReader.Warn(where, p, $"spritePositions[{i}] is not [x, y] within 100; the authored table is not used");
                    // Null marks the table as rejected, so one bad entry discards the good ones
                    // before it and the rig keeps the table it had.
                    list = null;
                    break;
                }
                i++;
            }
            if (list != null) r.spritePositions = list.ToArray();
        }
        if (WorldDataReader.Array(e, nameof(r.spriteRotations), where, out var angles))
        {
            var list = new List<float>();
            int i = 0;
            foreach (var a in angles)
            {
                if (list.Count >= RigFrames) break;
                // Both ends are allowed, so -360 and 360 pass. This table is judged apart from the
                // positions: a bad angle does not undo positions already stored.
                if (DataReader.IsNumber(a, out float f) && MathF.Abs(f) <= 360f) list.Add(f);
                else
                {
                    DataReader.Warn(where, a, $"spriteRotations[{i}] is not an angle within 360; the authored table is not used");
                    list = null;
                    break;
                }
                i++;
            }
            if (list != null) r.spriteRotations = list.ToArray();
        }
    }

    /// <summary>A size must be above 0 both ways: a flat part would vanish and a flat zone never wakes.</summary>
    static Vector2 Size(JsonElement e, string name, Vector2 fallback, string where)
    {
        var v = WorldDataReader.Vector2(e, name, fallback, where);
        // Both parts must pass or the whole fallback is used: (2, 0) is refused even though its X
        // is fine, and (1000, 0.5) is accepted.
        if (v.X > 0f && v.Y > 0f && v.X <= 1000f && v.Y <= 1000f) return v;
        Log.Warning($"[ElderManager] {where}: {name} ({v.X}, {v.Y}) must be above 0 and at most 1000 both ways; using ({fallback.X}, {fallback.Y})");
        return fallback;
    }
}

/*
 * Turns a JSON table of score events into the arrays, bit masks and sound ids that ScoreManager
 * works from. Apply reads the rows first, because a mask is written as a list of ids and its bits
 * are the positions of those rows in the finished array. Rows and mask entries that fail a check
 * are logged and dropped, and reading goes on. Unraisable compares the finished rows with the ids
 * of ScoreId, so a missing row shows at load time and not only when the event is raised.
 */
using System.Text.Json;
using Tevo.Core;

namespace Tevo.Rider;

/// <summary>Reads the score-event table, its trick masks and its sounds into the score manager. A faulty row or mask
/// entry is reported naming it and left out; the rest of the table still loads.</summary>
public static class ScoreEventTable
{
    const string File = ScoreManager.DataFile;
    /// <summary>Masks reach positions 0 to 30: bit 31 never tests as set.</summary>
    public const int LastMaskablePosition = 30;

    /// <summary>
    /// When the reader returns nothing, the manager keeps the values it had.
    /// </summary>
    public static void Load(ScoreManager manager)
    {
        if (GameData.ReadJson(File) is { } root) Apply(manager, root);
    }

    public static void Apply(ScoreManager manager, JsonElement root)
    {
        // Returns before anything is assigned, so the manager's present table, masks and sounds
        // stay in place.
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"[ScoreManager] {File} is not an object; no score events");
            return;
        }
        manager.scoreEvents = ReadEvents(root);
        var events = manager.scoreEvents;
        // An empty table has said so already.
        var missing = Unraisable(events);
        if (missing.Count > 0 && events.Length > 0)
            Log.Warning($"[ScoreManager] {File} has no row for {string.Join(", ", missing.Select(id => $"'{id}'"))}, which the game raises; those score nothing");
        // The JSON keys come from the field names, so renaming one of these fields also changes
        // the key looked for in the file. A mask absent from the file is set to 0, whatever the
        // field held before.
        manager.genericFlip = ReadMask(root, nameof(ScoreManager.genericFlip), events);
        manager.genericGrind = ReadMask(root, nameof(ScoreManager.genericGrind), events);
        manager.genericBounce = ReadMask(root, nameof(ScoreManager.genericBounce), events);
        manager.genericSmash = ReadMask(root, nameof(ScoreManager.genericSmash), events);
        manager.wingsuitTrick = ReadMask(root, nameof(ScoreManager.wingsuitTrick), events);
        manager.ignoreTricks = ReadMask(root, nameof(ScoreManager.ignoreTricks), events);
        // Without a sounds object the manager's sound fields are left as they are. With one, they
        // are all assigned, and an id left out becomes an empty string, for which Play returns
        // without a sound.
        if (root.TryGetProperty("sounds", out var sounds) && sounds.ValueKind == JsonValueKind.Object)
        {
            manager.mSoundsEnabled = GameData.Bool(sounds, "soundsEnabled", true, File);
            manager.trickChainSounds = ReadStrings(sounds, nameof(ScoreManager.trickChainSounds));
            manager.trickSingleSound = Text(sounds, nameof(ScoreManager.trickSingleSound), "");
            manager.trickLandSmallSound = Text(sounds, nameof(ScoreManager.trickLandSmallSound), "");
            manager.trickLandLargeSound = Text(sounds, nameof(ScoreManager.trickLandLargeSound), "");
        }
    }

    /// <summary>The ids of <see cref="ScoreId"/> that no row of the table carries.</summary>
    public static List<string> Unraisable(ScoreEvent[] events)
    {
        var missing = new List<string>();
        // Compared by exact case, as ScoreManager looks up ids, so a row called 'Backflip' does
        // not count for backflip.
        foreach (var id in Enum.GetNames<ScoreId>())
            if (!Array.Exists(events, e => string.Equals(e.id, id, StringComparison.Ordinal))) missing.Add(id);
        return missing;
    }

    static ScoreEvent[] ReadEvents(JsonElement root)
    {
        if (!root.TryGetProperty("scoreEvents", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"[ScoreManager] {File} has no \"scoreEvents\" list; no score events");
            return [];
        }
        var rows = new List<ScoreEvent>();
        // Counts the rows of the file from 1, for the messages only. It is not the trick index:
        // when the second row is skipped, the third is reported as 3 but gets index 1.
        int position = 0;
        foreach (var row in list.EnumerateArray())
        {
            position++;
            // A row that is not an object is treated as one without an id, because Text may be
            // called only on an object.
            string id = row.ValueKind == JsonValueKind.Object ? Text(row, "id", "") : "";
            if (id.Length == 0)
            {
                Log.Warning($"[ScoreManager] {File}: score event {position} has no id; skipped");
                continue;
            }
            // Lookups stop at the first match, so a second row could never be raised by its id,
            // yet it would still take up a position and with it a mask bit.
            if (rows.Exists(r => r.id == id))
            {
                Log.Warning($"[ScoreManager] {File}: score event '{id}' appears twice; the first is used");
                continue;
            }
            var e = new ScoreEvent
            {
                id = id,
                name = Text(row, "name", id),
                pulse = GameData.Bool(row, "pulse", true, File),
                scoreValue = GameData.Int(row, "scoreValue", 0, 0, 1_000_000, File),
                scoreIncrementValue = GameData.Int(row, "scoreIncrementValue", 0, 0, 1_000_000, File),
            };
            // Set after the initializer because it falls back to the name, which itself falls back
            // to the id: a row holding only an id shows that id as its text key.
            e.eventMessage = Text(row, "eventMessage", e.name);
            string type = Text(row, "type", nameof(ScoreEvent.Type.Trick));
            // Enum.TryParse also accepts numbers as text, so '1' would pass as Event; the last
            // test rejects it. The parse is case-sensitive, so 'event' is reported too and becomes
            // a Trick.
            if (!Enum.TryParse(type, false, out e.type) || !Enum.IsDefined(e.type) || int.TryParse(type, out _))
            {
                Log.Warning($"[ScoreManager] {File}: score event '{id}' has the type '{type}', not Trick, Event or Silent; it counts as a Trick");
                e.type = ScoreEvent.Type.Trick;
            }
            rows.Add(e);
        }
        return rows.ToArray();
    }

    /// <summary>A mask authored as a list of ids: the union of their bits.</summary>
    static int ReadMask(JsonElement root, string name, ScoreEvent[] events)
    {
        // A missing mask is allowed and empty, without a message.
        if (!root.TryGetProperty(name, out var list)) return 0;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"[ScoreManager] {File}: '{name}' is not a list of score-event ids; it is empty");
            return 0;
        }
        int mask = 0;
        foreach (var item in list.EnumerateArray())
        {
            // An entry that is not a string gets index -1 and so shares the warning for unknown
            // ids.
            string? id = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            int index = id is null ? -1 : Array.FindIndex(events, e => e.id == id);
            // Ids at positions 1 and 3 give 2 | 8 = 10. Position 31 would set the sign bit, which
            // MaskContains never sees as above 0, and position 32 would wrap onto bit 0 and mark
            // the wrong trick, so both are refused. Rows meant for masks therefore belong among
            // the first 31.
            if (index < 0)
                Log.Warning($"[ScoreManager] {File}: '{item}' in '{name}' is not a score event; left out");
            else if (index > LastMaskablePosition)
                Log.Warning($"[ScoreManager] {File}: '{id}' in '{name}' is at position {index}, beyond {LastMaskablePosition}; a mask cannot hold it");
            else
                mask |= ScoreManager.TrickBit(index);
        }
        return mask;
    }

    /// <summary>
    /// Order matters: PlayChainSound picks entry multiplier % length, so with three sounds a
    /// multiplier of 3 plays the first. An entry left out shortens that cycle and moves the later
    /// ones up.
    /// </summary>
    static string[] ReadStrings(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var list)) return [];
        var result = new List<string>();
        // The first else belongs to the test of a single entry, the second to the test for a list.
        if (list.ValueKind == JsonValueKind.Array)
            foreach (var item in list.EnumerateArray())
                if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } s) result.Add(s);
                else Log.Warning($"[ScoreManager] {File}: '{item}' in '{name}' is not a sound id; left out");
        else Log.Warning($"[ScoreManager] {File}: '{name}' is not a list of sound ids; no chain sounds");
        return result.ToArray();
    }

    /// <summary>
    /// An absent key gives the fallback silently; a value of another kind, null included, gives it
    /// with a warning. The element must be an object, or TryGetProperty throws.
    /// </summary>
    static string Text(JsonElement obj, string name, string fallback)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Log.Warning($"[ScoreManager] {File}: '{name}' is not text; using '{fallback}'");
        return fallback;
    }
}

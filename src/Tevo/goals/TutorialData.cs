/*
 * Turns the tutorial's JSON into the objects that TutorialManager plays from. Load parses the file
 * and hands its root to Apply, which fills the manager field by field: retry popups and dialog
 * first, then zones, then wingsuit tips. ReadZone builds a zone through ReadTrigger, ReadGoal and
 * ReadPopup, and those helpers report a rejected element by logging and returning null. The caller
 * decides how far a null spreads: a bad popup costs its trigger, a bad trigger costs its zone, but
 * a bad wingsuit tip costs only itself.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Data;
using Tevo.Localisation;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>Reads the tutorial's zones, hints, retry popups, replay dialog and wingsuit tips. A zone whose hills,
/// goals or hints do not read cleanly is left out whole, as it would teach something else than it was made for.</summary>
public static class TutorialData
{
    /// <summary>A zone goes into the keypoint buffer beside the slope in view, so it may fill half of it.</summary>
    public const int MaxZoneKeypoints = KeypointGenerator.BufferSize / 2;
    /// <summary>
    /// Upper limit for one trigger, checked in ReadTrigger. A trigger with 17 popups is dropped
    /// rather than cut to 16, and inside a zone it takes the zone with it.
    /// </summary>
    public const int MaxPopups = 16;

    /// <summary>
    /// False means no JSON could be read and the manager was not touched. True means only that
    /// Apply ran: it is returned even when no zone proved usable.
    /// </summary>
    public static bool Load(TutorialManager tutorial, string file = TutorialManager.DataFile)
    {
        if (GameData.ReadJson(file) is not { } root) return false;
        Apply(tutorial, root, file);
        return true;
    }

    /// <summary>
    /// Writes straight into the manager as it reads, with no rollback. The zone and tip arrays are
    /// replaced whole, so a root without them leaves both empty.
    /// </summary>
    public static void Apply(TutorialManager t, JsonElement root, string file)
    {
        t.simulateForceTouchSupport = DataReader.Bool(root, "simulateForceTouchSupport", false, file);
        // A popup that ReadPopup rejects keeps the one the manager already holds, so a bad entry
        // does not blank the retry hint.
        if (DataReader.Object(root, "resetPopupChasm", file, out var chasm)) t.resetPopupChasm = ReadPopup(chasm, $"{file}: resetPopupChasm") ?? t.resetPopupChasm;
        if (DataReader.Object(root, "resetPopupCrash", file, out var crash)) t.resetPopupCrash = ReadPopup(crash, $"{file}: resetPopupCrash") ?? t.resetPopupCrash;
        // Without this object the dialog's texts stay as they were. With it all six are
        // overwritten, and a text it does not give becomes the empty string.
        if (DataReader.Object(root, "resetDialog", file, out var dialog))
        {
            string where = $"{file}: resetDialog";
            t.resetDialogTitle = Key(dialog, "title", where);
            t.resetDialogMessage = Key(dialog, "message", where);
            t.resetDialogConfirm = Key(dialog, "confirm", where);
            t.resetDialogMessageReset = Key(dialog, "messageReset", where);
            t.resetDialogConfirmReset = Key(dialog, "confirmReset", where);
            t.resetDialogCancel = Key(dialog, "cancel", where);
        }
        var zones = new List<TutorialZone>();
        if (DataReader.Array(root, "zones", file, out var zoneItems))
        {
            int i = 0;
            // The index moves on for rejected entries too, so zones[3] in a log line is the fourth
            // entry of the file, even if earlier ones were left out and the zone ends up at a
            // lower index in tutorialZones.
            foreach (var e in zoneItems)
                if (ReadZone(e, $"{file}: zones[{i++}]") is { } zone) zones.Add(zone);
        }
        t.tutorialZones = zones.ToArray();
        if (t.tutorialZones.Length == 0) Log.Error($"[Tutorial] {file} gives no usable zone; the first run has no tutorial to teach");
        var tips = new List<PopupTrigger>();
        if (DataReader.Array(root, "wingsuitTips", file, out var tipItems))
        {
            int i = 0;
            foreach (var e in tipItems)
                if (ReadTrigger(e, $"{file}: wingsuitTips[{i++}]") is { } tip) tips.Add(tip);
        }
        t.wingsuitTutorialPopups = tips.ToArray();
    }

    /// <summary>
    /// A key without a row in the text table is still returned; it only earns a warning. An empty
    /// key passes silently.
    /// </summary>
    static string Key(JsonElement e, string name, string where)
    {
        string key = DataReader.String(e, name, "", where);
        if (key.Length > 0 && !Localization.Exists(key)) Log.Warning($"[Tutorial] {where}: the text key '{key}' has no row in the text table");
        return key;
    }

    static TutorialZone? ReadZone(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[Tutorial] {where} is not an object; left out");
            return null;
        }
        var zone = new TutorialZone
        {
            name = DataReader.String(e, "name", "", where),
        };
        // From here on messages carry the name beside the position, as in zones[2] 'name'. The
        // parts read below inherit this prefix.
        if (zone.name.Length > 0) where = $"{where} '{zone.name}'";
        zone.preventJump = DataReader.Bool(e, "preventJump", false, where);
        zone.failType = DataReader.Enum(e, "failType", TutorialZone.FailType.Loop, where);
        zone.resetPopupsOnFail = DataReader.Bool(e, "resetPopupsOnFail", true, where);
        zone.resetPopupsOnFailCount = DataReader.Int(e, "resetPopupsOnFailCount", 0, 0, 1000, where);
        zone.resetGoalsOnFail = DataReader.Bool(e, "resetGoalsOnFail", true, where);
        zone.removeObstacles = DataReader.Bool(e, "removeObstacles", true, where);
        // A bad part sets this flag instead of returning at once, so the remaining parts are still
        // read and one load logs the faults of them all. The zone is rejected at the end.
        bool broken = false;
        var keypoints = new List<Keypoint>();
        if (DataReader.Array(e, "keypoints", where, out var kItems))
        {
            int k = 0;
            foreach (var ke in kItems)
            {
                if (TerrainData.ReadKeypoint(ke, $"{where} keypoints[{k++}]", out var kp)) keypoints.Add(kp);
                else broken = true;
            }
        }
        // A list whose entries all failed is also empty, but then broken is set and the final
        // check reports it. This message is for a list that is missing or has no entries.
        if (keypoints.Count == 0 && !broken)
        {
            Log.Warning($"[Tutorial] {where} has no hills; left out");
            return null;
        }
        // Counts just the keypoints that read cleanly. Exactly MaxZoneKeypoints is still accepted.
        if (keypoints.Count > MaxZoneKeypoints)
        {
            Log.Warning($"[Tutorial] {where} has {keypoints.Count} keypoints, more than the {MaxZoneKeypoints} the slope's buffer of {KeypointGenerator.BufferSize} holds beside the slope in view; left out");
            return null;
        }
        zone.keypoints = keypoints.ToArray();
        var goals = new List<Goal>();
        // Goals and hints are optional, hence the Has test before the read; the keypoints above
        // are required and have none.
        if (DataReader.Has(e, "goals") && DataReader.Array(e, "goals", where, out var gItems))
        {
            int g = 0;
            foreach (var ge in gItems)
            {
                var goal = ReadGoal(ge, $"{where} goals[{g++}]");
                if (goal != null) goals.Add(goal);
                else broken = true;
            }
        }
        zone.goals = goals.ToArray();
        var triggers = new List<PopupTrigger>();
        if (DataReader.Has(e, "popupTriggers") && DataReader.Array(e, "popupTriggers", where, out var tItems))
        {
            int n = 0;
            foreach (var te in tItems)
            {
                var trigger = ReadTrigger(te, $"{where} popupTriggers[{n++}]");
                if (trigger != null) triggers.Add(trigger);
                else broken = true;
            }
        }
        zone.popupTriggers = triggers.ToArray();
        if (broken)
        {
            Log.Warning($"[Tutorial] {where} is left out: one of its parts breaks a rule");
            return null;
        }
        return zone;
    }

    /// <summary>
    /// Serves both a zone's goals and a trigger's own goal. The goal is an XML element held in a
    /// JSON string, so any other JSON kind is refused before GoalXml sees it.
    /// </summary>
    static Goal? ReadGoal(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            Log.Warning($"[Tutorial] {where} must be a goal element written as text");
            return null;
        }
        var goal = GoalXml.ParseGoal(e.GetString() ?? "", where);
        if (goal == null) return null;
        // Set on each goal read here, overriding whatever the parser left in it.
        goal.displayCompleteMessage = false;
        return goal;
    }

    static PopupTrigger? ReadTrigger(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[Tutorial] {where} is not an object; left out");
            return null;
        }
        var t = new PopupTrigger { name = DataReader.String(e, "name", "", where) };
        if (t.name.Length > 0) where = $"{where} '{t.name}'";
        t.triggerDelay = DataReader.Float(e, "triggerDelay", 0f, 0f, 60f, where);
        t.sendClickOnEnd = DataReader.Bool(e, "sendClickOnEnd", false, where);
        // Manual is the default, and PopupTrigger.CheckTrigger has no case for it: such a hint
        // starts only through a direct call of Trigger.
        t.triggerType = DataReader.Enum(e, "triggerType", PopupTrigger.TriggerType.Manual, where);
        t.triggerDistance = DataReader.Int(e, "triggerDistance", 0, 0, 1_000_000, where);
        t.useZoneGoal = DataReader.Bool(e, "useZoneGoal", false, where);
        t.itemName = DataReader.String(e, "itemTrigger", "", where);
        // Only the name is stored here. itemTrigger keeps its index of -1, with which the trigger
        // sees no item, so the name must be resolved to an index before this hint can fire.
        if (t.triggerType == PopupTrigger.TriggerType.ItemVisible && t.itemName.Length == 0)
        {
            Log.Warning($"[Tutorial] {where} watches for an item but names no item kind; left out");
            return null;
        }
        // A goal that is present but unreadable rejects the trigger whatever its type, even one
        // that would not look at the goal.
        if (DataReader.Has(e, "goal"))
        {
            t.goal = ReadGoal(e.GetProperty("goal"), $"{where} goal");
            if (t.goal == null) return null;
        }
        // With useZoneGoal the trigger watches its parentZone's goals instead, so it needs no goal
        // of its own. parentZone is not set here, and CheckTrigger does not fire such a trigger
        // while it is null.
        if (t.triggerType == PopupTrigger.TriggerType.GoalComplete && !t.useZoneGoal && t.goal == null)
        {
            Log.Warning($"[Tutorial] {where} waits for a goal but has none; left out");
            return null;
        }
        var popups = new List<TutorialPopup>();
        if (DataReader.Array(e, "popups", where, out var pItems))
        {
            int i = 0;
            foreach (var pe in pItems)
            {
                var p = ReadPopup(pe, $"{where} popups[{i++}]");
                // Steps are indexes into this array, so skipping one bad popup would shift the
                // later steps and break the sequence. The first bad one therefore ends the read.
                if (p == null) return null;
                popups.Add(p);
            }
        }
        if (popups.Count == 0 || popups.Count > MaxPopups)
        {
            Log.Warning($"[Tutorial] {where} has {popups.Count} popups; it needs 1 to {MaxPopups}; left out");
            return null;
        }
        t.popups = popups.ToArray();
        // One slot per popup, index for index. They stay null until PopupTrigger.Trigger fills
        // those whose popup is anchored to an object.
        t.followObjects = new Transform?[t.popups.Length];
        return t;
    }

    public static TutorialPopup? ReadPopup(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[Tutorial] {where} is not an object; left out");
            return null;
        }
        var p = new TutorialPopup
        {
            message = DataReader.String(e, "message", "", where),
            interaction = DataReader.Enum(e, "interaction", TutorialPopup.Interaction.None, where),
            dismissText = DataReader.String(e, "dismissText", "", where),
            autoDismissTime = DataReader.Float(e, "autoDismissTime", 3f, 0f, 600f, where),
            anchor = DataReader.Enum(e, "anchor", TutorialPopup.Anchor.Screen, where),
            screenAnchorPosition = DataReader.Int(e, "screenAnchorPosition", 3, 0, 8, where),
            anchorEdge = DataReader.Enum(e, "anchorEdge", TutorialPopup.Edge.bottom, where),
            offset = DataReader.Vector3(e, "offset", Vector3.Zero, where),
            distanceFromObject = DataReader.Float(e, "distanceFromObject", 0f, 0f, 1000f, where),
            width = DataReader.Int(e, "width", 300, 40, 1200, where),
            showDelay = DataReader.Float(e, "showDelay", 0f, 0f, 60f, where),
            slowsTime = DataReader.Bool(e, "slowsTime", false, where),
            onShow = DataReader.Enum(e, "onShow", TutorialPopup.OnShow.None, where),
            hideOnLanding = DataReader.Bool(e, "hideOnLanding", false, where),
        };
        // The message is the one field a popup cannot do without. A key missing from the text
        // table, here or in dismissText, only warns and the popup is kept.
        if (p.message.Length == 0)
        {
            Log.Warning($"[Tutorial] {where} has no message; left out");
            return null;
        }
        if (!Localization.Exists(p.message)) Log.Warning($"[Tutorial] {where}: the text key '{p.message}' has no row in the text table");
        if (p.dismissText.Length > 0 && !Localization.Exists(p.dismissText)) Log.Warning($"[Tutorial] {where}: the text key '{p.dismissText}' has no row in the text table");
        return p;
    }
}

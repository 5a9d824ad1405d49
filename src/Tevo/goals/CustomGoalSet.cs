/*
 * Turns the entries of a JSON table into scene objects that each carry one goal component. Build
 * checks an entry, creates its named object under the parent and hands it to Add, which picks the
 * component by the entry's kind and fills in that kind's settings. A bad entry is logged and
 * skipped, so the entries after it are still built. The objects have to exist before a custom goal
 * looks for its check by name.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Data;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>Builds the hand-written goal checks from their table, one named object each under a parent, so goals of
/// type Custom can name them.</summary>
public static class CustomGoalSet
{
    public const string DataFile = "goals/custom_goals.json";

    public static void Build(Transform parent)
    {
        // Without a readable table or its customGoals array nothing is built.
        if (GameData.ReadJson(DataFile) is not { } root) return;
        if (!DataReader.Array(root, "customGoals", DataFile, out var entries)) return;
        int index = 0;
        foreach (var e in entries)
        {
            // Counted before any check, so the number in a warning is the entry's place in the
            // table starting from 1, skipped entries included.
            index++;
            string where = $"{DataFile}: entry {index}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[Data] {where} is not an object; skipped");
                continue;
            }
            string name = DataReader.String(e, "object", "", where);
            string kind = DataReader.String(e, "kind", "", where);
            // The name is how a goal finds its check, so an unnamed entry could not be reached.
            if (name.Length == 0)
            {
                Log.Warning($"[Data] {where} names no object; skipped");
                continue;
            }
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            // Messages from here on can use the object's name, which is easier to find in the
            // table than a number.
            var goal = Add(go, kind, e, $"{DataFile}: {name}");
            if (goal == null)
            {
                Log.Warning($"[Data] {DataFile}: {name}: unknown kind \"{kind}\"; skipped");
                // Add needs an object to put the component on, so the object is made first and
                // removed again for an unknown kind. Left in place, it would be a named object
                // with no check on it.
                EngineObject.Destroy(go);
                continue;
            }
            // Set here because the description belongs to every kind alike.
            goal.debugDescription = DataReader.String(e, "description", "", where);
        }
    }

    /// <summary>
    /// Returns null for an unknown kind, before any component is added. Kinds match
    /// case-sensitively, and a new check needs its own case here.
    /// </summary>
    static CustomGoal? Add(GameObject go, string kind, JsonElement e, string where)
    {
        // A local function, so targetValue is read just for the kinds that use one. It defaults to
        // 1 and is given the limits 1 to 1,000,000.
        int Target() => DataReader.Int(e, "targetValue", 1, 1, 1_000_000, where);
        switch (kind)
        {
            case "BackflipOverChasm":
            {
                var g = go.AddComponent<GoalBackflipOverChasm>();
                g.flipsRequired = DataReader.Int(e, "flipsRequired", 1, 1, 10, where);
                g.targetValue = Target();
                return g;
            }
            case "BackflipOverElder":
            {
                var g = go.AddComponent<GoalBackflipOverElder>();
                // Without an elderState the flip is set up for an elder that is chasing.
                g.elderState = DataReader.Enum(e, "elderState", Elder.State.chasing, where);
                g.flipsRequired = DataReader.Int(e, "flipsRequired", 1, 1, 10, where);
                g.targetValue = Target();
                return g;
            }
            case "BackflipOverRock":
            {
                var g = go.AddComponent<GoalBackflipOverRock>();
                g.type = DataReader.Enum(e, "type", GoalBackflipOverRock.Type.Rock, where);
                // The default equals the upper limit of 1000, so leaving it out gives the widest
                // height allowed.
                g.maxHeight = DataReader.Float(e, "maxHeight", 1000f, 0f, 1000f, where);
                g.targetValue = Target();
                return g;
            }
            // Takes no settings from the table beyond its name and description.
            case "BestDistance": return go.AddComponent<GoalBestDistance>();
            case "IceRockSmash":
            {
                var g = go.AddComponent<GoalIceRockSmash>();
                g.targetValue = Target();
                return g;
            }
            case "MultipleStats":
            {
                var g = go.AddComponent<GoalMultipleStats>();
                // The two statistics are read separately, and one that is left out becomes None.
                g.statA = new StatValue { type = DataReader.Enum(e, "statA", StatValue.Type.None, where) };
                g.statB = new StatValue { type = DataReader.Enum(e, "statB", StatValue.Type.None, where) };
                g.targetValue = Target();
                return g;
            }
            case "UnlockWingsuit": return go.AddComponent<GoalUnlockWingsuit>();
            case "WingsuitRockBounce":
            {
                var g = go.AddComponent<GoalWingsuitRockBounce>();
                g.targetValue = Target();
                return g;
            }
            default: return null;
        }
    }
}

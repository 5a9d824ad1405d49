using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>The current level's three goals as rows, one star per goal done, the level number and the medal of
/// every level after the first.</summary>
public sealed class GoalList : Component
{
    public const string CompleteAnimation = "Complete";
    public const string SkipAnimation = "Show Skip Button";

    /// <summary>Its rows are the authored row objects under the list; each has the named animations above.</summary>
    public UIList goals = new();
    public UIElement[] stars = [];
    public UIElement level = new();
    public UIElement medal = new();
    /// <summary>A goal completed but not yet shown on the level screen is drawn done.</summary>
    public bool completeWhenNotAdded = true;

    static readonly Color starDone = new(0f, 0f, 0f, 0.8f);
    static readonly Color starOpen = new(0f, 0f, 0f, 0.2f);

    public override void Awake() => AdoptRows();

    /// <summary>Takes the row objects authored under the list as its rows, in order: a child, or its "Row" child when
    /// the child only holds the row in place.</summary>
    public void AdoptRows()
    {
        if (goals.rows.Count > 0 || !goals.listTrans.Alive()) return;
        var list = goals.listTrans!;
        for (int i = 0; i < list.childCount; i++)
        {
            var holder = list.GetChild(i);
            var t = holder.Find("Row") ?? holder;
            var row = t.GetComponent<UIRow>() ?? t.gameObject.AddComponent<UIRow>();
            row.obj ??= t.gameObject;
            row.trans ??= t;
            row.label ??= t.Find("Label")?.GetComponent<UILabel>();
            row.strikethrough ??= t.Find("Strike")?.gameObject;
            row.animations ??= t.GetComponent<GuiAnimateObject>();
            goals.rows.Add(row);
        }
        goals.rowCount = goals.rows.Count;
    }

    static GuiAnimation? RowAnimation(UIRow row, string name) => row.animations.Alive() ? row.animations!.GetAnimation(name) : null;

    public void UpdateGoalList()
    {
        var manager = GoalManager.Instance;
        if (!manager.Alive())
        {
            Log.Warning("GoalManager instance not found. Has it been instantiated?", this);
            return;
        }
        if (manager.goalsComplete)
        {
            goals.ShowRows(false);
            // Without a goal list nothing is done either, so the all-done message would mislead.
            if (goals.emptyMessage.Alive()) goals.emptyMessage!.SetActive(manager.available);
            return;
        }
        goals.Reset();
        goals.ShowRows(true);
        if (goals.emptyMessage.Alive()) goals.emptyMessage!.SetActive(false);
        var current = manager.currentGoalLevel!.goals;
        int doneCount = 0;
        int rowTotal = goals.rows.Count;
        for (int i = 0; i < rowTotal && i < current.Length; i++)
        {
            var goal = current[i];
            if (goal == null) continue;
            bool done = goal.complete && (goal.addedToLevel || completeWhenNotAdded);
            if (done) doneCount++;
            var row = goals.InsertRow(goal.ToString(), done);
            if (row == null) continue;
            RowAnimation(row, CompleteAnimation)?.UpdateComponents(done ? 1f : 0f);
            RowAnimation(row, SkipAnimation)?.UpdateComponents(0f);
        }
        if (medal.obj.Alive()) medal.obj!.SetActive(manager.currentLevel != 0);
        if (level.label.Alive()) level.label!.text = string.Format(Localization.Get("level_number") ?? "level_number", manager.currentLevel + 1);
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star == null) continue;
            if (star.obj.Alive()) star.obj!.SetActive(true);
            if (star.sprite.Alive()) star.sprite!.color = i < doneCount ? starDone : starOpen;
        }
        goals.DisableUnused();
        goals.RepositionTable();
    }

    public void ResetPositions()
    {
        foreach (var row in goals.rows)
            if (row.Alive()) (row.trans.Alive() ? row.trans! : row.transform).localPosition = Vector3.Zero;
        ResetPosition(medal);
        ResetPosition(level);
        foreach (var star in stars) ResetPosition(star);
    }

    static void ResetPosition(UIElement? e)
    {
        if (e == null) return;
        var t = e.trans.Alive() ? e.trans : e.obj.Alive() ? e.obj!.transform : null;
        if (t != null) t.localPosition = Vector3.Zero;
    }

    /// <summary>An authoring aid: fresh rows with a placeholder text.</summary>
    public void RebuildGoalList()
    {
        if (!gameObject.activeInHierarchy) return;
        goals.DeleteRows();
        goals.ShowRows(true);
        if (goals.emptyMessage.Alive()) goals.emptyMessage!.SetActive(false);
        for (int i = 0; i < 3; i++) goals.InsertRow("New Goal", false);
        goals.DisableUnused();
    }
}

using System.Collections;
using System.Globalization;
using System.Text;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Localisation;
using Tevo.Rider;

namespace Tevo.Goals;

/// <summary>One task the player pursues, in a level of three: reach a value of a statistic, perform (and land) a chain
/// of tricks, or pass a hand-written check. It gains progress from evaluations and trick events and completes once.</summary>
public partial class Goal
{
    public enum TimeFrame
    {
        Streak = 0,
        Run = 1,
        AllTime = 2,
        StatProfile = 3,
    }

    public enum Type
    {
        ValueReached = 0,
        TrickPerformed = 1,
        Manual = 2,
        Custom = 3,
    }

    public string name = "Empty Goal";
    /// <summary>Localisation key of the display text.</summary>
    public string localisedFlag = "goal_x_x";
    /// <summary>Show the goal-complete message on the in-run display.</summary>
    public bool displayCompleteMessage = true;
    public TimeFrame timeFrame = TimeFrame.Run;
    public Type type = Type.Manual;
    /// <summary>The statistic of a value goal.</summary>
    public StatValue? stat;
    /// <summary>Least chain multiplier at the landing.</summary>
    public int minChainMultiplier;
    /// <summary>Least chain score at the landing.</summary>
    public int minChainScore;
    /// <summary>One trick mask per chain step; bit n is score event n of the score table.</summary>
    public int[] trickIndices = [];
    /// <summary>A finished chain counts only when landed.</summary>
    public bool landingRequired = true;
    /// <summary>Other tricks between the steps do not break the chain.</summary>
    public bool nonConsecutive;
    /// <summary>Cached set of tricks this goal skips; 0 until computed.</summary>
    public int ignoreTricks;
    /// <summary>The hand-written check of a custom goal.</summary>
    public CustomGoal? customGoal;
    /// <summary>Progress needed.</summary>
    public int targetValue = 1;
    /// <summary>Seconds within which progress must reach the target once it starts; 0 for none.</summary>
    public float timeLimit;
    public Condition[] conditions = [];
    /// <summary>Progress so far.</summary>
    public int progressValue;
    /// <summary>Seconds left of the time limit.</summary>
    public float timer;
    /// <summary>The chain was performed and waits for its landing.</summary>
    public bool trickComplete;
    /// <summary>Index of the next chain step.</summary>
    public int trickStep;
    /// <summary>The goal is complete.</summary>
    public bool complete;
    /// <summary>The completion has been shown on the level screen.</summary>
    public bool addedToLevel;

    /// <summary>A mask holds a trick when their AND is above 0 as a signed number, so bit 31 never matches.</summary>
    public static bool MaskHolds(int mask, int trickMask) => (mask & trickMask) > 0;

    public bool conditionsMet => Condition.ConditionsMet(conditions);

    /// <summary>Re-evaluates a value goal first, then answers whether the goal is complete.</summary>
    public bool isComplete
    {
        get
        {
            if (type == Type.ValueReached) UpdateValue();
            return complete;
        }
    }

    /// <summary>Prepares the goal for a new attempt: not complete, a value goal's statistic re-based so only what
    /// happens from now counts, progress back to 0 unless it counts over all time.</summary>
    public void ResetGoal()
    {
        complete = false;
        if (type == Type.ValueReached) stat?.PreCache();
        else if (type == Type.Custom && customGoal.Alive()) customGoal.ResetGoal();
        else if (type == Type.TrickPerformed) trickComplete = false;
        if (timeFrame != TimeFrame.AllTime) progressValue = 0;
    }

    /// <summary>Re-evaluates a value or custom goal; trick and manual goals gain progress from events only.</summary>
    public void UpdateValue()
    {
        if (type is Type.TrickPerformed or Type.Manual) return;
        if (type == Type.Custom && customGoal.Alive())
        {
            customGoal.UpdateGoal();
            if (customGoal.isComplete) Complete();
        }
        else if (stat != null)
        {
            if (conditions.Length > 0 || timeLimit > 0f || timeFrame == TimeFrame.AllTime)
            {
                int current = stat.currentValue;
                int increment = unchecked(current - stat.previousValue);
                stat.previousValue = current;
                bool met = conditionsMet;
                if (increment > 0 && met) progressValue = unchecked(progressValue + increment);
                else if (!met && timeFrame == TimeFrame.Streak) progressValue = 0;
            }
            else
            {
                progressValue = stat.currentValue;
            }
        }
        CheckProgress();
    }

    /// <summary>Starts the time limit at the first progress and completes the goal at its target.</summary>
    public void CheckProgress()
    {
        if (targetValue > 1 && progressValue > 0 && timeLimit > 0f && timer <= 0f)
        {
            var host = GoalManager.Instance;
            if (host.Alive()) host.StartCoroutine(Timer());
        }
        if (progressValue >= targetValue) Complete();
    }

    /// <summary>The time limit: progress falls back to 0 when it runs out before the goal completes.</summary>
    public IEnumerator Timer()
    {
        timer = timeLimit;
        while (true)
        {
            if (timer <= 0f || complete) yield break;
            if (!GameStateManager.runOver) timer -= Time.deltaTime;
            if (timer <= 0f) progressValue = 0;
            yield return null;
        }
    }

    /// <summary>Shows a completed goal's message in the run; true when a display showed it. Set by the interface.</summary>
    public static Func<string, bool>? showCompleteMessage;

    internal static void ResetProcessState() => showCompleteMessage = null;

    /// <summary>Completes the goal once; with its message shown it also counts in the run's completed goals.</summary>
    public virtual void Complete()
    {
        if (complete) return;
        complete = true;
        if (!displayCompleteMessage) return;
        if (showCompleteMessage?.Invoke(displayText) != true) return;
        var stats = StatsManager.Instance;
        if (stats.Alive()) stats.currentRun.goalsCompleted++;
    }

    /// <summary>The localised text of the goal's key when there is one, else its name.</summary>
    public string displayText => Localization.Exists(localisedFlag) ? Localization.Get(localisedFlag) ?? name : name;

    /// <summary>One performed trick: advances, keeps or breaks the chain.</summary>
    public void TrickPerformed(int trickIndex)
    {
        if (type != Type.TrickPerformed || trickIndices.Length == 0 || !conditionsMet) return;
        int trick = ScoreManager.TrickBit(trickIndex);
        if (IgnoreTrick(trick)) return;
        if (trickStep < trickIndices.Length && MaskHolds(trickIndices[trickStep], trick))
        {
            trickStep++;
        }
        else if (!nonConsecutive && !(trickStep > 0 && MaskHolds(trickIndices[trickStep - 1], trick)))
        {
            trickStep = 0;
        }
        if (trickStep >= trickIndices.Length)
        {
            trickStep = 0;
            if (landingRequired)
            {
                trickComplete = true;
            }
            else
            {
                progressValue++;
                CheckProgress();
            }
        }
    }

    /// <summary>The landing of a chain: a performed chain (or, without steps, any chain) counts on a good landing that
    /// meets both minimums; a failed landing drops it, a good one below the minimums keeps it for the next.</summary>
    public void TrickLanded(bool success, int achievedMultiplier, int achievedPoints)
    {
        trickStep = 0;
        bool eligible = trickIndices.Length > 0 ? landingRequired && trickComplete : conditionsMet;
        if (eligible && success && achievedMultiplier >= minChainMultiplier && achievedPoints >= minChainScore)
        {
            trickComplete = false;
            progressValue++;
            CheckProgress();
        }
        else if (!success)
        {
            trickComplete = false;
        }
    }

    /// <summary>The trick is one the score table marks as skipped by chain goals and no step of this goal names.</summary>
    public bool IgnoreTrick(int trickAsMask)
    {
        if (ignoreTricks == 0)
        {
            var scores = ScoreManager.Instance;
            int mask = scores.Alive() ? scores.ignoreTricks : 0;
            foreach (int step in trickIndices) mask &= ~step;
            ignoreTricks = mask;
        }
        return MaskHolds(ignoreTricks, trickAsMask);
    }

    /// <summary>0 to 100. A target of 0 or less reads 0 until the goal completes.</summary>
    public float percentCompleteFloat
    {
        get
        {
            if (complete) return 100f;
            switch (type)
            {
                case Type.Custom:
                    return customGoal.Alive() ? customGoal.percentComplete : 0f;
                case Type.TrickPerformed:
                {
                    if (targetValue <= 0) return 0f;
                    float percent = progressValue / (float)targetValue * 100f;
                    if (trickIndices.Length > 0) percent += trickStep / (float)targetValue / trickIndices.Length * 100f;
                    return percent;
                }
                case Type.ValueReached:
                    return targetValue <= 0 ? 0f : progressValue / (float)targetValue * 100f;
                default:
                    return 0f;
            }
        }
    }

    public int percentComplete => (int)percentCompleteFloat;

    /// <summary>The display text with its percentage while the goal is under way.</summary>
    public override string ToString()
    {
        string text = displayText;
        int percent = percentComplete;
        if (complete || percent <= 0 || percent >= 100) return text;
        return string.Format(Localization.language == "Arabic" ? "{0} (%{1})" : "{0} ({1}%)", text, percent);
    }

    /// <summary>True when every goal is complete (an empty array is); with an update each value goal re-evaluates first,
    /// all of them, also after an incomplete one.</summary>
    public static bool GoalsComplete(Goal?[]? goals, bool withUpdate)
    {
        if (goals is null || goals.Length == 0) return true;
        bool all = true;
        foreach (var goal in goals)
        {
            if (goal is null) continue;
            if (withUpdate && goal.type == Type.ValueReached) goal.UpdateValue();
            if (!goal.complete) all = false;
        }
        return all;
    }

    /// <summary>The English description for authoring.</summary>
    public string DebugDescription()
    {
        var sb = new StringBuilder();
        var culture = LocalisationManager.currentCulture;
        switch (type)
        {
            case Type.ValueReached:
                DescribeValue(sb, culture);
                break;
            case Type.TrickPerformed:
                if (!DescribeChain(sb, culture)) return sb.ToString();
                break;
            case Type.Manual:
                return "------";
            case Type.Custom:
                return customGoal.Alive() ? "Custom: " + customGoal.DebugDescription() : "Custom: ";
        }
        if (conditions.Length > 0)
        {
            sb.Append(" while ");
            for (int i = 0; i < conditions.Length; i++)
            {
                if (i > 0) sb.Append(" AND ");
                sb.Append(conditions[i]);
            }
        }
        sb.Append(timeFrame switch
        {
            TimeFrame.Streak => " in an unbroken streak",
            TimeFrame.Run => " in one run",
            TimeFrame.AllTime => " across any number of runs",
            _ => " based on stat profile",
        });
        if (timeLimit > 0f) sb.AppendFormat(" (with a time limit of {0} seconds)", timeLimit);
        return sb.ToString();
    }

    void DescribeValue(StringBuilder sb, CultureInfo culture)
    {
        var kind = stat?.type ?? StatValue.Type.None;
        sb.AppendFormat("Reach {0} value of {1}", kind, targetValue.ToString("n0", culture));
        if (stat == null) return;
        switch (kind)
        {
            case StatValue.Type.Powerups:
                if (stat.scope != StatValue.Scope.CurrentRun) sb.Append(" for any powerup");
                else sb.Append(" for powerup ").Append(stat.powerup?.effectName ?? "");
                break;
            case StatValue.Type.Weather:
                sb.Append(" for weather ").Append(stat.weather?.name ?? "");
                break;
            case StatValue.Type.ItemZones:
                sb.Append(" for zone ").Append(stat.itemZone?.name ?? "");
                break;
        }
    }

    bool DescribeChain(StringBuilder sb, CultureInfo culture)
    {
        var scores = ScoreManager.Instance;
        if (!scores.Alive())
        {
            sb.Append("[Score manager not found]");
            return false;
        }
        if (trickIndices.Length > 0)
        {
            sb.Append("Perform ");
            for (int i = 0; i < trickIndices.Length; i++)
            {
                if (i > 0) sb.Append(" -> ");
                sb.Append('[').Append(StepName(scores, trickIndices[i])).Append(']');
            }
            if (trickIndices.Length > 1) sb.Append(nonConsecutive ? " non consecutively" : " consecutively");
            if (targetValue != 1) sb.Append(' ').Append(targetValue.ToString("n0", culture)).Append(" times");
            sb.Append(landingRequired ? " (and land it)" : " (no landing required)");
            AppendMinimums(sb, "a minumum chain multiplier of ", "a minumum chain score of ");
        }
        else
        {
            sb.Append("Land any chain");
            AppendMinimums(sb, "a minumum multiplier of ", "a minumum score of ");
            if (targetValue != 1) sb.Append(' ').Append(targetValue.ToString(CultureInfo.InvariantCulture)).Append(" times");
        }
        return true;
    }

    void AppendMinimums(StringBuilder sb, string multiplierText, string scoreText)
    {
        if (minChainMultiplier <= 0 && minChainScore <= 0) return;
        sb.Append(" with ");
        if (minChainMultiplier > 0) sb.Append(multiplierText).Append(minChainMultiplier);
        if (minChainMultiplier > 0 && minChainScore > 0) sb.Append(" and ");
        if (minChainScore > 0) sb.Append(scoreText).Append(minChainScore);
    }

    static string StepName(ScoreManager scores, int mask)
    {
        if (mask == scores.genericFlip) return "Generic Flip";
        if (mask == scores.genericGrind) return "Generic Grind";
        if (mask == scores.genericBounce) return "Generic Bounce";
        if (mask == scores.genericSmash) return "Generic Smash";
        var sb = new StringBuilder();
        var events = scores.scoreEvents;
        for (int k = 0; k < events.Length && k < 32; k++)
        {
            if (!MaskHolds(mask, ScoreManager.TrickBit(k))) continue;
            if (sb.Length > 0) sb.Append('/');
            sb.Append(events[k].name);
        }
        return sb.ToString();
    }
}

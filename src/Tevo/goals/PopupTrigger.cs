using System.Collections;
using Tevo.Core;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>A hint of the tutorial or the wingsuit tips: when its moment comes it shows its popups one after the
/// other, each next one when the one before is dismissed.</summary>
public sealed class PopupTrigger
{
    public enum TriggerType { Manual = 0, DistanceReached = 1, ItemVisible = 2, GoalComplete = 3 }

    public string name = "";
    public bool triggered;
    public int currentStep;
    public float triggerDelay;
    public bool sendClickOnEnd;
    public TriggerType triggerType;
    /// <summary>The item kind watched by <see cref="TriggerType.ItemVisible"/>; -1 while unresolved.</summary>
    public Item.Selector itemTrigger = new(-1);
    /// <summary>The authored name of <see cref="itemTrigger"/>.</summary>
    public string itemName = "";
    public int triggerDistance;
    public bool useZoneGoal;
    public TutorialZone? parentZone;
    public Goal? goal;
    public TutorialPopup[] popups = [];
    /// <summary>Where each popup anchored to an object points, set when the trigger fires.</summary>
    public Transform?[] followObjects = [];
    /// <summary>The object a NextStep popup tells "TriggerStep" when it is dismissed.</summary>
    public PopupTriggerStep? receiver;

    public void CheckTrigger()
    {
        if (triggered) return;
        switch (triggerType)
        {
            case TriggerType.DistanceReached:
            {
                var stats = StatsManager.Instance;
                if (stats.Alive() && stats.currentRun.metersTravelled >= triggerDistance) Trigger(RiderTransform());
                break;
            }
            case TriggerType.GoalComplete:
                if (useZoneGoal)
                {
                    if (parentZone != null && Goal.GoalsComplete(parentZone.goals, true)) Trigger(RiderTransform());
                }
                else if (goal != null)
                {
                    if (goal.type == Goal.Type.ValueReached) goal.UpdateValue();
                    if (goal.complete) Trigger(RiderTransform());
                }
                break;
            case TriggerType.ItemVisible:
                if (VisibleInstance() is { } seen) Trigger(seen);
                break;
        }
    }

    static Transform? RiderTransform()
    {
        var player = Player.Instance;
        return player.Alive() ? player.transform : null;
    }

    /// <summary>The first switched-on copy of the watched kind inside the camera's view at item depth.</summary>
    Transform? VisibleInstance()
    {
        var items = ItemManager.Instance;
        if (!items.Alive() || itemTrigger.index < 0 || itemTrigger.index >= items.terrainItems.Length) return null;
        var pools = items.terrainItems[itemTrigger.index].pools;
        if (pools == null) return null;
        for (int p = 0; p < pools.Length; p++)
        {
            var instances = pools[p]?.instances;
            if (instances == null) continue;
            for (int i = 0; i < instances.Count; i++)
            {
                var go = instances[i];
                if (go.Alive() && go.activeSelf && CameraScript.IsVisible(go.transform.position.X, true, false)) return go.transform;
            }
        }
        return null;
    }

    public void Trigger(Transform? anchor)
    {
        if (triggered) return;
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Alive() || !(tutorial.tutorialActive || tutorial.wingsuitTutorialActive)) return;
        triggered = true;
        Log.Info($"[Tutorial] Hint '{name}'");
        if (currentStep == 0)
        {
            if (followObjects.Length != popups.Length) followObjects = new Transform?[popups.Length];
            for (int i = 0; i < popups.Length; i++)
                if (popups[i].anchor == TutorialPopup.Anchor.Object) followObjects[i] = anchor;
        }
        tutorial.StartCoroutine(TriggerWithDelay(0, triggerDelay));
    }

    /// <summary>A NextStep popup was dismissed: the step it names shows at once, if it is still the current one.</summary>
    public void TriggerStep(int step)
    {
        if (step != currentStep) return;
        var tutorial = TutorialManager.Instance;
        if (tutorial.Alive()) tutorial.StartCoroutine(TriggerWithDelay(step, 0f));
    }

    /// <summary>Shows one step after a wait in game time, and not while the game stands still.</summary>
    public IEnumerator TriggerWithDelay(int step, float delay)
    {
        float waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        while (Time.timeScale == 0f) yield return null;
        if (step < 0 || step >= popups.Length) yield break;
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Alive()) yield break;
        bool more = popups.Length > 1 && step < popups.Length - 1;
        var dismiss = more ? TutorialPopup.Dismiss.NextStep : sendClickOnEnd ? TutorialPopup.Dismiss.SendClick : TutorialPopup.Dismiss.Nothing;
        if (more) currentStep = step + 1;
        var follow = step < followObjects.Length ? followObjects[step] : null;
        tutorial.ShowPopup(popups[step], follow, dismiss, more ? Receiver(tutorial) : null, more ? currentStep : 0);
    }

    /// <summary>The trigger's own object under the tutorial manager, made the first time a step needs it.</summary>
    PopupTriggerStep Receiver(TutorialManager tutorial)
    {
        if (receiver.Alive()) return receiver!;
        var go = new GameObject("Popup trigger " + name);
        go.transform.SetParent(tutorial.transform, false);
        receiver = go.AddComponent<PopupTriggerStep>();
        receiver.trigger = this;
        return receiver;
    }

    /// <summary>Back to waiting: not triggered, at the first step, with a fresh goal.</summary>
    public void ResetTrigger()
    {
        triggered = false;
        currentStep = 0;
    }
}

/// <summary>Receives "TriggerStep" from a dismissed popup for its trigger.</summary>
public sealed class PopupTriggerStep : Component
{
    public PopupTrigger? trigger;

    public void TriggerStep(int step) => trigger?.TriggerStep(step);
}

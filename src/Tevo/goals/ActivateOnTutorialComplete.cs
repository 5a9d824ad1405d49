namespace Tevo.Goals;

/// <summary>Objects and components that wait for the tutorial: switched on every frame once it is complete.</summary>
public sealed class ActivateOnTutorialComplete : Component
{
    public GameObject?[] objects = [];
    public Component?[] components = [];

    public override void Update()
    {
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Alive() || !tutorial.tutorialComplete) return;
        foreach (var o in objects)
            if (o.Alive() && !o!.activeSelf) o.SetActive(true);
        foreach (var c in components)
            if (c.Alive() && !c!.enabled) c.enabled = true;
    }
}

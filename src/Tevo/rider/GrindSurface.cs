using Tevo.Core;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>Something the rider can grind: a bunting rail (its ends come from its pole) or a flat top such as a
/// roof (its ends come from its picture). Roofs standing close together merge into one surface, so a grind across a
/// row of them is one grind. While the rider grinds it, it starts the grind trick and adds to it by distance.</summary>
[ExecutionOrder(10)]
public sealed class GrindSurface : Component
{
    /// <summary>Which statistic a grind of it counts.</summary>
    public enum Kind { Bunting = 0, Roof = 1 }

    /// <summary>The physics layer of everything grindable (the rider's grind mask).</summary>
    public const int GrindLayer = 12;

    public bool autoMerge;
    /// <summary>With <see cref="autoMerge"/>: switches itself off once it has left the view.</summary>
    public bool autoDisable = true;
    /// <summary>Largest distance along x between two surfaces' positions that merges them.</summary>
    public int mergeDistance = 15;
    public string trickId = "grind";
    /// <summary>Distance along x between two increments of the grind trick.</summary>
    public float grindTrickUpdateInterval = 2f;
    public Kind kind;
    /// <summary>The picture whose width gives a merging surface its ends (its own units, no scale).</summary>
    public Engine.Drawing.Mesh? thisMesh;
    /// <summary>The whole prop the surface tops (itself when none is given): what switches off once out of view.</summary>
    public GameObject? prop;

    [NonSerializedData] public bool isBeingGrinded;
    /// <summary>The right end (where the rider leaves) and the left end.</summary>
    [NonSerializedData] public Vector3 start, end;
    [NonSerializedData] public float length;
    [NonSerializedData] public bool isChild;
    [NonSerializedData] public GrindSurface? parentSurface;
    [NonSerializedData] public float nextDistance;
    [NonSerializedData] public ScoreEvent? scoreEvent;
    bool registered;

    /// <summary>The surface a grind of this one counts on: the one it merged into, else itself.</summary>
    public GrindSurface thisSurface => isChild && parentSurface.Alive() ? parentSurface! : this;

    public float position => transform.position.X;

    public override void Awake()
    {
        if (!autoMerge || registered) return;
        var manager = GrindManager.Instance;
        if (manager.Alive())
        {
            manager!.grindSurfaces.Add(this);
            registered = true;
        }
        thisMesh ??= GetComponent<ItemCard>()?.mesh;
    }

    public override void OnEnable()
    {
        isChild = false;
        parentSurface = null;
        isBeingGrinded = false;
        if (!autoMerge) return;
        var manager = GrindManager.Instance;
        float x = position;
        if (manager.Alive())
            foreach (var other in manager!.grindSurfaces)
            {
                // Destroyed with an old scene, itself, or a surface that merged into this one: none can be its parent.
                if (!other.Alive() || other == this || !other.autoMerge) continue;
                if (MathF.Abs(x - other.position) > mergeDistance) continue;
                var parent = other.isChild && other.parentSurface.Alive() ? other.parentSurface! : other;
                if (parent == this) continue;
                isChild = true;
                parentSurface = parent;
            }
        var here = transform.position;
        var bounds = thisMesh?.bounds ?? default;
        start = new Vector3(here.X + bounds.max.X, here.Y, 0f);
        end = new Vector3(here.X + bounds.min.X, here.Y, 0f);
        length = 2f * bounds.extents.X;
        if (!isChild) return;
        var p = parentSurface!;
        p.start = new Vector3(start.X, start.Y, 0f);
        p.length += length;
    }

    public override void FixedUpdate()
    {
        if (!autoMerge || !autoDisable) return;
        if (isChild)
        {
            if (parentSurface.Alive() && !parentSurface!.gameObject.activeInHierarchy) SwitchOff();
        }
        else if (!isBeingGrinded && !CameraScript.IsVisible(start.X, true, true)) SwitchOff();
    }

    void SwitchOff() => (prop.Alive() ? prop! : gameObject).SetActive(false);

    /// <summary>Every frame of a grind on this surface, with the rider's x: the first call starts the trick, later
    /// ones add to it once per interval of distance (at most once a call).</summary>
    public void UpdateGrind(float playerPosition)
    {
        var scores = ScoreManager.Instance;
        if (!isBeingGrinded)
        {
            isBeingGrinded = true;
            scoreEvent = scores.Alive() ? scores!.TriggerScoreEvent(trickId, false) : null;
            nextDistance = playerPosition + grindTrickUpdateInterval;
            AddStat(kind == Kind.Roof ? Stat.Roofs : Stat.Bunting, 1);
            return;
        }
        if (playerPosition < nextDistance) return;
        if (scores.Alive()) scores!.IncrementScoreEvent(scoreEvent);
        nextDistance += grindTrickUpdateInterval;
        AddStat(Stat.Metres, (int)grindTrickUpdateInterval);
    }

    public void EndGrind() => isBeingGrinded = false;

    enum Stat { Bunting, Roofs, Metres }

    /// <summary>Counted in the run and the profile, as the authored statistics are, and not in a Zen ride.</summary>
    static void AddStat(Stat stat, int amount)
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive() || Player.ZenRun) return;
        var run = stats!.currentRun;
        var profile = stats.statsProfile;
        switch (stat)
        {
            case Stat.Bunting: run.buntingLinesGrinded += amount; profile.buntingLinesGrinded += amount; break;
            case Stat.Roofs: run.roofsGrinded += amount; profile.roofsGrinded += amount; break;
            case Stat.Metres: run.metersGrinded += amount; profile.metersGrinded += amount; break;
        }
    }
}

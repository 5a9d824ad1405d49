using Tevo.Engine.Drawing;

namespace Tevo.World;

/// <summary>A point where a bird may sit: the first bird that comes within its box takes it until that bird goes.</summary>
public sealed class BirdPerch : Component
{
    [NonSerializedData] public GameObject? currentBird;
    GameObject? thisObj;
    Transform? thisTrans;

    public override void Awake()
    {
        thisObj = gameObject;
        thisTrans = transform;
        var manager = BirdPerchManager.Instance;
        if (manager.Alive()) manager.AddPerch(this);
    }

    public override void OnDisable() => currentBird = null;

    public Vector3 position => (thisTrans ?? transform).position;

    /// <summary>The box around the perch in which a bird takes it.</summary>
    public Bounds bounds
    {
        get
        {
            var manager = BirdPerchManager.Instance;
            var size = manager.Alive() ? manager.perchSize : new Vector3(4f, 4f, 10f);
            return new Bounds(position, size);
        }
    }

    /// <summary>Held by a bird still switched on; one switched off since frees it.</summary>
    public bool occupied
    {
        get
        {
            if (currentBird != null && !(currentBird.Alive() && currentBird.activeInHierarchy)) currentBird = null;
            return currentBird != null;
        }
    }

    public bool PerchAvailable(Vector3 birdPosition) =>
        (thisObj ?? gameObject).activeInHierarchy && !occupied && bounds.Contains(birdPosition);
}

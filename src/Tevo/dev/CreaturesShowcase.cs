using Tevo.Engine.Physics;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>Sets up the "creatures" scene: the starting hills, then the first Elder sequence with its sleeping Elder;
/// the glide waits a little before the Elder, then rides on. The chase is kept from being cut short by a forced chasm,
/// and the Elder's states and swings are logged with their frame.</summary>
public sealed class CreaturesShowcase : Component
{
    /// <summary>Seconds the ghost rider waits in the valley before riding on.</summary>
    public float holdTime = 2f;
    /// <summary>Where the ghost rider waits, before the sleeping Elder.</summary>
    public float waitBeforeElder = 32f;
    /// <summary>Frames at which the Elder's place on the screen is logged, so a picture of them can be read there.</summary>
    public int[] probeFrames = [150, 420, 500];

    SlopeGlide? glide;
    float held;
    Elder? elder;
    Elder.State lastState = (Elder.State)(-1);
    bool lastSwing;

    public override void Start()
    {
        var terrain = TerrainManager.Instance;
        var elders = ElderManager.Instance;
        glide = GetComponent<SlopeGlide>();
        if (!terrain.Alive() || !elders.Alive() || glide == null || TerrainManager.keypoints == null || elders.elderSequences.Length == 0) return;
        // The ghost rider's box wakes the Elder as the rider's collider would.
        var rotate = GetComponent<Rider.Player>()?.rotateTrans;
        if (rotate != null)
        {
            var box = rotate.gameObject.AddComponent<BoxCollider2D>();
            box.size = new Vector2(1f, 1.6f);
            box.offset = new Vector2(0f, 0.8f);
            box.isTrigger = true;
            gameObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        }
        terrain.InsertKeypoints(terrain.startingHills, false);
        var sequence = elders.elderSequences[0];
        float start = TerrainManager.keypoints.lastUsedPosition.X;
        if (!terrain.InsertCustomSequence(sequence)) return;
        terrain.startingHills = [];
        // Where the pattern lays the Elder: the first keypoint that carries one.
        float elderX = start;
        float at = start;
        foreach (var k in sequence.keypoints)
        {
            if (k.hasPatterns && k.itemPatterns?.patterns.Length > 0)
            {
                elderX = at + k.itemPatterns.patterns[0].position.X;
                break;
            }
            at += k.width;
        }
        glide.startX = elderX - waitBeforeElder;
        elders.elderActive = true;
        // A long chase to look at: no chasm is forced for a good while.
        elders.nextChasm = elderX + 4000f;
    }

    public override void Update()
    {
        if (glide != null && held < holdTime)
        {
            held += Time.deltaTime;
            glide.enabled = held >= holdTime;
        }
        var elders = ElderManager.Instance;
        if (elders.Alive() && elders.activeElder.Alive()) elder = elders.activeElder;
        if (elder == null) return;
        if (elder.currentState != lastState)
        {
            lastState = elder.currentState;
            Log.Info($"[Creatures] Elder {lastState} at frame {Time.frameCount}", this);
        }
        if (elder.swiping && !lastSwing) Log.Info($"[Creatures] Elder swings at frame {Time.frameCount}", this);
        lastSwing = elder.swiping;
    }

    public override void LateUpdate()
    {
        if (elder == null || Array.IndexOf(probeFrames, Time.frameCount) < 0) return;
        var cam = Engine.Drawing.Camera.main;
        if (!cam.Alive()) return;
        var p = cam!.WorldToScreenPoint(elder.transform.position);
        FormattableString line = $"[Creatures] Elder on screen at {p.X:F0} {p.Y:F0} at frame {Time.frameCount}";
        Log.Info(line.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
    }
}

/*
 * Runs each bird as a small state machine driven by triggers, timers and Update. Enabling sets
 * Roosting; a contact during a run leads through None, for the reaction delay, to Spooked, and the
 * end of the contact schedules FlyingHome, which Update turns back into Roosting on arrival.
 * roostPosition links the steps: OnEnable and FindPerchPoint record it, and FlyHome flies to it.
 * Enabled birds are kept in a static list, which SpookTitleBirds walks.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Engine.Tweening;
using Tevo.Goals;
using Tevo.Presentation;

namespace Tevo.World;

/// <summary>A bird on a perch, the snow or a rail: it flutters now and then, bursts off when the rider comes close in a
/// run, and flies back to its roost once the rider has gone by. One seen bursting off counts a statistic.</summary>
public sealed class Birds : Component
{
    public enum State
    {
        /// <summary>
        /// Also the wait between a contact and the take-off, when Update neither moves nor animates
        /// the bird.
        /// </summary>
        None = 0,
        Roosting = 1,
        Spooked = 2,
        FlyingHome = 3,
    }

    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    public const string FlyingSound = "BirdsFlying";

    [NonSerializedData] public State state = State.None;
    public bool findPerchPointOnEnable;
    public bool randomiseOnEnable;
    public float flySpeed;
    public float reactionSpeed;
    public float fps;
    public float flyHomeDelay;
    public float flyHomeTime;
    public Vector2 escapeDirection;
    [NonSerializedData] public Vector3 roostPosition;
    Direction facing = Direction.Left;
    public MinRangeFloat flySpeedRange = new(1f, 1f);
    public MinRangeFloat reactionSpeedRange = new(0f, 0.3f);
    public MinRangeFloat fpsRange = new(18f, 4f);
    public MinRangeFloat flyHomeDelayRange = new(1f, 1f);
    public MinRangeFloat flyHomeTimeRange = new(4f, 2f);
    public MinRangeVector2 escapeDirectionRange = new(new Vector2(-1f, 4.5f), new Vector2(7f, 0f));
    public Vector3 startOffset;
    public MinRangeFloat flutterTimeRange = new(0.2f, 0.8f);
    public MinRangeFloat restTimeRange = new(3f, 2f);
    public float railPerchChance = 0.7f;
    public StatValue? spookedStat;
    /// <summary>Sits on the title slope: the drag towards Zen scares it off.</summary>
    public bool onTitle;
    [NonSerializedData] public bool fluttering;
    /// <summary>
    /// Seconds left of the current flutter or rest; it runs down only while the bird roosts in
    /// view.
    /// </summary>
    [NonSerializedData] public float flutterTimeRanger;
    [NonSerializedData] public Vector3 previousPosition;
    [NonSerializedData] public bool statAdded;
    [NonSerializedData] public BirdPerch? perch;
    SpriteInstance? sprite;
    Transform? thisTrans;
    bool created;

    static readonly List<Birds> active = new();

    public static IReadOnlyList<Birds> Active => active;

    internal static void ResetProcessState() => active.Clear();

    public Direction direction
    {
        get => facing;
        set
        {
            facing = value;
            if (sprite.Alive()) sprite!.SetDirection(value == Direction.Left);
        }
    }

    public override void Awake() => Create();

    void Create()
    {
        // Awake and OnEnable both call this, and the flag lets only the first call do the work.
        if (created) return;
        created = true;
        thisTrans = transform;
        sprite = GetComponent<SpriteInstance>();
        if (sprite.Alive() && !sprite!.init && SpriteManager.Instance.Alive()) sprite.Init();
    }

    public override void OnEnable()
    {
        Create();
        // Kept to one entry per bird, because OnDisable removes just one.
        if (!active.Contains(this)) active.Add(this);
        Tween.Cancel(gameObject);
        // ChangeState ignores a change to the present state, so the state is cleared first to make
        // sure the resting frame is set.
        state = State.None;
        ChangeState(State.Roosting);
        statAdded = false;
        if (findPerchPointOnEnable) Invoke(nameof(FindPerchPoint), 0.2f);
        // Recorded before the start offset is applied, so a bird placed away from its roost has
        // somewhere to fly in to.
        roostPosition = transform.position;
        // Must come before the FlyHome timer below, which uses the flyHomeDelay drawn here.
        if (randomiseOnEnable) RandomiseBird();
        if (startOffset.LengthSquared() >= 1e-10f)
        {
            transform.position += startOffset;
            Invoke(nameof(FlyHome), flyHomeDelay);
        }
        previousPosition = transform.position;
    }

    public override void OnDisable()
    {
        active.Remove(this);
        Tween.Cancel(gameObject);
        // The bird holds its perch while spooked and on the way home, so the place is still its
        // own when it returns; switching it off gives the perch up.
        if (perch.Alive()) perch!.currentBird = null;
        perch = null;
        CancelInvoke();
    }

    public void RandomiseBird()
    {
        direction = GameRandom.value <= 0.5f ? Direction.Right : Direction.Left;
        flySpeed = flySpeedRange.random;
        reactionSpeed = reactionSpeedRange.random;
        fps = fpsRange.random;
        flyHomeDelay = flyHomeDelayRange.random;
        flyHomeTime = flyHomeTimeRange.random;
        escapeDirection = escapeDirectionRange.random;
    }

    public void ChangeState(State newState)
    {
        // Spooking a bird that is already off ends here, so the sound is not started again.
        if (newState == state) return;
        if (newState == State.Spooked)
        {
            // Stops a flight home, which would otherwise keep pulling the bird to its roost while
            // Update moves it away.
            Tween.Cancel(gameObject);
            var audio = AudioManager.Instance;
            if (audio.Alive() && CameraScript.IsVisible(transform.position.X, true, false)) audio.PlaySound(FlyingSound, 1f, transform);
        }
        else if (newState == State.Roosting && sprite.Alive()) sprite!.SetFrame(0);
        state = newState;
    }

    /// <summary>Settles on the first free perch around the bird, else on the snow (or, by chance, a rail) below it.</summary>
    public void FindPerchPoint()
    {
        var manager = BirdPerchManager.Instance;
        var found = manager.Alive() ? manager.FindNearbyPerch(transform.position, gameObject) : null;
        float half = sprite.Alive() ? sprite!.planeSize.Y * 0.5f : 0.5f;
        if (found != null)
        {
            perch = found;
            transform.position = found.position + Vector3.UnitY * half;
        }
        else
        {
            var hit = TerrainManager.GetTerrainBelowRay(transform.position, GameRandom.value < railPerchChance, 100f);
            // Lifted along the surface normal, so it sits square to a slope: with half 0.5, a hit
            // at (10, 5) and a normal of (0.6, 0.8), it lands at (10.3, 5.4). With no hit it
            // roosts where it is.
            if (hit.found) transform.position = new Vector3(hit.x + hit.nx * half, hit.y + hit.ny * half, 0f);
        }
        roostPosition = transform.position;
        ChangeState(State.Roosting);
        if (sprite.Alive())
        {
            sprite!.enabled = false;
            sprite.enabled = true;
            sprite.UpdateTransform();
        }
    }

    public override void OnTriggerEnter2D(Collider2D other) => CollisionEvent();
    public override void OnTriggerStay2D(Collider2D other) => CollisionEvent();

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (state == State.Spooked) Invoke(nameof(FlyHome), flyHomeDelay);
    }

    /// <summary>The rider came close: further contacts are ignored until the bird has taken off.</summary>
    public void CollisionEvent()
    {
        if (state is not (State.Roosting or State.FlyingHome) || GameStateManager.currentGameState != GameState.Gameplay) return;
        // Leaving Roosting now makes the repeated stay contacts return above, so Spook is
        // scheduled once. A bird met on its way home carries on along its tween until Spook
        // cancels it.
        state = State.None;
        Invoke(nameof(Spook), reactionSpeed);
    }

    public void Spook() => ChangeState(State.Spooked);

    public void FlyHome()
    {
        ChangeState(State.FlyingHome);
        Tween.Move(transform, roostPosition, flyHomeTime).SetEase(EaseType.QuadInOut);
    }

    /// <summary>The title's birds, while the drag towards Zen is under way.</summary>
    public static void SpookTitleBirds()
    {
        // Calls Spook directly, without the gameplay test and the reaction delay that
        // CollisionEvent applies.
        for (int i = 0; i < active.Count; i++)
            if (active[i].onTitle) active[i].Spook();
    }

    public override void Update()
    {
        if (Time.timeScale <= 0f) return;
        var t = thisTrans ?? transform;
        if (state == State.Spooked && !statAdded && CameraScript.IsVisible(t.position, false, 0f))
        {
            // Holds until the next OnEnable, so a bird spooked again after flying home is not
            // counted twice.
            statAdded = true;
            spookedStat?.Add(1);
        }
        // Stands above the visibility return, so the bird keeps flying once out of view. An escape
        // direction of (3, 4) at flySpeed 2 over a 0.02 second frame moves it by (0.12, 0.16).
        if (state == State.Spooked) t.position += new Vector3(escapeDirection.X, escapeDirection.Y, 0f) * flySpeed * Time.deltaTime;
        // Compares squared lengths, so the bird has arrived when it is within 0.00001 units of the
        // roost.
        if (state == State.FlyingHome && (t.position - roostPosition).LengthSquared() < 1e-10f) ChangeState(State.Roosting);
        if (!CameraScript.IsVisible(t.position.X, true, false)) return;
        if (state is State.Spooked or State.FlyingHome)
        {
            AnimateWings();
            var p = t.position;
            // An unchanged X counts as right, so a bird rising straight up faces right.
            direction = p.X < previousPosition.X ? Direction.Left : Direction.Right;
            previousPosition = p;
        }
        else if (state == State.Roosting)
        {
            // Starting from 0, the timer runs out on the first roosting frame in view, so the bird
            // begins with a flutter and then alternates with rests.
            flutterTimeRanger -= Time.deltaTime;
            if (flutterTimeRanger <= 0f)
            {
                if (fluttering)
                {
                    fluttering = false;
                    if (sprite.Alive()) sprite!.SetFrame(0);
                    flutterTimeRanger = restTimeRange.random;
                }
                else
                {
                    fluttering = true;
                    flutterTimeRanger = flutterTimeRange.random;
                }
            }
            if (fluttering) AnimateWings();
        }
        if (sprite.Alive()) sprite!.UpdateTransform();
    }

    public void AnimateWings()
    {
        if (!sprite.Alive()) return;
        int cells = (int)sprite!.frameGrid.X * (int)sprite.frameGrid.Y;
        if (cells <= 0) return;
        // The frame comes from the shared clock, not a counter per bird: at 1.5 seconds, 18 fps
        // and 8 cells, 27 % 8 gives frame 3. Birds with equal fps and grids therefore beat in
        // step, and differing fps values set them apart.
        int frame = (int)((Time.time * fps) % cells);
        sprite.SetFrame(frame >= 0 && frame < cells ? frame : 0);
    }
}

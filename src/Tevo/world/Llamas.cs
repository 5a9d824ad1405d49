/*
 * Runs a llama as a state machine, with ChangeState as the usual way from one state to the next.
 * Update moves a running llama between points on the terrain; in jumps and slides a dynamic rigid
 * body carries it, and OnCollisionEnter2D decides how it lands. LateUpdate chooses the picture,
 * while FixedUpdate calls Check at intervals for visibility, jumps, sounds and a postponed
 * collection. These steps share currentState and terrainBelow, the last terrain lookup. The static
 * list and counters span all llamas, so what OnEnable and Check add, OnDisable must take back.
 */
using System.Collections;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Presentation;

namespace Tevo.World;

/// <summary>A llama of the slope: idle it stands, grazes, looks about and sits; spooked it looks up and runs downhill,
/// jumps chasms and steep drops, sits down before a chasm too wide to jump, and slides on its bottom after landing on
/// steep ground. The rider saves it by touching it (its pickup calls <see cref="Collected"/>).</summary>
public sealed class Llamas : Component
{
    /// <summary>
    /// Idle is a request rather than a lasting state: ChangeState sets the idle flag and turns it
    /// into Standing or Sitting. Animating covers the time a sitting llama takes to get up, when
    /// neither movement nor idle behaviour acts on it.
    /// </summary>
    public enum State
    {
        None = 0,
        Idle = 1,
        Standing = 2,
        Spooked = 3,
        Sitting = 4,
        Running = 5,
        Jumping = 6,
        Sliding = 7,
        Collected = 8,
        Animating = 9,
    }

    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    public const string ChasmTag = "Chasm";
    /// <summary>
    /// With the default grid, frames 0 to 7 are the run cycle, so 7 serves both the run and the
    /// slide. Frame 9, the second looking-up picture, is reached as StandFrame + lookDirection.
    /// </summary>
    const int StandFrame = 8, GrazeFrame = 10, HalfSitFrame = 11, SitFrame = 12, SlideFrame = 7;
    /// <summary>A chasm ahead wider than this makes a running llama sit down before it.</summary>
    public const float WideChasm = 16f;

    /// <summary>
    /// Until the first Create this holds the authored start state, which is copied to startState;
    /// from then on it is the live state.
    /// </summary>
    public State currentState = State.None;
    /// <summary>
    /// Lets a standing or sitting llama graze, look about and change pose by itself. Entering
    /// Running clears it.
    /// </summary>
    public bool idle;
    public bool randomiseOnEnable = true;
    /// <summary>
    /// With randomiseOnEnable set, each switch-on replaces this by a value from 10 to 20.
    /// </summary>
    public float llamaRunSpeed = 15f;
    /// <summary>
    /// Used twice: as the pause before a spooked llama looks up, and in Check, where a larger value
    /// shortens how far ahead it notices a wide chasm.
    /// </summary>
    public float llamaReactionDelay;
    [NonSerializedData] public bool isVisibleAndRunning;
    [NonSerializedData] public bool isRunning;
    Direction facing = Direction.Left;
    Color tint = Color.White;
    public Color[] llamaColors = [];
    /// <summary>
    /// Applied at top and bottom: a plane 2.2 high gives thisSize.Y = 2.2 - 0.1 = 2.1.
    /// LlamaBirdData.BuildLlama subtracts the same 0.1 for the collider, so the two must change
    /// together.
    /// </summary>
    public float heightOffset = -0.05f;
    /// <summary>
    /// Seconds a running llama spends on one stretch between terrain lookups. At speed 15 a stretch
    /// is 0.2 x 15 = 3 units long.
    /// </summary>
    public float terrainCheckInterval = 0.2f;
    public MinRangeVector3 chasmJumpStrength = new(new Vector3(4f, 12f, 0f), new Vector3(2f, 3f, 0f));
    public MinRangeVector3 steepTerrainJumpStrength = new(new Vector3(2f, 5f, 0f), new Vector3(2f, 2f, 0f));
    public float steepTerrainJumpAngle = 50f;
    public bool animateWhenHidden;
    public Vector2 runFrameGrid = new(8, 1);
    public float framesPerMetre = 1f;
    public float bumSlideOffset = 50f;
    public float jumpAnimationSpeed = 30f;
    /// <summary>
    /// Check compares animationIndex with a literal 3 before a steep jump, so the jump picture
    /// follows on from the same run frame. Change both together.
    /// </summary>
    public int jumpStartFrame = 3;
    public int jumpAnimationFrames = 4;
    public MinMaxFloat idleGrazeTime = new(4f, 15f);
    public MinMaxFloat idleLookUpTime = new(1f, 2f);
    public MinMaxFloat idleLookAgainTime = new(0.5f, 1f);
    public MinMaxFloat idleStandTime = new(10f, 25f);
    public MinMaxFloat idleSitTime = new(10f, 25f);
    public float lookAgainChance = 0.8f;
    public string onVisibleSound = "Llama Visible", runSound = "Llama Run", spookedSound = "Llama Spooked",
        passPlayerSound = "Llama Pass", sitStandSound = "Llama SitStand", eatSound = "Llama Eat";
    public ParticleSystem? runParticles, slideParticles;
    public SpriteInstance? sprite;
    public Transform? rotateTrans;
    /// <summary>The pickup the rider takes; a Zen start marks it taken.</summary>
    public Collectable? collectable;
    [NonSerializedData] public bool isVisible;
    [NonSerializedData] public bool wasVisible;
    [NonSerializedData] public bool passedPlayer;
    /// <summary>
    /// The state OnEnable enters. Spooking sets it to Running, so a llama switched off and on again
    /// after that comes back running.
    /// </summary>
    [NonSerializedData] public State startState;
    /// <summary>
    /// During a run this describes the ground at the end of the current stretch, up to one step
    /// ahead of the llama, not the ground right under it.
    /// </summary>
    [NonSerializedData] public TerrainInfo terrainBelow;
    [NonSerializedData] public Vector3 previousPosition;
    [NonSerializedData] public float depth;
    [NonSerializedData] public Vector3 distanceSinceLastFrame;
    [NonSerializedData] public Vector3 nextDestination, previousDestination;
    [NonSerializedData] public float positionLerpTime;
    [NonSerializedData] public float jumpTimer;
    [NonSerializedData] public bool tagOnlanding;
    [NonSerializedData] public float idleAnimationTimer;
    /// <summary>
    /// One countdown for both poses: the time left to stand or, while sitting, the time left to
    /// sit.
    /// </summary>
    [NonSerializedData] public float idleStandTimer;
    [NonSerializedData] public bool isLookingUp;
    [NonSerializedData] public int lookDirection;
    [NonSerializedData] public int animationIndex;
    [NonSerializedData] public float distanceTravelled;
    [NonSerializedData] public Vector2 thisSize;
    public float fixedTimeStep = 0.2f;
    [NonSerializedData] public float fixedTimer;
    [NonSerializedData] public bool runsoundPlayed;
    Rigidbody2D? thisRigid;
    Transform? thisTrans;
    bool created;

    /// <summary>Llamas that were running and in view at their last check; the stampede shakes the camera by it.</summary>
    public static int visibleRunningLlamas;
    /// <summary>Llamas that were running at their last check.</summary>
    public static int runningLlamas;
    /// <summary>The llamas switched on, in the order they were; what the run start and the title's drag reach.</summary>
    static readonly List<Llamas> active = new();

    static readonly WaitForSeconds wait075 = new(0.75f), wait03 = new(0.3f), wait01 = new(0.1f), wait02 = new(0.2f);

    public static IReadOnlyList<Llamas> Active => active;

    internal static void ResetProcessState()
    {
        visibleRunningLlamas = 0;
        runningLlamas = 0;
        active.Clear();
    }

    public Direction direction
    {
        get => facing;
        set
        {
            facing = value;
            if (sprite.Alive()) sprite!.SetDirection(value == Direction.Left);
        }
    }

    public Color color
    {
        get => tint;
        set
        {
            tint = value;
            if (sprite.Alive()) sprite!.SetColor(value);
        }
    }

    /// <summary>The foot point: the centre less half the height along the tilted up.</summary>
    public Vector3 basePosition
    {
        get
        {
            var up = rotateTrans.Alive() ? rotateTrans!.up : Vector3.UnitY;
            return transform.position - up * thisSize.Y * 0.5f;
        }
    }

    public override void Awake() => Create();

    void Create()
    {
        // Awake and OnEnable both call this, and the first to come does the work. A second pass
        // would overwrite startState with the live state and draw a new depth.
        if (created) return;
        created = true;
        startState = currentState;
        thisTrans = transform;
        thisRigid = GetComponent<Rigidbody2D>();
        if (SpriteManager.Instance.Alive())
        {
            if (sprite.Alive() && !sprite!.init) sprite.Init();
        }
        // A slope without sprite sheets (a test's) has nothing to draw a shadow with.
        else if (sprite.Alive() && sprite!.GetComponent<SpriteShadowFlat>() is { } shadow) shadow.enabled = false;
        var plane = sprite.Alive() ? sprite!.planeSize : Vector2.One;
        thisSize = new Vector2(plane.X, plane.Y + 2f * heightOffset);
        depth = GameRandom.Range(0f, 0.1f);
        // A random start within the run cycle, so llamas that bolt together do not show the same
        // frame.
        distanceTravelled = GameRandom.Range(0f, 8f);
    }

    public override void OnEnable()
    {
        Create();
        if (!active.Contains(this)) active.Add(this);
        if (randomiseOnEnable) RandomiseLlama();
        // ChangeState ignores a request for the current state. Without this reset, a llama
        // switched on again in its start state would skip the pose and body set-up.
        currentState = State.None;
        ChangeState(startState, false);
        // RandomiseLlama writes the plain fields, so both values are assigned again through their
        // properties to reach the sprite.
        color = tint;
        direction = facing;
        wasVisible = false;
        // Starting as already passed means the pass sound needs the llama to have been level with
        // or behind the rider first.
        passedPlayer = true;
        nextDestination = previousDestination = transform.position;
        // The tilt is cleared before snapping because SnapToTerrain searches from basePosition,
        // which follows the tilted up direction.
        if (rotateTrans.Alive()) rotateTrans!.localRotation = Quaternion.Identity;
        SnapToTerrain();
        idleStandTimer = idleStandTime.random;
        idleAnimationTimer = idleGrazeTime.random;
        isLookingUp = GameRandom.value < 0.5f;
        lookDirection = GameRandom.value < 0.5f ? 0 : 1;
    }

    public override void OnDisable()
    {
        active.Remove(this);
        // Check no longer runs for a disabled llama, so its share of the static counters is given
        // back here. The flags show whether it was counted, which prevents subtracting it twice.
        if (isVisibleAndRunning)
        {
            isVisibleAndRunning = false;
            visibleRunningLlamas--;
        }
        if (isRunning)
        {
            isRunning = false;
            runningLlamas--;
        }
    }

    public void RandomiseLlama()
    {
        // An empty palette leaves the present tint in place.
        if (llamaColors.Length > 0) tint = llamaColors[GameRandom.Range(0, llamaColors.Length)];
        facing = GameRandom.value <= 0.5f ? Direction.Right : Direction.Left;
        llamaRunSpeed = GameRandom.Range(10f, 20f);
        llamaReactionDelay = GameRandom.Range(0f, 0.5f);
    }

    /// <summary>The one way a llama's state changes; every change stops its routines.</summary>
    public void ChangeState(State newState, bool animate)
    {
        if (newState == currentState) return;
        // Ends the old state's routines, so a half-finished sit or stand cannot change the picture
        // later. A routine that itself called ChangeState still runs on to its next yield, which
        // is how LookUpAndRun gets to play its sound.
        StopAllCoroutines();
        var old = currentState;
        if (old == State.Running && runParticles.Alive()) runParticles!.Stop();
        if (old == State.Sliding && slideParticles.Alive()) slideParticles!.Stop();
        // A seated llama is a special case. Collected keeps the sitting picture without replaying
        // the sit, Spooked goes through the switch below, and other states wait until Stand has
        // brought it up.
        if (old == State.Sitting)
        {
            if (newState == State.Collected)
            {
                currentState = State.Collected;
                return;
            }
            if (newState != State.Spooked)
            {
                // Has to change before Stand finishes: Stand calls ChangeState again, and with the
                // state still Sitting that call would end up in this branch once more.
                currentState = State.Animating;
                StartCoroutine(Stand(newState));
                return;
            }
        }
        switch (newState)
        {
            case State.Idle:
                idle = true;
                // The nested call does the pose and body work and sets currentState; returning
                // here keeps Idle from being written over it.
                ChangeState(GameRandom.value > 0.5f ? State.Standing : State.Sitting, false);
                return;
            case State.Standing:
                ShowFrame(StandFrame);
                SetKinematic(true, true);
                break;
            case State.Spooked:
                startState = State.Running;
                SetKinematic(true, true);
                StartCoroutine(LookUpAndRun());
                break;
            case State.Running:
                idle = false;
                SetKinematic(true, false);
                direction = Direction.Right;
                animationIndex = 7;
                nextDestination = previousDestination = transform.position;
                // A full lerp time makes the next MoveLlama fetch a target at once, starting from
                // the llama's real position. Destinations left over from a jump would make it
                // leap.
                positionLerpTime = 1f;
                break;
            case State.Jumping:
                SetKinematic(false, true);
                ShowFrame(jumpStartFrame);
                // The upper bound is exclusive, as the array pick in RandomiseLlama relies on, so
                // this gives 3 to 5 frames. At 30 frames a second the jump picture then stops
                // changing after about 0.1 to 0.17 seconds.
                jumpAnimationFrames = GameRandom.Range(3, 6);
                jumpTimer = jumpStartFrame;
                break;
            case State.Sliding:
                SetKinematic(false, true);
                if (slideParticles.Alive()) slideParticles!.Play();
                ShowFrame(SlideFrame);
                break;
            case State.Sitting:
            case State.Collected:
                SetKinematic(true, true);
                if (animate) StartCoroutine(Sit());
                else ShowFrame(SitFrame);
                break;
        }
        currentState = newState;
    }

    void ShowFrame(int frame)
    {
        if (sprite.Alive()) sprite!.SetFrame(frame);
    }

    /// <summary>
    /// Acts only when the mode really changes, so the snap happens on coming out of a jump or
    /// slide, not on each call. The velocity is cleared so that none of the jump's speed stays with
    /// the body.
    /// </summary>
    public void SetKinematic(bool set, bool rotate)
    {
        if (thisRigid == null) return;
        if (set)
        {
            if (thisRigid.isKinematic) return;
            thisRigid.isKinematic = true;
            thisRigid.velocity = Vector2.Zero;
            if (rotate) SnapToTerrain();
        }
        else if (thisRigid.isKinematic) thisRigid.isKinematic = false;
    }

    public void SnapToTerrain()
    {
        terrainBelow = TerrainManager.GetTerrainBelow(basePosition);
        // Without terrain the llama stays where it is, and found remains false, which lets Update
        // try again for a llama that is not on the move.
        if (!terrainBelow.found) return;
        var p = Surface(terrainBelow);
        transform.position = p;
        nextDestination = p;
        // Set, not added to, so repeated snaps do not wind the llama round.
        if (rotateTrans.Alive()) rotateTrans!.localRotation = Transform.FromZ(-terrainBelow.angle);
    }

    /// <summary>
    /// Raises the centre from the ground point by half the height along the surface normal: on
    /// level ground with a height of 2.1 it sits 1.05 above.
    /// </summary>
    Vector3 Surface(in TerrainInfo t) =>
        new(t.x + t.nx * thisSize.Y * 0.5f, t.y + t.ny * thisSize.Y * 0.5f, 0f);

    /// <summary>
    /// With a reaction delay of 0.3 the run begins about 1.05 seconds after the scare. The random
    /// delay also staggers llamas that are spooked in the same moment.
    /// </summary>
    IEnumerator LookUpAndRun()
    {
        yield return llamaReactionDelay > 0f ? new WaitForSeconds(llamaReactionDelay) : null;
        ShowFrame(facing == Direction.Right ? 9 : 8);
        yield return wait075;
        ChangeState(State.Running, true);
        Play(spookedSound);
    }

    IEnumerator Sit()
    {
        ShowFrame(StandFrame);
        yield return wait03;
        ShowFrame(HalfSitFrame);
        yield return wait01;
        ShowFrame(SitFrame);
        Play(sitStandSound);
    }

    /// <summary>
    /// Takes 0.7 seconds in all (0.2 + 0.2 + 0.3), then asks for the state that was wanted when the
    /// llama was still sitting.
    /// </summary>
    IEnumerator Stand(State newState)
    {
        ShowFrame(SitFrame);
        yield return wait02;
        ShowFrame(HalfSitFrame);
        Play(sitStandSound);
        Play(onVisibleSound);
        yield return wait02;
        ShowFrame(StandFrame);
        yield return wait03;
        ChangeState(newState, true);
    }

    /// <summary>
    /// Waits in unscaled time, so the pause runs out even while the time scale is 0. If the llama
    /// changes state in the meantime, ChangeState stops this routine and the delayed request is
    /// dropped.
    /// </summary>
    IEnumerator ChangeStateDelay(State newState, float delay)
    {
        if (delay > 0f) yield return new WaitForUnscaledSeconds(delay);
        ChangeState(newState, true);
    }

    void Play(string id)
    {
        var audio = AudioManager.Instance;
        if (id.Length > 0 && audio.Alive()) audio.PlaySound(id, 1f, transform);
    }

    public override void Update()
    {
        if (Time.timeScale <= 0f) return;
        // A llama switched on before its stretch of slope was built stands on it once it is there.
        if (!terrainBelow.found && currentState is not (State.Running or State.Jumping or State.Sliding or State.None)) SnapToTerrain();
        MoveLlama();
        if (gameObject.activeInHierarchy && sprite.Alive()) sprite!.UpdateTransform();
    }

    public void MoveLlama()
    {
        if (currentState is not (State.Running or State.Jumping or State.Sliding)) return;
        // Counts the part of the current stretch already covered: 0 at previousDestination, 1 at
        // nextDestination.
        positionLerpTime += Time.deltaTime / terrainCheckInterval;
        if (positionLerpTime >= 1f)
        {
            previousDestination = nextDestination;
            float step = terrainCheckInterval * llamaRunSpeed;
            if (facing == Direction.Left) step = -step;
            terrainBelow = TerrainManager.GetTerrainBelow(previousDestination + new Vector3(step, 0f, 0f));
            if (terrainBelow.found)
            {
                var target = Surface(terrainBelow);
                var d = target - previousDestination;
                float length = d.Length();
                var u = length > 1e-5f ? d / length : Vector3.Zero;
                // The step is measured along the slope, so speed does not rise on steep ground.
                // With a step of 3 and a target 3 across and 4 down, the distance is 5, the
                // direction (0.6, -0.8) and the move (1.8, -2.4), again 3 long.
                nextDestination = previousDestination + u * MathF.Abs(step);
                if (sprite.Alive()) sprite!.terrainBelow = terrainBelow;
            }
            else nextDestination = previousDestination + new Vector3(step, 0f, 0f);
            // Subtracting 1 instead of setting 0 carries the surplus time into the next stretch
            // and keeps the pace even.
            positionLerpTime -= 1f;
        }
        // In a jump or slide the stretches above still advance at running pace, which refreshes
        // terrainBelow for the landing and slide tests, but the position is left to physics.
        if (currentState != State.Running) return;
        var p = Vector3.Lerp(previousDestination, nextDestination, Math.Clamp(positionLerpTime, 0f, 1f));
        transform.position = new Vector3(p.X, p.Y, depth);
        if (rotateTrans.Alive()) Utilities.RotateToFaceDirection(rotateTrans!, new Vector3(terrainBelow.dx, terrainBelow.dy, 0f), 15f, 0f, true);
    }

    public override void LateUpdate()
    {
        if (Time.timeScale <= 0f) return;
        // Out of view, the idle countdowns pause along with the pictures, while the movement in
        // Update goes on. isVisible is as old as the last Check.
        if (!isVisible && !animateWhenHidden) return;
        if (currentState == State.Running) AnimateRun();
        else if (idle) AnimateIdle();
        if (currentState == State.Jumping)
        {
            if (rotateTrans.Alive()) Utilities.RotateToFaceDirection(rotateTrans!, Vector3.UnitX, 2f, 0f, true);
            if (jumpTimer < jumpStartFrame + jumpAnimationFrames)
            {
                jumpTimer += Time.deltaTime * jumpAnimationSpeed;
                animationIndex = RunFrame(jumpTimer);
                ShowFrame(animationIndex);
            }
        }
        else if (currentState == State.Sliding && rotateTrans.Alive())
            Utilities.RotateToFaceDirection(rotateTrans!, new Vector3(terrainBelow.dx, terrainBelow.dy, 0f), 8f, bumSlideOffset, true);
    }

    /// <summary>
    /// Wraps a growing value into the run grid: with 8 cells, 10.6 leaves 2.6 and gives frame 2. An
    /// empty grid or a negative value gives frame 0 instead of an invalid index.
    /// </summary>
    int RunFrame(float value)
    {
        int cells = (int)runFrameGrid.X * (int)runFrameGrid.Y;
        if (cells <= 0) return 0;
        int frame = (int)(value % cells);
        return frame >= 0 && frame < cells ? frame : 0;
    }

    public void AnimateRun()
    {
        var position = transform.position;
        // Jump later uses this difference as the direction of travel, so it matters beyond the
        // animation.
        distanceSinceLastFrame = position - previousPosition;
        distanceTravelled += distanceSinceLastFrame.Length();
        previousPosition = position;
        animationIndex = RunFrame(distanceTravelled * framesPerMetre);
        ShowFrame(animationIndex);
        // The sound belongs to frame 1, and the flag stops it from repeating while that frame
        // stays up. At 1 frame per metre a cycle of 8 frames takes 8 units, so at speed 15 the
        // sound comes about every 0.53 seconds.
        if (animationIndex == 1)
        {
            if (runsoundPlayed) return;
            if (runParticles.Alive()) runParticles!.Play();
            Play(runSound);
            runsoundPlayed = true;
        }
        else runsoundPlayed = false;
    }

    public void AnimateIdle()
    {
        float dt = Time.deltaTime;
        // Both countdowns also run while sitting, so a llama that has just stood up may be due for
        // its next look or graze at once.
        idleStandTimer -= dt;
        idleAnimationTimer -= dt;
        if (currentState == State.Sitting)
        {
            if (idleStandTimer <= 0f)
            {
                idleStandTimer = idleStandTime.random;
                ChangeState(State.Standing, true);
            }
            return;
        }
        if (currentState != State.Standing) return;
        if (idleAnimationTimer <= 0f)
        {
            if (isLookingUp)
            {
                // With a chance of 0.8, about one time in five the llama goes back to grazing;
                // otherwise it turns its look, as 1 - lookDirection swaps frames 8 and 9.
                if (GameRandom.value > lookAgainChance)
                {
                    idleAnimationTimer = idleGrazeTime.random;
                    isLookingUp = false;
                    ShowFrame(GrazeFrame);
                    Play(eatSound);
                }
                else
                {
                    idleAnimationTimer = idleLookAgainTime.random;
                    lookDirection = 1 - lookDirection;
                    ShowFrame(StandFrame + lookDirection);
                }
            }
            else
            {
                idleAnimationTimer = idleLookUpTime.random;
                isLookingUp = true;
                lookDirection = GameRandom.value > 0.5f ? 0 : 1;
                ShowFrame(StandFrame + lookDirection);
            }
        }
        if (idleStandTimer <= 0f)
        {
            idleStandTimer = idleSitTime.random;
            ChangeState(State.Sitting, true);
        }
    }

    public override void FixedUpdate()
    {
        // The step that uses up the timer still returns, and the check comes on the one after it.
        // The checks are therefore slightly further apart than fixedTimeStep.
        if (fixedTimer > 0f)
        {
            fixedTimer -= Time.fixedDeltaTime;
            return;
        }
        fixedTimer = fixedTimeStep;
        Check();
    }

    /// <summary>The checks of every fixed time step: visibility and the counters, the run's decisions, the deferred
    /// collect and the sounds.</summary>
    void Check()
    {
        var position = transform.position;
        isVisible = CameraScript.IsVisible(position, false, 3f);
        bool running = currentState == State.Running;
        Count(isVisible && running, ref isVisibleAndRunning, ref visibleRunningLlamas);
        Count(running, ref isRunning, ref runningLlamas);
        if (running && terrainBelow.found)
        {
            // Looks 25 units ahead at a reaction delay of 0 but only 5 at 0.5 (25 - 40 x 0.5), so
            // a slow llama stops nearer the edge.
            var ahead = TerrainManager.GetKeypoint(position.X + 25f - 40f * llamaReactionDelay);
            // The order decides: a wide chasm ahead makes it sit even if a smaller jump is due,
            // and a chasm under the current stretch comes before a steep drop. The steep jump also
            // waits for run frame 3.
            if (ahead.isChasm && ahead.width > WideChasm) ChangeState(State.Sitting, true);
            else if (terrainBelow.keypoint.isChasm) Jump(chasmJumpStrength.random);
            else if (terrainBelow.angle < 90f && terrainBelow.angle > steepTerrainJumpAngle && animationIndex == 3) Jump(steepTerrainJumpStrength.random);
        }
        else if (currentState == State.Sliding && thisRigid != null)
        {
            // A slide ends when the ground is gentle enough and the body has slowed to running
            // speed or less, so the run does not begin with a sudden brake.
            if ((terrainBelow.angle > 180f || terrainBelow.angle < steepTerrainJumpAngle) && llamaRunSpeed >= thisRigid.velocity.Length())
                ChangeState(State.Running, true);
        }
        // Completes a collection made in mid-air. OnCollisionEnter2D has moved the llama on to
        // Running or Sliding by now, so it can sit down on the ground.
        if (tagOnlanding && currentState != State.Jumping)
        {
            tagOnlanding = false;
            ChangeState(State.Collected, true);
        }
        var player = Rider.Player.Instance;
        if (player.Alive())
        {
            float riderX = player.transform.position.X;
            // The flag is cleared when the llama is level with or behind the rider and set when it
            // is ahead again, so the sound plays once for each overtaking.
            if (passedPlayer)
            {
                if (position.X <= riderX) passedPlayer = false;
            }
            else if (position.X > riderX)
            {
                passedPlayer = true;
                Play(passPlayerSound);
            }
        }
        if (isVisible && !wasVisible)
        {
            // Set whatever the game state and cleared only by OnEnable, so a llama first seen
            // before Gameplay does not play this greeting later.
            wasVisible = true;
            if (GameStateManager.currentGameState == GameState.Gameplay) Play(onVisibleSound);
        }
    }

    /// <summary>
    /// Moves the shared counter only when this llama's flag flips, so repeated checks add it once:
    /// false to true adds 1, true to false takes 1 away.
    /// </summary>
    static void Count(bool now, ref bool counted, ref int counter)
    {
        if (now == counted) return;
        counted = now;
        counter += now ? 1 : -1;
    }

    public void Jump(Vector3 strength)
    {
        if (currentState == State.Jumping) return;
        // The state changes first because that makes the body dynamic, ready for the velocity
        // given below.
        ChangeState(State.Jumping, true);
        var d = new Vector2(distanceSinceLastFrame.X, distanceSinceLastFrame.Y);
        float length = d.Length();
        var u = length > 1e-5f ? d / length : Vector2.Zero;
        // The running speed is kept along the last direction of travel: at speed 15 on level
        // ground, a strength of (8, 12) gives (23, 12). If no movement was recorded, the strength
        // stands alone.
        if (thisRigid != null) thisRigid.velocity = new Vector2(strength.X, strength.Y) + u * llamaRunSpeed;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (currentState != State.Jumping) return;
        float angle = terrainBelow.angle;
        // Angles above 180 count as gentle, so 350 or 20 leads back to running unless the llama is
        // over a chasm. Between the steep limit and 180 it slides, but only while falling. When
        // neither applies it stays in Jumping.
        if ((angle > 180f || angle < steepTerrainJumpAngle) && !TerrainManager.InChasm(transform.position.X, 0f)) ChangeState(State.Running, true);
        else if (angle < 180f && angle > steepTerrainJumpAngle && thisRigid != null && thisRigid.velocity.Y < 0f) ChangeState(State.Sliding, true);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        // The pause gives the llama time to clear the chasm; DisableLlamaInChasm looks at the
        // position again before switching it off.
        if (other.gameObject.CompareTag(ChasmTag)) Invoke(nameof(DisableLlamaInChasm), 1f);
    }

    public void DisableLlamaInChasm()
    {
        if (TerrainManager.InChasm(transform.position.X, 0f)) gameObject.SetActive(false);
    }

    /// <summary>The rider took the llama: it sits where it is, or once it lands when caught in the air.</summary>
    public void Collected()
    {
        // Entering Collected makes the body kinematic and snaps it to the ground, which would pull
        // a jumping llama out of the air. The flag leaves that to Check after the landing.
        if (currentState != State.Jumping) ChangeState(State.Collected, true);
        else tagOnlanding = true;
    }

    /// <summary>The run start: every llama bolts, or in a Zen ride keeps its pose and cannot be taken.</summary>
    public static void AtRunStart(bool zen)
    {
        // Needs no random pause here, since LookUpAndRun waits out each llama's own reaction
        // delay.
        if (zen) CollectAll();
        else ChangeStateAll(State.Spooked, false, false);
    }

    /// <summary>Every llama switched on: sets idle, then the state, at once or each after its own short pause.</summary>
    public static void ChangeStateAll(State newState, bool newIdle, bool randomDelay)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var l = active[i];
            if (!l.Alive() || !l.gameObject.activeInHierarchy) continue;
            // Set before the state change because entering Idle or Running writes the flag itself,
            // and that value has to win.
            l.idle = newIdle;
            if (randomDelay) l.StartCoroutine(l.ChangeStateDelay(newState, GameRandom.Range(0f, 0.2f)));
            else l.ChangeState(newState, true);
        }
    }

    /// <summary>A Zen start: every llama keeps its pose and can no longer be taken; no sound, no count.</summary>
    public static void CollectAll()
    {
        for (int i = 0; i < active.Count; i++)
        {
            var l = active[i];
            if (!l.Alive() || !l.gameObject.activeInHierarchy) continue;
            // Written directly instead of through ChangeState, which would play the sitting
            // routine and its sound. Collected also keeps MoveLlama and AnimateIdle from acting on
            // the llama.
            l.currentState = State.Collected;
            if (l.collectable.Alive()) l.collectable!.isCollected = true;
        }
    }
}

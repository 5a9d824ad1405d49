/*
 * Moves the rider in two modes chosen by the body: kinematic on snow and rails, where MovePlayer
 * places the transform itself, and dynamic in flight, where physics does. Update works out the
 * speed first, then moves, then scores grinds and flips, and counts the timers down last. Jump
 * only requests a flight; FixedUpdate completes it through FinishJump. Landing ends a flight,
 * called from MovePlayer's height test or from a collision, and banks or loses the trick chain.
 * ChangePlayerState switches the body's mode, and Crash either seats the rider or throws it into a
 * fall. The Player component holds last frame's ground, position and velocity, which these steps
 * compare against.
 */
using Tevo.Core;
using Tevo.Engine.Physics;
using Tevo.Goals;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>The rider's movement on the board: one ground speed with its boost, following the ground with a
/// kinematic body, jumps and detaches into a dynamic flight, back-flips while the jump input is held, landings
/// tested against the character's tolerance, crashes and the contacts that cause them.</summary>
[ExecutionOrder(-20)]
public sealed class MovementSnowboard : Component
{
    // ---- speed and boost ----
    public int boostLevelsTotal = 12;
    /// <summary>
    /// Share of the gap up to boostSpeed that the ground speed closes per second.
    /// </summary>
    public float boostLerpSpeed = 10f;
    /// <summary>
    /// Units per second boostSpeed climbs while the boost window is open.
    /// </summary>
    public float boostIncreaseLerp = 100f;
    /// <summary>
    /// Units per second boostSpeed returns to boost.min, so a boost fades far more slowly than it
    /// arrives: a gap of 24 takes 0.24 s up and 4.8 s down.
    /// </summary>
    public float boostDecreaseLerp = 5f;
    public float boostSpeed;
    /// <summary>
    /// Positions within the character's speed limits, not speeds; UpdateBoostValues uses them for
    /// the top of the boost.
    /// </summary>
    public MinMaxFloat activeBoost = new(0.4f, 1f);
    /// <summary>
    /// Likewise positions within the speed limits, for the lasting boost that the current level
    /// gives.
    /// </summary>
    public MinMaxFloat passiveBoost = new(0f, 0.4f);
    /// <summary>
    /// In speed units: boostSpeed rests at min and heads for max while boostTimer runs.
    /// </summary>
    public MinMaxFloat boost;
    /// <summary>Boost level, 0 to 12.</summary>
    public int currentBoostLevel;
    public float boostScale;
    /// <summary>
    /// Seconds left of the boost window. It goes on below zero, so tests compare with 0 rather than
    /// for equality.
    /// </summary>
    public float boostTimer;
    /// <summary>
    /// Set by Crash. While it is set, obstacles do not crash the rider; a good landing on snow that
    /// banks no chain clears it and pays two boost levels.
    /// </summary>
    public bool giveBoostOnLand;
    public float iceSpeed = 1.4f;
    /// <summary>The ground speed.</summary>
    public float playerSpeed;
    public bool previouslyOnIce;
    /// <summary>
    /// Speed carried out of a landing. It serves as a target for one speed update and is then
    /// cleared.
    /// </summary>
    public float fallMomentum;
    /// <summary>
    /// Speed the slope asks for. It keeps its last value on flat or rising ground, where no new one
    /// is worked out.
    /// </summary>
    public float hillMomentum;
    public MinRangeFloat lerpSpeedSitting = new(true, 4f, -2f);
    // ---- ground, air, flips ----
    public float rampJumpBoost = 5f;
    public float crashJumpDelay = 1.5f;
    /// <summary>Seconds during which the jump input is ignored; also keeps the rider seated.</summary>
    public float preventJump;
    /// <summary>
    /// Where the current flight began; zero means there is none to measure.
    /// </summary>
    public Vector3 jumpStartPosition;
    public bool onRamp;
    public bool waitingToJump;
    /// <summary>
    /// True only after a jump made by input from the ground, not after the ground falls away, so a
    /// mere detach gives no double jump.
    /// </summary>
    public bool jumpedOnce;
    public bool doubleJumped;
    public float doubleJumpTimer;
    public float flipDelay = 0.1f;
    public float proximityFlipHeight = 7f;
    public float preventFlipping;
    public int flipCheck;
    public int flipCounter;
    public float collisionDelay = 0.2f;
    public float landingDetatchDelay = 0.08f;
    /// <summary>
    /// Seconds during which flight contacts do not count as landings or bounces, so the surface
    /// just left cannot catch the rider.
    /// </summary>
    public float preventLandingCollision;
    /// <summary>
    /// Seconds after a landing during which a change of slope cannot launch the rider again.
    /// </summary>
    public float preventLandingDetatch;
    public float hoverHeight = 1.6f;
    public float hoverPhaseSpeed = 0.6f;
    public float hoverPhaseDepth = 1f;
    public float hoverLerpSpeed = 3f;
    public TerrainInfo colliderBelow;
    public TerrainInfo terrainBelow;
    public TerrainInfo lastKnownTerrainInfo;
    /// <summary>
    /// Degrees of downhill turn that launch the rider, from low speed to high: the faster the ride,
    /// the smaller the turn needed.
    /// </summary>
    public MinMaxFloat detatchAngleBoarding = new(15f, 5f);
    public MinMaxFloat detatchAngleHover = new(7f, 3f);
    public float rotateTerrainSpeedBoarding = 20f;
    public float rotateTerrainSpeedHover = 5f;
    public MinRangeFloat boostEffectScale = new(true, 0.3f, 0.7f);
    public MinRangeFloat boostPitchRange = new(true, 0.6f, 0.8f);
    public MinMaxFloat boostPulseSize = new(0f, 10f);
    public MinMaxFloat boostPulseAlpha = new(1f, 0f);
    public float boostPulseTime = 0.3f;
    // ---- crashes ----
    public Vector3 boardThrowStrength = new(0f, 17f, 0f);
    public Vector3 boardThrowStrengthSitting = new(5f, 20f, 0f);
    public float boardThrowTorque = -150f;
    /// <summary>
    /// A grind of at most this length earns the kiss score when the rail is left in the air.
    /// </summary>
    public float grindKissDistance = 4f;
    /// <summary>
    /// Length of grinding that earns one boost level; the count then starts again.
    /// </summary>
    public float grindBoostDistance = 60f;
    public float grindDistance;
    /// <summary>A grind rail lies below the rider.</summary>
    public bool aboveGrindRail;
    /// <summary>The surface being grinded.</summary>
    public GrindSurface? currentGrindSurface;
    public Player? player;
    public Transform? rotateTrans;
    public Rigidbody2D? thisRigidbody;
    public Transform? thisTrans;
    public float nudgeStrength = 100f;
    /// <summary>
    /// Marks a fall begun by hitting a chasm wall, so that Landing can end it as a chasm crash.
    /// Landing clears it.
    /// </summary>
    public bool crashedInChasm;
    // ---- authored geometry of the rays ----
    /// <summary>Width and height of the board sprite; the board's bottom lies half the height below the rider.</summary>
    public Vector2 thisSize = new(2f, 1.8f);
    public float groundRayHeight = 10f;
    public float groundRayLength = 20f;
    public float airRayHeight = 15f;
    public float railRayHeight = 14f;
    public float downRayLength = 1000f;
    /// <summary>The rider's round collider on the turning part: it turns with the board without being rebuilt.</summary>
    public float colliderRadius = 0.8f;
    public Vector2 colliderOffset = new(0f, -0.1f);

    /// <summary>Crashes so far (a crash in a wait cancels what waited).</summary>
    public int crashCount;
    /// <summary>The game-over message the last crash asked for ("crash", "chasm", "chasmEdge", "elder" or an obstacle's).</summary>
    public string gameOverMessage = "";
    /// <summary>Raised with each game-over message a crash asks for; the game-over screen shows it.</summary>
    public static event Action<string>? gameOverMessageSet;

    // The second half of the jump, taken at the start of the next physics step, before the simulation and the
    // contacts: a contact of that step then already sees the new state, so one crash never runs twice.
    Player.PlayerState pendingJumpState;
    /// <summary>
    /// The whole launch velocity, the rider's own included, so that a second Jump before the
    /// physics step can add to it.
    /// </summary>
    Vector2 pendingJumpVelocity;
    bool pendingJumpHasStrength;
    bool rerunThisFrame;

    /// <summary>
    /// Looked up at each use, so a switch of character changes the handling at once.
    /// </summary>
    static CharacterStats stats => CharacterManager.activeStats;

    public MinMaxFloat boostTime => stats.boostTime;
    public float boostOffset => stats.boostOffset;
    public float lerpSpeedBoarding => stats.accelerationSpeed;
    public float hillMomentumFactor => stats.hillMomentumFactor;
    public float jumpStrength => stats.jumpStrength;
    /// <summary>The launch from sitting: x along the board, y along its up axis.</summary>
    public Vector3 sittingJumpStrength => stats.sittingJumpStrength;
    public bool canDoubleJump => stats.canDoubleJump;
    public float doubleJumpStrength => stats.doubleJumpStrength;
    public float backflipSpeed => stats.backflipSpeed;
    public float unwindSpeed => stats.unwindSpeed;
    public int landingTargetSize => stats.landingTargetSize;
    public float defaultAirDrag => stats.defaultAirDrag;
    public float flippingAirDrag => stats.flippingAirDrag;
    MinMaxFloat speedLimit => stats.speedLimit;

    /// <summary>
    /// Invincibility is what makes the rider hover: it changes the ride height, the launch angles
    /// and the way bad landings and obstacles are treated.
    /// </summary>
    bool hovering => player.Alive() && player!.invincible;
    public MinMaxFloat detatchAngle => hovering ? detatchAngleHover : detatchAngleBoarding;
    public float rotateTerrainSpeed => hovering ? rotateTerrainSpeedHover : rotateTerrainSpeedBoarding;
    /// <summary>
    /// A missing body counts as kinematic, so code for flight is not entered without one.
    /// </summary>
    bool kinematic => !thisRigidbody.Alive() || thisRigidbody!.isKinematic;
    Player.PlayerState state => player.Alive() ? player!.currentPlayerState : Player.PlayerState.sitting;

    public override void Awake()
    {
        player = GetComponent<Player>();
        thisTrans = transform;
        thisRigidbody = GetComponent<Rigidbody2D>();
        if (player.Alive()) rotateTrans = player!.rotateTrans;
        // Falls back to the first child, so the board can still turn without a player part to name
        // it.
        if (rotateTrans == null && transform.childCount > 0) rotateTrans = transform.GetChild(0);
    }

    public override void Start()
    {
        // Seeds the resting boost from the character. boost.max waits for the first call of
        // UpdateBoostValues or Crash.
        boostSpeed = speedLimit.min;
        boost.min = speedLimit.min;
    }

    public override void OnEnable() => aboveGrindRail = false;

    public override void OnDisable()
    {
        flipCheck = 0;
        flipCounter = 0;
        // Zero tells Landing that there is no jump to measure, so moving the rider while disabled
        // cannot count as a record.
        jumpStartPosition = Vector3.Zero;
    }

    /// <summary>The board's bottom point for a rider position.</summary>
    Vector3 BoardBottom(Vector3 position)
    {
        // Without a turning part the board is taken as level. With the default size the bottom
        // lies 0.9 below the rider.
        var up = rotateTrans.Alive() ? rotateTrans!.up : Vector3.UnitY;
        return position - up * (thisSize.Y * 0.5f);
    }

    // ---- speed and boost ----

    public float GetPlayerSpeed(float v, float dt)
    {
        var p = player;
        if (p.Alive() && p!.currentMaterial == SurfaceMaterial.Ice)
        {
            // Only the first frame on a patch counts and pays; previouslyOnIce keeps later frames
            // of the same patch quiet.
            if (!previouslyOnIce)
            {
                var s = StatsManager.Instance;
                if (s.Alive())
                {
                    s.currentRun.icePatchesSlid++;
                    s.statsProfile.icePatchesSlid++;
                }
                // Ice adds one boost level but counts as a single trick, so the strength comes
                // only from the level held before.
                float scale = UpdateBoostValues(currentBoostLevel + 1, 1);
                boostTimer = boostTime.Lerp(scale);
                Player.RaiseBoost(1);
                Player.TriggerScore(ScoreId.iceSlide, false);
            }
            // The whole-number quotient: the boom is full only at the top level.
            p.SonicBoom(boostLevelsTotal > 0 ? currentBoostLevel / boostLevelsTotal : 0);
            v += iceSpeed * hillMomentum * dt;
        }
        boostTimer -= dt;
        previouslyOnIce = p.Alive() && p!.currentMaterial == SurfaceMaterial.Ice;
        // While the window is open and boostSpeed is below boost.max it climbs; otherwise it moves
        // towards boost.min, from either side. Min and Max stop it exactly on the goal, so a long
        // frame cannot overshoot.
        if (boostTimer > 0f && boostSpeed < boost.max) boostSpeed = MathF.Min(boost.max, boostSpeed + boostIncreaseLerp * dt);
        else if (boostSpeed != boost.min)
            boostSpeed = boostSpeed < boost.min ? MathF.Min(boost.min, boostSpeed + boostDecreaseLerp * dt) : MathF.Max(boost.min, boostSpeed - boostDecreaseLerp * dt);

        float target, rate;
        var st = state;
        if (st is Player.PlayerState.sitting or Player.PlayerState.resetting)
        {
            // A seated or resetting rider ignores slope and boost and only slows towards a stop.
            rate = lerpSpeedSitting.Lerp(p.Alive() ? p!.speedScale : 0f);
            target = 0f;
        }
        else
        {
            float angle = colliderBelow.angle;
            // Maps the downhill angle onto the speed limits: 35 degrees is 0.5, which for limits
            // 20 to 60 means 40.
            if (angle > 0f && angle < 90f) hillMomentum = speedLimit.Lerp(angle / 70f);
            target = MathF.Max(fallMomentum, hillMomentum * hillMomentumFactor);
            rate = lerpSpeedBoarding;
            // The boost is a floor: it pulls a slower rider up and never holds back a faster one.
            // The clamp keeps a long frame from passing the goal: 10 times 0.2 s would be 2, so
            // the whole gap closes and no more.
            if (v < boostSpeed) v += (boostSpeed - v) * Clamp01(boostLerpSpeed * dt);
        }
        // Cleared on seated frames too, so old landing speed cannot return later.
        if (fallMomentum > 0f) fallMomentum = 0f;
        return v + (target - v) * Clamp01(rate * dt);
    }

    /// <summary>Sets the boost level and the boost window; returns the strength of the earning (0 to 1).</summary>
    public float UpdateBoostValues(int newLevel, int tricksLanded)
    {
        float total = Math.Max(1, boostLevelsTotal);
        // Taken before the level changes, so the strength rewards the level the rider had already
        // built up.
        float before = currentBoostLevel / total;
        currentBoostLevel = Math.Clamp(newLevel, 0, boostLevelsTotal);
        float passive = passiveBoost.Lerp(currentBoostLevel / total);
        // Landing 4 tricks at level 6 of 12 gives 3/9 + 0.25, about 0.58. Zero tricks make the
        // first term negative, hence the clamp.
        float s = Clamp01((tricksLanded - 1) / 9f + before * 0.5f);
        var limit = speedLimit;
        // The level raises the resting speed and the strength raises the peak. Only the peak is
        // shifted by the character's offset.
        boost.min = limit.Lerp(passive);
        boost.max = limit.Lerp(activeBoost.Lerp(s) + boostOffset);
        return s;
    }

    public void IncreaseBoostLevel(int addLevel)
    {
        Player.RaiseBoost(addLevel);
        // The amount earned serves as both the levels to add and the tricks landed, so a longer
        // chain gives a higher level and a stronger burst.
        float s = UpdateBoostValues(currentBoostLevel + addLevel, addLevel);
        float e = boostEffectScale.Lerp(s);
        float volume = Player.ZenRun ? e * 0.5f : e;
        float pitch = boostPitchRange.Lerp(e);
        Player.PlaySound("Boost", volume, transform, 0f, pitch);
        Player.PlaySound("BoostDecay", volume, transform, 0f, pitch);
        var characters = CharacterManager.Instance;
        if (characters.Alive() && characters.currentCharacter == Character.Type.Wenna) Player.PlaySound("RocketBoostStart", e, transform);
        if (player.Alive())
        {
            player!.Pulse(e * boostPulseSize.min, e * boostPulseSize.max, e * boostPulseAlpha.min, e * boostPulseAlpha.max, boostPulseTime);
            player.SonicBoom(s);
        }
        // Opens the window that lets boostSpeed climb. Without it the new boost.max would have no
        // effect.
        boostTimer = boostTime.Lerp(s);
    }

    /// <summary>
    /// Narrows both boost speeds but leaves a running boost window open.
    /// </summary>
    public void DecreaseBoostLevel(int removeLevel) => UpdateBoostValues(currentBoostLevel - removeLevel, 0);

    // ---- the frame ----

    public override void Update()
    {
        float dt = Time.deltaTime;
        // A rider without a body (a stand-in holding values) is not moved.
        if (Time.timeScale <= 0f || dt <= 0f || !player.Alive() || !thisRigidbody.Alive()) return;
        // Allows one second pass of MovePlayer per frame, used when a landing happens in the
        // middle of it.
        rerunThisFrame = false;
        playerSpeed = GetPlayerSpeed(playerSpeed, dt);
        player!.currentHoverHeight = GetHoverHeight(player.currentHoverHeight, dt);
        if (state != Player.PlayerState.resetting) MovePlayer(playerSpeed, dt);
        // Runs after the move, because it reads the rail and the surface that MovePlayer has just
        // found.
        UpdateGrind();
        UpdateFlipCheck(player.playerAngle);
        doubleJumpTimer += dt;
        preventLandingDetatch -= dt;
        preventLandingCollision -= dt;
        preventJump -= dt;
        preventFlipping -= dt;
        var game = GameStateManager.currentGameState;
        // Seats a rider on the ground once the run has ended or while the crash delay runs. A
        // rider in flight is left alone until it lands.
        if ((game is GameState.GameOver or GameState.LevelUp or GameState.EndOfRun || preventJump > 0f) &&
            state is Player.PlayerState.boarding or Player.PlayerState.grinding)
            ChangePlayerState(Player.PlayerState.sitting);
        if (kinematic && thisRigidbody.Alive() && state is Player.PlayerState.jumping or Player.PlayerState.flipping or Player.PlayerState.falling)
        {
            Log.Warning("isKinematic when should be jumping!", this);
            // Set directly because ChangePlayerState ignores a change to the state already held.
            // Passing through boarding makes the next call do its work and free the body.
            player.currentPlayerState = Player.PlayerState.boarding;
            ChangePlayerState(Player.PlayerState.jumping);
        }
    }

    public override void FixedUpdate()
    {
        if (Time.timeScale <= 0f || !player.Alive() || !thisRigidbody.Alive()) return;
        // Completes the launch before the contacts of this step are handled.
        if (waitingToJump) FinishJump();
        colliderBelow = TerrainManager.GetTerrainBelow(BoardBottom(transform.position));
    }

    public float GetHoverHeight(float current, float dt)
    {
        // Rails are ridden at board height, even while hovering.
        if (aboveGrindRail || !hovering) return 0f;
        float e = 2f * hoverPhaseDepth;
        // Folds time into a triangle wave. With the defaults e is 2, the cycle is 4 phase units or
        // about 6.7 s, and the target swings between 0.6 and 2.6.
        float t = e > 0f ? (float)(Time.timeAsDouble * hoverPhaseSpeed % (2f * e)) : 0f;
        float target = hoverHeight - hoverPhaseDepth + (e - MathF.Abs(t - e));
        if (!kinematic && thisRigidbody.Alive())
        {
            float max = speedLimit.max;
            // In flight the height follows the vertical speed: with a top speed of 60, rising at
            // 15 gives 2.4 and sinking at 30 gives 0, so the hover is already pressed in when the
            // rider lands.
            current = hoverHeight * (1f + 2f * thisRigidbody!.velocity.Y / (max != 0f ? max : 1f));
        }
        float result = current + (target - current) * Clamp01(hoverLerpSpeed * dt);
        return Math.Clamp(result, 0f, 2f * hoverHeight);
    }

    /// <summary>The slope turned downhill by more than the speed's threshold since the last frame.</summary>
    public bool ReachedDetatchAngle(float angle)
    {
        float threshold = detatchAngle.Lerp(player.Alive() ? player!.speedScale : 0f);
        // The player still holds the previous frame's ground here, because MovePlayer copies the
        // new one over only at its end.
        float previous = player.Alive() ? player!.colliderBelow.angle : colliderBelow.angle;
        return SignedDelta(angle - previous) > threshold;
    }

    /// <summary>
    /// Brings a difference of angles into the range above -180 up to 180, so crossing 0 reads as a
    /// small turn: 350 becomes -10 and -350 becomes 10.
    /// </summary>
    static float SignedDelta(float d)
    {
        d %= 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    public TerrainInfo GetTerrainAheadOfPoint(Vector3 point, float distance, int mask, Transform? rotate, float rayHeightOffset, float rayLength)
    {
        var u = rotate.Alive() ? rotate!.up : Vector3.UnitY;
        var r = rotate.Alive() ? rotate!.right : Vector3.UnitX;
        // The ray starts above the point and one step ahead, then runs against the board's up
        // axis, so it finds the ground the rider is about to reach. Without a transform it uses
        // the world axes.
        var origin = point + u * rayHeightOffset + r * distance;
        var hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), new Vector2(-u.X, -u.Y), rayLength, mask);
        if (!hit) return default;
        var n = hit.normal;
        // An exactly vertical face is a wall, not ground to ride, and is treated as no ground at
        // all.
        if (n == new Vector2(1f, 0f) || n == new Vector2(-1f, 0f)) return default;
        var info = Info(hit, rayLength, rayHeightOffset);
        // Only ground that can be ridden is remembered; RecoverFromFallThrough puts the rider back
        // on it.
        lastKnownTerrainInfo = info;
        return info;
    }

    public TerrainInfo GetTerrainBelow(Vector3 point, int mask, float rayHeightOffset)
    {
        var hit = Physics2D.Raycast(new Vector2(point.X, point.Y + rayHeightOffset), new Vector2(0f, -1f), downRayLength, mask);
        return hit ? Info(hit, downRayLength, rayHeightOffset) : default;
    }

    static TerrainInfo Info(RaycastHit2D hit, float length, float offset)
    {
        // The direction is the normal turned a quarter clockwise, so flat ground points right.
        // Height is measured from the point, not from the ray's start: with length 20 and offset
        // 10, a hit at fraction 0.55 is 1 below the board, and a negative height means the board
        // is under the surface.
        var n = hit.normal;
        var info = new TerrainInfo
        {
            found = true,
            x = hit.point.X,
            y = hit.point.Y,
            nx = n.X,
            ny = n.Y,
            dx = n.Y,
            dy = -n.X,
            height = hit.fraction * length - offset,
            obj = hit.collider!.gameObject,
        };
        info.angle = Utilities.GetAngleFromVector(new Vector3(info.dx, info.dy, 0f));
        return info;
    }

    public Vector3 GetNextPosition(TerrainInfo target, Vector3 current, float distance, float height)
    {
        // The goal is the ground point lifted along its normal, so the board rests on the slope
        // instead of cutting into it.
        var q = new Vector3(target.x + target.nx * height, target.y + target.ny * height, 0f);
        var dir = new Vector3(target.dx, target.dy, 0f);
        if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
        // A goal that is not ahead would pull the rider backwards, so it slides along the slope
        // instead.
        if (q.X <= current.X) return current + dir * distance;
        // Climbing or hovering, the rider aims 3 further along the slope, which flattens the
        // approach to the goal. The step itself stays exactly the given distance.
        if (current.Y <= q.Y || hovering) q += dir * 3f;
        var toward = q - current;
        return toward.LengthSquared() > 1e-12f ? current + Vector3.Normalize(toward) * distance : current;
    }

    public void MovePlayer(float speed, float dt)
    {
        var p = player!;
        float s = speed * dt;
        var terrainMask = p.terrainLayerMask;
        if (kinematic)
        {
            var point = BoardBottom(p.currentPosition);
            // Rails are included only once one has been armed from above, so a rider on the snow
            // passes beneath them.
            int mask = aboveGrindRail ? terrainMask | p.grindLayerMask : terrainMask;
            var r = hovering && !aboveGrindRail ? null : rotateTrans;
            colliderBelow = GetTerrainAheadOfPoint(point, s, mask, r, groundRayHeight, groundRayLength);
            // Three things launch the rider: no ground ahead, a rail that has dropped more than 2
            // below the ride height, or a slope turning away fast enough outside the short delay
            // after a landing.
            bool leave = !colliderBelow.found ||
                (aboveGrindRail && colliderBelow.height > p.currentHoverHeight + 2f) ||
                (preventLandingDetatch <= 0f && colliderBelow.height > -0.5f && ReachedDetatchAngle(colliderBelow.angle));
            if (leave && !waitingToJump)
            {
                // No added strength: the rider flies on with the velocity it had.
                Jump(Vector3.Zero, Player.PlayerState.jumping);
                p.colliderBelow = colliderBelow;
            }
            // The body stays kinematic until the next physics step, so the flight is carried by
            // hand and the rider does not stand still for a frame.
            if (waitingToJump) transform.position = p.currentPosition + p.currentVelocity * dt;
            else if (kinematic)
            {
                var next = GetNextPosition(colliderBelow, p.currentPosition, s, thisSize.Y * 0.5f + p.currentHoverHeight);
                if (Vector3.DistanceSquared(next, transform.position) >= 1e-10f)
                {
                    transform.position = next;
                    if (rotateTrans.Alive())
                        Utilities.RotateToFaceDirection(rotateTrans!, new Vector3(colliderBelow.dx, colliderBelow.dy, 0f), rotateTerrainSpeed, 0f, true);
                }
                // The rail has come down to the snow: the grind ends as a landing.
                if (aboveGrindRail && terrainBelow.height <= colliderBelow.height)
                {
                    // Switched before Landing, which then sees no flight to judge. That is why the
                    // chain is banked here rather than there.
                    ChangePlayerState(Player.PlayerState.boarding);
                    aboveGrindRail = false;
                    Landing();
                    var scores = ScoreManager.Instance;
                    int n = scores.Alive() ? scores!.BankChainScore() : 0;
                    if (n >= 1) IncreaseBoostLevel(n);
                }
                // Over a rail the snow is measured apart from it; next frame's test for the rail
                // meeting the snow uses this value.
                if (aboveGrindRail) terrainBelow = GetTerrainBelow(BoardBottom(transform.position), terrainMask, 1f);
                else
                {
                    terrainBelow = colliderBelow;
                    terrainBelow.height = 0f;
                }
                bool ramp = colliderBelow.obj.Alive() && colliderBelow.obj!.tag == "Ramp";
                // Counts and scores only the frame in which the rider first touches the ramp.
                if (ramp && !onRamp)
                {
                    Player.TriggerScore(ScoreId.rampKicker, true);
                    var stats = StatsManager.Instance;
                    if (stats.Alive())
                    {
                        stats.currentRun.rampsJumped++;
                        stats.statsProfile.rampsJumped++;
                    }
                    if (!hovering) Player.PlaySound("Ramp Hit", p.speedScale + 0.2f, transform, 0f, 0.8f);
                }
                // Without an object underneath, the last answer is kept, so a jump made in that
                // moment still gets the ramp's push.
                if (colliderBelow.obj.Alive()) onRamp = ramp;
            }
        }
        else
        {
            var point = BoardBottom(rotateTrans.Alive() ? rotateTrans!.position : transform.position);
            terrainBelow = GetTerrainBelow(point, terrainMask, airRayHeight);
            if (!terrainBelow.found)
            {
                Log.Error($"{Time.time} - player fell through terrain", this);
                // Measures the ground again after the rescue, so the landing test below works with
                // the new place.
                RecoverFromFallThrough(point);
            }
            var rail = p.grindLayerMask != 0 ? GetTerrainBelow(point, p.grindLayerMask, railRayHeight) : default;
            // Armed only by a rail first seen below the board; one met from below is passed.
            if (rail.found && rail.height > 0f) aboveGrindRail = true;
            // The rail is given up when it ends, when the snow is nearer, when the rider is
            // falling, or when the board reaches it at too steep an angle. The rider then passes
            // through it.
            if (aboveGrindRail && (!rail.found || terrainBelow.height < rail.height || state == Player.PlayerState.falling ||
                (rail.height <= 0f && !LandingAngleCheck(rail.angle))))
                aboveGrindRail = false;
            if (aboveGrindRail) colliderBelow = rail;
            else
            {
                colliderBelow = terrainBelow;
                // UpdateGrind clears the distance later in the same frame, so one short grind pays
                // once.
                if (grindDistance > 0f && grindDistance <= grindKissDistance) Player.TriggerScore(ScoreId.grindKiss, false);
                p.wingsuitGrinded = false;
            }
            // A rail is met by the board itself, snow already at the hover height. Inside a chasm
            // the snow test is off and collisions decide.
            bool down = aboveGrindRail ? colliderBelow.height <= 0f : !p.inChasm && terrainBelow.found && colliderBelow.height <= p.currentHoverHeight;
            if (preventLandingCollision <= 0f && down)
            {
                Landing();
                // Only a landing that put the body on the ground moves it on this frame, and only once.
                if (kinematic && !rerunThisFrame)
                {
                    // The landing made the body kinematic without moving it, so the step runs
                    // again in ground mode. The inner call does the copying below, hence the
                    // return.
                    rerunThisFrame = true;
                    MovePlayer(speed, dt);
                    return;
                }
            }
            if (state == Player.PlayerState.falling && rotateTrans.Alive())
                Utilities.RotateToFaceDirection(rotateTrans!, p.currentVelocity, unwindSpeed, 0f, true);
        }
        // Stored only now, because the ground test compared the new slope with these older values.
        p.terrainBelow = terrainBelow;
        p.colliderBelow = colliderBelow;
        if (rotateTrans.Alive())
        {
            // On a rail the rider drifts to the rail's depth along it, elsewhere back to its own.
            var target = Vector3.Zero;
            var held = currentGrindSurface;
            if (aboveGrindRail && held.Alive() && held!.length > 0f)
            {
                // The start is the right end. With start 100, length 40 and the rider at 70, this
                // is (70 - 60) / 40 = 0.25, a quarter of the way from the end's depth to the
                // start's.
                float along = Clamp01((transform.position.X - (held.start.X - held.length)) / held.length);
                target.Z = held.end.Z + (held.start.Z - held.end.Z) * along;
            }
            var local = rotateTrans!.localPosition;
            if (Vector3.DistanceSquared(local, target) >= 1e-10f) rotateTrans.localPosition = local + (target - local) * Clamp01(4f * dt);
        }
    }

    /// <summary>Puts a rider that fell through the terrain back on top: on the last surface the ground ray found
    /// when it found one, else on the slope under the rider's x; with neither the rider stays where it is.</summary>
    void RecoverFromFallThrough(Vector3 boardPoint)
    {
        float lift = thisSize.Y * 0.5f + (player.Alive() ? player!.currentHoverHeight : 0f);
        Vector3 target;
        if (lastKnownTerrainInfo.found)
            target = new Vector3(lastKnownTerrainInfo.x + lastKnownTerrainInfo.nx * lift, lastKnownTerrainInfo.y + lastKnownTerrainInfo.ny * lift, 0f);
        else
        {
            var below = TerrainManager.GetTerrainBelow(boardPoint);
            if (!below.found) return;
            target = new Vector3(below.x + below.nx * lift, below.y + below.ny * lift, 0f);
        }
        transform.position = target;
        // The body is moved with the transform, so the next simulation step starts from the
        // rescued place.
        if (thisRigidbody.Alive()) thisRigidbody!.position = new Vector2(target.X, target.Y);
        // The ground step starts from the last frame's position: it is this one now.
        player!.currentPosition = target;
        terrainBelow = GetTerrainBelow(BoardBottom(target), player!.terrainLayerMask, airRayHeight);
    }

    public void UpdateGrind()
    {
        var held = currentGrindSurface;
        // Lets the surface go once it is destroyed or the rider is past its right end, so the next
        // rail starts a new trick.
        if (held != null && (!held.Alive() || transform.position.X > held.start.X))
        {
            if (held.Alive()) held.EndGrind();
            currentGrindSurface = held = null;
        }
        if (!aboveGrindRail) grindDistance = 0f;
        else
        {
            if (held == null && colliderBelow.obj.Alive())
            {
                var surface = colliderBelow.obj!.GetComponent<GrindSurface>();
                // A rail without a surface is ridden and landed on, but scores nothing.
                if (surface == null) return;
                // Merged surfaces answer with their parent, so crossing a row of roofs stays one
                // grind.
                currentGrindSurface = held = surface.thisSurface;
            }
            if (held != null && state == Player.PlayerState.grinding)
            {
                held.UpdateGrind(transform.position.X);
                // The distance is speed times time along the path, not the change in x, and any
                // frame outside the grinding state sets it back to 0.
                grindDistance += (player.Alive() ? player!.currentMagnitude : 0f) * Time.deltaTime;
            }
            else grindDistance = 0f;
        }
        // At a speed of 30 the default distance of 60 pays every 2 seconds of unbroken grinding.
        if (grindDistance > grindBoostDistance)
        {
            grindDistance = 0f;
            IncreaseBoostLevel(1);
            Player.TriggerScore(ScoreId.grindBoost, false);
        }
    }

    public void UpdateFlipCheck(float a)
    {
        // A flip is counted upside down, not when it is completed: the angle must be seen just
        // above 180, then just below. Only passing 70 to 90 afterwards arms the next one, so
        // rocking around 180 counts once.
        if (a > 180f && a < 200f && flipCheck == 0) flipCheck = 1;
        else if (a > 160f && a < 180f && flipCheck == 1)
        {
            flipCheck = 2;
            flipCounter++;
            var stats = StatsManager.Instance;
            if (stats.Alive()) stats.currentRun.timesFlipped++;
            // The score depends on how many flips this flight has had. A first flip within 7 of
            // the snow is a proximity flip, and from the fifth on each pays as a plain one.
            var id = flipCounter switch
            {
                1 => terrainBelow.height <= proximityFlipHeight ? ScoreId.proxBackflip : ScoreId.backflip,
                2 => ScoreId.doubleBackflip,
                3 => ScoreId.tripleBackflip,
                4 => ScoreId.quadrupleBackflip,
                _ => ScoreId.backflip,
            };
            Player.TriggerScore(id, false);
        }
        else if (a > 70f && a < 90f && flipCheck == 2) flipCheck = 0;
    }

    // ---- input ----

    public void TouchDown()
    {
        var st = state;
        if (st == Player.PlayerState.resetting || waitingToJump || preventJump > 0f || !player.Alive()) return;
        if (!kinematic)
        {
            // A double jump needs an earlier jump by input, at most 1 second ago, and is given
            // once until the next landing.
            if (GameStateManager.currentGameState == GameState.Gameplay && canDoubleJump && jumpedOnce && doubleJumpTimer <= 1f &&
                !doubleJumped && st is Player.PlayerState.jumping or Player.PlayerState.flipping)
            {
                Player.PlaySound("Jump", 1f, transform);
                Jump(Vector3.UnitY * doubleJumpStrength, Player.PlayerState.jumping);
                doubleJumped = true;
            }
            return;
        }
        var r = rotateTrans.Alive() ? rotateTrans!.right : Vector3.UnitX;
        var u = rotateTrans.Alive() ? rotateTrans!.up : Vector3.UnitY;
        Vector3 strength;
        // Strengths follow the board's own axes, so a jump from a slope leaves it at a right
        // angle. Sitting starts and ramps also push forward.
        if (st == Player.PlayerState.sitting) strength = r * sittingJumpStrength.X + u * sittingJumpStrength.Y;
        else if (onRamp) strength = r * rampJumpBoost + u * jumpStrength;
        else strength = u * jumpStrength;
        Jump(strength, Player.PlayerState.jumping);
        jumpedOnce = true;
        doubleJumpTimer = 0f;
    }

    public void Touching(bool touching)
    {
        var st = state;
        // The short delay after take-off keeps the press that made the jump from turning straight
        // into a flip.
        if (st is Player.PlayerState.falling or Player.PlayerState.resetting || kinematic || preventFlipping > 0f || Time.timeScale <= 0f) return;
        if (!player.Alive()) return;
        if (touching)
        {
            // Assigned directly, because ChangePlayerState would restart the flip delay and
            // interrupt the turn it begins.
            player!.currentPlayerState = Player.PlayerState.flipping;
            thisRigidbody!.drag = flippingAirDrag;
            // At the default speed of 0.9 this is 162 degrees a second, a full turn in about 2.2
            // s.
            if (rotateTrans.Alive()) rotateTrans!.rotation = rotateTrans.rotation * Transform.FromZ(180f * backflipSpeed * Time.deltaTime);
        }
        else
        {
            player!.currentPlayerState = Player.PlayerState.jumping;
            thisRigidbody!.drag = defaultAirDrag;
            if (rotateTrans.Alive()) Utilities.RotateToFaceDirection(rotateTrans!, player.currentVelocity, unwindSpeed, 0f, true);
        }
    }

    public void TouchUp() { }

    /// <summary>Starts a jump: the launch is added to the velocity at once; the state, the event and the counts follow
    /// at the start of the next physics step. A second jump before then adds its launch and takes over the state.</summary>
    public void Jump(Vector3 strength, Player.PlayerState nextState)
    {
        var p = player;
        var v = p.Alive() ? new Vector2(p!.currentVelocity.X, p.currentVelocity.Y) : Vector2.Zero;
        // Builds on the waiting launch, since the player's stored velocity does not include it
        // yet.
        if (waitingToJump) v = pendingJumpVelocity;
        pendingJumpVelocity = v + new Vector2(strength.X, strength.Y);
        pendingJumpState = nextState;
        pendingJumpHasStrength = strength != Vector3.Zero;
        if (thisRigidbody.Alive()) thisRigidbody!.velocity = pendingJumpVelocity;
        waitingToJump = true;
    }

    void FinishJump()
    {
        // Cleared first, so a Jump called from a listener below is a new request and not lost.
        waitingToJump = false;
        Player.RaiseJump();
        jumpStartPosition = transform.position;
        ChangePlayerState(pendingJumpState);
        // Set again after the change of state, which may have altered the body.
        if (thisRigidbody.Alive()) thisRigidbody!.velocity = pendingJumpVelocity;
        // Starts the short grace in which the ground being left cannot count as a landing.
        preventLandingCollision = collisionDelay;
        if (hovering && pendingJumpHasStrength) Player.PlaySound("HoverJump", 1f, transform);
        var stats = StatsManager.Instance;
        if (stats.Alive())
        {
            stats.currentRun.timesJumped++;
            stats.statsProfile.timesJumped++;
        }
    }

    public bool LandingAngleCheck(float checkAngle)
    {
        float d = ((player.Alive() ? player!.playerAngle : 0f) - checkAngle) % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        // Takes the shorter way round: a board at 350 on a slope of 20 is 30 off and lands with a
        // tolerance of 50. A difference equal to the tolerance fails.
        return MathF.Abs(d) < landingTargetSize;
    }

    public void Landing()
    {
        var p = player!;
        var stats = StatsManager.Instance;
        jumpedOnce = false;
        doubleJumped = false;
        preventLandingDetatch = landingDetatchDelay;
        // Records whole units along x only, so a flight of 12.9 counts as 12.
        if (jumpStartPosition != Vector3.Zero && stats.Alive())
        {
            int distance = (int)(transform.position.X - jumpStartPosition.X);
            if (distance > stats.statsProfile.furthestJump) stats.statsProfile.furthestJump = distance;
        }
        p.currentAccelY = p.targetAccelY = 0.3f;
        p.accelSampleIndex = 0;
        var st = state;
        if (hovering && st != Player.PlayerState.freefalling) Player.PlaySound("HoverLand", 1f, transform);
        // The flight speed becomes the ground speed and also the next target, so touching down
        // does not brake the rider at once.
        fallMomentum = playerSpeed = p.currentMagnitude;
        // Lays the board on the slope. The test below is not spoiled by this, because it reads
        // playerAngle, which still holds the angle of the flight until it is refreshed further
        // down.
        if (!(hovering && !aboveGrindRail) && rotateTrans.Alive()) rotateTrans!.rotation = Transform.FromZ(-colliderBelow.angle);
        var scores = ScoreManager.Instance;
        if (st is Player.PlayerState.jumping or Player.PlayerState.flipping)
        {
            bool good = LandingAngleCheck(p.colliderBelow.angle);
            // Onto a rail: the chain waits for the snow.
            if (aboveGrindRail)
            {
                // Even a crooked landing holds the rail here; only a good one counts its flips and
                // a cleared chasm.
                ChangePlayerState(Player.PlayerState.grinding);
                if (good) LandingStatistics(stats);
            }
            else if (good)
            {
                // Landed tricks pay first. The consolation boost after a crash is given only when
                // the chain brought nothing, and otherwise stays waiting.
                int n = scores.Alive() ? scores.BankChainScore() : 0;
                if (n >= 1) IncreaseBoostLevel(n);
                else if (giveBoostOnLand)
                {
                    giveBoostOnLand = false;
                    IncreaseBoostLevel(2);
                }
                ChangePlayerState(Player.PlayerState.boarding);
                Player.RaiseLandingCheck(true);
                LandingStatistics(stats);
            }
            else
            {
                p.clearedChasm = false;
                if (scores.Alive())
                {
                    scores.LoseChainScore();
                    scores.currentChainMultiplier = 1;
                }
                // A hovering rider loses the chain but keeps riding; any other rider crashes.
                if (hovering) ChangePlayerState(Player.PlayerState.boarding);
                else
                {
                    Crash(Vector3.Zero, false, true);
                    Player.PlaySound("CrashLand", 1f, transform);
                    SetGameOverMessage("crash");
                    if (stats.Alive())
                    {
                        stats.currentRun.badLandings++;
                        stats.statsProfile.badLandings++;
                    }
                }
                Player.RaiseLandingCheck(false);
            }
        }
        else if (st == Player.PlayerState.falling)
        {
            ChangePlayerState(Player.PlayerState.sitting);
            Player.RaiseLandingCheck(false);
            Player.PlaySound("CrashLand", 1f, transform);
            // The first crash may have held back the game over. This one passes false, so the run
            // ends now if play is still going on.
            if (crashedInChasm)
            {
                Crash(Vector3.Zero, false, false);
                SetGameOverMessage("chasmEdge");
            }
        }
        // Refreshed after the landing was judged, and the flip count is cleared only after the
        // statistics have used it.
        p.playerAngle = Player.AngleOf(rotateTrans);
        flipCheck = 0;
        flipCounter = 0;
        p.DetermineSurfaceMaterial();
        Player.RaiseLanding();
        crashedInChasm = false;
    }

    void LandingStatistics(StatsManager? stats)
    {
        var p = player!;
        // The mark is used up here, so one chasm counts for one landing.
        if (p.clearedChasm)
        {
            p.clearedChasm = false;
            if (stats.Alive())
            {
                stats!.currentRun.chasmsJumped++;
                stats.statsProfile.chasmsJumped++;
            }
        }
        if (flipCounter >= 1 && stats.Alive())
        {
            stats!.currentRun.flipsLanded += flipCounter;
            stats.statsProfile.flipsLanded++;
            stats.flipsSinceLastCrash += flipCounter;
        }
    }

    public void ChangePlayerState(Player.PlayerState newState)
    {
        var p = player;
        // Repeating a state does nothing, so its delays and resets run only on a real change.
        if (!p.Alive() || p!.currentPlayerState == newState) return;
        var body = thisRigidbody;
        switch (newState)
        {
            case Player.PlayerState.sitting:
                SetKinematic(body, true);
                // Sitting costs the whole boost level and blocks the jump input for the crash
                // delay.
                UpdateBoostValues(0, 0);
                preventJump = crashJumpDelay;
                break;
            case Player.PlayerState.boarding:
            case Player.PlayerState.grinding:
                SetKinematic(body, true);
                break;
            case Player.PlayerState.jumping:
            case Player.PlayerState.flipping:
                SetKinematic(body, false);
                // The real board is back under the rider.
                if (p.snowboardObject.Alive()) p.snowboardObject!.Hide();
                preventFlipping = flipDelay;
                break;
            case Player.PlayerState.falling:
                SetKinematic(body, false);
                // A large turning speed makes the board face the direction of the fall at once,
                // not over several frames.
                if (rotateTrans.Alive()) Utilities.RotateToFaceDirection(rotateTrans!, p.currentVelocity, 100f, 0f, true);
                break;
        }
        p.currentPlayerState = newState;
    }

    void SetKinematic(Rigidbody2D? body, bool on)
    {
        if (!body.Alive()) return;
        if (on)
        {
            body!.isKinematic = true;
            // On the ground MovePlayer sets the position, so leftover velocity would move the body
            // a second time.
            body.velocity = Vector2.Zero;
        }
        else
        {
            body!.isKinematic = false;
            // Starts each flight from the normal drag, so the drag of an earlier flip does not
            // carry over.
            body.drag = defaultAirDrag;
        }
    }

    // ---- crashes and contacts ----

    public void Crash(Vector3 fallStrength, bool preventGameOverInChasm, bool shakeCamera)
    {
        var p = player!;
        crashCount++;
        giveBoostOnLand = true;
        // The run ends only from normal play, and not in a chasm when the caller expects a rescue.
        if (GameStateManager.currentGameState == GameState.Gameplay && !(p.inChasm && preventGameOverInChasm))
        {
            var states = GameStateManager.Instance;
            if (states.Alive()) states.ChangeGameState(GameState.GameOver);
            if (!p.inChasm && p.helmetAvailable)
            {
                var characters = CharacterManager.Instance;
                var helmet = characters.Alive() ? characters!.currentCharacterScript?.helmetThrow : null;
                // Without a fall strength the helmet gets a fixed toss; otherwise it flies with
                // the rider's velocity and a little extra lift.
                var strength = fallStrength == Vector3.Zero ? new Vector3(8f, 10f, 0f) : fallStrength + new Vector3(0f, 2f, 0f) + p.currentVelocity;
                if (helmet.Alive()) helmet!.StartThrow(strength, -100f, null, Vector3.Zero);
            }
        }
        if (shakeCamera)
        {
            var cam = CameraScript.Instance;
            if (cam.Alive()) cam.Shake(0.6f, 0.4f);
        }
        Vector3 boardStrength;
        bool inherit;
        // No strength on open ground means sitting down where the rider is. Any push, or being in
        // a chasm, becomes a fall that Landing ends later.
        if (fallStrength == Vector3.Zero && !p.inChasm)
        {
            ChangePlayerState(Player.PlayerState.sitting);
            boardStrength = boardThrowStrengthSitting;
            inherit = false;
        }
        else
        {
            Jump(fallStrength, Player.PlayerState.falling);
            boardStrength = fallStrength + boardThrowStrength;
            inherit = true;
        }
        p.ThrowBoard(boardStrength, boardThrowTorque, inherit, Vector3.Zero);
        var min = speedLimit.min;
        // Comes after the change to sitting, whose boost reset would otherwise overwrite these
        // values. All the speeds restart from the character's lower limit.
        boostSpeed = boost.min = boost.max = fallMomentum = playerSpeed = min;
        flipCheck = 0;
        flipCounter = 0;
        var stats = StatsManager.Instance;
        if (stats.Alive()) stats.flipsSinceLastCrash = 0;
        // Nothing ends a Zen ride, so a crash in a chasm must lift the rider out as a fall into it does.
        if (p.inChasm && Player.ZenRun) p.ChasmRescue();
    }

    void SetGameOverMessage(string id)
    {
        gameOverMessage = id;
        Log.Info($"[MovementSnowboard] Game over message: {id}", this);
        gameOverMessageSet?.Invoke(id);
    }

    public override void OnTriggerEnter2D(Collider2D other) => TriggerEvent(other);
    /// <summary>
    /// Staying contacts go the same way as new ones, so a contact refused during the landing delay
    /// is judged again once it has run out.
    /// </summary>
    public override void OnTriggerStay2D(Collider2D other) => TriggerEvent(other);
    public override void OnCollisionEnter2D(Collision2D collision) => CollisionEvent(collision);
    public override void OnCollisionStay2D(Collision2D collision) => CollisionEvent(collision);

    public void TriggerEvent(Collider2D col)
    {
        if (!col.Alive() || !player.Alive()) return;
        var p = player!;
        var other = col.gameObject;
        if (GameStateManager.currentGameState == GameState.Gameplay)
        {
            if (other.tag == "Obstacle")
            {
                var obstacle = other.GetComponent<Obstacle>();
                if (obstacle == null) return;
                var st = state;
                // The order decides the outcome: a bounce comes before a smash, and a smash before
                // a crash. Bounces need a grind or a flight past its short delay.
                if (obstacle.bounceable && preventLandingCollision <= 0f && st is Player.PlayerState.grinding or Player.PlayerState.jumping or Player.PlayerState.flipping)
                {
                    obstacle.Bounce();
                    // A grinding body is kinematic and ignores velocity, so the bounce has to go
                    // through Jump to free it.
                    if (st == Player.PlayerState.grinding && rotateTrans.Alive()) Jump(rotateTrans!.up * jumpStrength, Player.PlayerState.jumping);
                    else if (thisRigidbody.Alive())
                    {
                        var v = thisRigidbody!.velocity;
                        // Turns sinking into rising and drops any backward or upward speed. With a
                        // scale of 1 and a jump strength of 16, a velocity of (20, -12) becomes
                        // about (25.3, 17.3).
                        var r = new Vector2(MathF.Max(0f, v.X), MathF.Max(0f, -v.Y));
                        thisRigidbody.velocity = r * obstacle.bounceScale + new Vector2(1f, 1f) * (jumpStrength / 3f);
                        preventLandingCollision = collisionDelay;
                    }
                }
                else if (obstacle.smashable && p.sonicBoomActive)
                {
                    obstacle.Smash(p.iceBoostActive);
                    var cam = CameraScript.Instance;
                    if (cam.Alive()) cam.Shake(0.4f, 0.3f);
                }
                else if (obstacle.crashable && !giveBoostOnLand && !p.invincible && st is not (Player.PlayerState.sitting or Player.PlayerState.falling))
                {
                    // The wingsuit is put away first, so the crash is handled as a fall on the
                    // board.
                    if (p.currentMovement == Player.Movement.Wingsuiting) p.ChangeMovement(Player.Movement.Snowboarding);
                    obstacle.Crash();
                    Crash(new Vector3(0f, 10f, 0f), false, true);
                    SetGameOverMessage(obstacle.crashMessageId);
                }
                return;
            }
            if (other.tag == "Chasm" && !aboveGrindRail)
            {
                // Switched off at once; the staying contact would otherwise count the same fall
                // again.
                col.enabled = false;
                var stats = StatsManager.Instance;
                if (stats.Alive())
                {
                    stats.currentRun.chasmsFallenIn++;
                    stats.statsProfile.chasmsFallenIn++;
                }
                var characters = CharacterManager.Instance;
                bool brisco = characters.Alive() && characters.currentCharacter == Character.Type.Brisco;
                // Zen rides are lifted out without limit. Brisco's pickaxe does it once and is
                // then spent; anyone else ends the run.
                if (Player.ZenRun) p.ChasmRescue();
                else if (p.pickaxeAvailable && brisco)
                {
                    p.ChasmRescue();
                    p.pickaxeAvailable = false;
                }
                else
                {
                    var states = GameStateManager.Instance;
                    if (states.Alive()) states.ChangeGameState(GameState.GameOver);
                    SetGameOverMessage("chasm");
                }
                FrameChasm(other);
                return;
            }
            if (other.tag == "Elder")
            {
                col.enabled = false;
                Crash(new Vector3(0f, 10f, 0f), false, true);
                Player.PlaySound("RockCrash", 1f, transform);
                SetGameOverMessage("elder");
                return;
            }
        }
        // Once play is over a chasm no longer costs anything, but the camera still turns to it.
        if (other.tag == "Chasm" && !aboveGrindRail) FrameChasm(other);
    }

    static void FrameChasm(GameObject chasm)
    {
        var cam = CameraScript.Instance;
        if (!cam.Alive() || !cam.trackingTrans.Alive()) return;
        // Puts the tracked point 30 above the chasm, so the camera frames the gap and not the
        // falling rider.
        cam.trackingTrans!.position = chasm.transform.position + new Vector3(0f, 30f, 0f);
        cam.TrackPlayer(false, 3f, cam.CalculateFOV(cam.chasmFov), false);
    }

    public void CollisionEvent(Collision2D col)
    {
        if (!player.Alive() || col.otherCollider == null) return;
        var p = player!;
        // A collision may name the rider's collider first or second, so the other one has to be
        // worked out before its tag is read.
        bool selfFirst = col.collider.gameObject == gameObject || (rotateTrans.Alive() && col.collider.transform == rotateTrans);
        var otherCollider = selfFirst ? col.otherCollider : col.collider;
        var other = otherCollider.gameObject;
        // Obstacles with solid colliders are met as their triggers are, on the ground too: the same choice of
        // bounce, smash or crash.
        bool obstacle = other.tag == Obstacle.ObstacleTag;
        if (obstacle) TriggerEvent(otherCollider);
        // Tested after the obstacle, which may have changed the state. On the ground MovePlayer
        // follows the surface, and contacts have nothing to add.
        if (kinematic) return;
        if (p.currentMovement == Player.Movement.Wingsuiting)
        {
            p.ChangeMovement(Player.Movement.Snowboarding);
            // Measured afresh, so a landing in this same call is judged against the slope actually
            // below.
            p.terrainBelow = p.colliderBelow = GetTerrainBelow(transform.position, p.terrainLayerMask, groundRayHeight);
        }
        var st = state;
        // An obstacle that stays solid (passed without a crash) and a roof (until roofs are grinded) are landed on
        // like the ground, so the rider never rests on them in the air.
        bool ground = other.tag is MeshGenerator.TerrainTag or "Ramp" or "Roof" || (obstacle && otherCollider.enabled);
        // Falling is allowed through, because Landing is also what ends a fall.
        if (ground && !p.inChasm && preventLandingCollision <= 0f && st is not (Player.PlayerState.sitting or Player.PlayerState.boarding))
        {
            Landing();
            return;
        }
        if (p.inChasm && preventLandingCollision <= 0f)
        {
            if (st != Player.PlayerState.falling)
            {
                // Kept because Crash may end the run itself, and the message belongs only to a run
                // that was not over before.
                var before = GameStateManager.currentGameState;
                // Pushes the rider off the wall along the board's up axis. A pickaxe or a teleport
                // in progress holds back the game over.
                Crash((rotateTrans.Alive() ? rotateTrans!.up : Vector3.UnitY) * 10f, p.pickaxeAvailable || p.teleporting, true);
                crashedInChasm = true;
                // The height against the terrain picks the sound: deep in the chasm, below -10, or
                // near its edge.
                if (p.heightFromTerrain < -10f) Player.PlaySound("CrashChasm", 1f, null);
                else Player.PlaySound("RockCrash", 1f, transform);
                if (before != GameState.GameOver && !p.pickaxeAvailable) SetGameOverMessage("chasmEdge");
            }
            else if (Player.ZenRun && !p.teleporting) p.ChasmRescue();
            else if (p.heightFromTerrain > -1f && thisRigidbody.Alive()) thisRigidbody!.AddForce(new Vector2(-nudgeStrength, 0f));
        }
    }

    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// The event is static and outlives every rider, so its listeners stay until they are dropped
    /// here.
    /// </summary>
    internal static void ClearEvents() => gameOverMessageSet = null;
}

/*
 * Holds the rider's shared state and runs what the board and the wingsuit have in common. The
 * touch methods pass the jump input to the movement named by currentMovement, and MovementChange
 * swaps the two components. Update works out the boom, chasm, suit charge and surface from the
 * velocity and angle that LateUpdate measured after the last move; FixedUpdate smooths the
 * vertical acceleration. The chasm rescue is a coroutine that takes the body over, holds the state
 * at resetting, and hands control back in TeleportComplete. Managers are looked up at each use and
 * may be absent, in which case the step is skipped or a default is used.
 */
using System.Collections;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Engine.Tweening;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>The one rider. Other subsystems read its public state; its movement writes it. The object itself only
/// moves; the child <see cref="rotateTrans"/> carries the collider and the sprites and does all the turning.</summary>
[ExecutionOrder(-10)]
public sealed class Player : Singleton<Player>
{
    /// <summary>
    /// The boom and the wingsuit session treat boarding and grinding together as being on the
    /// ground. A movement change sets wingsuit, a rescue flight sets resetting, and both routes end
    /// in jumping.
    /// </summary>
    public enum PlayerState
    {
        sitting = 0,
        boarding = 1,
        grinding = 2,
        jumping = 3,
        flipping = 4,
        freefalling = 5,
        falling = 6,
        wingsuit = 7,
        resetting = 8,
    }

    /// <summary>
    /// Tells which movement component gets the input. It is separate from PlayerState: it changes
    /// at the very end of MovementChange, after the state and the components have been switched.
    /// </summary>
    public enum Movement
    {
        Snowboarding = 0,
        Wingsuiting = 1,
    }

    /// <summary>One physics step after a jump or detach begins. Raising an event with no subscriber does nothing.</summary>
    public static event Action? jumpEvent;
    /// <summary>At the end of every landing.</summary>
    public static event Action? landingEvent;
    /// <summary>At a landing from the air on the ground (good or bad) and from a fall (false).</summary>
    public static event Action<bool>? landingCheckEvent;
    /// <summary>When boost levels are earned.</summary>
    public static event Action<int>? boostEvent;

    public Movement currentMovement = Movement.Snowboarding;
    public PlayerState currentPlayerState = PlayerState.sitting;
    public SurfaceMaterial currentMaterial = SurfaceMaterial.None;
    /// <summary>The hover power-up: the board hovers and crashable obstacles are ignored.</summary>
    public bool invincible;
    public MovementSnowboard? snowboard;
    public MovementWingsuit? wingsuit;
    /// <summary>
    /// Meter length that charges the suit. It lies above the closing length, so a meter hovering
    /// around one value does not open and close the charge over and over.
    /// </summary>
    public float wingsuitActivationLength = 0.8f;
    /// <summary>
    /// Closing length by upgrade level. The min is the larger number on purpose of the Lerp in
    /// wingsuitDeactivationLength: level 0 closes at 0.5, and the top level lets the meter run down
    /// to 0.05.
    /// </summary>
    public MinMaxFloat wingsuitDeactivationLengthRange = new(0.5f, 0.05f);
    /// <summary>
    /// Added to the closing length to get the start of the warning flash: with closing at 0.5 the
    /// glow flashes from 0.6 down.
    /// </summary>
    public float wingsuitWarningBuffer = 0.1f;
    public Color wingsuitGlowColor = new(120, 220, 255);
    public Color chasmRescueColor = new(255, 120, 90);
    public float wingsuitWarningFlashScale = 1f;
    public float wingsuitWarningFlashSpeed = 0.5f;
    public bool wingsuitAvailable;
    public bool wingsuitCharged;
    /// <summary>
    /// Set when opening the suit scores, released by CloseWingsuit. Closing by hand through
    /// ToggleWingsuit leaves it set, so reopening on the same charge does not score again.
    /// </summary>
    public bool wingsuitTrickLock;
    public bool wingsuitGrinded;
    public float wingsuitWarningFlashTimer = 1f;
    /// <summary>
    /// True from the scored opening of the suit until Update sees the rider boarding or grinding
    /// again.
    /// </summary>
    public bool wingsuitSessionActive;
    /// <summary>Glow slots of the charged suit and of the rescue flight.</summary>
    public PlayerColor.ColorRequest? wingsuitColorRequest, chasmRescueColorRequest;
    public int wingsuitColorSlot = 4, chasmRescueColorSlot = 5;
    /// <summary>
    /// Measured in LateUpdate, so code that runs in Update reads the value of the previous frame.
    /// It keeps its last value while the rider does not move.
    /// </summary>
    public Vector3 currentVelocity;
    public float currentMagnitude;
    /// <summary>The speed within the character's speed window, 0 to 1.</summary>
    public float speedScale;
    public bool pulseDisabled;
    public MinMaxFloat sonicBoomAlpha = new(0.5f, 0.8f);
    public float currentSonicBoomAlpha;
    public bool sonicBoomActive;
    /// <summary>Seconds the sonic boom is still held.</summary>
    public float sonicBoomTimer;
    /// <summary>The boom sprite's opacity (the looks draw it).</summary>
    public float sonicBoomOpacity;
    public float shakeScaleRange = 0.15f;
    public float shakeTimeStep = 0.02f;
    public float shakeLerpSpeed = 100f;
    public float shakeTimer, shakeScale, shakeScaleTarget;
    /// <summary>The boom's picture on the turning part; its material's opacity is the boom's.</summary>
    public Transform? sonicBoomTrans;
    public Material? sonicBoomMaterial;
    /// <summary>The ring around the rider.</summary>
    public Pulse? pulse;
    public bool iceBoostActive;
    public Vector3 currentPosition;
    public Vector3 previousPosition;
    /// <summary>
    /// A bit mask, not a layer number: the layer index is shifted into its bit, as the terrain
    /// queries take several layers at once.
    /// </summary>
    public int terrainLayerMask = 1 << MeshGenerator.TerrainLayer;
    public int grindLayerMask = 1 << GrindSurface.GrindLayer;
    /// <summary>
    /// Filled in by the movement, not by this class: MovementWingsuit renews it at the end of its
    /// Update. UpdateChasm and the surface check depend on it being current.
    /// </summary>
    public TerrainInfo terrainBelow;
    public TerrainInfo colliderBelow;
    public bool inChasm;
    public bool clearedChasm;
    /// <summary>
    /// Remembers that the rider has been over a chasm until it is seen beyond it, or until a rescue
    /// ends and clears it.
    /// </summary>
    public bool jumpingOverChasm;
    /// <summary>Metres above the terrain below.</summary>
    public float heightFromTerrain;
    /// <summary>Degrees below the horizontal in the direction of travel, 0 to 360.</summary>
    public float playerAngle;
    public float currentHoverHeight;
    public int accelSampleIndex;
    public float targetAccelY;
    public float currentAccelY;
    /// <summary>
    /// Slots 1 to 6 hold the samples. FixedUpdate raises the index before it stores, so slot 0 is
    /// not written there and stays 0, which is why the sum over seven slots may be divided by six.
    /// </summary>
    public readonly float[] accelSamples = new float[7];
    public int accelSampleCount = 6;
    public float sampledAccelY;
    public float previousVelocityY;
    public float accelLerpSpeed = 8f;
    public EaseType teleportEaseCurve = EaseType.QuadInOut;
    public bool teleporting;
    public bool helmetAvailable;
    public bool pickaxeAvailable;
    public GameObject? pickaxeObject;
    public Transform? rotateTrans;
    public Transform? smoothBufferTransform;
    public Transform? thisTrans;
    public Collider2D? thisCollider;
    public Rigidbody2D? thisRigidbody;
    /// <summary>
    /// The last velocity that was a real number, used by LateUpdate in place of a NaN.
    /// </summary>
    public Vector3 lastKnownVelocity;
    /// <summary>
    /// Keeps the pickaxe from being thrown again on later frames of one rescue flight;
    /// TeleportComplete clears it for the next.
    /// </summary>
    public bool thrown;
    /// <summary>The rescue flight: wait, length and the shape of its path (data).</summary>
    public RescueSettings rescue = new();

    /// <summary>
    /// The board's crash count when the suit was asked for. MovementChange compares it after its
    /// wait to notice a crash in between.
    /// </summary>
    int crashesAtMovementChange;

    /// <summary>
    /// Read afresh at each use, so the limits and boom sizes below follow a change of character
    /// without anything to refresh here.
    /// </summary>
    static CharacterStats stats => CharacterManager.activeStats;

    public MinMaxFloat speedLimit => stats.speedLimit;
    public MinMaxFloat sonicBoomTime => stats.sonicBoomTime;
    public Vector3 sonicBoomPosition => stats.sonicBoomPosition;
    public Vector3 sonicBoomSize => stats.sonicBoomSize;
    public Vector3 sonicBoomWingsuitPosition => stats.sonicBoomWingsuitPosition;
    public Vector3 sonicBoomWingsuitSize => stats.sonicBoomWingsuitSize;

    public float wingsuitDeactivationLength
    {
        get
        {
            var s = StatsManager.Instance;
            if (!s.Alive()) return wingsuitDeactivationLengthRange.min;
            var p = s.statsProfile;
            // The level is cast to float before dividing; whole-number division would give 0 at
            // all levels but the top one. Level 2 of 4 gives 0.5. A maximum of 0 counts as no
            // upgrade.
            float t = p.wingsuitLevel_Max > 0 ? p.wingsuitLevel / (float)p.wingsuitLevel_Max : 0f;
            return wingsuitDeactivationLengthRange.Lerp(t);
        }
    }

    public override void Awake()
    {
        base.Awake();
        thisTrans = transform;
        // The ??= here and below keeps references that were already assigned and searches for
        // missing ones.
        thisRigidbody ??= GetComponent<Rigidbody2D>();
        // Has to come before the collider lookup, which searches this child and not the rider's
        // own object.
        if (rotateTrans == null && transform.childCount > 0) rotateTrans = transform.GetChild(0);
        if (rotateTrans.Alive()) thisCollider ??= rotateTrans!.GetComponent<Collider2D>();
        snowboard ??= GetComponent<MovementSnowboard>();
        wingsuit ??= GetComponent<MovementWingsuit>();
        // Both start at the same point, so the first LateUpdate does not take the spawn position
        // for a huge step.
        currentPosition = previousPosition = transform.position;
    }

    public override void Start()
    {
        var glow = PlayerColor.Instance;
        // Without the glow system both requests stay null, which is why later uses test them for
        // null.
        if (!glow.Alive()) return;
        wingsuitColorRequest = glow!.MakeRequest(gameObject, wingsuitColorSlot);
        if (wingsuitColorRequest != null)
        {
            wingsuitColorRequest.color = PlayerColor.ToVector(wingsuitGlowColor);
            // Scale 0 keeps the glow dark until Update sets it to 1 for a charged suit.
            wingsuitColorRequest.scale = 0f;
        }
        if (!rotateTrans.Alive()) return;
        // Tied to the turning part, unlike the suit's request, so a missing rotateTrans leaves the
        // rescue flight without a glow.
        chasmRescueColorRequest = glow.MakeRequest(rotateTrans!.gameObject, chasmRescueColorSlot);
        if (chasmRescueColorRequest != null)
        {
            chasmRescueColorRequest.color = PlayerColor.ToVector(chasmRescueColor);
            chasmRescueColorRequest.scale = 0f;
        }
    }

    /// <summary>The boost meter, which is the wingsuit's charge too.</summary>
    static float ScarfLength
    {
        get
        {
            var scarfs = PlayerScarfs.Instance;
            return scarfs.Alive() ? scarfs!.scarfLengthScale : 0f;
        }
    }

    // ---- the jump input ----

    /// <summary>A press of the jump input.</summary>
    public void TouchDown()
    {
        // During the wait inside MovementChange currentMovement still names the old movement, so
        // input keeps going to the board until the suit is open.
        if (currentMovement == Movement.Snowboarding && snowboard.Alive()) snowboard!.TouchDown();
        else if (currentMovement == Movement.Wingsuiting && wingsuit.Alive()) wingsuit!.TouchDown();
    }

    /// <summary>Every frame without a press: whether the input is held.</summary>
    public void Touching(bool touching)
    {
        if (currentMovement == Movement.Snowboarding && snowboard.Alive()) snowboard!.Touching(touching);
        else if (currentMovement == Movement.Wingsuiting && wingsuit.Alive()) wingsuit!.Touching(touching);
    }

    public void TouchUp()
    {
        if (currentMovement == Movement.Snowboarding && snowboard.Alive()) snowboard!.TouchUp();
        else if (currentMovement == Movement.Wingsuiting && wingsuit.Alive()) wingsuit!.TouchUp();
    }

    /// <summary>
    /// C# lets an event be raised only inside the class that declares it, so the movement classes
    /// go through these Raise methods.
    /// </summary>
    public static void RaiseJump() => jumpEvent?.Invoke();
    public static void RaiseLanding() => landingEvent?.Invoke();
    public static void RaiseLandingCheck(bool success) => landingCheckEvent?.Invoke(success);
    public static void RaiseBoost(int levelAdded) => boostEvent?.Invoke(levelAdded);

    /// <summary>Forgets every subscriber of the rider events (between tests and at a process reset).</summary>
    internal static void ClearEvents()
    {
        // The events are static and outlive the rider object; without this, old subscribers would
        // be kept in memory and called again.
        jumpEvent = null;
        landingEvent = null;
        landingCheckEvent = null;
        boostEvent = null;
    }

    // ---- every frame ----

    public override void Update()
    {
        float dt = Time.deltaTime;
        // While paused nothing below runs, so the boom timer, the charge and the flash all stand
        // still.
        if (Time.timeScale <= 0f || dt <= 0f) return;
        UpdateSonicBoom(dt);
        UpdateChasm();
        var state = GameStateManager.currentGameState;
        // Outside play the charge is dropped directly, without CloseWingsuit, so no movement
        // change is started. Pause and photo mode keep it because the run goes on afterwards.
        if (state is not (GameState.Gameplay or GameState.Pause or GameState.PhotoMode)) wingsuitCharged = false;
        else UpdateWingsuitCharge(dt, ScarfLength);
        // Has to follow the charge update, so the glow goes on or off in the same frame as the
        // charge.
        if (wingsuitColorRequest != null) wingsuitColorRequest.scale = wingsuitCharged ? 1f : 0f;
        var glow = PlayerColor.Instance;
        if (glow.Alive()) glow!.globalScale = wingsuitWarningFlashScale;
        DetermineSurfaceMaterial();
        // Latches: touching ice once during a boom keeps the ice boost until the boom has faded,
        // even after the ice is left. It needs this frame's material and boom state, so both are
        // worked out first.
        if (!sonicBoomActive) iceBoostActive = false;
        else if (currentMaterial == SurfaceMaterial.Ice) iceBoostActive = true;
        // The pattern "is boarding or grinding" is one test; both && conditions apply to either
        // state.
        if (wingsuitSessionActive && currentPlayerState is PlayerState.boarding or PlayerState.grinding && !wingsuitGrinded)
        {
            wingsuitSessionActive = false;
            wingsuitGrinded = true;
        }
    }

    void UpdateSonicBoom(float dt)
    {
        float a = sonicBoomOpacity;
        bool onGround = currentPlayerState is PlayerState.boarding or PlayerState.grinding;
        // While the boom is held, it grows toward its target on the ground or in the suit, but
        // fades at rate 10 in any other state, so a jump cuts it short. Once the hold is over it
        // fades at 4 on the ground and 10 elsewhere.
        if (sonicBoomTimer > 0f)
        {
            sonicBoomTimer -= dt;
            // Covers a share of the remaining gap: with dt 0.02 the share is 0.1, so opacity 0
            // with a target of 0.5 becomes 0.05. The clamp makes a very long frame land on the
            // target instead of passing it.
            if (onGround || currentPlayerState == PlayerState.wingsuit) a += (currentSonicBoomAlpha - a) * Clamp01(5f * dt);
            else a += (0f - a) * Clamp01(10f * dt);
        }
        else a += (0f - a) * Clamp01((onGround ? 4f : 10f) * dt);
        sonicBoomOpacity = a;
        // Compared as a rounded byte because the colour stores its alpha that way; changes too
        // small to alter that byte leave the material untouched.
        if (sonicBoomMaterial != null && sonicBoomMaterial.color.A != (byte)(a * 255f + 0.5f)) sonicBoomMaterial.color = new Color(1f, 1f, 1f, a);
        if (a > 0f) BoomJitter(dt);
        // The same 0.1 is the floor that SonicBoom sets, so a boom started on the ground counts as
        // active at the next update.
        sonicBoomActive = a >= 0.1f;
    }

    /// <summary>
    /// Must not be zero: the xor and shift steps turn 0 into 0, and the jitter would stick at one
    /// value.
    /// </summary>
    uint jitterSeed = 0x9E3779B9u;

    /// <summary>The boom's width shivers; its own random stream, so a boom never shifts what else is drawn at random.</summary>
    void BoomJitter(float dt)
    {
        shakeTimer -= dt;
        if (shakeTimer <= 0f)
        {
            // A new target is drawn once per shakeTimeStep, not once per frame, so the shiver
            // keeps about the same pace at high frame rates.
            shakeTimer = shakeTimeStep;
            jitterSeed ^= jitterSeed << 13;
            jitterSeed ^= jitterSeed >> 17;
            jitterSeed ^= jitterSeed << 5;
            // The top 24 bits divided by 2^24 give a number from 0 up to, but not including, 1,
            // which is spread over -0.15 to 0.15. Shifted bits of 8388608 give 0.5, so a target of
            // 0.
            shakeScaleTarget = -shakeScaleRange + 2f * shakeScaleRange * (jitterSeed >> 8) * (1f / 16777216f);
        }
        // At speed 100 the clamp reaches 1 from a dt of 0.01, so at 60 frames per second the width
        // jumps straight to its target; the easing shows only at higher rates.
        shakeScale += (shakeScaleTarget - shakeScale) * Clamp01(dt * shakeLerpSpeed);
        if (!sonicBoomTrans.Alive()) return;
        bool flying = currentPlayerState == PlayerState.wingsuit;
        sonicBoomTrans!.localPosition = flying ? sonicBoomWingsuitPosition : sonicBoomPosition;
        var size = flying ? sonicBoomWingsuitSize : sonicBoomSize;
        sonicBoomTrans.localScale = size + new Vector3(shakeScale, 0f, 0f);
    }

    /// <summary>Charges the suit once the meter is long enough, closes it when the meter runs short while flying
    /// forward, and flashes the glow in the last stretch before it closes.</summary>
    void UpdateWingsuitCharge(float dt, float length)
    {
        float closing = wingsuitDeactivationLength;
        if (wingsuitAvailable)
        {
            if (wingsuitCharged)
            {
                // Waits for forward movement, so a meter that runs out while a loop carries the
                // rider backwards closes the suit once the path points forward again. On the board
                // this merely drops the charge, as the movement change ends at once.
                if (length <= closing && currentVelocity.X > 0f) CloseWingsuit();
            }
            else if (length >= wingsuitActivationLength) wingsuitCharged = true;
            else if (currentMovement == Movement.Wingsuiting) CloseWingsuit();
        }
        if (wingsuitCharged && length <= closing + wingsuitWarningBuffer)
        {
            // Advances a triangle wave between 0 and 1. With s at 0.5, timer 0.5 gives 1, 0.75
            // gives 0.5, 1.0 gives 0 and 1.5 gives 1 again.
            wingsuitWarningFlashTimer += dt;
            float s = wingsuitWarningFlashSpeed;
            float t = s > 0f ? Math.Clamp(wingsuitWarningFlashTimer % (2f * s), 0f, 2f * s) : 0f;
            wingsuitWarningFlashScale = s > 0f ? (s - MathF.Abs(t - s)) / s : 1f;
        }
        else
        {
            // Parks the timer at the peak of the wave, so the next warning starts at full glow and
            // dims from there, without a jump from the resting value of 1.
            wingsuitWarningFlashTimer = wingsuitWarningFlashSpeed;
            wingsuitWarningFlashScale += (1f - wingsuitWarningFlashScale) * Clamp01(5f * dt);
        }
    }

    void CloseWingsuit()
    {
        // Cleared first, so UpdateWingsuitCharge has to see the meter back at the activation
        // length before the suit is charged again.
        wingsuitCharged = false;
        // Called without checking the current movement; MovementChange ends at once if the rider
        // is already on the board.
        StartCoroutine(MovementChange(Movement.Snowboarding));
        wingsuitTrickLock = false;
    }

    void UpdateChasm()
    {
        inChasm = TerrainManager.InChasm(terrainBelow.x, 0f);
        if (inChasm)
        {
            var mesh = MeshGenerator.Instance;
            // Over a chasm the mesh height is taken off: a terrain height of 50 with a mesh height
            // of 40 gives 10.
            heightFromTerrain = terrainBelow.height - (mesh.Alive() ? mesh.meshHeight : 0f);
            jumpingOverChasm = true;
            return;
        }
        heightFromTerrain = terrainBelow.height;
        // The first frame past the chasm scores the jump. During a rescue the state is resetting,
        // so the flag stays up unscored until TeleportComplete clears it; being carried across
        // does not count as a jump.
        if (jumpingOverChasm && currentPlayerState != PlayerState.resetting)
        {
            clearedChasm = true;
            jumpingOverChasm = false;
            TriggerScore(ScoreId.chasmJump, false);
        }
    }

    /// <summary>The surface under the board, from the state, the body and the ice patches.</summary>
    public void DetermineSurfaceMaterial()
    {
        float x = transform.position.X;
        // A ramp hides the ice beneath it, so riding over a ramp on an ice patch is not riding on
        // ice.
        bool onRamp = snowboard.Alive() && snowboard!.onRamp;
        // Any patch switched on counts, so a second patch ahead does not take the ice from under the rider.
        bool onIcePatch = !onRamp && IceZone.count >= 1 && IceZone.OnIce(x);
        bool dynamic = thisRigidbody.Alive() && !thisRigidbody!.isKinematic;
        // Tested before the dynamic case because the open suit makes the body dynamic, which would
        // otherwise give None. Flying at height 3 thus gives Snow, while the same flight over an
        // ice patch falls through to None.
        if (!onIcePatch && currentPlayerState == PlayerState.wingsuit && terrainBelow.height < 5f) currentMaterial = SurfaceMaterial.Snow;
        else if (dynamic) currentMaterial = SurfaceMaterial.None;
        else if (!invincible && currentPlayerState == PlayerState.boarding) currentMaterial = onIcePatch ? SurfaceMaterial.Ice : SurfaceMaterial.Snow;
        else if (currentPlayerState == PlayerState.grinding)
            currentMaterial = snowboard.Alive() && snowboard!.colliderBelow.obj.Alive() && snowboard.colliderBelow.obj!.tag == "Roof" ? SurfaceMaterial.Slate : SurfaceMaterial.Metal;
        else currentMaterial = SurfaceMaterial.None;
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        currentPosition = transform.position;
        // The squared limit stands for a step of 0.00001 units. Below it, velocity and speedScale
        // keep their last values instead of dropping to zero.
        if (Time.timeScale > 0f && dt > 0f && Vector3.DistanceSquared(currentPosition, previousPosition) >= 1e-10f)
        {
            Vector3 v;
            var body = thisRigidbody;
            // A dynamic body is moved by physics and knows its own velocity; a kinematic one is
            // placed by code, so its velocity is taken from the distance covered.
            if (body.Alive() && !body!.isKinematic)
            {
                var bv = body.velocity;
                v = new Vector3(bv.X, bv.Y, 0f);
            }
            else v = (currentPosition - previousPosition) / dt;
            float m = v.Length();
            // One NaN would spread through the eased values and stay there, so the last good
            // velocity is used and the acceleration sample is left as it was.
            if (float.IsNaN(m))
            {
                v = lastKnownVelocity;
                m = v.Length();
            }
            else
            {
                sampledAccelY = (v.Y - previousVelocityY) / dt;
                previousVelocityY = v.Y;
                lastKnownVelocity = v;
            }
            currentVelocity = v;
            currentMagnitude = m;
            // Eases up at the full rate and down at half of it, so the value rises twice as fast
            // as it falls.
            float r = targetAccelY > currentAccelY ? accelLerpSpeed : accelLerpSpeed * 0.5f;
            currentAccelY += (targetAccelY - currentAccelY) * Clamp01(dt * r);
            var limit = speedLimit;
            // With limits of 10 and 30, a speed of 20 gives 0.5, and speeds outside the window
            // clamp to 0 or 1. Equal or reversed limits give 1 and avoid a division by zero.
            speedScale = limit.max > limit.min ? Clamp01((currentMagnitude - limit.min) / (limit.max - limit.min)) : 1f;
            if (snowboard.Alive())
                snowboard!.boostScale = limit.max > limit.min ? Clamp01((snowboard.boostSpeed - limit.min) / (limit.max - limit.min)) : 0f;
        }
        // Updated even when the block above was skipped, so a pause or a tiny step does not add up
        // to a false burst of speed later.
        previousPosition = currentPosition;
        playerAngle = AngleOf(rotateTrans);
    }

    public override void FixedUpdate()
    {
        if (Time.timeScale <= 0f) return;
        // Read here as well as in LateUpdate, since physics steps can run several times in a
        // frame, or not at all, and need the current turn.
        playerAngle = AngleOf(rotateTrans);
        accelSampleIndex++;
        if (accelSampleIndex < accelSamples.Length) accelSamples[accelSampleIndex] = sampledAccelY;
        if (accelSampleIndex >= accelSampleCount)
        {
            float sum = 0f;
            for (int i = 0; i < accelSamples.Length; i++) sum += accelSamples[i];
            // Six steps make one average. It is shifted by 1, limited to the range -40 to 40 and
            // divided by 80: a mean of 19 gives 20, and so 0.25. The result stays within -0.5 to
            // 0.5.
            float m = sum / accelSampleCount + 1f;
            targetAccelY = m < -40f ? -0.5f : MathF.Min(m, 40f) / 80f;
            accelSampleIndex = 0;
        }
    }

    /// <summary>360 minus the z rotation of the turning part, in 0 to 360.</summary>
    public static float AngleOf(Transform? t)
    {
        if (!t.Alive()) return 0f;
        float a = 360f - t!.eulerZ;
        // The remainder folds 360 to 0, so an unturned rider reads 0; the next line lifts negative
        // results. A z rotation of 330 gives 30, and one of 400 gives -40 and then 320.
        a %= 360f;
        if (a < 0f) a += 360f;
        return a;
    }

    // ---- effects the movement asks for ----

    /// <summary>The pulse ring around the rider (drawn by the looks); a shrinking pulse is skipped while pulses are off.</summary>
    public void Pulse(float sizeStart, float sizeEnd, float opacityStart, float opacityEnd, float speed)
    {
        if (sizeStart > sizeEnd && pulseDisabled) return;
        if (pulse.Alive()) pulse!.ChangeAndPlay(sizeStart, sizeEnd, opacityStart, opacityEnd, speed);
    }

    /// <summary>
    /// Starts a boom whose length and strength both come from the scale, through the character's
    /// time range and the alpha range. UpdateSonicBoom then does the growing and fading.
    /// </summary>
    public void SonicBoom(float scale)
    {
        sonicBoomTimer = sonicBoomTime.Lerp(scale);
        currentSonicBoomAlpha = sonicBoomAlpha.Lerp(scale);
        if (sonicBoomOpacity < 0.1f) sonicBoomOpacity = 0.1f;
    }

    /// <summary>
    /// Sets the hold directly and leaves the opacity to grow by itself. MovementWingsuit calls this
    /// each frame it flies, with a hold of 0.1 seconds, so the boom begins to fade soon after the
    /// calls stop.
    /// </summary>
    public void SetSonicBoom(float alpha, float time)
    {
        currentSonicBoomAlpha = alpha;
        sonicBoomTimer = time;
    }

    /// <summary>The board prop flies off from under the rider.</summary>
    public void ThrowBoard(Vector3 strength, float torque, bool inherit, Vector3 startOffset)
    {
        // Passes on 70 percent of the rider's velocity: at 20 units per second forward, 14 are
        // added. Vector3 is a struct, so the caller's value is not changed.
        if (inherit) strength += 0.7f * currentVelocity;
        lastBoardThrow = strength;
        if (snowboardObject.Alive()) snowboardObject!.StartThrow(strength, torque, rotateTrans, startOffset);
    }

    /// <summary>The board that flies off at a crash or when the suit opens.</summary>
    public ThrowObject? snowboardObject;

    /// <summary>The launch of the last board throw.</summary>
    public Vector3 lastBoardThrow;

    // ---- movement change ----

    /// <summary>Switches between board and wingsuit; ignored while the game is paused.</summary>
    public void ToggleWingsuit()
    {
        if (Time.timeScale <= 0f) return;
        // The suit closes by hand only while moving forward, so a press in the backward part of a
        // loop does nothing.
        if (currentMovement == Movement.Snowboarding) ChangeMovement(Movement.Wingsuiting);
        else if (currentVelocity.X > 0f) ChangeMovement(Movement.Snowboarding);
    }

    public void ChangeMovement(Movement newMovement)
    {
        if (newMovement == currentMovement) return;
        StartCoroutine(MovementChange(newMovement));
    }

    /// <summary>
    /// Runs as a coroutine because opening the suit takes time. currentMovement changes on the last
    /// line, so the steps before it, and other code during the wait, still see the old movement.
    /// </summary>
    IEnumerator MovementChange(Movement target)
    {
        if (target == currentMovement) yield break;
        var board = snowboard;
        if (target == Movement.Wingsuiting)
        {
            crashesAtMovementChange = board.Alive() ? board!.crashCount : 0;
            // From the ground the rider first jumps off the board and gets 0.2 seconds to clear
            // the surface; in the air one frame is enough.
            if (currentPlayerState is PlayerState.boarding or PlayerState.grinding && board.Alive() && rotateTrans.Alive())
            {
                board!.Jump(rotateTrans!.up * board.jumpStrength, PlayerState.jumping);
                yield return new WaitForSeconds(0.2f);
            }
            else yield return null;
            // A crash during the wait ends the run: the suit must not open over the game-over screen.
            if (board.Alive() && board!.crashCount != crashesAtMovementChange) yield break;
            if (currentPlayerState is PlayerState.falling or PlayerState.sitting) yield break;
            // Nor after any other end of play in the wait, such as a fall into a chasm.
            if (GameStateManager.currentGameState != GameState.Gameplay) yield break;
            currentPlayerState = PlayerState.wingsuit;
            // The board goes off before the suit goes on, so the two movements are not enabled
            // together and do not both drive the body. The closing branch keeps the same order in
            // reverse.
            if (board.Alive()) board!.enabled = false;
            if (wingsuit.Alive()) wingsuit!.enabled = true;
            Log.Info("[Player] the wingsuit opens", this);
            // With zero strength the board leaves with 70 percent of the rider's velocity plus a
            // spin, starting one unit below the rider along its own down direction.
            ThrowBoard(Vector3.Zero, -40f, true, rotateTrans.Alive() ? -rotateTrans!.up : Vector3.Zero);
            if (rotateTrans.Alive()) Utilities.RotateToFaceDirection(rotateTrans!, currentVelocity, 0f, 0f, false);
            Pulse(0f, 10f, 1f, 0f, 0.3f);
            PlaySound("WingsuitFill", 1f, transform);
            if (!wingsuitSessionActive && !wingsuitTrickLock)
            {
                wingsuitSessionActive = true;
                wingsuitTrickLock = true;
                TriggerScore(ScoreId.wingsuit, false);
            }
        }
        else
        {
            if (wingsuit.Alive() && wingsuit!.enabled)
            {
                wingsuit.enabled = false;
                Log.Info("[Player] the wingsuit closes", this);
            }
            if (board.Alive())
            {
                board!.enabled = true;
                Pulse(0f, 10f, 1f, 0f, 0.3f);
                // The suit closes in mid-air, so the board starts in the jumping state and has to
                // land like after any jump.
                board.ChangePlayerState(PlayerState.jumping);
            }
        }
        currentMovement = target;
    }

    // ---- chasm rescue ----

    /// <summary>Lifts the rider out of the chasm it is in onto the slope beyond it.</summary>
    public void ChasmRescue()
    {
        float x = transform.position.X;
        int k = TerrainManager.InKeypoint(x);
        var buffer = TerrainManager.keypoints;
        if (k < 0 || buffer == null || !buffer.TryGet(k, out var key))
        {
            Log.Error("Keypoint not found - chasm rescue failed", this);
            return;
        }
        // A rider caught at the near rim is still over the slope before the chasm: the far edge is the chasm's.
        if (!key.isChasm && buffer.TryGet(k + 1, out var next) && next.isChasm) key = next;
        // The offset is measured from the far edge of the chasm, key.x, so the landing point lies
        // on the slope beyond it.
        var target = new Vector3(key.x + rescue.targetOffset.X, key.y + rescue.targetOffset.Y, 0f);
        // Tries the ray first, then the plain terrain lookup, and falls back on the bare target
        // point, so the flight gets a destination even if no terrain is found.
        var landing = TerrainManager.GetTerrainBelowRay(target, true, rescue.rayHeightOffset);
        if (!landing.found) landing = TerrainManager.GetTerrainBelow(target);
        var point = landing.found ? new Vector3(landing.x, landing.y, 0f) : target;
        TeleportToPoint(point);
        var characters = CharacterManager.Instance;
        bool brisco = characters.Alive() && characters.currentCharacter == Character.Type.Brisco;
        if (!brisco && !ZenRun) PlaySound("Pickaxe", 1f, null, 1f);
    }

    /// <summary>Starts the rescue flight to the point; ignored while one runs.</summary>
    public void TeleportToPoint(Vector3 targetPoint)
    {
        if (teleporting) return;
        StartCoroutine(Teleport(targetPoint));
    }

    IEnumerator Teleport(Vector3 p)
    {
        // Set before the wait, so a second rescue asked for while the first is still waiting is
        // ignored too.
        teleporting = true;
        if (chasmRescueColorRequest != null) chasmRescueColorRequest.scale = 1f;
        var scores = ScoreManager.Instance;
        if (scores.Alive()) scores.LoseChainScore();
        float waited = 0f;
        while (waited < rescue.wait)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        if (currentMovement == Movement.Wingsuiting) ChangeMovement(Movement.Snowboarding);
        // Off for the whole flight: the path leads through chasm walls and slopes, and contacts
        // there must not act on the rider. TeleportComplete turns it on again.
        if (thisCollider.Alive()) thisCollider!.enabled = false;
        if (snowboard.Alive()) snowboard!.ChangePlayerState(PlayerState.jumping);
        var cam = CameraScript.Instance;
        if (cam.Alive()) cam.TrackPlayer(true, 2f, 0f, true);
        // The flight carries the body along the path itself, so gravity must not build up under it.
        if (thisRigidbody.Alive()) thisRigidbody!.isKinematic = true;
        // Comes after the suit is closed and the board is told to jump, as both of those ask for
        // the jumping state. TeleportUpdate repeats it during the flight.
        currentPlayerState = PlayerState.resetting;
        // Taken after the wait, because the rider may have gone on moving during it.
        var start = transform.position;
        Vector3 control;
        float x = start.X;
        int k = TerrainManager.InKeypoint(x);
        var buffer = TerrainManager.keypoints;
        // Inside a chasm the first control point sits over its middle: a far edge at 200 and a
        // width of 40 give x 180. Elsewhere it is straight above the start, so the path still
        // rises first.
        if (TerrainManager.InChasm(x) && k >= 0 && buffer != null && buffer.TryGet(k, out var key))
            control = new Vector3(key.x - key.width * 0.5f, key.y - key.height * 0.5f + rescue.controlHeight, 0f);
        else control = start + new Vector3(0f, rescue.controlHeight, 0f);
        var endControl = p + new Vector3(0f, rescue.endControlHeight, 0f);
        // The path stops endHeight above the landing point, and the rider drops the rest under
        // gravity.
        var end = p + new Vector3(0f, rescue.endHeight, 0f);
        PlaySound("HoverJump", 1f, transform);
        float t = 0f;
        while (t < rescue.flightTime)
        {
            yield return null;
            t += Time.deltaTime;
            // The loop runs only for a flight time above 0, so the division is sound, and the
            // clamp makes the last frame end exactly on the path's end. With quadratic easing a
            // quarter of the time gives 0.125 of the way.
            float e = Ease.Evaluate(teleportEaseCurve, 0f, 1f, Clamp01(t / rescue.flightTime));
            transform.position = Bezier(start, control, endControl, end, e);
            TeleportUpdate(e);
        }
        TeleportComplete();
    }

    /// <summary>
    /// Cubic curve through a and d, pulled toward b and c. Halfway the weights are 1/8, 3/8, 3/8
    /// and 1/8, which add up to 1.
    /// </summary>
    static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    public void TeleportUpdate(float value)
    {
        currentPlayerState = PlayerState.resetting;
        if (rotateTrans.Alive())
            rotateTrans!.rotation = Quaternion.Lerp(rotateTrans.rotation, Quaternion.Identity, Clamp01(2f * Time.deltaTime));
        // Measured on the eased value, not on time. The flag is set even when there is no pickaxe
        // to throw, so the lookup is not repeated.
        if (value > 0.7f && !thrown)
        {
            thrown = true;
            var pick = pickaxeObject.Alive() ? pickaxeObject!.GetComponent<ThrowObject>() : null;
            if (pick != null) pick.StartThrow(new Vector3(-4f, 4f, 0f), 100f, null, Vector3.Zero);
        }
    }

    public void TeleportComplete()
    {
        thrown = false;
        teleporting = false;
        clearedChasm = false;
        // Must be cleared before the state leaves resetting below, or UpdateChasm would score the
        // rescue as a chasm jump.
        jumpingOverChasm = false;
        PlaySound("HoverLand", 1f, transform);
        if (thisCollider.Alive()) thisCollider!.enabled = true;
        var board = snowboard;
        if (board.Alive()) board!.preventJump = 0f;
        if (chasmRescueColorRequest != null) chasmRescueColorRequest.scale = 0f;
        if (thisRigidbody.Alive())
        {
            // The body is made dynamic before it gets its velocity, so physics carries the rider
            // on from the exit speed.
            thisRigidbody!.isKinematic = false;
            thisRigidbody.velocity = rescue.exitVelocity;
        }
        // Refreshed now, so code that reads it before the next LateUpdate does not get a point
        // from earlier in the flight.
        currentPosition = transform.position;
        currentPlayerState = PlayerState.jumping;
        if (board.Alive())
        {
            board!.playerSpeed = speedLimit.min;
            board.giveBoostOnLand = true;
            board.UpdateBoostValues(0, 0);
        }
        // The tutorial takes over from here by itself, so it gets its callback in place of the
        // resume countdown.
        if (TutorialState.Active)
        {
            TutorialState.teleportComplete?.Invoke();
            return;
        }
        if (ZenRun) return;
        // The player gets the countdown to take the controls again after the flight.
        GameStateManager.beginResumeCountdown?.Invoke();
    }

    // ---- consumables ----

    /// <summary>At the title the rider puts on what the profile holds (nothing for a Zen ride); from the title into a
    /// run it learns whether the wingsuit is unlocked.</summary>
    public static void OnGameStateEntered(GameStateManager states, GameState state, GameState from)
    {
        var rider = Instance;
        if (state == GameState.TitleScreen)
        {
            if (rider.Alive()) rider.SetUpConsumables(!states.zenModeActive, true);
        }
        else if (state == GameState.Gameplay && from == GameState.TitleScreen)
        {
            var stats = StatsManager.Instance;
            // Read when a run starts from the title, so an unlock made during a run counts from
            // the next such start. Without statistics the old value stays.
            if (rider.Alive() && stats.Alive()) rider.wingsuitAvailable = stats.statsProfile.wingsuit == 1;
        }
    }

    /// <summary>Puts on the helmet and the pickaxe the profile holds (Brisco always carries a pickaxe).</summary>
    public void SetUpConsumables(bool enable, bool animate)
    {
        var stats = StatsManager.Instance;
        // The tutorial's own answer wins if something has registered one; otherwise the profile
        // decides, and with no statistics the tutorial counts as not done.
        bool tutorialDone = TutorialState.complete?.Invoke() ?? (stats.Alive() && stats.statsProfile.tutorialComplete == 1);
        int helmets = stats.Alive() ? stats.statsProfile.helmets : 0;
        int pickaxes = stats.Alive() ? stats.statsProfile.pickaxes : 0;
        var characters = CharacterManager.Instance;
        bool brisco = characters.Alive() && characters.currentCharacter == Character.Type.Brisco;
        helmetAvailable = enable && helmets > 0 && tutorialDone;
        // Brisco needs neither stock nor a finished tutorial, but a Zen ride still takes the
        // pickaxe away, since enable is false there.
        pickaxeAvailable = enable && ((pickaxes > 0 && tutorialDone) || brisco);
        var helmet = characters.Alive() ? characters.currentCharacterScript?.helmetObject : null;
        if (helmet.Alive()) helmet!.SetActive(helmetAvailable);
        // The shared pickaxe object stays hidden for Brisco even though the pickaxe is available,
        // so visibility must not be read as availability.
        if (pickaxeObject.Alive()) pickaxeObject!.SetActive(pickaxeAvailable && !brisco);
    }

    /// <summary>How far the helmet and pickaxe are shown (0 to 1).</summary>
    public void AnimateConsumables(float value)
    {
        var characters = CharacterManager.Instance;
        var helmet = characters.Alive() ? characters.currentCharacterScript?.helmetObject : null;
        // One number scales all three axes, and the clamp keeps an overshooting animation value
        // such as 1.2 at normal size.
        if (helmet.Alive()) helmet!.transform.localScale = new Vector3(Clamp01(value));
        if (pickaxeObject.Alive()) pickaxeObject!.transform.localScale = new Vector3(Clamp01(value));
    }

    /// <summary>
    /// Hides the picture alone; helmetAvailable stays as it was and has to be changed separately.
    /// The pickaxe method below works the same way.
    /// </summary>
    public void DisableHelmetSprite()
    {
        var characters = CharacterManager.Instance;
        var helmet = characters.Alive() ? characters.currentCharacterScript?.helmetObject : null;
        if (helmet.Alive()) helmet!.SetActive(false);
    }

    public void DisablePickaxeSprite()
    {
        if (pickaxeObject.Alive()) pickaxeObject!.SetActive(false);
    }

    // ---- helpers ----

    internal static bool ZenRun
    {
        get
        {
            // Without a state manager this is false, so the ride counts as a normal run and
            // statistics are kept.
            var states = GameStateManager.Instance;
            return states.Alive() && states.zenModeActive;
        }
    }

    internal static void TriggerScore(ScoreId id, bool forceChain)
    {
        var scores = ScoreManager.Instance;
        if (scores.Alive()) scores.TriggerScoreEvent(id, forceChain);
    }

    /// <summary>
    /// Does nothing when there is no audio manager, so callers need no check of their own. A null
    /// parent plays the sound without tying it to an object.
    /// </summary>
    internal static void PlaySound(string id, float volume, Transform? parent, float delay = 0f, float pitch = 1f)
    {
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound(id, volume, parent, delay, pitch);
    }

    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}

using System.Collections;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Presentation;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>The Elder: sleeps beside the slope until something enters its wake zone, waits to drop out of view, then
/// rides its llama after the rider, kept just behind by a speed law, swinging its stick once the rider stays in reach.
/// A chasm under the rider, or near the Elder, ends the chase; so does being passed asleep.</summary>
public sealed class Elder : Component
{
    public enum State
    {
        sleeping = 0,
        alarmed = 1,
        chasing = 2,
        stopping = 3,
        stopped = 4,
    }

    /// <summary>One authored level of the chase; the manager hands them out in turn.</summary>
    public sealed class Difficulty
    {
        public string name = "";
        public float maxCatchupSpeed = 8f;
        public float loseDistance = 50f;
        public float noChasmDistance = 1000f;
        public float waitForNextSwipe = 1f;
        public float swipeDelay = 0.6f;
        public Color elderColor = new(120, 110, 100);
        public Color elderLlamaColor = new(236, 226, 212);
    }

    /// <summary>Look and anchoring of the popup over the Elder ("!" on waking, then its distance).</summary>
    public sealed class PopupSettings
    {
        /// <summary>Pixels (of a 720-high screen) between the popup's box and the screen's edge, before the rise.</summary>
        public Vector2 screenPaddingOffset;
        /// <summary>Where the popup's arrow points, relative to the Elder.</summary>
        public Vector3 worldOffset = new(0f, 3f, 0f);
        public int width = 90;
        public float distanceFromObject = 30f;
    }

    /// <summary>The Elder's popup as the interface lends it.</summary>
    public interface IPopup
    {
        void SetMessage(string text);
        float alpha { get; set; }
        /// <summary>Gap below the popup's box at the screen's edge; it rises while the popup is held.</summary>
        float screenPaddingY { get; set; }
        /// <summary>Hides it with its animation; the popup goes back to the interface.</summary>
        void Hide();
    }

    /// <summary>A swing's interpolations run for this long; the stick catches only in its first part.</summary>
    public const float SwipeTime = 0.8f, SwipeLiveTime = 0.5f;
    /// <summary>Llama frame of the standing llama.</summary>
    public const int StandingFrame = 8;
    const float PopupRise = 170f, PopupRiseSpeed = PopupRise * 0.5f, PopupFadeRate = 5f;
    const float ChasmClearance = 30f, StickAngle = -65f, RayHeightOffset = 10f, FaceSpeed = 15f;

    public State currentState = State.sleeping;
    /// <summary>The moving body; the object itself when none is set.</summary>
    public Transform? body;
    public float minElderSpeed = 15f;
    public float lerpSpeed = 6f;
    public MinMaxFloat slowApproachRange = new(1f, 5f);
    public float maxEscapeSpeed = 15f;
    public float stopSpeed = 4f;
    public float offscreenSpeedMultiplier = 2.5f;
    public float elderSpeed;
    /// <summary>Rider x minus Elder x: positive while the Elder is behind.</summary>
    public float distanceFromPlayer;
    public bool isVisible;
    public float fallbackIncrement = 8f;
    public float fallbackTime = 2f;
    public float targetPlayerDistance = 1f;
    public float holdbackDistance = 4f;
    public float holdbackAngleModifier = 0.2f;
    public float fallbackTarget;
    public float fallbackTimer;
    public bool fallingBack;
    public Difficulty difficulty = new();
    public bool canLoseWithDistance;
    public float swipeDistance = 2f;
    public float swipeAngle = -100f;
    public float swipeSpeed = 15f;
    public bool swiping;
    public float waitForNextSwipeTimer;
    public float swipeDelayTimer;
    public float popupUpdateInterval = 0.5f;
    public PopupSettings elderPopupSettings = new();
    public float popupUpdateTimer;
    public float terrainCheckInterval = 0.1f;
    public TerrainInfo terrainBelow;
    public Vector2 runFrameGrid = new(8, 1);
    public float framesPerMetre = 0.4f;
    public float animBlendSpeed = 30f;
    public float animBlendAmount = 0.5f;
    public float mainLerp = 20f;
    public float bodyLerp = 5f, headLerp = 5f, armLerp = 5f, stickLerp = 5f;
    public float armRaiseAngle = 75f;
    public float armLowerAngle = -20f;
    public float armRotationSpeed = 10f;
    public float armRaiseDistance = 8f;
    public float armRaisePlayerHeight = 6f;
    public GameObject? stickTrail, stickCollider;
    public int animationIndex;
    public float distanceTravelled;
    public float armRaiseRotation;
    public Quaternion bodyRotation = Quaternion.Identity, headRotation = Quaternion.Identity;
    public Quaternion armRotation = Quaternion.Identity, stickRotation = Quaternion.Identity;
    public GameObject? sleepingObj, runningObj;
    public Transform? spriteTrans, bodyTrans, headTrans, armTrans, stickTrans;
    public SpriteInstance? llamaSprite;
    public ParticleSystem? runParticles;
    public TrailRenderer? stickTrailScript;
    /// <summary>The sprites of the running figure, in the order they are brought to the front.</summary>
    public SpriteInstance[] sprites = [];
    /// <summary>The sprites tinted with the Elder's own colour (the llama takes the llama colour).</summary>
    public SpriteInstance[] figureSprites = [];
    public Vector2[] spritePositions = [];
    public float[] spriteRotations = [];
    public SpriteInstance? standingLlama;
    public SpriteInstance? flag;
    public Vector3 currentPosition, previousPosition;
    public Vector3 nextDestination, previousDestination;
    public float positionLerpTime;
    public IPopup? elderPopup;
    public bool seenOnce;
    public Transform? thisTrans, playerTrans;
    /// <summary>The ridden llama's plane size: x is the Elder's width, y its height.</summary>
    public Vector2 thisSize = new(2.4f, 2.4f);
    public CameraScript? camScript;
    public bool runsoundPlayed;

    Coroutine? swipeRoutine, orderRoutine;
    bool planted;
    Player? player;
    float popupPaddingY;

    /// <summary>Where the llama's feet are: the centre moved down half the Elder's height along its up axis.</summary>
    public Vector3 basePosition => transform.position - transform.up * (thisSize.Y * 0.5f);

    public override void Awake()
    {
        thisTrans = transform;
        player = Player.Instance.Alive() ? Player.Instance : null;
        playerTrans = player?.transform;
        camScript = CameraScript.Instance.Alive() ? CameraScript.Instance : null;
        if (llamaSprite != null) thisSize = llamaSprite.planeSize;
        // Sprites need a sheet; a world without one (a test) has the logic alone.
        var sheets = SpriteManager.Instance;
        if (!sheets.Alive()) return;
        foreach (var s in GetComponentsInChildren<SpriteInstance>(true))
            if (!s.init) s.Init();
    }

    public override void OnEnable()
    {
        Player.boostEvent += BoostEvent;
        planted = false;
        PlaceOnSnow();
        ResetElder();
        var manager = ElderManager.Instance;
        if (manager.Alive())
        {
            manager.activeElder = this;
            difficulty = manager.GetDifficulty();
        }
        SetColor();
    }

    public override void OnDisable()
    {
        Player.boostEvent -= BoostEvent;
        HidePopup();
        seenOnce = false;
        // Taken away before its chase ended (by the pools or the scene): the manager must not wait for it for ever.
        if (currentState is State.sleeping or State.alarmed or State.chasing)
        {
            var manager = ElderManager.Instance;
            if (manager.Alive() && manager.activeElder == this) manager.ElderSwitchedOff();
        }
    }

    /// <summary>A sleeping Elder lies on the snow where it was placed, whatever height its pattern gave it.</summary>
    void PlaceOnSnow()
    {
        var p = transform.position;
        var ground = TerrainManager.GetTerrainBelow(p);
        planted = ground.found;
        if (!planted) return;
        transform.position = new Vector3(p.X, ground.y + thisSize.Y * 0.5f, p.Z);
        terrainBelow = ground;
        // The sleeping figure's shadows lie on this snow until it wakes.
        if (standingLlama.Alive()) standingLlama!.terrainBelow = ground;
        foreach (var s in figureSprites)
            if (s.Alive()) s.terrainBelow = ground;
    }

    public void ResetElder()
    {
        distanceFromPlayer = 0f;
        elderSpeed = 0f;
        fallingBack = false;
        fallbackTimer = 0f;
        swiping = false;
        waitForNextSwipeTimer = 0f;
        animationIndex = 0;
        distanceTravelled = 0f;
        popupUpdateTimer = 0f;
        if (swipeRoutine != null) StopCoroutine(swipeRoutine);
        swipeRoutine = null;
        if (stickTrail.Alive()) stickTrail!.SetActive(false);
        if (stickCollider.Alive())
        {
            stickCollider!.SetActive(false);
            // The rider switches a stick off when it catches; the next Elder from the pool must catch again.
            var c = stickCollider.GetComponent<Engine.Physics.Collider2D>();
            if (c != null) c.enabled = true;
        }
        ChangeState(State.sleeping);
        ShowFigure(sleeping: true);
        swipeDelayTimer = difficulty.swipeDelay;
        previousDestination = nextDestination = currentPosition = previousPosition = transform.position;
        positionLerpTime = 1f;
        if (spriteTrans.Alive()) spriteTrans!.localRotation = Quaternion.Identity;
        bodyRotation = headRotation = armRotation = stickRotation = transform.rotation;
    }

    public void SetColor()
    {
        foreach (var s in figureSprites)
            if (s.Alive()) s.SetColor(difficulty.elderColor);
        if (llamaSprite.Alive()) llamaSprite!.SetColor(difficulty.elderLlamaColor);
        if (standingLlama.Alive()) standingLlama!.SetColor(difficulty.elderLlamaColor);
        if (flag.Alive()) flag!.SetColor(difficulty.elderColor);
    }

    void ShowFigure(bool sleeping)
    {
        if (sleepingObj.Alive()) sleepingObj!.SetActive(sleeping);
        if (runningObj.Alive()) runningObj!.SetActive(!sleeping);
    }

    /// <summary>The only way the state changes; entering a state shows its figure.</summary>
    public void ChangeState(State newState)
    {
        if (newState == currentState) return;
        switch (newState)
        {
            case State.alarmed:
                var display = ElderManager.display;
                elderPopup = display?.SpawnPopup(this, elderPopupSettings);
                popupPaddingY = elderPopupSettings.screenPaddingOffset.Y;
                if (elderPopup != null)
                {
                    popupPaddingY = 0f;
                    elderPopup.screenPaddingY = 0f;
                    elderPopup.SetMessage("!");
                }
                var stats = StatsManager.Instance;
                if (stats.Alive())
                {
                    stats.currentRun.eldersWoken++;
                    stats.statsProfile.eldersWoken++;
                }
                var manager = ElderManager.Instance;
                if (manager.Alive()) manager.ElderAlarmed();
                ShowFigure(sleeping: true);
                break;
            case State.chasing:
            case State.stopping:
            case State.stopped:
                ShowFigure(sleeping: false);
                if (orderRoutine != null) StopCoroutine(orderRoutine);
                orderRoutine = gameObject.activeInHierarchy ? StartCoroutine(SetSpriteOrder()) : null;
                break;
            case State.sleeping:
                ShowFigure(sleeping: true);
                break;
        }
        currentState = newState;
    }

    /// <summary>The running figure's sprites are brought to the front one a frame, after a frame's wait.</summary>
    IEnumerator SetSpriteOrder()
    {
        yield return null;
        foreach (var s in sprites)
        {
            if (s.Alive()) s.MoveToFront();
            yield return null;
        }
    }

    /// <summary>The wake zone: anything that reaches it while the Elder sleeps wakes it; its layer meets the rider's only.</summary>
    public override void OnTriggerEnter2D(Engine.Physics.Collider2D other)
    {
        if (currentState == State.sleeping && enabled) ChangeState(State.alarmed);
    }

    public override void Update()
    {
        if (Time.timeScale <= 0f) return;
        if (!player.Alive())
        {
            player = Player.Instance.Alive() ? Player.Instance : null;
            playerTrans = player?.transform;
            if (player == null) return;
        }
        if (float.IsNaN(player!.currentVelocity.X)) return;
        if (!camScript.Alive()) camScript = CameraScript.Instance.Alive() ? CameraScript.Instance : null;
        float dt = Time.deltaTime;
        var pos = transform.position;
        distanceFromPlayer = playerTrans!.position.X - pos.X;
        isVisible = camScript == null || pos.X + thisSize.X >= camScript.cameraBounds.min.X;

        if (!swiping)
        {
            bool raise = player.currentPlayerState != Player.PlayerState.sitting && player.terrainBelow.height <= armRaisePlayerHeight
                && distanceFromPlayer > 0f && distanceFromPlayer <= armRaiseDistance;
            armRaiseRotation += ((raise ? armRaiseAngle : armLowerAngle) - armRaiseRotation) * Math.Clamp(armRotationSpeed * dt, 0f, 1f);
        }

        switch (currentState)
        {
            case State.sleeping:
                // Placed ahead of the slope built so far: it lies down once the snow is there.
                if (!planted) PlaceOnSnow();
                if (distanceFromPlayer > difficulty.loseDistance)
                {
                    Escape(false);
                    if (!isVisible) DeactivateContainer();
                }
                break;
            case State.alarmed:
                if (isVisible) break;
                ChangeState(State.chasing);
                break;
            case State.chasing:
                if (!EscapeChecks())
                {
                    SwingCheck(dt);
                    SpeedLaw(dt);
                }
                break;
            case State.stopping:
                elderSpeed += (0f - elderSpeed) * Math.Clamp(2f * dt, 0f, 1f);
                if (stopSpeed >= elderSpeed) ChangeState(State.stopped);
                HidePopup();
                break;
            case State.stopped:
                elderSpeed = 0f;
                if (llamaSprite.Alive()) llamaSprite!.SetFrame(StandingFrame);
                if (!isVisible) DeactivateContainer();
                break;
        }
        if (!gameObject.activeInHierarchy) return;
        if (currentState is State.chasing or State.stopping)
        {
            MoveElder();
            AnimateSprites(dt);
        }
        UpdatePopup(dt);
        if (runningObj.Alive() && runningObj!.activeSelf && llamaSprite.Alive() && llamaSprite!.spriteManager.Alive())
        {
            llamaSprite.UpdateTransform();
            llamaSprite.terrainBelow = terrainBelow;
            foreach (var s in sprites)
            {
                if (!s.Alive()) continue;
                s.UpdateTransform();
                s.terrainBelow = terrainBelow;
            }
        }
    }

    /// <summary>Switches off the sequence's copy that is the Elder, back into its pool.</summary>
    void DeactivateContainer() => gameObject.SetActive(false);

    /// <summary>True when the chase ended this frame.</summary>
    bool EscapeChecks()
    {
        if (isVisible) seenOnce = true;
        if (canLoseWithDistance && distanceFromPlayer > difficulty.loseDistance && seenOnce)
        {
            Escape(true);
            return true;
        }
        if (player!.inChasm || TerrainManager.InChasm(transform.position.X, ChasmClearance))
        {
            Escape(false);
            return true;
        }
        return false;
    }

    public void Escape(bool withSpeed)
    {
        ChangeState(State.stopping);
        var manager = ElderManager.Instance;
        if (manager.Alive()) manager.ElderEscaped(withSpeed);
    }

    void SwingCheck(float dt)
    {
        bool inReach = !swiping && waitForNextSwipeTimer <= 0f && distanceFromPlayer > 0f && distanceFromPlayer <= swipeDistance
            && player!.terrainBelow.height <= armRaisePlayerHeight;
        if (inReach)
        {
            if (swipeDelayTimer <= 0f) swipeRoutine = StartCoroutine(SwipeAtPlayer());
            else swipeDelayTimer -= dt;
        }
        else swipeDelayTimer = difficulty.swipeDelay;
        if (waitForNextSwipeTimer > 0f) waitForNextSwipeTimer -= dt;
    }

    IEnumerator SwipeAtPlayer()
    {
        swiping = true;
        float timer = 0f;
        if (stickTrail.Alive()) stickTrail!.SetActive(true);
        if (stickCollider.Alive()) stickCollider!.SetActive(true);
        if (stickTrailScript != null) stickTrailScript.time = 1f;
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound("ElderSwipe", 1f, transform, 0f, 1f);
        var target = Transform.FromZ(StickAngle);
        while (timer < SwipeTime)
        {
            float dt = Time.deltaTime;
            float k = Math.Clamp(swipeSpeed * dt, 0f, 1f);
            armRaiseRotation += (swipeAngle - armRaiseRotation) * k;
            if (stickTrans.Alive()) stickTrans!.localRotation = Quaternion.Slerp(stickTrans.localRotation, target, k);
            if (stickTrailScript != null) stickTrailScript.time += (0f - stickTrailScript.time) * k;
            if (timer > SwipeLiveTime)
            {
                if (stickTrail.Alive()) stickTrail!.SetActive(false);
                if (stickCollider.Alive()) stickCollider!.SetActive(false);
            }
            if (stickCollider.Alive() && stickTrans.Alive()) stickCollider!.transform.rotation = stickTrans!.rotation;
            timer += dt;
            yield return null;
        }
        if (stickTrans.Alive()) stickRotation = stickTrans!.rotation;
        swiping = false;
        waitForNextSwipeTimer = difficulty.waitForNextSwipe;
        swipeRoutine = null;
    }

    void SpeedLaw(float dt) => elderSpeed += (TargetSpeed() - elderSpeed) * Math.Clamp(lerpSpeed * dt, 0f, 1f);

    /// <summary>The speed the chase aims at this frame: the rider's plus the correction for the distance, at least
    /// the least speed while the rider sits or has fallen; a crawl counts as standing still.</summary>
    public float TargetSpeed()
    {
        if (!player.Alive()) return 0f;
        var state = player!.currentPlayerState;
        float target;
        if (state is Player.PlayerState.sitting or Player.PlayerState.falling && elderSpeed < minElderSpeed) target = minElderSpeed;
        else target = player.currentVelocity.X + GetElderSpeedDiff(distanceFromPlayer);
        return target <= stopSpeed ? 0f : target;
    }

    /// <summary>What the Elder adds to the rider's speed at this distance: catch up when too far behind (faster out of
    /// view), hold back when too close, and during a fall-back nothing but holding back.</summary>
    public float GetElderSpeedDiff(float d)
    {
        if (fallingBack)
        {
            float back = d < fallbackTarget ? -maxEscapeSpeed : 0f;
            if (d > fallbackTarget && fallbackTimer <= 0f) fallingBack = false;
            fallbackTimer -= Time.deltaTime;
            return back;
        }
        float desired = targetPlayerDistance;
        bool holdBack = false;
        if (player.Alive())
        {
            var state = player!.currentPlayerState;
            float h = player.terrainBelow.height;
            if (state == Player.PlayerState.grinding)
            {
                desired = targetPlayerDistance + holdbackDistance;
                holdBack = true;
            }
            else if (state != Player.PlayerState.boarding && h > 5f)
            {
                desired = targetPlayerDistance + holdbackDistance * MathF.Min(h - 5f, 20f) / 20f;
                holdBack = true;
            }
        }
        if (holdBack && terrainBelow.angle > 0f && terrainBelow.angle < 90f) desired += terrainBelow.angle * holdbackAngleModifier;
        float s = slowApproachRange.Scale(MathF.Abs(desired - d));
        float m = camScript == null || transform.position.X + thisSize.X >= camScript.cameraBoundsItems.min.X ? 1f : offscreenSpeedMultiplier;
        if (d > desired) return m * s * difficulty.maxCatchupSpeed;
        if (d < desired) return -(s * maxEscapeSpeed);
        return 0f;
    }

    /// <summary>Each boost the rider gains sends a seen Elder back for a while.</summary>
    public void BoostEvent(int levelAdded)
    {
        if (!seenOnce) return;
        fallbackTimer = fallbackTime;
        fallbackTarget = MathF.Max(distanceFromPlayer, 0f) + fallbackIncrement * levelAdded;
        fallingBack = true;
    }

    /// <summary>Probes the slope one speed step ahead every check interval and glides between the probes.</summary>
    public void MoveElder()
    {
        float smooth = TimeManager.smoothDeltaTime;
        positionLerpTime += smooth / terrainCheckInterval;
        if (positionLerpTime >= 1f)
        {
            float step = terrainCheckInterval * elderSpeed;
            previousDestination = transform.position;
            terrainBelow = TerrainManager.GetTerrainBelowRay(basePosition + new Vector3(step, 0f, 0f), false, RayHeightOffset);
            if (terrainBelow.found)
            {
                var hit = new Vector3(terrainBelow.x, terrainBelow.y, 0f) + new Vector3(terrainBelow.nx, terrainBelow.ny, 0f) * (thisSize.Y * 0.5f);
                nextDestination = new Vector3(hit.X, hit.Y, 0f);
            }
            else nextDestination = previousDestination + new Vector3(step, 0f, 0f);
            positionLerpTime = smooth / terrainCheckInterval;
        }
        float t = Math.Clamp(positionLerpTime, 0f, 1f);
        transform.position = previousDestination + (nextDestination - previousDestination) * t;
        Utilities.RotateToFaceDirection(transform, new Vector3(terrainBelow.dx, terrainBelow.dy, 0f), FaceSpeed, 0f, true);
    }

    public void AnimateSprites(float dt)
    {
        if (elderSpeed <= stopSpeed)
        {
            if (llamaSprite.Alive()) llamaSprite!.SetFrame(StandingFrame);
            return;
        }
        var pos = transform.position;
        float moved = (pos - previousPosition).Length();
        distanceTravelled += moved + (animBlendSpeed * dt - moved) * Math.Clamp(animBlendAmount, 0f, 1f);
        int frames = Math.Max(1, (int)runFrameGrid.X * (int)runFrameGrid.Y);
        animationIndex = (int)((framesPerMetre * distanceTravelled) % frames);
        if (llamaSprite.Alive()) llamaSprite!.SetFrame(animationIndex);
        if (spriteTrans.Alive())
        {
            float k = Math.Clamp(mainLerp * dt, 0f, 1f);
            if (animationIndex < spritePositions.Length)
            {
                var e = spritePositions[animationIndex];
                spriteTrans!.localPosition += (new Vector3(e.X, e.Y, 0f) - spriteTrans.localPosition) * k;
            }
            if (animationIndex < spriteRotations.Length)
                spriteTrans!.localRotation = Quaternion.Slerp(spriteTrans.localRotation, Transform.FromZ(spriteRotations[animationIndex]), k);
            if (bodyTrans.Alive())
            {
                bodyRotation = Quaternion.Slerp(bodyRotation, spriteTrans!.rotation, Math.Clamp(bodyLerp * dt, 0f, 1f));
                bodyTrans!.rotation = bodyRotation;
                if (headTrans.Alive())
                {
                    headRotation = Quaternion.Slerp(headRotation, bodyTrans.rotation, Math.Clamp(headLerp * dt, 0f, 1f));
                    headTrans!.rotation = headRotation;
                }
                if (armTrans.Alive())
                {
                    armRotation = Quaternion.Slerp(armRotation, bodyTrans.rotation, Math.Clamp(armLerp * dt, 0f, 1f));
                    armTrans!.rotation = armRotation * Transform.FromZ(armRaiseRotation);
                    if (!swiping && stickTrans.Alive())
                    {
                        stickRotation = Quaternion.Slerp(stickRotation, armTrans.rotation, Math.Clamp(stickLerp * dt, 0f, 1f));
                        stickTrans!.rotation = stickRotation;
                    }
                }
            }
        }
        if (animationIndex == 1)
        {
            if (!runsoundPlayed)
            {
                runParticles?.Play();
                var audio = AudioManager.Instance;
                if (audio.Alive()) audio.PlaySound("Llama Run", 1f, transform, 0f, 1f);
                runsoundPlayed = true;
            }
        }
        else runsoundPlayed = false;
        previousPosition = pos;
    }

    public void UpdatePopup(float dt)
    {
        if (elderPopup == null) return;
        if (popupPaddingY < PopupRise)
        {
            popupPaddingY = MathF.Min(PopupRise, popupPaddingY + PopupRiseSpeed * dt);
            elderPopup.screenPaddingY = popupPaddingY;
        }
        if (currentState == State.alarmed) return;
        bool behindView = camScript != null && transform.position.X < camScript.cameraBounds.min.X;
        float target = behindView ? 1f : 0f;
        elderPopup.alpha += (target - elderPopup.alpha) * Math.Clamp(PopupFadeRate * dt, 0f, 1f);
        popupUpdateTimer -= dt;
        if (popupUpdateTimer > 0f) return;
        popupUpdateTimer = popupUpdateInterval;
        float riderX = playerTrans.Alive() ? playerTrans!.position.X : transform.position.X;
        elderPopup.SetMessage(CachedDistanceText(riderX, transform.position.X));
    }

    /// <summary>The rider's and the Elder's x, each truncated towards zero, apart, in metres: 10.9 and -0.5 read "10m".</summary>
    public static string DistanceText(float riderX, float elderX) => Metres((long)riderX - (long)elderX);

    static string Metres(long metres) => metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";

    // Distances shown during a chase repeat, so each text is made once.
    string?[]? distanceTexts;

    string CachedDistanceText(float riderX, float elderX)
    {
        long metres = (long)riderX - (long)elderX;
        if (metres < 0 || metres >= 1000) return Metres(metres);
        distanceTexts ??= new string?[1000];
        return distanceTexts[metres] ??= Metres(metres);
    }

    public void HidePopup()
    {
        if (elderPopup == null) return;
        elderPopup.Hide();
        elderPopup = null;
    }
}

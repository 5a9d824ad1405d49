using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Tweening;
using Tevo.Rider;
using Tevo.World;
using EngineTime = Tevo.Engine.Loop.Time;

namespace Tevo.Presentation;

/// <summary>The game camera. After every frame's steps it follows the rider, framed by speed, height above the
/// slope and nearby chasms, or glides to a tracking transform; it slows time over chasms, applies the pause offset
/// and shakes on request. Then it publishes what it sees at the slope's depth and at the item depth. Fields of
/// view are authored for a 16:9 screen and converted to the screen's aspect.</summary>
public sealed class CameraScript : Singleton<CameraScript>
{
    public const string DataFile = "presentation/camera.json";
    const float AuthoredAspect = 16f / 9f;

    public float playerScreenPosition = 0.2f;
    public float listenerDepth = -7f;
    public float heightZoomStrength = 3f;
    public float heightOffsetStrength = 0.5f;
    public float maxHeightOffset = 16f;
    public float timeLerpSpeed = 5f;
    public float fovLerpSpeed = 1f;
    public Vector3 offsetLerpSpeed = new(0.5f, 0.5f, 1f);
    public float fallingLerpModifier = 10f;
    public MinMaxFloat chasmApproachStart = new(-50f, -40f);
    public MinMaxFloat chasmApproachEnd = new(0f, 10f);
    public float chasmOffset = 0.2f;
    public float chasmSlowStart;
    public float chasmSlowEnd = 5f;
    public MinMaxFloat chasmSlowMoScale = new(1f, 0.3f);
    public bool chasmOffsetX = true;
    public bool chasmOffsetY;
    public float chasmApproachScale;
    public bool unlockFOV;
    public MinMaxFloat fovRange = new(18f, 27f);
    public float titleScreenFOV = 20f;
    public float pauseFov = 27f;
    public float chasmFov = 29f;
    public float depthRange = 40f;
    public MinMaxFloat _fovRange;
    public float _titleScreenFOV;
    public float _pauseFov;
    public float _chasmFov;
    public EaseType trackingEase = EaseType.QuadInOut;
    public float trackingScale = 1f;
    public EaseType pauseEase = EaseType.QuadInOut;
    public float pauseScale;
    public Vector3 pauseOffset = new(0f, 50f, 0f);
    public bool useCustomOffset;
    public Vector3 customOffset = new(-50f, 0f, 0f);
    public Transform? trackingTrans;
    public Transform? audioListener;
    public Player? player;
    public Transform? playerTrans;
    public float animFovStart;
    public Vector3 animTrackingPositionStart;
    public Vector3 animListenerPositionStart;
    public bool trackingPlayer;
    public float trackingFOV;
    public Vector3 trackingPosition;
    public Vector3 listenerPosition;
    public float startDepth;
    public float timeSpeed = 1f;
    public TimeManager.TimeRequest? timeRequest;
    /// <summary>Horizontal framing factor, height offset, pull-back distance.</summary>
    public Vector3 offset = new(1f, 0f, 0f);
    public readonly int[] shakeTweens = new int[3];
    public float visibleTerrainWidth = 40f;
    public float maxVisibleTerrainWidth;
    /// <summary>What the camera sees at z = 0 (the slope), centred on its x and y.</summary>
    public Bounds cameraBounds;
    /// <summary>What the camera sees at the item depth, same centre.</summary>
    public Bounds cameraBoundsItems;

    float currentFieldOfView;
    Camera? mainCamera;
    bool created;

    public Camera? camera => mainCamera;

    public float fieldOfView
    {
        get => currentFieldOfView;
        set
        {
            if (!float.IsFinite(value)) return;
            currentFieldOfView = value;
            if (mainCamera != null) mainCamera.fieldOfView = value;
        }
    }

    public float maxFOV => _fovRange.max;
    public float minFOV => _fovRange.min;
    public float pauseFOV => _pauseFov;

    float aspect => mainCamera != null ? mainCamera.aspect : Engine.Loop.Screen.aspect;

    static float ItemDepth
    {
        get
        {
            var items = ItemManager.Instance;
            return items.Alive() ? items.maxItemDepth : 40f;
        }
    }

    public override void Awake()
    {
        base.Awake();
        Create();
    }

    public void Create()
    {
        if (created) return;
        created = true;
        mainCamera = GetComponent<Camera>();
        ScaleFOV();
        fieldOfView = _titleScreenFOV;
        trackingFOV = _titleScreenFOV;
        startDepth = transform.position.Z;
        var items = ItemManager.Instance;
        float itemWidth = items.Alive() ? items.maxItemWidth : 2f;
        var widest = CalculateCameraBounds(depthRange - startDepth + ItemDepth, MathF.Max(_chasmFov, _fovRange.max));
        maxVisibleTerrainWidth = 2f * (widest.extents.X + itemWidth);
        var time = TimeManager.Instance;
        if (time.Alive()) timeRequest = time.MakeRequest(gameObject);
        animTrackingPositionStart = transform.position;
        animFovStart = currentFieldOfView;
        trackingPosition = transform.position;
        PublishBounds();
    }

    public override void Start()
    {
        if (!player.Alive()) player = Player.Instance.Alive() ? Player.Instance : null;
        if (!playerTrans.Alive() && player.Alive()) playerTrans = player!.transform;
    }

    /// <summary>The vertical field of view at the camera's aspect that shows the width <paramref name="fov"/>
    /// shows on a 16:9 screen.</summary>
    public float CalculateFOV(float fov)
    {
        float h = MathF.Atan(MathF.Tan(MathHelper.ToRadians(fov) / 2f) * AuthoredAspect);
        return MathHelper.ToDegrees(2f * MathF.Atan(MathF.Tan(h) / aspect));
    }

    /// <summary>The converse of <see cref="CalculateFOV"/> for a given aspect.</summary>
    public float CalculateInverseFOV(float currentFov, float ratio)
    {
        float h = MathF.Atan(MathF.Tan(MathHelper.ToRadians(currentFov) / 2f) * ratio);
        return MathHelper.ToDegrees(2f * MathF.Atan(MathF.Tan(h) / AuthoredAspect));
    }

    public void ScaleFOV()
    {
        _fovRange = new MinMaxFloat(CalculateFOV(fovRange.min), CalculateFOV(fovRange.max));
        _titleScreenFOV = CalculateFOV(titleScreenFOV);
        _pauseFov = CalculateFOV(pauseFov);
        _chasmFov = CalculateFOV(chasmFov);
    }

    /// <summary>The rectangle seen at a distance along the view with a vertical field of view, centred on the
    /// camera's own x and y, with no depth.</summary>
    public Bounds CalculateCameraBounds(float depth, float fov)
    {
        float halfHeight = depth * MathF.Tan(MathHelper.ToRadians(fov) * 0.5f);
        var p = transform.position;
        var center = p - transform.forward * p.Z;
        return new Bounds { center = center, extents = new Vector3(halfHeight * aspect, halfHeight, 0f) };
    }

    /// <summary>The widest view the camera can have at a depth (pulled back fully, at its widest field of view).</summary>
    public Bounds GetMaxBoundsAtDepth(float depth) =>
        CalculateCameraBounds(depthRange - startDepth + depth, MathF.Max(_chasmFov, _fovRange.max));

    public override void LateUpdate()
    {
        UpdateTracking(TimeManager.smoothDeltaTime);
        PublishBounds();
    }

    void PublishBounds()
    {
        float fov = mainCamera != null ? mainCamera.fieldOfView : currentFieldOfView;
        float z = transform.position.Z;
        cameraBounds = CalculateCameraBounds(-z, fov);
        cameraBoundsItems = CalculateCameraBounds(ItemDepth - z, fov);
        visibleTerrainWidth = 2f * cameraBoundsItems.extents.X;
    }

    public void UpdateTracking(float dt)
    {
        if (timeRequest != null) timeSpeed = timeRequest.scale;
        float slow = 1f;
        var state = GameStateManager.currentGameState;
        if (trackingPlayer)
        {
            if (player.Alive() && playerTrans.Alive()) FollowRider(dt, state, ref slow);
        }
        else
        {
            if (trackingTrans.Alive())
            {
                var t = trackingTrans!.position;
                trackingPosition = new Vector3(t.X, t.Y, transform.position.Z);
                listenerPosition = t;
            }
            if (state is GameState.Intro or GameState.TitleScreen or GameState.Menu) trackingFOV = _titleScreenFOV;
        }
        // Between the two ends whichever way round they stand, so odd data slows time oddly but never stops the step.
        float slowest = MathF.Min(chasmSlowMoScale.min, chasmSlowMoScale.max), normal = MathF.Max(chasmSlowMoScale.min, chasmSlowMoScale.max);
        timeSpeed += (Math.Clamp(slow, slowest, normal) - timeSpeed) * Clamp01(timeLerpSpeed * dt);

        float s = Clamp01(trackingScale);
        var position = animTrackingPositionStart + (trackingPosition - animTrackingPositionStart) * s;
        if (!unlockFOV) fieldOfView = animFovStart + (trackingFOV - animFovStart) * s;
        if (EngineTime.timeScale > 0f && timeRequest != null) timeRequest.scale = timeSpeed;
        var listener = new Vector3(
            animListenerPositionStart.X + (listenerPosition.X - animListenerPositionStart.X) * s,
            animListenerPositionStart.Y + (listenerPosition.Y - animListenerPositionStart.Y) * s,
            listenerDepth);

        if (pauseScale > 0f)
        {
            float v = Utilities.TweenEaseValue((int)pauseEase, 0f, 1f, pauseScale);
            var o = useCustomOffset ? customOffset : pauseOffset;
            position += v * o;
            listener += v * o;
            fieldOfView = fieldOfView + Clamp01(v) * (_pauseFov - fieldOfView);
        }
        if (Finite(position)) transform.position = position;
        if (audioListener.Alive() && Finite(listener)) audioListener!.position = listener;
    }

    void FollowRider(float dt, GameState state, ref float slow)
    {
        var rider = player!;
        // A rider value that is not a number must not stick in the framing.
        float speedScale = float.IsFinite(rider.speedScale) ? rider.speedScale : 0f;
        float height = float.IsFinite(rider.heightFromTerrain) ? rider.heightFromTerrain : 0f;
        float hover = float.IsFinite(rider.currentHoverHeight) ? rider.currentHoverHeight : 0f;
        float f = _fovRange.Lerp(speedScale);
        chasmApproachScale = 0f;
        var riderPosition = playerTrans!.position;
        float px = riderPosition.X;
        var buffer = TerrainManager.keypoints;
        if (state == GameState.Gameplay && buffer != null)
        {
            var a = chasmApproachStart;
            var e = chasmApproachEnd;
            for (int i = 0; i < buffer.Length; i++)
            {
                ref readonly var k = ref buffer.list[i];
                if (!k.isChasm) continue;
                float start = k.start, end = k.x;
                float approach = 0f;
                if (start + a.min < px && px <= start + a.max) approach = (px - (start + a.min)) / (a.max - a.min);
                else if (start + a.max < px && px <= end + e.min) approach = 1f;
                else if (end + e.min < px && px <= end + e.max) approach = 1f - (px - (end + e.min)) / (e.max - e.min);
                chasmApproachScale = MathF.Max(chasmApproachScale, approach);
                if (k.chasmUsesSlowmo && rider.currentPlayerState != Player.PlayerState.wingsuit &&
                    rider.currentPlayerState != Player.PlayerState.resetting &&
                    start + chasmSlowStart < px && px <= end + chasmSlowEnd)
                    slow = chasmSlowMoScale.Lerp(k.width / 35f * (speedScale + 0.5f));
            }
        }
        f = Math.Clamp(f + (height + hover) * heightZoomStrength, _fovRange.min, _fovRange.max);
        float hy = Math.Clamp(height * heightOffsetStrength, 0f, maxHeightOffset);
        float kScale = Clamp01(chasmApproachScale);
        f += (_chasmFov - f) * kScale;
        float hx = chasmOffsetX ? 1f + kScale * (chasmOffset - 1f) : 1f;
        if (chasmOffsetY) hy -= hy * kScale;
        trackingFOV += (f - trackingFOV) * Clamp01(fovLerpSpeed * dt);
        offset.X += (hx - offset.X) * Clamp01(offsetLerpSpeed.X * dt);
        float m = hy > offset.Y ? 1f : fallingLerpModifier;
        offset.Y += (hy - offset.Y) * Clamp01(offsetLerpSpeed.Y * dt * m);
        offset.Z += (depthRange * speedScale - offset.Z) * Clamp01(offsetLerpSpeed.Z * dt);
        // The world x, at the slope's distance, of the viewport's point at the rider's screen place.
        float distance = -transform.position.Z;
        float vx = (2f * playerScreenPosition - 1f) * distance * MathF.Tan(MathHelper.ToRadians(trackingFOV) * 0.5f) * aspect;
        var target = new Vector3(px - vx * offset.X, riderPosition.Y - offset.Y, startDepth - offset.Z);
        if (Finite(target)) trackingPosition = target;
        if (Finite(riderPosition)) listenerPosition = riderPosition;
    }

    /// <summary>Switches between following the rider and following <see cref="trackingTrans"/>, blending position,
    /// listener and field of view over <paramref name="animationSpeed"/> seconds of game time. Asking for the mode
    /// already active does nothing.</summary>
    public void TrackPlayer(bool trackPlayer, float animationSpeed, float nextFOV = 0f, bool force = false)
    {
        if (trackPlayer == trackingPlayer) return;
        trackingPlayer = trackPlayer;
        Tween.Cancel(gameObject);
        animFovStart = fieldOfView;
        animTrackingPositionStart = transform.position;
        animListenerPositionStart = audioListener.Alive() ? audioListener!.position : transform.position;
        trackingScale = 0f;
        if (!trackPlayer) trackingFOV = nextFOV != 0f ? nextFOV : _titleScreenFOV;
        Tween.Value(gameObject, 0f, 1f, animationSpeed).SetEase(trackingEase).OnUpdate(SetTrackingScale);
    }

    void SetTrackingScale(float value) => trackingScale = value;

    /// <summary>Shakes the camera about x, y and z by up to <paramref name="shakeScale"/> degrees, dying away over
    /// <paramref name="time"/> seconds of unscaled time.</summary>
    public void Shake(float shakeScale, float time)
    {
        for (int i = 0; i < shakeTweens.Length; i++) Tween.Cancel(shakeTweens[i]);
        transform.rotation = Quaternion.Identity;
        shakeTweens[0] = Tween.RotateAround(transform, Vector3.UnitX, shakeScale, time).SetEase(EaseType.Shake).SetClock(TweenClock.Unscaled).id;
        shakeTweens[1] = Tween.RotateAround(transform, Vector3.UnitY, shakeScale, time).SetEase(EaseType.Shake).SetClock(TweenClock.Unscaled).id;
        shakeTweens[2] = Tween.RotateAround(transform, Vector3.UnitZ, shakeScale, time).SetEase(EaseType.Shake).SetClock(TweenClock.Unscaled).id;
    }

    static Bounds? View(bool useItemDepth)
    {
        var c = Instance;
        if (!c.Alive()) return null;
        return useItemDepth ? c.cameraBoundsItems : c.cameraBounds;
    }

    /// <summary>With behindOnly, x right of the view's left edge (also far ahead); otherwise strictly inside it.</summary>
    public static bool IsVisible(float pos, bool useItemDepth, bool behindOnly)
    {
        if (View(useItemDepth) is not { } b) return false;
        float left = b.min.X;
        return behindOnly ? left < pos : left < pos && pos < b.max.X;
    }

    /// <summary>The point lies in the view widened by the padding in x and y, edges included.</summary>
    public static bool IsVisible(Vector3 pos, bool useItemDepth, float padding)
    {
        if (View(useItemDepth) is not { } b) return false;
        var lo = b.min;
        var hi = b.max;
        return pos.X >= lo.X - padding && pos.X <= hi.X + padding && pos.Y >= lo.Y - padding && pos.Y <= hi.Y + padding;
    }

    /// <summary>How far x lies left or right of the view; 0 inside it.</summary>
    public static float DistanceOutsideOfView(float x, bool useItemDepth)
    {
        if (View(useItemDepth) is not { } b) return 0f;
        if (x < b.min.X) return b.min.X - x;
        if (x > b.max.X) return x - b.max.X;
        return 0f;
    }

    /// <summary>Applies the tuning of the camera's data file.</summary>
    public void Configure(JsonElement s)
    {
        const string f = DataFile;
        playerScreenPosition = WorldDataReader.Float(s, nameof(playerScreenPosition), playerScreenPosition, f);
        listenerDepth = WorldDataReader.Float(s, nameof(listenerDepth), listenerDepth, f);
        heightZoomStrength = WorldDataReader.Float(s, nameof(heightZoomStrength), heightZoomStrength, f);
        heightOffsetStrength = WorldDataReader.Float(s, nameof(heightOffsetStrength), heightOffsetStrength, f);
        maxHeightOffset = WorldDataReader.Float(s, nameof(maxHeightOffset), maxHeightOffset, f);
        timeLerpSpeed = WorldDataReader.Float(s, nameof(timeLerpSpeed), timeLerpSpeed, f);
        fovLerpSpeed = WorldDataReader.Float(s, nameof(fovLerpSpeed), fovLerpSpeed, f);
        offsetLerpSpeed = WorldDataReader.Vector3(s, nameof(offsetLerpSpeed), offsetLerpSpeed, f);
        fallingLerpModifier = WorldDataReader.Float(s, nameof(fallingLerpModifier), fallingLerpModifier, f);
        chasmApproachStart = Pair(s, nameof(chasmApproachStart), chasmApproachStart, f);
        chasmApproachEnd = Pair(s, nameof(chasmApproachEnd), chasmApproachEnd, f);
        chasmOffset = WorldDataReader.Float(s, nameof(chasmOffset), chasmOffset, f);
        chasmSlowStart = WorldDataReader.Float(s, nameof(chasmSlowStart), chasmSlowStart, f);
        chasmSlowEnd = WorldDataReader.Float(s, nameof(chasmSlowEnd), chasmSlowEnd, f);
        chasmSlowMoScale = Pair(s, nameof(chasmSlowMoScale), chasmSlowMoScale, f);
        chasmOffsetX = GameData.Bool(s, nameof(chasmOffsetX), chasmOffsetX, f);
        chasmOffsetY = GameData.Bool(s, nameof(chasmOffsetY), chasmOffsetY, f);
        unlockFOV = GameData.Bool(s, nameof(unlockFOV), unlockFOV, f);
        fovRange = Pair(s, nameof(fovRange), fovRange, f);
        titleScreenFOV = GameData.Float(s, nameof(titleScreenFOV), titleScreenFOV, 1f, 170f, f);
        pauseFov = GameData.Float(s, nameof(pauseFov), pauseFov, 1f, 170f, f);
        chasmFov = GameData.Float(s, nameof(chasmFov), chasmFov, 1f, 170f, f);
        // How far the camera pulls back at speed: a negative pull would put it in front of the slope.
        depthRange = GameData.Float(s, nameof(depthRange), depthRange, 0f, 10_000f, f);
        trackingEase = WorldDataReader.Enum(s, nameof(trackingEase), trackingEase, f);
        trackingScale = GameData.Float(s, nameof(trackingScale), trackingScale, 0f, 1f, f);
        pauseEase = WorldDataReader.Enum(s, nameof(pauseEase), pauseEase, f);
        pauseOffset = WorldDataReader.Vector3(s, nameof(pauseOffset), pauseOffset, f);
        customOffset = WorldDataReader.Vector3(s, nameof(customOffset), customOffset, f);
        if (fovRange.min < 1f || fovRange.max > 170f || fovRange.min > fovRange.max)
        {
            Log.Warning($"[CameraScript] {f}: fovRange {fovRange.min} to {fovRange.max} is not a rising range within 1 to 170 degrees; using 18 to 27");
            fovRange = new MinMaxFloat(18f, 27f);
        }
        chasmApproachStart = Rising(chasmApproachStart, nameof(chasmApproachStart), new MinMaxFloat(-50f, -40f));
        chasmApproachEnd = Rising(chasmApproachEnd, nameof(chasmApproachEnd), new MinMaxFloat(0f, 10f));
        // The slow motion runs from the normal scale (min) down to the slowest (max).
        var slow = chasmSlowMoScale;
        if (!(slow.max > 0f && slow.max <= slow.min && slow.min <= 1f))
        {
            Log.Warning($"[CameraScript] {f}: chasmSlowMoScale {slow.min} to {slow.max} must fall from the normal scale to the slowest, within 0 to 1 (min at or above max, max above 0); using 1 to 0.3");
            chasmSlowMoScale = new MinMaxFloat(1f, 0.3f);
        }
    }

    /// <summary>A pair as authored, either way round (the slow motion falls); the checks below judge it.</summary>
    static MinMaxFloat Pair(JsonElement s, string name, MinMaxFloat fallback, string f)
    {
        var v = WorldDataReader.Vector2(s, name, new Vector2(fallback.min, fallback.max), f);
        return new MinMaxFloat(v.X, v.Y);
    }

    /// <summary>A range whose min lies below its max, or the default with a warning naming it.</summary>
    static MinMaxFloat Rising(MinMaxFloat range, string name, MinMaxFloat fallback)
    {
        if (range.min < range.max) return range;
        Log.Warning($"[CameraScript] {DataFile}: {name} {range.min} to {range.max} must have its min below its max; using {fallback.min} to {fallback.max}");
        return fallback;
    }

    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

using System.Text;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Tweening;

namespace Tevo.Presentation;

/// <summary>The day and night cycle and the weather. Owns the clock (0 to 360 over a day: 0 noon, 90 six in the
/// evening, 180 midnight, 270 six in the morning), the weather slots and their strengths, automatic weather,
/// lightning, bells and the count of new days; whenever the clock or the weather changes it blends the light
/// schemes and applies them to the lighting rig.</summary>
public sealed class LightingManager : Singleton<LightingManager>
{
    public enum Hemisphere { Northern = 0, Southern = 1 }

    public sealed class BellEvent
    {
        public MinMaxFloat time;
        public int count = 1;
        /// <summary>Already rung in the current pass through the window.</summary>
        public bool complete;
    }

    /// <summary>The lighting rig: the scene pieces the schemes are applied to.</summary>
    public sealed class Components
    {
        public Transform? skyRotate;
        public Transform? globalLightTrans;
        public Transform? moonTrans;
        public Transform? camTrans;
        public Camera? mainCam;
        public Transform? thisTrans;
        public VertexColorGlobal? skyPlaneScript;
        public VertexColorGlobal? sunShapeScript;
        public VertexColorGlobal? sunFlareScript;
        public VertexColorGlobal? sunGlowScript;
        public VertexColorGlobal? moonShapeScript;
        public VertexColorGlobal? moonFlareScript;
        public Light? globalLight;
        /// <summary>Carries the rainbow's strength in "_SecondaryTexScale" (and, drawn without a shader, in its tint).</summary>
        public Material? flareMaterial;
        /// <summary>"_startFade" and "_endFade": the heights between which the stars fade in.</summary>
        public Material? starMaterial;
        /// <summary>Read the star fade heights and set each star's alpha from its height: the field that stays all
        /// game, and the upper one hidden with the title.</summary>
        public StarField? stars;
        public StarField? upperStars;
        public List<VertexColorGlobal> cloudScripts = new();
        public List<GameObject> buildingLightObjects = new();
        public VertexColorGlobal[] buildingLightFlares = [];
        public VertexColorGlobal[] buildingLightMeshes = [];
        public Material[] buildingMaterials = [];
        public Material[] shadowMaterials = [];
        public Vector4 shadowColor = new(0f, 0f, 0f, 0.25f);
        public Vector4 shadowColorLighting = new(0f, 0f, 0f, 0.5f);
        /// <summary>Stars at the top of the sky, hidden on the title screen.</summary>
        public GameObject? starsTop;
        /// <summary>Keeps the background with the camera; switched on when play starts.</summary>
        public Component? backgroundFollow;
        /// <summary>Scene materials lit by the schemes without a shader: each one's tint is its base colour times
        /// the ambient colour plus a share of the light's colour.</summary>
        public List<LitMaterial> litMaterials = new();
    }

    public Hemisphere hemisphere;
    /// <summary>The clock of the day: 0 to 360 over 24 hours, 0 noon, 180 midnight.</summary>
    public float currentTime;
    public float previousTime;
    /// <summary>Time-lapse over real time: the clock advances clockSpeed / 240 units a second (twice that while the
    /// building lights are on).</summary>
    public float clockSpeed = 0.5f;
    public float updateInterval = 1f;
    public float updateTimer;
    public string bellSound = "BellRing";
    public float bellVolume = 0.1f;
    public float bellDelay = 2f;
    public BellEvent[] bellEvents = [];
    public MinRangeFloat weatherInterval = new(true, 40f, 40f);
    public MinRangeFloat weatherIntensity = new(true, 0.6f, 0.4f);
    public bool autoWeather = true;
    public float weatherLerpSpeed = 0.05f;
    public float weatherTimer;
    public float nextWeatherTime;
    public int currentWeatherIndex;
    public int previousWeatherIndex;
    public float currentWeatherStrength;
    public GameObject? lightningObject;
    public LightningBolt? lightningScript;
    public bool lightningStrike;
    public float lightningStrength = 1f;
    public MinRangeFloat lightningActiveDuration = new(true, 0.2f, 0.3f);
    public MinRangeFloat lightningWaitDuration = new(true, 3f, 8f);
    public bool lightningFadeOutEffect = true;
    public float currentLightningStrength;
    public float lightningActiveTimer;
    public float lightningWaitTimer;
    public bool previousLightningStrike;
    public float sunSetRiseDuration = 30f;
    public float sunriseTime = 270f;
    public float sunsetTime = 90f;
    public float sunHeight = 450f;
    public float moonHeight = 300f;
    public float moonPhase;
    public float dayTransitionDuration = 30f;
    public float dayStartTime = 270f;
    public float dayEndTime = 90f;
    public float ambientVolume = 1f;
    public AnimationCurve rainbowStrengthCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool newDay = true;
    public Vector4 currentBuildingLightColor;
    public Vector4 currentBuildingFlareColor;
    public float currentBuildingLightStartTime;
    public float currentBuildingLightEndTime;
    public LightScheme currentScheme = new();
    public Vector4 previousAmbientColor = Vector4.One;
    public Vector4 previousSkyColor = Vector4.One;
    public Vector4 previousFogColor = Vector4.One;
    public Vector4 previousLightColor = Vector4.One;
    public float currentTotalWeatherStrength;
    public float previousTotalWeatherStrength;
    /// <summary>The building lights are on; the clock then runs twice as fast.</summary>
    public bool lightsOn;
    /// <summary>The weather slots: 0 the base weather, 1 rain, 2 snow, 3 the crossover look.</summary>
    public WeatherSystem[] weatherSystems = [];
    public static LightingPersist? persist;
    public Components components = new();
    readonly StringBuilder timeText = new(8);
    StringBuilder? timeBuilder;
    /// <summary>The slot whose end is still to be counted, -1 for none.</summary>
    public int addWeatherStat = -1;

    /// <summary>Where the flat shadows take their global length and direction from (the light's place over the camera).</summary>
    public float shadowLength = 0.6f;
    public float shadowDirection;
    /// <summary>How much of the light's colour the lit materials take over the ambient colour.</summary>
    public float litSunShare = 0.25f;
    /// <summary>Fog starts here; the density sets how far beyond it the fog is complete (2 / density).</summary>
    public float fogStart = 60f;

    /// <summary>Developer start values from the command line; taken by the first manager of the process.</summary>
    public static float? startClock;
    public static string? startWeather;

    /// <summary>Counts of what happened, for the log and the checks.</summary>
    public int weatherChanges { get; private set; }
    public int steppedUpdates { get; private set; }

    bool warnedSlot;
    double preciseTime;
    readonly List<LitMaterial> spriteMaterials = new();
    ShadowManager? shadowManager;
    Vector4 lastLit = Vector4.One;
    SpriteManager? spriteManager;
    readonly Action<float> flashRise;
    readonly Action flashPeak;
    readonly Action<float> flashFall;
    readonly Action<float> clockStep;
    readonly Action<float, object?> weatherStep;

    public LightingManager()
    {
        flashRise = v => currentLightningStrength = v;
        flashFall = v => currentLightningStrength = v;
        flashPeak = () =>
        {
            if (!this.Alive()) return;
            Tween.Value(gameObject, lightningStrength, 0f, MathF.Max(0.01f, lightningActiveTimer)).SetEase(EaseType.QuadOut).OnUpdate(flashFall);
        };
        clockStep = v =>
        {
            if (v > 360f) v -= 360f;
            if (v < 0f) v += 360f;
            currentTime = v;
        };
        weatherStep = (v, slot) =>
        {
            if (slot is int i && (uint)i < (uint)weatherSystems.Length) weatherSystems[i].strength = v;
        };
    }

    public override void Awake()
    {
        base.Awake();
        currentLightningStrength = lightningStrength;
        if (persist is { init: true } p)
        {
            currentTime = p.currentTime;
            clockSpeed = p.clockSpeed;
            for (int i = 1; i < weatherSystems.Length && i < p.weatherStrengths.Length; i++) weatherSystems[i].strength = p.weatherStrengths[i];
            weatherTimer = p.weatherTimer;
            nextWeatherTime = p.nextWeatherTime;
            currentWeatherIndex = p.currentWeatherIndex;
            previousWeatherIndex = p.previousWeatherIndex;
            currentWeatherStrength = p.currentWeatherStrength;
            autoWeather = p.autoWeather;
        }
        else
        {
            weatherTimer = 0f;
            nextWeatherTime = weatherInterval.random;
            persist = new LightingPersist();
            ApplyDeveloperStart();
        }
        var cam = Camera.main;
        components.mainCam = cam;
        components.camTrans = cam.Alive() ? cam!.transform : null;
        CalculateLighting(true);
        RotateSky();
    }

    /// <summary>The clock and weather asked for on the command line, once per process.</summary>
    void ApplyDeveloperStart()
    {
        if (startClock is float clock)
        {
            currentTime = clock;
            previousTime = clock;
            newDay = clock >= sunriseTime;
        }
        if (startWeather is string weather)
        {
            int index = FindWeather(weather);
            if (index < 0) Log.Warning($"[Lighting] No weather named \"{weather}\"; the day starts in {(weatherSystems.Length > 0 ? weatherSystems[0].name : "none")}", this);
            else if (index > 0)
            {
                for (int i = 1; i < weatherSystems.Length; i++) weatherSystems[i].strength = i == index ? 1f : 0f;
                currentWeatherIndex = index;
                currentWeatherStrength = 1f;
            }
        }
    }

    public override void Start()
    {
        SetLightingStepped();
        currentLightningStrength = 0f;
    }

    public override void OnDestroy()
    {
        if (persist == null) return;
        persist.currentTime = currentTime;
        persist.clockSpeed = clockSpeed;
        persist.weatherStrengths = new float[weatherSystems.Length];
        for (int i = 1; i < weatherSystems.Length; i++) persist.weatherStrengths[i] = weatherSystems[i].strength;
        persist.init = true;
        persist.weatherTimer = weatherTimer;
        persist.nextWeatherTime = nextWeatherTime;
        persist.currentWeatherIndex = currentWeatherIndex;
        persist.previousWeatherIndex = previousWeatherIndex;
        persist.currentWeatherStrength = currentWeatherStrength;
        persist.autoWeather = autoWeather;
    }

    public override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the day: automatic weather, lightning, the recalculation when something changed,
    /// the clock's step and the new day.</summary>
    public void Step(float dt)
    {
        if (autoWeather) StepWeather(dt);
        StepLightning(dt);
        float total = 0f;
        for (int i = 1; i < weatherSystems.Length; i++) total += weatherSystems[i].strength;
        currentTotalWeatherStrength = total;
        if (currentTime != previousTime || currentTotalWeatherStrength != previousTotalWeatherStrength)
        {
            CalculateLighting(false, dt);
            previousTime = currentTime;
        }
        previousTotalWeatherStrength = currentTotalWeatherStrength;
        // Stepped in double precision: a day of small float steps would lose a fifth of a unit.
        if ((float)preciseTime != currentTime) preciseTime = currentTime;
        if (preciseTime > 360.0) preciseTime -= 360.0;
        if (preciseTime < 0.0) preciseTime += 360.0;
        preciseTime += (double)dt * clockSpeed / 240.0 * (lightsOn ? 2.0 : 1.0);
        currentTime = (float)preciseTime;
        if (currentTime >= sunriseTime && !newDay)
        {
            newDay = true;
            var stats = StatsManager.Instance;
            // A day that breaks over a crashed rider is not the run's.
            if (GameStateManager.runOver) return;
            if (stats.Alive())
            {
                stats.currentRun.dayCount++;
                stats.statsProfile.dayCount++;
            }
            var score = Rider.ScoreManager.Instance;
            if (score.Alive()) score.TriggerScoreEvent(Rider.ScoreId.newDay, false);
        }
        else if (currentTime < sunriseTime && newDay) newDay = false;
    }

    void StepWeather(float dt)
    {
        weatherTimer += dt;
        if (weatherTimer >= nextWeatherTime)
        {
            weatherTimer = 0f;
            nextWeatherTime = weatherInterval.random;
            if (currentWeatherIndex != 0)
            {
                previousWeatherIndex = currentWeatherIndex;
                addWeatherStat = currentWeatherIndex;
                currentWeatherIndex = 0;
                currentWeatherStrength = 0f;
            }
            else if (weatherSystems.Length > 2)
            {
                int next;
                do next = GameRandom.Range(1, 3); while (next == previousWeatherIndex);
                currentWeatherIndex = next;
                currentWeatherStrength = weatherIntensity.random;
            }
            weatherChanges++;
        }
        for (int i = 1; i < weatherSystems.Length; i++)
        {
            var slot = weatherSystems[i];
            if (!slot.active) continue;
            float target = i == currentWeatherIndex ? currentWeatherStrength : 0f;
            slot.strength += (target - slot.strength) * Math.Clamp(dt * weatherLerpSpeed, 0f, 1f);
            if (i == addWeatherStat && slot.strength <= 0.5f)
            {
                var stats = StatsManager.Instance;
                if (stats.Alive())
                {
                    var counts = stats.currentRun.weatherCount;
                    if ((uint)i < (uint)counts.Length) counts[i]++;
                    stats.statsProfile.weatherCount++;
                }
                addWeatherStat = -1;
            }
        }
    }

    void StepLightning(float dt)
    {
        bool storm = false;
        foreach (var slot in weatherSystems)
            if (slot.active && slot.hasLightningStorm && slot.strength >= slot.lightningStormMinStrength) { storm = true; break; }
        if (storm && lightningWaitTimer <= 0f && !lightningStrike) LightningStrike();
        else
        {
            if (lightningActiveTimer <= 0f && lightningStrike)
            {
                lightningStrike = false;
                lightningWaitTimer = lightningWaitDuration.random;
            }
            if (lightningStrike) lightningActiveTimer -= dt;
            else lightningWaitTimer -= dt;
        }
        if (lightningObject.Alive() && lightningObject!.activeSelf != lightningStrike) lightningObject.SetActive(lightningStrike);
    }

    /// <summary>Starts one lightning strike now.</summary>
    public void LightningStrike()
    {
        lightningStrike = true;
        lightningActiveTimer = lightningActiveDuration.random;
        if (lightningFadeOutEffect)
        {
            lightningActiveTimer += 1f;
            Tween.Value(gameObject, 0.01f, lightningStrength, 0.05f).SetEase(EaseType.QuadIn).OnUpdate(flashRise).OnComplete(flashPeak);
        }
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound("Thunder", 1f, null, GameRandom.Range(1f, 2f), 1f);
    }

    /// <summary>Tweens the clock the shorter way round to a time, on the interface clock so it runs while paused.</summary>
    public void AnimateToTime(float time, float duration)
    {
        float target = time;
        float d = MathF.Abs(time - currentTime), dl = MathF.Abs(time - 360f - currentTime), dh = MathF.Abs(time + 360f - currentTime);
        if (dl < d && dl < dh) target = time - 360f;
        else if (dh < d && dh < dl) target = time + 360f;
        Tween.Value(gameObject, currentTime, target, duration).SetEase(EaseType.CubicInOut).SetClock(TweenClock.Manual).OnUpdate(clockStep);
    }

    /// <summary>Tweens every weather slot towards one weather; automatic weather, if it runs, heads there too.</summary>
    public void AnimateToWeather(int weatherIndex, float strength, float duration)
    {
        currentWeatherIndex = weatherIndex;
        currentWeatherStrength = strength;
        for (int i = 1; i < weatherSystems.Length; i++)
            Tween.Value(gameObject, weatherSystems[i].strength, i == weatherIndex ? strength : 0f, duration)
                .SetEase(EaseType.CubicInOut).SetClock(TweenClock.Manual).OnUpdate(weatherStep, i);
    }

    public void UpdateAmbientVolume(float value) => ambientVolume = value;

    /// <summary>The clock as the in-run clock shows it ("06:00 pm"); the same builder every call.</summary>
    public StringBuilder time24hour
    {
        get
        {
            Utilities.FormatTime(currentTime, ref timeBuilder);
            timeText.Clear().Append(timeBuilder);
            return timeText;
        }
    }

    /// <summary>Developer reset: late night at a fast clock, clear skies, automatic weather on.</summary>
    public void ResetForBuild()
    {
        currentTime = 280f;
        clockSpeed = 200f;
        for (int i = 1; i < weatherSystems.Length; i++)
        {
            weatherSystems[i].strength = 0f;
            weatherSystems[i].weatherGrid?.Stop();
        }
        weatherTimer = 0f;
        nextWeatherTime = 0f;
        currentWeatherIndex = 0;
        previousWeatherIndex = 0;
        currentWeatherStrength = 0f;
        autoWeather = true;
    }

    /// <summary>Scenery materials made outside the rig (the slope's items) that the schemes light too: each one's
    /// colour when it joins is its base. Kept for the process, as the materials are.</summary>
    static readonly List<LitMaterial> sceneryMaterials = new();

    /// <summary>Lets the light of the day tint a scenery material; emissive ones (flames, lit windows) stay out.</summary>
    public static void LightMaterial(Material material)
    {
        foreach (var m in sceneryMaterials) if (ReferenceEquals(m.material, material)) return;
        sceneryMaterials.Add(new LitMaterial(material, material.GetColorVector(Material.ColorProperty)));
        var lighting = Instance;
        if (lighting.Alive()) sceneryMaterials[^1].Apply(lighting.lastLit);
    }

    /// <summary>The slot of a name, ignoring case; -1 when there is none.</summary>
    public int FindWeather(string name)
    {
        for (int i = 0; i < weatherSystems.Length; i++)
            if (string.Equals(weatherSystems[i].name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>A slot by index as other parts and data ask for it: an index outside the slots reads the base
    /// weather (one warning), so a slip in data never reads past the end.</summary>
    public WeatherSystem? GetWeather(int index)
    {
        if (weatherSystems.Length == 0) return null;
        if ((uint)index < (uint)weatherSystems.Length) return weatherSystems[index];
        WarnSlot(index);
        return weatherSystems[0];
    }

    /// <summary>Sets a slot's strength; an index outside the slots changes nothing (one warning).</summary>
    public void SetWeatherStrength(int index, float strength)
    {
        if ((uint)index < (uint)weatherSystems.Length && index > 0) { weatherSystems[index].strength = Math.Clamp(strength, 0f, 1f); return; }
        if (index != 0) WarnSlot(index);
    }

    void WarnSlot(int index)
    {
        if (warnedSlot) return;
        warnedSlot = true;
        Log.Warning($"[Lighting] Weather slot {index} does not exist ({weatherSystems.Length} slots): reads give slot 0, writes are ignored", this);
    }

    /// <summary>Blends the schemes for the clock and the weather and applies them to the rig; forceUpdate forces
    /// the colour writes and the shadow refresh.</summary>
    public void CalculateLighting(bool forceUpdate) => CalculateLighting(forceUpdate, Time.deltaTime);

    void CalculateLighting(bool forceUpdate, float dt)
    {
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var slot = weatherSystems[i];
            if (i != 0 && !(slot.strength > 0f)) continue;
            BlendSlot(slot, true);
            BlendSlot(slot, false);
            if (i == 0)
            {
                slot.blendedScheme.Clone(currentScheme, true);
                slot.blendedScheme.Clone(currentScheme, false);
                currentBuildingLightColor = slot.buildingLightColor;
                currentBuildingFlareColor = slot.buildingFlareColor;
                currentBuildingLightStartTime = slot.buildingLightStartTime;
                currentBuildingLightEndTime = slot.buildingLightEndTime;
            }
            else
            {
                currentScheme.Blend(slot.blendedScheme, slot.strength, true, 4f);
                currentScheme.Blend(slot.blendedScheme, slot.strength, false, 4f);
                float k = Math.Clamp(slot.strength, 0f, 1f);
                currentBuildingLightColor = Vector4.Lerp(currentBuildingLightColor, slot.buildingLightColor, k);
                currentBuildingFlareColor = Vector4.Lerp(currentBuildingFlareColor, slot.buildingFlareColor, k);
                currentBuildingLightStartTime += k * (slot.buildingLightStartTime - currentBuildingLightStartTime);
                currentBuildingLightEndTime += k * (slot.buildingLightEndTime - currentBuildingLightEndTime);
            }
        }

        var c = components;
        if (lightningStrike)
        {
            currentScheme.AddLightningStrike(currentLightningStrength);
            if (lightningFadeOutEffect)
            {
                lightningScript?.UpdateAlpha(lightningStrength > 0f ? currentLightningStrength / lightningStrength : 0f);
                var shadow = c.shadowColor + (c.shadowColorLighting - c.shadowColor) * Math.Clamp(currentLightningStrength, 0f, 1f);
                foreach (var m in c.shadowMaterials) m.SetColor(Material.ColorProperty, shadow);
            }
        }
        else foreach (var m in c.shadowMaterials) m.SetColor(Material.ColorProperty, c.shadowColor);
        if (!lightningFadeOutEffect)
        {
            if (lightningStrike != previousLightningStrike) forceUpdate = true;
            previousLightningStrike = lightningStrike;
        }

        if (!c.skyRotate.Alive() || !c.globalLightTrans.Alive() || !c.moonTrans.Alive() || !c.camTrans.Alive() || !c.thisTrans.Alive() ||
            !c.skyPlaneScript.Alive() || !c.sunShapeScript.Alive() || !c.sunFlareScript.Alive() || !c.sunGlowScript.Alive() ||
            !c.moonShapeScript.Alive() || !c.moonFlareScript.Alive() || !c.globalLight.Alive() || c.starMaterial == null ||
            !c.mainCam.Alive() || c.cloudScripts == null)
            return;

        SetLightingSmooth();

        float largest = 0f;
        for (int i = 1; i < weatherSystems.Length; i++) largest = MathF.Max(largest, weatherSystems[i].strength);
        if (weatherSystems.Length > 0) weatherSystems[0].strength = 1f - largest;

        RingBells();

        bool jumped = MathF.Abs(currentTime - previousTime) > dt * clockSpeed / 240f + 0.1f;
        bool refresh;
        if (forceUpdate)
        {
            SetLightingStepped();
            refresh = true;
        }
        else if (lightningStrike || updateTimer <= 0f || jumped || currentTotalWeatherStrength != previousTotalWeatherStrength)
        {
            if (Differ(currentScheme.ambientColour, previousAmbientColor) || Differ(currentScheme.skyColor3, previousSkyColor)) SetLightingStepped();
            refresh = updateTimer <= 0f || jumped;
        }
        else refresh = false;

        if (refresh)
        {
            var l = c.globalLightTrans!.position;
            var cam = c.camTrans!.position;
            shadowLength = (1f - MathF.Max((l.Y - cam.Y) / 900f, 0f)) * 0.3f + 0.6f;
            shadowDirection = (l.X - cam.X) / 890f * 0.5f;
            // Looked up here, about once a second, not every frame: a scene without them would be searched each time.
            shadowManager = ShadowManager.Instance;
            spriteManager = SpriteManager.Instance;
            JoinShadowMaterial();
            TintSprites(lastLit);
            if (shadowManager.Alive())
            {
                shadowManager.shadowLength = shadowLength;
                shadowManager.shadowDirection = shadowDirection;
            }
            updateTimer = ShadowRefreshPeriod(updateInterval, clockSpeed);
        }

        updateTimer -= dt;
        previousAmbientColor = RenderSettings.ambientLight.ToVector4();
        var sky = c.skyPlaneScript!.vertexColors;
        if (sky.Length > 2) previousSkyColor = sky[2];
        previousFogColor = RenderSettings.fogColor.ToVector4();
        previousLightColor = c.globalLight!.colorValue;
    }

    /// <summary>The flat shadows' shared material joins the tinted shadow materials once it exists.</summary>
    void JoinShadowMaterial()
    {
        var m = shadowManager.Alive() ? shadowManager.shadowMaterial : null;
        if (m == null || Array.IndexOf(components.shadowMaterials, m) >= 0) return;
        components.shadowMaterials = [.. components.shadowMaterials, m];
    }

    /// <summary>Sprite sheets take the light of the moment too, so the rider and the creatures do not glow at night;
    /// a sheet made later joins at the next change of light.</summary>
    void TintSprites(Vector4 lit)
    {
        var sprites = spriteManager;
        if (!sprites.Alive()) return;
        foreach (var sheet in sprites.sheets)
        {
            var m = sheet.Alive() ? sheet.material : null;
            if (m == null) continue;
            int found = -1;
            for (int i = 0; i < spriteMaterials.Count; i++) if (ReferenceEquals(spriteMaterials[i].material, m)) { found = i; break; }
            if (found < 0) { spriteMaterials.Add(new LitMaterial(m, m.GetColorVector(Material.ColorProperty))); found = spriteMaterials.Count - 1; }
            spriteMaterials[found].Apply(lit);
        }
    }

    /// <summary>Seconds between shadow refreshes: shorter the faster the clock runs. A stopped clock (the crossover
    /// stops it) refreshes as at speed 1 instead of never.</summary>
    public static float ShadowRefreshPeriod(float updateInterval, float clockSpeed) =>
        updateInterval / (clockSpeed > 0f ? clockSpeed : 1f) * 200f;

    static bool Differ(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) >= 1e-10f;

    void BlendSlot(WeatherSystem slot, bool isSky)
    {
        var schemes = slot.lightSchemes;
        if (schemes.Length == 0) return;
        var (a, b, f) = CalculateBlend(schemes, currentTime, isSky);
        if (a >= 0)
        {
            schemes[a].Clone(slot.blendedScheme, isSky);
            slot.blendedScheme.Blend(schemes[b], f, isSky, 1f);
        }
        else schemes[0].Clone(slot.blendedScheme, isSky);
    }

    /// <summary>The two schemes around the clock and how far the first has blended into the second (0 inside a
    /// scheme's own window); (-1, -1, 0) when the clock is in no window or gap. The first and last schemes'
    /// windows may reach across noon; each scheme's test moves the clock by a day for itself only.</summary>
    public static (int a, int b, float f) CalculateBlend(LightScheme[] schemes, float currentTime, bool isSky)
    {
        int n = schemes.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = schemes[i == 0 ? n - 1 : i - 1];
            var cur = schemes[i];
            var next = schemes[i == n - 1 ? 0 : i + 1];
            float pe = prev.endTime, cs = cur.startTime, ce = cur.endTime, ns = next.startTime;
            if (isSky)
            {
                pe += prev.skyShiftEnd;
                cs += cur.skyShiftStart;
                ce += cur.skyShiftEnd;
                ns += next.skyShiftStart;
            }
            float t = currentTime;
            if (i == 0)
            {
                if (pe > 180f) pe -= 360f;
                if (cs > 180f) cs -= 360f;
                if (t > 180f) t -= 360f;
            }
            if (i == n - 1)
            {
                bool raised = false;
                if (ns < 180f) { ns += 360f; raised = true; }
                if (ce < 180f) { ce += 360f; raised = true; }
                if (raised && t + 360f <= ns) t += 360f;
            }
            if (pe < t && t <= cs) return (i == 0 ? n - 1 : i - 1, i, (t - pe) / (cs - pe));
            if (cs < t && t <= ce) return (i, i == n - 1 ? 0 : i + 1, 0f);
            if (ce < t && t <= ns) return (i, i == n - 1 ? 0 : i + 1, (t - ce) / (ns - ce));
        }
        return (-1, -1, 0f);
    }

    void RingBells()
    {
        foreach (var bell in bellEvents)
        {
            bool inside = currentTime >= bell.time.min && currentTime <= bell.time.max;
            if (bell.complete)
            {
                if (!inside) bell.complete = false;
            }
            else if (inside)
            {
                bell.complete = true;
                var audio = AudioManager.Instance;
                if (audio.Alive()) audio.StartCoroutine(audio.RingBell(bell.count, bellSound, bellVolume, bellDelay));
            }
        }
    }

    void RotateSky()
    {
        var sky = components.skyRotate;
        if (!sky.Alive()) return;
        float angle = hemisphere == Hemisphere.Northern ? -currentTime : currentTime;
        sky!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(angle));
    }

    /// <summary>1 by day, 0 by night, with ramps of the given length centred on the rise and set times.</summary>
    public static float DayRamp(float t, float duration, float rise, float set)
    {
        float h = duration / 2f;
        if (t <= 370f && t > rise + h) return 1f;
        if (t >= -10f && t <= set - h) return 1f;
        if (set - h < t && t <= set + h) return 1f - (t - (set - h)) / duration;
        if (rise - h < t && t <= rise + h) return (t - (rise - h)) / duration;
        return 0f;
    }

    void SetLightingSmooth()
    {
        var c = components;
        RotateSky();
        float b = DayRamp(currentTime, sunSetRiseDuration, sunriseTime, sunsetTime);
        var lp = c.globalLightTrans!.localPosition;
        c.globalLightTrans.localPosition = new Vector3(lp.X, sunHeight + (moonHeight - sunHeight) * Math.Clamp(1f - b, 0f, 1f), lp.Z);
        c.moonTrans!.localRotation = Quaternion.CreateFromYawPitchRoll(0f, MathHelper.ToRadians(moonPhase + 120f), MathHelper.ToRadians(90f));
        float baseHeight = c.thisTrans!.position.Y;
        c.starMaterial!.SetFloat("_startFade", currentScheme.starFadeStart + baseHeight);
        c.starMaterial.SetFloat("_endFade", currentScheme.starFadeEnd + baseHeight);
        float startFade = c.starMaterial.GetFloat("_startFade"), endFade = c.starMaterial.GetFloat("_endFade");
        c.stars?.Fade(startFade, endFade);
        c.upperStars?.Fade(startFade, endFade);

        var s = currentScheme;
        if (Differ(s.ambientColour, previousAmbientColor) || Differ(s.skyColor3, previousSkyColor) ||
            Differ(s.fogColour, previousFogColor) || Differ(s.sunLightColor, previousLightColor))
        {
            RenderSettings.ambientLight = new Color(s.ambientColour);
            RenderSettings.fogColor = new Color(s.fogColour);
            RenderSettings.fogDensity = s.fogDensity;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = fogStart;
            RenderSettings.fogEndDistance = fogStart + 2f / MathF.Max(1e-5f, s.fogDensity);
            c.globalLight!.colorValue = s.sunLightColor;
            var lit = s.ambientColour + s.sunLightColor * litSunShare;
            lastLit = lit;
            foreach (var m in c.litMaterials) m.Apply(lit);
            foreach (var m in sceneryMaterials) m.Apply(lit);
            TintSprites(lit);
        }

        float d = DayRamp(currentTime, dayTransitionDuration, dayStartTime, dayEndTime);
        foreach (var slot in weatherSystems)
        {
            float w = slot.strength * 1.5f - 0.5f;
            if (slot.weatherGrid != null) slot.weatherGrid.weatherScale = w;
            if (slot.ambientSounds.Alive())
            {
                if (slot.weightByTime) slot.ambientSounds!.UpdateSounds(d, ambientVolume * slot.strength);
                else slot.ambientSounds!.UpdateSounds(w, w * ambientVolume);
            }
        }
    }

    void SetLightingStepped()
    {
        steppedUpdates++;
        var c = components;
        var s = currentScheme;
        var sky = c.skyPlaneScript;
        if (sky.Alive())
        {
            if (sky!.vertexColors.Length == 0) sky.Init();
            var v = sky.vertexColors;
            if (v.Length >= 6)
            {
                v[0] = v[1] = s.skyColor1;
                v[2] = v[3] = s.skyColor3;
                v[4] = v[5] = s.skyColor2;
            }
            sky.UpdateVertexColors();
        }
        if (c.mainCam.Alive()) c.mainCam!.backgroundColor = new Color(s.skyColor1);
        if (c.sunShapeScript.Alive()) c.sunShapeScript!.color = s.sunShapeColour;
        var glow = c.sunGlowScript;
        if (glow.Alive())
        {
            if (glow!.vertexColors.Length == 0) glow.Init();
            var v = glow.vertexColors;
            for (int i = 0; i < v.Length; i++) v[i] = i == 1 ? s.sunGlowColour : new Vector4(s.sunGlowColour.X, s.sunGlowColour.Y, s.sunGlowColour.Z, 0f);
            glow.UpdateVertexColors();
        }
        if (c.sunFlareScript.Alive()) c.sunFlareScript!.color = s.sunFlareColour;
        float largest = 0f;
        foreach (var slot in weatherSystems) if (slot.hasRainbow) largest = MathF.Max(largest, slot.strength);
        float r = rainbowStrengthCurve.Evaluate(largest) * s.rainbowStrength;
        if (c.flareMaterial != null)
        {
            c.flareMaterial.SetVector("_SecondaryTexScale", new Vector4(r));
            c.flareMaterial.SetColor(Material.ColorProperty, new Vector4(1f, 1f, 1f, Math.Clamp(r, 0f, 1f)));
        }
        if (c.moonShapeScript.Alive()) c.moonShapeScript!.color = s.moonShapeColour;
        if (c.moonFlareScript.Alive()) c.moonFlareScript!.color = s.moonFlareColour;
        foreach (var cloud in c.cloudScripts) if (cloud.Alive()) cloud.color = s.cloudColor;

        if (currentBuildingLightStartTime < currentTime && currentTime <= currentBuildingLightEndTime)
        {
            lightsOn = true;
            foreach (var o in c.buildingLightObjects) if (o.Alive() && !o.activeSelf) o.SetActive(true);
            foreach (var f in c.buildingLightFlares) if (f.Alive()) f.color = currentBuildingFlareColor;
            foreach (var m in c.buildingLightMeshes) if (m.Alive()) m.color = currentBuildingLightColor;
            foreach (var m in c.buildingMaterials)
            {
                m.SetColor(Material.GlowColor, currentBuildingLightColor);
                m.SetFloat(Material.GlowScale, 1f);
            }
        }
        else
        {
            lightsOn = false;
            foreach (var o in c.buildingLightObjects) if (o.Alive() && o.activeSelf) o.SetActive(false);
            foreach (var m in c.buildingMaterials) m.SetFloat(Material.GlowScale, 0f);
        }
    }

    internal static void ResetProcessState()
    {
        sceneryMaterials.Clear();
        persist = null;
        startClock = null;
        startWeather = null;
    }

    /// <summary>The top stars go out at the title; in a run the background follows the camera again.</summary>
    public static void OnGameStateEntered(GameStateManager states, GameState state, GameState from)
    {
        var lighting = Instance;
        if (state == GameState.TitleScreen)
        {
            if (lighting.Alive() && lighting.components.starsTop.Alive()) lighting.components.starsTop.SetActive(false);
        }
        else if (state == GameState.Gameplay)
        {
            if (lighting.Alive() && lighting.components.backgroundFollow.Alive()) lighting.components.backgroundFollow.enabled = true;
        }
    }
}

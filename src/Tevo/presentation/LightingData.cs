/*
 * Fills a LightingManager from parsed JSON: first its single settings, then the bells, then the
 * weather slots, each with its list of light schemes. Read drives the work; ReadSlot builds one
 * slot and calls ReadScheme for each entry, handing over the last accepted scheme so that later
 * ones inherit from it. The checks here carry the rules the manager's blend relies on, because
 * CalculateBlend takes the first window or gap that fits the clock and does no checking itself.
 * Nothing is kept between calls; the results live in the manager and its components object.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.World;

namespace Tevo.Presentation;

/// <summary>Reads the day, the weather slots and their light schemes from the lighting data, and refuses what
/// would make the blend go wrong: a scheme whose window does not run forwards or that overlaps the one before,
/// a building-light window or bell that runs backwards, a base weather without schemes.</summary>
public static class LightingData
{
    /// <summary>
    /// Most settings pass the manager's present value as the fallback, so what the manager holds
    /// before the call matters. Awake draws the first weather wait from weatherInterval and
    /// restores saved strengths into weatherSystems, so this has to run before it.
    /// </summary>
    public static void Read(LightingManager m, JsonElement s)
    {
        const string f = LightingRig.DataFile;
        m.hemisphere = WorldDataReader.Enum(s, nameof(m.hemisphere), m.hemisphere, f);
        m.currentTime = GameData.Float(s, "startTime", m.currentTime, 0f, 360f, f);
        // Keeps Step from taking the loaded start time for a clock change, and CalculateLighting
        // from taking it for a jump.
        m.previousTime = m.currentTime;
        // The fallback is 200, not the field's own 0.5. At 200 the clock moves 200 / 240 = 0.83
        // units a second, so 360 units take 432 seconds with the building lights off.
        m.clockSpeed = GameData.Float(s, nameof(m.clockSpeed), 200f, 0f, 100000f, f);
        m.updateInterval = GameData.Float(s, nameof(m.updateInterval), m.updateInterval, 0.01f, 1000f, f);
        m.bellSound = WorldDataReader.String(s, nameof(m.bellSound), m.bellSound, f);
        m.bellVolume = GameData.Float(s, nameof(m.bellVolume), m.bellVolume, 0f, 1f, f);
        m.bellDelay = GameData.Float(s, nameof(m.bellDelay), m.bellDelay, 0f, 10f, f);
        m.weatherInterval = Range(s, nameof(m.weatherInterval), m.weatherInterval, 1f, f);
        m.weatherIntensity = Range(s, nameof(m.weatherIntensity), m.weatherIntensity, 0f, f);
        m.autoWeather = GameData.Bool(s, nameof(m.autoWeather), m.autoWeather, f);
        m.weatherLerpSpeed = GameData.Float(s, nameof(m.weatherLerpSpeed), m.weatherLerpSpeed, 0f, 100f, f);
        m.lightningStrength = GameData.Float(s, nameof(m.lightningStrength), m.lightningStrength, 0f, 10f, f);
        m.lightningActiveDuration = Range(s, nameof(m.lightningActiveDuration), m.lightningActiveDuration, 0.01f, f);
        m.lightningWaitDuration = Range(s, nameof(m.lightningWaitDuration), m.lightningWaitDuration, 0f, f);
        m.lightningFadeOutEffect = GameData.Bool(s, nameof(m.lightningFadeOutEffect), m.lightningFadeOutEffect, f);
        // DayRamp centres the ramp on the rise and set times. With those at 270 and 90, the
        // longest ramp of 180 runs from 0 to 180 and from 180 to 360, so the two just meet at
        // midnight.
        m.sunSetRiseDuration = GameData.Float(s, nameof(m.sunSetRiseDuration), m.sunSetRiseDuration, 0.01f, 180f, f);
        m.sunriseTime = GameData.Float(s, nameof(m.sunriseTime), m.sunriseTime, 0f, 360f, f);
        m.sunsetTime = GameData.Float(s, nameof(m.sunsetTime), m.sunsetTime, 0f, 360f, f);
        m.sunHeight = WorldDataReader.Float(s, nameof(m.sunHeight), m.sunHeight, f);
        m.moonHeight = WorldDataReader.Float(s, nameof(m.moonHeight), m.moonHeight, f);
        m.moonPhase = WorldDataReader.Float(s, nameof(m.moonPhase), m.moonPhase, f);
        m.dayTransitionDuration = GameData.Float(s, nameof(m.dayTransitionDuration), m.dayTransitionDuration, 0.01f, 180f, f);
        m.dayStartTime = GameData.Float(s, nameof(m.dayStartTime), m.dayStartTime, 0f, 360f, f);
        m.dayEndTime = GameData.Float(s, nameof(m.dayEndTime), m.dayEndTime, 0f, 360f, f);
        m.litSunShare = GameData.Float(s, nameof(m.litSunShare), m.litSunShare, 0f, 2f, f);
        // The shadow colours belong to the components object, so replacing that object after this
        // call would lose them. During a fading strike the manager blends from the first colour to
        // the second.
        var c = m.components;
        c.shadowColor = WorldDataReader.Color(s, nameof(c.shadowColor), new Color(c.shadowColor), f).ToVector4();
        c.shadowColorLighting = WorldDataReader.Color(s, nameof(c.shadowColorLighting), new Color(c.shadowColorLighting), f).ToVector4();
        // Keys are [strength, value] pairs: the manager evaluates the curve at the strongest
        // rainbow slot's strength and multiplies by the scheme's rainbowStrength. An entry that is
        // not an array of two is skipped without a warning.
        if (WorldDataReader.Array(s, nameof(m.rainbowStrengthCurve), f, out var keys))
        {
            var curve = new Engine.Tweening.AnimationCurve();
            foreach (var k in keys)
                if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() == 2 && k[0].TryGetSingle(out float t) && k[1].TryGetSingle(out float v))
                    curve.AddKey(t, v);
            // A curve without keys is dropped, so the manager keeps the one it had.
            if (curve.length > 0) m.rainbowStrengthCurve = curve;
        }

        var bells = new List<LightingManager.BellEvent>();
        if (WorldDataReader.Array(s, nameof(m.bellEvents), f, out var items))
        {
            int i = 0;
            foreach (var b in items)
            {
                // The counter moves on for refused entries too, so the index in a warning matches
                // the place in the data.
                string where = $"{f}: bellEvents[{i++}]";
                var bell = new LightingManager.BellEvent
                {
                    time = WorldDataReader.MinMaxFloat(b, "time", new MinMaxFloat(0f, 0f), where),
                    count = GameData.Int(b, "count", 1, 1, 24, where),
                };
                // A missing time reads as 0 to 0 and is refused here. RingBells compares the clock
                // directly with both ends, so a window cannot reach across noon: 355 to 5 has to
                // be written on one side of it.
                if (bell.time.min < bell.time.max) bells.Add(bell);
                else Log.Warning($"[Lighting] {where}: the window {bell.time.min} to {bell.time.max} does not run forwards; the bell is left out");
            }
        }
        m.bellEvents = bells.ToArray();

        var slots = new List<WeatherSystem>();
        // Each entry adds a slot, even an unreadable one, because the manager addresses weathers
        // by index: dropping one would shift the rest. That is also why slots.Count serves as the
        // entry's index.
        if (WorldDataReader.Array(s, "weather", f, out var list))
            foreach (var e in list) slots.Add(ReadSlot(e, $"{f}: weather[{slots.Count}]"));
        // Slot 0 is the ground the other weathers are blended onto, so it needs at least one
        // scheme. If the slot exists, only its schemes are replaced.
        if (slots.Count == 0 || slots[0].lightSchemes.Length == 0)
        {
            Log.Error($"[Lighting] {f}: the base weather has no light schemes; a plain day is used");
            if (slots.Count == 0) slots.Add(new WeatherSystem { name = "Clear" });
            // This window covers the whole day, since CalculateBlend moves a first scheme's clock
            // above 180 back by 360: 270 becomes -90, which lies inside.
            slots[0].lightSchemes = [new LightScheme { name = "Day", startTime = -180f, endTime = 180f }];
        }
        m.weatherSystems = slots.ToArray();
    }

    /// <summary>One plain slot and scheme, for a missing or unreadable data file.</summary>
    public static void UseDefaults(LightingManager m)
    {
        // Left at the field's 0.5, a day would last 48 hours with the building lights off.
        m.clockSpeed = 200f;
        m.weatherSystems = [new WeatherSystem { name = "Clear", lightSchemes = [new LightScheme { name = "Day", startTime = -180f, endTime = 180f }] }];
    }

    static WeatherSystem ReadSlot(JsonElement e, string where)
    {
        var w = new WeatherSystem();
        if (e.ValueKind != JsonValueKind.Object) { Log.Warning($"[Lighting] {where} is not an object; the slot stays empty"); return w; }
        w.name = WorldDataReader.String(e, nameof(w.name), w.name, where);
        w.active = GameData.Bool(e, nameof(w.active), w.active, where);
        // For slot 0 this is only a start value: CalculateLighting sets it to 1 minus the largest
        // strength among the other slots.
        w.strength = GameData.Float(e, nameof(w.strength), 0f, 0f, 1f, where);
        w.buildingLightColor = WorldDataReader.Color(e, nameof(w.buildingLightColor), Color.White, where).ToVector4();
        w.buildingFlareColor = WorldDataReader.Color(e, nameof(w.buildingFlareColor), Color.White, where).ToVector4();
        w.buildingLightStartTime = GameData.Float(e, nameof(w.buildingLightStartTime), 95f, -360f, 720f, where);
        w.buildingLightEndTime = GameData.Float(e, nameof(w.buildingLightEndTime), 265f, -360f, 720f, where);
        // Written as a negated comparison so that NaN fails as well. Both ends are reset together,
        // as one kept end could still lie on the wrong side of the other's default.
        if (!(w.buildingLightStartTime < w.buildingLightEndTime))
        {
            Log.Warning($"[Lighting] {where}: the building lights' window {w.buildingLightStartTime} to {w.buildingLightEndTime} does not run forwards; 95 to 265 is used");
            w.buildingLightStartTime = 95f;
            w.buildingLightEndTime = 265f;
        }
        w.hasLightningStorm = GameData.Bool(e, nameof(w.hasLightningStorm), false, where);
        w.lightningStormMinStrength = GameData.Float(e, nameof(w.lightningStormMinStrength), w.lightningStormMinStrength, 0f, 1f, where);
        w.hasRainbow = GameData.Bool(e, nameof(w.hasRainbow), false, where);
        w.weightByTime = GameData.Bool(e, nameof(w.weightByTime), false, where);
        var schemes = new List<LightScheme>();
        if (WorldDataReader.Array(e, "schemes", where, out var items))
        {
            int i = 0;
            foreach (var se in items)
            {
                string at = $"{where}.schemes[{i++}]";
                // The scheme to inherit from is the last accepted one, so a refused entry passes
                // nothing on.
                var scheme = ReadScheme(se, schemes.Count > 0 ? schemes[^1] : null, at);
                if (scheme == null) continue;
                // A missing start or end is NaN, which fails this comparison. The next tests keep
                // the list in order and within one day: touching windows are allowed and gaps
                // become blends. If the first scheme starts at -60, none may end after 300, where
                // it starts again.
                if (!(scheme.startTime < scheme.endTime))
                    Log.Warning($"[Lighting] {at} '{scheme.name}': the window {scheme.startTime} to {scheme.endTime} does not run forwards; left out");
                else if (schemes.Count > 0 && scheme.startTime < schemes[^1].endTime)
                    Log.Warning($"[Lighting] {at} '{scheme.name}': starts at {scheme.startTime}, before '{schemes[^1].name}' ends at {schemes[^1].endTime}; left out");
                else if (schemes.Count > 0 && scheme.endTime > schemes[0].startTime + 360f)
                    Log.Warning($"[Lighting] {at} '{scheme.name}': ends at {scheme.endTime}, after '{schemes[0].name}' starts again at {schemes[0].startTime + 360f}; left out");
                else schemes.Add(scheme);
            }
        }
        w.lightSchemes = schemes.ToArray();
        return w;
    }

    /// <summary>A scheme; a field left out keeps the value of the scheme before it, so a keyframe names only what
    /// changes.</summary>
    static LightScheme? ReadScheme(JsonElement e, LightScheme? before, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) { Log.Warning($"[Lighting] {where} is not an object; left out"); return null; }
        var s = new LightScheme();
        // Clone copies the sky part or the rest depending on its flag, so a full copy takes both
        // calls. It must come before the reads below, which use these values as fallbacks.
        if (before != null) { before.Clone(s, true); before.Clone(s, false); }
        s.name = WorldDataReader.String(e, nameof(s.name), s.name, where);
        // Times are not inherited; the NaN fallback lets ReadSlot refuse a scheme that leaves one
        // out.
        s.startTime = GameData.Float(e, nameof(s.startTime), float.NaN, -180f, 540f, where);
        s.endTime = GameData.Float(e, nameof(s.endTime), float.NaN, -180f, 540f, where);
        s.ambientColour = Col(e, nameof(s.ambientColour), s.ambientColour, where);
        s.fogColour = Col(e, nameof(s.fogColour), s.fogColour, where);
        // The density must stay above zero because the fog's depth is 2 / density: 0.02 completes
        // it 100 units beyond fogStart.
        s.fogDensity = GameData.Float(e, nameof(s.fogDensity), s.fogDensity, 1e-5f, 1f, where);
        s.skyColor1 = Col(e, nameof(s.skyColor1), s.skyColor1, where);
        s.skyColor2 = Col(e, nameof(s.skyColor2), s.skyColor2, where);
        s.skyColor3 = Col(e, nameof(s.skyColor3), s.skyColor3, where);
        s.sunLightColor = Col(e, nameof(s.sunLightColor), s.sunLightColor, where);
        s.sunFlareColour = Col(e, nameof(s.sunFlareColour), s.sunFlareColour, where);
        s.sunShapeColour = Col(e, nameof(s.sunShapeColour), s.sunShapeColour, where);
        s.sunGlowColour = Col(e, nameof(s.sunGlowColour), s.sunGlowColour, where);
        s.rainbowStrength = GameData.Float(e, nameof(s.rainbowStrength), s.rainbowStrength, 0f, 10f, where);
        s.moonFlareColour = Col(e, nameof(s.moonFlareColour), s.moonFlareColour, where);
        s.moonShapeColour = Col(e, nameof(s.moonShapeColour), s.moonShapeColour, where);
        s.starFadeStart = WorldDataReader.Float(e, nameof(s.starFadeStart), s.starFadeStart, where);
        s.starFadeEnd = WorldDataReader.Float(e, nameof(s.starFadeEnd), s.starFadeEnd, where);
        s.cloudColor = Col(e, nameof(s.cloudColor), s.cloudColor, where);
        // Shifts start from 0 in each scheme instead of being inherited. They move the window's
        // edges for the sky part only: with an end of 100 and skyShiftEnd of -10, the sky starts
        // blending at 90 and the rest at 100.
        s.skyShiftStart = WorldDataReader.Float(e, nameof(s.skyShiftStart), 0f, where);
        s.skyShiftEnd = WorldDataReader.Float(e, nameof(s.skyShiftEnd), 0f, where);
        return s;
    }

    static Vector4 Col(JsonElement e, string name, Vector4 fallback, string where) =>
        WorldDataReader.Color(e, name, new Color(fallback), where).ToVector4();

    /// <summary>
    /// The pair is a start and a length, not two ends: 40 and 40 means 40 to 80.
    /// </summary>
    static MinRangeFloat Range(JsonElement s, string name, MinRangeFloat fallback, float least, string f)
    {
        var r = WorldDataReader.MinRangeFloat(s, name, fallback, f);
        // NaN fails the comparisons, and the sum is tested because two finite numbers can still
        // overflow.
        if (r.min >= least && r.range >= 0f && float.IsFinite(r.min + r.range)) return r;
        Log.Warning($"[Lighting] {f}: '{name}' must start at {least} or more with a range of 0 or more; using {fallback.min} + {fallback.range}");
        return fallback;
    }
}

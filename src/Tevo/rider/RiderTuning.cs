/*
 * Copies tuning values from a JSON document onto live components: the board movement, the player,
 * its rescue settings and its glow. The short Apply reads the data file and hands the root to the
 * long one, which opens the sections one after another through Section and passes them to the
 * matching method. Apart from the grind layer, a field's present value is handed over as its
 * fallback, so what the components held beforehand decides the defaults. Sections are independent:
 * a missing or malformed one leaves its component alone while the others still load.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>Reads the rider's tuning beside the characters: the board movement, its rays and guards, the collider,
/// and the rescue flight. A value outside its range is reported with the section and name and its default kept.</summary>
public static class RiderTuning
{
    public const string DataFile = "rider/rider.json";

    public static void Apply(Player player, MovementSnowboard board) => Apply(GameData.ReadJson(DataFile), DataFile, player, board);

    /// <summary>
    /// Takes a root that is already parsed, so tuning can be applied without reading the data file.
    /// The file name is used only in the warnings. A null root changes nothing and is not reported
    /// here.
    /// </summary>
    public static void Apply(JsonElement? root, string file, Player player, MovementSnowboard board)
    {
        if (root is not { } r) return;
        // Section calls TryGetProperty, which throws on an element that is not an object, so an
        // array or a number at the root has to be turned away first.
        if (r.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[RiderTuning] {file}: the rider's tuning is not an object; using the defaults");
            return;
        }
        if (Section(r, "snowboard", file, out var s)) ApplyBoard(s, $"{file}: snowboard", board);
        if (Section(r, "player", file, out var p)) ApplyPlayer(p, $"{file}: player", player);
        if (Section(r, "rescue", file, out var q)) ApplyRescue(q, $"{file}: rescue", player.rescue);
        // The glow is optional: without a PlayerColor on the player's object its section is not
        // even looked up, so a malformed one goes unreported.
        var glow = player.GetComponent<PlayerColor>();
        if (glow != null && Section(r, "glow", file, out var g)) ApplyGlow(g, $"{file}: glow", glow);
    }

    /// <summary>The glow: how many slots (the code uses 3 to 6 and the power-ups theirs above), how fast it follows.</summary>
    static void ApplyGlow(JsonElement s, string w, PlayerColor c)
    {
        // The lower limit of 7 keeps index 6, the highest slot the code itself uses, inside the
        // array.
        int slots = GameData.Int(s, "slots", c.colorRequests.Length, 7, 64, w);
        // The array is replaced only when the count changes, because NewSlots is given nothing but
        // the count and the requests in the old array are not carried over.
        if (slots != c.colorRequests.Length) c.colorRequests = PlayerColor.NewSlots(slots);
        c.lerpSpeed = GameData.Float(s, "lerpSpeed", c.lerpSpeed, 0f, 100f, w);
        c.flareScale = GameData.Float(s, "flareScale", c.flareScale, 0f, 10f, w);
    }

    /// <summary>
    /// True only when the section exists and is an object, so the caller may read properties from
    /// it. An absent section is normal and passes silently; one of another kind, an explicit null
    /// included, is reported.
    /// </summary>
    static bool Section(JsonElement root, string name, string file, out JsonElement section)
    {
        if (!root.TryGetProperty(name, out section)) return false;
        if (section.ValueKind == JsonValueKind.Object) return true;
        Log.Warning($"[RiderTuning] {file}: '{name}' is not an object; its defaults are kept");
        return false;
    }

    static void ApplyBoard(JsonElement s, string w, MovementSnowboard b)
    {
        b.boostLevelsTotal = GameData.Int(s, "boostLevelsTotal", b.boostLevelsTotal, 1, 100, w);
        b.boostLerpSpeed = GameData.Float(s, "boostLerpSpeed", b.boostLerpSpeed, 0f, 100f, w);
        b.boostIncreaseLerp = GameData.Float(s, "boostIncreaseLerp", b.boostIncreaseLerp, 0f, 1000f, w);
        b.boostDecreaseLerp = GameData.Float(s, "boostDecreaseLerp", b.boostDecreaseLerp, 0f, 1000f, w);
        b.activeBoost = WorldDataReader.MinMaxFloat(s, "activeBoost", b.activeBoost, w);
        b.passiveBoost = WorldDataReader.MinMaxFloat(s, "passiveBoost", b.passiveBoost, w);
        b.iceSpeed = GameData.Float(s, "iceSpeed", b.iceSpeed, 0f, 10f, w);
        b.rampJumpBoost = GameData.Float(s, "rampJumpBoost", b.rampJumpBoost, 0f, 50f, w);
        b.crashJumpDelay = GameData.Float(s, "crashJumpDelay", b.crashJumpDelay, 0f, 10f, w);
        b.flipDelay = GameData.Float(s, "flipDelay", b.flipDelay, 0f, 2f, w);
        b.proximityFlipHeight = GameData.Float(s, "proximityFlipHeight", b.proximityFlipHeight, 0f, 100f, w);
        b.collisionDelay = GameData.Float(s, "collisionDelay", b.collisionDelay, 0f, 2f, w);
        b.landingDetatchDelay = GameData.Float(s, "landingDetatchDelay", b.landingDetatchDelay, 0f, 2f, w);
        b.hoverHeight = GameData.Float(s, "hoverHeight", b.hoverHeight, 0f, 10f, w);
        // Both detach angles go through Falling because the first number belongs to the value at
        // rest and may be the larger one.
        b.detatchAngleBoarding = Falling(s, "detatchAngleBoarding", b.detatchAngleBoarding, w);
        b.detatchAngleHover = Falling(s, "detatchAngleHover", b.detatchAngleHover, w);
        b.rotateTerrainSpeedBoarding = GameData.Float(s, "rotateTerrainSpeedBoarding", b.rotateTerrainSpeedBoarding, 0f, 200f, w);
        b.rotateTerrainSpeedHover = GameData.Float(s, "rotateTerrainSpeedHover", b.rotateTerrainSpeedHover, 0f, 200f, w);
        b.boardThrowStrength = WorldDataReader.Vector3(s, "boardThrowStrength", b.boardThrowStrength, w);
        b.boardThrowStrengthSitting = WorldDataReader.Vector3(s, "boardThrowStrengthSitting", b.boardThrowStrengthSitting, w);
        b.boardThrowTorque = GameData.Float(s, "boardThrowTorque", b.boardThrowTorque, -10000f, 10000f, w);
        b.nudgeStrength = GameData.Float(s, "nudgeStrength", b.nudgeStrength, 0f, 10000f, w);
        b.thisSize = WorldDataReader.Vector2(s, "boardSize", b.thisSize, w);
        // Checked after reading because the vector reader is given no range. One bad side replaces
        // both: 3 x 0 becomes 2 x 1.8, not 3 x 1.8, and not the size held before.
        if (b.thisSize.X <= 0f || b.thisSize.Y <= 0f)
        {
            Log.Warning($"[RiderTuning] {w}: 'boardSize' must be above 0 both ways; using 2 x 1.8");
            b.thisSize = new Vector2(2f, 1.8f);
        }
        b.groundRayHeight = GameData.Float(s, "groundRayHeight", b.groundRayHeight, 0.5f, 100f, w);
        b.groundRayLength = GameData.Float(s, "groundRayLength", b.groundRayLength, 1f, 200f, w);
        // The two values have separate ranges, so their relation can be tested only once both are
        // read. A ray starting 5 above the board with length 4 would end 1 above it; the length
        // becomes 10, ending 5 below. At the greatest height, 100, the doubled length is 200,
        // still the upper limit for the length.
        if (b.groundRayLength <= b.groundRayHeight)
        {
            Log.Warning($"[RiderTuning] {w}: 'groundRayLength' {b.groundRayLength} must reach below the board (more than 'groundRayHeight' {b.groundRayHeight}); using {2f * b.groundRayHeight}");
            b.groundRayLength = 2f * b.groundRayHeight;
        }
        b.airRayHeight = GameData.Float(s, "airRayHeight", b.airRayHeight, 0.5f, 100f, w);
        b.railRayHeight = GameData.Float(s, "railRayHeight", b.railRayHeight, 0.5f, 100f, w);
        b.downRayLength = GameData.Float(s, "downRayLength", b.downRayLength, 10f, 10000f, w);
        b.colliderRadius = GameData.Float(s, "colliderRadius", b.colliderRadius, 0.1f, 5f, w);
        b.colliderOffset = WorldDataReader.Vector2(s, "colliderOffset", b.colliderOffset, w);
    }

    /// <summary>
    /// The grind layer differs from the other fields: its fallback is the constant
    /// GrindSurface.GrindLayer, so leaving it out resets the mask instead of keeping the present
    /// one. The file gives a layer number, which is stored as a single bit: layer 10 becomes 1024.
    /// The limit of 31 matters because a shift of an int by 32 wraps round to bit 0.
    /// </summary>
    static void ApplyPlayer(JsonElement s, string w, Player p)
    {
        p.wingsuitActivationLength = GameData.Float(s, "wingsuitActivationLength", p.wingsuitActivationLength, 0f, 1f, w);
        p.wingsuitDeactivationLengthRange = Falling(s, "wingsuitDeactivationLengthRange", p.wingsuitDeactivationLengthRange, w);
        p.sonicBoomAlpha = WorldDataReader.MinMaxFloat(s, "sonicBoomAlpha", p.sonicBoomAlpha, w);
        p.accelLerpSpeed = GameData.Float(s, "accelLerpSpeed", p.accelLerpSpeed, 0f, 100f, w);
        p.wingsuitGlowColor = WorldDataReader.Color(s, "wingsuitGlowColor", p.wingsuitGlowColor, w);
        p.chasmRescueColor = WorldDataReader.Color(s, "chasmRescueColor", p.chasmRescueColor, w);
        p.teleportEaseCurve = WorldDataReader.Enum(s, "teleportEaseCurve", p.teleportEaseCurve, w);
        p.pulseDisabled = GameData.Bool(s, "pulseDisabled", p.pulseDisabled, w);
        // The rails and roofs lie on one layer; the ground rays add it only above a rail.
        p.grindLayerMask = 1 << GameData.Int(s, "grindLayer", GrindSurface.GrindLayer, 0, 31, w);
    }

    /// <summary>A range read from the value at rest to the value at full speed or level, which may fall: [from, to].</summary>
    static MinMaxFloat Falling(JsonElement s, string name, MinMaxFloat fallback, string w)
    {
        // Read as a plain pair so that the written order survives: [60, 30] reaches the
        // constructor as 60, then 30. The fallback is packed into a vector in the same order.
        var v = WorldDataReader.Vector2(s, name, new Vector2(fallback.min, fallback.max), w);
        return new MinMaxFloat(v.X, v.Y);
    }

    static void ApplyRescue(JsonElement s, string w, RescueSettings r)
    {
        r.wait = GameData.Float(s, "wait", r.wait, 0f, 10f, w);
        // The range starts at 0.1, so a time of zero or below is not accepted from the file. The
        // two control heights below may be negative, while endHeight may not.
        r.flightTime = GameData.Float(s, "flightTime", r.flightTime, 0.1f, 10f, w);
        r.targetOffset = WorldDataReader.Vector2(s, "targetOffset", r.targetOffset, w);
        r.rayHeightOffset = GameData.Float(s, "rayHeightOffset", r.rayHeightOffset, 0f, 100f, w);
        r.controlHeight = GameData.Float(s, "controlHeight", r.controlHeight, -100f, 100f, w);
        r.endControlHeight = GameData.Float(s, "endControlHeight", r.endControlHeight, -100f, 100f, w);
        r.endHeight = GameData.Float(s, "endHeight", r.endHeight, 0f, 20f, w);
        r.exitVelocity = WorldDataReader.Vector2(s, "exitVelocity", r.exitVelocity, w);
    }
}

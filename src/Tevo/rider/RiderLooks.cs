/*
 * Hangs the rider's visible extras on an already wired player and fills their settings from
 * optional JSON. Build is the way in: it makes the scarf meter and the disabled wingsuit first,
 * lets the glow, wingsuit and looks sections overwrite their values, then makes the flare, boom
 * and ring whether or not there is data. The player must already have its turning part, body and
 * board movement, since these are passed on to the new components. The helpers keep nothing
 * between calls; they write to the objects handed to them or return new ones.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Tweening;
using Tevo.Presentation;
using Tevo.Presentation.Art;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>Dresses the rider from the rider data: the glow slots, the scarves that show the boost meter (each tied
/// at a point per body frame), the wingsuit with its streamers, the sonic boom and the pulse ring. A value outside
/// its range is reported with the section and name and its default kept; a scarf that cannot be tied is left out.</summary>
public static class RiderLooks
{
    /// <summary>Depth of the boom and the ring in front of the turning part (the rider's quads sit at -0.6).</summary>
    const float EffectDepth = -0.65f;

    /// <summary>
    /// A null root means no tuning: the sections are skipped without a log entry and the components
    /// keep the values they start with. withPictures only decides whether the effect materials get
    /// a texture; the objects are made either way, so the player's references to them are filled in
    /// both cases.
    /// </summary>
    public static void Build(Player player, JsonElement? root, string file, bool withPictures)
    {
        var rider = player.gameObject;
        var rotate = player.rotateTrans!;
        // Its own object: a glow slot belongs to an object, and the rider's own object holds the suit's slot.
        var meterObject = new GameObject("Scarf Meter");
        meterObject.transform.SetParent(rider.transform, false);
        var meter = meterObject.AddComponent<PlayerScarfs>();
        // Takes the board movement rather than the Player, so player.snowboard must be set before
        // Build runs.
        meter.player = player.snowboard;
        var suit = rider.AddComponent<MovementWingsuit>();
        suit.player = player;
        suit.rotateTrans = rotate;
        suit.thisRigidbody = player.thisRigidbody;
        // Starts switched off; the streamers tied on below are disabled to match.
        suit.enabled = false;
        player.wingsuit = suit;

        // The defaults are needed because the && chains below can stop before Section assigns its
        // out value. hasLooks and hasWing tell whether the elements may be read.
        JsonElement looks = default, wing = default;
        bool hasLooks = root is { } r && r.ValueKind == JsonValueKind.Object && Section(r, "looks", file, out looks);
        bool hasWing = root is { } r2 && r2.ValueKind == JsonValueKind.Object && Section(r2, "wingsuit", file, out wing);
        if (root is { } r3 && r3.ValueKind == JsonValueKind.Object && Section(r3, "glow", file, out var g)) ApplySlots(g, $"{file}: glow", meter, player);
        // With a root but no usable section, null is passed on so that the missing interval is
        // still reported; with no root nothing is logged.
        if (root != null) ApplyWingsuit(hasWing ? wing : null, $"{file}: wingsuit", suit);
        // Without this section both strip arrays keep what their components start with. With it
        // both are replaced, by an empty array where a list is missing.
        if (hasLooks)
        {
            meter.scarfs = Lines(looks, "scarves", $"{file}: looks", rotate, true);
            suit.wingsuitScarfs = Lines(looks, "streamers", $"{file}: looks", rotate, false);
            foreach (var s in suit.wingsuitScarfs) s.enabled = false;
        }
        Flare(rotate, withPictures);
        player.sonicBoomTrans = Boom(rotate, withPictures, out player.sonicBoomMaterial);
        // Only an object is passed on from 'pulse'; a missing entry or another kind becomes null
        // and the ring turns white. hasLooks is tested first because TryGetProperty throws on an
        // element that is not an object.
        player.pulse = Ring(rotate, withPictures, hasLooks && looks.TryGetProperty("pulse", out var p) && p.ValueKind == JsonValueKind.Object ? p : null,
            $"{file}: looks.pulse");
    }

    /// <summary>
    /// Returns true only for a section that is present and an object. A missing one is silent, one
    /// of another kind is warned about. The root must itself be an object, which Build checks
    /// before each call.
    /// </summary>
    static bool Section(JsonElement root, string name, string file, out JsonElement section)
    {
        if (!root.TryGetProperty(name, out section)) return false;
        if (section.ValueKind == JsonValueKind.Object) return true;
        Log.Warning($"[RiderLooks] {file}: '{name}' is not an object; its defaults are kept");
        return false;
    }

    /// <summary>Which glow slot each of the rider's own glows claims.</summary>
    static void ApplySlots(JsonElement g, string w, PlayerScarfs meter, Player player)
    {
        var glow = player.GetComponent<PlayerColor>();
        // The last valid slot follows the length of the request array, so with 10 requests the
        // range is 0 to 9.
        int slots = glow != null ? glow.colorRequests.Length : 10;
        meter.colorSlot = GameData.Int(g, "scarf", meter.colorSlot, 0, slots - 1, w);
        player.wingsuitColorSlot = GameData.Int(g, "wingsuit", player.wingsuitColorSlot, 0, slots - 1, w);
        player.chasmRescueColorSlot = GameData.Int(g, "rescue", player.chasmRescueColorSlot, 0, slots - 1, w);
        // Two glows on one slot would leave one of them dark for the whole run.
        if (meter.colorSlot == player.wingsuitColorSlot || meter.colorSlot == player.chasmRescueColorSlot || player.wingsuitColorSlot == player.chasmRescueColorSlot)
        {
            Log.Warning($"[RiderLooks] {w}: the scarf, wingsuit and rescue slots must differ; using 3, 4 and 5");
            // All three are replaced, even the one that did not clash: scarf 2, wingsuit 2 and
            // rescue 7 become 3, 4 and 5.
            meter.colorSlot = 3;
            player.wingsuitColorSlot = 4;
            player.chasmRescueColorSlot = 5;
        }
    }

    /// <summary>
    /// Each value falls back to what the component already holds, so its field initialisers serve
    /// as the defaults. The check interval is the exception and is handled last, because its
    /// absence is an error.
    /// </summary>
    static void ApplyWingsuit(JsonElement? section, string w, MovementWingsuit s)
    {
        if (section is not { } e)
        {
            Log.Error($"[RiderLooks] {w}: 'proximityCheckInterval' is not given; it has no default, so low flying is checked every frame");
            return;
        }
        s.drag = GameData.Float(e, "drag", s.drag, 0f, 10f, w);
        s.constantForwardSpeed = GameData.Float(e, "constantForwardSpeed", s.constantForwardSpeed, 0f, 100f, w);
        s.rotateSpeed = GameData.Float(e, "rotateSpeed", s.rotateSpeed, 0f, 2000f, w);
        s.rotateAccel = GameData.Float(e, "rotateAccel", s.rotateAccel, 0f, 100f, w);
        s.ponchoInflateSize = GameData.Float(e, "ponchoInflateSize", s.ponchoInflateSize, 0f, 10f, w);
        s.ponchoInflateSpeed = GameData.Float(e, "ponchoInflateSpeed", s.ponchoInflateSpeed, 0f, 100f, w);
        s.proximityHeight = GameData.Float(e, "proximityHeight", s.proximityHeight, 0f, 100f, w);
        s.proxUpBoost = GameData.Float(e, "proxUpBoost", s.proxUpBoost, 0f, 1000f, w);
        var range = WorldDataReader.Vector2(e, "proxUpRange", new Vector2(s.proxUpRange.min, s.proxUpRange.max), w);
        // The pair runs downwards, so the first number must be strictly larger: [10, 0] is taken,
        // while [0, 10] and [5, 5] are refused and the component's range stays.
        if (range.X > range.Y) s.proxUpRange = new MinMaxFloat(range.X, range.Y);
        else Log.Warning($"[RiderLooks] {w}: 'proxUpRange' must run from the height where the lift starts down to where it is full; using [10, 0]");
        if (!e.TryGetProperty("proximityCheckInterval", out _))
        {
            Log.Error($"[RiderLooks] {w}: 'proximityCheckInterval' is not given; it has no default, so low flying is checked every frame");
            return;
        }
        // The wide limits let a wrong number through to the test below, so the error can quote it:
        // 0 and 2000 both arrive there and are refused. The fallback of -1 cannot pass that test
        // either.
        float interval = GameData.Float(e, "proximityCheckInterval", -1f, -1e6f, 1e6f, w);
        if (interval > 0f && interval <= 1000f) s.proximityCheckInterval = interval;
        else Log.Error($"[RiderLooks] {w}: 'proximityCheckInterval' must be above 0 and at most 1000, not {interval}; low flying is checked every frame");
    }

    /// <summary>The strips of one list, each under the turning part; a scarf needs one anchor per body frame, a
    /// streamer one anchor.</summary>
    static ScarfCustomLine[] Lines(JsonElement looks, string name, string file, Transform rotate, bool perFrame)
    {
        if (!looks.TryGetProperty(name, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"[RiderLooks] {file}.{name}: not a list; none are tied on");
            return [];
        }
        var lines = new List<ScarfCustomLine>();
        int index = 0;
        foreach (var e in list.EnumerateArray())
        {
            // The index moves on before any entry is skipped, so a log path such as scarves[2]
            // names the position in the data, not in the resulting array.
            string w = $"{file}.{name}[{index++}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[RiderLooks] {w}: not an object; left out");
                continue;
            }
            var line = Line(e, w, rotate, perFrame);
            // A null from Line drops that one strip; the others in the list are still tied on.
            if (line != null) lines.Add(line);
        }
        return lines.ToArray();
    }

    /// <summary>
    /// Counts the BodyState values, 11 at present. Adding a pose raises the number of anchors asked
    /// for, and a scarf whose data still gives 11 would be left out.
    /// </summary>
    static readonly int BodyFrames = Enum.GetValues<RiderSprite.BodyState>().Length;

    /// <summary>
    /// The anchors are checked before any object is made, so a refused scarf leaves nothing behind
    /// under the turning part. A streamer is not refused: without an anchor it sits at the turning
    /// part's origin.
    /// </summary>
    static ScarfCustomLine? Line(JsonElement e, string w, Transform rotate, bool perFrame)
    {
        Vector2[] anchors;
        if (perFrame)
        {
            if (!Points(e, "anchors", w, out anchors) || anchors.Length != BodyFrames)
            {
                Log.Warning($"[RiderLooks] {w}: 'anchors' must give one [x, y] for each of the {BodyFrames} body frames; this scarf is left out");
                return null;
            }
        }
        else anchors = [WorldDataReader.Vector2(e, "anchor", Vector2.Zero, w)];
        string scarfName = WorldDataReader.String(e, "name", "Scarf", w);
        var go = new GameObject(scarfName + " Anchor");
        go.transform.SetParent(rotate, false);
        float depth = GameData.Float(e, "depth", -0.55f, -5f, 5f, w);
        // The strip starts at the first anchor, which for a scarf is that of the Boarding frame
        // (0). The length check above guarantees that it exists.
        go.transform.localPosition = new Vector3(anchors[0], depth);
        var s = go.AddComponent<ScarfCustomLine>();
        s.scarfName = scarfName;
        s.scarfJointResolution = GameData.Int(e, "resolution", 4, 1, 32, w);
        s.scarfLength = GameData.Int(e, "length", 3, 1, 20, w);
        var thickness = WorldDataReader.Vector2(e, "thickness", new Vector2(s.startThickness, s.endThickness), w);
        // X is the thickness at the start and Y at the end. Each is clamped by itself, so [7, -1]
        // gives 5 and 0.
        s.startThickness = Math.Clamp(thickness.X, 0f, 5f);
        s.endThickness = Math.Clamp(thickness.Y, 0f, 5f);
        s.colorTint = WorldDataReader.Color(e, "color", s.colorTint, w);
        s.outlineColor = WorldDataReader.Color(e, "outlineColor", s.outlineColor, w);
        s.outlineWidth = GameData.Float(e, "outlineWidth", 0f, 0f, 2f, w);
        s.allowFlutter = GameData.Bool(e, "flutter", true, w);
        s.flutterHeight = GameData.Float(e, "flutterHeight", s.flutterHeight, 0f, 1000f, w);
        s.flutterSpeed = GameData.Float(e, "flutterSpeed", s.flutterSpeed, 0f, 1000f, w);
        s.gravityMultiplier = GameData.Float(e, "gravity", 0f, 0f, 100f, w);
        // There is no separate switch in the data: a gravity of 0, or none given, turns gravity
        // off for this strip.
        s.useGravity = s.gravityMultiplier > 0f;
        s.segmentLengthMin = GameData.Float(e, "minSegment", 0f, 0f, 1f, w);
        s.pinchEnd = GameData.Bool(e, "pinchEnd", true, w);
        s.uvScale = WorldDataReader.Vector2(e, "uvScale", Vector2.One, w);
        // Streamers are shown at full length; the suit grows them as it opens.
        s.lengthScale = GameData.Float(e, "lengthScale", perFrame ? 0f : 1f, 0f, 1f, w);
        // Only a scarf gets the per-frame list; a streamer has just the position set above.
        if (perFrame) s.frameAnchors = anchors;
        s.anchorDepth = depth;
        return s;
    }

    /// <summary>
    /// All or nothing: one bad entry returns false with an empty array, so a list cannot shift its
    /// later points onto the wrong frames. An empty list returns true, and the count is left to the
    /// caller.
    /// </summary>
    static bool Points(JsonElement e, string name, string w, out Vector2[] points)
    {
        points = [];
        if (!e.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return false;
        var found = new List<Vector2>();
        // One buffer serves the whole loop; a stackalloc inside it would take more stack for every
        // entry.
        Span<float> xy = stackalloc float[2];
        foreach (var p in list.EnumerateArray())
        {
            // The order matters: GetArrayLength throws on anything but an array, and the length of
            // 2 keeps DataReaderNumbers within the buffer.
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || !DataReaderNumbers(p, xy))
            {
                Log.Warning($"[RiderLooks] {w}: an entry of '{name}' is not an [x, y] pair");
                return false;
            }
            found.Add(new Vector2(xy[0], xy[1]));
        }
        points = found.ToArray();
        return true;
    }

    /// <summary>
    /// Fills the span in order and stops at the first value that is not a finite number from -10 to
    /// 10, both included. The span may then be half written, so it must not be used after false.
    /// </summary>
    static bool DataReaderNumbers(JsonElement pair, Span<float> into)
    {
        int i = 0;
        foreach (var v in pair.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f) || MathF.Abs(f) > 10f) return false;
            into[i++] = f;
        }
        return true;
    }

    /// <summary>
    /// Shared by the flare, the boom and the ring. The blend is additive, so black adds no light,
    /// and depth is not written, so these quads do not hide what is drawn after them.
    /// </summary>
    static Material EffectMaterial(string name, string texture, bool withPictures) => new(name)
    {
        blendMode = BlendMode.Additive,
        renderQueue = 3055,
        depthWrite = false,
        fog = false,
        mainTexture = withPictures ? TextureRegistry.Get(TextureRegistry.Format(ArtPaths.TexturePath, texture, TextureRegistry.UD)) : null,
    };

    /// <summary>
    /// One unit wide and centred, so the object's scale is its size and it grows about its middle.
    /// The corners run lower left, upper left, lower right, upper right; the two triangles share
    /// the diagonal from 1 to 2 and wind the same way.
    /// </summary>
    static Mesh Quad(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices([new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)]);
        mesh.SetUVs(0, [new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(1f, 1f)]);
        mesh.SetTriangles([0, 1, 2, 2, 1, 3], 0);
        return mesh;
    }

    /// <summary>The boom behind the board, clear until a boost shows it.</summary>
    static Transform Boom(Transform rotate, bool withPictures, out Material material)
    {
        var go = new GameObject("Sonic Boom");
        go.transform.SetParent(rotate, false);
        material = EffectMaterial("Sonic Boom", ParticleArt.SonicBoom, withPictures);
        material.color = new Color(1f, 1f, 1f, 0f);
        MeshRenderer.Attach(go, Quad("Sonic Boom"), material);
        var stats = CharacterManager.activeStats;
        // The character's own Z cancels out and only its X and Y count: with a Z of 2 the sum is 2
        // + (-0.65 - 2) = -0.65. Position and size are read once, from the stats active at this
        // moment.
        go.transform.localPosition = stats.sonicBoomPosition + new Vector3(0f, 0f, EffectDepth - stats.sonicBoomPosition.Z);
        go.transform.localScale = stats.sonicBoomSize;
        return go.transform;
    }

    /// <summary>The glow's flare, behind the rider's quads.</summary>
    static void Flare(Transform rotate, bool withPictures)
    {
        var go = new GameObject("Glow Flare");
        go.transform.SetParent(rotate, false);
        go.transform.localPosition = new Vector3(0f, 0f, -0.5f);
        go.transform.localScale = new Vector3(3.2f, 3.2f, 1f);
        var material = EffectMaterial("Glow Flare", ParticleArt.SoftDot, withPictures);
        // Replaces the shared 3055, so the flare sorts ahead of the boom and the ring.
        material.renderQueue = 3040;
        material.color = new Color(0, 0, 0, 0);
        MeshRenderer.Attach(go, Quad("Glow Flare"), material);
        // The component gets the same material as the renderer, since the flare starts black and
        // clear and needs its colour changed to be seen.
        go.AddComponent<GlowFlare>().material = material;
    }

    /// <summary>The ring that swells from the rider at a boost and at each change of suit.</summary>
    static Pulse Ring(Transform rotate, bool withPictures, JsonElement? e, string w)
    {
        var go = new GameObject("Rider Pulse");
        go.transform.SetParent(rotate, false);
        go.transform.localPosition = new Vector3(0f, 0f, EffectDepth);
        // Zero size as well as switched off below, so the ring has no extent before its size is
        // animated.
        go.transform.localScale = Vector3.Zero;
        var colour = e is { } c ? WorldDataReader.Color(c, "color", Color.White, w) : Color.White;
        var material = EffectMaterial("Rider Pulse", ParticleArt.Ring, withPictures);
        MeshRenderer.Attach(go, Quad("Rider Pulse"), material);
        var pulse = go.AddComponent<Pulse>();
        pulse.animateSize = true;
        pulse.animateColor = true;
        // The colour holds throughout while the opacity runs from 1 at time 0 to 0 at time 1, so
        // the ring has faded out by its end.
        pulse.color = new Gradient([new GradientColorKey(colour, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        go.SetActive(false);
        return pulse;
    }
}

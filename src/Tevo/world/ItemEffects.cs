using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation;
using Tevo.Presentation.Art;

namespace Tevo.World;

/// <summary>Builds the effects an item template plays when it is taken or hit, from their item data: a burst of
/// particles, and a ring that grows and fades (a pulse). Each is a child of the template, so every copy plays its own.</summary>
public static class ItemEffects
{
    /// <summary>A burst, played once per life of the copy:
    /// { "texture", "color", "colorEnd", "count", "lifetime", "size", "speed" ([min, max] each), "radius", "gravity", "drag", "blend", "offset" }.</summary>
    public static ParticleSystem Burst(GameObject parent, string name, JsonElement e, string where, bool template = true)
    {
        var child = template ? GameObject.CreateTemplate(name) : new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = WorldDataReader.Vector3(e, "offset", new Vector3(0f, 0f, -0.3f), where);
        var ps = child.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.rateOverTime = 0f;
        var life = Range(e, "lifetime", new Vector2(0.3f, 0.6f), where);
        ps.duration = 0.1f;
        ps.startLifetime = new ValueRange(life.X, life.Y);
        var size = Range(e, "size", new Vector2(0.3f, 0.8f), where);
        ps.startSize = new ValueRange(size.X, size.Y);
        var speed = Range(e, "speed", new Vector2(3f, 8f), where);
        ps.startSpeed = new ValueRange(speed.X, speed.Y);
        ps.angularVelocity = new ValueRange(-180f, 180f);
        ps.shape = ParticleShapeType.Circle;
        ps.shapeRadius = WorldDataReader.Float(e, "radius", 0.3f, where);
        ps.gravityModifier = WorldDataReader.Float(e, "gravity", 0.4f, where);
        ps.drag = WorldDataReader.Float(e, "drag", 2.5f, where);
        // In the world, so a burst stays where it happened whatever its owner does next.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        int count = GameData.Int(e, "count", 12, 1, 200, where);
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.maxParticles = count * 2;
        var from = WorldDataReader.Color(e, "color", Color.White, where);
        var to = WorldDataReader.Color(e, "colorEnd", from, where);
        ps.startColor = Color.White;
        ps.colorOverLifetime = new Engine.Tweening.Gradient(
            [new Engine.Tweening.GradientColorKey(from, 0f), new Engine.Tweening.GradientColorKey(to, 1f)],
            [new Engine.Tweening.GradientAlphaKey(1f, 0f), new Engine.Tweening.GradientAlphaKey(1f, 0.4f), new Engine.Tweening.GradientAlphaKey(0f, 1f)]);
        var material = MaterialFor(WorldDataReader.String(e, "texture", ParticleArt.Sparkle, where), WorldDataReader.String(e, "blend", "additive", where));
        ps.sharedMaterial = material;
        child.AddComponent<ItemEffect>().material = material;
        return ps;
    }

    /// <summary>A ring that grows from the item and fades:
    /// { "texture", "color", "size" ([from, to]), "opacity" ([from, to]), "time", "offset" }.</summary>
    public static Pulse Ring(GameObject parent, string name, JsonElement e, string where)
    {
        var child = GameObject.CreateTemplate(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = WorldDataReader.Vector3(e, "offset", new Vector3(0f, 0f, -0.2f), where);
        child.transform.localScale = Vector3.Zero;
        child.SetActive(false);
        var effect = child.AddComponent<ItemEffect>();
        effect.mesh = Quad(name);
        effect.material = MaterialFor(WorldDataReader.String(e, "texture", ParticleArt.Ring, where), WorldDataReader.String(e, "blend", "additive", where));
        MeshRenderer.Attach(child, effect.mesh, effect.material);
        var pulse = child.AddComponent<Pulse>();
        pulse.animateSize = true;
        pulse.animateColor = true;
        var size = Range(e, "size", new Vector2(0.5f, 4f), where);
        pulse.size = new MinMaxVector3(Vector3.One * size.X, Vector3.One * size.Y);
        pulse.speed = MathF.Max(0.05f, WorldDataReader.Float(e, "time", 0.4f, where));
        var colour = WorldDataReader.Color(e, "color", Color.White, where);
        var opacity = Range(e, "opacity", new Vector2(0.9f, 0f), where);
        pulse.color = new Engine.Tweening.Gradient([new Engine.Tweening.GradientColorKey(colour, 0f)],
            [new Engine.Tweening.GradientAlphaKey(opacity.X, 0f), new Engine.Tweening.GradientAlphaKey(opacity.Y, 1f)]);
        return pulse;
    }

    /// <summary>The scene's shared effects from the item data: the coin sparkle ("coinSparkle") and the title slope's
    /// goal flag ("goalFlag": { "template", "position" }), on a "Start Scene" object that the run flow looks up.</summary>
    public static void BuildScene(JsonElement json, ItemManager items, string file)
    {
        var manager = new GameObject("Particle Manager").AddComponent<ParticleManager>();
        if (WorldDataReader.Has(json, "coinSparkle"))
        {
            var sparkle = json.GetProperty("coinSparkle");
            manager.coins = Burst(manager.gameObject, "Coin Sparkle", sparkle, file + ": coinSparkle", template: false);
            manager.coins.bursts = [];
            // Always running: every coin emits into it, and what is in the air plays out.
            manager.coins.loop = true;
            manager.coins.maxParticles = 400;
            manager.coins.Play();
            manager.coinTrans = manager.coins.transform;
            manager.coinBurst = GameData.Int(sparkle, "count", manager.coinBurst, 1, 200, file);
        }
        if (!WorldDataReader.Has(json, "goalFlag")) return;
        var g = json.GetProperty("goalFlag");
        string where = file + ": goalFlag";
        string name = WorldDataReader.String(g, "template", "", where);
        if (!WorldDataReader.Has(json, "templates") || !json.GetProperty("templates").TryGetProperty(name, out var t))
        {
            Log.Warning($"[ItemManager] {where} names no template '{name}'; the title slope has no goal flag");
            return;
        }
        var built = ItemTemplates.Build(name, t, file);
        if (built == null) return;
        var start = new GameObject(GameStateManager.StartSceneName);
        var flag = Engine.Scene.EngineObject.Instantiate(built, start.transform, inactive: true);
        ItemCard.ApplyAll(flag);
        flag.name = "Goal Flag";
        flag.transform.position = WorldDataReader.Vector3(g, "position", new Vector3(38f, 0f, 2f), where);
        start.AddComponent<GoalFlag>().goalFlag = flag;
        // Gone once the run has left the title slope behind.
        items.startObjects = [.. items.startObjects, flag];
    }

    /// <summary>A pickup's burst ("particles") and ring ("pulse").</summary>
    public static void Add(Collectable col, JsonElement c, string where)
    {
        if (WorldDataReader.Has(c, "particles")) col.particles = Burst(col.gameObject, "Collect Burst", c.GetProperty("particles"), where + " particles");
        if (WorldDataReader.Has(c, "pulse")) col.pulse = Ring(col.gameObject, "Collect Pulse", c.GetProperty("pulse"), where + " pulse");
    }

    /// <summary>An obstacle's bursts and rings: "crashParticles", "crashPulse", and the same for bounce and smash.</summary>
    public static void Add(Obstacle ob, JsonElement o, string where)
    {
        ob.crashParticles = Bursts(ob.gameObject, o, "crash", where);
        ob.crashPulses = Rings(ob.gameObject, o, "crash", where);
        ob.bounceParticles = Bursts(ob.gameObject, o, "bounce", where);
        ob.bouncePulses = Rings(ob.gameObject, o, "bounce", where);
        ob.smashParticles = Bursts(ob.gameObject, o, "smash", where);
        ob.smashPulses = Rings(ob.gameObject, o, "smash", where);
    }

    static ParticleSystem[] Bursts(GameObject go, JsonElement o, string reaction, string where)
    {
        string key = reaction + "Particles";
        return WorldDataReader.Has(o, key) ? [Burst(go, reaction + " burst", o.GetProperty(key), where + " " + key)] : [];
    }

    static Pulse[] Rings(GameObject go, JsonElement o, string reaction, string where)
    {
        string key = reaction + "Pulse";
        return WorldDataReader.Has(o, key) ? [Ring(go, reaction + " pulse", o.GetProperty(key), where + " " + key)] : [];
    }

    static Vector2 Range(JsonElement e, string name, Vector2 fallback, string where) => WorldDataReader.Vector2(e, name, fallback, where);

    static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    static Material MaterialFor(string texture, string blend)
    {
        string key = texture + " " + blend;
        if (materials.TryGetValue(key, out var m)) return m;
        m = new Material("Item effect " + key)
        {
            blendMode = blend == "alpha" ? BlendMode.Alpha : BlendMode.Additive,
            renderQueue = Material.TransparentQueue + 10,
            depthWrite = false,
        };
        if (!Engine.Loop.Application.isHeadless)
            m.mainTexture = TextureRegistry.Get(TextureRegistry.Format(ArtPaths.TexturePath, texture,
                Engine.Loop.Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD));
        materials[key] = m;
        return m;
    }

    static Mesh Quad(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices([new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)]);
        mesh.SetUVs(0, [new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(1f, 1f)]);
        mesh.SetTriangles([0, 1, 2, 2, 1, 3], 0);
        return mesh;
    }

    internal static void ResetProcessState() => materials.Clear();
}

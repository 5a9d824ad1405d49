using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>How a surface is drawn: named properties plus the blend and depth state. The renderer maps it onto the
/// built-in effects: "_MainTex" is the texture, "_Color" tints (multiplies) colour and alpha, "_GlowColor" x
/// "_GlowScale" is added as emissive colour, "_SecondaryTex" selects the two-texture effect (its colour doubled,
/// as the effect does) and <see cref="alphaCutoff"/> above 0 the alpha-test effect. Other names are kept for the
/// game to read back (e.g. "_startFade", "_endFade", "_SecondaryTexScale"). Colours are straight alpha and may
/// exceed 1.</summary>
public sealed class Material : EngineObject
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string GlowColor = "_GlowColor";
    public const string GlowScale = "_GlowScale";
    public const string SecondaryTex = "_SecondaryTex";

    /// <summary>Below this queue a material is drawn in the opaque pass.</summary>
    public const int TransparentQueueStart = 2500;
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    static int nextId;

    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    BlendMode blend;
    int queue = -1;
    bool? depthWriteOverride;
    bool zTest = true;
    CullMode cull;
    bool lit;
    bool fogged = true;
    bool vertexColorsOn = true;
    float cutoff;
    bool batch;

    /// <summary>A number unique to this material, used to keep equal materials together when sorting.</summary>
    public int id { get; } = Interlocked.Increment(ref nextId);
    /// <summary>Raised on every change, so the renderer knows its effect settings are stale.</summary>
    public int version { get; private set; }

    public Material(string name = "") => this.name = name;

    /// <summary>A copy of another material's properties and state.</summary>
    public Material(Material source)
    {
        name = source.name;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        blend = source.blend;
        queue = source.queue;
        depthWriteOverride = source.depthWriteOverride;
        zTest = source.zTest;
        cull = source.cull;
        lit = source.lit;
        fogged = source.fogged;
        vertexColorsOn = source.vertexColorsOn;
        cutoff = source.cutoff;
        batch = source.batch;
    }

    void Changed() => version++;

    public BlendMode blendMode { get => blend; set { blend = value; Changed(); } }

    /// <summary>Draw order group: 2000 for opaque and 3000 for the others unless set; 2500 and above is transparent.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : blend == BlendMode.Opaque ? GeometryQueue : TransparentQueue;
        set { queue = value; Changed(); }
    }

    public bool isTransparent => renderQueue >= TransparentQueueStart;

    public bool depthTest { get => zTest; set { zTest = value; Changed(); } }

    /// <summary>Writes depth: on for opaque materials and off for the others unless set.</summary>
    public bool depthWrite
    {
        get => depthWriteOverride ?? blend == BlendMode.Opaque;
        set { depthWriteOverride = value; Changed(); }
    }

    public CullMode cullMode { get => cull; set { cull = value; Changed(); } }
    /// <summary>Lit by the ambient colour and the directional light of <see cref="RenderSettings"/>.</summary>
    public bool lighting { get => lit; set { lit = value; Changed(); } }
    /// <summary>Takes part in the global fog.</summary>
    public bool fog { get => fogged; set { fogged = value; Changed(); } }
    public bool vertexColors { get => vertexColorsOn; set { vertexColorsOn = value; Changed(); } }
    /// <summary>Above 0, pixels with a lower alpha are dropped (the alpha-test effect).</summary>
    public float alphaCutoff { get => cutoff; set { cutoff = Math.Clamp(value, 0f, 1f); Changed(); } }

    /// <summary>Small meshes drawn with this material go into the frame's shared geometry, so neighbours in the
    /// sorted order share one draw call instead of one each.</summary>
    public bool batchMeshes { get => batch; set { batch = value; Changed(); } }

    public Texture? mainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    /// <summary>"_Color": white unless set.</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string property) =>
        vectors.ContainsKey(property) || floats.ContainsKey(property) || textures.ContainsKey(property);

    public void SetColor(string property, Color value) => SetVector(property, value.ToVector4());

    /// <summary>A float colour: channels above 1 are kept.</summary>
    public void SetColor(string property, Vector4 value) => SetVector(property, value);

    /// <summary>The colour clamped to 0..1; white when the property was never set.</summary>
    public Color GetColor(string property) => new(GetColorVector(property));

    /// <summary>The colour as floats; white when the property was never set.</summary>
    public Vector4 GetColorVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.One;

    public void SetVector(string property, Vector4 value)
    {
        if (vectors.TryGetValue(property, out var old) && old == value) return;
        vectors[property] = value;
        Changed();
    }

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetFloat(string property, float value)
    {
        if (floats.TryGetValue(property, out var old) && old.Equals(value)) return;
        floats[property] = value;
        Changed();
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetTexture(string property, Texture? value)
    {
        if (textures.TryGetValue(property, out var old) && ReferenceEquals(old, value)) return;
        textures[property] = value;
        Changed();
    }

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) && t.Alive() ? t : null;

    /// <summary>The names of every property set on this material.</summary>
    public IEnumerable<string> propertyNames
    {
        get
        {
            foreach (var k in vectors.Keys) yield return k;
            foreach (var k in floats.Keys) yield return k;
            foreach (var k in textures.Keys) yield return k;
        }
    }

    public void CopyPropertiesFromMaterial(Material source)
    {
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        Changed();
    }

    /// <summary>A straight-alpha material for vertex-coloured geometry, optionally textured.</summary>
    public static Material Create(string name, BlendMode blend = BlendMode.Alpha, Texture? texture = null, int renderQueue = -1)
    {
        var m = new Material(name) { blendMode = blend };
        if (texture != null) m.mainTexture = texture;
        if (renderQueue >= 0) m.renderQueue = renderQueue;
        return m;
    }
}

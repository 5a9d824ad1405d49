namespace Tevo.Rider;

/// <summary>The rider's glow. Each party that lights the rider (the scarf meter, the wingsuit charge, the rescue, the
/// coins, the power-ups) holds one numbered slot with a colour and a strength; the slots are blended in slot order,
/// a higher one over a lower, and the shown glow eases after the blend.</summary>
[ExecutionOrder(40)]
public sealed class PlayerColor : Singleton<PlayerColor>
{
    /// <summary>One slot: its owner (none while free), its colour and its strength.</summary>
    public sealed class ColorRequest
    {
        public GameObject? obj;
        public Vector4 color = Black;
        public float scale;

        public Color rgba
        {
            get => new(color);
            set => color = value.ToVector4();
        }
    }

    static readonly Vector4 Black = new(0f, 0f, 0f, 1f);

    /// <summary>Overall glow factor: the wingsuit's warning flash (1 while none runs).</summary>
    public float globalScale;
    public ColorRequest[] colorRequests = Slots(10);
    /// <summary>The blended glow shown.</summary>
    public readonly ColorRequest currentRequest = new();
    readonly ColorRequest mTargetRequest = new();
    public float flareScale = 0.6f;
    public float lerpSpeed = 2f;

    /// <summary>What the rider's glow sprites get: the shown colour and its strength, the overall factor applied.</summary>
    public Vector4 glowColor => currentRequest.color;
    public float glowScale => globalScale * currentRequest.scale;
    /// <summary>The flare behind the rider: every channel scaled.</summary>
    public Vector4 flareColor => globalScale * flareScale * currentRequest.color;

    public static ColorRequest[] Slots(int count)
    {
        var slots = new ColorRequest[Math.Max(0, count)];
        for (int i = 0; i < slots.Length; i++) slots[i] = new ColorRequest();
        return slots;
    }

    /// <summary>Claims slot <paramref name="index"/> for <paramref name="obj"/> (freeing any other slot it held); none
    /// with a warning when the slot is taken by another or lies outside the slots.</summary>
    public ColorRequest? MakeRequest(GameObject obj, int index)
    {
        if (index >= 0 && index < colorRequests.Length && ReferenceEquals(colorRequests[index].obj, obj) && obj.Alive()) return colorRequests[index];
        foreach (var r in colorRequests)
        {
            if (!ReferenceEquals(r.obj, obj)) continue;
            r.obj = null;
            r.color = Black;
            r.scale = 0f;
        }
        if (index >= 0 && index < colorRequests.Length)
        {
            var slot = colorRequests[index];
            // An owner destroyed with its scene leaves the slot free for the one built in its place.
            if (!slot.obj.Alive())
            {
                slot.obj = obj;
                return slot;
            }
            Log.Warning($"Player color request for {obj.name} failed. space taken by {slot.obj!.name}", this);
            return null;
        }
        Log.Warning($"Player color request for {obj.name} failed. index out of range", this);
        return null;
    }

    /// <summary>The blend of every claimed slot: colours laid over in slot order by their strength, the strongest
    /// strength kept.</summary>
    public ColorRequest targetRequest
    {
        get
        {
            var t = mTargetRequest;
            t.color = Black;
            t.scale = 0f;
            foreach (var r in colorRequests)
            {
                if (!r.obj.Alive()) continue;
                t.color = Vector4.Lerp(t.color, r.color, Math.Clamp(r.scale, 0f, 1f));
                t.scale = MathF.Max(t.scale, r.scale);
            }
            return t;
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (Time.timeScale <= 0f || dt <= 0f) return;
        var t = targetRequest;
        float k = Math.Clamp(dt * lerpSpeed, 0f, 1f);
        currentRequest.color = Vector4.Lerp(currentRequest.color, t.color, k);
        currentRequest.scale += (t.scale - currentRequest.scale) * k;
    }
}

namespace Tevo.Rider;

/// <summary>The rider's glow. Each party that lights the rider (the scarf meter, the wingsuit charge, the rescue,
/// the coin glow, the power-ups) holds one numbered slot with a colour and a strength; a higher slot is blended over
/// a lower one, and the glow shown follows the blend smoothly.</summary>
[ExecutionOrder(40)]
public sealed class PlayerColor : Singleton<PlayerColor>
{
    public sealed class ColorRequest
    {
        /// <summary>The owner; none means the slot is free.</summary>
        public GameObject? obj;
        public Vector4 color = new(0f, 0f, 0f, 1f);
        public float scale;

        internal void Clear()
        {
            obj = null;
            color = new Vector4(0f, 0f, 0f, 1f);
            scale = 0f;
        }
    }

    /// <summary>Overall glow factor (the wingsuit's warning flash writes it every frame).</summary>
    public float globalScale = 1f;
    public ColorRequest[] colorRequests = NewSlots(10);
    /// <summary>The glow shown: colour and strength.</summary>
    public Vector4 currentColor = new(0f, 0f, 0f, 1f);
    public float currentScale;
    public float flareScale = 0.6f;
    public float lerpSpeed = 2f;

    /// <summary>Colour and strength the glow is drawn with this frame (the looks read it).</summary>
    public Vector4 shownColor => currentColor;
    public float shownScale => globalScale * currentScale;

    public static ColorRequest[] NewSlots(int count)
    {
        var slots = new ColorRequest[Math.Max(0, count)];
        for (int i = 0; i < slots.Length; i++) slots[i] = new ColorRequest();
        return slots;
    }

    /// <summary>Claims slot <paramref name="index"/> for <paramref name="obj"/>; the caller writes its colour and
    /// scale. An owner gets its own slot back; its other slots are freed. None, with a warning, when the slot is taken
    /// or does not exist.</summary>
    public ColorRequest? MakeRequest(GameObject? obj, int index)
    {
        bool inside = index >= 0 && index < colorRequests.Length;
        if (obj != null && inside && colorRequests[index].obj == obj) return colorRequests[index];
        foreach (var slot in colorRequests)
            if (slot.obj != null && slot.obj == obj) slot.Clear();
        if (inside)
        {
            var slot = colorRequests[index];
            // An owner destroyed with an old scene leaves its slot free.
            if (slot.obj != null && !slot.obj.Alive()) slot.Clear();
            if (slot.obj == null)
            {
                slot.obj = obj;
                return slot;
            }
        }
        string why = inside ? "space taken by " + colorRequests[index].obj!.name : "index out of range";
        Log.Warning($"Player color request for {obj?.name ?? "none"} failed. {why}", this);
        return null;
    }

    /// <summary>The blend of every claimed slot, lowest first.</summary>
    public (Vector4 color, float scale) targetRequest
    {
        get
        {
            var c = new Vector4(0f, 0f, 0f, 1f);
            float s = 0f;
            foreach (var slot in colorRequests)
            {
                if (slot.obj == null) continue;
                c = Vector4.Lerp(c, slot.color, Math.Clamp(slot.scale, 0f, 1f));
                s = MathF.Max(s, slot.scale);
            }
            return (c, s);
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (Time.timeScale <= 0f || dt <= 0f) return;
        var (c, s) = targetRequest;
        float k = Math.Clamp(dt * lerpSpeed, 0f, 1f);
        currentColor = Vector4.Lerp(currentColor, c, k);
        currentScale += (s - currentScale) * k;
    }

    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}

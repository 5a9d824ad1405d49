using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>A component that draws. It takes part while enabled on an active object; the layer is the object's.
/// Materials are shared until <see cref="material"/> is read, which gives this renderer its own copy.</summary>
public abstract class Renderer : Component
{
    Material?[] shared = { null };
    bool[] owned = { false };
    bool wasVisible;
    internal int seenFrame = -1;

    /// <summary>Sorts transparent items of the same render queue: higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>Seen by a camera in the last drawn frame.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Raised when the renderer comes into a camera's view and when it leaves every view.</summary>
    public event Action<Renderer>? becameVisible;
    public event Action<Renderer>? becameInvisible;

    public Material? sharedMaterial
    {
        get => shared[0];
        set { shared[0] = value; owned[0] = false; }
    }

    public Material[] sharedMaterials
    {
        get
        {
            var list = new List<Material>(shared.Length);
            foreach (var m in shared) if (m != null) list.Add(m);
            return list.ToArray();
        }
        set
        {
            int n = Math.Max(1, value?.Length ?? 0);
            shared = new Material?[n];
            owned = new bool[n];
            if (value != null) for (int i = 0; i < value.Length; i++) shared[i] = value[i];
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first read.</summary>
    public Material? material
    {
        get => Instance(0);
        set { shared[0] = value; owned[0] = value != null; }
    }

    public Material[] materials
    {
        get
        {
            var list = new Material[shared.Length];
            int n = 0;
            for (int i = 0; i < shared.Length; i++)
            {
                var m = Instance(i);
                if (m != null) list[n++] = m;
            }
            Array.Resize(ref list, n);
            return list;
        }
        set
        {
            sharedMaterials = value;
            for (int i = 0; i < owned.Length; i++) owned[i] = shared[i] != null;
        }
    }

    public int materialCount => shared.Length;

    internal Material? MaterialAt(int i) => i < shared.Length ? shared[i] : null;

    Material? Instance(int i)
    {
        var m = shared[i];
        if (m == null || owned[i]) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        shared[i] = copy;
        owned[i] = true;
        return copy;
    }

    /// <summary>The world box around what the renderer draws.</summary>
    public Bounds bounds => WorldBounds();

    protected abstract Bounds WorldBounds();

    /// <summary>Puts this renderer's items into the list of the camera being drawn.</summary>
    internal abstract void Submit(FrameBuilder builder);

    public sealed override void OnEnable()
    {
        DrawingSystem.Register(this);
        OnRendererEnable();
    }

    public sealed override void OnDisable()
    {
        DrawingSystem.Unregister(this);
        SetVisible(false);
        OnRendererDisable();
    }

    protected virtual void OnRendererEnable() { }
    protected virtual void OnRendererDisable() { }

    internal void SetVisible(bool visible)
    {
        isVisible = visible;
        if (visible == wasVisible) return;
        wasVisible = visible;
        try
        {
            if (visible) becameVisible?.Invoke(this);
            else becameInvisible?.Invoke(this);
        }
        catch (Exception e) { Loop.Log.Error($"Exception in a visibility handler on '{name}': {e}", this); }
    }
}

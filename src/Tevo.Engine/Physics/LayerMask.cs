using Tevo.Engine.Loop;

namespace Tevo.Engine.Physics;

/// <summary>A set of the 32 object layers as bits, and the table of layer names the game fills at start.</summary>
public struct LayerMask
{
    static readonly string[] names = new string[32];

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Names a layer; an empty name clears it.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer < 0 || layer > 31)
        {
            Log.Warning($"Layer {layer} is outside 0-31; its name '{name}' was not set");
            return;
        }
        names[layer] = name ?? "";
    }

    /// <summary>The layer of this name, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers. A name that is not in the table is reported and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0) Log.Warning($"LayerMask.GetMask: no layer is named '{n}'");
            else mask |= 1 << layer;
        }
        return mask;
    }

    internal static void ResetNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    static LayerMask() => ResetNames();
}

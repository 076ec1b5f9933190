namespace Nightward.Engine;

/// <summary>
/// A 32-bit set of layers: bit n stands for layer n. Layer names come from one table for the process; the content
/// may name layers with <see cref="SetLayerName"/> (built in: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
/// 4 "Water", 5 "UI").
/// </summary>
public struct LayerMask
{
    private static readonly string?[] names = new string?[32];
    private static readonly object gate = new();

    static LayerMask() => ResetLayerNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask holds <paramref name="layer"/> (0-31).</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
            return -1;
        lock (gate)
        {
            for (int i = 0; i < names.Length; i++)
            {
                if (string.Equals(names[i], layerName, StringComparison.Ordinal))
                    return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32)
            return string.Empty;
        lock (gate)
            return names[layer] ?? string.Empty;
    }

    /// <summary>The mask of the named layers; unknown names are left out (with a warning).</summary>
    public static int GetMask(params string[] layerNames)
    {
        if (layerNames == null)
            return 0;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
            else
                Log.Warning("LayerMask.GetMask: no layer is named \"" + n + "\"");
        }
        return mask;
    }

    /// <summary>Names a layer (null or "" clears the name).</summary>
    public static void SetLayerName(int layer, string? layerName)
    {
        if (layer is < 0 or >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
        lock (gate)
            names[layer] = string.IsNullOrEmpty(layerName) ? null : layerName;
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void ResetLayerNames()
    {
        lock (gate)
        {
            Array.Clear(names);
            names[0] = "Default";
            names[1] = "TransparentFX";
            names[2] = "Ignore Raycast";
            names[4] = "Water";
            names[5] = "UI";
        }
    }

    public override readonly string ToString() => "LayerMask(0x" + value.ToString("X8") + ")";
}

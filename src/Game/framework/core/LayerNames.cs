namespace Nightward.Framework.Core;

/// <summary>
/// Layer names for the utilities that take a layer by name. The engine numbers layers 0-31 without names; the
/// usual built-in names are known here and the game may name the others. Drop this when the engine names layers.
/// </summary>
public static class LayerNames
{
    private static readonly string[] names = new string[32];

    static LayerNames() => ResetToDefaults();

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? string.Empty : string.Empty;

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
        names[layer] = name;
    }

    internal static void ResetToDefaults()
    {
        Array.Clear(names);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}

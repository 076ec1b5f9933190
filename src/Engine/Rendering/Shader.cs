namespace Nightward.Engine;

public enum ShaderPropertyType
{
    Float,
    Color,
}

/// <summary>One named input of a shader with the value a new material starts with.</summary>
public readonly record struct ShaderProperty(string name, ShaderPropertyType type, float defaultFloat, Color defaultColor);

/// <summary>How a backend draws with a shader.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's lights and fog.</summary>
    Lit,

    /// <summary>Lit, cut away by a noise threshold ("_Alpha" 1 whole, 0 gone) with a glowing edge.</summary>
    Dissolve,

    /// <summary>Flat colour, no light; blended over what is behind (particles, glows).</summary>
    Unlit,

    /// <summary>Same as unlit but adds its colour (fire, sparks, muzzle flash).</summary>
    Additive,

    /// <summary>A full-screen pass over a camera's image.</summary>
    ImageEffect,
}

/// <summary>
/// A drawing program known by name. The engine ships a fixed set (<see cref="Find"/>); the drawing backend says
/// which of them it can run (<see cref="isSupported"/>).
/// </summary>
public sealed class Shader : EngineObject
{
    public const string StandardName = "Standard";
    public const string DissolveName = "Nightward/Dissolve";
    public const string ParticleName = "Particles/Alpha Blended";
    public const string ParticleAdditiveName = "Particles/Additive";
    public const string DepthScanName = "DepthTexture/ScreenDepthScan";
    public const string ColorTintName = "Hidden/ColorTint";
    public const string UnlitName = "Unlit/Color";

    private readonly ShaderProperty[] properties;

    private Shader(string name, ShaderKind kind, bool transparent, bool needsDepth, params ShaderProperty[] properties)
    {
        this.name = name;
        this.kind = kind;
        this.transparent = transparent;
        this.needsDepthTexture = needsDepth;
        this.properties = properties;
    }

    public ShaderKind kind { get; }

    /// <summary>Drawn after solid surfaces, far to near, blended.</summary>
    public bool transparent { get; }

    /// <summary>An image pass that reads the camera's depth texture.</summary>
    public bool needsDepthTexture { get; }

    public IReadOnlyList<ShaderProperty> propertyList => properties;

    /// <summary>Whether the running engine's drawing backend can draw with this shader.</summary>
    public bool isSupported
    {
        get
        {
            var renderer = EngineHost.Current?.Renderer;
            return renderer is not IShaderSupport support || support.Supports(name);
        }
    }

    /// <summary>Index of the property <paramref name="propertyName"/>, or -1.</summary>
    public int FindPropertyIndex(string propertyName)
    {
        for (int i = 0; i < properties.Length; i++)
        {
            if (string.Equals(properties[i].name, propertyName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private static ShaderProperty F(string name, float value) => new(name, ShaderPropertyType.Float, value, default);

    private static ShaderProperty C(string name, Color value) => new(name, ShaderPropertyType.Color, 0f, value);

    private static readonly Shader[] builtIn =
    {
        new(StandardName, ShaderKind.Lit, false, false, C("_Color", Color.white), F("_Alpha", 1f)),
        new(DissolveName, ShaderKind.Dissolve, false, false, C("_Color", Color.white), F("_Alpha", 1f),
            F("_EdgeSize", 0.08f), C("_EdgeColor", new Color(1f, 0.45f, 0.1f, 1f)), F("_NoiseScale", 6f)),
        new(UnlitName, ShaderKind.Unlit, false, false, C("_Color", Color.white), F("_Alpha", 1f)),
        new(ParticleName, ShaderKind.Unlit, true, false, C("_TintColor", Color.white), F("_Alpha", 1f)),
        new(ParticleAdditiveName, ShaderKind.Additive, true, false, C("_TintColor", Color.white), F("_Alpha", 1f)),
        new(DepthScanName, ShaderKind.ImageEffect, false, true, F("_ScanValue", 0.85f), F("_ScanLineWidth", 0.02f),
            F("_ScanLightStrength", 10f), C("_ScanLineColor", Color.white)),
        new(ColorTintName, ShaderKind.ImageEffect, false, false, C("_Color", Color.white), F("_Alpha", 1f)),
    };

    /// <summary>Every shader the engine knows.</summary>
    public static IReadOnlyList<Shader> all => builtIn;

    /// <summary>The shader called <paramref name="shaderName"/>; null (logged) when the engine has none by that name.</summary>
    public static Shader? Find(string shaderName)
    {
        var found = Lookup(shaderName);
        if (found is null)
            Log.Warning("shader not found: " + (shaderName ?? "(none)"));
        return found;
    }

    internal static Shader? Lookup(string shaderName)
    {
        if (string.IsNullOrEmpty(shaderName))
            return null;
        foreach (var s in builtIn)
        {
            if (string.Equals(s.name, shaderName, StringComparison.Ordinal))
                return s;
        }
        return null;
    }

    internal static Shader Standard => builtIn[0];
}

/// <summary>A drawing backend that can run only some of the engine's shaders.</summary>
public interface IShaderSupport
{
    bool Supports(string shaderName);
}

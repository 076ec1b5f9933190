namespace Nightward.Engine;

/// <summary>A float input of a material, by shader property name.</summary>
[Serializable]
public struct MaterialFloat
{
    public string name;
    public float value;
}

/// <summary>A colour input of a material, by shader property name.</summary>
[Serializable]
public struct MaterialColor
{
    public string name;
    public Color value;
}

/// <summary>
/// Surface look: a shader (by name, "Standard" when none is given), a colour multiplied with an optional texture,
/// and the shader's other inputs by name ("_Alpha", "_EdgeSize", ...). Copied with its renderer when cloned, so
/// each renderer changes its own values. "_Color" and "_TintColor" are the <see cref="color"/> field.
/// </summary>
[Serializable]
public sealed class Material
{
    public Color color = Color.white;

    public Texture2D? texture;

    /// <summary>Name of the shader; empty for "Standard".</summary>
    public string? shaderName = "";

    /// <summary>Inputs set away from the shader's defaults.</summary>
    public List<MaterialFloat> floats = new();

    public List<MaterialColor> colors = new();

    /// <summary>Draw order group; 3000 and above draws blended after solid surfaces, -1 takes the shader's.</summary>
    public int renderQueue = -1;

    [NonSerialized]
    private Shader? resolved;

    [NonSerialized]
    private string? resolvedName;

    [NonSerialized]
    private HashSet<string>? warned;

    public Material()
    {
    }

    public Material(Color color, Texture2D? texture = null)
    {
        this.color = color;
        this.texture = texture;
    }

    public Material(Shader shader)
    {
        this.shader = shader;
    }

    /// <summary>A copy, so one renderer's changes do not show on others sharing the original.</summary>
    public Material Clone() => new(color, texture)
    {
        shaderName = shaderName,
        floats = new List<MaterialFloat>(floats),
        colors = new List<MaterialColor>(colors),
        renderQueue = renderQueue,
        hideFlags = hideFlags,
    };

    /// <summary>The shader this material draws with; an unknown name falls back to "Standard" (logged once).</summary>
    public Shader shader
    {
        get
        {
            if (resolved is not null && ReferenceEquals(resolvedName, shaderName))
                return resolved;
            resolvedName = shaderName;
            resolved = string.IsNullOrEmpty(shaderName) ? Shader.Standard : Shader.Lookup(shaderName);
            if (resolved is null)
            {
                Log.Warning("material: shader not found, drawing with Standard: " + shaderName);
                resolved = Shader.Standard;
            }
            return resolved;
        }
        set
        {
            shaderName = value is null ? "" : value.name;
            resolved = null;
        }
    }

    /// <summary>Never saved with a scene nor dropped with unused assets (materials made in code).</summary>
    public HideFlags hideFlags;

    /// <summary>Whether this draws blended, after solid surfaces.</summary>
    public bool isTransparent
    {
        get
        {
            if (renderQueue >= 0)
                return renderQueue >= 3000;
            var s = shader;
            if (s.transparent)
                return true;
            return s.kind == ShaderKind.Lit && (color.a < 0.999f || GetFloatOrDefault("_Alpha", 1f) < 0.999f);
        }
    }

    public bool HasProperty(string propertyName) => IsColorAlias(propertyName) || shader.FindPropertyIndex(propertyName) >= 0;

    public void SetFloat(string propertyName, float value)
    {
        if (!Check(propertyName, ShaderPropertyType.Float))
            return;
        for (int i = 0; i < floats.Count; i++)
        {
            if (floats[i].name == propertyName)
            {
                floats[i] = new MaterialFloat { name = propertyName, value = value };
                return;
            }
        }
        floats.Add(new MaterialFloat { name = propertyName, value = value });
    }

    /// <summary>The value of a float input; 0 (logged once) for a name the shader lacks.</summary>
    public float GetFloat(string propertyName)
    {
        if (!Check(propertyName, ShaderPropertyType.Float))
            return 0f;
        return GetFloatOrDefault(propertyName, 0f);
    }

    public void SetColor(string propertyName, Color value)
    {
        if (IsColorAlias(propertyName))
        {
            color = value;
            return;
        }
        if (!Check(propertyName, ShaderPropertyType.Color))
            return;
        for (int i = 0; i < colors.Count; i++)
        {
            if (colors[i].name == propertyName)
            {
                colors[i] = new MaterialColor { name = propertyName, value = value };
                return;
            }
        }
        colors.Add(new MaterialColor { name = propertyName, value = value });
    }

    public Color GetColor(string propertyName)
    {
        if (IsColorAlias(propertyName))
            return color;
        if (!Check(propertyName, ShaderPropertyType.Color))
            return default;
        foreach (var c in colors)
        {
            if (c.name == propertyName)
                return c.value;
        }
        var s = shader;
        int index = s.FindPropertyIndex(propertyName);
        return s.propertyList[index].defaultColor;
    }

    /// <summary>The float input, else the shader's default, else <paramref name="fallback"/>; never logs (drawing reads this).</summary>
    public float GetFloatOrDefault(string propertyName, float fallback)
    {
        for (int i = 0; i < floats.Count; i++)
        {
            if (floats[i].name == propertyName)
                return floats[i].value;
        }
        var s = shader;
        int index = s.FindPropertyIndex(propertyName);
        return index >= 0 && s.propertyList[index].type == ShaderPropertyType.Float ? s.propertyList[index].defaultFloat : fallback;
    }

    /// <summary>The colour input, else the shader's default, else <paramref name="fallback"/>; never logs.</summary>
    public Color GetColorOrDefault(string propertyName, Color fallback)
    {
        for (int i = 0; i < colors.Count; i++)
        {
            if (colors[i].name == propertyName)
                return colors[i].value;
        }
        var s = shader;
        int index = s.FindPropertyIndex(propertyName);
        return index >= 0 && s.propertyList[index].type == ShaderPropertyType.Color ? s.propertyList[index].defaultColor : fallback;
    }

    private static bool IsColorAlias(string propertyName) => propertyName is "_Color" or "_TintColor";

    private bool Check(string propertyName, ShaderPropertyType type)
    {
        var s = shader;
        int index = s.FindPropertyIndex(propertyName);
        if (index >= 0 && s.propertyList[index].type == type)
            return true;
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(propertyName ?? ""))
        {
            Log.Warning("material: shader " + s.name + " has no " + (type == ShaderPropertyType.Float ? "float" : "colour")
                + " property " + (propertyName ?? "(none)"));
        }
        return false;
    }
}

/// <summary>How an object made in code is kept.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    DontSave = 1,
    DontUnloadUnusedAsset = 2,
}

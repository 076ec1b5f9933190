namespace Nightward.Engine;

/// <summary>
/// Built-in meshes, all centred on the object's origin: Box 1x1x1; Plane 10x10 in XZ facing +Y;
/// Sphere of diameter 1; Cylinder and Capsule 2 high (Y) and 1 across.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Plane,
    Sphere,
    Cylinder,
    Capsule,
}

/// <summary>Surface look: a colour, multiplied with an optional texture. Copied with its renderer when cloned.</summary>
[Serializable]
public sealed class Material
{
    public Color color = Color.white;

    public Texture2D texture;

    public Material()
    {
    }

    public Material(Color color, Texture2D texture = null)
    {
        this.color = color;
        this.texture = texture;
    }

    /// <summary>A copy, so one renderer's changes do not show on others sharing the original.</summary>
    public Material Clone() => new(color, texture);
}

/// <summary>Draws a primitive mesh with the object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;

    public Material material = new();

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current?.renderers, this);

    protected override void OnDisable() => RenderRegistry.Current?.renderers.Remove(this);
}

namespace Nightward.Engine;

/// <summary>Marks a private instance field as copied by <see cref="EngineObject.Instantiate{T}(T, Transform)"/> and by content loaders.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Reference frame for <see cref="Transform.Rotate(System.Numerics.Vector3, Space)"/> and <see cref="Transform.Translate(System.Numerics.Vector3, Space)"/>.</summary>
public enum Space
{
    World,
    Self,
}

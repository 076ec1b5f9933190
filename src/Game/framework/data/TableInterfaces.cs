using System.Numerics;

namespace Nightward.Framework.Data;

/// <summary>What the collection pages read of an item row.</summary>
public interface ICollectionData
{
    int ID { get; }
    int isCollection { get; }
    string icon { get; }
    string lockIcon { get; }
    int collectionType { get; }
    int collectionIndex { get; }
    int collectionShowCount { get; }
}

/// <summary>Timing of a buff row.</summary>
public interface IBuffData
{
    int ID { get; }
    int maxCount { get; }
    float totalTime { get; }
    float interval { get; }
}

/// <summary>What an offer knows of its row.</summary>
public interface IapDataBase
{
    int ID { get; }
}

/// <summary>A revival point of a mission graph node: where the player is put back and which way they face.</summary>
[Serializable]
public class ReBronData
{
    public Vector3 point;

    /// <summary>Rotation at the point, as Euler angles in degrees.</summary>
    public Vector3 forward;
}

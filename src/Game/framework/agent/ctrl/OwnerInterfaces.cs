using System.Numerics;
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>What the movement controller needs of its agent.</summary>
public interface IMoveObject
{
    bool updatePathStatus { get; }

    bool rotateToPath { get; }

    Vector3 moveTarget { get; }

    float stopDistance { get; }

    float targetDistance { get; }

    bool autoBraking { get; }

    Transform transform { get; }

    NavMeshAgent? navmesh { get; }

    float moveSpeed { get; }

    Matrix4x4 bornPoint { get; }

    void MoveTo(int type, Vector3 position, Action<PathStatus, bool> callback);

    void MoveTo(int type, Action<PathStatus, bool> callback);
}

/// <summary>The agent's patrol services for tree tasks.</summary>
public interface IPatrolObject
{
    Vector3 GetPatrolPoint(ref int index);

    void PatrolTo(Vector3 position, Action callback);
}

/// <summary>The agent's idle animations for tree tasks; each returns the name of the animation it started.</summary>
public interface IdleObject
{
    string? Idle(int layer);

    string? Idle(int index, int layer);

    string? IdleWhile(float time, int index, int layer, Action? callback);
}

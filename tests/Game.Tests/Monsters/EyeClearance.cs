using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests.Monsters;

/// <summary>
/// What solid stands at a monster's eye: a sight test from inside a wall, or a hair in front of it, sees through
/// it, so the eye must keep clear of everything but the monster itself and the player.
/// </summary>
internal static class EyeClearance
{
    /// <summary>How far every solid collider must keep from the eye.</summary>
    public const float Margin = 0.1f;

    /// <summary>The solid colliders within <see cref="Margin"/> of the eye, named with their parent and the distance.</summary>
    public static IEnumerable<string> Crowding(Transform monster, Vector3 eye, Transform player = null)
    {
        foreach (var c in Physics.OverlapSphere(eye, Margin, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            if (c.transform.IsChildOf(monster) || (player && c.transform.IsChildOf(player)))
                continue;
            float d = Vector3.Distance(c.ClosestPoint(eye), eye);
            yield return $"{c.transform.parent?.name}/{c.name} {d:F2} m from the eye at {eye} (feet at {monster.position})";
        }
    }
}

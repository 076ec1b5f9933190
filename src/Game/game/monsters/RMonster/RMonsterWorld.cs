using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Players;

namespace Nightward.Game.Monsters.RMonster;

/// <summary>The player as a second-generation monster sees, hunts and strikes it.</summary>
public interface IMonsterTarget
{
    bool exists { get; }

    Vector3 position { get; }

    /// <summary>The point the barrier ray aims at.</summary>
    Vector3 centre { get; }

    bool isHiding { get; }

    /// <summary>Where a hunter waits for a hiding player: the hiding prop's outside point.</summary>
    Vector3 hideOutPoint { get; }

    IReadOnlyList<Transform> checkPoints { get; }

    float executionDistance { get; }

    float assassinateAngle { get; }

    float assRange { get; }

    bool assFromHide { get; }

    void OnHurt(IRMonster monster, MonsterAttackType type);
}

/// <summary>The battle's player behind <see cref="IMonsterTarget"/>.</summary>
public sealed class PlayerTarget : IMonsterTarget
{
    private static Player? player => PlayerCtrl.Instance?.player;

    public bool exists => player;

    public Vector3 position => player ? player.transform.position : Vector3.Zero;

    public Vector3 centre => player && player.playerCenter ? player.playerCenter.position : position;

    public bool isHiding => player && player.isInHiding;

    public Vector3 hideOutPoint
    {
        get
        {
            var p = player;
            if (!p || p.playerHideProps == null)
                return position;
            return p.playerHideProps.outPoint ? p.playerHideProps.outPoint.position : p.playerHideProps.transform.position;
        }
    }

    public IReadOnlyList<Transform> checkPoints => player ? player.CheckPoints : Array.Empty<Transform>();

    public float executionDistance => player ? player.executionDistance : 0f;

    public float assassinateAngle => player ? player.assassinateAngle : 0f;

    public float assRange => player ? player.playerAtt.assRange.value : 0f;

    public bool assFromHide => player && player.playerAtt.assFromHide.value;

    // The player's own hurt: a claw takes life, a grab holds the monster (its block) until the grab sequence ends.
    public void OnHurt(IRMonster monster, MonsterAttackType type)
    {
        var p = player;
        if (p && monster != null)
            p.OnHurt(monster, type);
    }
}

/// <summary>Per game session: the target the second-generation monsters hunt (the battle's player unless a test sets one).</summary>
public static class RMonsterWorld
{
    private sealed class SessionState
    {
        public IMonsterTarget? target;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static IMonsterTarget target
    {
        get => Session.target ??= new PlayerTarget();
        set => Session.target = value;
    }
}

using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>Removes its decorative object after <see cref="destroyTime"/> seconds of scaled game time.</summary>
public class EnAn_destroyThisTimed : Behaviour
{
    public float destroyTime = 5f;

    protected override void Start() => Destroy(gameObject, destroyTime);
}

using Nightward.Engine;
using Nightward.Game.Battle;

namespace Nightward.Game.Weapons;

/// <summary>Anything a hit can land on: monster body parts, tutorial targets, level props.</summary>
public interface IHurtObject
{
    LayerMaterial material { get; }

    Transform transform { get; }

    /// <summary>Applies the hit; whether it was taken. Weapons ignore the answer.</summary>
    bool OnHurt(Damage damage);
}

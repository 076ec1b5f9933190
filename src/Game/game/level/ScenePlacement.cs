using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Weapons;

namespace Nightward.Game.Level;

/// <summary>Marks a plain scene collider with the surface a hit on it shows and sounds like.</summary>
public sealed class SceneLayer : Behaviour, IHurtObject
{
    [SerializeField] private LayerMaterial _material;

    public LayerMaterial material => _material;

    /// <summary>Scenery takes every hit and never changes.</summary>
    public bool OnHurt(Damage damage) => true;
}

/// <summary>Holds the props of a level scene; gathers them, hidden ones included, when the scene wakes.</summary>
public sealed class PropsParent : Behaviour
{
    [NotInFile] public List<PropsBase> sceneProps = new();

    protected override void Awake()
    {
        sceneProps.Clear();
        gameObject.GetComponentsInChildren(true, sceneProps);
    }
}

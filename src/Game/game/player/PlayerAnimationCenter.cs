using Nightward.Engine;

namespace Nightward.Game.Player;

// Stand-in: the player's weapon handling replaces the handlers below with the forwards to the player's
// take-out, take-back, attack, reload and aim events. Until then the hands' events are received and dropped.
/// <summary>Receives the hands animation's events on the hands rig.</summary>
public class PlayerAnimationCenter : Behaviour
{
    public Player player;
    public List<AnimationClip> animationClips = new();
    public PlayerEventConfig eventConfig;

    public void WeaponDown(int i)
    {
    }

    public void WeaponUp(int i)
    {
    }

    public void Attack(int i)
    {
    }

    public void WeaponReload(int i)
    {
    }

    public void ToAim(int i)
    {
    }

    public void NoAim(int i)
    {
    }

    public void PlayAudio(string name)
    {
    }

    /// <summary>Leaving an attack state of the hands; <paramref name="i"/> is that state's weapon type.</summary>
    public void ExitAttack(int i)
    {
    }
}

/// <summary>Per hands animator layer, at which frame of which clip an event fires.</summary>
public class PlayerEventConfig : EngineObject
{
    public LayerEventConfig[] layerEvents = Array.Empty<LayerEventConfig>();
}

public class LayerEventConfig
{
    public int layer;
    public EventConfig[] eventConfigs = Array.Empty<EventConfig>();
}

public class EventConfig
{
    public AnimationClip clip;

    /// <summary>Frame at 30 frames per second.</summary>
    public int frameIndex;

    public EventName eventName;
}

/// <summary>The hands' event handlers by name.</summary>
public enum EventName
{
    WeaponDown = 0,
    WeaponUp = 1,
    Attack = 2,
    WeaponReload = 3,
    MagazineDown = 4,
}

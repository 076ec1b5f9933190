using Nightward.Engine;

namespace Nightward.Game.Players;

/// <summary>Receives the hands animation's events on the hands rig and forwards them to the player.</summary>
public class PlayerAnimationCenter : Behaviour
{
    // Filled by the scene loader from the prefab.
    public Player player = null!;
    public List<AnimationClip> animationClips = new();
    public PlayerEventConfig eventConfig = null!;

    public void WeaponDown(int i) => player?.WeaponTackbackEvent(i);

    public void WeaponUp(int i) => player?.WeaponTackoutEvent(i);

    public void Attack(int i) => player?.AttackEvent(i);

    public void WeaponReload(int i) => player?.ReloadEvent(i);

    public void ToAim(int i) => player?.ToAimEvent(i);

    public void NoAim(int i) => player?.NoAimEvent(i);

    /// <summary>Plays a sound of the hands' clips under the owner the state scripts stop on exit.</summary>
    public void PlayAudio(string name)
    {
        if (!string.IsNullOrEmpty(name))
            Nightward.Framework.Agent.AudioPlay.PlayOneShot(name, transform.position)?.SetID(ExitStopAudio.OwnerKey, null);
    }

    /// <summary>Leaving an attack state of the hands; <paramref name="i"/> is that state's weapon type.</summary>
    public void ExitAttack(int i) => player?.ExitAttackEvent(i);

    /// <summary>Adds the events of one layer of the table to the hands' clips.</summary>
    public void Init(int layer)
    {
        Animator? animator = GetComponent<Animator>();
        animationClips = animator?.runtimeAnimatorController != null
            ? new List<AnimationClip>(animator.runtimeAnimatorController.animationClips)
            : new List<AnimationClip>();
        foreach (var config in Configs(layer))
            AddEvent(config);
    }

    /// <summary>Replaces the events of layer <paramref name="last"/> by those of layer <paramref name="next"/>.</summary>
    public void ChangeLayer(int last, int next)
    {
        foreach (var config in Configs(last))
        {
            AnimationClip? clip = FindClip(config.clip);
            if (clip != null)
                clip.events = Array.Empty<AnimationEvent>();
        }
        foreach (var config in Configs(next))
            AddEvent(config);
    }

    private IEnumerable<EventConfig> Configs(int layer) =>
        eventConfig != null && layer >= 0 && layer < eventConfig.layerEvents.Length && eventConfig.layerEvents[layer] != null
            ? eventConfig.layerEvents[layer].eventConfigs
            : Array.Empty<EventConfig>();

    private void AddEvent(EventConfig config)
    {
        AnimationClip? clip = FindClip(config.clip);
        if (clip == null || config.clip.length <= 0f)
            return;
        clip.AddEvent(new AnimationEvent(config.eventName.ToString(), config.frameIndex / 30f / config.clip.length));
    }

    private AnimationClip? FindClip(AnimationClip? clip) =>
        clip == null ? null : animationClips.FirstOrDefault(c => c != null && c.name == clip.name);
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
    public AnimationClip clip = null!; // filled from the config asset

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

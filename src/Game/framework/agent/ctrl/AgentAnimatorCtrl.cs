/*
 * Drives an owner's animator through one AnimationLayer per animator layer and one AnimationInfo
 * per clip, both built once in the constructor. Play finds the clip by name and layer and lets
 * that layer return the handle, and OnUpdate then steps the layers while no pause key is held. The
 * animator's speed is 0 during a pause and the owner's animatorSpeed otherwise, and it is applied
 * again at station notices between OnCreat and OnDestroy.
 */
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>Plays an agent's animations on the layers of its animator and hands out a stepped handle per play.</summary>
public class AgentAnimatorCtrl : AgentCtrlBase<IAnimatorObject>
{
    private readonly List<object> _pauseList = new();
    private readonly AnimationLayer[] _layer;
    private readonly AnimationInfo[] _animationInfo;

    public event Action<int>? onFadeOutLayer;

    public AgentAnimatorCtrl(IAnimatorObject owner)
        : base(owner)
    {
        // Without an animator both arrays stay empty, so later calls fall through to null, false
        // or 0 instead of throwing.
        var a = owner.animator;
        int layers = a ? a.layerCount : 0;
        _layer = new AnimationLayer[layers];
        for (int i = 0; i < layers; i++)
            _layer[i] = new AnimationLayer(this, i);
        var clips = a && a.runtimeAnimatorController != null ? a.runtimeAnimatorController.animationClips : Array.Empty<AnimationClip>();
        _animationInfo = new AnimationInfo[clips.Length];
        for (int i = 0; i < clips.Length; i++)
            _animationInfo[i] = new AnimationInfo(a, clips[i]);
    }

    public Animator animator => owner.animator;

    public AnimationLayer[] layer => _layer;

    public AnimationInfo[] animationInfo => _animationInfo;

    public bool isPause => _pauseList.Count > 0;

    public AnimationLayer? defalutLayer => _layer.Length > 0 ? _layer[0] : null;

    /// <summary>The highest layer that is playing (layer 0 at the latest).</summary>
    public AnimationLayer? currentLayer
    {
        // Scans from the top down, so with layers 0 and 2 playing it returns 2; null when none
        // plays.
        get
        {
            for (int i = _layer.Length - 1; i >= 0; i--)
                if (_layer[i].isPlaying)
                    return _layer[i];
            return null;
        }
    }

    /// <summary>
    /// The first clip that matches both name and layer wins. Null when no clip matches or the layer
    /// index is out of range.
    /// </summary>
    public AnimationPlay? Play(string name, int layer, AnimationFlag flag)
    {
        AnimationInfo? info = null;
        foreach (var i in _animationInfo)
        {
            if (i.name == name && i.isSameLayer(layer))
            {
                info = i;
                break;
            }
        }

        var l = Layer(layer);
        if (info == null || l == null)
            return null;
        return l.Play(info, owner.GetTranslateTime(name), null, flag);
    }

    public bool FadeOutLayer(int layer, bool sendEvent, AnimationFlag flag) =>
        Layer(layer)?.FadeOutLayer(sendEvent, flag, null) ?? false;

    /// <summary>
    /// Layer 0 is the default and is skipped. The scan goes upward and stops at the first faded-in
    /// layer, so one call fades out one layer at most.
    /// </summary>
    public bool FadeOutToDefaultLayer(bool sendEvent, AnimationFlag flag)
    {
        for (int i = 1; i < _layer.Length; i++)
            if (_layer[i].isFadedIn)
                return _layer[i].FadeOutLayer(sendEvent, flag | AnimationFlag.ForceFadeOut, null);
        return false;
    }

    public void PauseLayer(int layer) => Layer(layer)?.PauseLayer();

    public void ContinueLayer(int layer) => Layer(layer)?.ContinueLayer();

    public string? GetPlayingName(int index) => Layer(index)?.currentPlay?.playInfo.name;

    /// <summary>
    /// Takes the first clip of that name whatever its layer; an unknown name gives 0.
    /// </summary>
    public float GetAnimationDuation(string name)
    {
        foreach (var i in _animationInfo)
            if (i.name == name)
                return i.durationTime;
        return 0f;
    }

    public void OnFadeOutLayer(int layer) => onFadeOutLayer?.Invoke(layer);

    private AnimationLayer? Layer(int index) => index >= 0 && index < _layer.Length ? _layer[index] : null;

    /// <summary>
    /// Reads the pause state again, so a station notice that arrives during a pause cannot set the
    /// animator going.
    /// </summary>
    private void ApplySpeed()
    {
        var a = owner.animator;
        if (a)
            a.speed = isPause ? 0f : owner.animatorSpeed;
    }

    public override void OnCreat() => SubscribeStation(ApplySpeed);

    /// <summary>
    /// Layer 0 keeps its state over a rebirth; the layers above it are reset.
    /// </summary>
    public override void OnBorn()
    {
        for (int i = 1; i < _layer.Length; i++)
            _layer[i].Reset();
    }

    public override void OnUpdate()
    {
        if (isPause)
            return;
        foreach (var l in _layer)
            l.OnUpdate();
    }

    public override void Pause(object key)
    {
        // Keys stack here: each Pause needs its own Continue.
        _pauseList.Add(key);
        var a = owner.animator;
        if (a)
            a.speed = 0f;
        foreach (var l in _layer)
            l.PauseLayer();
    }

    /// <summary>
    /// Remove drops one entry of the key. After Pause(a), Pause(a), Continue(a) one entry is left
    /// and the animator stays at speed 0.
    /// </summary>
    public override void Continue(object key)
    {
        _pauseList.Remove(key);
        if (_pauseList.Count > 0)
            return;
        var a = owner.animator;
        if (a)
            a.speed = owner.animatorSpeed;
        foreach (var l in _layer)
            l.ContinueLayer();
    }

    public override void OnAgentDead()
    {
    }

    public override void OnDestroy() => UnsubscribeStation(ApplySpeed);
}

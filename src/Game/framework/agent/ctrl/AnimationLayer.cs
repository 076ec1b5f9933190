/*
 * Runs one current play on an animator layer and keeps the layer's weight up while animation names
 * hold it. Play breaks the old play, adds the new name as a holder and fades in; when the play
 * completes or breaks, OnPlayStation normally asks for a fade-out before it tells the caller. The
 * weight falls only once no holder is left or the fade is forced. Layer 0 is exempt from fading.
 * OnUpdate has to be called for the current play to advance.
 */
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>One animator layer of an agent: who holds it faded in, its weight fades and the play running on it.</summary>
public sealed class AnimationLayer
{
    private readonly List<string> fadeList = new();
    private bool _isPlaying;
    /// <summary>
    /// The running weight tween in either direction, so KillFade stops a fade-in and a fade-out
    /// alike.
    /// </summary>
    private Tween? fadeIn;
    private AnimationPlay? _currentPlay;
    private readonly AgentAnimatorCtrl _ctrl;
    private readonly int _layer;
    private bool fadingOut;

    public AnimationLayer(AgentAnimatorCtrl ctrl, int layer)
    {
        _ctrl = ctrl;
        _layer = layer;
    }

    public AgentAnimatorCtrl ctrl => _ctrl;

    public int layer => _layer;

    /// <summary>The default layer always counts as playing.</summary>
    public bool isPlaying => _isPlaying || _layer == 0;

    internal bool isFadedIn => _isPlaying;

    public AnimationPlay? currentPlay => _currentPlay;

    public IReadOnlyList<string> holders => fadeList;

    public AnimationPlay Play(AnimationInfo info, float translateTime, Action<AnimationPlayStation>? callback, AnimationFlag flag)
    {
        // Breaking comes before the fade-in because the old play may itself start to fade the
        // layer out and clear the holders; FadeInLayer then kills that fade and adds the new name.
        BreakPlay(true);
        FadeInLayer(info.name, flag);
        var play = new AnimationPlay(_ctrl, info, p => OnPlayStation(p, flag, callback));
        _ctrl.LogFormat("播放动画{0}", new object[] { info.name });
        info.Play(_layer, translateTime);
        play.Begin();
        _currentPlay = play;
        return play;
    }

    private void OnPlayStation(AnimationPlay play, AnimationFlag flag, Action<AnimationPlayStation>? callback)
    {
        if (play.station is not (AnimationPlayStation.Complete or AnimationPlayStation.Break) || !_ctrl.isActive)
            return;
        // A handle that no longer holds the layer must not fade out or break the play that replaced it.
        if (!ReferenceEquals(play, _currentPlay))
            return;
        // During a fade-out that breaks the play, that fade-out does the fading (with its caller's flag), once.
        if ((flag & AnimationFlag.NotAutoFadeOut) == 0 && !fadingOut)
            FadeOutLayer(true, flag, play.playInfo.name);
        // The callback may start another play on this layer, so the handle is cleared below only
        // if it is still the current one.
        callback?.Invoke(play.station);
        if (ReferenceEquals(play, _currentPlay))
            _currentPlay = null;
    }

    public void FadeInLayer(string name, AnimationFlag flag)
    {
        if (_layer == 0)
            return;
        if (!fadeList.Contains(name))
            fadeList.Add(name);
        KillFade();
        _isPlaying = true;
        if ((flag & AnimationFlag.NotFadeIn) != 0)
            SetWeight(1f);
        else
            fadeIn = WeightTween(1f, _ctrl.owner.GetLayerFadeTime(0, name));
        _ctrl.LogFormat("为了播放{0}动画,打开{1}动画层", new object[] { name, _layer });
    }

    /// <summary>
    /// Returns true only when the layer really starts to close; a null name stands for the current
    /// play's. With holders run and aim, fading out run leaves aim, so the result is false and the
    /// layer stays open. ForceFadeOut closes it anyway and drops the remaining holders.
    /// </summary>
    public bool FadeOutLayer(bool sendEvent, AnimationFlag flag, string? name)
    {
        if (_layer == 0)
            return false;
        if (name == null)
        {
            if (_currentPlay == null)
                return false;
            name = _currentPlay.playInfo.name;
        }

        fadeList.Remove(name);
        KillFade();
        fadingOut = true;
        try
        {
            BreakPlay(sendEvent);
        }
        finally
        {
            // A callback that throws must not leave the flag set, or later plays would no longer
            // fade out by themselves.
            fadingOut = false;
        }

        if ((flag & AnimationFlag.ForceFadeOut) == 0 && fadeList.Count > 0)
            return false;
        if ((flag & AnimationFlag.NotFadeOut) != 0)
            SetWeight(0f);
        else
            fadeIn = WeightTween(0f, _ctrl.owner.GetLayerFadeTime(1, name));
        _isPlaying = false;
        _ctrl.OnFadeOutLayer(_layer);
        fadeList.Clear();
        _ctrl.LogFormat("关闭{0}动画层", new object[] { _layer });
        return true;
    }

    public bool BreakPlay(bool sendEvent)
    {
        var play = _currentPlay;
        if (play == null)
            return false;
        var name = play.playInfo.name;
        if (!play.Break(sendEvent))
            return false;
        _ctrl.owner.OnBreakAnamition(_layer, name, sendEvent);
        // Without the event OnPlayStation has not run, so the handle must be dropped here.
        _currentPlay = null;
        _ctrl.LogFormat("打断动画层级{0} 是否发送事件{1},当前正在播放{2}", new object[] { _layer, sendEvent, name });
        return true;
    }

    /// <summary>Weight 0 and the play dropped without a break; holders and a running fade stay.</summary>
    public void Reset()
    {
        SetWeight(0f);
        _currentPlay = null;
    }

    public void PauseLayer() => _currentPlay?.Pause();

    public void ContinueLayer() => _currentPlay?.Continue();

    public void OnUpdate() => _currentPlay?.OnUpdate();

    public override string ToString() => _layer.ToString();

    private void KillFade()
    {
        fadeIn?.Kill();
        fadeIn = null;
    }

    private void SetWeight(float w)
    {
        var a = _ctrl.animator;
        if (a)
            a.SetLayerWeight(_layer, w);
    }

    private Tween? WeightTween(float to, float seconds)
    {
        var a = _ctrl.animator;
        if (!a)
            return null;
        if (seconds <= 0f)
        {
            a.SetLayerWeight(_layer, to);
            return null;
        }

        // The animator can be destroyed during the tween: the getter then answers the target
        // weight and the setter does nothing.
        return Tweens.To(() => a ? a.GetLayerWeight(_layer) : to, w =>
        {
            if (a)
                a.SetLayerWeight(_layer, w);
        }, to, seconds);
    }
}

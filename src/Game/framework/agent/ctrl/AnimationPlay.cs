/*
 * Times one play of a clip on its own clock instead of reading progress from the animator. Begin
 * announces the play, and the Set methods can refine it afterwards. OnUpdate adds frame time,
 * completes the play through the listener, a fixed play time or the number of passes, and polls
 * the triggers. Station changes go out through onStationChange, except for a break without event;
 * the layer uses them to fade out and forget the handle. MoveNext only reports whether the play is
 * still going, so waiting on it advances nothing.
 */
using System.Collections;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>
/// One play of an animation, stepped once per frame by its layer: counts passes, decides completion, and runs the
/// caller's one-shot triggers. A routine can wait on it until it completes or breaks.
/// </summary>
public sealed class AnimationPlay : IProcess, IEnumerator
{
    private const float EarlyCompleteInTransition = 0.6f;

    /// <summary>
    /// Time within the current pass; _playTotalTime runs on across passes.
    /// </summary>
    private float _playTime;
    private float _playTotalTime;
    /// <summary>
    /// Seconds of total play after which the play completes; 0 leaves the end to the pass count.
    /// </summary>
    private float _completePlaytime;
    private int _loop = 1;
    private int _currentLoop = 1;
    private AnimationPlayStation _station = AnimationPlayStation.Playing;
    private bool completeIgnoreTranslate;
    private readonly AgentArgs<bool> _pause = new();
    private readonly AgentArgs<bool> _continue = new();
    private readonly AgentArgs<bool> _complete = new();
    private readonly AgentArgs<float> _frameCallback = new();
    private readonly AgentAnimatorCtrl _ctrl;
    private readonly AnimationInfo _playInfo;

    public event Action<AnimationPlay>? onStationChange;

    public Func<bool>? listener { get; set; }

    internal AnimationPlay(AgentAnimatorCtrl ctrl, AnimationInfo info, Action<AnimationPlay>? stationHandler)
    {
        _ctrl = ctrl;
        _playInfo = info;
        if (stationHandler != null)
            onStationChange += stationHandler;
    }

    public AgentAnimatorCtrl ctrl => _ctrl;

    public AnimationInfo playInfo => _playInfo;

    public AnimationPlayStation station => _station;

    public bool isComplete => _station is AnimationPlayStation.Complete or AnimationPlayStation.Break;

    public int currentLoop => _currentLoop;

    /// <summary>
    /// A duration of zero counts as a finished pass, which also avoids dividing by it.
    /// </summary>
    public float percent => _playInfo.durationTime > 0f ? _playTime / _playInfo.durationTime : 1f;

    internal void Begin()
    {
        _station = AnimationPlayStation.Playing;
        onStationChange?.Invoke(this);
    }

    public void SetListener(Func<bool> listener) => this.listener = listener;

    public AnimationPlay SetCompleteTranslate(bool ignoreTranslate)
    {
        completeIgnoreTranslate = ignoreTranslate;
        return this;
    }

    /// <summary>
    /// The trigger fires once and is then disarmed; pausing by condition again needs another call.
    /// </summary>
    public AnimationPlay SetPause(Func<bool> predicate)
    {
        _pause.listener = predicate;
        _pause.callback = Pause;
        return this;
    }

    public AnimationPlay SetContinue(Func<bool> predicate)
    {
        _continue.listener = predicate;
        _continue.callback = Continue;
        return this;
    }

    public AnimationPlay SetComplete(Func<bool> predicate)
    {
        _complete.listener = predicate;
        _complete.callback = Complete;
        return this;
    }

    /// <summary>
    /// With 0.5 on a 2 s pass the callback runs on the first update that finds at least 1 s played.
    /// It fires once, not once per pass.
    /// </summary>
    public AnimationPlay SetFrameCallback(float percent, Action callback)
    {
        _frameCallback.value = percent;
        _frameCallback.listener = () => percent <= this.percent;
        _frameCallback.callback = callback;
        return this;
    }

    public AnimationPlay SetLoop(int loop)
    {
        _loop = loop;
        return this;
    }

    /// <summary>
    /// The new speed is stored in the AnimationInfo, so it outlasts this handle.
    /// </summary>
    public AnimationPlay SetClipTime(float time)
    {
        // One pass lasts `time` seconds: the speed follows from the clip's own length.
        _playInfo.durationTime = time;
        return this;
    }

    public AnimationPlay SetPlayTime(float time)
    {
        _completePlaytime = time;
        return this;
    }

    public void Pause()
    {
        if (_station != AnimationPlayStation.Playing)
            return;
        _playInfo.isPause = true;
        _station = AnimationPlayStation.Pause;
        onStationChange?.Invoke(this);
    }

    public void Continue()
    {
        if (_station != AnimationPlayStation.Pause)
            return;
        _playInfo.isPause = false;
        _station = AnimationPlayStation.Playing;
        onStationChange?.Invoke(this);
    }

    public void Complete()
    {
        if (_station == AnimationPlayStation.Complete)
            return;
        if (_station == AnimationPlayStation.Pause)
            _playInfo.isPause = false; // do not leave the clip frozen for the next play
        _station = AnimationPlayStation.Complete;
        // Cleared before the handlers run, so they find the pass clock at 0; Break clears it after
        // its event, and handlers there still see the progress.
        _playTime = 0f;
        onStationChange?.Invoke(this);
    }

    public bool Break(bool sendEvent)
    {
        if (_station != AnimationPlayStation.Playing)
            return false;
        _station = AnimationPlayStation.Break;
        if (sendEvent)
            onStationChange?.Invoke(this);
        _playTime = _playTotalTime = 0f;
        return true;
    }

    public void OnUpdate()
    {
        if (_station == AnimationPlayStation.Playing)
        {
            if (listener != null && listener())
            {
                Complete();
                return;
            }

            var animator = _ctrl.animator;
            float dt = animator && animator.updateMode == AnimatorUpdateMode.UnscaledTime
                ? _ctrl.GetUnscaleDelatime(false)
                : _ctrl.GetDelatime(false);
            _playTime += dt;
            _playTotalTime += dt;
            if (_completePlaytime == 0f)
                StepPass(animator);
            else if (_playTotalTime >= _completePlaytime)
                Complete();
        }

        // Polled while paused too, or the continue trigger could never resume the play.
        _pause.OnUpdate();
        _continue.OnUpdate();
        _complete.OnUpdate();
        _frameCallback.OnUpdate();
    }

    private void StepPass(Animator animator)
    {
        float p = percent;
        // With SetLoop(3) the first two passes raise _currentLoop to 2 and 3, and the third
        // completes the play. A loop of -1 or a looping clip has no last pass; it ends through the
        // listener, a play time, a trigger or a break.
        bool lastPass = _loop != -1 && _currentLoop >= _loop && !_playInfo.isLoop;
        if (lastPass)
        {
            // The last pass may end early: beyond 60 percent it completes once the animator is in
            // transition on this layer, unless SetCompleteTranslate(true) was called.
            if (p >= 1f)
                Complete();
            else if (p > EarlyCompleteInTransition && !completeIgnoreTranslate && animator && animator.IsInTransition(_playInfo.layer))
                Complete();
            return;
        }

        if (p < 1f)
            return;
        if (_loop != -1)
            _currentLoop++;
        _playTime = 0f;
        // A looping clip repeats by itself in the animator; others have to be started again.
        if (!_playInfo.isLoop)
            _playInfo.Play(_playInfo.layer, 0f);
    }

    // A routine waits while the play runs or is paused.
    object IEnumerator.Current => _playInfo;

    bool IEnumerator.MoveNext() => _station is AnimationPlayStation.Playing or AnimationPlayStation.Pause;

    void IEnumerator.Reset()
    {
        _playTime = 0f;
        _playTotalTime = 0f;
    }
}

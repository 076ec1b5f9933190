/*
 * Holds what is needed to play one clip and to change its speed. The speed goes through an
 * animator float parameter named after the clip's short name, which the constructor looks for
 * once. Setting durationTime or animationSpeed derives the other from the clip length, while
 * isPause writes 0 to the same parameter and keeps the chosen speed. Play starts the clip by its
 * full name and records the layer.
 */
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>One clip of an agent's animator: its short name, pass length, speed parameter and the layer it plays on.</summary>
public sealed class AnimationInfo
{
    private readonly bool _haveParamater;
    private readonly Animator _animator;
    private readonly string _fullName;
    private readonly string _speedParamater;
    private float _duationTime;
    private readonly float _clipLength;
    private float _animationSpeed;
    private bool _isPause;

    /// <summary>
    /// Stays -1 until the first Play; isSameLayer then accepts any layer.
    /// </summary>
    public int layer = -1;
    public readonly string name;
    public readonly bool isLoop;

    public AnimationInfo(Animator animator, AnimationClip clip)
    {
        _animator = animator;
        _fullName = clip?.name ?? string.Empty;
        name = ShortName(_fullName);
        _speedParamater = name;
        _duationTime = _clipLength = clip?.length ?? 0f;
        _animationSpeed = 1f;
        if (animator != null)
        {
            foreach (var p in animator.parameters)
            {
                if (p.name == name)
                {
                    _haveParamater = true;
                    _animationSpeed = animator.GetFloat(name);
                    break;
                }
            }
        }

        isLoop = clip != null && clip.isLooping;
    }

    /// <summary>The piece between the first at-sign and the next; a name without one is its own short name.</summary>
    public static string ShortName(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
            return string.Empty;
        var parts = fullName.Split('@');
        return parts.Length > 1 ? parts[1] : fullName;
    }

    public string fullName => _fullName;

    public float clipLength => _clipLength;

    public float durationTime
    {
        get => _duationTime;
        set
        {
            _duationTime = value;
            // The speed setter writes to the animator and derives the duration back: a 2 s clip
            // set to 0.5 s runs at speed 4, and 2 / 4 gives 0.5 again. A value of 0 makes the
            // quotient infinite or NaN, which that setter rejects.
            animationSpeed = _clipLength / value;
        }
    }

    public float animationSpeed
    {
        get => _animationSpeed;
        set
        {
            if (value != 0f && _haveParamater && !float.IsNaN(value) && !float.IsInfinity(value))
            {
                _animationSpeed = value;
                _duationTime = _clipLength / value;
                // While paused only the stored speed changes; the animator stays at 0 until
                // isPause is cleared, which writes the stored speed.
                _animator.SetFloat(_speedParamater, _isPause ? 0f : value);
                return;
            }

            GameDebug.LogErrorFormat("animation {0} on {1} has no speed parameter or was given speed {2}",
                _fullName, _animator ? _animator.gameObject.name : "(none)", value);
        }
    }

    public bool isPause
    {
        get => _isPause;
        set
        {
            _isPause = value;
            if (_animator)
                _animator.SetFloat(_speedParamater, value ? 0f : _animationSpeed);
        }
    }

    public bool isSameLayer(int layer) => this.layer == -1 || this.layer == layer;

    public void Play(int layer, float translateTime)
    {
        this.layer = layer;
        if (_animator)
            _animator.CrossFade(_fullName, translateTime, layer, 0f, 0f);
    }

    public override string ToString() => _fullName;
}

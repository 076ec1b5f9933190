using System.Numerics;
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>
/// A point that travels in a straight line from a start to an end point over a fixed time, with a periodic offset
/// laid out in the line's frame (origin at the start, z toward the end). A value type: keep it in a field and
/// advance that field, not a copy.
/// </summary>
public struct LineTrack : IMoveTrack
{
    private bool _isActive;
    private Vector3 _endPoint;
    private Matrix4x4 _orign;
    private float _speed;
    private Vector3 _fromPoint;

    /// <summary>Seconds travelled.</summary>
    public float time;

    public readonly float duation;

    public ITrackOffset offset;

    public event Action? onComplete;

    public LineTrack(Vector3 fromPoint, Vector3 toPoint, float time)
    {
        _fromPoint = fromPoint;
        _endPoint = toPoint;
        _orign = Frame(fromPoint, toPoint);
        duation = MathF.Abs(time);
        offset = XYZOffset.GetDefaultOffset(time);
        this.time = 0f;
        _isActive = true;
        onComplete = null;
        loop = 1f;
        noEnd = false;
        _speed = 0f;
        _speed = SpeedTo(toPoint);
    }

    public float loop { get; set; }

    public bool noEnd { get; set; }

    public readonly bool isActive => _isActive;

    public readonly Vector3 fromPoint => _fromPoint;

    public readonly Vector3 endPoint => _endPoint;

    /// <summary>Metres per second along the line.</summary>
    public readonly float speed => _speed;

    public readonly float percent => noEnd ? 0f : time / duation;

    public Vector3 UpdatePosition(float detaTime)
    {
        if (!_isActive)
            return _endPoint;
        time += detaTime;
        if (noEnd || time / duation < 1f)
        {
            float period = duation / loop;
            // A zero-length track has no period to lay the offset over.
            float phase = period > 0f ? time % period / period : 0f;
            var local = (offset?.GetTrackOffset(phase) ?? Vector3.Zero) + GetPointInWorld();
            return Vector3.Transform(local, _orign);
        }
        _isActive = false;
        onComplete?.Invoke();
        return _endPoint;
    }

    public Vector3 UpdatePosition(float detaTime, Vector3 endValue)
    {
        _endPoint = endValue;
        _speed = SpeedTo(endValue);
        _orign = Frame(_fromPoint, endValue);
        return UpdatePosition(detaTime);
    }

    /// <summary>The travelled point in the line's frame (before the offset).</summary>
    public readonly Vector3 GetPointInWorld() => Vector3.UnitZ * _speed * time;

    // A zero duration would give an endless speed; such a track ends on its first advance anyway.
    private readonly float SpeedTo(Vector3 end) => duation > 0f ? Vector3.Distance(_fromPoint, end) / duation : 0f;

    private static Matrix4x4 Frame(Vector3 from, Vector3 to) => Vector3Ext.TRS(from, QuaternionExt.LookRotation(to - from), Vector3.One);
}

using Nightward.Framework.Core;
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>
/// An eye. Each frame it tests the shared targets against a view pyramid (four side planes through the eye, range
/// given by a sphere of <see cref="viewDistance"/>) and a ray against <see cref="AgentSensor.layerMask"/>, and reports
/// targets coming into view, seen, and leaving view.
/// </summary>
public class AgentSee : AgentSensor
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<ISensorTarget> target = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Every target that can be seen, shared by all eyes; kept by the targets themselves.</summary>
    public static List<ISensorTarget> target => Session.target;

    public readonly Plane[] viewPlane = new Plane[4];

    public readonly Vector3[] viewCornors = new Vector3[4];

    /// <summary>Full vertical view angle in degrees.</summary>
    public float viewAngle = 90f;

    public float viewDistance = 10f;

    /// <summary>Width to height ratio of the view.</summary>
    public float aspect = 1f;

    public bool debug;

    /// <summary>The targets now in view.</summary>
    public readonly List<ISensorTarget> onViewTarget = new();

    /// <summary>A target came into view.</summary>
    public event Action<ISensorTarget>? onFousTarget;

    /// <summary>A target left view.</summary>
    public event Action<ISensorTarget>? onLoseTarget;

    /// <summary>A test saw a target (every frame it is seen).</summary>
    public event Action<ISensorTarget>? onSenserTarget;

    private readonly Action<ISensorTarget> removeFromView;

    public AgentSee() => removeFromView = RemoveFromView;

    public static List<ISensorTarget> GetTarget() => target;

    /// <summary>Joins the shared list once (a target calls it when enabled).</summary>
    public static void AddTarget(ISensorTarget tar)
    {
        if (tar != null && !target.Contains(tar))
            target.Add(tar);
    }

    /// <summary>Leaves the shared list (a target calls it when disabled, before raising its leave notice).</summary>
    public static void RemoveTarget(ISensorTarget tar) => target.Remove(tar);

    protected override void Update()
    {
        // Indexed, so a handler that enables or disables targets cannot break the pass.
        for (int i = 0; i < target.Count; i++)
        {
            var tar = target[i];
            if (tar == null)
                continue;
            if (tar.isSenserable && SeeTarget(tar))
            {
                if (!onViewTarget.Contains(tar))
                {
                    onFousTarget?.Invoke(tar);
                    AddToView(tar);
                }
            }
            else if (onViewTarget.Contains(tar))
            {
                onLoseTarget?.Invoke(tar);
                RemoveFromView(tar);
                // One loss per frame: the targets after it wait for the next frame.
                return;
            }
        }
    }

    // A destroyed eye must not stay subscribed to the targets it was watching.
    protected override void OnDestroy()
    {
        for (int i = onViewTarget.Count - 1; i >= 0; i--)
            onViewTarget[i].onDisable -= removeFromView;
        onViewTarget.Clear();
    }

    /// <summary>The sight test: in range (inclusive), inside the four side planes, and nothing in the mask between.</summary>
    public bool SeeTarget(ISensorTarget? tar)
    {
        var tt = tar?.transform;
        if (tar == null || tt == null)
            return false;
        Vector3 eye = Origin();
        Vector3 point = tt.position;
        float d = Vector3.Distance(eye, point);
        if (d > viewDistance)
            return false;
        RefreshCornors(viewDistance);
        if (!GetPlane(viewCornors, point))
            return false;
        if (Physics.Raycast(eye, point - eye, d, layerMask))
            return false;
        onSenserTarget?.Invoke(tar);
        return true;
    }

    private Transform? body;
    private bool bodyFound;

    // The eye sits on the head, which the body's animations lean forward: a monster stopped by a shut door put its
    // head through it and saw the player behind. An eye past a wall looks from over the body's own feet instead.
    private Vector3 Origin()
    {
        Vector3 eye = transform.position;
        if (!bodyFound)
        {
            bodyFound = true;
            body = (GetComponentInParent<IAgentObject>() as Component)?.transform;
        }
        if (body == null || body == transform)
            return eye;
        Vector3 root = body.position;
        var neck = new Vector3(root.X, eye.Y, root.Z);
        Vector3 lean = eye - neck;
        float d = lean.Length();
        return d > 0.01f && Physics.Raycast(neck, lean, d, layerMask) ? neck : eye;
    }

    /// <summary>Rebuilds the four far corners of the view pyramid at <paramref name="distance"/>.</summary>
    public void RefreshCornors(float distance)
    {
        var t = transform;
        Vector3 p = t.position, r = t.right, u = t.up, f = t.forward;
        float h = MathF.Tan(viewAngle * 0.5f * Mathf.Deg2Rad) * distance;
        float w = aspect * h;
        Vector3 far = p + f * distance;
        viewCornors[0] = far - r * w + u * h;
        viewCornors[1] = far + r * w + u * h;
        viewCornors[2] = far - r * w - u * h;
        viewCornors[3] = far + r * w - u * h;
    }

    /// <summary>Whether <paramref name="tar"/> lies strictly inside the four side planes through the eye and <paramref name="cornor"/>.</summary>
    public bool GetPlane(Vector3[] cornor, Vector3 tar)
    {
        Vector3 p = transform.position;
        viewPlane[0] = PlaneThrough(p, cornor[1], cornor[0]);
        viewPlane[1] = PlaneThrough(p, cornor[3], cornor[1]);
        viewPlane[2] = PlaneThrough(p, cornor[2], cornor[3]);
        viewPlane[3] = PlaneThrough(p, cornor[0], cornor[2]);
        for (int i = 0; i < 4; i++)
        {
            if (!(Plane.DotCoordinate(viewPlane[i], tar) > 0f))
                return false;
        }
        return true;
    }

    private static Plane PlaneThrough(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(a - p, b - p));
        return new Plane(n, -Vector3.Dot(n, p));
    }

    private void AddToView(ISensorTarget tar)
    {
        onViewTarget.Add(tar);
        tar.onDisable += removeFromView;
    }

    private void RemoveFromView(ISensorTarget tar)
    {
        onViewTarget.Remove(tar);
        tar.onDisable -= removeFromView;
    }
}

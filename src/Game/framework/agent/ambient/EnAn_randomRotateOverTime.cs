using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>
/// Turns its object in slowly swinging arcs (turning speeds ramp back and forth within a limit) and faces it back
/// toward its starting point once it strays <see cref="raduis"/> or more from there.
/// </summary>
public class EnAn_randomRotateOverTime : Behaviour
{
    private const float Ramp = 10f;

    public bool right = true;
    public bool up = true;
    public float timeOfChange;
    public float timeCounter;

    /// <summary>Degrees per second about the object's vertical axis.</summary>
    public float lendulet;

    /// <summary>Degrees per second about the object's sideways axis.</summary>
    public float lenduletup;

    public float rot = 1f;
    public float rotTreshold = 100f;
    public float rotChngTimeMin;
    public float rotChngTimeMax = 3f;
    public float raduis = 3f;
    public Vector3 oriV3;

    protected override void Start()
    {
        Flip();
        oriV3 = transform.position;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        timeCounter += dt;
        if (timeOfChange < timeCounter)
            Flip();

        float step = Ramp * rot * dt;
        lendulet += right ? -step : step;
        lenduletup += up ? -step : step;
        Limit(ref lendulet, ref right);
        Limit(ref lenduletup, ref up);

        transform.Rotate(new Vector3(lenduletup * dt * rot, lendulet * dt * rot, 0f), Space.Self);

        if (Vector3.Distance(transform.position, oriV3) >= raduis)
        {
            transform.LookAt(oriV3);
            var e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.X, e.Y, 0f);
        }
    }

    // Past the limit the ramp turns back.
    private void Limit(ref float value, ref bool flag)
    {
        if (value > rotTreshold)
        {
            flag = true;
            value = rotTreshold;
        }
        else if (value < -rotTreshold)
        {
            flag = false;
            value = -rotTreshold;
        }
    }

    private void Flip()
    {
        right = !right;
        up = !up;
        timeOfChange = RandomHelper.Source.Range(rotChngTimeMin, rotChngTimeMax);
        timeCounter = 0f;
    }
}

/*
 * Moves an object every frame, with ChangeSpeed drawing a speed and its holding time, first from
 * Start, then from Update once the timer passes that time.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>Pushes its object along its own forward axis at a speed redrawn at random intervals.</summary>
public class EnAn_moveThisRandom : Behaviour
{
    public float minSpeed;
    public float maxSpeed = 2f;
    public float speed;
    public float changeTimeMin = 0.5f;
    public float changeTimeMax = 1f;
    public float changeTime;
    public float timeCounter;

    protected override void Start() => ChangeSpeed();

    protected override void Update()
    {
        float dt = Time.deltaTime;
        timeCounter += dt;
        if (changeTime < timeCounter)
            ChangeSpeed();
        // Scaled by frame time: speed 2 over 0.02 s moves 0.04 units; a negative speed moves
        // backward.
        transform.Translate(Vector3.UnitZ * (speed * dt), Space.Self);
    }

    private void ChangeSpeed()
    {
        speed = RandomHelper.Source.Range(minSpeed, maxSpeed);
        changeTime = RandomHelper.Source.Range(changeTimeMin, changeTimeMax);
        // Any overshoot past changeTime is dropped, not carried into the next interval.
        timeCounter = 0f;
    }
}

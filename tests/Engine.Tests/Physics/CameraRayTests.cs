/*
 * Checks the directions given by Camera.ScreenPointToRay against angles worked out by hand, then
 * turns the camera and feeds its centre ray to Physics.Raycast, so that both must agree on where
 * things stand.
 */
using System.Numerics;
using Xunit;

namespace Nightward.Engine.Tests;

public class CameraRayTests : PhysicsTest
{
    [Fact]
    public void The_screen_centre_looks_straight_ahead_and_corners_spread_by_the_field_of_view()
    {
        var go = new GameObject("Eye");
        go.transform.position = new Vector3(0, 1, 0);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        int w = Screen.width, h = Screen.height;
        Assert.True(w > 0 && h > 0);

        var centre = cam.ScreenPointToRay(new Vector2(w / 2f, h / 2f));
        Assert.Equal(new Vector3(0, 1, 0), centre.origin);
        Assert.True(Vector3.Distance(Vector3.UnitZ, centre.direction) < 1e-5f);

        // Top edge (window rows grow downwards): up by half the vertical field of view.
        var top = cam.ScreenPointToRay(new Vector3(w / 2f, 0, 0));
        Assert.Equal(MathF.Tan(30f * Mathf.Deg2Rad), top.direction.Y / top.direction.Z, 4);
        var left = cam.ScreenPointToRay(new Vector2(0, h / 2f));
        // The 60 degrees span the height of the window, so the sideways slope is tan(30) times the
        // aspect ratio w / h; column 0 lies towards negative X.
        Assert.Equal(-MathF.Tan(30f * Mathf.Deg2Rad) * w / h, left.direction.X / left.direction.Z, 4);

        // Turned to the right, the centre ray finds what is there.
        go.transform.rotation = QuaternionExt.Euler(new Vector3(0, 90, 0));
        var target = Box("Door", new Vector3(10, 1, 0), Vector3.One);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(w / 2f, h / 2f)), out var hit, 2000f, unchecked((int)0xEBBFAFFF)));
        Assert.Same(target, hit.collider);
        // The box's centre is 10 away and its near face half a unit closer.
        Assert.Equal(9.5f, hit.distance, 3);
    }
}

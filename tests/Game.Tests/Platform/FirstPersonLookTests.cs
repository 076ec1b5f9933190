/*
 * Drives a FirstPersonLook component in a headless engine with scripted input and a manual clock.
 * One test goes through the whole sequence: no turning before a click, capture, turning, walking
 * inside a box, and release with Escape. The steps build on each other, since the walk uses the
 * heading set by the turn before it.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

public sealed class FirstPersonLookTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly Engine.EngineHost engine;

    public FirstPersonLookTests()
    {
        // The clock moves 0.25 s per frame, which turns frame counts into exact walking distances.
        engine = Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.25f), Input = input });
    }

    public void Dispose() => engine.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            engine.RunFrame();
    }

    [Fact]
    public void ClickCapturesLookTurnsWalkFollowsHeadingAndEscapeReleases()
    {
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0, 1.6f, 0);
        var look = go.AddComponent<FirstPersonLook>();
        look.lookSensitivity = 0.1f;
        look.walkSpeed = 2f;
        // Both corners share the height 1.6, so the box leaves room along X and Z, 1 m each way
        // from the start.
        look.boundsMin = new Vector3(-1, 1.6f, -1);
        look.boundsMax = new Vector3(1, 1.6f, 1);
        Frames(1);

        // Mouse movement before the click does not turn the view.
        input.MoveMouseBy(new Vector2(900, 0));
        Frames(1);
        Assert.True(Vector3.Distance(Vector3.UnitZ, go.transform.forward) < 1e-4f);

        input.ClickMouse(0);
        Frames(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        input.MoveMouseBy(new Vector2(900, 0)); // 90 degrees to the right
        Frames(1);
        Assert.True(Vector3.Distance(Vector3.UnitX, go.transform.forward) < 1e-3f, go.transform.forward.ToString());

        // Looking down must not make walking sink; the box keeps the walker in the room.
        input.MoveMouseBy(new Vector2(0, 400));
        input.Press(KeyCode.W);
        Frames(3); // 1.5 m of walking, stopped at the wall of the box
        Assert.Equal(1.6f, go.transform.position.Y, 3);
        // The turn left the walker facing +X, so 3 frames of 0.25 s at 2 m/s would reach 1.5, and
        // the box holds it at 1.
        Assert.Equal(1f, go.transform.position.X, 3);
        Assert.Equal(0f, go.transform.position.Z, 3);
        input.Release(KeyCode.W);

        input.Tap(KeyCode.Escape);
        Frames(1);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
    }
}

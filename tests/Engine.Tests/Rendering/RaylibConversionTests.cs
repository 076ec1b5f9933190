using System.Numerics;
using Nightward.Engine.Backends;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>Engine space is left-handed with row vectors; raylib is right-handed with column vectors.</summary>
public sealed class RaylibConversionTests
{
    private static Vector3 ApplyColumnMajor(Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 0, 0), Vector3.One, new Vector3(0.5f, 0, 0) },
        { new Vector3(-4, 0, 7), new Vector3(0, 90, 0), new Vector3(2, 1, 1), new Vector3(0, 0, 0.5f) },
        { new Vector3(0, 1.6f, -3), new Vector3(20, -35, 10), new Vector3(1, 3, 0.5f), new Vector3(0.5f, -0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldMatrixPlacesMeshPointsWhereTheEngineDoesMirrored(Vector3 position, Vector3 euler, Vector3 scale, Vector3 local)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(QuaternionExt.Euler(euler))
            * Matrix4x4.CreateTranslation(position);
        var enginePoint = Vector3.Transform(local, world);

        // The primitive meshes are symmetric in Z, so the mirrored local point is a point of the same mesh.
        var raylibPoint = ApplyColumnMajor(RaylibSceneRenderer.ToRaylibMatrix(world), RaylibSceneRenderer.ToRaylib(local));
        var expected = RaylibSceneRenderer.ToRaylib(enginePoint);
        Assert.True(Vector3.Distance(expected, raylibPoint) < 1e-4f, $"{raylibPoint} != {expected}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -1f)] // engine forward +Z is raylib -Z
    [InlineData(90f, 1f, 0f, 0f)] // turning right faces +X in both
    [InlineData(-90f, -1f, 0f, 0f)]
    public void CameraLooksAlongTheEngineForwardAxis(float yaw, float x, float y, float z)
    {
        var world = Matrix4x4.CreateFromQuaternion(QuaternionExt.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(1, 2, 3);
        var cam = RaylibSceneRenderer.ToRaylibCamera(new RlView { CameraWorld = world, FieldOfView = 60 });
        var look = cam.Target - cam.Position;
        var expected = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, look) < 1e-4f, $"{look} != {expected}");
        Assert.Equal(new Vector3(1, 2, -3), cam.Position);
        Assert.True(Vector3.Distance(Vector3.UnitY, cam.Up) < 1e-4f);
    }

    [Fact]
    public void EveryLetterDigitAndFunctionKeyHasARaylibKey()
    {
        Assert.Equal(Raylib_cs.KeyboardKey.A, RaylibInputSource.ToRaylib(KeyCode.A));
        Assert.Equal(Raylib_cs.KeyboardKey.Z, RaylibInputSource.ToRaylib(KeyCode.Z));
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, RaylibInputSource.ToRaylib(KeyCode.Alpha9));
        Assert.Equal(Raylib_cs.KeyboardKey.Kp9, RaylibInputSource.ToRaylib(KeyCode.Keypad9));
        Assert.Equal(Raylib_cs.KeyboardKey.F12, RaylibInputSource.ToRaylib(KeyCode.F12));
        Assert.Equal(Raylib_cs.KeyboardKey.Escape, RaylibInputSource.ToRaylib(KeyCode.Escape));
        Assert.Equal(Raylib_cs.KeyboardKey.LeftShift, RaylibInputSource.ToRaylib(KeyCode.LeftShift));
        Assert.Equal(Raylib_cs.KeyboardKey.Null, RaylibInputSource.ToRaylib(KeyCode.Mouse0));
    }
}

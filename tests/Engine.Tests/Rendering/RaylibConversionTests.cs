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

/// <summary>Each item's shading loops only over the lights that can reach it; a light left out must add nothing.</summary>
public sealed class ItemLightTests
{
    private static RlLight Point(float x, float range) => new() { Kind = RlLightKind.Point, Position = new Vector3(x, 2, 0), Range = range };

    public static TheoryData<string, Matrix4x4, int, int> Cases => new()
    {
        // lights: 0 point at x 0 range 4, 1 point at x 20 range 4, 2 spot at x 40 range 3, 3 directional
        { "a box beside the first lamp", Matrix4x4.CreateTranslation(1, 0, 0), (int)RlMeshKind.Box, 0b1001 },
        { "a box between the lamps, out of both ranges", Matrix4x4.CreateTranslation(10, 0, 0), (int)RlMeshKind.Box, 0b1000 },
        { "a box just inside the range by its corner", Matrix4x4.CreateTranslation(0, 2, 4.5f), (int)RlMeshKind.Box, 0b1001 },
        { "a long floor whose centre is far from both lamps", Matrix4x4.CreateScale(24, 0.2f, 3) * Matrix4x4.CreateTranslation(10, 0, 0), (int)RlMeshKind.Box, 0b1011 },
        { "a floor plane, ten metres wide at scale 1", Matrix4x4.CreateTranslation(14, 0, 0), (int)RlMeshKind.Plane, 0b1010 },
        { "a sphere under the spot", Matrix4x4.CreateTranslation(40, 0.5f, 0), (int)RlMeshKind.Sphere, 0b1100 },
        { "a capsule two metres from the spot's reach", Matrix4x4.CreateTranslation(46, 1, 0), (int)RlMeshKind.Capsule, 0b1000 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ItemTakesTheLightsThatReachIt(string what, Matrix4x4 world, int kind, int expected)
    {
        RlLight[] lights =
        {
            Point(0, 4), Point(20, 4),
            new() { Kind = RlLightKind.Spot, Position = new Vector3(40, 2, 0), Range = 3, Direction = -Vector3.UnitY, SpotAngleDegrees = 60 },
            new() { Kind = RlLightKind.Directional, Direction = -Vector3.UnitY },
        };
        Assert.True(expected == RaylibSceneRenderer.LightsReaching(world, (RlMeshKind)kind, lights), what);
    }

    [Fact]
    public void MoreLightsThanTheShaderTakesAreLeftOut()
    {
        var lights = Enumerable.Range(0, RaylibSceneRenderer.MaxLights + 3).Select(_ => Point(0, 10)).ToArray();
        Assert.Equal((1 << RaylibSceneRenderer.MaxLights) - 1, RaylibSceneRenderer.LightsReaching(Matrix4x4.Identity, RlMeshKind.Box, lights));
    }

    [Fact]
    public void ItemLightsArePackedInOrderAsTheProgramsReadThem()
    {
        RlLight[] lights =
        {
            Point(0, 4),
            new() { Kind = RlLightKind.Spot, Position = new Vector3(40, 2, 3), Range = 3, Direction = new Vector3(0, -2, 0), SpotAngleDegrees = 60, Color = new Vector3(1, 0.5f, 0.25f) },
            new() { Kind = RlLightKind.Directional, Direction = new Vector3(0, 0, 1), Color = Vector3.One },
            new() { Kind = RlLightKind.Point, Position = new Vector3(5, 2, 0), Range = 0 },
        };
        Span<Vector4> posRange = stackalloc Vector4[RaylibSceneRenderer.MaxLights];
        Span<Vector4> dirCone = stackalloc Vector4[RaylibSceneRenderer.MaxLights];
        Span<Vector4> colorDir = stackalloc Vector4[RaylibSceneRenderer.MaxLights];

        int n = RaylibSceneRenderer.PackLights(lights, 0b1110, posRange, dirCone, colorDir);

        Assert.Equal(3, n);
        // The spot: raylib space (z mirrored), its direction normalised, its cone's cosine at half the angle.
        Assert.Equal(new Vector4(40, 2, -3, 3), posRange[0]);
        Assert.Equal(new Vector4(0, -1, 0, MathF.Cos(30f * MathF.PI / 180f)), dirCone[0]);
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 0), colorDir[0]);
        // The directional light is marked as such; no cone narrows it (-2 lies past every angle's cosine).
        Assert.Equal(new Vector4(0, 0, -1, -2), dirCone[1]);
        Assert.Equal(1f, colorDir[1].W);
        // A point light without a range still divides by a positive one, as the single shader did.
        Assert.Equal(-2f, dirCone[2].W);
        Assert.Equal(0.001f, posRange[2].W);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, false, false)]
    [InlineData(RaylibSceneRenderer.MaxLights, true, false)]
    [InlineData(0, false, true)]
    [InlineData(1, false, true)]
    public void EachLitProgramHoldsOnlyWhatItsItemsUse(int lights, bool dissolve, bool baked)
    {
        string src = RaylibSceneRenderer.LitFragmentSource(lights, dissolve, baked);
        Assert.StartsWith("#version 330\n", src);
        Assert.Equal(lights > 0, src.Contains("#define LIGHTS " + lights + "\n"));
        Assert.Equal(dissolve, src.Contains("#define DISSOLVE 1\n"));
        // A baked item's light comes from its vertices, and it reads no picture (only plain colour is baked).
        Assert.Equal(baked, src.Contains("#define BAKED 1\n"));
        Assert.Equal(!baked, src.Contains("#define TEXTURED 1\n"));
        // No loop bound or switch left to a uniform: a software renderer would run the whole body for every pixel.
        Assert.DoesNotContain("lightCount", src);
        Assert.DoesNotContain("dissolveOn", src);
        Assert.DoesNotContain("unlitOn", src);
    }
}

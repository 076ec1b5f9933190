using System.Numerics;
using Nightward.Engine.Backends;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>A round item takes the fewest sides whose outline keeps within half a pixel, never more than its level allows.</summary>
public sealed class RoundDetailTests
{
    // 720 pixels high, 60 degrees of view: a unit a metre away is 623.5 pixels.
    private static readonly float PixelsPerUnit = 720f / (2f * MathF.Tan(MathF.PI / 6f));

    public static TheoryData<string, int, Vector3, float, int, int> Cases => new()
    {
        // a monster's eye down the corridor: 4 pixels round
        { "small sphere far", (int)RlMeshKind.Sphere, new Vector3(0.1f), 7.5f, 3, 8 },
        // an arm at three metres: 21 pixels round, 16 sides
        { "thin tube near", (int)RlMeshKind.Cylinder, new Vector3(0.2f, 1f, 0.2f), 3f, 3, 16 },
        // a long pole counts its width, not its length
        { "long thin pole", (int)RlMeshKind.Capsule, new Vector3(0.1f, 5f, 0.1f), 2f, 3, 16 },
        // a ball filling much of the view: all the level allows
        { "big sphere near, High", (int)RlMeshKind.Sphere, new Vector3(1f), 2f, 3, 24 },
        { "big sphere near, Low", (int)RlMeshKind.Sphere, new Vector3(1f), 2f, 1, 12 },
        // the eye inside it
        { "eye inside", (int)RlMeshKind.Sphere, new Vector3(1f), 0.1f, 2, 16 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_round_item_takes_sides_by_its_size_on_the_screen(string what, int kind, Vector3 scale, float distance, int cap, int sides)
    {
        var eye = new Vector3(1f, 1.6f, 0f);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0f)
            * Matrix4x4.CreateTranslation(eye + Vector3.Normalize(new Vector3(0.3f, -0.1f, 1f)) * distance);
        int index = RaylibSceneRenderer.SidesFor(world, kind, eye, PixelsPerUnit, cap);
        Assert.True(RaylibSceneRenderer.Sides[index] == sides, $"{what}: {RaylibSceneRenderer.Sides[index]} sides, not {sides}");
    }
}

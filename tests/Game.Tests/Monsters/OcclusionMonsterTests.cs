using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Monsters;

/// <summary>A renderer's first sighting wakes the objects placed out of sight; the waker goes with it.</summary>
public sealed class OcclusionMonsterTests : IDisposable
{
    private readonly FrameLoop loop = new();

    public void Dispose() => loop.Dispose();

    [Fact]
    public void The_first_sighting_wakes_the_objects_once_and_the_component_goes()
    {
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.farClipPlane = 100f;
        var monster = new GameObject("Waste");
        monster.SetActive(false);
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(0, 0, -10);
        spot.AddComponent<MeshRenderer>();
        var waker = spot.AddComponent<OcclusionMonster>();
        waker.go.Add(monster);

        // Behind the camera: unseen, nothing wakes.
        loop.Frames(2);
        Assert.False(monster.activeSelf);

        spot.transform.position = new Vector3(0, 0, 10);
        loop.Frames(2);
        Assert.True(monster.activeSelf);
        Assert.Null(spot.GetComponent<OcclusionMonster>());

        // Put away again and seen again: nobody wakes it a second time.
        monster.SetActive(false);
        spot.transform.position = new Vector3(0, 0, -10);
        loop.Frames(2);
        spot.transform.position = new Vector3(0, 0, 10);
        loop.Frames(2);
        Assert.False(monster.activeSelf);
    }
}

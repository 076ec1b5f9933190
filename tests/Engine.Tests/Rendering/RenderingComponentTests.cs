/*
 * Tests how cameras, renderers, lights and render settings follow the state of their objects and
 * engine. Switching a component off, deactivating its object or a parent, and destroying it must
 * each take it out of what is drawn. The settings tests check that values reach RenderSettings
 * when a SceneLighting becomes active and do not outlive the engine they were set on.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Rendering;

public sealed class RenderingComponentTests : EngineTest
{
    /// <summary>
    /// A null tag leaves the object with the tag it was created with, so the camera can only be
    /// found as a fallback.
    /// </summary>
    private static Camera MakeCamera(string name, string tag = null)
    {
        var go = new GameObject(name);
        if (tag != null)
            go.tag = tag;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndFallsBackToAnyEnabled()
    {
        Assert.Null(Camera.main);
        var plain = MakeCamera("Plain");
        Assert.Same(plain, Camera.main);

        var tagged = MakeCamera("Tagged", "MainCamera");
        Assert.Same(tagged, Camera.main);

        // Disabling the component and deactivating its object are separate ways to drop out, so
        // each is tried, and the tagged camera must win again once it is back.
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        tagged.enabled = true;
        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);

        tagged.gameObject.SetActive(true);
        Assert.Same(tagged, Camera.main);
        EngineObject.Destroy(tagged.gameObject);
        // Destroy is deferred, so a frame has to pass before the camera is gone.
        Frames(1);
        Assert.Same(plain, Camera.main);
        Assert.Single(Camera.allCameras);
    }

    [Fact]
    public void RegistryHoldsOnlyDrawableRenderersAndLights()
    {
        var registry = RenderRegistry.For(Engine);
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        var mesh = child.AddComponent<MeshRenderer>();
        var light = child.AddComponent<Light>();
        Assert.Equal(new[] { mesh }, registry.Renderers);
        Assert.Equal(new[] { light }, registry.Lights);

        // Only the parent is switched off, yet both components on the child must leave the
        // registry.
        parent.SetActive(false);
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Lights);

        parent.SetActive(true);
        mesh.enabled = false;
        Assert.Empty(registry.Renderers);
        mesh.enabled = true;
        // Enabling twice must not register the renderer twice, or it would be drawn twice.
        mesh.enabled = true;
        Assert.Single(registry.Renderers);

        // DestroyImmediate takes effect at once, so the lists are checked without running a frame.
        EngineObject.DestroyImmediate(parent);
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Lights);
    }

    [Fact]
    public void ClonedRenderersAreDrawnWithTheirOwnMaterialValues()
    {
        var original = new GameObject("Crate");
        var mesh = original.AddComponent<MeshRenderer>();
        mesh.mesh = PrimitiveMesh.Capsule;
        mesh.material.color = Color.red;

        var copy = EngineObject.Instantiate(original);
        var copied = copy.GetComponent<MeshRenderer>();
        // The clone registers itself as soon as it is instantiated; no frame has run yet.
        Assert.Equal(2, RenderRegistry.For(Engine).Renderers.Count);
        Assert.Equal(PrimitiveMesh.Capsule, copied.mesh);
        Assert.Equal(Color.red, copied.material.color);
        copied.material.color = Color.blue;
        Assert.Equal(Color.red, mesh.material.color);
    }

    [Fact]
    public void RenderSettingsBelongToTheRunningEngine()
    {
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = 12f;
        // Negative intensity is clamped, so -3 reads back as 0. The fog distance set above as
        // fogEndDistance reads back through fogEnd: two names for one value.
        RenderSettings.cameraLightIntensity = -3f;
        Assert.True(RenderSettings.fog);
        Assert.Equal(12f, RenderSettings.fogEnd);
        Assert.Equal(0f, RenderSettings.cameraLightIntensity);

        Engine.Dispose();
        // The next engine starts from the defaults: no fog, a fog end of 300 and a camera light of
        // 1. Nothing set on the disposed engine may leak into it.
        using var next = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f) });
        Assert.False(RenderSettings.fog);
        Assert.Equal(300f, RenderSettings.fogEnd);
        Assert.Equal(1f, RenderSettings.cameraLightIntensity);
    }

    [Fact]
    public void SceneLightingAppliesWhenItBecomesActive()
    {
        var go = new GameObject("Mood");
        // Deactivated before the component is added, so its values can be filled in before it
        // first becomes active.
        go.SetActive(false);
        var mood = go.AddComponent<SceneLighting>();
        mood.ambientLight = new Color(0.1f, 0.1f, 0.1f);
        mood.fog = true;
        mood.fogStart = 2f;
        mood.fogEnd = 9f;
        mood.cameraLightIntensity = 0.5f;
        // Setting fields on an inactive component changes nothing yet; the values are applied by
        // the activation below.
        Assert.False(RenderSettings.fog);

        go.SetActive(true);
        Assert.True(RenderSettings.fog);
        Assert.Equal((2f, 9f), (RenderSettings.fogStart, RenderSettings.fogEnd));
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), RenderSettings.ambientLight);
        Assert.Equal(0.5f, RenderSettings.cameraLightIntensity);
    }
}

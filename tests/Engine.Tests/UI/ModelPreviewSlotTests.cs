/*
 * Checks that a preview slot shows a camera's render texture only while the camera's object is
 * active, in one pass through off, on and off again. Each switch is followed by Frames(), after
 * which the slot's state is read.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class ModelPreviewSlotTests : UIFixture
{
    [Fact]
    public void The_slot_shows_the_camera_picture_only_while_the_camera_is_on_cut_to_its_shape()
    {
        var stage = new GameObject("Preview Camera");
        var camera = stage.AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(512, 256);
        stage.SetActive(false);
        var slot = Node("preview", null, new Vector2(300, 300)).gameObject.AddComponent<ModelPreviewSlot>();
        slot.camera = camera;
        Frames();
        Assert.False(slot.showing);
        Assert.DoesNotContain(UI.LastCommands, c => c.kind == UIDrawKind.RawImage);

        stage.SetActive(true);
        Frames();
        Assert.True(slot.showing);
        // The test never added a RawImage; it comes with the slot.
        var raw = slot.GetComponent<RawImage>();
        Assert.Same(camera.targetTexture, raw.renderTexture);
        // A square cut from the middle of a 2:1 picture.
        Assert.Equal(new Rect(0.25f, 0f, 0.5f, 1f), raw.uvRect);

        // With cropping off, the slot must leave a uvRect set by hand alone.
        slot.cropToFit = false;
        raw.uvRect = new Rect(0, 0, 1, 1);
        stage.SetActive(false);
        Frames();
        Assert.False(slot.showing);
        Assert.Null(raw.renderTexture);
        Assert.Equal(new Rect(0, 0, 1, 1), raw.uvRect);
    }
}

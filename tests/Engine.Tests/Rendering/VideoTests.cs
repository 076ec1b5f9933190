/*
 * Tests video clips loaded from .video recipes and the player that shows them on a RawImage. Clips
 * come through Load, which steps the engine and requires the asynchronous load to be done; the
 * tests then read the clip's frames, or the collected Errors where the load has to fail. The
 * playback test steps engine frames and compares the image's texture with the clip's own frame
 * object, so the player must hand over that very object and not a copy.
 */
using Nightward.Engine.Tests.IO;

namespace Nightward.Engine.Tests.Rendering;

public sealed class VideoTests : IoTest
{
    /// <summary>
    /// Gives null for a clip that failed to load. A failed load must be done within the two frames
    /// as well, which the bad-clip test relies on.
    /// </summary>
    private VideoClip Load(string path)
    {
        AssetHandle<VideoClip> handle = Assets.LoadAsync<VideoClip>(path);
        Frames(2);
        Assert.True(handle.IsDone);
        return handle.Result;
    }

    [Fact]
    public void GeneratedFramesBlendTheKeysOverTheClip()
    {
        var clip = Load("Video/dusk.video");
        Assert.Equal((16, 8, 20), (clip.width, clip.height, clip.frameCount));
        // 20 frames in 2 s make 10 a second, so each lasts 0.1 s.
        Assert.Equal(2.0, clip.length, 6);
        // Frame 0: top row the first key (black), bottom row the only bottom key (blue).
        var first = clip.GetFrame(0).pixels;
        Assert.Equal(new Color32(0, 0, 0, 255), first[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), first[^1]);
        // Halfway the top has blended to the second key (red).
        Assert.Equal(new Color32(255, 0, 0, 255), clip.GetFrame(10).pixels[0]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void PictureFramesComeFromTheFilesBesideTheRecipe()
    {
        var clip = Load("Video/flip.video");
        Assert.Equal(2, clip.frameCount);
        Assert.Equal("Video/red.png", clip.GetFrame(0).path);
        Assert.Equal("Video/blue.png", clip.GetFrame(1).path);
        Assert.Equal(1.0, clip.length, 6);
    }

    [Theory]
    [InlineData("Video/bad-rate.video", "frameRate must be above 0")]
    [InlineData("Video/no-keys.video", "needs \"frames\" or at least one \"top\" colour")]
    [InlineData("Video/missing-frame.video", "frame 1 could not be loaded: Video/gone.png")]
    [InlineData("Video/unknown-field.video", "fps")]
    [InlineData("Video/too-wide.video", "width and height must be 1 to 1024")]
    [InlineData("Video/null.video", "expected an object")]
    [InlineData("Video/none.video", "asset not found: Video/none.video")]
    public void ABadClipFailsTheLoadWithOneClearLine(string path, string expected)
    {
        Assert.Null(Load(path));
        // The logged line must hold both the reason and the clip's path; for the missing asset the
        // expected text already includes the path.
        Assert.Contains(Errors, e => e.Contains(expected) && (e.Contains(path) || expected.Contains(path)));
    }

    [Fact]
    public void ThePlayerShowsTheFrameOfTheTimeAndLoopsOnTheUnscaledClock()
    {
        var clip = Load("Video/dusk.video");
        var go = new GameObject("Screen");
        var image = go.AddComponent<RawImage>();
        var player = go.AddComponent<VideoPlayer>();
        int ends = 0;
        player.loopPointReached += _ => ends++;
        player.targetImage = image;
        player.clip = clip;
        player.Play();
        Assert.Same(clip.GetFrame(0), image.texture);

        // With scaled time stopped, only the unscaled clock can move the player on.
        Time.timeScale = 0f;
        Frames(5); // 0.5 s of unscaled time
        Assert.Same(clip.GetFrame(5), image.texture);
        // 5 + 16 = 21 steps through 20 frames: one wrap, so one event, and frame 1 is showing.
        Frames(16);
        Assert.Equal(1, ends);
        Assert.True(player.isPlaying);
        Assert.Equal(1, player.frame);

        // From frame 1, 30 steps run past the end. Without looping the player stops and holds the
        // last frame, 19, and the event is still raised.
        player.isLooping = false;
        Frames(30);
        Assert.False(player.isPlaying);
        Assert.Same(clip.GetFrame(19), image.texture);
        Assert.Equal(2, ends);

        player.Stop();
        Assert.Same(clip.GetFrame(0), image.texture);
        Time.timeScale = 1f;
    }

    [Fact]
    public void PlayingWithoutAClipIsLoggedAndDoesNothing()
    {
        var player = new GameObject("Screen").AddComponent<VideoPlayer>();
        Assert.False(player.isPlaying);
        player.Play();
        Assert.False(player.isPlaying);
        Assert.Contains(Lines, l => l.Contains("no clip to play"));
    }
}

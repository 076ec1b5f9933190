/*
 * Checks how asset addresses are put together, when loads call back, how a video load holds back
 * the loads asked for during it, and how scene objects pass through pools. A new AssetWorld per
 * test supplies the content, the log and the frames. Loads answer on later frames, so a test asks
 * first, then pumps frames until its callbacks have filled its variables, and only then checks.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.AssetFront;

public sealed class AssetLoadTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Plain joining: no slash is added, removed or merged, so "/x" keeps both slashes and an empty
    /// path yields the bare root.
    /// </summary>
    [Theory]
    [InlineData("UI/MainUI.prefab", "Assets/Bundles/UI/MainUI.prefab")]
    [InlineData("", "Assets/Bundles/")]
    [InlineData("/x", "Assets/Bundles//x")]
    public void Addresses_are_the_root_followed_directly_by_the_path(string path, string expected) =>
        Assert.Equal(expected, AssetLoad.GetAssetsPath(path));

    /// <summary>
    /// Config answers its raw format text with {0} still in it, to be filled by the caller. The
    /// cast values 4 and -1 must give an empty text and not throw.
    /// </summary>
    [Theory]
    [InlineData(AssetFolderType.Scenes, "Scenes")]
    [InlineData(AssetFolderType.Config, "Config/{0}")]
    [InlineData(AssetFolderType.UI, "UI")]
    [InlineData(AssetFolderType.WordsCheck, "chinese_dictionary.txt")]
    [InlineData((AssetFolderType)4, "")]
    [InlineData((AssetFolderType)(-1), "")]
    public void Folder_texts_by_kind(AssetFolderType type, string expected) => Assert.Equal(expected, ConstKey.GetFolder(type));

    [Fact]
    public void Scene_addresses_are_built_from_the_scenes_folder() =>
        Assert.Equal("Assets/Bundles/Scenes/C2StartRoom.scene",
            AssetLoad.GetAssetsPath(AssetLoad.GetFolderFilePath("C2StartRoom.scene", AssetFolderType.Scenes)));

    [Fact]
    public void A_load_answers_on_a_later_frame_with_the_result_or_none()
    {
        AssetHandle<TextAsset> seen = null, missing = null;
        int frameAsked = Time.frameCount;
        AssetHandle<TextAsset> handle = AssetLoad.PreloadAsset<TextAsset>("Config/note.txt", h => seen = h);
        AssetLoad.PreloadAsset<TextAsset>("Config/absent.txt", h => missing = h);
        Assert.NotNull(handle);
        // The callback must not run inside the call, even for a file that exists; callers may rely
        // on having the returned handle first.
        Assert.Null(seen);

        world.RunUntil(() => seen != null && missing != null);

        Assert.True(Time.frameCount > frameAsked);
        Assert.Same(handle, seen);
        Assert.Equal("hello", seen.Result.text);
        // A failed load calls back as well, with no result and the status Failed. Code waiting on
        // the callback would otherwise hang.
        Assert.Null(missing.Result);
        Assert.Equal(AssetStatus.Failed, missing.Status);
        Assert.Contains(world.Log.Errors, e => e.Contains("Assets/Bundles/Config/absent.txt"));
        AssetLoad.Release(seen);
    }

    [Fact]
    public void Loads_asked_for_during_a_video_load_start_after_it_in_call_order()
    {
        var trace = new List<string>();
        var handles = new List<AssetHandle<TextAsset>>();
        AssetLoad.LoadVideo("Video/intro.video", h => trace.Add("video " + h.Result?.frameCount));
        Assert.True(AssetLoad.isVideoLoading);
        for (int i = 0; i < 3; i++)
        {
            // A copy per turn: the callbacks run after the loop has ended, when the shared i is
            // already 3, and would all trace "load 3".
            int n = i;
            AssetHandle<TextAsset> returned = AssetLoad.PreloadAsset<TextAsset>("Config/note.txt", h =>
            {
                trace.Add("load " + n);
                handles.Add(h);
            });
            // While the video loads, the request is only queued, so there is no handle to return
            // yet; the callback is the one place to get it.
            Assert.Null(returned);
        }

        world.RunUntil(() => trace.Count == 4);

        Assert.Equal(new[] { "video 3", "load 0", "load 1", "load 2" }, trace);
        Assert.False(AssetLoad.isVideoLoading);
        Assert.All(handles, h => Assert.Equal("hello", h.Result.text));
    }

    /// <summary>
    /// Three ways for a video load to go wrong: no file, a file that cannot be read, and a good
    /// clip whose callback throws. In each the hold must be lifted, or later loads would stay
    /// queued for good.
    /// </summary>
    [Theory]
    [InlineData("Video/missing.video", false, "asset not found: Assets/Bundles/Video/missing.video")]
    [InlineData("Video/broken.video", false, "frameRate must be above 0")]
    [InlineData("Video/intro.video", true, null)]
    public void A_video_that_fails_to_load_or_a_callback_that_fails_still_lets_the_held_loads_go(string path, bool throws, string error)
    {
        AssetHandle<TextAsset> later = null;
        AssetHandle<VideoClip> answered = null;
        AssetLoad.LoadVideo(path, h =>
        {
            // Stored before the throw, so the row that throws still shows the callback was
            // reached.
            answered = h;
            if (throws)
                throw new InvalidOperationException("player bug");
        });
        AssetLoad.PreloadAsset<TextAsset>("Config/note.txt", h => later = h);
        world.RunUntil(() => later != null);
        Assert.False(AssetLoad.isVideoLoading);
        Assert.Equal("hello", later.Result.text);
        if (error != null)
        {
            Assert.Null(answered.Result);
            Assert.Contains(world.Log.Errors, e => e.Contains(error));
        }
    }

    [Fact]
    public void Scene_objects_come_from_the_pool_of_their_path()
    {
        world.LoadStartScene();
        var parent = new GameObject("Shelf").transform;
        var got = new List<(object, object)>();
        // The trailing arguments are passed through to the callback, so 7 and 8 tell which request
        // was answered. Both use one path and therefore share one pool.
        ObjectPool pool = AssetLoad.LoadSceneObject(AssetWorld.Crate, parent, (go, args) => got.Add((go, args[0])), PoolFlag.None, 7);
        AssetLoad.LoadSceneObject<PoolProbe>(AssetWorld.Crate, parent, (probe, args) => got.Add((probe, args[0])), PoolFlag.None, 8);
        Assert.Same(pool, ObjectPool.GetPool(AssetWorld.Crate, null));

        world.RunUntil(() => got.Count == 2);

        var first = (GameObject)got[0].Item1;
        Assert.Same(parent, first.transform.parent);
        Assert.Equal(7, got[0].Item2);
        // The template has no PoolProbe: the typed form answers none.
        Assert.Null(got[1].Item1);
        Assert.Equal(8, got[1].Item2);

        // Preloading a pool whose template has already arrived never calls back.
        bool called = false;
        AssetLoad.PreloadSceneObject(AssetWorld.Crate, (_, _) => called = true);
        world.Frames(3);
        Assert.False(called);
    }

    [Fact]
    public void Clearing_children_takes_each_out_of_its_pool_first()
    {
        world.LoadStartScene();
        var shelf = new GameObject("Shelf").transform;
        ObjectPool pool = ObjectPool.GetPool(AssetWorld.Crate, null);
        // The template must have arrived before objects can be taken from the pool directly.
        world.RunUntil(() => pool.isComplete);
        pool.GetObject(shelf);
        pool.GetObject(shelf);
        // A child that came from no pool, to show that clearing handles a mix of both kinds.
        var plain = new GameObject("Plain");
        plain.transform.SetParent(shelf);

        shelf.ClearChild();
        // The pool is already empty and gone in the same frame, while the children themselves
        // leave the shelf only after the next one, as the later check shows.
        Assert.False(ObjectPool.HasPool(AssetWorld.Crate));
        Assert.Equal(0, ObjectPool.InstanceCount);
        world.Frame();
        Assert.Equal(0, shelf.childCount);

        // Null is accepted by all three and does nothing; an exception here would fail the test.
        ExtendUtil.ClearChild(null);
        AssetLoad.Destroy((GameObject)null);
        AssetLoad.DestroyImmediate(null);
    }
}

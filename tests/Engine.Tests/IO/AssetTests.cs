/*
 * Exercises asset loading through the handles that Assets.LoadAsync returns, and the header
 * readers behind pictures and sounds. A load is only queued when asked for; the tests then call
 * Frames to run the engine, which completes the handle, so a result must not be read before that.
 * Loads of one path and type share one object with a reference count, which Assets.Release lowers.
 * Failures come back as a Failed status plus an error line, which the IoTest base collects in
 * Errors. The MediaHeaders tests work on byte arrays and need no frame.
 */
using System.Buffers.Binary;

namespace Nightward.Engine.Tests.IO;

public class AssetTests : IoTest
{
    [Fact]
    public void LoadAskedInsideAFrameCompletesOnALaterFrame()
    {
        AssetHandle<TextAsset> handle = null;
        int askedIn = -1, completedIn = -1;
        // Starts as true so that the test fails if the frame-end system never gets to look during
        // the asking frame.
        bool doneAtEndOfAskingFrame = true;
        var caller = new GameObject("caller").AddComponent<Caller>();
        // Caller runs this once, inside Update, so the load is asked for in the middle of a frame.
        caller.OnUpdate = () =>
        {
            askedIn = Time.frameCount;
            handle = Assets.LoadAsync<TextAsset>("Config/ward.json");
            handle.Completed += _ => completedIn = Time.frameCount;
        };
        // FrameEnd comes after Update in the same frame, which makes this the last chance for a
        // load to finish too early.
        Engine.AddSystem(FramePhase.FrameEnd, "done at frame end", () =>
        {
            if (Time.frameCount == askedIn)
                doneAtEndOfAskingFrame = handle.IsDone;
        });

        Frames(1);
        Assert.NotNull(handle);
        Assert.False(doneAtEndOfAskingFrame);
        Assert.False(handle.IsDone);
        Frames(1);

        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // completedIn starts at -1, so this also fails when the handler was never called.
        Assert.True(completedIn > askedIn);
        Assert.Contains("\"beds\": 12", handle.Result.text);
    }

    [Fact]
    public void HandlerAddedAfterCompletionIsNotCalledSynchronously()
    {
        var handle = Assets.LoadAsync<TextAsset>("Config/ward.json");
        // A load asked for between frames completes in the next one.
        Frames(1);
        Assert.True(handle.IsDone);

        int calls = 0;
        // The handler waits for the next frame even though the result is there, so callers see the
        // same order whether or not the asset was already loaded.
        handle.Completed += _ => calls++;
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void MissingAssetCompletesAsFailedWithALogLine()
    {
        var handle = Assets.LoadAsync<Texture2D>("UI/nothing-here.png");
        bool called = false;
        // The handler runs for failures too, and must look at Status before using Result.
        handle.Completed += h => called = h.Status == AssetStatus.Failed && h.Result == null;
        Frames(1);

        Assert.True(handle.IsDone);
        Assert.True(called);
        Assert.Contains("asset not found: UI/nothing-here.png", Errors);
        Assert.False(Assets.Exists("UI/nothing-here.png"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("UI/../../secret.txt")]
    [InlineData("Assets/Bundles/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("..\\secret.txt")]
    [InlineData("")]
    public void PathsThatLeaveTheContentFolderAreRefused(string path)
    {
        // A real file just outside Bundles/, to show the refusal is not a mere "not found".
        Assert.True(File.Exists(Path.Combine(FixturesDir, "secret.txt")));

        var handle = Assets.LoadAsync<TextAsset>(path);
        Frames(1);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.False(Assets.Exists(path));
        // The empty path has its own message; the other rows are reported as refused.
        Assert.Contains(Errors, e => e.Contains("refused") || e.Contains("empty asset path"));
    }

    [Fact]
    public void PrefixAndBackslashesAreAccepted()
    {
        var a = Assets.LoadAsync<TextAsset>("Assets/Bundles/Config/ward.json");
        var b = Assets.LoadAsync<TextAsset>("Config\\ward.json");
        Frames(1);
        // Both spellings are reduced to one path before the lookup, so they share one object, and
        // its path has neither prefix nor backslashes.
        Assert.Same(a.Result, b.Result);
        Assert.Equal("Config/ward.json", a.Result.path);
    }

    [Fact]
    public void SharedLoadsAreCountedAndTheLastReleaseDropsThePrefab()
    {
        var first = Assets.LoadAsync<GameObject>("Prefabs/Door.prefab");
        var second = Assets.LoadAsync<GameObject>("Prefabs/Door.prefab");
        Frames(1);
        var template = first.Result;
        Assert.NotNull(template);
        Assert.Same(template, second.Result);

        var db = EngineIo.Current.Assets;
        // Two handles make two references to the prefab, yet the prefab holds its sprite just
        // once, however many handles there are.
        Assert.Equal(2, db.ReferencesOf("Prefabs/Door.prefab", typeof(GameObject)));
        // The prefab holds its sprite (and the sprite its texture) while it is loaded.
        Assert.Equal(1, db.ReferencesOf("UI/icon.png", typeof(Sprite)));

        // The count goes from 2 to 1 here, stays at 1 on the repeated release of the same handle,
        // and reaches 0 with the second handle.
        Assets.Release(first);
        Assert.True(template);
        Assets.Release(first); // twice: ignored with a warning, not a second release
        Assert.True(template);
        Assets.Release(second);
        // The variable still refers to the same object; an engine object converts to false once it
        // has been destroyed.
        Assert.False(template);
        // Dropping the prefab releases the sprite, which in turn releases its texture.
        Assert.Equal(0, db.ReferencesOf("UI/icon.png", typeof(Sprite)));
        Assert.Equal(0, db.ReferencesOf("UI/icon.png", typeof(Texture2D)));
    }

    [Fact]
    public void ReleasingAPendingLoadFinishesItAsFailed()
    {
        var handle = Assets.LoadAsync<TextAsset>("Config/ward.json");
        Assets.Release(handle);
        Frames(1);
        // A load released before its frame still completes, so code waiting on the handle is not
        // left hanging.
        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Equal(0, EngineIo.Current.Assets.LoadedCount);
    }

    [Fact]
    public void DescriptorsReadTheirFileHeaders()
    {
        var tex = Assets.LoadAsync<Texture2D>("UI/icon.png");
        // The same file is asked for as two types, and the sprite must use the very texture loaded
        // above instead of a second copy.
        var sprite = Assets.LoadAsync<Sprite>("UI/icon.png");
        var clip = Assets.LoadAsync<AudioClip>("Audio/beep.wav");
        var data = Assets.LoadAsync<DataAsset>("Config/ward.json");
        var record = Assets.LoadAsync<WardRecord>("Config/ward.json");
        var wrongKind = Assets.LoadAsync<Texture2D>("Config/ward.json");
        Frames(1);

        Assert.Equal((3, 2), (tex.Result.width, tex.Result.height));
        Assert.NotEmpty(tex.Result.bytes);
        Assert.Same(tex.Result, sprite.Result.texture);
        Assert.Equal(3f, sprite.Result.rect.width);
        // Half a second at 8000 samples per second means 4000 samples per channel.
        Assert.Equal(0.5f, clip.Result.length, 4);
        Assert.Equal(8000, clip.Result.frequency);
        Assert.Equal("beep", clip.Result.name);
        // One JSON file can be read as a DataAsset and converted on demand, or loaded directly as
        // a plain record type.
        Assert.Equal(12, data.Result.As<WardRecord>().beds);
        Assert.Equal("Ward", record.Result.title);
        Assert.Equal(10f, record.Result.doors[0].angle);
        Assert.Equal(AssetStatus.Failed, wrongKind.Status);
        Assert.Contains(Errors, e => e.Contains("Config/ward.json") && e.Contains("PNG or JPEG"));
    }

    [Fact]
    public void OggVorbisLengthComesFromTheLastGranulePosition()
    {
        var bytes = new List<byte>();
        bytes.AddRange(OggPage(0, new byte[] { 1, (byte)'v', (byte)'o', (byte)'r', (byte)'b', (byte)'i', (byte)'s', 0, 0, 0, 0, 2, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }));
        // The granule position counts samples: 66150 at 44100 per second is 1.5 seconds.
        bytes.AddRange(OggPage(44100 * 3 / 2, new byte[40]));
        Assert.True(MediaHeaders.TryReadOggVorbis(bytes.ToArray(), out var info));
        Assert.Equal(44100, info.Frequency);
        Assert.Equal(2, info.Channels);
        Assert.Equal(1.5f, info.Length, 4);
        Assert.False(MediaHeaders.TryReadOggVorbis(new byte[10], out _));
    }

    /// <summary>
    /// Builds one Ogg page: a 27-byte header, a one-entry segment table, then the packet. The
    /// granule sits at offset 6 and the segment count at 26. With a single table entry the packet
    /// must stay under 255 bytes, since 255 means that the packet continues. Other header fields,
    /// the checksum among them, stay zero.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void TruncatedPicturesAreRejected(byte[] data)
    {
        // The first row is shorter than the PNG signature; the second has the signature but ends
        // before width and height.
        Assert.False(MediaHeaders.TryReadPngSize(data, out _, out _));
    }

    [Fact]
    public void APrefabThatNamesItselfLoadsWithoutLooping()
    {
        var handle = Assets.LoadAsync<GameObject>("Prefabs/Loop.prefab");
        Frames(1);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // Only the reference that closes the loop is left null; the rest of the prefab loads and
        // the load succeeds.
        Assert.Null(handle.Result.GetComponent<DoorCtrl>().prefab);
        Assert.Contains(Errors, e => e.Contains("refers to itself") && e.Contains("Prefabs/Loop.prefab"));
    }

    [Fact]
    public void ATemplateDestroyedByHandIsLoadedAfresh()
    {
        var first = Assets.LoadAsync<GameObject>("Prefabs/Bulb.prefab");
        Frames(1);
        // The first handle is not released, so its entry is still counted; the next load has to
        // notice that the object is dead and build a new one.
        EngineObject.DestroyImmediate(first.Result);
        var second = Assets.LoadAsync<GameObject>("Prefabs/Bulb.prefab");
        Frames(1);
        Assert.True(second.Result);
        Assert.NotSame(first.Result, second.Result);
    }

    [Fact]
    public void LoadsStillPendingWhenTheEngineGoesAwayFinishAsFailed()
    {
        var handle = Assets.LoadAsync<TextAsset>("Config/ward.json");
        var op = SceneManager.LoadSceneAsync("Hall", LoadSceneMode.Additive);
        // Disposing completes what is pending, both asset handles and scene operations, because no
        // later frame will.
        Engine.Dispose();
        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.True(op.isDone);
        // Gives the base class a live engine to dispose at the end of the test.
        Engine = StartEngine();
    }

    [Fact]
    public void ARecordThatDoesNotFitReadsAsTheDefaultWithALogLine()
    {
        var data = new DataAsset("{\"title\": 5}");
        // A number where the record wants a string makes the conversion return the type's default:
        // null here, and 0 for the int below.
        Assert.Null(data.As<WardRecord>());
        Assert.Contains(Errors, e => e.Contains("title") && e.Contains("String"));
        Assert.Equal(new[] { 1, 2 }, new DataAsset("[1, 2]").As<int[]>());
        Assert.Equal(0, new DataAsset("{not json").As<int>());
    }

    [Fact]
    public void EngineRecordObjectsLoadFromJsonAndAreNamedInFiles()
    {
        var paint = Assets.LoadAsync<Paint>("Config/red.mat");
        Frames(1);
        Assert.Equal(new Color(1, 0, 0, 1), paint.Result.color);
        Assert.Equal(3, paint.Result.texture.width);
        Assert.Equal("red", paint.Result.name);

        var go = new GameObject("Painted");
        go.AddComponent<DoorCtrl>().paint = paint.Result;
        var text = ObjectFiles.WritePrefab(go);
        // The prefab text stores the asset's path, not its values.
        Assert.Contains("\"asset\": \"Config/red.mat\"", text);
        // Reading the text back finds the paint that is still loaded, so it is the same object and
        // not an equal copy.
        Assert.Same(paint.Result, ObjectFiles.ReadPrefab(text).GetComponent<DoorCtrl>().paint);
    }

    [Fact]
    public void JpegSizeComesFromItsFrameHeader()
    {
        // SOI, an APP0 segment to skip, then SOF0 with height 480 and width 640.
        var jpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x01, 0xE0, 0x02, 0x80, 0x03 };
        Assert.True(MediaHeaders.TryReadJpegSize(jpeg, out var w, out var h));
        // The frame header stores height before width, so a mix-up of the two would show here.
        Assert.Equal((640, 480), (w, h));
        Assert.False(MediaHeaders.TryReadJpegSize(jpeg.AsSpan(0, 10), out _, out _));
        // The first call's data stops right after the SOF0 marker; this one reaches the start of
        // scan without meeting a frame header.
        Assert.False(MediaHeaders.TryReadJpegSize(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02 }, out _, out _));
    }
}

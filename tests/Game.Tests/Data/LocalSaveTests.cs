/*
 * Exercises LocalSave, the object-and-key front end, on top of LocalSaveFile's static store. The
 * constructor resets that store and points it at a temporary folder, a player id and a
 * configuration; Dispose undoes this, since static state would otherwise leak into later tests.
 * The tests call LocalSaveFile.Init before they write, and Saver records how LocalSave calls back
 * into a saved object.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

public class LocalSaveTests : IDisposable
{
    private readonly TempFolder dir = new();

    public LocalSaveTests()
    {
        LocalSaveFile.ResetAll();
        DataFolders.persistentDataPath = dir.Path;
        PlayerInfo.pid = LocalSaveFileTests.Pid;
        AppConfig.Use(AppConfig.Load(null, _ => null));
    }

    public void Dispose()
    {
        LocalSaveFile.ResetAll();
        AppConfig.Use(null);
        PlayerInfo.pid = null;
        dir.Dispose();
    }

    private sealed class Saver : ILocalSave
    {
        public string state = "s";
        public bool fail;
        public List<string> received = new();
        /// <summary>
        /// Call order across both members, so a test can check that the key is asked for before the
        /// data.
        /// </summary>
        public List<string> calls = new();

        public string localUid
        {
            get
            {
                calls.Add("uid");
                return "saver";
            }
        }

        public void ReadData(string data)
        {
            // Recorded before the throw, so a failing load still shows what it was handed.
            received.Add(data);
            if (fail)
                throw new InvalidOperationException("broken");
        }

        public string GetWriteDate()
        {
            calls.Add("data");
            return state;
        }
    }

    [Fact]
    public void Objects_write_under_their_key_and_read_back_what_was_stored()
    {
        LocalSaveFile.Init(new AsyncLoadProcess());
        var saver = new Saver();
        Assert.Null(LocalSave.Read(saver));
        Assert.Equal(new string[] { null }, saver.received);

        LocalSave.Write(saver, timeStamp: false);
        // Skip(1) drops the "uid" logged by the earlier Read, leaving only the calls made by
        // Write.
        Assert.Equal(new[] { "uid", "data" }, saver.calls.Skip(1));
        // Copied because the next Write works on the live dictionary; comparing that with itself
        // would prove nothing.
        var withStamp = new Dictionary<string, string>(LocalSaveFile.saveDic[0].Value.saveFileDic);
        LocalSave.Write(saver);
        Assert.Equal(withStamp, LocalSaveFile.saveDic[0].Value.saveFileDic);
        Assert.Equal("s", LocalSave.Read(saver));
        Assert.Equal("s", LocalSave.Read("saver"));

        saver.fail = true;
        // An exception inside ReadData does not escape: Read answers null, although the object did
        // receive "s".
        Assert.Null(LocalSave.Read(saver));
        Assert.Equal("s", saver.received.Last());

        // The path selects a separate key space, so "k" stored under "LocalSave" is not found by
        // the default Read.
        LocalSave.Write("k", "v", path: "LocalSave");
        Assert.Equal("v", LocalSave.Read("k", "LocalSave"));
        Assert.Null(LocalSave.Read("k"));
        Assert.Equal("k", LocalSave.GetKey("k"));
    }

    [Fact]
    public void Deleting_an_absent_key_leaves_the_file_unmarked()
    {
        LocalSaveFile.Init(new AsyncLoadProcess());
        LocalSave.Delete("absent");
        LocalSave.Delete(new Saver());
        Assert.False(LocalSaveFile.saveDic[0].Value.isChanged);
    }

    [Fact]
    public void hasSave_follows_the_save_time_key()
    {
        // Must hold before Init as well, when no file has been loaded.
        Assert.False(LocalSave.hasSave);
        LocalSaveFile.Init(new AsyncLoadProcess());
        Assert.False(LocalSave.hasSave);
        Assert.Equal(DateTime.MinValue, LocalSave.lastSaveTime);

        var when = new DateTime(2026, 12, 24, 20, 15, 30);
        LocalSaveFile.SetDateTime(LocalSave.localTime, when, "SaveData");
        Assert.True(LocalSave.hasSave);
        Assert.Equal(when, LocalSave.lastSaveTime);

        LocalSave.DeleteAll();
        Assert.False(LocalSave.hasSave);
        Assert.Equal(DateTime.MinValue, LocalSave.lastSaveTime);
    }
}

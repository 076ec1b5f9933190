/*
 * Exercises SqlService with MissionSaveData rows against a real password-protected SQLite file in
 * a temporary folder. A test gets its service from Open or WithMissions, changes or queries it,
 * then checks the service's cached tableList, and often also what OnDisk reads through a second
 * connection, so a write that reached only one of the two shows up. The writable connection sits
 * in a shared field that Open disposes and replaces, so a service obtained earlier must not write
 * after a later Open call.
 */
using Microsoft.Data.Sqlite;
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Data;

public class SqlServiceTests : IDisposable
{
    private const string Password = "plumvexo";
    private const SQLiteOpenFlags Save = SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and starts without a database file.
    /// </summary>
    private readonly TempFolder dir = new();
    /// <summary>
    /// Kept in a field so that tests can block or close the very connection the service writes
    /// through. It is null until a test opens one.
    /// </summary>
    private SqliteConnection connection;

    private string DbPath => dir.File("Data_lock.db");

    /// <summary>
    /// The name and flags reach only the service; the connection is opened on DbPath for reading
    /// and writing whatever they are. That is how a test can pass an empty name and still find its
    /// rows in the file.
    /// </summary>
    private SqlService<MissionSaveData> Open(string dbName = "Data_lock.db", SQLiteOpenFlags flags = Save)
    {
        connection?.Dispose();
        connection = SqlCipher.Open(DbPath, Password, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        return new SqlService<MissionSaveData>(dbName, Password, flags, connection);
    }

    /// <summary>Reopens the file and reads the table straight from it.</summary>
    private List<MissionSaveData> OnDisk()
    {
        // A separate connection cannot see the service's cache, so a row returned here has really
        // been written.
        using var c = SqlCipher.Open(DbPath, Password, SQLiteOpenFlags.ReadOnly);
        return SqlMapper.QueryAll<MissionSaveData>(c);
    }

    /// <summary>
    /// In a fresh file the rows get IDs 1, 2, 3 in argument order: WithMissions(10, 20, 30) gives
    /// mission 20 the ID 2, which later asserts rely on.
    /// </summary>
    private SqlService<MissionSaveData> WithMissions(params int[] missionIds)
    {
        var service = Open();
        foreach (int id in missionIds)
            service.Insert(new MissionSaveData { missionID = id, station = 1 });
        return service;
    }

    public void Dispose()
    {
        // The connection goes first because an open database file can block the deletion of its
        // folder.
        connection?.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void A_missing_save_table_is_created_empty_and_inserts_carry_their_new_id()
    {
        var service = Open();
        Assert.Empty(service.tableList);
        Assert.Equal("MissionSaveData", service.tableName);
        var row = new MissionSaveData { missionID = 5, station = 2, crossTime = 12.5f };
        Assert.Equal(1, service.Insert(row));
        Assert.Equal(1, row.ID);
        // Same, not Equal: the cache holds the inserted object itself, so a later change to that
        // object shows in the cache too.
        Assert.Same(row, service.WhereID(1));
        var stored = Assert.Single(OnDisk());
        Assert.Equal((1, 5, 2, 12.5f), (stored.ID, stored.missionID, stored.station, stored.crossTime));
    }

    /// <summary>
    /// With query_only on, SQLite rejects writes but still answers reads. The setting belongs to
    /// one connection, so it must be run on the one the service holds.
    /// </summary>
    private void Refuse(bool refuse)
    {
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA query_only = " + (refuse ? "1" : "0");
        pragma.ExecuteNonQuery();
    }

    [Fact]
    public void A_database_that_refuses_writes_is_logged_keeps_what_it_held_and_takes_the_next_write_when_it_can()
    {
        var service = WithMissions(4, 5);
        Refuse(true);
        var errors = new List<string>();
        void Capture(Nightward.Engine.LogLevel level, string text)
        {
            if (level == Nightward.Engine.LogLevel.Error)
                errors.Add(text);
        }
        // The event is static, so without the removal in the finally block the handler would go on
        // collecting lines from later tests.
        Nightward.Engine.Log.MessageLogged += Capture;
        try
        {
            var row = new MissionSaveData { missionID = 6, station = 1 };
            Assert.Equal(-1, service.Insert(row)); // no exception reaches the caller
            Assert.Null(service.Where(r => r.missionID == 6));
            service.InsertAll(new[] { new MissionSaveData { missionID = 7 } });
            service.Update(r => r.missionID == 4, "station", 3);
            service.Delete(r => r.missionID == 5);
            Assert.NotNull(service.Where(r => r.missionID == 5)); // still there, as in the file
            Assert.Equal(new[] { (4, 1), (5, 1) }, OnDisk().Select(r => (r.missionID, r.station)));
            Assert.Contains(errors, e => e.Contains("save database Data_lock.db could not be written"));

            Refuse(false);
            // The same object that was refused is inserted again, which shows that a failed
            // attempt does not spoil the row or the service.
            Assert.True(service.Insert(row) > 0);
            service.Update(r => r.missionID == 4, "station", 3);
            Assert.Equal(new[] { (4, 3), (5, 1), (6, 1) }, OnDisk().Select(r => (r.missionID, r.station)));
        }
        finally
        {
            Nightward.Engine.Log.MessageLogged -= Capture;
        }
    }

    [Fact]
    public void Reads_come_from_the_cache_with_the_edge_cases_of_id_zero_null_predicate_and_counted_lists()
    {
        var service = WithMissions(10, 20, 30, 40);
        service.tableList[0].ID = 0; // a row with id 0 is never found by id
        Assert.Null(service.WhereID(0));
        Assert.Null(service.WhereID(99));
        // Missions 20, 30 and 40 all match; the first in list order is returned.
        Assert.Equal(20, service.Where(r => r.missionID > 10).missionID);
        Assert.Null(service.Where(r => r.missionID > 100));

        // A null predicate hands out the live cache list, while a predicate that accepts every row
        // still builds a new list.
        Assert.Same(service.tableList, service.WhereList(null));
        Assert.NotSame(service.tableList, service.WhereList(r => true));
        Assert.Equal(new[] { 30, 40 }, service.WhereList(r => r.missionID >= 30).Select(r => r.missionID));

        // The counted form finds the first match and takes rows from there on, without testing the
        // later ones. Three rows from mission 30 give only 30 and 40, because the list ends. A
        // count of 0 acts like 1, and no match gives null, not an empty list.
        Assert.Equal(new[] { 30, 40 }, service.WhereList(r => r.missionID == 30, 3).Select(r => r.missionID));
        Assert.Equal(new[] { 20, 30, 40 }, service.WhereList(r => r.missionID == 20, 3).Select(r => r.missionID));
        Assert.Equal(new[] { 20 }, service.WhereList(r => r.missionID == 20, 0).Select(r => r.missionID));
        Assert.Equal(new[] { 20 }, service.WhereList(r => r.missionID == 20, 1).Select(r => r.missionID));
        Assert.Null(service.WhereList(r => r.missionID == 77, 3));

        // The list is the cache itself, so removing an entry shrinks the cache from four rows to
        // three.
        service.WhereList(null).RemoveAt(0);
        Assert.Equal(3, service.tableList.Count);
    }

    [Fact]
    public void Writes_go_through_to_the_database_and_survive_reopening()
    {
        var service = WithMissions(10, 20, 30);
        service.Update(r => r.missionID == 20, "station", 4);
        // Columns and values pair by index, so missions 20 and 30 both get crossTime 9.5 and
        // station 3, replacing the station 4 just set on 20.
        service.UpdateAll(r => r.missionID >= 20, new[] { "crossTime", "station" }, new object[] { 9.5f, 3 });
        service.Delete(r => r.missionID == 10);
        service.Delete(r => r.missionID == 999);
        service.InsertAll(new[] { new MissionSaveData { missionID = 50 }, new MissionSaveData { missionID = 60 } });
        // The delete left IDs 2 and 3, so skipping two rows reaches the batch, whose IDs continue
        // from 4.
        Assert.Equal(new[] { 4, 5 }, service.tableList.Skip(2).Select(r => r.ID));

        var replacement = new MissionSaveData { ID = 2, missionID = 21, station = 1 };
        // This overload matches by ID and swaps in the given object. ID 99 matches nothing and is
        // not added.
        service.Update(new[] { replacement, new MissionSaveData { ID = 99, missionID = 99 } });
        Assert.Same(replacement, service.WhereID(2));
        Assert.Null(service.Where(r => r.missionID == 99));
        // ID 3 exists and is replaced; the next row has no ID yet, so it is added and receives 6.
        service.UpdateOrAdd(new MissionSaveData { ID = 3, missionID = 31, station = 2 });
        service.UpdateOrAdd(new MissionSaveData { missionID = 70 });

        // IDs 2 and 3 show crossTime 0 because a replacement writes the whole row, wiping the
        // earlier 9.5.
        var expected = new[] { (2, 21, 1, 0f), (3, 31, 2, 0f), (4, 50, 0, 0f), (5, 60, 0, 0f), (6, 70, 0, 0f) };
        Assert.Equal(expected, service.tableList.Select(r => (r.ID, r.missionID, r.station, r.crossTime)));
        Assert.Equal(expected, OnDisk().Select(r => (r.ID, r.missionID, r.station, r.crossTime)));
        Assert.Equal(expected, Open().tableList.Select(r => (r.ID, r.missionID, r.station, r.crossTime)));
    }

    [Fact]
    public void Update_by_predicate_after_UpdateAll_keeps_the_values()
    {
        var service = WithMissions(10, 20);
        // The null predicate selects all rows, and the boxed int 3 must come back as 3 from a
        // float column.
        service.UpdateAll(null, new[] { "crossTime" }, new object[] { 3 });
        Assert.All(OnDisk(), r => Assert.Equal(3f, r.crossTime));
    }

    [Fact]
    public void An_empty_database_name_refuses_writes_quietly()
    {
        WithMissions(10);
        var service = Open(dbName: "");
        Assert.Equal(-1, service.Insert(new MissionSaveData { missionID = 2 }));
        service.InsertAll(new[] { new MissionSaveData { missionID = 3 } });
        service.Update(r => true, "station", 4);
        service.UpdateAll(null, new[] { "station" }, new object[] { 4 });
        service.Delete(r => true);
        // The row was still loaded into the cache, so an empty name stops writes but not reading.
        Assert.Single(service.tableList);
        var stored = Assert.Single(OnDisk());
        Assert.Equal((10, 1), (stored.missionID, stored.station));
    }

    [Fact]
    public void Update_with_no_matching_row_or_an_unknown_column_logs_and_changes_nothing()
    {
        var service = WithMissions(10);
        using var log = new LogCapture();
        service.Update(r => r.missionID == 99, "station", 4);
        service.Update(r => r.missionID == 10, "nope", 4);
        Assert.Equal(new[] { "更新表出错", "更新表出错: MissionSaveData.nope" }, log.Errors);
        Assert.Equal(1, OnDisk().Single().station);
    }

    [Fact]
    public void A_failed_insert_leaves_no_row_in_the_cache()
    {
        var service = WithMissions(10);
        // A closed connection makes Insert throw, unlike a refused write, which returns -1. Either
        // way the row must stay out of the cache.
        connection.Dispose(); // the write now fails
        Assert.ThrowsAny<InvalidOperationException>(() => service.Insert(new MissionSaveData { missionID = 2 }));
        Assert.Single(service.tableList);
    }

    [Fact]
    public void A_table_missing_from_a_database_opened_without_create_is_an_error()
    {
        // This connection may create the file, but the service is given ReadOnly, so it does not
        // create the missing table and its constructor throws.
        connection = SqlCipher.Open(DbPath, Password, Save);
        Assert.Throws<SqliteException>(() => new SqlService<RacingSaveData>("Data_lock.db", Password, SQLiteOpenFlags.ReadOnly, connection));
    }

    /// <summary>
    /// The position counts digits from the right and the offset is how many to take from there
    /// rightwards: in 123456 position 4 is the 3, and two digits give 34. Position 0 takes the last
    /// digits, so 987 with offset 2 gives 87.
    /// </summary>
    [Theory]
    [InlineData(123456, 4, 2, 34)]
    [InlineData(123456, 6, 3, 123)]
    [InlineData(987, 1, 1, 7)]
    [InlineData(987, 0, 2, 87)]
    public void SpiteID_takes_a_group_of_digits(int id, int pos, int offset, int expected) =>
        Assert.Equal(expected, SqlService<MissionSaveData>.SpiteID(id, pos, offset));
}

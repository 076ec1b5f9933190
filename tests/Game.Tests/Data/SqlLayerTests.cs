/*
 * Exercises the database layer against real encrypted files in temporary folders. SqlCipher opens
 * a file with a password, and SqlMapper turns the row classes below into tables and moves rows in
 * and out over that connection. The tests follow a row from table creation through writing,
 * closing and reopening, and then cover the refusals: a wrong password, unreadable or missing
 * files, and keyed writes on a table without a key. Two more watch shared state, namely row
 * setters being warmed by several threads and the count of keys derived for a password.
 */
using Microsoft.Data.Sqlite;
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

[StartsEarly]
public class SqlLayerTests
{
    private const string Password = "testpass";

    /// <summary>
    /// The key stands second on purpose, so that a mapper which moved it to the front would fail
    /// the column order check. The other properties give one column for each type tested.
    /// </summary>
    public class KeyedRow : ISqlData
    {
        public string name { get; set; } = "";
        [PrimaryKey, AutoIncrement] public int ID { get; set; }
        public string channel { get; set; } = "";
        public long big { get; set; }
        public float ratio { get; set; }
        public bool flag { get; set; }
        /// <summary>
        /// Has no setter, so it must not become a column; the mapping is expected to hold six.
        /// </summary>
        public int Computed => ID * 2;
    }

    /// <summary>
    /// No property is marked as key, not even ID, which makes ID an ordinary column that stores
    /// what it is given.
    /// </summary>
    public class ConfigRow : ISqlData
    {
        public int ID { get; set; }
        public string channel { get; set; } = "";
        public string text { get; set; } = "";
    }

    /// <summary>
    /// Creates the file if it is missing, unless a test passes other flags.
    /// </summary>
    private static SqliteConnection Open(string path, SQLiteOpenFlags flags = SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create) =>
        SqlCipher.Open(path, Password, flags);

    [Fact]
    public void Create_table_uses_declaration_order_and_the_column_types()
    {
        using var dir = new TempFolder();
        using var c = Open(dir.File("a.db"));
        SqlMapper.CreateTable<KeyedRow>(c);
        using var cmd = c.CreateCommand();
        // Reads the table's shape from SQLite itself, ordered by column position, so the check
        // covers what was really created and not only the statement text compared at the end.
        cmd.CommandText = "select name, type, pk, \"notnull\" from pragma_table_info('KeyedRow') order by cid";
        using var r = cmd.ExecuteReader();
        var cols = new List<string>();
        while (r.Read())
            cols.Add($"{r.GetString(0)}:{r.GetString(1).ToLowerInvariant()}:{r.GetInt32(2)}:{r.GetInt32(3)}");
        Assert.Equal(new[] { "name:varchar:0:0", "ID:integer:1:1", "channel:varchar:0:0", "big:bigint:0:0", "ratio:float:0:0", "flag:integer:0:0" }, cols);
        Assert.Equal("create table if not exists \"KeyedRow\"(\"name\" varchar,\"ID\" integer primary key autoincrement not null ,\"channel\" varchar,\"big\" bigint,\"ratio\" float,\"flag\" integer)",
            SqlMapper.GetMapping<KeyedRow>().CreateStatement);
    }

    [Fact]
    public void Rows_written_persist_encrypted_and_read_back_after_reopening()
    {
        using var dir = new TempFolder();
        string path = dir.File("a.db");
        // 1L << 40 does not fit in an int and 2.5 is exact in binary, so a narrowed column shows
        // up and the float can be compared for equality.
        var a = new KeyedRow { name = "a", big = 1L << 40, ratio = 2.5f, flag = true };
        // The quote and the SQL after it must be stored as plain text; if values were pasted into
        // the statement, this would break it.
        var b = new KeyedRow { name = "b\"; drop table KeyedRow; --" };
        using (var c = Open(path))
        {
            SqlMapper.CreateTable<KeyedRow>(c);
            Assert.Equal(1, SqlMapper.Insert(c, a));
            // Insert writes the key the database assigned back into the object, and InsertAll does
            // the same. The later Update relies on this to find its row.
            Assert.Equal(1, a.ID);
            Assert.Equal(2, SqlMapper.InsertAll(c, new[] { b, new KeyedRow { name = "c" } }));
            Assert.Equal(2, b.ID);
            a.name = "a2";
            Assert.Equal(1, SqlMapper.Update(c, a));
            // Only the key matters for a delete. ID 3 is the row named "c", third in after keys 1
            // and 2.
            Assert.Equal(1, SqlMapper.Delete(c, new KeyedRow { ID = 3 }));
        }

        // An unencrypted SQLite file begins with these 15 characters. The connection is closed by
        // now, so the rows have reached the file.
        byte[] header = File.ReadAllBytes(path).Take(15).ToArray();
        Assert.NotEqual("SQLite format 3", System.Text.Encoding.ASCII.GetString(header));
        // A second connection, so the values come from the file and not from the objects or the
        // first connection.
        using (var c = Open(path, SQLiteOpenFlags.ReadOnly))
        {
            var rows = SqlMapper.QueryAll<KeyedRow>(c);
            // Three rows inserted less one deleted.
            Assert.Equal(2, SqlMapper.Count<KeyedRow>(c));
            Assert.Equal(new[] { "a2", b.name }, rows.Select(r => r.name));
            Assert.Equal((1L << 40, 2.5f, true), (rows[0].big, rows[0].ratio, rows[0].flag));
            Assert.Equal("", rows[1].channel);
            // The read-only flag must reach the database, which then refuses the insert.
            Assert.ThrowsAny<SqliteException>(() => SqlMapper.Insert(c, new KeyedRow()));
        }
    }

    [Fact]
    public void Rows_read_while_workers_warm_the_row_classes_come_back_whole()
    {
        // The game warms every row class's setters on a worker as it starts, while the data step may already be
        // reading: each read must still set every column.
        using var dir = new TempFolder();
        string path = dir.File("a.db");
        using (var c = Open(path))
        {
            SqlMapper.CreateTable<KeyedRow>(c);
            // The cast comes before the shift because an int shifted by 33 would shift by only 1.
            // Each column follows from i, and quarters are exact as floats, so every value can be
            // worked out again when reading.
            for (int i = 0; i < 50; i++)
                SqlMapper.Insert(c, new KeyedRow { name = "r" + i, big = (long)i << 33, ratio = i / 4f, flag = i % 2 == 0 });
        }
        using var read = Open(path, SQLiteOpenFlags.ReadOnly);
        // Several workers warm the same classes at once, so they race with each other as well as
        // with the reads below.
        var workers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => SqlMapper.Warm(typeof(SqlLayerTests).Assembly))).ToArray();
        for (int round = 0; round < 20; round++)
        {
            var rows = SqlMapper.QueryAll<KeyedRow>(read);
            Assert.Equal(50, rows.Count);
            for (int i = 0; i < rows.Count; i++)
                Assert.Equal(("r" + i, (long)i << 33, i / 4f, i % 2 == 0), (rows[i].name, rows[i].big, rows[i].ratio, rows[i].flag));
        }
        // Waiting also rethrows what a worker threw, so a failed warm-up fails the test instead of
        // going unseen.
        Task.WaitAll(workers);
        // Racing threads must not have added columns twice: KeyedRow has six that can be set.
        Assert.Equal(6, SqlMapper.GetMapping<KeyedRow>().Columns.Count);
    }

    [Fact]
    public void The_library_does_not_count_allocations_under_its_global_lock()
    {
        // Counting takes one process-wide mutex per allocation, which the parallel tests and any second
        // thread of the game wait on; with it off the library reports nothing in use.
        using var dir = new TempFolder();
        using var c = Open(dir.File("count.db"));
        SqlMapper.CreateTable<KeyedRow>(c);
        // Gives the library real work first, and the connection is still open when the count is
        // read; a count of 0 without any use would prove nothing.
        SqlMapper.InsertAll(c, Enumerable.Range(0, 50).Select(i => new KeyedRow { name = "row " + i }));
        Assert.Equal(0, SQLitePCL.raw.sqlite3_memory_used());
    }

    [Fact]
    public void Wrong_password_and_plain_files_are_refused_clearly()
    {
        using var dir = new TempFolder();
        string path = dir.File("a.db");
        using (var c = Open(path))
            SqlMapper.CreateTable<ConfigRow>(c);
        var e = Assert.Throws<SqlCipherException>(() => SqlCipher.Open(path, "wrong", SQLiteOpenFlags.ReadOnly));
        Assert.Contains("wrong password", e.Message);
        // The tried password is itself "wrong", so once the fixed phrase is cut out, any "wrong"
        // left would mean the message gives the password away.
        Assert.DoesNotContain("wrong", e.Message.Replace("wrong password", ""));
        File.WriteAllText(dir.File("plain.db"), "this is not a database at all, just text padding it out....");
        Assert.Throws<SqlCipherException>(() => SqlCipher.Open(dir.File("plain.db"), Password, SQLiteOpenFlags.ReadOnly));
        // Read-only opening must not create the file, so a missing one is an error and not an
        // empty database.
        Assert.Throws<SqlCipherException>(() => SqlCipher.Open(dir.File("missing.db"), Password, SQLiteOpenFlags.ReadOnly));
    }

    [Fact]
    public void Files_keyed_once_per_salt_read_the_same_as_files_keyed_with_the_password()
    {
        using var dir = new TempFolder();
        // Derived keys are counted per password, so a new one starts the count at zero whatever
        // other tests have opened.
        string password = "kdf-" + Guid.NewGuid().ToString("N");
        string ours = dir.File("ours.db"), theirs = dir.File("theirs.db");
        using (var c = SqlCipher.Open(ours, password, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
        {
            SqlMapper.CreateTable<ConfigRow>(c);
            SqlMapper.InsertAll(c, new[] { new ConfigRow { ID = 1, text = "ours" } });
        }
        // The library's own password form reads what the raw key wrote, and the raw key reads what it wrote.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = theirs, Password = password, Pooling = false }.ToString()))
        {
            c.Open();
            SqlMapper.CreateTable<ConfigRow>(c);
            SqlMapper.InsertAll(c, new[] { new ConfigRow { ID = 2, text = "theirs" } });
        }
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ours, Password = password, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            c.Open();
            Assert.Equal("ours", SqlMapper.QueryAll<ConfigRow>(c).Single().text);
        }
        using (var c = SqlCipher.Open(theirs, password, SQLiteOpenFlags.ReadOnly))
            Assert.Equal("theirs", SqlMapper.QueryAll<ConfigRow>(c).Single().text);
        // Two files, each with its own salt, make two derivations under one password.
        Assert.Equal(2, SqlCipher.DerivedKeyCount(password));

        // A copy keeps the salt, so opening it derives nothing new.
        File.Copy(ours, dir.File("copy.db"));
        using (var c = SqlCipher.Open(dir.File("copy.db"), password, SQLiteOpenFlags.ReadOnly))
            Assert.Equal("ours", SqlMapper.QueryAll<ConfigRow>(c).Single().text);
        // Still 2: the key kept for the first file's salt served the copy.
        Assert.Equal(2, SqlCipher.DerivedKeyCount(password));
    }

    [Fact]
    public void Tables_without_a_key_take_inserts_but_refuse_keyed_writes()
    {
        using var dir = new TempFolder();
        using var c = Open(dir.File("a.db"));
        SqlMapper.CreateTable<ConfigRow>(c);
        SqlMapper.InsertAll(c, new[] { new ConfigRow { ID = 7, text = "x" } });
        // The given 7 is stored as it is, where an autoincrement key would have been numbered 1.
        Assert.Equal(7, SqlMapper.QueryAll<ConfigRow>(c).Single().ID);
        // Update finds its row by primary key; with none to go by it must throw, and not touch
        // every row or silently none.
        Assert.Throws<InvalidOperationException>(() => SqlMapper.Update(c, new ConfigRow { ID = 7 }));
        Assert.NotEmpty(SqlCipher.CipherVersion(c));
    }
}

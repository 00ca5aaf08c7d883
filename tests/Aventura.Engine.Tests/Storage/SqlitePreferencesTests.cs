/*
 * Tests the preferences kept in SQLite: values survive a reopen, reads respect the kind stored,
 * groups commit as one and a damaged file is moved aside. Most tests write through one store,
 * dispose it and read through a second on the same path, so the result comes from the file and not
 * from memory. xUnit builds a new instance of the class for each case, which gives every case its
 * own folder and log.
 */
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Engine.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameLog log = new(NullLogger.Instance);

    private string DbPath => folder.File("preferencias.db");

    public void Dispose() => folder.Dispose();

    private SqlitePreferences Open() => new(DbPath, log);

    /// <summary>
    /// Covers both ends of int, accents and an empty string, which must not be taken for a missing
    /// key. The row with the quote would break a write that pasted the value into its SQL text.
    /// </summary>
    public static TheoryData<string, object> StoredValues =>
        new()
        {
            { "monedas", 125 },
            { "negativo", -40 },
            { "maximo", int.MaxValue },
            { "minimo", int.MinValue },
            { "nivelTerminados", "04/5/4/" },
            { "acentos", "Señora Núñez, ¿qué área?" },
            { "vacio", "" },
            { "comillas", "'; DROP TABLE preferences; --" },
        };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_value_written_is_read_back_after_reopening(string key, object value)
    {
        // The first store finds its file through the Preferences:Path setting, the second gets the
        // path directly; both must reach the same file.
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Preferences:Path"] = DbPath })
            .Build();
        using (var prefs = SqlitePreferences.Open(settings, log))
        {
            if (value is int i)
                prefs.SetInt(key, i);
            else
                prefs.SetString(key, (string)value);
        }

        using var reopened = Open();
        Assert.Equal(DbPath, reopened.Path);
        Assert.True(reopened.HasKey(key));
        // The defaults 7 and "otro" match none of the stored values, so a lost key cannot pass for
        // a good read.
        object read = value is int ? reopened.GetInt(key, 7) : reopened.GetString(key, "otro");
        Assert.Equal(value, read);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The columns are a label, the writes to make, and what GetInt and GetString must then return.
    /// Nothing is converted between kinds: the string "5" read as an int gives the default -1, not
    /// 5.
    /// </summary>
    public static TheoryData<string, Action<IPreferences>, int, string> Reads =>
        new()
        {
            { "missing key", _ => { }, -1, "por defecto" },
            { "int read as string", p => p.SetInt("k", 5), 5, "por defecto" },
            { "string read as int", p => p.SetString("k", "5"), -1, "5" },
            {
                "string replaced by int",
                p =>
                {
                    // The second write replaces the first, so a key holds one kind at a time and
                    // the old text is not left behind.
                    p.SetString("k", "texto");
                    p.SetInt("k", 9);
                },
                9,
                "por defecto"
            },
            {
                "deleted key",
                p =>
                {
                    p.SetInt("k", 3);
                    p.DeleteKey("k");
                },
                -1,
                "por defecto"
            },
        };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_read_gives_the_default_unless_the_key_holds_a_value_of_that_kind(
        string _,
        Action<IPreferences> setup,
        int expectedInt,
        string expectedString
    )
    {
        using (var prefs = Open())
            setup(prefs);
        using var reopened = Open();
        Assert.Equal(expectedInt, reopened.GetInt("k", -1));
        Assert.Equal(expectedString, reopened.GetString("k", "por defecto"));
    }

    [Fact]
    public void DeleteAll_wipes_every_key_and_the_store_goes_on_working()
    {
        using (var prefs = Open())
        {
            for (var i = 1; i <= 48; i++)
                prefs.SetInt($"pregunta_{i}", i);
            prefs.SetString("cadenaMenu", "0ab");
            // "cadenaMenu" held "0ab", so reading the default "0" later shows that strings go as
            // well as counters.
            prefs.DeleteAll();
            prefs.SetInt("monedas", 3);
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("pregunta_1"));
        Assert.Equal("0", reopened.GetString("cadenaMenu", "0"));
        Assert.Equal(3, reopened.GetInt("monedas"));
    }

    [Fact]
    public void A_group_commits_whole_when_the_outermost_group_ends()
    {
        using var prefs = Open();
        // A write outside a group commits at once, so the other connection already sees one row.
        prefs.SetInt("antes", 1);
        Assert.Equal(1, CommittedCount());

        var outer = prefs.BeginGroup();
        for (var i = 1; i <= 48; i++)
            prefs.SetInt($"pregunta_{i}", 2);
        // Ending the inner group must not commit: the count of visible rows is still 1 after it.
        using (prefs.BeginGroup())
            prefs.SetString("nivelTerminados", "04/");
        // Inside the group the store sees its own writes; nobody else sees any of them yet.
        Assert.Equal(2, prefs.GetInt("pregunta_48"));
        Assert.Equal(1, CommittedCount());

        // Disposing the group a second time must do no harm. The rows are then "antes", the 48
        // counters and "nivelTerminados".
        outer.Dispose();
        outer.Dispose();
        Assert.Equal(1 + 48 + 1, CommittedCount());
    }

    /// <summary>Rows another connection can see, that is, rows committed to the file.</summary>
    private int CommittedCount()
    {
        // Read-only mode keeps this check from creating or changing the file, and without pooling
        // the connection is really closed on dispose.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM preferences";
        // SQLite returns the count as a boxed long, which a direct cast to int would reject.
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    /// <summary>
    /// Each function gets a scratch path and returns the bytes of a damaged file. The last two are
    /// valid SQLite databases with the wrong tables, so they are told apart by their schema and not
    /// by their header.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> BrokenFiles =>
        new()
        {
            { "text", _ => "esto no es una base de datos\n"u8.ToArray() },
            { "broken header", BrokenHeader },
            { "other schema", OtherSchema },
            { "missing column", MissingColumn },
        };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_with_its_journal_and_the_store_starts_from_defaults(
        string _,
        Func<string, byte[]> makeFile
    )
    {
        var original = makeFile(folder.File("plantilla.db"));
        File.WriteAllBytes(DbPath, original);
        // These bytes only need to be recognisable, to show that the journal moves along with its
        // database.
        var wal = new byte[] { 1, 2, 3 };
        File.WriteAllBytes(DbPath + "-wal", wal);

        using (var prefs = Open())
        {
            Assert.NotNull(prefs.MovedAsidePath);
            Assert.False(prefs.InMemoryOnly);
            // In the "broken header" case the file held 10, so a 0 here shows that the store began
            // anew.
            Assert.Equal(0, prefs.GetInt("monedas"));
            prefs.SetInt("monedas", 4);

            // The journal keeps its "-wal" ending after the new name, so the two files still
            // belong together.
            var aside = prefs.MovedAsidePath!;
            Assert.StartsWith(DbPath + ".corrupt-", aside);
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevelKind.Error, line.Level);
            Assert.Contains("dañado", line.Text);
            Assert.Contains(aside, line.Text);
        }

        // The replacement must be a sound file: the second opening moves nothing aside and finds
        // the 4.
        using var reopened = Open();
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(4, reopened.GetInt("monedas"));
    }

    private static byte[] BrokenHeader(string path)
    {
        using (var prefs = new SqlitePreferences(path, new GameLog(NullLogger.Instance)))
            prefs.SetInt("monedas", 10);
        // The text copied in is 16 bytes long, exactly the length of the signature that opens an
        // SQLite file; the rest of the file stays intact.
        var bytes = File.ReadAllBytes(path);
        "cabecera rota!!!"u8.CopyTo(bytes);
        return bytes;
    }

    private static byte[] OtherSchema(string path) =>
        MakeDatabase(path, "CREATE TABLE jugadores (id INTEGER PRIMARY KEY, nombre TEXT)");

    /// <summary>
    /// The table has the expected name, so a check for the name alone would let this file through.
    /// </summary>
    private static byte[] MissingColumn(string path) =>
        MakeDatabase(path, "CREATE TABLE preferences (key TEXT PRIMARY KEY, kind TEXT, int_value INTEGER)");

    private static byte[] MakeDatabase(string path, string sql)
    {
        // Pooling is off so that the file is released before its bytes are read.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }
}

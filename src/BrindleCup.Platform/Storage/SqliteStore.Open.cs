using System.Globalization;
using BrindleCup.Platform.Services;
using Microsoft.Data.Sqlite;

namespace BrindleCup.Platform.Storage;

public sealed partial class SqliteStore
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "progress.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteError = 1;

    // Files SQLite keeps beside the database; a damaged database is moved aside together with them so that
    // a stale journal can never be replayed into the fresh file.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>The player's data folder for this operating system (see <see cref="DataFolder.Default"/>).</summary>
    public static string DefaultFolder() => DataFolder.Default();

    /// <summary>
    /// Opens the progress store in <paramref name="folder"/> (created if missing). Never throws for a
    /// problem with the folder or the file; instead:
    /// <list type="bullet">
    /// <item>a healthy or new file gives a <see cref="SqliteStore"/>;</item>
    /// <item>a damaged file (not a database, corrupt, or a foreign <c>progress</c> table) is moved aside as
    /// <c>progress.db.damaged-YYYYMMDD-HHMMSS</c> (local time; its -wal, -shm or -journal go with it under
    /// the same new name; a <c>-2</c>, <c>-3</c>... suffix if that name is taken), an error naming both paths
    /// is logged, and a fresh <see cref="SqliteStore"/> starts in its place; if it cannot be moved it is
    /// left untouched and the result is an empty <see cref="MemoryStore"/>;</item>
    /// <item>a folder or file that cannot be written gives a <see cref="MemoryStore"/> holding whatever
    /// could still be read from the file, and a warning naming the folder.</item>
    /// </list>
    /// Rows whose key is not text or whose value is not a 32-bit integer are skipped, one error each; they
    /// stay in the file. The caller disposes the result when it is <see cref="IDisposable"/> (at exit).
    /// </summary>
    public static IKeyValueStore Open(string folder, Log log) => Open(folder, log, () => DateTime.Now);

    // move: how a file is renamed; tests stand in one that fails, which running as root can't otherwise bring about.
    internal static IKeyValueStore Open(string folder, Log log, Func<DateTime> now, Action<string, string>? move = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(now);

        string fullFolder;
        try
        {
            fullFolder = Path.GetFullPath(folder);
            Directory.CreateDirectory(fullFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory(folder, e.Message, null, log);
        }

        string path = Path.Combine(fullFolder, FileName);
        foreach (string candidate in Companions.Select(suffix => path + suffix).Prepend(path))
        {
            // Refused before SQLite sees it: opening a FIFO would wait for ever, a device is no database.
            if (FileKind.NotRegular(candidate) is { } kind)
            {
                log.Warning($"Saved progress: {candidate} is {kind}, not a file; it is left alone and progress of this run is kept in memory only.");
                return new MemoryStore { Warning = NotSavedWarning($"{Path.GetFileName(candidate)} is not a file") };
            }
        }

        var first = TryOpen(path, log);
        if (first.Store is not null) return first.Store;
        if (first.Newer is not null) return FromNewerVersion(path, first.Newer, log);
        if (first.Damage is null) return InMemory(fullFolder, first.Failure!, path, log);

        if (!TryMoveAside(path, now(), move ?? ((from, to) => File.Move(from, to)), out string aside, out string? moveError))
        {
            log.Error($"Saved progress: {path} is damaged ({first.Damage}) and could not be moved aside ({moveError}); it is left as it is and progress of this run is kept in memory only.");
            return new MemoryStore { Warning = NotSavedWarning($"{FileName} is damaged") };
        }
        log.Error($"Saved progress: {path} is damaged ({first.Damage}); it was kept as {aside} and a fresh store was started.");

        var fresh = TryOpen(path, log);
        return fresh.Store ?? InMemory(fullFolder, fresh.Failure ?? fresh.Damage!, null, log);
    }

    private readonly record struct OpenOutcome(SqliteStore? Store, string? Damage, string? Failure, string? Newer = null);

    private const int SqliteConstraint = 19;

    /// <summary>The sentence the game shows while progress is not being saved.</summary>
    private static string NotSavedWarning(string why) => $"Progress is not being saved this time: {why}.";

    /// <summary>
    /// A file whose table takes none of our writes (a newer version added a column we do not fill): it is
    /// not ours to change or to move aside. What can be read is read, and play goes on from memory.
    /// </summary>
    private static IKeyValueStore FromNewerVersion(string path, string why, Log log)
    {
        var seed = ReadWithoutWriting(path, log);
        log.Warning($"Saved progress: {path} was written by a newer version of the game ({why}); it is left untouched and progress of this run is kept in memory only (starting from the {seed?.Count ?? 0} values read from it).");
        var warning = NotSavedWarning($"{FileName} was written by a newer version of the game");
        return seed is null ? new MemoryStore { Warning = warning } : new MemoryStore(seed) { Warning = warning };
    }

    private static OpenOutcome TryOpen(string path, Log log)
    {
        // A file we end up moving aside must leave exactly as it was found, so it is first examined through
        // a read-only connection: that can neither roll a journal into it nor delete a WAL beside it.
        string? damage = Inspect(path);
        if (damage is not null) return new OpenOutcome(null, damage, null);

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
            // Until the store is ready, closing must not checkpoint (which writes into the database file)
            // nor delete the WAL, in case this connection finds damage the read-only look could not.
            SetCheckpointOnClose(connection, false);

            damage = QuickCheck(connection) ?? ForeignLayout(connection);
            if (damage is not null) return Damaged(ref connection, damage);

            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return Failed(ref connection, "the file is read-only");
            ProbeWrite(connection);
            if (ProbeUpsert(connection) is { } refused)
            {
                connection.Dispose();
                connection = null;
                return new OpenOutcome(null, null, null, refused);
            }

            // WAL: a commit appends to the log and the database file is only rewritten at checkpoints, so a
            // process that dies at any moment leaves a valid file holding every committed flush.
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"Saved progress: {path} keeps journal mode '{mode}' (WAL is not available here); saving still works.");
            // FULL rather than NORMAL: NORMAL already survives a process crash, FULL also keeps the last flush
            // through a power cut. Flushes happen only in frames that changed something (a finished hole, a
            // menu choice), and one costs well under a millisecond here, so the sync is cheap.
            Scalar(connection, "PRAGMA synchronous = FULL");
            Scalar(connection, "CREATE TABLE IF NOT EXISTS progress(key TEXT PRIMARY KEY, value INTEGER NOT NULL)");

            var values = LoadRows(connection, path, log);
            SetCheckpointOnClose(connection, true);
            var store = new SqliteStore(path, connection, values, log);
            connection = null;
            return new OpenOutcome(store, null, null);
        }
        catch (SqliteException e)
        {
            return IsDamage(e) ? Damaged(ref connection, e.Message) : Failed(ref connection, e.Message);
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>What is wrong with an existing file, judged without writing to it; null if nothing is.</summary>
    private static string? Inspect(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return null;
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadOnly);
            return QuickCheck(connection) ?? ForeignLayout(connection);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
        catch (SqliteException)
        {
            // Not readable this way (a hot journal to roll back, a WAL whose -shm cannot be created): the
            // read-write open decides.
            return null;
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        const int noCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, noCheckpointOnClose, enabled ? 0 : 1, out _);
    }

    private static OpenOutcome Damaged(ref SqliteConnection? connection, string why)
    {
        connection?.Dispose();
        connection = null;
        return new OpenOutcome(null, why, null);
    }

    private static OpenOutcome Failed(ref SqliteConnection? connection, string why)
    {
        connection?.Dispose();
        connection = null;
        return new OpenOutcome(null, null, why);
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // No pool: disposing must really close the file, or a damaged one could not be moved aside and
            // the WAL would not be folded back at exit.
            Pooling = false,
            // Bounds how long a flush waits for another process holding the write lock (the smallest value
            // the driver accepts); on timeout the writes stay queued for the next flush.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>Why an existing <c>progress</c> object is not a table we can use, or null.</summary>
    private static string? ForeignLayout(SqliteConnection connection)
    {
        string type = Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = 'progress' COLLATE NOCASE");
        if (type.Length == 0) return null;
        if (type != "table") return $"'progress' is a {type}, not a table";
        try
        {
            // Compiling the upsert checks the columns and that the key is unique, without writing anything.
            using var check = connection.CreateCommand();
            check.CommandText = "INSERT INTO progress(key, value) VALUES ('', 0) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            check.Prepare();
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteError)
        {
            return $"its progress table is not ours: {e.Message}";
        }
    }

    private static string? QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(3)";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read()) problems.Add(reader.GetString(0));
        return problems is ["ok"] ? null : string.Join("; ", problems);
    }

    /// <summary>
    /// Some files open for writing without complaint and only refuse the first write (one whose format
    /// version says a newer SQLite wrote it, for one). A write that is rolled back finds out without
    /// changing the database file.
    /// </summary>
    private static void ProbeWrite(SqliteConnection connection)
    {
        string version = Scalar(connection, "PRAGMA user_version");
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"PRAGMA user_version = {long.Parse(version, CultureInfo.InvariantCulture)}";
        command.ExecuteNonQuery();
        transaction.Rollback();
    }

    /// <summary>
    /// Writes one row the way every flush does, inside a transaction that is rolled back: a table with a
    /// NOT NULL or CHECK column we know nothing of refuses it here, at open, instead of failing every
    /// flush later. Null when the write would go through (or there is no table yet); else why not.
    /// </summary>
    private static string? ProbeUpsert(SqliteConnection connection)
    {
        if (Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = 'progress' COLLATE NOCASE") != "table") return null;
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "INSERT INTO progress(key, value) VALUES ($key, 0) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        // A key no game writes, so the probe cannot stand in for a real row.
        command.Parameters.AddWithValue("$key", "\u0001write probe");
        try
        {
            command.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteConstraint)
        {
            return e.Message;
        }
        finally
        {
            transaction.Rollback();
        }
    }

    private static Dictionary<string, int> LoadRows(SqliteConnection connection, string path, Log log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM progress";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string keyType = reader.GetString(2);
            string valueType = reader.GetString(3);
            if (keyType != "text")
            {
                log.Error($"Saved progress: skipped a row of {path} whose key {Describe(reader, 0, keyType)} is not text.");
                continue;
            }
            string key = reader.GetString(0);
            if (valueType != "integer")
            {
                log.Error($"Saved progress: skipped key {StoreKeys.Quote(key)} in {path}: its value {Describe(reader, 1, valueType)} is not an integer.");
                continue;
            }
            long value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue)
            {
                log.Error($"Saved progress: skipped key {StoreKeys.Quote(key)} in {path}: its value {value} does not fit in 32 bits.");
                continue;
            }
            values[key] = (int)value;
        }
        return values;
    }

    private static string Describe(SqliteDataReader reader, int column, string type) => type switch
    {
        "null" => "NULL",
        "blob" => $"(a blob of {reader.GetFieldValue<byte[]>(column).Length} bytes)",
        "text" => StoreKeys.Quote(Shorten(reader.GetString(column))),
        "integer" => reader.GetInt64(column).ToString(CultureInfo.InvariantCulture),
        _ => $"{Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture)} ({type})",
    };

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";

    private static IKeyValueStore InMemory(string folder, string why, string? existingFile, Log log)
    {
        var seed = existingFile is not null && File.Exists(existingFile) ? ReadWithoutWriting(existingFile, log) : null;
        string kept = seed is { Count: > 0 } ? $" (starting from the {seed.Count} values read from {existingFile})" : "";
        log.Warning($"Saved progress: cannot write in {folder} ({why}); progress of this run is kept in memory only{kept}.");
        var warning = NotSavedWarning($"the data folder cannot be written");
        return seed is null ? new MemoryStore { Warning = warning } : new MemoryStore(seed) { Warning = warning };
    }

    private static Dictionary<string, int>? ReadWithoutWriting(string path, Log log)
    {
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadOnly);
            return LoadRows(connection, path, log);
        }
        catch (SqliteException e)
        {
            // A WAL file on read-only media cannot be opened normally when its -shm file is missing (it
            // cannot be created there). Opened as immutable it reads without one; changes still sitting in
            // an unfolded WAL are then not seen, which beats starting from nothing.
            try
            {
                using var connection = Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
                return LoadRows(connection, path, log);
            }
            catch (SqliteException)
            {
                log.Warning($"Saved progress: could not read {path} either ({e.Message}).");
                return null;
            }
        }
    }

    private static bool TryMoveAside(string path, DateTime when, Action<string, string> move, out string aside, out string? error)
    {
        string stem = $"{path}.damaged-{when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        aside = stem;
        for (int n = 2; Taken(aside); n++) aside = $"{stem}-{n}";

        bool movedDatabase = false;
        try
        {
            move(path, aside);
            movedDatabase = true;
            foreach (string suffix in Companions)
                if (File.Exists(path + suffix)) move(path + suffix, aside + suffix);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = movedDatabase ? $"{e.Message}; the database itself is now {aside}" : e.Message;
            return false;
        }
    }

    private static bool Taken(string candidate) =>
        Path.Exists(candidate) || Companions.Any(suffix => Path.Exists(candidate + suffix));
}

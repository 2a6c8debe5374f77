using BrindleCup.Platform.Services;
using Microsoft.Data.Sqlite;

namespace BrindleCup.Platform.Storage;

/// <summary>
/// Saved progress in an SQLite file (<see cref="FileName"/> in the data folder), one table
/// <c>progress(key TEXT PRIMARY KEY, value INTEGER NOT NULL)</c>.
/// Every value is read into memory when the store opens and reads never touch the file. A write shows at
/// once and waits in a queue; <see cref="Flush"/> writes the queue in one transaction, so a crash loses at
/// most the writes since the last flush and the file (WAL journal) stays valid.
/// Get one through <see cref="SqliteStore.Open(string, Log)"/>. Main thread only: there is no locking.
/// </summary>
public sealed partial class SqliteStore : IKeyValueStore, IDisposable
{
    private readonly Dictionary<string, int> values;
    private readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter valueParameter;
    private readonly Log log;
    private bool failing;
    private bool disposed;

    private SqliteStore(string filePath, SqliteConnection connection, Dictionary<string, int> values, Log log)
    {
        FilePath = filePath;
        this.connection = connection;
        this.values = values;
        this.log = log;
        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO progress(key, value) VALUES ($key, $value) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>How many keys have changed since the last successful flush.</summary>
    public int PendingWrites => pending.Count;

    /// <summary>The open connection, for tests that watch what reaches the file.</summary>
    internal SqliteConnection Connection => connection;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int value) ? value : 0;
    }

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        StoreKeys.Validate(key);
        // Rewriting a value the store already holds changes nothing on disk, so it queues nothing: a run
        // that only repeats what is saved leaves the file as it was.
        if (values.TryGetValue(key, out int current) && current == value) return;
        values[key] = value;
        pending[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => StoreKeys.SortedSnapshot(values);

    /// <summary>
    /// Writes every queued change in one transaction; does nothing when nothing is queued. If the file
    /// cannot be written (disk full, another process holding the lock longer than a second) the changes
    /// stay queued and the next flush tries again; the first failure of a run of failures is logged.
    /// </summary>
    public void Flush()
    {
        if (disposed || pending.Count == 0) return;
        List<(string Key, int Value, string Why)>? refused = null;
        try
        {
            using (var transaction = connection.BeginTransaction())
            {
                upsert.Transaction = transaction;
                foreach (var (key, value) in pending)
                {
                    keyParameter.Value = key;
                    valueParameter.Value = value;
                    try
                    {
                        upsert.ExecuteNonQuery();
                    }
                    catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteConstraint)
                    {
                        // The table will never take this row (a constraint only this file has); the rest of
                        // the batch, an unlock among them, must not go down with it. SQLite undoes just the
                        // one statement and the transaction goes on.
                        (refused ??= new()).Add((key, value, e.Message));
                    }
                }
                transaction.Commit();
            }
            pending.Clear();
            foreach (var (key, value, why) in refused ?? [])
                log.Error($"Saved progress: {FilePath} refuses {StoreKeys.Quote(key)} = {value} ({why}); that value is kept in memory only, the other changes were written.");
            if (failing)
            {
                failing = false;
                log.Info($"Saved progress: writing to {FilePath} works again.");
            }
        }
        catch (SqliteException e)
        {
            if (!failing)
                log.Error($"Saved progress: could not write {pending.Count} change(s) to {FilePath} ({e.Message}); they are kept in memory and written at the next flush.");
            failing = true;
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    /// <summary>Flushes what is queued and closes the file. Reads still answer from memory afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        if (pending.Count > 0)
            log.Error($"Saved progress: {pending.Count} change(s) could not be written to {FilePath} and are lost.");
        disposed = true;
        upsert.Dispose();
        // Pooling is off, so this really closes the file; the last connection to close also folds the
        // WAL back into the database file.
        connection.Dispose();
    }
}

/*
 * Supports tests that keep a SQLite progress database on disk and check what was logged. A test
 * makes a folder, builds file paths inside it, and reads or edits the database through connections
 * separate from those of the code under test. The query helpers each open and dispose their own
 * connection, so nothing carries over between calls but the file's contents.
 */
using BrindleCup.Platform.Services;
using Microsoft.Data.Sqlite;

namespace BrindleCup.Platform.Tests.Support;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brindlecup-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Directory order is not guaranteed, so the names are sorted ordinally and can be compared
    /// with a fixed list.
    /// </summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // Only IOException is swallowed, which covers a file still in use or a folder already
        // gone; UnauthorizedAccessException still reaches the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A log that remembers every line written to it.</summary>
internal sealed class RecordingLog
{
    /// <summary>
    /// Property initializers run before the constructor body, so both Log and Entries exist when
    /// they are joined here.
    /// </summary>
    public RecordingLog() => Log.AddListener(Entries.Add);

    public Log Log { get; } = new();

    public List<LogEntry> Entries { get; } = new();

    public LogEntry[] At(LogLevel level) => Entries.Where(e => e.Level == level).ToArray();
}

/// <summary>Looks at a progress file with a connection of its own, the way a later run would.</summary>
internal static class ProgressFile
{
    public static SqliteConnection Connect(string path)
    {
        // With pooling off, disposing the connection really closes the file; a pooled handle could
        // keep it locked when the folder is deleted. The caller owns the returned connection.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static void Execute(string path, string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    public static Dictionary<string, long> Rows(string path)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        // Rows whose key is not stored as text are left out, since SQLite columns can hold mixed
        // types.
        command.CommandText = "SELECT key, value FROM progress WHERE typeof(key) = 'text'";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, long>(StringComparer.Ordinal);
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetInt64(1);
        return rows;
    }

    public static string IntegrityCheck(string path)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        // Only the first result row is read; SQLite gives "ok" there for a sound database.
        return (string)command.ExecuteScalar()!;
    }
}

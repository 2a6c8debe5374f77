/*
 * Exercises the SQLite store against real files: what is written and when, and what happens to
 * files that are damaged, locked, newer or not files at all. The store answers reads from its own
 * values, queues writes, and puts them in the file on Flush or Dispose, so tests look at the file
 * through ProgressFile to see what has really arrived. SqliteStore.Open gives a MemoryStore when
 * the file cannot be used, and the tests then check that play goes on, that the log says why, and
 * that the file is untouched. Each test has its own folder and log.
 */
using System.Security.Cryptography;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;
using Microsoft.Data.Sqlite;
using BrindleCup.Platform.Tests.Support;

namespace BrindleCup.Platform.Tests.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string DbPath => folder.File(SqliteStore.FileName);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The type check makes a silent fallback to memory fail here, instead of letting a test go on
    /// without a file.
    /// </summary>
    private SqliteStore OpenStore(Func<DateTime>? clock = null)
    {
        var store = clock is null ? SqliteStore.Open(folder.Path, log.Log) : SqliteStore.Open(folder.Path, log.Log, clock);
        return Assert.IsType<SqliteStore>(store);
    }

    [Fact]
    public void ValuesWritten_AreThereAfterReopening_WithOddKeysAndExtremeValues()
    {
        // Keys picked to break careless code: an empty one, SQL text, a parameter name, and "a\0b"
        // beside "a", which would be the same key if text were cut at the zero character.
        var written = new Dictionary<string, int>
        {
            [""] = 1,
            ["x'); DROP TABLE progress; --"] = int.MaxValue,
            ["$key"] = int.MinValue,
            ["a\0b"] = 3,
            ["a"] = 4,
            ["ünï 😀\nline"] = -1,
            ["best100"] = 0,
            // The file's index keeps these two the other way round (UTF-8 order).
            ["\uE000"] = 5,
            ["😀"] = 6,
        };
        using (var store = OpenStore())
        {
            // A first value that differs from all the final ones, so the reopened store can show
            // the right numbers only if the later overwrites arrived.
            foreach (string key in written.Keys) store.SetInt(key, 12345);
            store.Flush();
            // Overwrites that reach the file only through Dispose.
            foreach (var (key, value) in written) store.SetInt(key, value);
        }

        using (var store = OpenStore())
        {
            Assert.Equal(written.OrderBy(p => p.Key, StringComparer.Ordinal), store.Snapshot());
            Assert.True(store.HasKey("best100"));
            store.SetInt("a", 40);
        }

        using (var store = OpenStore())
        {
            Assert.Equal(40, store.GetInt("a"));
            Assert.Equal(written.Count, store.Snapshot().Count);
        }
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Flush_WritesEverythingQueuedInOneTransaction_AndNothingBefore()
    {
        using var store = OpenStore();
        int commits = 0;
        // SQLite calls the hook just before each commit on this connection. Returning 0 lets the
        // commit go ahead; anything else would turn it into a rollback.
        SQLitePCL.raw.sqlite3_commit_hook(store.Connection.Handle, _ => { commits++; return 0; }, null);

        // The first-run set-up: 204 writes in one frame.
        for (int level = 2; level <= 100; level++) store.SetInt("lock_" + level, 1);
        for (int env = 2; env <= 5; env++) store.SetInt("lock_env" + env, 1);
        for (int level = 1; level <= 100; level++) store.SetInt("par" + level, level % 9 + 1);
        store.SetInt("lock", 1);

        // The store already answers with the new value while the file still has no rows: 99 + 4 +
        // 100 + 1 = 204 writes are waiting.
        Assert.Equal(1, store.GetInt("lock_57"));
        Assert.Equal(204, store.PendingWrites);
        Assert.Empty(ProgressFile.Rows(DbPath));
        Assert.Equal(0, commits);

        store.Flush();
        Assert.Equal(1, commits);
        Assert.Equal(204, ProgressFile.Rows(DbPath).Count);
        Assert.Equal(0, store.PendingWrites);

        // Neither an empty queue nor a write of the value already held (5 % 9 + 1 = 6) may cost a
        // commit.
        store.Flush();
        store.SetInt("par5", 6); // already holds 6
        store.Flush();
        Assert.Equal(1, commits);

        // Two writes to one key end as the last value. The file gains one row, best5, since lock_6
        // was there before: 204 + 1 = 205.
        store.SetInt("best5", 9);
        store.SetInt("best5", 4);
        store.SetInt("lock_6", 0);
        store.Flush();
        Assert.Equal(2, commits);
        var rows = ProgressFile.Rows(DbPath);
        Assert.Equal((4L, 0L, 205), (rows["best5"], rows["lock_6"], rows.Count));
    }

    [Fact]
    public void ARunThatChangesNothing_LeavesTheFileByteForByte()
    {
        // The store is closed before hashing, so that its content is all in the main file and not
        // partly in the WAL.
        using (var store = OpenStore())
        {
            for (int i = 0; i < 300; i++) store.SetInt("key" + i, i);
        }
        byte[] before = SHA256.HashData(File.ReadAllBytes(DbPath));
        // Timestamps are too coarse to tell two quick writes apart, so start from one long past.
        var longAgo = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(DbPath, longAgo);

        using (var store = OpenStore())
        {
            Assert.Equal(299, store.GetInt("key299"));
            // key7 already holds 7, so this is a write without a change.
            store.SetInt("key7", 7);
            store.Flush();
        }

        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(DbPath)));
        // Same bytes could still mean a page rewritten with its old content; the file was not written at all.
        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(DbPath));
        // The closed store must not leave a -wal or -shm file either.
        Assert.Equal([SqliteStore.FileName], folder.Names());
    }

    /// <summary>
    /// Ways a progress file can be unusable: random bytes with a leftover WAL beside them, a real
    /// store cut in half, and a sound database whose progress table has other columns. Spoil makes
    /// each of them.
    /// </summary>
    public enum Damage { GarbageWithStaleWal, TruncatedToHalf, ForeignProgressTable }

    [Theory]
    [InlineData(Damage.GarbageWithStaleWal)]
    [InlineData(Damage.TruncatedToHalf)]
    [InlineData(Damage.ForeignProgressTable)]
    public void ADamagedFile_IsKeptAside_AndAFreshStoreStartsInItsPlace(Damage damage)
    {
        // A fixed clock makes the name of the set-aside file predictable and puts both rounds in
        // the same second.
        var clock = () => new DateTime(2031, 4, 5, 6, 7, 8);
        string stem = DbPath + ".damaged-20310405-060708";
        // Twice in the same second: the second damaged file must not replace the first.
        foreach (string aside in new[] { stem, stem + "-2" })
        {
            byte[]? staleWal = Spoil(damage);
            byte[] spoiled = File.ReadAllBytes(DbPath);
            // Making the damage may itself open a store, so the log is emptied to leave just the
            // entries of the open under test.
            log.Entries.Clear();

            using (var store = OpenStore(clock))
            {
                Assert.Empty(store.Snapshot());
                store.SetInt("env", 2);
            }

            Assert.Equal(spoiled, File.ReadAllBytes(aside));
            // A leftover WAL has to move along with its database; left in place, it would lie
            // beside the fresh file, to which it does not belong.
            if (staleWal is not null) Assert.Equal(staleWal, File.ReadAllBytes(aside + "-wal"));
            var error = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, error.Level);
            // The space after each path pins down where it ends. Without it the database path
            // would also match inside the set-aside name, and the first set-aside name inside the
            // second.
            Assert.Contains(DbPath + " ", error.Text);
            Assert.Contains(aside + " ", error.Text);
            Assert.Equal(2, ProgressFile.Rows(DbPath)["env"]);
        }
        // The file from the first round must still be there after the second took the name ending
        // in -2.
        Assert.True(File.Exists(stem));
        Assert.Equal("ok", ProgressFile.IntegrityCheck(DbPath));
    }

    [Theory]
    [InlineData(Damage.GarbageWithStaleWal)]
    [InlineData(Damage.TruncatedToHalf)]
    public void ADamagedFileThatCannotBeMovedAside_IsLeftAsItWas_AndPlayGoesOnFromMemory(Damage damage)
    {
        byte[]? staleWal = Spoil(damage);
        byte[] spoiled = File.ReadAllBytes(DbPath);
        var names = folder.Names();
        log.Entries.Clear();

        // The move step is passed in, so a failing rename can be played out without a disk that
        // really refuses.
        var store = SqliteStore.Open(folder.Path, log.Log, () => new DateTime(2031, 4, 5, 6, 7, 8),
            move: (_, _) => throw new IOException("the disk said no"));

        Assert.IsType<MemoryStore>(store);
        store.SetInt("env", 3);
        store.Flush();
        Assert.Equal(3, store.GetInt("env"));
        // Nothing was written into it or moved: the damaged file is exactly as it was found. (SQLite may
        // have left its empty -wal and -shm beside it from the look that found the damage.)
        Assert.Equal(spoiled, File.ReadAllBytes(DbPath));
        if (staleWal is not null) Assert.Equal(staleWal, File.ReadAllBytes(DbPath + "-wal"));
        // Drops from the listing those names that are new and end in -shm or -wal; whatever else
        // appeared or vanished makes the comparison fail.
        Assert.Equal(names, folder.Names().Where(n => names.Contains(n) || !(n.EndsWith("-shm") || n.EndsWith("-wal"))));
        Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged"));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(DbPath + " is damaged", error.Text);
        Assert.Contains("could not be moved aside (the disk said no)", error.Text);
        Assert.Contains("kept in memory only", error.Text);
    }

    /// <summary>
    /// Replaces the progress file with one damaged in the given way. Returns the bytes of the WAL
    /// it put beside it, or null when it left none, so callers know whether there is a WAL to check
    /// afterwards.
    /// </summary>
    private byte[]? Spoil(Damage damage)
    {
        File.Delete(DbPath);
        switch (damage)
        {
            case Damage.GarbageWithStaleWal:
                var garbage = new byte[6000];
                // The fixed seed gives the same garbage in every run.
                new Random(7).NextBytes(garbage);
                File.WriteAllBytes(DbPath, garbage);
                byte[] wal = garbage[..900];
                File.WriteAllBytes(DbPath + "-wal", wal);
                return wal;
            case Damage.TruncatedToHalf:
                // With 400 long keys the table takes many pages, so half the file lacks pages that
                // the table needs. The store is closed before the file is read, so the bytes are
                // complete.
                using (var store = OpenStore())
                    for (int i = 0; i < 400; i++) store.SetInt("a rather long key so the table spans pages " + i, i);
                byte[] whole = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                return null;
            default:
                ProgressFile.Execute(DbPath, "CREATE TABLE progress(name TEXT, score REAL)");
                ProgressFile.Execute(DbPath, "INSERT INTO progress VALUES ('someone else''s', 1.5)");
                return null;
        }
    }

    /// <summary>
    /// One bad row must cost that row alone, not the whole file. The inserted values are one past
    /// each end of the int range, a word, a fraction, digits stored as text, a NULL key and a blob
    /// key; of these the digits are the one row that is accepted, as 17.
    /// </summary>
    [Fact]
    public void RowsEditedByHand_ThatAreNotTextKeysWith32BitValues_AreSkippedOneByOne()
    {
        using (var store = OpenStore())
        {
            store.SetInt("par1", 2);
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
        }
        ProgressFile.Execute(DbPath,
            "INSERT INTO progress(key, value) VALUES ('big', 2147483648), ('small', -2147483649), ('word', 'abc'), " +
            "('half', 1.5), ('digits', '17'), (NULL, 3), (x'00ff', 4)");

        using (var store = OpenStore())
        {
            Assert.Equal(
                [new("digits", 17), new("max", int.MaxValue), new("min", int.MinValue), new("par1", 2)],
                store.Snapshot());
            // Skipped keys behave like keys that were never written, and writing one again
            // replaces its row.
            Assert.Equal(0, store.GetInt("big"));
            Assert.False(store.HasKey("word"));
            store.SetInt("big", 1);
        }

        var errors = log.At(LogLevel.Error);
        // Four errors name their key; the NULL and the blob have no text to name, so those two are
        // counted by their wording.
        Assert.Equal(6, errors.Length);
        foreach (string key in new[] { "\"big\"", "\"small\"", "\"word\"", "\"half\"" })
            Assert.Single(errors, e => e.Text.Contains(key));
        Assert.Equal(2, errors.Count(e => e.Text.Contains("key") && e.Text.Contains("is not text")));
        Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged"));
        // The skipped rows stay in the file; only the one written again changes.
        var rows = ProgressFile.Rows(DbPath);
        Assert.Equal((1L, -2147483649L), (rows["big"], rows["small"]));
    }

    /// <summary>
    /// Imitates a crash by copying the files while the store is still open, then opening the copy
    /// as a later run would.
    /// </summary>
    [Fact]
    public void ACrashBetweenFrames_LosesOnlyTheUnflushedWrites_AndLeavesAValidFile()
    {
        var store = OpenStore();
        for (int frame = 0; frame < 20; frame++)
        {
            store.SetInt("frame", frame);
            store.SetInt("frame" + frame, frame);
            store.Flush();
        }
        // Queued but not flushed, so the copy must still show 19 for frame and know nothing of the
        // other key.
        store.SetInt("frame", 99);
        store.SetInt("unflushed", 1);

        // The process dies here: what a later run finds is the files exactly as they are on disk now, with
        // the connection still open and nothing folded back from the WAL.
        using var image = new TempFolder();
        foreach (string suffix in new[] { "", "-wal", "-shm" })
            File.Copy(DbPath + suffix, image.File(SqliteStore.FileName + suffix));
        // Makes sure the test covers what it claims: there must be something in the WAL that has
        // not reached the main file.
        Assert.True(new FileInfo(image.File(SqliteStore.FileName + "-wal")).Length > 0);

        using (var reopened = Assert.IsType<SqliteStore>(SqliteStore.Open(image.Path, log.Log)))
        {
            Assert.Equal(19, reopened.GetInt("frame"));
            Assert.Equal(19, reopened.GetInt("frame19"));
            Assert.False(reopened.HasKey("unflushed"));
            // The shared key frame plus frame0 to frame19 make 21.
            Assert.Equal(21, reopened.Snapshot().Count);
        }
        Assert.Equal("ok", ProgressFile.IntegrityCheck(image.File(SqliteStore.FileName)));
        Assert.Empty(log.Entries);
        // Closes the connection directly, without going through the store's own Dispose, so that
        // the file is free before the folder is deleted.
        store.Connection.Dispose();
    }

    [Fact]
    public void AFlushThatCannotWrite_KeepsTheChangesQueued_AndTheNextFlushWritesThem()
    {
        using var store = OpenStore();
        store.SetInt("best3", 4);
        // A transaction that is not deferred takes SQLite's write lock at once, so the store's
        // flush cannot get it. Leaving the block rolls this transaction back and frees the lock.
        using (var other = ProgressFile.Connect(DbPath))
        using (var holdsTheWriteLock = other.BeginTransaction(deferred: false))
        {
            store.Flush();
            // A failed flush must not empty the queue, and reads still give the new value.
            Assert.Equal(1, store.PendingWrites);
            Assert.Equal(4, store.GetInt("best3"));
        }
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(DbPath, error.Text);

        store.Flush();

        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(4, ProgressFile.Rows(DbPath)["best3"]);
        // The flush that works again is also logged, as information, so the log shows that the
        // earlier error is over.
        Assert.Equal(LogLevel.Info, log.Entries[^1].Level);
    }

    /// <summary>
    /// Two reasons for not writing: the folder cannot be made, because its parent is a regular
    /// file, or the file has a format version that SQLite will read but not write.
    /// </summary>
    public enum Unwritable { FolderUnderARegularFile, FileFromANewerSqlite }

    [Theory]
    [InlineData(Unwritable.FolderUnderARegularFile)]
    [InlineData(Unwritable.FileFromANewerSqlite)]
    public void WhereNothingCanBeWritten_PlayGoesOnInMemory_WithAWarningNamingTheFolder(Unwritable where)
    {
        string target;
        // Stays null in the folder case, and so also tells the checks at the end which case is
        // running.
        byte[]? original = null;
        if (where == Unwritable.FolderUnderARegularFile)
        {
            File.WriteAllText(folder.File("file.txt"), "not a folder");
            target = Path.Combine(folder.Path, "file.txt", "sub");
        }
        else
        {
            using (var store = OpenStore())
            {
                store.SetInt("env", 3);
                store.SetInt("best9", 5);
            }
            // File format write version 3: this SQLite may read the file but must not change it.
            original = File.ReadAllBytes(DbPath);
            original[18] = 3;
            // Byte 19 is the version needed for reading. With 1 there the file stays readable, so
            // its values can still be loaded into memory.
            original[19] = 1;
            File.WriteAllBytes(DbPath, original);
            target = folder.Path;
        }

        var opened = SqliteStore.Open(target, log.Log);

        var memory = Assert.IsType<MemoryStore>(opened);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(target, warning.Text);
        memory.SetInt("env", 4);
        memory.Flush();
        Assert.Equal(4, memory.GetInt("env"));
        if (original is null)
        {
            Assert.Equal(["file.txt"], folder.Names());
        }
        else
        {
            // best9 was not written in this run, so 5 can only come from the file: the memory
            // store starts with the saved progress and not empty.
            Assert.Equal(5, memory.GetInt("best9"));
            Assert.Equal(original, File.ReadAllBytes(DbPath));
            Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged"));
        }
    }

    [Fact]
    public void WritesAfterDispose_AreRefused_ButReadsStillAnswer()
    {
        var store = OpenStore();
        store.SetInt("env", 1);
        store.Dispose();
        // Disposing twice must be harmless.
        store.Dispose();

        Assert.Equal(1, store.GetInt("env"));
        // A write accepted now would have no later flush to carry it to the file, so it is
        // refused, while reads need no connection.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("env", 2));
        Assert.Equal([SqliteStore.FileName], folder.Names());
    }

    /// <summary>
    /// Tables with an added column that a plain insert of key and value cannot satisfy. In the
    /// first the column is declared NOT NULL. In the second it may look optional, but its CHECK
    /// turns away the NULL that an insert without it would give, so looking at NOT NULL flags alone
    /// would miss it.
    /// </summary>
    public enum NewerTable
    {
        ExtraNotNullColumn,
        ExtraCheckedColumn,
    }

    [Theory]
    [InlineData(NewerTable.ExtraNotNullColumn)]
    [InlineData(NewerTable.ExtraCheckedColumn)]
    public void ATableANewerVersionWrote_IsFoundAtOpen_LeftUntouched_AndPlayGoesOnFromMemoryWithAWarning(NewerTable kind)
    {
        string extra = kind == NewerTable.ExtraNotNullColumn ? "origin TEXT NOT NULL" : "origin TEXT CHECK (origin IS NOT NULL)";
        ProgressFile.Execute(DbPath, $"CREATE TABLE progress(key TEXT PRIMARY KEY, value INTEGER NOT NULL, {extra})");
        ProgressFile.Execute(DbPath, "INSERT INTO progress VALUES ('env', 3, 'cloud'), ('lock_7', 0, 'cloud')");
        var original = File.ReadAllBytes(DbPath);

        var opened = SqliteStore.Open(folder.Path, log.Log);

        var memory = Assert.IsType<MemoryStore>(opened);
        Assert.Equal(3, memory.GetInt("env"));
        // lock_7 holds zero, so GetInt could not tell whether it was loaded; HasKey can.
        Assert.True(memory.HasKey("lock_7"));
        Assert.Contains("newer version", memory.Warning);
        var line = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("newer version", line.Text);
        memory.SetInt("lock_8", 0);
        memory.Flush();
        // The check at open must not leave a trace: same bytes, and no extra files beside it.
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Equal([SqliteStore.FileName], folder.Names());
    }

    [Fact]
    public void ABatchWithOneRefusedKey_StillWritesTheOthers_AndSaysWhichKeyWasRefused()
    {
        // A table that takes most rows but not every one: writing must not be all or nothing.
        ProgressFile.Execute(DbPath, "CREATE TABLE progress(key TEXT PRIMARY KEY, value INTEGER NOT NULL CHECK (value < 1000))");
        using (var store = OpenStore())
        {
            store.SetInt("lock_2", 0);
            store.SetInt("best1", 5000);
            store.SetInt("env", 2);
            store.Flush();
            // The refused row does not stay queued, unlike writes held up by a lock, and memory
            // keeps its value for the rest of the run.
            Assert.Equal(0, store.PendingWrites);
            Assert.Equal(5000, store.GetInt("best1"));
            var refused = Assert.Single(log.At(LogLevel.Error));
            Assert.Contains("\"best1\"", refused.Text);
            // Reaches the file through Dispose, which shows that the store still writes after a
            // refusal.
            store.SetInt("env", 3);
        }
        var rows = ProgressFile.Rows(DbPath);
        Assert.Equal(0, rows["lock_2"]);
        Assert.Equal(3, rows["env"]);
        Assert.False(rows.ContainsKey("best1"));
    }

    /// <summary>
    /// Things that can sit where a regular file is expected: a named pipe or a folder at the
    /// database path, or a named pipe at the path of its WAL.
    /// </summary>
    public enum NotAFile
    {
        Fifo,
        Folder,
        WalIsAFifo,
    }

    [Theory]
    [InlineData(NotAFile.Fifo)]
    [InlineData(NotAFile.Folder)]
    [InlineData(NotAFile.WalIsAFifo)]
    public async Task AProgressPathThatIsNotARegularFile_IsRefusedAtOnce_WithALogLine_AndPlayGoesOnFromMemory(NotAFile kind)
    {
        string path = kind == NotAFile.WalIsAFifo ? DbPath + "-wal" : DbPath;
        if (kind == NotAFile.Folder) Directory.CreateDirectory(path);
        else MakeFifo(path);

        // Opening a FIFO blocks until a writer comes: run the open where a hang fails the test instead of the run.
        var opened = await Task.Run(() => SqliteStore.Open(folder.Path, log.Log)).WaitAsync(TimeSpan.FromSeconds(20));

        var memory = Assert.IsType<MemoryStore>(opened);
        // The memory store carries the warning too, not just the log.
        Assert.NotNull(memory.Warning);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(path, line.Text);
        memory.SetInt("env", 2);
        Assert.Equal(2, memory.GetInt("env"));
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo command, which must be on the path. The exit
    /// code is checked because a failed call would leave no pipe, and the store would then open
    /// normally and hide the cause.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

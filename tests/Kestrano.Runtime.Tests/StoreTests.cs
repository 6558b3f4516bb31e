/*
 * Tests the key-value store that keeps its records in a JSON file. Each change is written to disk
 * at once, so tests check saving by opening a second store on the same path. The rest covers what
 * can go wrong: a damaged or unsuitable file is moved aside and the store starts empty, while a
 * failed write keeps the value in memory and is reported once per run of failures. Each test works
 * in its own temporary folder, deleted afterwards.
 */
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose removes it with whatever the case left inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-kv-").FullName;
    private string StorePath => Path.Combine(_dir, "records.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_new_store_on_the_same_file_and_no_temporary_file_is_left()
    {
        var log = new MemoryLog();
        var a = new JsonFileKeyValueStore(StorePath, log);
        a.SetInt("KORV2_HISCORE_EASY", 12);
        a.SetString("KORV2_PLAYER_NAME", "こるべる");
        var b = new JsonFileKeyValueStore(StorePath, log);
        Assert.True(b.HasKey("KORV2_HISCORE_EASY"));
        Assert.Equal(12, b.GetInt("KORV2_HISCORE_EASY"));
        Assert.Equal("こるべる", b.GetString("KORV2_PLAYER_NAME"));
        Assert.False(b.HasKey("KORV2_REVIWED"));
        // Checks the whole folder, so a leftover temporary file of any name would fail the test.
        Assert.Equal(new[] { "records.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_meets_another_copys_write_under_way_fails_and_leaves_that_write_alone()
    {
        var store = new JsonFileKeyValueStore(StorePath, new MemoryLog());
        var theirs = StorePath + ".tmp";
        // Another copy of the game on the same data folder, half-way through writing its records.
        using (var writing = new FileStream(theirs, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            writing.Write("{\"KORV2_HISCORE_EASY\":{\"int\":7}}"u8);
            writing.Flush();

            store.SetInt("KORV2_HISCORE_EASY", 3);

            Assert.True(store.LastWriteFailed);
            // A store whose write fails must not clean up a temporary file it did not create.
            Assert.True(File.Exists(theirs), "the other copy's temporary file was removed under it");
        }
        // The other copy finishes by moving its file into place. The value read back is then its
        // 7, not the 3 that could not be saved.
        File.Move(theirs, StorePath);
        Assert.Equal(7, new JsonFileKeyValueStore(StorePath, new MemoryLog()).GetInt("KORV2_HISCORE_EASY"));
    }

    /// <summary>
    /// One bad entry makes the whole file count as damaged. Besides broken JSON the cases cover
    /// doubled keys, halves of surrogate pairs, entries with no value or two, and numbers that are
    /// text, fractions or beyond an int, such as 4294967296, which is 2 to the power of 32.
    /// </summary>
    [Theory]
    [InlineData("{\"KORV2_HISCORE_EASY\": {\"int\": 3")]   // truncated
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"KORV2_HISCORE_EASY\": 3}")]           // not our entry shape
    [InlineData("{\"KORV2_HISCORE_EASY\":{\"int\":1},\"KORV2_HISCORE_EASY\":{\"int\":5}}")]
    [InlineData("{\"KORV2_PLAYER_NAME\":{\"string\":\"a\\ud800b\"}}")]
    [InlineData("{\"a\\udc00\":{\"int\":1}}")]
    [InlineData("{\"KORV2_HISCORE_EASY\":{\"int\":\"3\"}}")]
    [InlineData("{\"KORV2_HISCORE_EASY\":{\"int\":1.5}}")]
    [InlineData("{\"KORV2_HISCORE_EASY\":{\"int\":4294967296}}")]
    [InlineData("{\"KORV2_HISCORE_EASY\":{\"int\":1,\"string\":\"x\"}}")]
    [InlineData("{\"KORV2_HISCORE_EASY\":{\"int\":1,\"int\":2}}")]
    [InlineData("{\"KORV2_PLAYER_NAME\":{\"string\":3}}")]
    [InlineData("{\"KORV2_HISCORE_EASY\":{}}")]
    public void A_damaged_file_gives_defaults_is_kept_aside_and_logged_once(string content)
    {
        File.WriteAllText(StorePath, content);
        var log = new MemoryLog();
        var store = new JsonFileKeyValueStore(StorePath, log);
        Assert.False(store.HasKey("KORV2_HISCORE_EASY"));
        Assert.NotNull(store.QuarantinedPath);
        // The kept copy must match the damaged file exactly, and the save below must not touch it.
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warn);
        store.SetInt("KORV2_HISCORE_EASY", 1);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.Equal(1, new JsonFileKeyValueStore(StorePath, log).GetInt("KORV2_HISCORE_EASY"));
    }

    [Fact]
    public void A_failing_write_keeps_the_value_in_memory_and_says_so_once()
    {
        var log = new MemoryLog();
        // A plain file stands where the store needs a folder, so no write can succeed, whatever
        // rights the test runs with.
        var blocked = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new JsonFileKeyValueStore(Path.Combine(blocked, "records.json"), log);
        store.SetInt("k", 1);
        store.SetInt("k", 2);
        Assert.True(store.LastWriteFailed);
        // The second value counts in memory although neither write reached the disk, and the log
        // still holds only one error.
        Assert.Equal(2, store.GetInt("k"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_run_of_failed_writes_is_told_once_with_its_folder_and_again_only_after_a_good_write()
    {
        var blocked = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new JsonFileKeyValueStore(Path.Combine(blocked, "records.json"), new MemoryLog());
        var told = new List<SaveFailure>();
        // The handler is added before the first change, because the first failed write of a run is
        // the one that is told.
        store.SaveFailed += told.Add;

        store.SetInt("k", 1);
        store.SetInt("k", 2);
        Assert.Equal(Path.GetFullPath(blocked), Assert.Single(told).Folder);

        // The folder becomes usable: saving resumes on the next change, and a later fault is told anew.
        File.Delete(blocked);
        // The store creates the missing folder itself. This good write also ends the run of
        // failures, so the next fault is reported again.
        store.SetInt("k", 3);
        Assert.False(store.LastWriteFailed);
        Assert.Equal(3, new JsonFileKeyValueStore(Path.Combine(blocked, "records.json"), new MemoryLog()).GetInt("k"));
        Directory.Delete(blocked, recursive: true);
        File.WriteAllText(blocked, "in the way again");
        store.SetInt("k", 4);
        // Three writes failed, for 1, 2 and 4, but they form two runs.
        Assert.Equal(2, told.Count);
    }

    /// <summary>
    /// Pairs of an exception and the kind expected for it. The error numbers depend on the
    /// platform, so those cases are chosen at run time.
    /// </summary>
    public static TheoryData<Exception, SaveFailureKind> WriteErrors()
    {
        var data = new TheoryData<Exception, SaveFailureKind>
        {
            { new UnauthorizedAccessException("denied"), SaveFailureKind.ReadOnly },
            { new IOException("something else"), SaveFailureKind.Other },
            { new InvalidOperationException("not a file error"), SaveFailureKind.Other },
        };
        if (OperatingSystem.IsWindows())
        {
            // On Windows the HResult holds the Win32 error code in its low 16 bits, here 0x70. The
            // value is too large for an int constant, hence the unchecked cast.
            data.Add(new IOException("full", unchecked((int)0x80070070)), SaveFailureKind.DiskFull);
            data.Add(new IOException("full", unchecked((int)0x80070027)), SaveFailureKind.DiskFull);
            data.Add(new IOException("protected", unchecked((int)0x80070013)), SaveFailureKind.ReadOnly);
        }
        else
        {
            // Elsewhere the HResult is the plain errno value, such as 28 for a full disk.
            data.Add(new IOException("No space left on device", 28), SaveFailureKind.DiskFull);
            data.Add(new IOException("Read-only file system", 30), SaveFailureKind.ReadOnly);
            data.Add(new IOException("Input/output error", 5), SaveFailureKind.Other);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WriteErrors))]
    public void A_write_error_is_sorted_into_what_the_player_can_act_on(Exception error, SaveFailureKind kind) =>
        Assert.Equal(kind, SaveFailure.KindOf(error));

    [Fact]
    public void The_store_survives_a_scene_reload()
    {
        var log = new MemoryLog();
        var (engine, host) = TestScenes.Create(s => s.CreateObject("o"));
        // Services belong to the engine and not to the scene, so the reload below must leave this
        // store registered.
        engine.Services.Set<IKeyValueStore>(new JsonFileKeyValueStore(StorePath, log));
        engine.Services.Get<IKeyValueStore>().SetInt("x", 5);
        engine.LoadScene("main");
        host.Step();
        Assert.Equal(5, engine.Services.Get<IKeyValueStore>().GetInt("x"));
    }

    [Fact]
    public void A_well_formed_file_with_a_byte_order_mark_and_a_surrogate_pair_is_read()
    {
        // Written as bytes so that the byte order mark is really in the file. The doubled
        // backslashes leave JSON escapes for the reader to join into one character, U+1F600.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"KORV2_PLAYER_NAME\":{\"string\":\"a\\ud83d\\ude00\"},\"KORV2_HISCORE_EASY\":{\"int\":-3}}")]);
        var store = new JsonFileKeyValueStore(StorePath, new MemoryLog());
        Assert.Null(store.QuarantinedPath);
        Assert.Equal("a\U0001F600", store.GetString("KORV2_PLAYER_NAME"));
        Assert.Equal(-3, store.GetInt("KORV2_HISCORE_EASY"));
    }

    public static TheoryData<string> NotRecords()
    {
        var kinds = new TheoryData<string> { "oversized", "folder" };
        // The pipe is made with the mkfifo command, which Windows does not have.
        if (!OperatingSystem.IsWindows()) kinds.Add("fifo");
        return kinds;
    }

    /// <summary>
    /// A file too big to be ours, a folder or a pipe in the file's place. A pipe with no writer would block an
    /// open for reading for ever, so the store is made on a thread of its own and the test gives up rather than hang.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotRecords))]
    public void What_is_not_a_records_file_is_kept_aside_without_being_opened(string kind)
    {
        switch (kind)
        {
            case "oversized":
                // Well-formed, only too big to be ours.
                File.WriteAllText(StorePath, "{\"KORV2_PLAYER_NAME\":{\"string\":\"" + new string('a', RecordsFileReaderLimit) + "\"}}");
                break;
            case "folder":
                // The inner folder makes the one in the way non-empty, so keeping it aside means
                // moving it with its content.
                Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
                break;
            case "fifo":
                // Waits for the command to end, so the pipe exists before the store looks at the
                // path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", StorePath)) mkfifo.WaitForExit();
                break;
        }
        var log = new MemoryLog();
        JsonFileKeyValueStore? store = null;
        // As a background thread it cannot keep the test process alive if it stays blocked.
        var making = new Thread(() => store = new JsonFileKeyValueStore(StorePath, log)) { IsBackground = true };
        making.Start();
        Assert.True(making.Join(TimeSpan.FromSeconds(60)), "making the store blocked on the file");

        Assert.NotNull(store!.QuarantinedPath);
        // Path.Exists is also true for folders, where File.Exists would be false.
        Assert.True(Path.Exists(store.QuarantinedPath), "the file was not kept");
        // The path must be free again, or the save further down could not put a new file there.
        Assert.False(Path.Exists(StorePath));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warn);
        store.SetInt("KORV2_HISCORE_EASY", 4);
        Assert.Equal(4, new JsonFileKeyValueStore(StorePath, log).GetInt("KORV2_HISCORE_EASY"));
    }

    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576. The letters written with it take one byte each in UTF-8, so the
    /// count is also a size in bytes.
    /// </summary>
    private const int RecordsFileReaderLimit = 1 << 20;
}

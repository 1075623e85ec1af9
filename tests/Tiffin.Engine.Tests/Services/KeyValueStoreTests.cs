/*
 * Checks that KeyValueStore keeps values and their kinds on disk, and that it goes on working when
 * its file is damaged, odd or impossible to write. Most tests open a store on a private directory,
 * change it, then open a second store on the same directory, which stands for a restart and sees
 * just what reached the disk. The stores made by Open share one list of warnings, so a count of
 * one covers each store a test has opened. DefaultDirectoryTests is separate because it changes an
 * environment variable, which belongs to the whole process.
 */
using System.Text.Json;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Services;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The path is only made up here, not created. Tests that put files in place first must create
    /// it, and the others leave that to the store's first write.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tiffin-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public void Dispose()
    {
        // A test may end without having written anything, and Delete throws if the directory is
        // missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string StorePath => Path.Combine(_dir, KeyValueStore.FileName);
    private string CorruptPath => StorePath + ".corrupt";

    /// <summary>
    /// Lower log levels are dropped, so that the counts in the tests mean warnings and errors
    /// alone.
    /// </summary>
    private KeyValueStore Open(string? dir = null) =>
        new(dir ?? _dir, new Log { Sink = (level, m) => { if (level >= LogLevel.Warning) _warnings.Add(m); } });

    [Fact]
    public void ValuesSurviveANewStoreAndKeepTheirKind()
    {
        var first = Open();
        first.SetInt("level", 7);
        // A float without a fraction: written as a bare 3 it could not be told from an int when
        // read back.
        first.SetFloat("volume", 3f);
        first.SetFloat("ratio", 0.1f);
        first.SetString("scene", "lvl 7 \"Sushi\" — ünïcode");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        // Opened with no flush or close of the first store, so each change must already be on disk
        // when its call returns.
        var second = Open();
        Assert.Equal(7, second.GetInt("level"));
        Assert.Equal(3f, second.GetFloat("volume"));
        Assert.Equal(0.1f, second.GetFloat("ratio"));
        Assert.Equal("lvl 7 \"Sushi\" — ünïcode", second.GetString("scene"));
        Assert.False(second.HasKey("gone"));

        // A whole-number float stays a float, an int stays an int, a string stays a string.
        Assert.Equal(-1, second.GetInt("volume", -1));
        Assert.Equal(-1f, second.GetFloat("level", -1f));
        Assert.Equal("?", second.GetString("level", "?"));
        Assert.Equal(-1, second.GetInt("scene", -1));
        Assert.Equal(5, second.GetInt("missing", 5));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void TheFileIsOneFlatJsonObjectAndNoTemporaryFileStays()
    {
        var store = Open();
        store.SetInt("level", 2);
        store.SetString("scene", "lvl 2");
        using var doc = JsonDocument.Parse(File.ReadAllText(StorePath));
        Assert.Equal(2, doc.RootElement.GetProperty("level").GetInt32());
        Assert.Equal("lvl 2", doc.RootElement.GetProperty("scene").GetString());
        // The whole listing is compared, so a leftover under any name would fail.
        Assert.Equal(new[] { KeyValueStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteKilledMidWayLosesNothing()
    {
        var store = Open();
        store.SetInt("level", 4);
        store.SetString("scene", "lvl 4");
        // The crash: a half-written temporary file next to the intact previous file.
        File.WriteAllText(StorePath + ".tmp", "{\"level\": 5, \"sce");

        var after = Open();
        // The values of the last complete write count. The leftover is not read in their place,
        // nor reported as corruption.
        Assert.Equal(4, after.GetInt("level"));
        Assert.Equal("lvl 4", after.GetString("scene"));
        Assert.Null(after.CorruptionReport);
        after.SetInt("level", 5);
        Assert.Equal(5, Open().GetInt("level"));
        // The next write has to cope with the stale temporary file, and must not leave it behind.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Theory]
    [InlineData(KeyValueStore.FileName + ".tmp")]
    [InlineData(KeyValueStore.FileName)]
    public void ALinkPlantedBesideTheFileIsNeverWrittenThrough(string linkName)
    {
        Directory.CreateDirectory(_dir);
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        // The link takes either the temporary name or the store's own name. A write that followed
        // it would change the victim, so the store has to replace the name instead.
        File.CreateSymbolicLink(Path.Combine(_dir, linkName), victim);

        var store = Open();
        store.SetInt("level", 3);

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(3, Open().GetInt("level"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"level\": 4, \"scene\": \"lvl")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001 not json")]
    public void AnUnreadableFileIsKeptAsideReportedOnceAndTheDefaultsAreUsed(string contents)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, contents);

        var store = Open();
        Assert.Equal(1, store.GetInt("level", 1));
        Assert.NotNull(store.CorruptionReport);
        Assert.Single(_warnings);
        Assert.Equal(contents, File.ReadAllText(CorruptPath));
        // The damaged file is moved and not copied, which leaves the name free for the next write.
        Assert.False(File.Exists(StorePath));

        store.SetInt("level", 2);
        Assert.Equal(2, Open().GetInt("level"));
        // Still one warning after another store has been opened: once moved aside, the damaged
        // file is not reported again.
        Assert.Single(_warnings);
        Assert.Equal(contents, File.ReadAllText(CorruptPath));
    }

    [Fact]
    public async Task AFifoInThePlaceOfTheFileDoesNotBlockTheStartAndIsKeptAside()
    {
        Directory.CreateDirectory(_dir);
        // Needs a system with the mkfifo command.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [StorePath])!) mk.WaitForExit();

        // Opening a FIFO for reading normally waits until a writer appears. The store is opened on
        // another task, so that a hang becomes a failed assertion after 20 seconds and does not
        // stop the test run.
        var open = Task.Run(() => Open());
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, "opening the store blocked on the FIFO");

        var store = await open;
        Assert.Equal(1, store.GetInt("level", 1));
        Assert.Single(_warnings);
        // File.Exists is true for anything that is not a directory, so the moved FIFO counts.
        Assert.True(File.Exists(CorruptPath));
        store.SetInt("level", 2);
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void AFileFarLargerThanAnyProgressIsRefusedWithoutReadingItAll()
    {
        Directory.CreateDirectory(_dir);
        // The device yields bytes without end, so reading to the end would never finish, and the
        // store has to stop at a limit of its own.
        File.CreateSymbolicLink(StorePath, "/dev/zero");

        var store = Open();

        Assert.Equal(1, store.GetInt("level", 1));
        Assert.Single(_warnings);
        // Keeps the contents of a huge file out of the message.
        Assert.True(_warnings[0].Length < 400, _warnings[0]);
    }

    [Fact]
    public void ALaterCorruptFileReplacesTheOneKeptBefore()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, "first {");
        Open();
        File.WriteAllText(StorePath, "second {");
        Open();
        // There is one place for a damaged file, and the newest takes it.
        Assert.Equal("second {", File.ReadAllText(CorruptPath));
    }

    [Fact]
    public void AMissingDirectoryIsCreatedOnTheFirstWrite()
    {
        var nested = Path.Combine(_dir, "a", "b");
        var store = Open(nested);
        // Opening must not create anything; the first write below has to make both missing levels.
        Assert.False(Directory.Exists(nested));
        store.SetInt("level", 3);
        Assert.Equal(3, Open(nested).GetInt("level"));
    }

    [Fact]
    public void WithoutADirectoryTheStoreLivesInMemory()
    {
        var store = new KeyValueStore(null, new Log());
        store.SetString("scene", "lvl 1");
        Assert.Equal("lvl 1", store.GetString("scene"));
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void ANumberWithoutAJsonFormIsRefusedAndTheFileStaysReadable()
    {
        var store = Open();
        store.SetFloat("speed", 2.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("speed", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("speed", float.PositiveInfinity));
        // The refused values must not have reached the file: the last good one, 2.5, is still
        // there and readable.
        var again = Open();
        Assert.Equal(2.5f, again.GetFloat("speed"));
        Assert.Null(again.CorruptionReport);
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsReportedOnceAndTheGameGoesOnInMemory()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "not-a-directory");
        File.WriteAllText(blocker, "");
        // A file stands where the directory should be, so the writes fail for any user, even one
        // whom file permissions would not stop.
        var store = Open(blocker);
        store.SetInt("level", 2);
        store.SetInt("level", 3);
        Assert.Equal(3, store.GetInt("level"));
        // One warning covers the opening and both failed writes, so a lasting fault does not fill
        // the log.
        Assert.Single(_warnings);
    }

    [Fact]
    public void WrittenBehindTheLatestValuesAreOnDiskOnceFlushed()
    {
        var store = Open();
        store.WriteBehind = true;
        for (int i = 1; i <= 200; i++) store.SetInt("level", i);
        store.SetString("scene", "lvl 200");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        // Must not return before the latest state is on disk, because a second store reads the
        // file right afterwards. Here that means level 200 and not an earlier value of the 200.
        store.Flush();

        var again = Open();
        Assert.Equal(200, again.GetInt("level"));
        Assert.Equal("lvl 200", again.GetString("scene"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(new[] { KeyValueStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AWriteBehindThatCannotBeWrittenIsReportedOnceOnTheGamesThread()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "not-a-directory");
        File.WriteAllText(blocker, "");
        var store = Open(blocker);
        store.WriteBehind = true;
        store.SetInt("level", 2);
        store.Flush();
        store.SetInt("level", 3);
        store.Flush();
        Assert.Equal(3, store.GetInt("level"));
        // The list is read straight after the flush, so the warning has to have been added by
        // then, and the second failure must not add another.
        Assert.Single(_warnings);
    }
}

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which matters for a
/// variable shared by the whole process.
/// </summary>
[Collection("Statics")]
public sealed class DefaultDirectoryTests
{
    [Fact]
    public void TheDataDirectoryFollowsXdgDataHomeElseTheHomeFolder()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/tiffin", KeyValueStore.DefaultDirectory());

            var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A relative path is treated as if the variable were not set, and the home folder is
            // used.
            foreach (var unset in new[] { null, "", "relative/dir" })
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", unset);
                Assert.Equal(Path.Combine(home, ".local", "share", "tiffin"), KeyValueStore.DefaultDirectory());
            }
        }
        finally
        {
            // Runs even when an assertion fails, so later tests find the variable as it was; a
            // saved null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}

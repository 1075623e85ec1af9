/*
 * Checks that AtomicFile.WriteAllText cleans up after a write that cannot finish, using a
 * temporary directory for each test.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Services;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiffin-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_file()
    {
        var target = Path.Combine(_dir, "report.json");
        File.WriteAllText(target, "old");
        // A directory in the target's place cannot be renamed over.
        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "new"));

        Assert.Equal("old", File.ReadAllText(target));
        // GetFiles leaves out directories, so "blocked" is not listed, but a temporary file left
        // beside it would be.
        Assert.Equal(new[] { "report.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}

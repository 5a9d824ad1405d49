/*
 * Checks that DataFiles.DeleteInside removes files only below a given root, and that
 * DataFiles.WriteAtomic replaces whole files. Each test gets a new sandbox in which the root
 * `data` lies beside two victim files, one in the sandbox itself and one in a sibling folder, so a
 * path that escapes would have something real to destroy. The tests look at both the returned
 * value and the disk. Some also read the recent lines of the static Log, which the constructor
 * clears first.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Tests.Storage;

public sealed class DataFilesTests : IDisposable
{
    readonly TempFolder sandbox = new();
    readonly string root;
    readonly string outside;

    public DataFilesTests()
    {
        Log.ClearRecent();
        root = sandbox["data"];
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        Directory.CreateDirectory(sandbox["elsewhere"]);
        outside = sandbox["elsewhere/victim.txt"];
        File.WriteAllText(outside, "must survive");
        File.WriteAllText(sandbox["victim.txt"], "must survive");
    }

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// The first three resolve to the victims: from `data`, "sub/../../victim.txt" goes down one
    /// folder and up two, landing in the sandbox. "." and "sub/.." come back to the root itself,
    /// which must be refused as well.
    /// </summary>
    [Theory]
    [InlineData("../victim.txt")]
    [InlineData("sub/../../victim.txt")]
    [InlineData("../elsewhere/victim.txt")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("sub/..")]
    public void Paths_that_leave_the_root_are_refused(string path)
    {
        Assert.False(DataFiles.DeleteInside(root, path));
        Assert.True(File.Exists(outside));
        Assert.True(File.Exists(sandbox["victim.txt"]));
        Assert.True(Directory.Exists(root));
        Assert.True(Log.Contains("[Storage] refused to delete", LogLevel.Warning));
    }

    [Fact]
    public void An_absolute_path_outside_is_refused_and_inside_is_allowed()
    {
        Assert.False(DataFiles.DeleteInside(root, outside));
        Assert.True(File.Exists(outside));
        string inside = Path.Combine(root, "sub", "shot.png");
        File.WriteAllText(inside, "x");
        Assert.True(DataFiles.DeleteInside(root, inside));
        Assert.False(File.Exists(inside));
    }

    [Fact]
    public void A_root_that_is_a_prefix_of_a_sibling_does_not_reach_it()
    {
        // `data-other` begins with the same characters as `data`, so comparing full paths as bare
        // string prefixes would take it for the inside of the root.
        Directory.CreateDirectory(sandbox["data-other"]);
        File.WriteAllText(sandbox["data-other/f.txt"], "x");
        Assert.False(DataFiles.DeleteInside(root, "../data-other/f.txt"));
        Assert.False(DataFiles.DeleteInside(root, sandbox["data-other/f.txt"]));
        Assert.True(File.Exists(sandbox["data-other/f.txt"]));
    }

    [Fact]
    public void A_linked_folder_inside_the_root_is_not_followed()
    {
        // As text, "link/victim.txt" lies inside the root; only a look at the folder on disk shows
        // that it leads elsewhere.
        Directory.CreateSymbolicLink(Path.Combine(root, "link"), sandbox["elsewhere"]);
        Assert.False(DataFiles.DeleteInside(root, "link/victim.txt"));
        Assert.True(File.Exists(outside));
        Assert.True(Log.Contains("is a symbolic link", LogLevel.Warning));
    }

    [Fact]
    public void A_linked_file_is_unlinked_and_its_target_kept()
    {
        string link = Path.Combine(root, "sub", "link.txt");
        File.CreateSymbolicLink(link, outside);
        // A link as the last part of the path may go, since deleting it removes the link and not
        // what it points to.
        Assert.True(DataFiles.DeleteInside(root, "sub/link.txt"));
        Assert.False(File.Exists(link));
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void Files_inside_are_deleted_and_folders_are_not()
    {
        File.WriteAllText(Path.Combine(root, "a.txt"), "x");
        Assert.True(DataFiles.DeleteInside(root, "a.txt"));
        Assert.False(File.Exists(Path.Combine(root, "a.txt")));
        // A file that is already gone counts as success, while an existing folder is a refusal.
        Assert.True(DataFiles.DeleteInside(root, "never-existed.txt"));
        Assert.False(DataFiles.DeleteInside(root, "sub"));
        Assert.True(Directory.Exists(Path.Combine(root, "sub")));
    }

    [Fact]
    public void An_atomic_write_creates_folders_and_replaces_whole_files()
    {
        string target = Path.Combine(root, "deep", "er", "file.bin");
        Assert.True(DataFiles.WriteAtomic(target, new byte[] { 1, 2, 3 }));
        // The third argument names where the previous content goes, so `.old` must end up with 1,
        // 2, 3.
        Assert.True(DataFiles.WriteAtomic(target, new byte[] { 9 }, target + ".old"));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(target));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(target + ".old"));
        Assert.False(File.Exists(target + ".tmp"));
    }
}

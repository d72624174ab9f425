/*
 * Checks that a TempFolder is made empty under a name of its own and takes its contents with it
 * when disposed.
 */
namespace CityDrive.Platform.Tests.Testing;

public sealed class TempFolderTests
{
    [Fact]
    public void Each_folder_starts_empty_and_its_own_and_is_removed_with_everything_in_it()
    {
        // Declared outside the using block, because the path is looked at once more after the
        // folder is gone.
        string path;
        using (var first = new TempFolder())
        using (var second = new TempFolder())
        {
            path = first.Path;
            Assert.True(Directory.Exists(path));
            Assert.Empty(Directory.EnumerateFileSystemEntries(path));
            Assert.NotEqual(path, second.Path);
            Assert.Equal(Path.Combine(path, "data", "save.json"), first.File(Path.Combine("data", "save.json")));

            Directory.CreateDirectory(first.File("data"));
            File.WriteAllText(first.File(Path.Combine("data", "save.json")), "{}");
        }
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_folder_the_test_removed_itself_is_no_error()
    {
        var folder = new TempFolder();
        // Works without the recursive flag because the folder is still empty. Both calls of
        // Dispose then find nothing to delete and must not throw.
        Directory.Delete(folder.Path);
        folder.Dispose();
        folder.Dispose();
    }
}

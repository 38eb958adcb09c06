namespace AlienBox.Tests.Fixtures;

/// <summary>Run by <see cref="TidyRunFramework"/> after every other test: the run leaves nothing in the temporary directory.</summary>
public class TempRootCheck
{
    [Fact]
    public void TheRunLeavesNoTemporaryFolders()
    {
        var left = Directory.Exists(TempFolder.Root)
            ? Directory.GetFileSystemEntries(TempFolder.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList()
            : [];
        Assert.True(left.Count == 0,
            $"the tests left {left.Count} folder(s) in {TempFolder.Root}: {string.Join(", ", left.Take(20))}{(left.Count > 20 ? ", ..." : "")}");
    }
}

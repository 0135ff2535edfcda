using Zephrane.Engine;
using Zephrane.Tests;

namespace Zephrane.Game.Tests;

public class ScratchFolderTests
{
    private static readonly List<string> Earlier = new();

    /// <summary>Two runs of one test: the second must not see the first's files, and the first's folders are gone.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EachTestGetsEmptyDataAndPreferenceFoldersOfItsOwnThatAreRemovedAfterwards(int run)
    {
        var scratch = ScratchFolders.Current;
        Assert.NotNull(scratch);
        Assert.StartsWith(scratch, AppPaths.DataFolder);
        Assert.StartsWith(scratch, AppPaths.ConfigFolder);
        Assert.Empty(Directory.EnumerateFileSystemEntries(AppPaths.DataFolder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(AppPaths.ConfigFolder));
        Assert.All(Earlier, folder => Assert.False(Directory.Exists(folder), folder + " was left behind"));

        File.WriteAllText(Path.Combine(AppPaths.DataFolder, "slot7.sav"), "run " + run);
        Preferences.SetInt("scratch-run", run);
        Preferences.Save();
        Assert.True(File.Exists(Path.Combine(AppPaths.ConfigFolder, Preferences.DefaultFileName)));
        Earlier.Add(scratch);
    }
}

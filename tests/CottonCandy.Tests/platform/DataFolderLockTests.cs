using CottonCandy.Platform;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_refuses_a_second_holder_until_it_is_let_go()
    {
        using var folder = new TempFolder();
        Assert.True(DataFolderLock.TryTake(folder.Path, out var first));
        Assert.False(DataFolderLock.TryTake(folder.Path, out var second));
        second.Dispose();
        first.Dispose();
        // The file stays behind, as after a killed process; only the lock counted.
        Assert.True(File.Exists(folder.File(DataFolderLock.FileName)));
        Assert.True(DataFolderLock.TryTake(folder.Path, out var again));
        again.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_lets_the_game_play()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File(DataFolderLock.FileName));
        Assert.True(DataFolderLock.TryTake(folder.Path, out var held));
        held.Dispose();
        File.WriteAllText(folder.File("file"), "x");
        Assert.True(DataFolderLock.TryTake(folder.File("file"), out var underAFile));
        underAFile.Dispose();
    }
}

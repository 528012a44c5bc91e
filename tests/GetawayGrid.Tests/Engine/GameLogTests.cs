/*
 * Checks that the log file is set aside when it reaches its size limit, both on opening a full
 * file and while lines are being written, with one older file kept.
 */
using GetawayGrid.Engine;
using GetawayGrid.Tests.Storage;

namespace GetawayGrid.Tests.Engine;

public class GameLogTests
{
    [Fact]
    public void The_log_file_is_rotated_at_its_limit_keeping_one_older_file()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Path);
        var path = temp.File("getaway-grid.log");
        // The newline takes the file one byte past the limit, so opening it must rotate it over
        // the "oldest run" text.
        File.WriteAllText(path, new string('x', (int)GameLog.MaxFileBytes) + "\n");
        File.WriteAllText(GameLog.OldFileOf(path), "the oldest run");
        var line = new string('y', 1000);

        using (var log = new GameLog { WriteToStdErr = false })
        {
            // A full file left by an earlier run is set aside at once.
            log.OpenFile(path);
            log.Info("first line");
            Assert.StartsWith("x", File.ReadAllText(GameLog.OldFileOf(path)));
            Assert.Equal("first line\n", File.ReadAllText(path));

            // A run that logs on and on rotates as it goes.
            for (var i = 0; i < 2.5 * GameLog.MaxFileBytes / line.Length; i++) log.Info(line);
            log.Info("last line");
        }

        // Over 2.5 limits' worth of text was logged, enough for several rotations, yet no further
        // file appears.
        Assert.Equal(["getaway-grid.log", "getaway-grid.log.1"], temp.Files());
        Assert.True(new FileInfo(path).Length <= GameLog.MaxFileBytes);
        // The older file may run over by one line and its newline.
        Assert.True(new FileInfo(GameLog.OldFileOf(path)).Length <= GameLog.MaxFileBytes + line.Length + 1);
        Assert.EndsWith("last line\n", File.ReadAllText(path));
    }
}

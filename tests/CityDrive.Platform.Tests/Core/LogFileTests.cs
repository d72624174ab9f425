/*
 * Writes info, warning and error lines to a log file, one of them over 700 characters, and checks
 * that each is stored whole with its time and level.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class LogFileTests
{
    [Fact]
    public void Each_line_goes_to_the_file_whole_with_its_time_and_level_however_long()
    {
        // A new folder name for each run; nothing here creates the folder, so OpenFile has to.
        var path = Path.Combine(Path.GetTempPath(), "citydrive-log-" + Guid.NewGuid().ToString("N"), "game.log");
        var longText = new string('x', 700) + " end";
        Log.OpenFile(path);
        try
        {
            Log.Info("Saving started");
            Log.Warning(longText);
            Log.Error("failed {0} of {1}", 2, 3);
            Log.Info("after the long one");
        }
        finally
        {
            // Log is static, so the file is closed even when a call above throws, and before it is
            // read.
            Log.CloseFile();
        }
        // Other tests may log meanwhile: only this test's lines are looked at.
        var lines = File.ReadAllLines(path);
        // Fails when the text is missing or written twice; the patterns below catch a long line
        // that was split.
        string Line(string text) => Assert.Single(lines, l => l.EndsWith(text, StringComparison.Ordinal));
        var stamp = @"^\d\d:\d\d:\d\d\.\d{3} ";
        Assert.Matches(stamp + @"\[info\] Saving started$", Line("Saving started"));
        Assert.Matches(stamp + @"\[warning\] x{700} end$", Line(" end"));
        Assert.Matches(stamp + @"\[error\] failed 2 of 3$", Line("failed 2 of 3"));
        Assert.Matches(stamp + @"\[info\] after the long one$", Line("after the long one"));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}

using NightShift.Game;
using NightShift.Platform;
using NightShift.Tests;

namespace NightShift.Desktop.Tests;

public sealed class UserDirectoryTests
{
    [Fact]
    public void The_log_settings_and_saves_of_in_process_runs_stay_in_the_test_run_folder()
    {
        foreach (var path in new[] { RunLog.FilePath, SettingsFile.DefaultPath, DataPaths.DataDirectory, DataPaths.StateDirectory })
            Assert.StartsWith(UserDirectories.Root + Path.DirectorySeparatorChar, Path.GetFullPath(path));
    }
}

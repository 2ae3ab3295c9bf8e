/*
 * Guards the user's own folders against the tests. One test checks that the paths and environment
 * variables of this process point inside the test run's folder; the other starts the program as
 * child processes with an empty home and expects it to be still empty afterwards. Finish runs one
 * child to its end and returns its exit code.
 */
using NightShift.Game;
using NightShift.Platform;
using NightShift.Tests;

namespace NightShift.Desktop.Tests;

public sealed class UserDirectoryTests
{
    [Fact]
    public void The_log_settings_and_saves_of_in_process_runs_stay_in_the_test_run_folder()
    {
        // The separator at the end of the prefix matters: with a root of /tmp/run, a path in
        // /tmp/run2 would otherwise pass.
        foreach (var path in new[] { RunLog.FilePath, SettingsFile.DefaultPath, DataPaths.DataDirectory, DataPaths.StateDirectory })
            Assert.StartsWith(UserDirectories.Root + Path.DirectorySeparatorChar, Path.GetFullPath(path));
        foreach (var name in UserDirectories.Variables.Append("HOME"))
            Assert.StartsWith(UserDirectories.Root + Path.DirectorySeparatorChar, Environment.GetEnvironmentVariable(name));
    }

    [Fact]
    public void The_programs_the_tests_start_leave_nothing_in_a_watched_home()
    {
        // The children inherit this run's per-user directories; only their home is a fresh, watched one.
        string home = Directory.CreateTempSubdirectory("nightshift-home-").FullName;
        // Screenshots get a folder of their own, since one written to the watched home would count
        // as something left behind.
        string shots = Directory.CreateTempSubdirectory("nightshift-shots-").FullName;
        try
        {
            // With both display variables null the child has no screen to open, which headless
            // runs do not mind and the window run below must report as NoDisplay.
            var headless = new Dictionary<string, string?> { ["HOME"] = home, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
            Assert.Equal(0, Finish(["--headless", "--frames", "60"], headless));
            Assert.Equal(0, Finish(["--headless", "--autopilot", "--nights", "1"], headless));
            Assert.Equal(CommandLine.NoDisplay, Finish(["--frames", "5"], headless));
            if (Tools.MissingForAudio() is null)
            {
                // The display and the sound server last until the end of this block, so they
                // outlive the child that uses them.
                using var display = new VirtualDisplay();
                using var sound = new SoundServer();
                var window = new Dictionary<string, string?> { ["HOME"] = home, ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = sound.Address };
                Assert.Equal(0, Finish(["--frames", "10", "--screenshot", Path.Combine(shots, "shot.png")], window));
            }

            // Folders are listed as well as files, so even an empty directory fails the test;
            // relative paths keep the failure message short.
            var left = Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(home, p));
            Assert.Empty(left);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
            Directory.Delete(shots, recursive: true);
        }
    }

    private static int Finish(string[] args, IDictionary<string, string?> env)
    {
        using var run = new DesktopRun(args, env);
        return run.WaitForExit();
    }
}

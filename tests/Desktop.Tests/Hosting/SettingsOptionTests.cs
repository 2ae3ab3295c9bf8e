/*
 * Runs the command line in process to see how it treats the settings file: reset on request,
 * unreadable, or a folder in its place. Each test puts something at the settings path, runs the
 * program, then checks the exit code, the captured output and what is left on disk. The files live
 * in a temporary folder that Dispose deletes.
 */
using NightShift.Game;

namespace NightShift.Desktop.Tests;

public sealed class SettingsOptionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Settings => Path.Combine(dir, "settings.json");

    private (int Code, string Out, string Err) Run(params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Two frames are enough to load the settings and end; the extra options follow the fixed
        // ones.
        int code = CommandLine.Run(["--headless", "--frames", "2", "--store", Path.Combine(dir, "store.json"), "--settings", Settings, .. extra], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Reset_settings_writes_the_defaults_over_the_file()
    {
        // Values set here on purpose make the byte comparison below prove that the file was
        // overwritten.
        SettingsFile.Save(Settings, new GameSettings { MasterVolume = 0.2f, Captions = false });

        var (code, output, err) = Run("--reset-settings", "--verbose");

        Assert.True(code == 0, err);
        Assert.Contains("settings: reset to defaults", output);
        Assert.Equal(SettingsFile.Serialize(new GameSettings()), File.ReadAllBytes(Settings));
    }

    [Fact]
    public void A_broken_settings_file_is_one_warning_and_the_run_goes_on_with_defaults()
    {
        File.WriteAllText(Settings, "{ not json");

        var (code, output, err) = Run();

        Assert.True(code == 0, err);
        // Single fails on no match as well as on two, so the warning must appear exactly once.
        var warning = Assert.Single(output.Split('\n'), l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Contains("settings file", warning);
        Assert.Equal("{ not json", File.ReadAllText(Settings + ".broken-1"));
        // The unreadable text was kept in a copy beside the file, and the settings path itself
        // loads without a problem again.
        Assert.Null(SettingsFile.Load(Settings).Problem);
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_a_usage_error()
    {
        var error = new StringWriter();
        int code = CommandLine.Run(["--headless", "--frames", "1", "--settings", dir], new StringWriter(), error);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("--settings: ", error.ToString());
        Assert.Contains("is a directory", error.ToString());
    }
}

using NightShift.Desktop;

namespace NightShift.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Runs the command line in-process and returns its exit code and what it printed.</summary>
    internal static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--frames|0", "--frames")]
    [InlineData("--frames|ten", "--frames")]
    [InlineData("--seed|1.5", "--seed")]
    [InlineData("--seed|99999999999", "--seed")]
    [InlineData("--size|1280", "--size")]
    [InlineData("--size|0x720", "--size")]
    [InlineData("--size|axb", "--size")]
    [InlineData("--screenshot|shot.png", "--screenshot")]
    [InlineData("--frames|5|--screenshot|shot.jpg", "--screenshot")]
    [InlineData("--frames|5|--screenshot|/no/such/folder/x.png", "--screenshot")]
    [InlineData("--headless|--frames|5|--screenshot|x.png", "--screenshot")]
    [InlineData("--input|/no/such/script.txt", "--input")]
    [InlineData("--store|/", "--store")]
    [InlineData("--headless|--scene|nowhere", "--scene")]
    [InlineData("--headless|--scene|99", "--scene")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--headless|--replay|/no/such.replay", "--replay")]
    [InlineData("--headless|--replay|x.replay|--seed|3", "--replay")]
    [InlineData("--headless|--replay|x.replay|--record|y.replay", "--record")]
    [InlineData("--headless|--autopilot|--record|x.replay", "--record")]
    [InlineData("--headless|--record|/no/such/folder/x.replay", "--record")]
    public void Bad_values_give_one_line_naming_the_option_and_exit_code_2(string args, string option)
    {
        var (code, output, err) = Run(args.Split('|'));

        Assert.Equal(CommandLine.UsageError, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line);
        Assert.DoesNotContain("Ran ", output);
    }

    [Fact]
    public void A_bad_input_script_names_the_option_and_the_line()
    {
        string script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, "1 click 10 20\n\n# comment\n3 tap 5\n");

        var (code, _, err) = Run("--headless", "--input", script);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.StartsWith("nightshift: --input:", err);
        Assert.Contains("line 4", err);
    }

    [Theory]
    [InlineData("--help", "--headless")]
    [InlineData("--version", "0.1.0")]
    public void Help_and_version_print_and_exit_0(string arg, string expected)
    {
        var (code, output, _) = Run(arg);

        Assert.Equal(0, code);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void A_headless_run_steps_the_frames_asked_for_and_flushes_the_store()
    {
        string store = Path.Combine(dir, "store.json");

        var (code, output, err) = Run("--headless", "--frames", "12", "--store", store, "--seed", "-4", "--scene", DemoScene.Name);

        Assert.True(code == 0, err);
        Assert.Contains("Ran 12 frames of scene ", output);
        Assert.Contains($"'{DemoScene.Name}'", output);
        Assert.True(File.Exists(store));
    }

    [Fact]
    public void Scripted_clicks_and_keys_reach_the_scene_through_the_ui_like_real_input()
    {
        string script = Path.Combine(dir, "input.txt");
        var button = DemoScene.ButtonRect.Center;
        File.WriteAllText(script, $"3 click {button.X} {button.Y}\n4 click 5 5\n6 key L\n8 key Esc\n");

        var (code, output, err) = Run("--headless", "--verbose", "--frames", "10", "--scene", DemoScene.Name, "--input", script, "--store", Path.Combine(dir, "s.json"));

        Assert.True(code == 0, err);
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("demo:", StringComparison.Ordinal));
        Assert.Equal(["demo: lamp off", "demo: lamp on", "demo: paused"], lines);
    }
}

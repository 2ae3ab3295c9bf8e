/*
 * Checks the command line from outside: arguments go in, and the exit code and printed text are
 * compared. Run calls CommandLine.Run in this process with string writers in place of the console,
 * and ReplayTests uses it too. Files that a test needs are made in a temporary folder, which
 * Dispose deletes. The tests of refused input share one contract: the UsageError code and a short
 * message that says what was wrong.
 */
using NightShift.Desktop;
using NightShift.Platform;
using NightShift.Tests;

namespace NightShift.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every row of a theory starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Runs the command line in-process, with the demo scene among the scenes, and returns its exit code and what it printed.</summary>
    internal static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error, new DemoHooks());
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first value is a whole command line split at '|', the second the option that the error
    /// must name. That isn't always the first one given: --headless with --autopilot and --record
    /// has to blame --record. The seed 99999999999 is a whole number but lies beyond the 32-bit
    /// range.
    /// </summary>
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
        // Dropping empty pieces removes the one after the final line break, so a single entry
        // means exactly one line of text.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line);
        // The summary of a finished run starts with "Ran ", so its absence shows that the bad
        // value stopped the run.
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
    [InlineData("--store", "fifo", "a named pipe")]
    [InlineData("--settings", "fifo", "a named pipe")]
    [InlineData("--input", "fifo", "a named pipe")]
    [InlineData("--input", "device", "a device")]
    [InlineData("--store", "device", "a device")]
    [InlineData("--store", "link", "a symbolic link")]
    [InlineData("--screenshot", "link", "a symbolic link")]
    [InlineData("--replay", "fifo", "a named pipe")]
    [InlineData("--record", "link", "a symbolic link")]
    public async Task A_path_that_holds_no_plain_file_is_refused_in_one_line_before_it_is_opened(string option, string kind, string said)
    {
        // A screenshot path must end in .png, or the name would be refused before the kind of file
        // came into question.
        string path = Path.Combine(dir, option == "--screenshot" ? "shot.png" : "file.json");
        string target = Path.Combine(dir, "target");
        // The link points at this file, and its contents are compared at the end to show that
        // nothing was written through the link.
        File.WriteAllText(target, "{}");
        // Only root may make a device node; the pipe and the link show the rule for everyone.
        if (!SpecialFiles.TryMake(kind, path, target)) return;
        // --screenshot is refused together with --headless, so its row leaves that out, and a
        // replay takes its length from its file.
        string[] args = option switch
        {
            "--screenshot" => ["--frames", "5", option, path],
            "--replay" => ["--headless", option, path],
            _ => ["--headless", "--frames", "2", option, path],
        };

        // A reader that opened the pipe would wait for a writer for ever.
        var (code, _, err) = await Task.Run(() => Run(args)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(CommandLine.UsageError, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"nightshift: {option}: ", line);
        Assert.Contains(said, line);
        // The path must still hold the special file: a refusal may not replace it with a plain
        // one.
        Assert.NotEqual(FileKind.Regular, RegularFile.KindOf(path));
        Assert.Equal("{}", File.ReadAllText(target));
    }

    /// <summary>
    /// The "size" row writes 20 characters of commands plus MaximumBytes letters, so it is just
    /// over the limit. The "line" row stays small as a file but has a line of more than 5000
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("size", "a script may be 4 MB at most")]
    [InlineData("line", "longer than 1000 characters")]
    public void An_input_script_too_large_to_be_one_is_refused_with_a_short_line(string limit, string said)
    {
        string script = Path.Combine(dir, "input.txt");
        // One line with no end: echoed whole, it would be the whole file.
        File.WriteAllText(script, "1 click 10 20\n2 key " + new string('A', limit == "size" ? (int)InputScript.MaximumBytes : 5000));

        var (code, _, err) = Run("--headless", "--input", script);

        Assert.Equal(CommandLine.UsageError, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        Assert.True(line.Length < 300, line);
    }

    [Fact]
    public void Control_characters_and_line_breaks_in_an_echoed_value_are_escaped_and_a_long_value_is_cut()
    {
        var (code, _, err) = Run("--size", "12\n34\u001b[2J");
        Assert.Equal(CommandLine.UsageError, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("12\\u000a34\\u001b[2J", line);
        Assert.DoesNotContain('\u001b', line);

        (code, _, err) = Run("--frames", new string('9', 100_000));
        Assert.Equal(CommandLine.UsageError, code);
        // The value has 100,000 digits, so a message under 300 characters proves that the echo was
        // cut.
        Assert.True(err.Length < 300, err);
    }

    /// <summary>
    /// The names of the two failing cases are also the words looked for in the messages, so
    /// renaming "read-only" or "in use" here changes what is asserted.
    /// </summary>
    [Theory]
    [InlineData("none", "nothing saved (no --store given)")]
    [InlineData("fresh", "store flushed")]
    [InlineData("read-only", "store not saved")]
    [InlineData("in use", "store not saved")]
    public void The_last_line_of_a_headless_run_says_what_became_of_the_store(string store, string said)
    {
        string path = Path.Combine(dir, "store.json");
        if (store == "read-only")
        {
            File.WriteAllText(path, "{\"gamemode\": 2}");
            // By the permission bits, so a run as root is held to it like a player's.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        // Another copy of the game, left in the menu with the save open.
        using var other = store == "in use" ? FileKeyValueStore.Open(path) : null;
        string[] args = store == "none" ? ["--headless", "--frames", "3"] : ["--headless", "--frames", "3", "--store", path];

        // The other store is disposed only when the method returns, so it still holds the save
        // while this run tries to open it.
        var (code, output, err) = Run(args);

        // A store that can't be saved doesn't fail the run: the exit code stays 0 in all four
        // cases and only the text tells them apart.
        Assert.True(code == 0, err);
        Assert.Contains($"; {said}.", output);
        if (store is "read-only" or "in use")
        {
            Assert.Contains(store, err);
            Assert.Contains(store, output);
        }
        // The save must be left exactly as it was, spacing included.
        if (store == "read-only") Assert.Equal("{\"gamemode\": 2}", File.ReadAllText(path));
        if (store == "none") Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The --version row pins the version text, so it has to change along with the program's
    /// version.
    /// </summary>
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

        // A negative seed is valid; the refused seeds in the theory above are a fraction and a
        // number that is too large.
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
        // The click on the button's centre turns the lamp off, the click at 5 5 misses the button
        // and prints nothing, L turns the lamp on again and Esc pauses. Four inputs therefore give
        // three lines.
        File.WriteAllText(script, $"3 click {button.X} {button.Y}\n4 click 5 5\n6 key L\n8 key Esc\n");

        var (code, output, err) = Run("--headless", "--verbose", "--frames", "10", "--scene", DemoScene.Name, "--input", script, "--store", Path.Combine(dir, "s.json"));

        Assert.True(code == 0, err);
        // Only the scene's own lines are kept, since a verbose run also prints its summary. They
        // are compared as a sequence, so a lost, repeated or reordered input fails.
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("demo:", StringComparison.Ordinal));
        Assert.Equal(["demo: lamp off", "demo: lamp on", "demo: paused"], lines);
    }
}

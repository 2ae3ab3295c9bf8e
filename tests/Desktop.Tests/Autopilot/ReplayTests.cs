/*
 * Plays recorded nights back frame by frame and checks that the state hashes match, both in
 * process through ReplayPlayer and through the command line. PlayBack drives the player for the
 * in-process test, while the soak and command-line tests hand a file path to CommandLineTests.Run
 * and read the printed summary. The rest cover parse errors in the text format, a night whose
 * clock stops counting, and a golden hash that pins one seeded night. Seeds and frame limits are
 * part of the expectations, since one hash falls on every 60th frame.
 */
using NightShift.Desktop;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

// Recordings of seeded nights, played back; the night's clock watched for stalls.
public sealed class ReplayTests
{
    /// <summary>
    /// BeforeFrame supplies the frame time that Step takes, so it has to run first, and AfterFrame
    /// has to follow the step. A false from AfterFrame ends the loop early, so callers read
    /// Difference and HashesEqual to learn how far the playback got.
    /// </summary>
    private static ReplayPlayer PlayBack(ReplayFile file)
    {
        var player = ReplayPlayer.Start(file);
        while (!player.Done)
        {
            player.Runtime.Step(player.BeforeFrame());
            if (!player.AfterFrame()) break;
        }
        return player;
    }

    [Fact]
    public void A_recorded_night_with_wild_input_replays_from_its_file_with_every_hash_equal_and_a_changed_save_is_caught()
    {
        // With a hash every 60 frames, 4000 frames give at most 66, so the floor of 60 below also
        // demands that the night lasts about 3600 frames.
        var options = new NightRunOptions { Monkey = true, MonkeyRate = 0.2f, MaxFrames = 4000, Record = true };
        NightRunner.Play(3, 17, options, out _, out var recording);
        // Written to text and parsed again, so that the playback uses only what survives the file
        // format.
        var file = ReplayFile.Parse(Assert.IsType<ReplayFile>(recording).Write());
        Assert.True(file.Hashes.Count >= 60, $"{file.Hashes.Count} hashes");
        // Without a click among the entries the test would pass while proving nothing about wild
        // input.
        Assert.Contains(file.Entries, e => e.Input is { Kind: InputEventKind.Click });

        var player = PlayBack(file);
        Assert.Null(player.Difference);
        Assert.Equal(file.Hashes.Count, player.HashesEqual);
        // Equal frame counts show that the playback ran to the end of the recording.
        Assert.Equal(file.Frames, player.Runtime.Time.FrameCount);

        // The same input on a save one night further on is another night: the first hash already differs.
        var edited = ReplayFile.Parse(file.Write().Replace("store gamemode 2", "store gamemode 3", StringComparison.Ordinal));
        // Replace leaves the text alone if it finds nothing, so the edit relies on the recording
        // holding that exact store line. An unedited file would replay without a difference and
        // fail the next assertion.
        var other = PlayBack(edited);
        Assert.StartsWith("replay: the state first differs at frame 60 ", other.Difference, StringComparison.Ordinal);
    }

    [Fact]
    public void A_soak_problem_is_kept_in_the_state_folder_with_the_one_command_that_replays_it()
    {
        NightRunner.Play(1, 4, new NightRunOptions { MaxFrames = 600, Record = true }, out _, out var recording);
        var plan = new AutopilotPlan(1, 1, 4, 1, null, Autopilot: true, Monkey: false);

        string line = ReplayStore.SaveProblem(recording!, 1, 4, plan, TextWriter.Null);

        // The file name is built from the night, the seed and the kind of run: night 1 with seed 4
        // under the autopilot.
        string path = Path.Combine(DataPaths.StateDirectory, "replays", "night1-seed4-autopilot.replay");
        Assert.True(File.Exists(path));
        Assert.EndsWith($" --headless --replay {path}", line, StringComparison.Ordinal);
        var (code, output, _) = CommandLineTests.Run("--headless", "--replay", path);
        Assert.Equal(0, code);
        // 600 frames at one hash per 60 frames make the 10 hashes.
        Assert.Equal("replay: 600 frames, 10 of 10 hashes equal", output.Trim());
    }

    [Fact]
    public void A_headless_run_recorded_from_the_command_line_replays_from_its_file()
    {
        string dir = Directory.CreateTempSubdirectory("nightshift-replay-").FullName;
        try
        {
            string script = Path.Combine(dir, "input.txt"), file = Path.Combine(dir, "run.replay");
            File.WriteAllText(script, "10 key Enter\n11 key Enter\n40 click 230 286\n");
            // Seed, script and store are given to the recording run only. The replay below gets
            // nothing but the file, so the file itself has to carry whatever the night depends on.
            var (code, output, _) = CommandLineTests.Run("--headless", "--frames", "300", "--seed", "9", "--input", script,
                "--store", Path.Combine(dir, "store.json"), "--record", file);
            Assert.Equal(0, code);
            Assert.Contains($"Recorded 300 frames to {file}", output, StringComparison.Ordinal);

            var (again, replayed, err) = CommandLineTests.Run("--headless", "--replay", file);
            Assert.Equal((0, ""), (again, err));
            Assert.Equal("replay: 300 frames, 5 of 5 hashes equal", replayed.Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_night_prepared_again_while_it_runs_stops_its_clock_and_the_watch_says_so()
    {
        var runtime = NightRunner.NewRun(1, 5);
        var eyes = new NightObserver(runtime);
        var pilot = new Autopilot(eyes, 5);
        var watch = new ClockWatch(runtime, eyes);
        runtime.Scenes.LoadNow(SceneFlow.MenuScene);
        // Plays from the menu until the clock is well under way. Running is tested first because
        // Controller is only read once a night runs, and the cap of 3000 frames turns a night that
        // never starts into a failed assertion instead of an endless loop.
        for (int i = 0; i < 3000 && !(watch.Running && eyes.Controller!.timer > 100); i++)
        {
            // The order matters: the pilot acts on what the observer last saw, the frame is
            // stepped, and the observer is refreshed before the watch, which reads through it.
            pilot.Act();
            runtime.Step(HeadlessHost.FrameSeconds);
            eyes.Update();
            watch.Update();
        }
        Assert.True(watch.Running);

        // The office stays up and time runs, but the clock waits for a start that never comes.
        eyes.Controller!.StartGame();
        // The stall has to be reported within three frames, and the loop stops at the first report
        // so that the message checked is the earliest one.
        for (int i = 0; i < 3 && watch.Stall is null; i++)
        {
            runtime.Step(HeadlessHost.FrameSeconds);
            eyes.Update();
            watch.Update();
        }

        Assert.StartsWith("the night's clock counted 0 of 1 fixed steps", watch.Stall, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each refused row breaks one rule: a version 1 header, frame numbers that don't run backwards
    /// (3 after 4), known keys, complete clicks, readable hashes, and a closing 'end' line with
    /// nothing after it. A null problem marks the text that must parse, with its 5 frames taken
    /// from 'end 5'.
    /// </summary>
    [Theory]
    [InlineData("nightshift replay 1\nend 5\n", null)]
    [InlineData("nightshift replay 2\nend 5\n", "line 1: not a replay file")]
    [InlineData("nightshift replay 1\nin 4 key Enter\n", "the file has no 'end' line")]
    [InlineData("nightshift replay 1\nin 4 key Enter\nin 3 key Enter\nend 5\n", "line 3: '3' is not a frame number in order")]
    [InlineData("nightshift replay 1\nin 4 key Sparkle\nend 5\n", "line 2: unknown key 'Sparkle'")]
    [InlineData("nightshift replay 1\nin 4 click 0 12\nend 5\n", "line 2: 'in 4 click 0 12' is missing a value")]
    [InlineData("nightshift replay 1\nhash 60 zz\nend 60\n", "line 2: 'zz' is not a hash")]
    [InlineData("nightshift replay 1\nend 5\nin 6 key A\n", "line 3: text after the 'end' line")]
    public void A_replay_file_is_read_or_refused_with_the_line_at_fault(string text, string? problem)
    {
        if (problem is null)
        {
            Assert.Equal(5, ReplayFile.Parse(text).Frames);
            return;
        }
        var e = Assert.Throws<FormatException>(() => ReplayFile.Parse(text));
        Assert.StartsWith(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Golden_hash_of_a_seeded_autopilot_night()
    {
        // A seeded autopilot night, hashed every second of play. A change that alters what the rules decide
        // (clock, energy, doors, cameras, bots, store) changes these values. Update them deliberately, and
        // only when a rule was meant to change; never to make a surprise go away.
        var result = NightRunner.Play(2, 1234, new NightRunOptions { Record = true }, out _, out var recording);
        var file = recording!;

        // Outcome and length are compared before the hash, so a failure tells a night that ended
        // differently from one that only reached another state.
        Assert.Equal((GoldenOutcome, GoldenFrames), (result.Outcome, file.Frames));
        Assert.Equal(GoldenHash, StateHash.Text(file.Hashes[^1].Hash));
    }

    /// <summary>
    /// The three constants describe one run, night 2 with seed 1234, and have to be updated
    /// together. At 60 frames a second its 12095 frames are about 201.6 seconds.
    /// </summary>
    private const string GoldenOutcome = "passed";
    private const long GoldenFrames = 12095;
    private const string GoldenHash = "9272f22453a5d611";
}

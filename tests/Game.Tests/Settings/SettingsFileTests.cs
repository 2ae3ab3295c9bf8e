/*
 * Covers the settings file from disk to listeners: saving, loading, repairing bad values, setting
 * broken files aside and leaving special files alone. Each test has its own temporary directory,
 * which does not exist until the test or a save creates it. Some tests call SettingsFile directly
 * and read the problem or warning from its result; others go through PlayerSettings with a
 * runtime, where the log shows what the player is told. Two settings objects are compared by their
 * serialized bytes.
 */
using System.Text;
using NightShift.Platform;
using NightShift.Tests;

namespace NightShift.Game.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ns-settings-{Guid.NewGuid():N}");
    private string FilePath => Path.Combine(dir, SettingsFile.FileName);

    public void Dispose()
    {
        // Deleting a directory that does not exist throws, and a test that only reads never makes
        // one.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Every_value_survives_a_save_and_a_load()
    {
        // A value equal to its default would come back right even if it were never written, so a
        // setting added here needs a value other than its default.
        var s = new GameSettings
        {
            MasterVolume = 0.25f, EffectsVolume = 0.5f, AmbienceVolume = 0f, JumpscareVolume = 0.75f, Mute = true,
            WindowMode = WindowMode.Borderless, WindowWidth = 1600, WindowHeight = 900, UiScale = 1.5f, HighDpi = false,
            Brightness = 1.3f, BrightnessCalibrated = true, FlashWarningSeen = true, PauseOnFocusLoss = false,
            Captions = false, ReduceFlashing = true, ReduceIntensity = true, Adverts = false,
        };
        Assert.Null(s.Keys.TryBind(GameAction.DoorLeft, Key.Z));
        // An unbound action has to be written as such; if it were left out, loading would give
        // camera 1 its default key again.
        Assert.Null(s.Keys.TryBind(GameAction.Camera1, Key.None));

        // The directory does not exist yet, so Save has to create it.
        Assert.Null(SettingsFile.Save(FilePath, s));
        var load = SettingsFile.Load(FilePath);

        Assert.Null(load.Problem);
        Assert.Null(load.Warning);
        Assert.False(load.WasMissing);
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(load.Settings));
        Assert.Equal(Key.Z, load.Settings.Keys.KeyFor(GameAction.DoorLeft));
        Assert.Equal(Key.None, load.Settings.Keys.KeyFor(GameAction.Camera1));
        // A save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_missing_file_is_a_first_start_with_defaults()
    {
        var load = SettingsFile.Load(FilePath);
        Assert.True(load.WasMissing);
        Assert.Null(load.Problem);
        Assert.Equal(SettingsFile.Serialize(new GameSettings()), SettingsFile.Serialize(load.Settings));
    }

    /// <summary>
    /// An object cut short, valid JSON of the wrong kind, an empty file, and a second value after a
    /// complete first one.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": 0.5", "not valid JSON")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("", "not valid JSON")]
    [InlineData("{} {}", "not valid JSON")]
    public void A_broken_file_is_kept_aside_and_the_defaults_are_used_with_one_line(string contents, string reason)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, contents);
        var rt = new Runtime();

        var load = PlayerSettings.Of(rt).Load(FilePath, rt.Log);

        Assert.Contains(reason, load.Problem);
        Assert.Contains(FilePath, load.Problem);
        // Exactly one copy, holding the contents as they were, so that a player can still rescue a
        // file edited by hand.
        var aside = Assert.Single(Directory.GetFiles(dir, "*.broken-*"));
        Assert.Equal(aside, load.KeptAsidePath);
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(1f, PlayerSettings.Of(rt).Settings.MasterVolume);
        // The defaults are written back, so the next start is clean.
        Assert.Null(SettingsFile.Load(FilePath).Problem);
    }

    [Fact]
    public void A_file_written_with_a_byte_order_mark_is_read_as_it_stands()
    {
        Directory.CreateDirectory(dir);
        // This encoding puts the byte order mark before the brace. The mark is not part of JSON,
        // so the loader has to step over it rather than call the file broken.
        File.WriteAllText(FilePath, "{\"masterVolume\": 0.25, \"captions\": false}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var load = SettingsFile.Load(FilePath);

        Assert.Null(load.Problem);
        Assert.Null(load.Warning);
        Assert.Equal(0.25f, load.Settings.MasterVolume);
        Assert.False(load.Settings.Captions);
    }

    [Fact]
    public void Names_in_a_warning_have_their_control_characters_escaped()
    {
        Directory.CreateDirectory(dir);
        // The doubled backslashes put JSON escapes in the file, so the parsed name holds a real
        // line feed and a real escape character. Written out raw, they would break the warning
        // into two lines and send a control sequence to the terminal.
        File.WriteAllText(FilePath, "{\"bad\\nname\\u001b[2J\": 1}");

        var warning = SettingsFile.Load(FilePath).Warning!;

        Assert.Contains("bad\\u000aname\\u001b[2J", warning);
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\u001b', warning);
    }

    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("link", "a symbolic link")]
    [InlineData("read-only", "read-only")]
    public async Task A_file_that_must_stay_as_it_is_is_said_once_and_never_opened_moved_or_replaced(string kind, string said)
    {
        // Named pipes and permission bits as used here belong to Unix; SetUnixFileMode throws on
        // Windows.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        // The target of the link. It says mute, so a loader that follows the link gives itself
        // away below.
        string other = Path.Combine(dir, "other.json");
        File.WriteAllText(other, "{\"mute\": true}");
        if (kind == "read-only")
        {
            File.WriteAllText(FilePath, "{\"mute\": true}");
            // By the permission bits, so the rule holds for root as for a player.
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        else
        {
            Assert.True(SpecialFiles.TryMake(kind, FilePath, other));
        }
        var rt = new Runtime();
        var settings = PlayerSettings.Of(rt);

        // A reader that opened the pipe would wait for a writer for ever.
        await Task.Run(() => settings.Load(FilePath, rt.Log)).WaitAsync(TimeSpan.FromSeconds(20));
        // Each update would normally save. The values must change in memory while the file stays
        // as it is, and neither update may add a second warning.
        settings.Update(s => s.MasterVolume = 0.5f, rt.Log);
        settings.Update(s => s.Captions = false, rt.Log);

        var line = Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Warning).Text;
        Assert.Contains(said, line);
        Assert.Equal(0.5f, settings.Settings.MasterVolume);
        // A read-only file is still read, so its mute arrives. The pipe and the link are not
        // opened, so mute keeps its default.
        Assert.Equal(kind == "read-only", settings.Settings.Mute);
        Assert.Equal(kind == "fifo" ? FileKind.Fifo : kind == "link" ? FileKind.Link : FileKind.Regular, RegularFile.KindOf(FilePath));
        Assert.Equal("{\"mute\": true}", File.ReadAllText(other));
        if (kind == "read-only") Assert.Equal("{\"mute\": true}", File.ReadAllText(FilePath));
        // With just these two names present, no temporary file or copy was left. Both sides are
        // sorted because GetFiles promises no order.
        Assert.Equal(new[] { FilePath, other }.Order(StringComparer.Ordinal), Directory.GetFiles(dir).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Out_of_range_and_wrong_kinds_are_fixed_and_named_in_one_warning_and_the_rest_kept()
    {
        Directory.CreateDirectory(dir);
        // Numbers out of range go to the nearest limit: 7 becomes 1 and a width of 20 the minimum.
        // A wrong type or an unknown name falls back to the default. The left door gets Z first,
        // so the right door's Z is a duplicate and it keeps its own key, as do the actions given
        // an unknown key and the reserved F11.
        File.WriteAllText(FilePath, """
            {
              "masterVolume": 7,
              "effectsVolume": "loud",
              "ambienceVolume": 0.4,
              "uiScale": 0.1,
              "windowWidth": 20,
              "windowMode": "exclusive",
              "captions": false,
              "colour": "red",
              "keys": { "doorLeft": "Z", "doorRight": "Z", "flashlight": "NoSuchKey", "camera1": "F11" }
            }
            """);
        var rt = new Runtime();

        var load = PlayerSettings.Of(rt).Load(FilePath, rt.Log);
        var s = load.Settings;

        Assert.Null(load.Problem);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.Equal(0.4f, s.AmbienceVolume);
        Assert.Equal(GameSettings.MinUiScale, s.UiScale);
        Assert.Equal(GameSettings.MinWindowWidth, s.WindowWidth);
        Assert.Equal(WindowMode.Windowed, s.WindowMode);
        Assert.False(s.Captions);
        Assert.Equal(Key.Z, s.Keys.KeyFor(GameAction.DoorLeft));
        Assert.Equal(KeyBindings.DefaultKey(GameAction.DoorRight), s.Keys.KeyFor(GameAction.DoorRight));
        Assert.Equal(KeyBindings.DefaultKey(GameAction.Flashlight), s.Keys.KeyFor(GameAction.Flashlight));
        Assert.Equal(Key.Digit1, s.Keys.KeyFor(GameAction.Camera1));
        var warning = Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Warning).Text;
        // The names are those in the file, with a "keys." prefix for bindings, so that a player
        // can find the entry.
        foreach (var name in new[] { "masterVolume", "effectsVolume", "uiScale", "windowWidth", "windowMode", "colour", "keys.doorRight", "keys.flashlight", "keys.camera1" })
            Assert.Contains(name, warning);
        Assert.DoesNotContain("ambienceVolume", warning);
        // Only a file that cannot be read as a JSON object is set aside; one with bad values is
        // repaired.
        Assert.Empty(Directory.GetFiles(dir, "*.broken-*"));
    }

    [Fact]
    public void Reset_writes_the_defaults_over_the_file()
    {
        var changed = new GameSettings { MasterVolume = 0.1f, ReduceFlashing = true };
        SettingsFile.Save(FilePath, changed);
        var rt = new Runtime();

        PlayerSettings.Of(rt).Load(FilePath, rt.Log, reset: true);

        // Compared byte for byte, so nothing of the earlier, changed file may remain.
        Assert.Equal(SettingsFile.Serialize(new GameSettings()), File.ReadAllBytes(FilePath));
        Assert.False(PlayerSettings.Of(rt).Settings.ReduceFlashing);
    }

    [Fact]
    public void Apply_clamps_saves_and_tells_listeners()
    {
        var rt = new Runtime();
        var settings = PlayerSettings.Of(rt);
        settings.Load(FilePath, rt.Log);
        // The file is missing at this point, which is what makes it a first start.
        Assert.True(settings.FirstStart);
        GameSettings? heard = null;
        settings.Changed += s => heard = s;

        settings.Update(s =>
        {
            s.JumpscareVolume = 3f;
            s.ReduceIntensity = true;
        }, rt.Log);

        // Listeners receive the live settings object, not a copy, so a change they made to it
        // would reach the game.
        Assert.Same(settings.Settings, heard);
        Assert.Equal(1f, settings.Settings.JumpscareVolume);
        // The clamped value is named in the only warning, so loading a missing file must not have
        // logged one.
        Assert.Contains("jumpscareVolume", Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Warning).Text);
        Assert.True(SettingsFile.Load(FilePath).Settings.ReduceIntensity);
        // Looks at the raw text to pin the camel case name and the space after the colon.
        Assert.Contains("\"reduceIntensity\": true", Encoding.UTF8.GetString(File.ReadAllBytes(FilePath)));
    }

    /// <summary>
    /// Effects give 0.8 * 0.5 = 0.4, ambience 0.8 * 0.25 = 0.2 and jumpscares 0.8 * 1 = 0.8.
    /// Reduced intensity multiplies the jumpscare result by one more factor, and mute brings the
    /// volume to 0 whatever the rest say.
    /// </summary>
    [Theory]
    [InlineData(SoundCategory.Effects, false, false, 0.4f)]
    [InlineData(SoundCategory.Ambience, false, false, 0.2f)]
    [InlineData(SoundCategory.Jumpscare, false, false, 0.8f)]
    [InlineData(SoundCategory.Jumpscare, false, true, 0.8f * GameSettings.ReducedJumpscareVolume)]
    [InlineData(SoundCategory.Effects, true, false, 0f)]
    public void Volumes_multiply_the_master_and_the_category(SoundCategory category, bool mute, bool reduceIntensity, float expected)
    {
        var s = new GameSettings { MasterVolume = 0.8f, EffectsVolume = 0.5f, AmbienceVolume = 0.25f, JumpscareVolume = 1f, Mute = mute, ReduceIntensity = reduceIntensity };
        // Compared to five decimals, since products of floats are seldom exact.
        Assert.Equal(expected, s.VolumeOf(category), 5);
    }
}

/*
 * Checks how RegularFile, AtomicFile and FileKeyValueStore treat paths that hold links, pipes,
 * devices or folders, and how they keep permissions, whole contents and a single writer. The store
 * reports trouble through StartupWarnings and LastFlush and goes on in memory, while the two lower
 * helpers throw. Each test works in its own temporary folder, which Dispose deletes; StorePath is
 * the file most of them work on, and VictimPath is a neighbour that must stay untouched.
 */
using System.Text;
using NightShift.Platform;
using NightShift.Tests;

namespace NightShift.Platform.Tests.Storage;

/// <summary>What the game's file readers and writers do with paths that hold something other than a plain file, and with permissions.</summary>
public sealed class FileSafetyTests : IDisposable
{
    // Opening a pipe waits for a writer: a reader that opened one would hang this test instead of failing it.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private readonly string directory = Directory.CreateTempSubdirectory("nightshift-files-").FullName;

    private string StorePath => Path.Combine(directory, "store.json");

    private string VictimPath => Path.Combine(directory, "victim.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Theory]
    [InlineData("fifo", FileKind.Fifo, "a named pipe")]
    [InlineData("device", FileKind.Device, "a device")]
    [InlineData("link", FileKind.Link, "a symbolic link")]
    [InlineData("folder", FileKind.Directory, "a folder")]
    public async Task A_path_that_holds_no_plain_file_is_refused_in_one_line_and_left_where_it_is(string kind, FileKind expected, string said)
    {
        // If a link were followed, the store would read gamemode 4 from here; the check below
        // expects 0, the value for a missing key.
        File.WriteAllText(VictimPath, "{\"gamemode\": 4}");
        // Only root may make a device node; the other kinds show the rule for everyone.
        if (!SpecialFiles.TryMake(kind, StorePath, VictimPath)) return;
        Assert.Equal(expected, RegularFile.KindOf(StorePath));

        // A hanging open blocks its thread, so it runs on another one, and WaitAsync can end the
        // wait with a TimeoutException.
        var store = await Task.Run(() => FileKeyValueStore.Open(StorePath)).WaitAsync(HangGuard);
        var line = Assert.Single(store.StartupWarnings);
        Assert.Contains($"it is {said}", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(0, store.GetInt("gamemode"));
        store.SetInt("gamemode", 2);
        store.Flush();
        Assert.Equal(FlushResult.NotSaved, store.LastFlush);

        // Every other way the game reads or writes a file says the same before opening anything.
        await Task.Run(() =>
        {
            Assert.Throws<NotRegularFileException>(() => AtomicFile.WriteAllText(StorePath, "{}"));
            Assert.Throws<NotRegularFileException>(() => RegularFile.AppendAllText(StorePath, "a log line\n"));
            Assert.Throws<NotRegularFileException>(() => RegularFile.ReadAtMost(StorePath, 1024));
        }).WaitAsync(HangGuard);

        // Nothing moved, nothing beside it, and the file a link points at is as it was.
        Assert.Equal(expected, RegularFile.KindOf(StorePath));
        // Whether GetFiles lists StorePath depends on its kind, as a folder is left out and a link
        // to a file is not, so it is filtered out. A leftover temporary file would fail the
        // comparison.
        Assert.Equal([VictimPath], Directory.GetFiles(directory).Where(f => f != StorePath));
        Assert.Equal("{\"gamemode\": 4}", File.ReadAllText(VictimPath));
    }

    /// <summary>
    /// The last mode is the telling one: under the common umask of 022 a new file asked for as 666
    /// comes out as 644, so a replacement has to be given the old mode explicitly.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)]
    public void A_replaced_file_keeps_its_permissions(UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(StorePath, "{}");
        File.SetUnixFileMode(StorePath, mode);

        var store = FileKeyValueStore.Open(StorePath);
        store.SetInt("gamemode", 1);
        store.Flush();

        Assert.Equal(FlushResult.Written, store.LastFlush);
        Assert.Equal(mode, File.GetUnixFileMode(StorePath));
        AtomicFile.WriteAllText(StorePath, "{\"gamemode\": 2}");
        Assert.Equal(mode, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void A_link_planted_at_a_guessable_temporary_name_is_never_written_through()
    {
        // The names a writer using its process id alone would pick.
        foreach (var name in new[] { $".store.json.{Environment.ProcessId}.tmp", $".store.json.tmp", "store.json.tmp" })
            File.CreateSymbolicLink(Path.Combine(directory, name), VictimPath);
        File.WriteAllText(VictimPath, "precious");

        // Opening one of the planted names for writing would follow the link and overwrite the
        // victim.
        AtomicFile.WriteAllText(StorePath, "{\"gamemode\": 1}");

        Assert.Equal("precious", File.ReadAllText(VictimPath));
        Assert.Equal("{\"gamemode\": 1}", File.ReadAllText(StorePath));
        // The store itself must end as a plain file, not as a link moved into its place.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(StorePath));
    }

    [Fact]
    public async Task A_file_another_writer_keeps_replacing_whole_is_always_read_whole()
    {
        // The versions differ in length, 15 and 16 bytes, so a mixed or cut read, such as the
        // longer one without its closing brace, matches neither.
        string[] versions = ["{\"gamemode\": 1}", "{\"gamemode\": 22}"];
        AtomicFile.WriteAllText(StorePath, versions[0]);
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            for (int i = 1; !stop.IsCancellationRequested; i++) AtomicFile.WriteAllText(StorePath, versions[i % 2]);
        });
        try
        {
            for (int i = 0; i < 3000; i++)
            {
                var read = System.Text.Encoding.UTF8.GetString(RegularFile.ReadAtMost(StorePath, 1024));
                Assert.Contains(read, versions);
            }
        }
        finally
        {
            // Stops the writer even after a failed read. Awaiting it surfaces its own exceptions
            // and makes sure it is done before Dispose deletes the folder.
            await stop.CancelAsync();
            await writer;
        }
    }

    [Fact]
    public void A_read_only_store_is_read_and_never_replaced()
    {
        // The decision reads the permission bits, so it holds for root too, whom the system would let replace it.
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(StorePath, "{\"gamemode\": 3}");
        var readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // On Unix, renaming a new file over an old one needs write permission on the folder, not
        // on the file, so the mode has to be looked at separately.
        File.SetUnixFileMode(StorePath, readOnly);

        var store = FileKeyValueStore.Open(StorePath);
        Assert.Equal(3, store.GetInt("gamemode"));
        var line = Assert.Single(store.StartupWarnings);
        Assert.Contains("read-only", line, StringComparison.Ordinal);
        store.SetInt("gamemode", 0);
        store.Flush();

        Assert.Equal(FlushResult.NotSaved, store.LastFlush);
        // The exception type covers a plain file that is read-only as well as paths of another
        // kind.
        Assert.Throws<NotRegularFileException>(() => AtomicFile.WriteAllText(StorePath, "{}"));
        Assert.Equal("{\"gamemode\": 3}", File.ReadAllText(StorePath));
        Assert.Equal(readOnly, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void A_second_store_on_a_file_in_use_reads_it_but_writes_nothing_until_the_first_lets_go()
    {
        // Keeps its claim on the file until Dispose, near the end of the test; only then can
        // another store write.
        var first = FileKeyValueStore.Open(StorePath);
        first.SetInt("lvl1", 3);
        first.Flush();

        using (var second = FileKeyValueStore.Open(StorePath))
        {
            Assert.Equal(3, second.GetInt("lvl1"));
            var line = Assert.Single(second.StartupWarnings);
            Assert.True(line.Contains("in use", StringComparison.Ordinal), line);
            Assert.Contains("in use by another copy of the game", line, StringComparison.Ordinal);
            // The copy left in the menu would otherwise write its stale contents over the other's progress.
            second.SetInt("param_level", 0);
            second.Flush();
            Assert.Equal(FlushResult.NotSaved, second.LastFlush);
        }
        first.SetInt("gamemode", 2);
        first.Flush();
        // The first store can still save after the second has closed, and the second's param_level
        // is not in the file.
        Assert.Equal(new Dictionary<string, int> { ["gamemode"] = 2, ["lvl1"] = 3 }, FileKeyValueStore.Parse(File.ReadAllBytes(StorePath)));

        first.Dispose();
        using var third = FileKeyValueStore.Open(StorePath);
        Assert.Empty(third.StartupWarnings);
        third.SetInt("gamemode", 3);
        third.Flush();
        Assert.Equal(FlushResult.Written, third.LastFlush);
    }

    [Fact]
    public void Appending_creates_a_plain_file_and_adds_to_it()
    {
        string log = Path.Combine(directory, "logs", "game.log");
        // The logs folder does not exist yet; the first append creates it along with the file.
        RegularFile.AppendAllText(log, "one\n");
        RegularFile.AppendAllText(log, "two\n");
        Assert.Equal("one\ntwo\n", File.ReadAllText(log, Encoding.UTF8));
        // The file holds 8 bytes, two words of three letters with a newline each. A limit of 7
        // throws rather than cutting the text short, and a limit of exactly 8 is allowed.
        Assert.Throws<FileTooLargeException>(() => RegularFile.ReadAtMost(log, 7));
        Assert.Equal(8, RegularFile.ReadAtMost(log, 8).Length);
    }
}

/*
 * Exercises FileKeyValueStore through real files: what it reads back, what it salvages from
 * damaged input, and what it leaves on disk. Most tests follow one path: put chosen contents at
 * StorePath, open the store, then check its values, its reported problem and the files beside it.
 * Where the warning matters, the store is handed to a Runtime, whose log must then hold exactly
 * one line. SetInt and DeleteKey change only memory until Flush, so the tests that check
 * persistence flush and then open the same path again.
 */
using System.Globalization;
using System.Text;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Storage;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder. Tests that
    /// list the whole folder or expect the name ".broken-1" depend on starting with it empty.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("nightshift-store-").FullName;

    private string StorePath => Path.Combine(directory, "store.json");

    /// <summary>
    /// Recursive because tests leave lock files, kept-aside copies and even subfolders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Fresh_store_gives_defaults_and_writes_are_seen_before_a_flush()
    {
        var store = FileKeyValueStore.Open(StorePath);
        Assert.Equal(0, store.GetInt("gamemode"));
        // A missing key gives the caller's fallback, or 0 without one, and reading it does not
        // create it, as the HasKey check after this shows.
        Assert.Equal(5, store.GetInt("battary", 5));
        Assert.False(store.HasKey("gamemode"));

        store.SetInt("gamemode", 3);
        // The fallback 9 differs from the stored 3, so a lookup that missed could not pass by
        // accident.
        Assert.Equal(3, store.GetInt("gamemode", 9));
        Assert.False(File.Exists(StorePath));
        store.DeleteKey("gamemode");
        // Deleting a key that was never set has to be a quiet no-op.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("gamemode"));
        // A lone surrogate would reach the file as a different key.
        Assert.Throws<ArgumentException>(() => store.SetInt("lvl\uD800", 1));
    }

    [Fact]
    public void Flush_replaces_the_file_whole_and_a_reopened_store_reads_it()
    {
        var store = FileKeyValueStore.Open(StorePath);
        store.SetInt("gamemode", 2);
        // This entry is in the first flushed file and deleted before the second flush. If Flush
        // merged into the old file instead of replacing it, the reopened store would still have
        // lvl1.
        store.SetInt("lvl1", int.MinValue);
        store.Flush();
        store.SetInt("gamemode", 4);
        store.DeleteKey("lvl1");
        store.Flush();

        var reopened = FileKeyValueStore.Open(StorePath);
        Assert.Equal(4, reopened.GetInt("gamemode"));
        Assert.False(reopened.HasKey("lvl1"));
        Assert.Null(reopened.LoadProblem);
        // Only the store and its lock file are left: no temporary file beside it.
        Assert.Equal(new[] { StorePath, store.LockPath }.Order(StringComparer.Ordinal), Directory.GetFiles(directory).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("\u0001\u0002garbage")]
    [InlineData("<?xml version=\"1.0\"?>")]
    public void A_file_with_nothing_usable_is_kept_aside_and_the_run_starts_from_defaults(string contents)
    {
        // Encoding.UTF8 makes WriteAllText put a byte order mark in front of the contents, and
        // ReadAllText strips it again. The comparison further down is therefore of text; the
        // random-bytes test covers exact bytes.
        File.WriteAllText(StorePath, contents, Encoding.UTF8);

        // Passing the store to a Runtime is what brings the store's load problem into a log the
        // test can read.
        var runtime = new Runtime(new RuntimeOptions { Store = FileKeyValueStore.Open(StorePath) });

        Assert.Equal(0, runtime.Store.GetInt("gamemode"));
        var store = (FileKeyValueStore)runtime.Store;
        Assert.Equal(StorePath + ".broken-1", store.KeptAsidePath);
        Assert.Equal(contents, File.ReadAllText(store.KeptAsidePath!, Encoding.UTF8));
        var line = Assert.Single(runtime.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("kept as", line.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Text);

        // Setting the bad file aside must leave the store usable: the path is free again, and a
        // flush writes a fresh file there.
        store.SetInt("gamemode", 1);
        store.Flush();
        Assert.Equal(1, FileKeyValueStore.Open(StorePath).GetInt("gamemode"));
    }

    [Fact]
    public void A_file_of_random_bytes_is_kept_aside_byte_for_byte()
    {
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run of a given runtime, so a failure can be
        // repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(StorePath, bytes);

        var store = FileKeyValueStore.Open(StorePath);

        Assert.NotNull(store.LoadProblem);
        // Compared as bytes because decoding as text would replace invalid sequences and could
        // hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(store.KeptAsidePath!));
        // The bad file is moved, not copied: nothing stays at the store path until something is
        // flushed.
        Assert.False(File.Exists(StorePath));
    }

    /// <summary>
    /// Each row gives the file contents, the entries that must survive as key=value pairs, and a
    /// fragment of the warning. For a repeated key the last usable value wins: 1 then 2 gives 2,
    /// but 1 then "x" keeps 1. A number at the very end of a cut file is dropped, since 12 might be
    /// the start of 123; one followed by a comma is complete and kept.
    /// </summary>
    [Theory]
    [InlineData("{\"gamemode\": 3, \"battary\": \"three\"}", "gamemode=3", "'battary' is text")]
    [InlineData("{\"gamemode\": 1.5, \"lvl1\": 2}", "lvl1=2", "'gamemode' is the number 1.5")]
    [InlineData("{\"gamemode\": 99999999999, \"lvl1\": -2147483648}", "lvl1=-2147483648", "the number 99999999999")]
    [InlineData("{\"Score\": 2147483648, \"lvl2\": 2147483647}", "lvl2=2147483647", "the number 2147483648")]
    [InlineData("{\"a\": 1, \"b\": 5, \"a\": 2}", "a=2 b=5", "'a' appears more than once")]
    [InlineData("{\"a\": 1, \"a\": \"x\"}", "a=1", "'a' is text")]
    [InlineData("{\"gamemode\": [1, {\"x\": 2}], \"LevelEnded\": 4, \"Save\": null, \"Score\": true}", "LevelEnded=4", "'gamemode' is a list")]
    [InlineData("{\"gamemode\": 3, \"lvl1\": 12", "gamemode=3", "breaks off after 1 entry")]
    [InlineData("{\"gamemode\": 3", "", "breaks off after 0 entries")]
    [InlineData("{\"gamemode\": 3, \"lvl1\": 2, tru", "gamemode=3 lvl1=2", "breaks off after 2 entries")]
    [InlineData("{\"gamemode\": 3}{\"gamemode\": 4}", "gamemode=3", "data after the object")]
    [InlineData("{\"line\\nbreak\": \"x\", \"gamemode\": 6}", "gamemode=6", "'line\\u000abreak' is text")]
    public void A_file_with_bad_entries_keeps_the_good_ones_and_the_original_aside(string contents, string kept, string said)
    {
        File.WriteAllText(StorePath, contents, Encoding.UTF8);

        var runtime = new Runtime(new RuntimeOptions { Store = FileKeyValueStore.Open(StorePath) });

        // Turns "a=2 b=5" into a dictionary with a as 2 and b as 5.
        var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('='))
            .ToDictionary(e => e[0], e => int.Parse(e[1], CultureInfo.InvariantCulture));
        // No row expects -1, so an entry that was lost shows up as a mismatch.
        foreach (var (key, value) in expected) Assert.Equal(value, runtime.Store.GetInt(key, -1));
        var store = (FileKeyValueStore)runtime.Store;
        Assert.Equal(contents, File.ReadAllText(store.KeptAsidePath!, Encoding.UTF8));
        var line = Assert.Single(runtime.Log.Entries).Text;
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Contains($"keeps {StoreFileReader.Entries(expected.Count)}", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // The store was rewritten clean at once: the next start finds nothing wrong.
        Assert.Equal(expected, FileKeyValueStore.Parse(File.ReadAllBytes(StorePath)));
        // Disposed before the path is opened again, because a store in use by someone else is
        // itself reported in StartupWarnings and would spoil the check.
        store.Dispose();
        Assert.Empty(FileKeyValueStore.Open(StorePath).StartupWarnings);
    }

    [Fact]
    public void A_long_list_of_problems_is_cut_short_in_its_line()
    {
        var entries = Enumerable.Range(0, 50).Select(i => $"\"key{i}\": \"{new string('x', 1000)}\"");
        File.WriteAllText(StorePath, "{" + string.Join(", ", entries) + ", \"gamemode\": 2}");

        var store = FileKeyValueStore.Open(StorePath);

        Assert.Equal(2, store.GetInt("gamemode"));
        // There are 50 bad entries, so "47 more" means three are spelled out.
        Assert.Contains("and 47 more", store.LoadProblem, StringComparison.Ordinal);
        // One bad value alone is 1000 characters, so staying under 600 also proves that values are
        // not quoted in full.
        Assert.True(store.LoadProblem!.Length < 600, store.LoadProblem);
    }

    [Fact]
    public void A_file_written_with_a_byte_order_mark_reads_cleanly()
    {
        // The mark alone must not count as damage, so LoadProblem stays null and nothing needs
        // repair.
        File.WriteAllText(StorePath, "{\"gamemode\": 3}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = FileKeyValueStore.Open(StorePath);

        Assert.Equal(3, store.GetInt("gamemode"));
        Assert.Null(store.LoadProblem);
    }

    [Fact]
    public void A_ten_megabyte_file_is_refused_even_when_it_is_valid_json()
    {
        // A valid store padded to 10 MB: a reader that took it all in would accept it.
        using (var file = File.CreateText(StorePath))
        {
            file.Write("{\"gamemode\": 3");
            // Each entry is 14 characters of separator, key and colon, 9 digits and 1000 spaces,
            // 1023 in all. Times 10,240 that is 10,475,520 bytes, and each value still fits an
            // int, so size is the only ground for refusal.
            for (int i = 0; i < 10 * 1024; i++) file.Write($", \"pad{i:D5}\": {new string('1', 9)}{new string(' ', 1000)}");
            file.Write("}");
        }
        long size = new FileInfo(StorePath).Length;
        Assert.True(size > 10_000_000);

        var store = FileKeyValueStore.Open(StorePath);

        // The good entry comes first in the file, so its absence shows that an oversized file is
        // not even read in part.
        Assert.False(store.HasKey("gamemode"));
        Assert.Contains($"the file is {size} bytes", store.LoadProblem, StringComparison.Ordinal);
        Assert.Equal(size, new FileInfo(store.KeptAsidePath!).Length);
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(StorePath, "broken one");
        FileKeyValueStore.Open(StorePath).Dispose();
        // Valid JSON this time, with one unusable entry: a partly good file takes the next free
        // number just as a hopeless one does.
        File.WriteAllText(StorePath, "{\"broken\": \"two\"}");
        var second = FileKeyValueStore.Open(StorePath);
        Assert.Equal(StorePath + ".broken-2", second.KeptAsidePath);
        Assert.Equal("broken one", File.ReadAllText(StorePath + ".broken-1"));
    }

    [Theory]
    [InlineData("a file where the store's folder should be")]
    [InlineData("a folder where the store file should be")]
    public void A_store_that_cannot_be_written_warns_once_at_start_and_the_run_goes_on(string layout)
    {
        // Both layouts stop every user, root included, unlike permission bits.
        string path;
        // In the first layout the parent of the store path is a regular file, so nothing can be
        // created beneath it. In the second a folder already occupies the store path itself.
        if (layout.StartsWith("a file", StringComparison.Ordinal))
        {
            var blocked = Path.Combine(directory, "not-a-folder");
            File.WriteAllText(blocked, layout);
            path = Path.Combine(blocked, "store.json");
        }
        else
        {
            Directory.CreateDirectory(StorePath);
            path = StorePath;
        }

        var runtime = new Runtime(new RuntimeOptions { Store = FileKeyValueStore.Open(path) });
        var line = Assert.Single(runtime.Log.Entries);
        Assert.StartsWith("progress cannot be saved", line.Text, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Warning, line.Level);

        // Both flushes fail without throwing, and the value 6 lives on in memory. The log still
        // holds only the line from the start; the failure stays readable through FlushProblem.
        runtime.Store.SetInt("gamemode", 5);
        runtime.Store.Flush();
        runtime.Store.SetInt("gamemode", 6);
        runtime.Store.Flush();
        runtime.RunFrames(3);

        Assert.Equal(6, runtime.Store.GetInt("gamemode"));
        Assert.Single(runtime.Log.Entries);
        Assert.NotNull(((FileKeyValueStore)runtime.Store).FlushProblem);
    }

    [Fact]
    public void Opening_removes_temporary_files_of_writers_that_died_and_keeps_those_of_live_ones()
    {
        // The names differ only in number or store name, so removal must look at both: "other" has
        // the same number as "dead" but belongs to settings.json and has to stay.
        string dead = Path.Combine(directory, ".store.json.999999999.tmp");
        string live = Path.Combine(directory, ".store.json.1.tmp");
        string other = Path.Combine(directory, ".settings.json.999999999.tmp");
        foreach (var path in new[] { dead, live, other }) File.WriteAllText(path, "{\"gamemode\": ");

        FileKeyValueStore.Open(StorePath);

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void A_replace_that_fails_leaves_no_temporary_file_behind()
    {
        // A non-empty folder at the target: the rename at the end of the replace fails, for root too.
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(StorePath, "{}"));

        // GetFiles does not list folders, so the one blocking the target is not counted and any
        // entry here would be a leftover temporary file.
        Assert.Empty(Directory.GetFiles(directory));
    }
}

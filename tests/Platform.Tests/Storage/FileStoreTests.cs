using System.Text;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Storage;

public sealed class FileStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("nightshift-store-").FullName;

    private string StorePath => Path.Combine(directory, "store.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Fresh_store_gives_defaults_and_writes_are_seen_before_a_flush()
    {
        var store = FileKeyValueStore.Open(StorePath);
        Assert.Equal(0, store.GetInt("gamemode"));
        Assert.Equal(5, store.GetInt("battary", 5));
        Assert.False(store.HasKey("gamemode"));

        store.SetInt("gamemode", 3);
        Assert.Equal(3, store.GetInt("gamemode", 9));
        Assert.False(File.Exists(StorePath));
        store.DeleteKey("gamemode");
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("gamemode"));
    }

    [Fact]
    public void Flush_replaces_the_file_whole_and_a_reopened_store_reads_it()
    {
        var store = FileKeyValueStore.Open(StorePath);
        store.SetInt("gamemode", 2);
        store.SetInt("lvl1", int.MinValue);
        store.Flush();
        store.SetInt("gamemode", 4);
        store.DeleteKey("lvl1");
        store.Flush();

        var reopened = FileKeyValueStore.Open(StorePath);
        Assert.Equal(4, reopened.GetInt("gamemode"));
        Assert.False(reopened.HasKey("lvl1"));
        Assert.Null(reopened.LoadProblem);
        // Only the store is left: no temporary file beside it.
        Assert.Equal([StorePath], Directory.GetFiles(directory));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"gamemode\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"gamemode\": \"three\"}")]
    [InlineData("{\"gamemode\": 1.5}")]
    [InlineData("{\"gamemode\": 99999999999}")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    [InlineData("\u0001\u0002garbage")]
    public void Unreadable_file_is_kept_aside_and_the_run_starts_from_defaults(string contents)
    {
        File.WriteAllText(StorePath, contents, Encoding.UTF8);

        var runtime = new Runtime(new RuntimeOptions { Store = FileKeyValueStore.Open(StorePath) });

        Assert.Equal(0, runtime.Store.GetInt("gamemode"));
        var store = (FileKeyValueStore)runtime.Store;
        Assert.Equal(StorePath + ".broken-1", store.KeptAsidePath);
        Assert.Equal(contents, File.ReadAllText(store.KeptAsidePath!, Encoding.UTF8));
        var line = Assert.Single(runtime.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("kept as", line.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Text);

        store.SetInt("gamemode", 1);
        store.Flush();
        Assert.Equal(1, FileKeyValueStore.Open(StorePath).GetInt("gamemode"));
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(StorePath, "broken one");
        FileKeyValueStore.Open(StorePath);
        File.WriteAllText(StorePath, "broken two");
        var second = FileKeyValueStore.Open(StorePath);
        Assert.Equal(StorePath + ".broken-2", second.KeptAsidePath);
        Assert.Equal("broken one", File.ReadAllText(StorePath + ".broken-1"));
    }

    [Fact]
    public void A_flush_that_cannot_write_keeps_the_values_and_warns_once()
    {
        var blocked = Path.Combine(directory, "not-a-directory");
        File.WriteAllText(blocked, "a file where the store's folder should be");
        var runtime = new Runtime(new RuntimeOptions { Store = FileKeyValueStore.Open(Path.Combine(blocked, "store.json")) });

        runtime.Store.SetInt("gamemode", 5);
        runtime.Store.Flush();
        runtime.Store.Flush();

        Assert.Equal(5, runtime.Store.GetInt("gamemode"));
        Assert.Single(runtime.Log.Entries, e => e.Text.StartsWith("progress cannot be saved", StringComparison.Ordinal));
    }
}

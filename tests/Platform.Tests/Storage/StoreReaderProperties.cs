using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace NightShift.Platform.Tests.Storage;

/// <summary>Random input for the store reader, from plain noise to near-stores that go wrong deep inside.</summary>
public static class StoreInputs
{
    // Pieces of JSON and of things that break it: a soup of them reaches every branch of the reader.
    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ":", ",", " ", "\n", "\"gamemode\"", "\"a\"", "\"\"", "\"", "\\", "\"\\u00e9\"", "\"\\uD800\"",
        "\"\\uDC00x\"", "\"\\n\"", "0", "-0", "7", "-2147483648", "2147483647", "2147483648", "99999999999999999999",
        "1.5", "1e3", "-", "01", "true", "false", "null", "tru", "/*x*/", "//x", "\u00e9", "\u0000", "\uFEFF",
    ];

    private static readonly byte[][] RawBytes = [[0xEF, 0xBB, 0xBF], [0xC3], [0xFF], [0xED, 0xA0, 0x80], [0xF0, 0x9F, 0x98]];

    /// <summary>Byte strings made of JSON pieces, raw invalid UTF-8 and noise, most of them opening an object.</summary>
    public static Arbitrary<StoreLikeBytes> StoreLike()
    {
        var piece = Gen.Frequency(
            (8, Gen.Elements(Pieces).Select(p => Encoding.UTF8.GetBytes(p))),
            (1, Gen.Elements(RawBytes)),
            (1, ArbMap.Default.GeneratorFor<byte[]>()));
        var soup =
            from opening in Gen.Frequency((4, Gen.Constant("{"u8.ToArray())), (1, Gen.Constant(Array.Empty<byte>())))
            from body in Gen.ListOf(piece)
            select opening.Concat(body.SelectMany(b => b)).ToArray();
        // Entries of a piece for a key and a piece for a value, so that the soup gets past the first entry.
        var entry =
            from key in piece
            from value in Gen.ListOf(piece, 2)
            select "\""u8.ToArray().Concat(key).Concat("\":"u8.ToArray()).Concat(value.SelectMany(b => b)).ToArray();
        var entries =
            from list in Gen.ListOf(entry)
            from tail in Gen.ListOf(piece)
            select "{"u8.ToArray().Concat(list.SelectMany((e, i) => i == 0 ? e : [(byte)',', .. e])).Concat(tail.SelectMany(b => b)).ToArray();
        var gen = Gen.OneOf(soup, entries).Select(b => new StoreLikeBytes(b));
        return gen.ToArbitrary();
    }

    /// <summary>Store contents with keys that are well-formed text (any characters, surrogate pairs included).</summary>
    public static Arbitrary<StoreValues> Values()
    {
        var key = ArbMap.Default.GeneratorFor<string>().Where(k => k is not null && !HasLoneSurrogate(k));
        var gen =
            from entries in Gen.ListOf(Gen.Zip(key, ArbMap.Default.GeneratorFor<int>()))
            select new StoreValues(entries.GroupBy(e => e.Item1, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.Last().Item2, StringComparer.Ordinal));
        return gen.ToArbitrary();
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }
}

/// <summary>Bytes that look more or less like a store file.</summary>
public sealed record StoreLikeBytes(byte[] Bytes)
{
    public override string ToString() => Convert.ToHexString(Bytes) + " \"" + Encoding.UTF8.GetString(Bytes) + "\"";
}

/// <summary>Contents a store could hold.</summary>
public sealed record StoreValues(Dictionary<string, int> Entries);

public sealed class StoreReaderProperties
{
    [Property(Arbitrary = [typeof(StoreInputs)], MaxTest = 2000)]
    public void Any_bytes_give_usable_entries_or_the_readers_own_one_line_error(StoreLikeBytes input)
    {
        try
        {
            var contents = StoreFileReader.Read(input.Bytes);
            Assert.All(contents.Problems, AssertOneLine);
        }
        catch (StoreFormatException ex)
        {
            AssertOneLine(ex.Message);
        }
        try
        {
            FileKeyValueStore.Parse(input.Bytes);
        }
        catch (StoreFormatException ex)
        {
            AssertOneLine(ex.Message);
        }
    }

    [Property(MaxTest = 500)]
    public void Plain_random_bytes_give_usable_entries_or_the_readers_own_one_line_error(byte[] bytes)
    {
        try
        {
            StoreFileReader.Read(bytes);
        }
        catch (StoreFormatException ex)
        {
            AssertOneLine(ex.Message);
        }
    }

    [Property(Arbitrary = [typeof(StoreInputs)], MaxTest = 300)]
    public void What_the_store_writes_reads_back_the_same(StoreValues values)
    {
        var bytes = FileKeyValueStore.Serialize(values.Entries.OrderBy(e => e.Key, StringComparer.Ordinal));
        Assert.Equal(values.Entries, FileKeyValueStore.Parse(bytes));
    }

    [Property(Arbitrary = [typeof(StoreInputs)], MaxTest = 300)]
    public void A_file_cut_short_keeps_only_entries_with_their_true_values(StoreValues values, PositiveInt cutSeed)
    {
        var bytes = FileKeyValueStore.Serialize(values.Entries.OrderBy(e => e.Key, StringComparer.Ordinal));
        int cut = cutSeed.Get % bytes.Length;
        try
        {
            var contents = StoreFileReader.Read(bytes.AsSpan(0, cut));
            Assert.False(contents.IsClean);
            // A cut may lose entries, never change one: "1234" cut to "12" must not be read as 12.
            foreach (var (key, value) in contents.Values) Assert.Equal(values.Entries[key], value);
        }
        catch (StoreFormatException)
        {
            // A cut before the opening brace leaves nothing to keep.
        }
    }

    private static void AssertOneLine(string text)
    {
        Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\r', text);
    }
}

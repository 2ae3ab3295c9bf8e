using System.IO.Hashing;

namespace NightShift.Game;

/// <summary>
/// The hash the asset cache names and checks its files by: 128 bits that tell recipes apart and catch a
/// damaged file. Not a defence against anyone crafting a file, which the cache's folder rules out anyway;
/// a cryptographic hash would load the system's TLS library into every window (4 MB).
/// </summary>
internal static class ContentHash
{
    /// <summary>Bytes a check field holds: the hash, then zeros (the field was sized for a longer hash once).</summary>
    public const int FieldSize = 32;

    /// <summary>The 16 bytes of the hash of <paramref name="data"/>.</summary>
    public static byte[] Of(ReadOnlySpan<byte> data) => XxHash128.Hash(data);

    /// <summary>Writes the hash of <paramref name="data"/> into a check field of <see cref="FieldSize"/> bytes.</summary>
    public static void Write(ReadOnlySpan<byte> data, Span<byte> field)
    {
        field.Clear();
        XxHash128.Hash(data, field);
    }

    /// <summary>A hash to be given its data a run at a time (<see cref="Matches(XxHash128, ReadOnlySpan{byte})"/>).</summary>
    public static XxHash128 Running() => new();

    /// <summary>Whether a check field holds the hash of all the data given to <paramref name="running"/>.</summary>
    public static bool Matches(XxHash128 running, ReadOnlySpan<byte> field)
    {
        Span<byte> expected = stackalloc byte[FieldSize];
        expected.Clear();
        running.GetCurrentHash(expected);
        return field.Length == FieldSize && field.SequenceEqual(expected);
    }

    /// <summary>Whether a check field holds the hash of <paramref name="data"/>.</summary>
    public static bool Matches(ReadOnlySpan<byte> data, ReadOnlySpan<byte> field)
    {
        Span<byte> expected = stackalloc byte[FieldSize];
        Write(data, expected);
        return field.Length == FieldSize && field.SequenceEqual(expected);
    }
}

namespace NightShift.Desktop.Tests;

/// <summary>How the UI font's characters are found.</summary>
public sealed class FontCoverageTests
{
    [Fact]
    public void Fontconfig_charsets_read_as_code_points_and_ranges()
    {
        var set = FontLocator.ParseCharset("20-22 41 410-412 zz 5-3");
        Assert.Equal([0x20, 0x21, 0x22, 0x41, 0x410, 0x411, 0x412], set.Order());
    }
}

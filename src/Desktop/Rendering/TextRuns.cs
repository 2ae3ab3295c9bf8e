using System.Numerics;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>One glyph of a laid-out line, in units of the font size.</summary>
internal readonly record struct GlyphQuad(Rectangle Source, Vector2 Offset, Vector2 Size);

/// <summary>A line laid out once: its glyphs and width, in units of the font size (spacing is a share of it too).</summary>
internal sealed class GlyphRun(GlyphQuad[] glyphs, float width)
{
    public GlyphQuad[] Glyphs { get; } = glyphs;

    /// <summary>Width of the line at size 1.</summary>
    public float Width { get; } = width;

    public int LastUsed;
}

/// <summary>
/// Lines of text laid out once and kept while they are drawn: the UI's labels barely change from frame
/// to frame, so measuring and looking up their glyphs every frame is wasted. Lays out as the window
/// library's text drawing does (advance, padding, spacing), so the text looks the same.
/// </summary>
/// <remarks>A character the font lacks is drawn as '?' and reported once to <paramref name="missing"/>.</remarks>
internal sealed unsafe class TextRuns(Font font, float spacingPerSize, Action<int>? missing = null)
{
    /// <summary>Frames a run is kept without being drawn.</summary>
    private const int KeepFrames = 600;

    private readonly Dictionary<string, GlyphRun> runs = new(StringComparer.Ordinal);
    private readonly List<string> stale = [];
    private readonly Dictionary<int, int> glyphIndex = [];
    private int frame;

    public Font Font => font;

    public int Count => runs.Count;

    /// <summary>Counts frames and drops the runs not drawn for a while.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        foreach (var (text, run) in runs) if (frame - run.LastUsed > KeepFrames) stale.Add(text);
        foreach (var text in stale) runs.Remove(text);
        stale.Clear();
    }

    /// <summary>The run of one line (no line breaks).</summary>
    public GlyphRun Get(string line)
    {
        if (!runs.TryGetValue(line, out var run))
        {
            run = Layout(line);
            runs[line] = run;
        }
        run.LastUsed = frame;
        return run;
    }

    private GlyphRun Layout(string line)
    {
        float scale = 1f / font.BaseSize;
        float padding = font.GlyphPadding;
        var glyphs = new List<GlyphQuad>(line.Length);
        float x = 0, advances = 0;
        int codepoints = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int codepoint = char.IsSurrogatePair(line, i) ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
            codepoints++;
            int index = IndexOf(codepoint);
            var info = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                glyphs.Add(new GlyphQuad(
                    new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding),
                    new Vector2(x + (info.OffsetX - padding) * scale, (info.OffsetY - padding) * scale),
                    new Vector2((rec.Width + 2 * padding) * scale, (rec.Height + 2 * padding) * scale)));
            }
            float advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            x += advance * scale + spacingPerSize;
            advances += info.AdvanceX > 0 ? info.AdvanceX : rec.Width + info.OffsetX;
        }
        // Measured as the library measures: advances, and the spacing between glyphs.
        float width = codepoints == 0 ? 0 : advances * scale + (codepoints - 1) * spacingPerSize;
        return new GlyphRun([.. glyphs], width);
    }

    private int IndexOf(int codepoint)
    {
        if (glyphIndex.TryGetValue(codepoint, out int index)) return index;
        int fallback = 0;
        index = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint)
            {
                index = i;
                break;
            }
            if (font.Glyphs[i].Value == '?') fallback = i;
        }
        if (index < 0)
        {
            for (int i = 0; i < font.GlyphCount; i++) if (font.Glyphs[i].Value == '?') fallback = i;
            index = fallback;
            missing?.Invoke(codepoint);
        }
        glyphIndex[codepoint] = index;
        return index;
    }
}

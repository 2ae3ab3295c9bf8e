using System.Numerics;
using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

/// <summary>
/// Every screen at the ends and middle of the UI scale and at three window sizes: no two controls or texts
/// overlap, no text runs out of its box, no control sits in the captions' band, from the UI tree's rects
/// and the UI font's measures.
/// </summary>
public class LayoutTests
{
    // Advance widths of the UI font (a bold sans) for ' ' to '~', in thousandths of the font size; the
    // renderer adds a 24th of the size between letters.
    private static readonly int[] Advances =
    [
        348, 456, 521, 838, 696, 1002, 872, 306, 457, 457, 523, 838, 380, 415, 380, 365, 696, 696, 696, 696, 696, 696, 696, 696, 696, 696,
        400, 400, 838, 838, 838, 580, 1000, 774, 762, 734, 830, 683, 683, 821, 837, 372, 372, 775, 637, 995, 837, 850, 733, 850, 770, 720,
        682, 812, 774, 1103, 771, 724, 725, 457, 365, 457, 838, 500, 500, 675, 716, 593, 716, 678, 435, 716, 712, 343, 343, 665, 343, 1042,
        712, 687, 716, 716, 493, 595, 478, 712, 652, 924, 645, 652, 582, 712, 365, 712, 838,
    ];

    /// <summary>Width of one line at font size 1, as the renderer lays it out.</summary>
    internal static float Measure(string line)
    {
        if (line.Length == 0) return 0f;
        float width = 0;
        foreach (char c in line) width += (c is >= ' ' and <= '~' ? Advances[c - ' '] : 720) / 1000f;
        return width + (line.Length - 1) / 24f;
    }

    /// <summary>Where a label's text is drawn: each line aligned in the box as the renderer does.</summary>
    internal static ScreenRect Extent(TextLabel label, ScreenRect box, float scale)
    {
        float size = label.FontSize * scale;
        var lines = label.Text.Split('\n');
        float width = lines.Max(Measure) * size;
        float height = size * 1.15f * (lines.Length - 1) + size;
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float x = box.X + column switch { 0 => 0, 1 => (box.Width - width) / 2, _ => box.Width - width };
        float y = box.Y + row switch { 0 => 0, 1 => (box.Height - height) / 2, _ => box.Height - height };
        return new ScreenRect(x, y, width, height);
    }

    private static readonly (int W, int H)[] Windows = [(1280, 720), (960, 720), (1920, 1080)];

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var screen in UiScaleTests.Names) foreach (float scale in new[] { 0.75f, 1f, 1.5f }) data.Add(screen, scale);
        return data;
    }

    private sealed record Thing(string Name, ScreenRect Rect, SceneObject Owner, bool IsText);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_overlaps_and_every_text_fits_its_box(string screen, float scale)
    {
        var play = UiScaleTests.Reach(screen);
        PlayerSettings.Of(play.Rt).Update(s => s.UiScale = scale);
        play.Run(1);
        var ui = play.Rt.Ui;
        var items = ui.GetDrawList();
        // What lies under a modal panel is hidden by it: only the panel and what is drawn after it count.
        int first = 0;
        if (ui.ActiveModal is { } modal)
            first = Math.Max(0, items.ToList().FindIndex(i => IsWithin(i.Element.SceneObject, modal.SceneObject)));
        var things = new List<Thing>();
        var problems = new List<string>();
        foreach (var (w, h) in Windows)
        {
            things.Clear();
            float fit = MathF.Min(w / ui.ReferenceSize.X, h / ui.ReferenceSize.Y);
            for (int i = first; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Kind == UiDrawKind.Text && item.Label is { Text.Length: > 0 } label && label.Color.A > 0.05f)
                {
                    // Measured in window pixels, where the glyphs are drawn.
                    var box = Scaled(item.Rect, fit);
                    var text = Scaled(Extent(label, item.Rect, item.Scale), fit);
                    if (text.X < box.X - 1 || text.Right > box.Right + 1 || text.Y < box.Y - 1 || text.Bottom > box.Bottom + 1)
                        problems.Add($"{w}x{h}: '{Path(label.SceneObject)}' \"{label.Text}\" runs out of its box ({text.Width:0}x{text.Height:0} in {box.Width:0}x{box.Height:0})");
                    things.Add(new Thing($"text '{label.Text}'", text, label.SceneObject, true));
                }
            }
            foreach (var b in play.Rt.Objects.FindAll<Button>())
            {
                if (!b.CanClick || ui.ButtonAt(b.Rect.Center) != b) continue;
                things.Add(new Thing($"button '{Path(b.SceneObject)}'", Scaled(b.Rect, fit), b.SceneObject, false));
            }
            for (int a = 0; a < things.Count; a++)
            {
                for (int b = a + 1; b < things.Count; b++)
                {
                    var (x, y) = (things[a], things[b]);
                    // A button's own caption, number and marks lie on it.
                    if (IsWithin(x.Owner, y.Owner) || IsWithin(y.Owner, x.Owner)) continue;
                    if (Intersect(x.Rect, y.Rect) is { } overlap && overlap.Width > 1 && overlap.Height > 1)
                        problems.Add($"{w}x{h}: {x.Name} and {y.Name} overlap");
                }
            }
            if (play.Rt.Scenes.ActiveName != MenuScene.Name)
            {
                var band = Scaled(new ScreenRect((ui.ReferenceSize.X - CaptionBoard.Band.Width) / 2, CaptionBoard.Band.Y, CaptionBoard.Band.Width, CaptionBoard.Band.Height), fit);
                foreach (var t in things.Where(t => !t.IsText && Intersect(t.Rect, band) is { Width: > 1, Height: > 1 }))
                    problems.Add($"{w}x{h}: {t.Name} lies in the captions' band");
            }
        }
        Assert.True(problems.Count == 0, $"{screen} at {scale:0.##}:\n" + string.Join('\n', problems.Distinct().Take(30)));
    }

    private static ScreenRect Scaled(ScreenRect r, float fit) => new(r.X * fit, r.Y * fit, r.Width * fit, r.Height * fit);

    private static ScreenRect? Intersect(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y), r = MathF.Min(a.Right, b.Right), btm = MathF.Min(a.Bottom, b.Bottom);
        return r > x && btm > y ? new ScreenRect(x, y, r - x, btm - y) : null;
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) if (t.SceneObject == ancestor) return true;
        return false;
    }

    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? $"{p.SceneObject.Name}/{o.Name}" : o.Name;
}

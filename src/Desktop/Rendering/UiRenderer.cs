using System.Numerics;
using NightShift.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace NightShift.Desktop;

/// <summary>
/// Draws the UI canvases over the views, scaled from the 1280×720 reference to the window: images with
/// sprite, colour and fill, text labels, buttons in their hover and pressed looks, and the house advert card.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly Runtime runtime;
    private readonly GpuCache cache;
    private readonly DrawCalls calls;
    private readonly Font font;
    private readonly bool ownFont;
    private readonly TextRuns runs;
    private readonly Vector4[] fan = new Vector4[RadialSteps * 3];
    private readonly List<Glyph> glyphs = [];
    private readonly List<Rectangle> glyphAreas = [];

    public UiRenderer(Runtime runtime, GpuCache cache, Task<FontRaster?> fontRaster, DrawCalls? calls = null)
    {
        this.runtime = runtime;
        this.cache = cache;
        this.calls = calls ?? new DrawCalls();
        if (fontRaster.Result is { } raster)
        {
            font = raster.Upload();
            ownFont = true;
            FontFile = raster.Path;
            if (raster.Fallbacks.Count > 0) runtime.Log.Info($"ui: characters {raster.Path} lacks come from {string.Join(", ", raster.Fallbacks)}");
        }
        else
        {
            font = Raylib.GetFontDefault();
            runtime.Log.Info("ui: no TrueType font found through fontconfig; using the built-in font");
        }
        runs = new TextRuns(font, SpacingPerSize, MissingGlyph);
    }

    // Once per character: the text shows '?' in its place.
    private void MissingGlyph(int codepoint) =>
        runtime.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"ui: no font has the character U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}'; it is drawn as '?'"));

    /// <summary>Letter spacing as a share of the font size.</summary>
    private const float SpacingPerSize = 1f / 24f;

    private const int RadialSteps = 48;

    /// <summary>The comfort settings' changes to the picture; null draws the runtime as it is.</summary>
    internal ComfortFilter? Comfort { get; set; }

    /// <summary>The font the labels are drawn with.</summary>
    internal Font UploadedFont => font;

    /// <summary>The TrueType file in use, or null for the built-in font.</summary>
    public string? FontFile { get; }

    /// <summary>Draws the canvas scaled into the window.</summary>
    public void Draw(CanvasFit fit) => Draw(fit, runtime.Ui.GetDrawList());

    /// <summary>Draws a draw list of the canvas, taken once this frame, scaled into the window.</summary>
    public void Draw(CanvasFit fit, IReadOnlyList<UiDrawItem> items)
    {
        runs.NextFrame();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case UiDrawKind.Image when item.Image is { } image:
                    DrawImage(image, ToWindow(fit, item.Rect), Comfort?.ImageTint(image, item.Tint) ?? item.Tint);
                    break;
                case UiDrawKind.Text when item.Label is { } label:
                    DrawText(label.Text, label.FontSize * item.Scale * fit.Scale, label.Alignment, ToWindow(fit, item.Rect), item.Tint);
                    break;
            }
        }
        DrawHeldText();
        // The keyboard's focus: a ring round the button, drawn over everything but an advert.
        if (runtime.Ui.Focused is { } focused)
        {
            var r = ToWindow(fit, focused.Rect);
            float t = MathF.Max(2f, 3f * fit.Scale);
            calls.RectangleLines(new Rectangle(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t), t, new RColor(255, 196, 64, 255));
        }
        // The card is laid out for the whole 1280×720 area, whatever the UI scale.
        if (runtime.Ads.ShowingCard is { } card)
        {
            DrawAdCard(card, CanvasFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            DrawHeldText();
        }
    }

    // Text is held back while the images after it cover none of it, so the glyphs of many labels go out as one
    // draw of the font's texture instead of one between every two images (a software driver pays per draw).
    // Each pixel still sees the images and glyphs over it in the order the canvas gives them.
    private void HoldBackText(Rectangle image)
    {
        foreach (var area in glyphAreas)
        {
            // A pixel's margin: the edge pixels of both are then never in doubt.
            if (image.X < area.X + area.Width + 1 && area.X < image.X + image.Width + 1
                && image.Y < area.Y + area.Height + 1 && area.Y < image.Y + image.Height + 1)
            {
                DrawHeldText();
                return;
            }
        }
    }

    private void DrawHeldText()
    {
        var texture = font.Texture;
        foreach (var g in glyphs) calls.TexturePro(texture, g.Source, g.Dest, g.Color);
        glyphs.Clear();
        glyphAreas.Clear();
    }

    private readonly record struct Glyph(Rectangle Source, Rectangle Dest, RColor Color);

    private static Rectangle ToWindow(CanvasFit fit, ScreenRect r)
    {
        var p = fit.ToWindow(new Vector2(r.X, r.Y));
        return new Rectangle(p.X, p.Y, r.Width * fit.Scale, r.Height * fit.Scale);
    }

    private void DrawImage(FillImage image, Rectangle rect, NightShift.Platform.Color tint)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || tint.A <= 0f || image.FillAmount <= 0f) return;
        var color = SceneRenderer.ToRaylib(tint);
        var sprite = Comfort is { } comfort ? comfort.ImageSprite(image) : image.Sprite;
        Texture2D texture = sprite is null ? cache.Plain : cache.GetPicture(sprite.Texture);
        float tw = sprite?.Width ?? 1, th = sprite?.Height ?? 1;
        float amount = image.FillAmount;
        if (image.FillMethod == FillMethod.Radial360 && amount < 1f)
        {
            DrawHeldText();
            // The fan's corners are in the picture's own share of the (maybe wider) texture.
            DrawRadial(texture, new Vector2(tw / texture.Width, th / texture.Height), rect, amount, image.FillOrigin, image.FillClockwise, color);
            return;
        }
        var source = new Rectangle(0, 0, tw, th);
        if (amount < 1f)
        {
            var whole = new ScreenRect(rect.X, rect.Y, rect.Width, rect.Height);
            var part = image.FilledPart(whole);
            source = new Rectangle(
                (part.X - whole.X) / whole.Width * tw, (part.Y - whole.Y) / whole.Height * th,
                part.Width / whole.Width * tw, part.Height / whole.Height * th);
            rect = new Rectangle(part.X, part.Y, part.Width, part.Height);
        }
        HoldBackText(rect);
        if (sprite is { Border: var b } && b != default && amount >= 1f)
        {
            var patch = new NPatchInfo { Source = source, Left = b.Left, Top = b.Top, Right = b.Right, Bottom = b.Bottom, Layout = NPatchLayout.NinePatch };
            calls.TextureNPatch(texture, patch, rect, color);
            return;
        }
        calls.TexturePro(texture, source, rect, color);
    }

    /// <summary>A pie of the image: from the origin side (0 bottom, 1 right, 2 top, 3 left) round by the fill amount.</summary>
    private void DrawRadial(Texture2D texture, Vector2 share, Rectangle rect, float amount, int origin, bool clockwise, RColor color)
    {
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        float start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        int n = Math.Clamp((int)MathF.Ceiling(RadialSteps * amount), 1, RadialSteps);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            float a0 = start + sweep * i / n, a1 = start + sweep * (i + 1) / n;
            // Screen y grows downwards, so the angle's sine is negated; clockwise on screen is a falling angle.
            var p0 = SquarePoint(a0);
            var p1 = SquarePoint(a1);
            fan[k++] = Vertex(rect, centre, share, new Vector2(0, 0));
            fan[k++] = Vertex(rect, centre, share, clockwise ? p0 : p1);
            fan[k++] = Vertex(rect, centre, share, clockwise ? p1 : p0);
        }
        // The fan's winding depends on the direction, so culling is off while it is drawn.
        calls.FlushBatch();
        calls.BackfaceCulling(false);
        calls.Triangles(texture.Id, color, fan.AsSpan(0, k));
        calls.FlushBatch();
        calls.BackfaceCulling(true);

        static Vector2 SquarePoint(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return d / m * 0.5f;
        }

        static Vector4 Vertex(Rectangle rect, Vector2 centre, Vector2 share, Vector2 unit) =>
            new((0.5f + unit.X) * share.X, (0.5f + unit.Y) * share.Y, centre.X + unit.X * rect.Width, centre.Y + unit.Y * rect.Height);
    }

    private void DrawText(string text, float size, TextAlignment alignment, Rectangle rect, NightShift.Platform.Color tint)
    {
        if (text.Length == 0 || size < 1f || tint.A <= 0f) return;
        var color = SceneRenderer.ToRaylib(tint);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        // Each line is aligned on its own, as a text block would be.
        float lineHeight = size * 1.15f;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float blockHeight = lineHeight * (lines - 1) + size;
        float y = rect.Y + row switch { 0 => 0, 1 => (rect.Height - blockHeight) / 2, _ => rect.Height - blockHeight };
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (end > start)
            {
                string line = start == 0 && end == text.Length ? text : text[start..end];
                if (RichText.HasMarkup(line))
                {
                    DrawMarkedLine(line, size, column, rect, y, tint);
                }
                else
                {
                    var run = runs.Get(line);
                    float width = run.Width * size;
                    float x = rect.X + column switch { 0 => 0, 1 => (rect.Width - width) / 2, _ => rect.Width - width };
                    DrawRun(run, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
                }
            }
            y += lineHeight;
            start = end + 1;
        }
    }

    // A line with colour tags: each stretch in its own colour (its alpha times the label's), never the tags themselves.
    private void DrawMarkedLine(string line, float size, int column, Rectangle rect, float y, NightShift.Platform.Color tint)
    {
        var spans = RichText.Parse(line);
        float spacing = SpacingPerSize * size;
        float width = 0;
        foreach (var span in spans) width += runs.Get(span.Text).Width * size + spacing;
        width = MathF.Max(0, width - spacing);
        float x = rect.X + column switch { 0 => 0, 1 => (rect.Width - width) / 2, _ => rect.Width - width };
        foreach (var span in spans)
        {
            var run = runs.Get(span.Text);
            var c = span.Color is { } own ? own with { A = own.A * tint.A } : tint;
            DrawRun(run, new Vector2(MathF.Round(x), MathF.Round(y)), size, SceneRenderer.ToRaylib(c));
            x += run.Width * size + spacing;
        }
    }

    private void DrawRun(GlyphRun run, Vector2 at, float size, RColor color)
    {
        if (run.Glyphs.Length == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in run.Glyphs)
        {
            var p = at + g.Offset * size;
            var dest = new Rectangle(p.X, p.Y, g.Size.X * size, g.Size.Y * size);
            glyphs.Add(new Glyph(g.Source, dest, color));
            x0 = MathF.Min(x0, dest.X);
            y0 = MathF.Min(y0, dest.Y);
            x1 = MathF.Max(x1, dest.X + dest.Width);
            y1 = MathF.Max(y1, dest.Y + dest.Height);
        }
        glyphAreas.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
    }

    private void DrawAdCard(AdCard card, CanvasFit fit)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        calls.Rectangle(new Rectangle(0, 0, w, h), new RColor(5, 5, 8, 235));
        var panel = ToWindow(fit, new ScreenRect(240, 160, 800, 400));
        calls.Rectangle(panel, new RColor(24, 22, 30, 255));
        calls.RectangleLines(panel, 2 * fit.Scale, new RColor(200, 40, 30, 255));
        var white = new NightShift.Platform.Color(0.95f, 0.93f, 0.9f);
        // Whoever serves the card, the player is told it is an advert.
        var badge = ToWindow(fit, new ScreenRect(252, 170, 130, 30));
        calls.Rectangle(badge, new RColor(200, 40, 30, 255));
        DrawText("ADVERT", 20 * fit.Scale, TextAlignment.MiddleCenter, badge, white);
        DrawText(card.Title, 64 * fit.Scale, TextAlignment.UpperCenter, ToWindow(fit, new ScreenRect(240, 200, 800, 80)), new NightShift.Platform.Color(0.9f, 0.2f, 0.15f));
        DrawText(card.Body, 30 * fit.Scale, TextAlignment.MiddleCenter, ToWindow(fit, new ScreenRect(260, 290, 760, 140)), white);
        DrawText(card.Hint, 22 * fit.Scale, TextAlignment.LowerCenter, ToWindow(fit, new ScreenRect(240, 470, 800, 60)), white with { A = 0.6f });
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}

/*
 * Draws frames in the shared window, reads them back as bytes and compares them with a second way
 * of drawing the same thing. One test records a frame and replays it after another frame has
 * changed the state. The others draw labels and panels through the UI renderer and then again with
 * direct library calls built from the same positions and sizes. The scene builders at the end and
 * their library counterparts must therefore keep the same numbers. Each picture is read between
 * the begin and end of its frame.
 */
using System.Numerics;
using NightShift.Platform;
using NightShift.WindowBench;
using Raylib_cs;
using Material = NightShift.Platform.Material;
using PColor = NightShift.Platform.Color;

namespace NightShift.Desktop.Tests;

/// <summary>
/// The renderers' window library calls as recorded for the benchmark's bare replay, and the text they lay out
/// themselves: both must draw exactly what the plain library calls draw.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class DrawRecordingTests(InProcessDisplay display)
{
    /// <summary>
    /// At 320×180 the 1280×720 canvas has scale 0.25, so a canvas point (140, 10) lands on window
    /// pixel (35, 2.5).
    /// </summary>
    private const int Width = 320, Height = 180;

    /// <summary>
    /// Three frames are drawn: the recorded one, a different one that is not recorded, and the
    /// replay. The replay must match the first although the second came in between, so it cannot
    /// lean on values left over from the recorded frame.
    /// </summary>
    [WindowFact]
    public void A_recorded_frame_replayed_on_its_own_draws_the_same_picture() => display.InWindow(Width, Height, () =>
    {
            var rt = Room();
            using var cache = new GpuCache();
            var recorder = new DrawRecorder();
            // Both renderers get the same recording calls, so the scene and the UI end up in one
            // recording in the order they were drawn.
            var calls = new RecordingDrawCalls(recorder);
            using var scene = new SceneRenderer(rt, cache, calls);
            using var ui = new UiRenderer(rt, cache, Task.FromResult<FontRaster?>(null), calls);
            rt.Step(1.0 / 60);

            Raylib.BeginDrawing();
            recorder.BeginFrame();
            scene.Draw(Width, Height);
            ui.Draw(CanvasFit.For(Width, Height));
            // Flushed through the recording calls and before the frame is closed, so that the
            // flush belongs to the recorded frame as well.
            calls.FlushBatch();
            recorder.EndFrame();
            // Read before EndDrawing, which swaps the buffers; after the swap the back buffer no
            // longer reliably holds this frame.
            var drawn = Screen();
            Raylib.EndDrawing();

            // Another frame in between leaves other values in the programs and the library.
            recorder.Enabled = false;
            // The camera, the light colour and the caption all change, so the view, the lighting
            // and the text of the in-between frame differ from the recorded one.
            var camera = SceneObject.Find("camera")!;
            camera.Transform.Position += new Vector3(0.4f, 0.2f, 0);
            SceneObject.Find("lamp")!.GetComponent<Light>()!.Color = new PColor(0.2f, 0.4f, 1f);
            SceneObject.Find("caption")!.GetComponent<TextLabel>()!.Text = "OTHER";
            rt.Step(1.0 / 60);
            Raylib.BeginDrawing();
            scene.Draw(Width, Height);
            ui.Draw(CanvasFit.For(Width, Height));
            calls.FlushBatch();
            var between = Screen();
            Raylib.EndDrawing();

            Raylib.BeginDrawing();
            // A colour the room does not use: any pixel the replay fails to clear or paint stays
            // magenta and breaks the comparison.
            Raylib.ClearBackground(Raylib_cs.Color.Magenta);
            DrawReplay.Frame(recorder, 0);
            Rlgl.DrawRenderBatchActive();
            var replayed = Screen();
            Raylib.EndDrawing();

            Assert.Equal(1, recorder.FrameCount);
            // Guards the test itself. If the in-between frame looked the same, a replay that
            // relied on leftover state could still pass.
            Assert.NotEqual(drawn, between);
            Assert.Equal(drawn, replayed);
    });

    /// <summary>
    /// Runs once with the library's built-in font and once with the TrueType font, comparing the
    /// UI's labels with LibraryText byte for byte. The last part draws a text with one character
    /// the font lacks and checks the warning.
    /// </summary>
    [WindowFact]
    public void Labels_are_drawn_as_the_window_library_draws_text() => display.InWindow(Width, Height, () =>
    {
            // Result blocks until the font work is done; it is null when no font was found, and
            // the TrueType round is then skipped here and reported by the assertion further down.
            var raster = FontRaster.Start().Result;
            foreach (var truetype in new[] { false, true })
            {
                if (truetype && raster is null) continue;
                var rt = new Runtime();
                rt.Device.ScreenWidth = Width;
                rt.Device.ScreenHeight = Height;
                var canvas = new SceneObject(rt, "canvas");
                canvas.AddComponent<Canvas>();
                // Accents, a symbol the font was built with, one it lacks, and lines aligned on their own.
                var lines = new (string Text, TextAlignment Align, float Size)[]
                {
                    ("NIGHT 1", TextAlignment.UpperLeft, 64), ("Café ½ – naïve…", TextAlignment.MiddleCenter, 30),
                    ("x → y", TextAlignment.LowerRight, 22), ("CAM 10\nDINING", TextAlignment.MiddleCenter, 26),
                };
                for (int i = 0; i < lines.Length; i++) Label(canvas, i, lines[i].Text, lines[i].Align, lines[i].Size);
                using var cache = new GpuCache();
                using var ui = new UiRenderer(rt, cache, Task.FromResult(truetype ? raster : null));
                // The library text uses the very font the UI draws with, so a difference can only
                // come from layout or drawing, not from the glyph images.
                var font = truetype ? ui.UploadedFont : Raylib.GetFontDefault();
                rt.Step(1.0 / 60);
                var fit = CanvasFit.For(Width, Height);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                ui.Draw(fit);
                Rlgl.DrawRenderBatchActive();
                var ours = Screen();
                Raylib.EndDrawing();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                // Label sizes are in canvas units while LibraryText takes pixels, hence the scale:
                // 64 units become 16 pixels.
                for (int i = 0; i < lines.Length; i++) LibraryText(font, i, lines[i].Text, lines[i].Align, lines[i].Size * fit.Scale, fit);
                Rlgl.DrawRenderBatchActive();
                var library = Screen();
                Raylib.EndDrawing();

                // Two black pictures would also be equal, so some byte must be clearly brighter
                // than the black background first.
                Assert.True(ours.Any(b => b > 100), "no text was drawn");
                Assert.True(ours.SequenceEqual(library), $"the labels differ from the library's text ({(truetype ? raster!.Path : "built-in font")})");
            }

            // In the same window (a window opened again in one process is best avoided): every character the game's
            // texts use has a glyph, and one still missing is named once in the log.
            var full = FontRaster.Start().Result;
            Assert.True(full is not null, "no TrueType font found through fontconfig");
            Assert.Empty(full.Missing);
            var runtime = new Runtime();
            using var glyphCache = new GpuCache();
            using var glyphUi = new UiRenderer(runtime, glyphCache, Task.FromResult<FontRaster?>(full));
            var glyphCanvas = new SceneObject(runtime, "canvas");
            glyphCanvas.AddComponent<Canvas>();
            var glyphLabel = new SceneObject(runtime, "label", glyphCanvas.Transform);
            glyphLabel.AddComponent<UiRect>(r => r.Stretch());
            glyphLabel.AddComponent<TextLabel>(t => t.Text = "Загрузка данных.. ★ \u4e00");
            runtime.Step(1.0 / 60);
            // Two frames, because a warning repeated on each draw would only show up from the
            // second one; Assert.Single then fails on the extra entry.
            for (int frame = 0; frame < 2; frame++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                glyphUi.Draw(CanvasFit.For(Width, Height));
                Raylib_cs.Raylib.EndDrawing();
            }
            var missingGlyphs = runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.StartsWith("ui: no font has", StringComparison.Ordinal)).ToList();
            // Only the character left out of the UI's set on purpose; everything else the game writes is there.
            Assert.Equal("ui: no font has the character U+4E00 '\u4e00'; it is drawn as '?'", Assert.Single(missingGlyphs).Text);
    });

    /// <summary>
    /// The UI may hold glyphs back to draw them together, but not past an image that covers them.
    /// The picture is compared with one drawn strictly in canvas order, and the recording shows
    /// that the glyphs were in fact grouped.
    /// </summary>
    [WindowFact]
    public void Text_waits_for_later_images_only_where_none_covers_it_and_the_picture_stays_the_same() => display.InWindow(Width, Height, () =>
    {
            var rt = new Runtime();
            rt.Device.ScreenWidth = Width;
            rt.Device.ScreenHeight = Height;
            var canvas = new SceneObject(rt, "canvas");
            canvas.AddComponent<Canvas>();
            // A label with a panel half over it, a label, a panel away from every text, the last label.
            var texts = new[] { "UNDER", "APART", "LAST" };
            // Both panels are see-through, so text drawn over a panel instead of under it gives
            // other pixels.
            var under = new PColor(0.8f, 0.1f, 0.1f, 0.6f);
            var away = new PColor(0.1f, 0.3f, 0.9f, 0.8f);
            Label(canvas, 0, texts[0], TextAlignment.UpperLeft, 60);
            // Covers x 180 to 380 and y 0 to 60, while the first label's text starts at (140, 10):
            // its later letters lie under the panel and its start stays clear.
            Panel(canvas, new Vector2(180, 0), new Vector2(200, 60), under);
            Label(canvas, 1, texts[1], TextAlignment.UpperLeft, 60);
            // Starts at y 380, below the second label's box, which ends at 345, and at x 900, far
            // to the right of the last label's short text.
            Panel(canvas, new Vector2(900, 380), new Vector2(300, 300), away);
            Label(canvas, 2, texts[2], TextAlignment.UpperLeft, 60);
            using var cache = new GpuCache();
            var recorder = new DrawRecorder();
            using var ui = new UiRenderer(rt, cache, Task.FromResult<FontRaster?>(null), new RecordingDrawCalls(recorder));
            var font = Raylib.GetFontDefault();
            rt.Step(1.0 / 60);
            var fit = CanvasFit.For(Width, Height);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            recorder.BeginFrame();
            ui.Draw(fit);
            recorder.EndFrame();
            var ours = Screen();
            Raylib.EndDrawing();

            // Each in the canvas's order, as the library draws it.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            LibraryText(font, 0, texts[0], TextAlignment.UpperLeft, 60 * fit.Scale, fit);
            LibraryPanel(cache, fit, new Vector2(180, 0), new Vector2(200, 60), under);
            LibraryText(font, 1, texts[1], TextAlignment.UpperLeft, 60 * fit.Scale, fit);
            LibraryPanel(cache, fit, new Vector2(900, 380), new Vector2(300, 300), away);
            LibraryText(font, 2, texts[2], TextAlignment.UpperLeft, 60 * fit.Scale, fit);
            var library = Screen();
            Raylib.EndDrawing();

            Assert.True(ours.SequenceEqual(library), "held-back text changed the picture");
            // The covered label's glyphs go before its panel; the other two labels' glyphs go out together after both panels.
            var order = new List<string>();
            // Runs of the same kind collapse into one entry. Strict canvas order would give text,
            // panel, text, panel, text; with the second label held back, the two panels become
            // neighbours and count once.
            foreach (var c in recorder.Frame(0))
            {
                if (c.Op != DrawOp.TexturePro) continue;
                // Glyphs are recognised by the font's texture id, and a textured draw with another
                // id counts as a panel.
                string what = c.Id == font.Texture.Id ? "text" : "panel";
                if (order.Count == 0 || order[^1] != what) order.Add(what);
            }
            Assert.Equal(["text", "panel", "text"], order);
    });

    /// <summary>
    /// With anchors and pivot at zero, the anchored position is the panel's upper left corner in
    /// canvas units, which is what LibraryPanel assumes when it converts the same point.
    /// </summary>
    private static void Panel(SceneObject canvas, Vector2 at, Vector2 size, PColor color)
    {
        var o = new SceneObject(canvas.Runtime, "panel", canvas.Transform);
        o.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = size;
            r.AnchoredPosition = at;
        });
        o.AddComponent<FillImage>(i =>
        {
            i.Color = color;
            i.RaycastTarget = false;
        });
    }

    private static void LibraryPanel(GpuCache cache, CanvasFit fit, Vector2 at, Vector2 size, PColor color)
    {
        // The corner goes through the full mapping, but the size only through the scale, as a
        // length must not take the offset: 200×60 units become 50×15 pixels.
        var corner = fit.ToWindow(at);
        Raylib.DrawTexturePro(cache.Plain, new Rectangle(0, 0, 1, 1), new Rectangle(corner.X, corner.Y, size.X * fit.Scale, size.Y * fit.Scale), Vector2.Zero, 0, SceneRenderer.ToRaylib(color));
    }

    /// <summary>
    /// Rows are 175 units apart and boxes 160 high, so they do not overlap; row 3 ends at 10 + 525
    /// + 160 = 695, still inside the 720 of the canvas. LibraryText repeats these numbers, so
    /// change both together.
    /// </summary>
    private static void Label(SceneObject canvas, int row, string text, TextAlignment align, float size)
    {
        var o = new SceneObject(canvas.Runtime, $"label {row}", canvas.Transform);
        o.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(1000, 160);
            r.AnchoredPosition = new Vector2(140, 10 + row * 175);
        });
        o.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = PColor.White;
            t.Alignment = align;
        });
    }

    // The text as the library lays it out: measured, aligned line by line, drawn with its own call.
    private static void LibraryText(Font font, int row, string text, TextAlignment align, float size, CanvasFit fit)
    {
        var corner = fit.ToWindow(new Vector2(140, 10 + row * 175));
        var rect = new Rectangle(corner.X, corner.Y, 1000 * fit.Scale, 160 * fit.Scale);
        int column = (int)align % 3, line = (int)align / 3;
        var parts = text.Split('\n');
        // The last line counts with its bare size, not its line height. Two lines of 6.5 pixels
        // give a block of 7.475 + 6.5 = 13.975, so in a box 40 high the centred text starts about
        // 13 pixels down.
        float lineHeight = size * 1.15f, block = lineHeight * (parts.Length - 1) + size;
        float y = rect.Y + line switch { 0 => 0, 1 => (rect.Height - block) / 2, _ => rect.Height - block };
        foreach (var part in parts)
        {
            // The letter spacing of size / 24 must be the same here and in the draw call, or
            // centred and right-aligned lines would shift.
            float width = Raylib.MeasureTextEx(font, part, size, size / 24f).X;
            float x = rect.X + column switch { 0 => 0, 1 => (rect.Width - width) / 2, _ => rect.Width - width };
            // Only the drawn position is rounded to whole pixels; y itself keeps its fraction, so
            // rounding errors do not add up over the lines.
            Raylib.DrawTextEx(font, part, new Vector2(MathF.Round(x), MathF.Round(y)), size, size / 24f, Raylib_cs.Color.White);
            y += lineHeight;
        }
    }

    /// <summary>A lit room seen whole and through a feed in a corner, with a see-through pane, and a canvas with text and fills.</summary>
    private static Runtime Room()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        rt.Device.ScreenWidth = Width;
        rt.Device.ScreenHeight = Height;
        var checker = new Texture("checker", 8, 8);
        // Neighbouring texels alternate between white and dark grey, so a texture that is missing
        // or wrongly bound in the replay changes the floor.
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? PColor.White : new PColor(0.3f, 0.3f, 0.3f));
        Box(rt, "floor", new Vector3(0, -1, 4), new Vector3(8, 0.2f, 8), new Material("floor") { Texture = checker, Color = new PColor(0.9f, 0.8f, 0.7f) });
        Box(rt, "wall", new Vector3(0, 1, 7), new Vector3(8, 4, 0.2f), new Material("wall") { Color = new PColor(0.6f, 0.7f, 0.9f), EmissionColor = new PColor(0.05f, 0, 0) });
        // Half transparent and in the transparent queue, which brings blending into the recorded
        // frame beside the solid boxes.
        Box(rt, "pane", new Vector3(0.5f, 0, 3), new Vector3(1.5f, 1.5f, 0.05f), new Material("pane") { Color = new PColor(1f, 0.2f, 0.2f, 0.5f), RenderQueue = Material.TransparentQueue });
        // The replay test looks up "lamp", "camera" and "caption" by name and uses the results
        // without a null check, so these names must stay.
        var lamp = new SceneObject(rt, "lamp");
        lamp.Transform.LocalPosition = new Vector3(-1, 1, 3);
        lamp.AddComponent<Light>(l =>
        {
            l.Intensity = 1.5f;
            l.Range = 8f;
        });
        var spot = new SceneObject(rt, "spot");
        spot.Transform.LocalPosition = new Vector3(2, 2, 2);
        spot.Transform.LookAt(new Vector3(1, -1, 5));
        spot.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Intensity = 2f;
            l.Range = 10f;
            l.SpotAngle = 40f;
        });
        var camera = new SceneObject(rt, "camera");
        camera.AddComponent<CameraView>(v =>
        {
            v.FieldOfView = 60f;
            v.SetClipPlanes(0.1f, 20f);
        });
        var feed = new SceneObject(rt, "feed");
        feed.Transform.LocalPosition = new Vector3(0, 2, 0);
        feed.Transform.LookAt(new Vector3(0, -1, 5));
        feed.AddComponent<CameraView>(v =>
        {
            v.FieldOfView = 70f;
            v.SetClipPlanes(0.1f, 20f);
            v.Look = CameraLook.SecurityFeed;
            // The viewport is given in shares of the window: 0.4 of 320×180 is 128×72 pixels.
            v.Viewport = new ViewRect(0.6f, 0.6f, 0.4f, 0.4f);
            v.Depth = 1;
        });
        var canvas = new SceneObject(rt, "canvas");
        canvas.AddComponent<Canvas>();
        var caption = new SceneObject(rt, "caption", canvas.Transform);
        caption.AddComponent<UiRect>(r => r.Stretch());
        caption.AddComponent<TextLabel>(t =>
        {
            t.Text = "CAM 1 STAGE";
            t.FontSize = 60;
            t.Color = new PColor(0.9f, 0.9f, 0.8f);
            t.Alignment = TextAlignment.UpperLeft;
        });
        var pie = new SceneObject(rt, "pie", canvas.Transform);
        pie.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(200, 200);
            r.AnchoredPosition = new Vector2(40, 400);
        });
        pie.AddComponent<FillImage>(i =>
        {
            i.Color = new PColor(0.2f, 0.9f, 0.3f, 0.8f);
            i.FillMethod = FillMethod.Radial360;
            // A share of the full circle: 0.6 of 360 degrees fills 216 degrees.
            i.FillAmount = 0.6f;
        });
        return rt;
    }

    /// <summary>
    /// The boxes share the runtime's cube primitive and get their size from the object's scale
    /// alone.
    /// </summary>
    private static void Box(Runtime rt, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = new SceneObject(rt, name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = material;
        });
    }

    /// <summary>
    /// Returns the current frame as red, green and blue bytes, row by row, 320 × 180 × 3 = 172,800
    /// of them. Alpha is left out, so it does not take part in the comparisons.
    /// </summary>
    private static byte[] Screen()
    {
        // The library batches its draws; without this flush, those still waiting would be missing
        // from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 3];
            for (int y = 0, i = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++, i += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    (bytes[i], bytes[i + 1], bytes[i + 2]) = (c.R, c.G, c.B);
                }
            }
            return bytes;
        }
        finally
        {
            // The image lies in native memory that the garbage collector does not free, so it is
            // released even when reading a pixel throws.
            Raylib.UnloadImage(image);
        }
    }
}

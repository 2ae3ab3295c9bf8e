using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Pictures that dress the office: a child's crayon drawing, hazard stripes, the CRT's glowing face.</summary>
internal static class DecorArt
{
    private const int Size = TextureArt.Size;

    /// <summary>A child's drawing of the band on the stage, in wax crayon on cheap paper, taped up long ago.</summary>
    public static PixelCanvas Drawing()
    {
        var c = new PixelCanvas(Size, Size);
        var paper = new TileNoise(4, 4, 401);
        c.Paint((u, v) => Color.Lerp(new Color(0.93f, 0.91f, 0.84f), new Color(0.8f, 0.77f, 0.66f), paper.At(u, v)));
        var rnd = ArtRandom.For("drawing");
        // Crayon: thick wobbly strokes, a little see-through so the paper's grain shows.
        void Crayon(float ax, float ay, float bx, float by, Color col, float w = 5f) =>
            c.Fill(Shape.Segment(ax + rnd.Range(-2f, 2f), ay + rnd.Range(-2f, 2f), bx + rnd.Range(-2f, 2f), by + rnd.Range(-2f, 2f), w), col with { A = 0.85f }, 2f);
        var sun = new Color(0.95f, 0.75f, 0.1f);
        c.Fill(Shape.Circle(210, 44, 22), sun with { A = 0.85f }, 2f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Crayon(210 + MathF.Cos(a) * 28, 44 + MathF.Sin(a) * 28, 210 + MathF.Cos(a) * 42, 44 + MathF.Sin(a) * 42, sun, 4f);
        }
        // The stage, and four figures: purple, red, brown, yellow; big heads, bigger smiles.
        Crayon(18, 200, 238, 200, new Color(0.5f, 0.25f, 0.1f), 7f);
        (float X, Color C)[] band = [(48, new(0.45f, 0.3f, 0.7f)), (98, new(0.8f, 0.2f, 0.15f)), (150, new(0.5f, 0.3f, 0.15f)), (202, new(0.9f, 0.8f, 0.1f))];
        foreach (var (x, col) in band)
        {
            c.Fill(Shape.Circle(x, 110, 19), col with { A = 0.8f }, 2f);
            Crayon(x, 129, x, 172, col, 8f);
            Crayon(x, 142, x - 18, 158, col, 4f);
            Crayon(x, 142, x + 18, 156, col, 4f);
            Crayon(x, 172, x - 11, 198, col, 4f);
            Crayon(x, 172, x + 11, 198, col, 4f);
            c.Fill(Shape.Circle(x - 7, 106, 3f).Union(Shape.Circle(x + 7, 106, 3f)), new Color(0.1f, 0.1f, 0.1f));
            c.Fill(Shape.Arc(x, 112, 10, 2.5f, 20f, 160f), new Color(0.1f, 0.1f, 0.1f));
        }
        // Ears for the hare, a hat for the bear.
        Crayon(40, 92, 36, 62, band[0].C, 5f);
        Crayon(56, 92, 60, 62, band[0].C, 5f);
        c.Fill(Shape.Rect(140, 78, 20, 14), new Color(0.1f, 0.1f, 0.1f, 0.85f), 2f);
        // A red scribble over the yellow one's face, pressed hard: something happened here.
        for (int i = 0; i < 9; i++) Crayon(190 + rnd.Range(0f, 24f), 96 + rnd.Range(0f, 28f), 190 + rnd.Range(0f, 24f), 96 + rnd.Range(0f, 28f), new Color(0.75f, 0.05f, 0.05f), 3f);
        // Tape at the top corners, yellowed.
        c.Fill(Shape.Box(26, 10, 22, 8, 0f, -0.4f).Union(Shape.Box(230, 10, 22, 8, 0f, 0.4f)), new Color(0.85f, 0.8f, 0.55f, 0.6f));
        return c;
    }

    /// <summary>Black and yellow hazard stripes, chipped and dirty; repeats across its edges.</summary>
    public static PixelCanvas Hazard()
    {
        var c = new PixelCanvas(Size, Size);
        var chips = new TileNoise(16, 3, 411);
        var dirt = new TileNoise(4, 4, 412);
        c.Paint((u, v) =>
        {
            // Four stripe pairs across the tile at 45 degrees: whole periods in u + v, so it wraps.
            float s = (u + v) * 4f;
            bool yellow = s - MathF.Floor(s) < 0.5f;
            float chip = chips.At(u, v);
            var paint = yellow ? new Color(0.85f, 0.65f, 0.08f) : new Color(0.06f, 0.06f, 0.06f);
            // Where the paint has chipped, the steel shows.
            if (chip > 0.72f) paint = new Color(0.4f, 0.4f, 0.42f);
            float k = 0.7f + 0.3f * dirt.At(u, v);
            return new Color(paint.R * k, paint.G * k, paint.B * k);
        });
        return c;
    }

    /// <summary>The face of a security CRT left on: a dim green picture of a hallway, scan lines and a bright rim of glass.</summary>
    public static PixelCanvas Screen()
    {
        var c = new PixelCanvas(Size, Size);
        var snow = new TileNoise(64, 2, 421);
        c.Paint((u, v) =>
        {
            // A corridor in perspective: floor and ceiling lines meeting at the far door.
            float x = u - 0.5f, y = v - 0.55f;
            float corridor = MathF.Abs(x) < 0.08f + MathF.Abs(y) * 0.9f ? 0.5f : 0.9f;
            float door = MathF.Abs(x) < 0.06f && MathF.Abs(y) < 0.1f ? 0.25f : 1f;
            float lines = (int)(v * 96f) % 2 == 0 ? 1f : 0.6f;
            float d = x * x + (v - 0.5f) * (v - 0.5f);
            float vignette = Math.Clamp(1.1f - d * 3.2f, 0f, 1f);
            float k = (0.35f * corridor * door + 0.25f * snow.At(u, v)) * lines * vignette;
            return new Color(0.35f * k, 1f * k, 0.55f * k);
        });
        // The camera caption in the corner, as the monitor shows it.
        var text = new DistanceField(Size, Size, 2f);
        StrokeFont.Draw(text, "CAM 1", 18, 16, 20, 2.5f);
        c.Fill(text, new Color(0.5f, 1f, 0.6f, 0.8f));
        c.Fill(Shape.Circle(236, 26, 6f), new Color(0.9f, 0.15f, 0.1f));
        return c;
    }
}

/*
 * Draws the interface sprites by layering filled and glowing shapes on a pixel canvas. The recipe
 * list ties a name and size to a function that draws the picture when called, with stretch borders
 * for the resizable ones. Most button pictures start with DrawPlate for the metal base and then
 * add an icon, with colours and extra marks chosen by a state argument. Later calls paint over
 * earlier ones, so glows and dark edges come before the shapes they surround. Apart from read-only
 * colours and recipes, the drawing methods share nothing: they create a canvas or paint on the one
 * passed in.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The UI sprites: worn metal plates with dim indicator lamps, in the sickly green and warning red of an
/// old security desk. Icons are bold and high in contrast so they read at a glance.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// The palette is read inside the recipes' lambdas, when a picture is drawn, so its place among
    /// the static fields does not matter to them.
    /// </summary>
    internal static readonly Color Ink = new(0.04f, 0.045f, 0.05f);
    internal static readonly Color Steel = new(0.23f, 0.25f, 0.26f);
    internal static readonly Color SteelLight = new(0.42f, 0.45f, 0.46f);
    internal static readonly Color Bone = new(0.84f, 0.82f, 0.74f);
    /// <summary>
    /// Crt stands for picked or open, CrtDim for the lamp of a usable camera, and Alarm for watched
    /// or shut. Keep these roles apart when changing a colour, as several sprites rely on them.
    /// </summary>
    internal static readonly Color Crt = new(0.38f, 1f, 0.55f);
    internal static readonly Color CrtDim = new(0.12f, 0.36f, 0.2f);
    internal static readonly Color Alarm = new(0.95f, 0.16f, 0.1f);
    internal static readonly Color Amber = new(1f, 0.74f, 0.28f);

    /// <summary>Every sprite and how it is drawn; each can be drawn on its own (and in parallel). The slowest come first.</summary>
    public static readonly IReadOnlyList<PictureRecipe> Recipes =
    [
        Art(ArtNames.Map, MapLayout.Width, MapLayout.Height, () => MapArt.Draw()),
        Art(ArtNames.Title, TitleArt.Width, TitleArt.Height, () => TitleArt.Draw()),
        Art(ArtNames.DoorOpen, 128, 128, () => Door(open: true)),
        Art(ArtNames.DoorClosed, 128, 128, () => Door(open: false)),
        Art(ArtNames.CameraUsable, 112, 72, () => CameraButton(CamLook.Usable)),
        Art(ArtNames.CameraPicked, 112, 72, () => CameraButton(CamLook.Picked)),
        Art(ArtNames.CameraWatched, 112, 72, () => CameraButton(CamLook.Watched)),
        Art(ArtNames.CameraOff, 112, 72, () => CameraButton(CamLook.Off)),
        Art(ArtNames.CameraBroken, 112, 72, () => CameraButton(CamLook.Broken)),
        Art(ArtNames.LightOn, 96, 96, () => Bulb(on: true)),
        Art(ArtNames.LightOff, 96, 96, () => Bulb(on: false)),
        Art(ArtNames.FlashlightOn, 96, 96, () => Flashlight(on: true)),
        Art(ArtNames.FlashlightOff, 96, 96, () => Flashlight(on: false)),
        Art(ArtNames.Battery, 96, 96, () => Battery()),
        Art(ArtNames.Phone, 96, 96, () => Phone()),
        Art(ArtNames.EnergyFill, 256, 32, () => EnergyFill()),
        Art(ArtNames.EnergyBack, 256, 32, () => EnergyBack(), new SpriteBorder(10, 10, 10, 10)),
        Art(ArtNames.Star0, 192, 64, () => Stars(0, locked: false)),
        Art(ArtNames.Star1, 192, 64, () => Stars(1, locked: false)),
        Art(ArtNames.Star2, 192, 64, () => Stars(2, locked: false)),
        Art(ArtNames.Star3, 192, 64, () => Stars(3, locked: false)),
        Art(ArtNames.StarLocked, 192, 64, () => Stars(0, locked: true)),
        Art(ArtNames.LevelOpen, 120, 200, () => Level(locked: false)),
        Art(ArtNames.LevelLocked, 120, 200, () => Level(locked: true)),
        Art(ArtNames.Button, 64, 64, () => Plate(64, 64, 12, Steel, SteelLight, "button"), new SpriteBorder(20, 20, 20, 20)),
        Art(ArtNames.ButtonWide, 256, 64, () => Plate(256, 64, 14, Steel, SteelLight, "button.wide"), new SpriteBorder(24, 24, 24, 24)),
        Art(ArtNames.Panel, 96, 96, () => Panel(), new SpriteBorder(28, 28, 28, 28)),
        Art(ArtNames.Static, 640, 360, () => StaticTile()),
        Art(ArtNames.IconPause, 64, 64, () => Pause()),
        Art(ArtNames.IconHelp, 64, 64, () => Help()),
    ];

    /// <summary>
    /// The size passed here is repeated in the drawing method's own canvas, so change both
    /// together. Leaving out the border gives the default value; pictures meant to stretch pass
    /// their own.
    /// </summary>
    private static PictureRecipe Art(string name, int width, int height, Func<PixelCanvas> draw, SpriteBorder border = default) =>
        new(name, width, height, draw, border);

    /// <summary>A worn metal plate filling the canvas: shadowed edge, bevel, grime and a thin rim.</summary>
    internal static PixelCanvas Plate(int w, int h, float radius, Color face, Color rim, string seedName)
    {
        var c = new PixelCanvas(w, h);
        // Leaves two pixels free on each side, so a 64 pixel canvas holds a 60 pixel plate with
        // room for its soft shadow.
        DrawPlate(c, 2, 2, w - 4, h - 4, radius, face, rim, seedName);
        return c;
    }

    /// <summary>
    /// Paints on the caller's canvas from back to front: shadow, face, bevel, rim. The seed name
    /// picks the grime pattern, so two states with different names also wear differently.
    /// </summary>
    internal static void DrawPlate(PixelCanvas c, float x, float y, float w, float h, float radius, Color face, Color rim, string seedName)
    {
        var grimeNoise = new TileNoise(4, 3, ArtRandom.For(seedName).Range(0, 1 << 20));
        var body = Shape.Rect(x, y, w, h, radius);
        c.Fill(body, new Color(0f, 0f, 0f, 0.85f), 2.5f);
        // Inset by 1.5 pixels, so the dark body underneath shows as a thin edge all round.
        var inner = Shape.Rect(x + 1.5f, y + 1.5f, w - 3f, h - 3f, radius - 1f);
        c.Fill(inner, (px, py) =>
        {
            float t = (py - y) / h;
            // Divides pixels by a fixed 97 rather than by the plate's size, so the grime keeps its
            // scale on small and wide plates alike.
            float grime = grimeNoise.At(px / 97f, py / 97f);
            // With grime at 0.5 the face goes from 1.18 times its colour at the top to 0.73 at the
            // bottom. Grime shifts this by 0.035 for each 0.1 of noise.
            float k = 1.18f - 0.45f * t + (grime - 0.5f) * 0.35f;
            // Passes the face's alpha through unchanged, which lets Panel ask for a slightly
            // see-through plate.
            return new Color(face.R * k, face.G * k, face.B * k, face.A);
        });
        // Highlight along the top edge, dark lip at the bottom: reads as a raised plate under a ceiling lamp.
        c.Fill(Shape.Rect(x + 2.5f, y + 2.5f, w - 5f, h - 5f, radius - 2f).Outline(1.2f), (px, py) =>
        {
            float t = (py - y) / h;
            // White fades out towards the middle and black fades in below it. Both are 0 at t =
            // 0.5, so no line shows where they meet; at 0.25 the white has alpha 0.11.
            return t < 0.5f ? new Color(1f, 1f, 1f, 0.22f * (1f - t * 2f)) : new Color(0f, 0f, 0f, 0.35f * (t - 0.5f) * 2f);
        });
        c.Fill(inner.Outline(1.4f), new Color(rim.R, rim.G, rim.B, 0.75f));
    }

    /// <summary>
    /// The names are also part of the grime seed, so renaming a value changes how its plate looks.
    /// </summary>
    private enum CamLook { Usable, Picked, Watched, Off, Broken }

    private static PixelCanvas CameraButton(CamLook look)
    {
        const int w = 112, h = 72;
        var c = new PixelCanvas(w, h);
        // Picks plate, rim and icon colours together. The last arm serves Usable.
        var (face, rim, icon) = look switch
        {
            CamLook.Picked => (new Color(0.07f, 0.2f, 0.11f), Crt, Crt),
            CamLook.Watched => (new Color(0.14f, 0.42f, 0.22f), new Color(0.75f, 1f, 0.8f), new Color(0.9f, 1f, 0.92f)),
            CamLook.Off => (new Color(0.07f, 0.075f, 0.08f), new Color(0.2f, 0.21f, 0.22f), new Color(0.26f, 0.27f, 0.28f)),
            CamLook.Broken => (new Color(0.2f, 0.06f, 0.05f), new Color(0.55f, 0.14f, 0.1f), new Color(0.45f, 0.3f, 0.28f)),
            _ => (new Color(0.15f, 0.17f, 0.18f), SteelLight, Bone),
        };
        // Comes before the plate, which covers the glow's middle and leaves only the light
        // spilling past its edge.
        if (look == CamLook.Watched) c.Glow(Shape.Rect(6, 6, w - 12, h - 12, 10), new Color(0.4f, 1f, 0.55f), 3f, 0.8f);
        DrawPlate(c, 4, 4, w - 8, h - 8, 10, face, rim, "camera." + look);

        // A wall-mounted security camera, tilted down, lens to the right.
        var mount = Shape.Rect(26, 20, 6, 28, 1.5f);
        var arm = Shape.Segment(31, 34, 44, 34, 5f);
        var body = Shape.Box(57, 31, 19, 9, 3f, 12f);
        var hood = Shape.Box(56, 23.5f, 21, 2.2f, 1f, 12f);
        var lens = Shape.Circle(75, 35, 5.5f);
        // The silhouette without the lens, used for the dark surround and for the outline of the
        // Off look.
        var camera = mount.Union(arm).Union(body).Union(hood);
        c.Fill(camera.Grow(1.8f), new Color(0f, 0f, 0f, 0.55f), 1.5f);
        if (look == CamLook.Off)
        {
            // Not chosen: only the camera's outline, so it reads as switched off without its colour.
            c.Fill(camera.Outline(1.6f), new Color(0.42f, 0.43f, 0.44f));
            // Returning here leaves Off without lens, lamp or marks. The fallback cases further
            // down are therefore not reached by it.
            return c;
        }
        c.Fill(mount.Union(arm), Color.Lerp(icon, Ink, 0.2f));
        c.Fill(body, icon);
        c.Fill(hood, Color.Lerp(icon, Color.White, 0.25f));
        c.Fill(lens, new Color(0.05f, 0.05f, 0.06f));
        // The fallback colour serves Usable only, since Off has already returned.
        c.Fill(Shape.Circle(75, 35, 2.4f), look switch
        {
            CamLook.Watched => Alarm,
            CamLook.Picked => new Color(0.4f, 0.9f, 0.5f),
            CamLook.Broken => new Color(0.2f, 0.1f, 0.1f),
            _ => new Color(0.35f, 0.4f, 0.45f),
        });

        // Status lamp bottom right: the look's one-glance signal.
        var lamp = Shape.Circle(w - 19, h - 17, 4.5f);
        switch (look)
        {
            case CamLook.Watched:
                c.Glow(lamp, Alarm, 3f);
                c.Fill(lamp, new Color(1f, 0.35f, 0.25f));
                break;
            case CamLook.Picked:
                c.Glow(lamp, Crt, 2.5f);
                c.Fill(lamp, Crt);
                break;
            case CamLook.Usable:
                c.Fill(lamp, CrtDim);
                break;
            // Only Broken gets here: its lamp is painted nearly black and has no glow.
            default:
                c.Fill(lamp, new Color(0.1f, 0.1f, 0.1f));
                break;
        }
        if (look == CamLook.Picked)
        {
            // A tick at the lower left: picked, whatever the colours look like to the player.
            var tick = Shape.Segment(9, 46, 16, 56, 4f).Union(Shape.Segment(16, 56, 30, 36, 4f));
            // A wider dark copy goes under the tick so it stands out from the plate and the mount
            // it crosses.
            c.Fill(tick.Grow(1.6f), Ink);
            c.Fill(tick, new Color(0.85f, 1f, 0.88f));
        }
        if (look == CamLook.Watched)
        {
            // Viewfinder corners: the camera on the monitor now.
            var corners = Shape.Segment(9, 9, 19, 9, 2.4f).Union(Shape.Segment(9, 9, 9, 19, 2.4f))
                .Union(Shape.Segment(w - 9, 9, w - 19, 9, 2.4f)).Union(Shape.Segment(w - 9, 9, w - 9, 19, 2.4f))
                .Union(Shape.Segment(9, h - 9, 19, h - 9, 2.4f)).Union(Shape.Segment(9, h - 9, 9, h - 19, 2.4f))
                .Union(Shape.Segment(w - 9, h - 9, w - 19, h - 9, 2.4f)).Union(Shape.Segment(w - 9, h - 9, w - 9, h - 19, 2.4f));
            // Eight strokes form four corners, each ten pixels long and set nine pixels in from
            // the canvas edge.
            c.Fill(corners, new Color(0.95f, 1f, 0.95f));
        }
        if (look == CamLook.Broken)
        {
            // A red cross and a crack: out of order.
            c.Fill(Shape.Segment(34, 16, 78, 54, 6f).Union(Shape.Segment(78, 16, 34, 54, 6f)), new Color(0.9f, 0.15f, 0.1f, 0.92f));
            c.Fill(Shape.Segment(8, 28, 20, 34, 1.2f).Union(Shape.Segment(20, 34, 17, 44, 1.2f)).Union(Shape.Segment(17, 44, 26, 56, 1.2f)), new Color(0f, 0f, 0f, 0.6f));
        }
        return c;
    }

    /// <summary>
    /// Both states share the plate's shape, the frame and the lamp's position, so switching sprites
    /// changes only what is inside the frame and the colours.
    /// </summary>
    private static PixelCanvas Door(bool open)
    {
        const int s = 128;
        var c = new PixelCanvas(s, s);
        DrawPlate(c, 4, 4, s - 8, s - 8, 16, open ? new Color(0.14f, 0.16f, 0.16f) : new Color(0.2f, 0.09f, 0.07f), open ? SteelLight : new Color(0.6f, 0.2f, 0.14f), open ? "door.open" : "door.closed");
        // Covers x 36 to 92 and y 24 to 108. The numbers in both branches are laid out from these
        // edges, so moving the frame means moving them too.
        var frame = Shape.Rect(36, 24, 56, 84, 2f);
        c.Fill(frame.Grow(4f), new Color(0.1f, 0.1f, 0.11f));
        if (open)
        {
            // Doorway into the dark corridor, the door leaf swung in towards the viewer.
            c.Fill(frame, (_, y) => Color.Lerp(new Color(0.01f, 0.015f, 0.015f), new Color(0.02f, 0.07f, 0.045f), (y - 24f) / 84f));
            c.Fill(Shape.Rect(36, 100, 56, 8), new Color(0.08f, 0.1f, 0.09f));
            // The hinge side runs the frame's full height at x = 36, while the free edge at x = 52
            // runs only from 32 to 104. That difference makes the leaf look turned.
            var leaf = Shape.Polygon(new Vector2(36, 24), new Vector2(52, 32), new Vector2(52, 104), new Vector2(36, 108));
            c.Fill(leaf, (x, y) => Color.Lerp(SteelLight, Steel, (x - 36f) / 16f));
            c.Fill(Shape.Circle(48, 68, 2f), Ink);
            var lamp = Shape.Circle(64, 15, 4.5f);
            c.Glow(lamp, Crt, 3f);
            c.Fill(lamp, Crt);
        }
        else
        {
            // A steel shutter down to the floor, slats and a hazard band.
            c.Fill(frame, (x, y) =>
            {
                // Restarts every ten pixels from the frame's top at y = 24, which keeps the slats
                // lined up with the opening.
                float slat = (y - 24f) % 10f;
                // The first 1.5 pixels form a dark groove, then the slat darkens from about 0.96
                // to 0.75 towards the next one.
                float k = slat < 1.5f ? 0.55f : 1f - slat * 0.025f;
                return new Color(0.5f * k, 0.52f * k, 0.52f * k);
            });
            // Adding x and y makes the stripes diagonal, and they change colour every seven pixels
            // along a row. At (36, 94) 130 / 7 floors to 18, which is even and yellow; at (40, 94)
            // 134 / 7 floors to 19, which is dark.
            c.Fill(Shape.Rect(36, 94, 56, 14).Intersect(frame), (x, y) =>
                ((int)MathF.Floor((x + y) / 7f) & 1) == 0 ? new Color(0.9f, 0.7f, 0.1f) : new Color(0.05f, 0.05f, 0.05f));
            var lamp = Shape.Circle(64, 15, 4.5f);
            c.Glow(lamp, Alarm, 3f);
            c.Fill(lamp, new Color(1f, 0.3f, 0.22f));
        }
        return c;
    }

    private static PixelCanvas Bulb(bool on)
    {
        const int s = 96;
        var c = new PixelCanvas(s, s);
        DrawPlate(c, 4, 4, s - 8, s - 8, 14, on ? new Color(0.22f, 0.18f, 0.1f) : new Color(0.12f, 0.13f, 0.14f), on ? Amber : SteelLight, on ? "light.on" : "light.off");
        // Globe and neck are joined into one shape, so the glow and the outline follow the whole
        // bulb with no line between them.
        var glass = Shape.Circle(48, 40, 18).Union(Shape.Box(48, 58, 9, 8, 3));
        if (on)
        {
            c.Glow(glass, new Color(1f, 0.8f, 0.35f), 7f, 0.9f);
            c.Fill(glass, (x, y) =>
            {
                // Measured from (44, 36), up and left of the globe's centre at (48, 40), so the
                // hot spot sits off centre. The blend reaches 1 at 26 pixels.
                float d = MathF.Sqrt((x - 44) * (x - 44) + (y - 36) * (y - 36)) / 26f;
                return Color.Lerp(new Color(1f, 0.98f, 0.85f), new Color(1f, 0.72f, 0.25f), d);
            });
            c.Fill(Shape.Segment(42, 46, 46, 38, 1.6f).Union(Shape.Segment(46, 38, 50, 46, 1.6f)).Union(Shape.Segment(50, 46, 54, 38, 1.6f)), new Color(1f, 1f, 1f, 0.9f));
            // Rays: the lamp is on, told by shape as well as by its glow.
            for (int i = 0; i < 5; i++)
            {
                // Gives -150, -120, -90, -60 and -30 degrees. As y grows downwards, negative
                // angles point up, and the middle ray runs straight up from (48, 16) to (48, 7),
                // clear of the globe's radius of 18.
                float a = (-150f + i * 30f) * MathF.PI / 180f;
                float cx = 48f, cy = 40f;
                c.Fill(Shape.Segment(cx + MathF.Cos(a) * 24f, cy + MathF.Sin(a) * 24f, cx + MathF.Cos(a) * 33f, cy + MathF.Sin(a) * 33f, 2.6f), new Color(1f, 0.9f, 0.55f));
            }
        }
        else
        {
            c.Fill(glass, new Color(0.17f, 0.19f, 0.2f));
            c.Fill(glass.Outline(2f), new Color(0.45f, 0.48f, 0.5f));
            // The same filament path as in the lit branch, in grey. Change the two together or the
            // wire will jump when the light is switched.
            c.Fill(Shape.Segment(42, 46, 46, 38, 1.6f).Union(Shape.Segment(46, 38, 50, 46, 1.6f)).Union(Shape.Segment(50, 46, 54, 38, 1.6f)), new Color(0.35f, 0.36f, 0.36f));
        }
        // The rings start five pixels apart and are 3.5 tall, which leaves 1.5 pixel grooves
        // between them.
        for (int i = 0; i < 3; i++) c.Fill(Shape.Rect(38, 66 + i * 5, 20, 3.5f, 1.5f), on ? new Color(0.6f, 0.55f, 0.45f) : new Color(0.34f, 0.35f, 0.36f));
        c.Fill(Shape.Rect(43, 80, 10, 3, 1.5f), Ink);
        return c;
    }

    private static PixelCanvas Flashlight(bool on)
    {
        const int s = 96;
        var c = new PixelCanvas(s, s);
        DrawPlate(c, 4, 4, s - 8, s - 8, 14, on ? new Color(0.2f, 0.19f, 0.13f) : new Color(0.12f, 0.13f, 0.14f), on ? Amber : SteelLight, on ? "flashlight.on" : "flashlight.off");
        // The beam is painted before the torch so the head and lens cover its narrow end.
        if (on)
        {
            var beam = Shape.Polygon(new Vector2(52, 40), new Vector2(90, 14), new Vector2(90, 76), new Vector2(52, 52));
            // Alpha falls from 0.75 at the lens, x = 52, to about 0.07 at the beam's far edge, x =
            // 90, so it is almost gone where it ends.
            c.Fill(beam, (x, _) => new Color(1f, 0.92f, 0.62f, 0.75f * (1f - (x - 52f) / 42f)), 2f);
        }
        var body = Shape.Rect(14, 40, 28, 12, 3);
        var head = Shape.Polygon(new Vector2(40, 38), new Vector2(52, 32), new Vector2(52, 60), new Vector2(40, 54));
        var tone = on ? new Color(0.75f, 0.72f, 0.66f) : new Color(0.42f, 0.44f, 0.45f);
        c.Fill(body.Union(head), tone);
        c.Fill(Shape.Rect(52, 32, 3, 28, 1), on ? new Color(1f, 0.95f, 0.75f) : new Color(0.2f, 0.2f, 0.2f));
        // The switch doubles as a sign of state: red when on, dark when off.
        c.Fill(Shape.Rect(24, 43, 8, 6, 2), on ? Alarm : Ink);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Rect(16 + i * 2.5f, 41, 1, 10), new Color(0f, 0f, 0f, 0.3f));
        return c;
    }

    private static PixelCanvas Battery()
    {
        const int s = 96;
        var c = new PixelCanvas(s, s);
        DrawPlate(c, 4, 4, s - 8, s - 8, 14, new Color(0.1f, 0.15f, 0.12f), Crt, "battery");
        var shell = Shape.Rect(20, 30, 50, 36, 5);
        c.Fill(shell, Ink);
        c.Fill(shell.Outline(3f), Bone);
        c.Fill(Shape.Rect(70, 40, 7, 16, 2), Bone);
        // A cell is 11.5 wide on a 14.5 step, leaving 3 pixels between cells. They span x 25 to
        // 65.5 inside a shell that runs from 20 to 70.
        for (int i = 0; i < 3; i++)
        {
            var cell = Shape.Rect(25 + i * 14.5f, 35, 11.5f, 26, 2);
            c.Glow(cell, Crt, 1.5f, 0.5f);
            c.Fill(cell, (x, y) => Color.Lerp(new Color(0.7f, 1f, 0.75f), new Color(0.2f, 0.75f, 0.35f), (y - 35f) / 26f));
        }
        var bolt = Shape.Polygon(new Vector2(48, 26), new Vector2(38, 50), new Vector2(46, 50), new Vector2(42, 70), new Vector2(54, 44), new Vector2(46, 44), new Vector2(52, 26));
        // The bolt crosses the bright cells, so a dark copy two pixels larger separates it from
        // them.
        c.Fill(bolt.Grow(2f), Ink);
        c.Fill(bolt, Amber);
        return c;
    }

    private static PixelCanvas Phone()
    {
        const int s = 96;
        var c = new PixelCanvas(s, s);
        DrawPlate(c, 4, 4, s - 8, s - 8, 14, new Color(0.14f, 0.12f, 0.1f), Bone, "phone");
        // An old desk telephone: a rotary body with the handset resting across its cradle.
        var bodyShape = Shape.Polygon(new Vector2(22, 76), new Vector2(30, 46), new Vector2(66, 46), new Vector2(74, 76));
        // Growing a polygon by distance rounds its corners, which gives the body softer edges
        // without more points.
        var bodyRounded = bodyShape.Grow(2f);
        c.Fill(bodyRounded.Grow(2f), Ink);
        c.Fill(bodyRounded, (_, y) => Color.Lerp(new Color(0.55f, 0.12f, 0.1f), new Color(0.3f, 0.05f, 0.05f), (y - 44f) / 34f));
        var dial = Shape.Circle(48, 63, 10);
        c.Fill(dial, new Color(0.85f, 0.8f, 0.7f));
        for (int i = 0; i < 8; i++)
        {
            // Eight holes from 200 to 368 degrees, 24 apart. They run over the top of the dial,
            // because 270 degrees points up here, and leave its lower part bare.
            float a = (200f + i * 24f) * MathF.PI / 180f;
            c.Fill(Shape.Circle(48 + MathF.Cos(a) * 6.5f, 63 + MathF.Sin(a) * 6.5f, 1.5f), new Color(0.2f, 0.1f, 0.08f));
        }
        c.Fill(Shape.Circle(48, 63, 2.5f), new Color(0.3f, 0.1f, 0.08f));
        // The arc bends over the top from 200 to 340 degrees. Its left end falls near (25, 44),
        // inside the earpiece centred at (25, 41), so the union has no gap.
        var grip = Shape.Arc(48, 52, 24, 8, 200, 340);
        var ear = Shape.Ellipse(25, 41, 10, 7);
        var mouth = Shape.Ellipse(71, 41, 10, 7);
        var handset = grip.Union(ear).Union(mouth);
        // The dark edge is grown from the joined handset, so no dark lines appear where its parts
        // meet.
        c.Fill(handset.Grow(2.5f), Ink);
        c.Fill(handset, (_, y) => Color.Lerp(new Color(0.72f, 0.18f, 0.14f), new Color(0.4f, 0.07f, 0.06f), (y - 24f) / 26f));
        c.Fill(Shape.Arc(48, 52, 24, 2f, 215, 325), new Color(1f, 0.6f, 0.5f, 0.45f));
        // Ringing marks.
        c.Fill(Shape.Arc(16, 22, 8, 2.5f, 190, 280), Amber);
        // Mirrors the left mark about the picture's middle: 80 is 96 - 16, and 260 to 350 is 190
        // to 280 reflected about 270 degrees.
        c.Fill(Shape.Arc(80, 22, 8, 2.5f, 260, 350), Amber);
        return c;
    }

    private static PixelCanvas EnergyFill()
    {
        const int w = 256, h = 32;
        var c = new PixelCanvas(w, h);
        c.Paint((u, v) =>
        {
            float x = u * w;
            // Position within a 16 pixel segment: 13.5 lit pixels, then a 2.5 pixel gap. The width
            // of 256 holds exactly 16 segments, so the last is not cut short.
            float seg = x % 16f;
            bool gap = seg > 13.5f;
            // A half sine across the 20 pixel strip between y 6 and 26 makes it look round, from
            // 0.75 at the edges to 1.2 along the middle.
            float k = 0.75f + 0.45f * MathF.Sin(MathF.PI * Math.Clamp((v * h - 6f) / (h - 12f), 0f, 1f));
            // Leaves the rows above and below the strip transparent, gaps included.
            if (v * h < 6f || v * h > h - 6f) return Color.Clear;
            return gap ? new Color(0.05f, 0.15f, 0.08f, 0.9f) : new Color(0.3f * k, 0.95f * k, 0.45f * k);
        });
        return c;
    }

    private static PixelCanvas EnergyBack()
    {
        const int w = 256, h = 32;
        var c = new PixelCanvas(w, h);
        // The rounded corners and the inner line's corners fit within the ten pixel border given
        // in the recipe, so they keep their shape when the bar is stretched.
        var outer = Shape.Rect(1, 1, w - 2, h - 2, 6);
        c.Fill(outer, new Color(0.02f, 0.03f, 0.03f, 0.92f));
        c.Fill(outer.Outline(2f), new Color(0.3f, 0.34f, 0.33f));
        c.Fill(Shape.Rect(5, 5, w - 10, h - 10, 3).Outline(1f), new Color(0.15f, 0.3f, 0.2f, 0.8f));
        return c;
    }

    /// <summary>
    /// The first lit stars from the left are gold and the rest dark, so 0 gives none and 3 gives
    /// the full row. The locked flag changes the outline of unlit stars and adds the chain.
    /// </summary>
    private static PixelCanvas Stars(int lit, bool locked)
    {
        const int w = 192, h = 64;
        var c = new PixelCanvas(w, h);
        for (int i = 0; i < 3; i++)
        {
            // Centres the stars at x 32, 96 and 160, the middles of three 64 pixel squares.
            float cx = 32 + i * 64, cy = 33;
            var star = Shape.Star(cx, cy, 26, 11);
            if (i < lit)
            {
                c.Glow(star, new Color(1f, 0.75f, 0.25f), 3.5f, 0.7f);
                // The gradient runs from 20 pixels above the centre to 24 below it.
                c.Fill(star, (x, y) => Color.Lerp(new Color(1f, 0.93f, 0.55f), new Color(0.95f, 0.55f, 0.12f), (y - cy + 20f) / 44f));
                c.Fill(star.Outline(1.5f), new Color(0.45f, 0.22f, 0.05f));
            }
            else
            {
                c.Fill(star, new Color(0.06f, 0.065f, 0.07f, 0.85f));
                c.Fill(star.Outline(2f), locked ? new Color(0.22f, 0.22f, 0.23f) : new Color(0.45f, 0.42f, 0.36f));
            }
        }
        if (locked)
        {
            // A chain across the row: these stars cannot be earned yet.
            for (int i = 0; i < 11; i++)
            {
                float x = 8 + i * 16.5f;
                // Links are 18 pixels wide but 16.5 apart, so neighbours overlap and read as a
                // chain. The eleven reach from x 7 to 190, nearly the full width.
                c.Fill(Shape.Ellipse(x + 8, 34, 9, 4.5f).Outline(2.4f), new Color(0.5f, 0.5f, 0.52f));
            }
        }
        return c;
    }

    /// <summary>A padlock centred at (cx, cy), about 40 pixels tall at scale 1.</summary>
    internal static void Padlock(PixelCanvas c, float cx, float cy, float scale)
    {
        float s = scale;
        // The upper half circle gets two straight legs down to cy. The body begins two units
        // higher, so the legs end behind it with no gap.
        var shackle = Shape.Arc(cx, cy - 6 * s, 10 * s, 5 * s, 180, 360).Union(Shape.Segment(cx - 10 * s, cy - 6 * s, cx - 10 * s, cy, 5 * s)).Union(Shape.Segment(cx + 10 * s, cy - 6 * s, cx + 10 * s, cy, 5 * s));
        var body = Shape.Rect(cx - 16 * s, cy - 2 * s, 32 * s, 24 * s, 4 * s);
        // Outlines shackle and body as one shape, and must come before both fills or it would
        // cover them.
        c.Fill(shackle.Union(body).Grow(2.5f * s), Ink);
        c.Fill(shackle, new Color(0.62f, 0.64f, 0.66f));
        // Goes from light at cy to dark at cy + 22 * scale, which is the body's bottom edge.
        c.Fill(body, (_, y) => Color.Lerp(new Color(0.78f, 0.62f, 0.3f), new Color(0.45f, 0.33f, 0.14f), (y - cy) / (22f * s)));
        c.Fill(Shape.Circle(cx, cy + 7 * s, 3.2f * s).Union(Shape.Segment(cx, cy + 7 * s, cx, cy + 15 * s, 2.6f * s)), Ink);
    }

    /// <summary>
    /// A night's button, 120×200 as the level select lays it out: a night-sky window at the top for the
    /// number and "NIGHT" labels, and a recessed slot at the bottom where the star row sits.
    /// </summary>
    private static PixelCanvas Level(bool locked)
    {
        const int w = 120, h = 200;
        var c = new PixelCanvas(w, h);
        DrawPlate(c, 3, 3, w - 6, h - 6, 12, locked ? new Color(0.07f, 0.075f, 0.08f) : new Color(0.13f, 0.16f, 0.2f), locked ? new Color(0.25f, 0.26f, 0.27f) : new Color(0.55f, 0.62f, 0.7f), locked ? "level.locked" : "level.open");
        // Spans x 10 to 110 and y 10 to 120. The skyline, the bars and the padlock are placed by
        // these numbers.
        var window = Shape.Rect(10, 10, 100, 110, 7);
        c.Fill(window, (_, y) => locked ? new Color(0.025f, 0.025f, 0.03f) : Color.Lerp(new Color(0.11f, 0.15f, 0.26f), new Color(0.02f, 0.03f, 0.06f), (y - 10f) / 110f));
        if (!locked)
        {
            // Cutting away a circle set up and to the left leaves a crescent on the lower right.
            var moon = Shape.Circle(92, 27, 9).Subtract(Shape.Circle(87.5f, 24, 8));
            c.Glow(moon, new Color(0.9f, 0.9f, 0.7f), 3f, 0.6f);
            c.Fill(moon, new Color(0.95f, 0.93f, 0.8f));
            var rnd = ArtRandom.For("level.stars");
            // The values are drawn in the order x, y, radius, alpha, so adding or moving a draw
            // rearranges the sky. The centres stay above y 90, clear of the highest roof at 94.
            for (int i = 0; i < 14; i++) c.Fill(Shape.Circle(rnd.Range(14f, 106f), rnd.Range(14f, 90f), rnd.Range(0.5f, 1.1f)), new Color(1f, 1f, 1f, rnd.Range(0.3f, 0.8f)));
            // A skyline along the window's foot, one window lit.
            c.Fill(Shape.Polygon(new Vector2(10, 120), new Vector2(10, 104), new Vector2(24, 104), new Vector2(24, 98), new Vector2(40, 98), new Vector2(40, 108), new Vector2(58, 108),
                new Vector2(58, 94), new Vector2(72, 94), new Vector2(72, 104), new Vector2(90, 104), new Vector2(90, 100), new Vector2(110, 100), new Vector2(110, 120)).Intersect(window), new Color(0.01f, 0.01f, 0.015f));
            // Sits in the tallest block, which spans x 58 to 72 with its roof at 94.
            c.Fill(Shape.Rect(63, 99, 3, 3), new Color(1f, 0.8f, 0.35f, 0.9f));
        }
        else
        {
            // Two crossed bars, clipped to the window so their ends do not run onto the plate.
            c.Fill(Shape.Segment(14, 16, 106, 112, 4f).Union(Shape.Segment(106, 16, 14, 112, 4f)).Intersect(window), new Color(0.2f, 0.2f, 0.21f));
            Padlock(c, 60, 50, 1.1f);
        }
        // Comes after the window's contents so the frame covers their cut edges.
        c.Fill(window.Outline(2.5f), locked ? new Color(0.17f, 0.17f, 0.18f) : new Color(0.35f, 0.4f, 0.46f));
        // The star slot.
        var slot = Shape.Rect(9, 128, 102, 44, 6);
        // Only the empty recess is painted here; the star pictures are separate sprites.
        c.Fill(slot, new Color(0.02f, 0.02f, 0.025f, 0.9f));
        c.Fill(slot.Outline(1.5f), new Color(0f, 0f, 0f, 0.6f));
        // A faint light line on the slot's lower edge, at y 171 of 172, makes it look sunken.
        c.Fill(Shape.Rect(10, 171, 100, 1.2f), new Color(1f, 1f, 1f, 0.08f));
        return c;
    }

    // The same riveted steel as the buttons, darker so text reads on it; the corners and edges stretch as nine slices.
    private static PixelCanvas Panel()
    {
        const int s = 96;
        var c = new PixelCanvas(s, s);
        // Takes the shared steel at 42 percent brightness and 0.97 alpha, so a trace of what lies
        // behind shows through.
        DrawPlate(c, 2, 2, s - 4, s - 4, 12, new Color(Steel.R * 0.42f, Steel.G * 0.42f, Steel.B * 0.42f, 0.97f), SteelLight, "panel");
        // An inset groove a little inside the rim, and a rivet in each corner.
        c.Fill(Shape.Rect(13, 13, s - 26, s - 26, 6).Outline(1f), new Color(0f, 0f, 0f, 0.45f));
        // A light line one pixel inside the dark one gives the groove a lit side.
        c.Fill(Shape.Rect(14, 14, s - 28, s - 28, 5).Outline(0.8f), new Color(1f, 1f, 1f, 0.07f));
        // The rivets end about 12 pixels from the edges, just short of the groove at 13. Both the
        // rivets and the groove's corners lie within the 28 pixel border, so stretching does not
        // distort them.
        foreach (var (x, y) in new[] { (9f, 9f), (s - 9f, 9f), (9f, s - 9f), (s - 9f, s - 9f) })
        {
            c.Fill(Shape.Circle(x, y, 3.2f), new Color(0.05f, 0.05f, 0.05f, 0.9f));
            // Shadow, head and glint shift step by step up and to the left, which makes a flat
            // circle look domed.
            c.Fill(Shape.Circle(x - 0.5f, y - 0.6f, 2.3f), SteelLight);
            c.Fill(Shape.Circle(x - 1f, y - 1.2f, 0.9f), new Color(1f, 1f, 1f, 0.5f));
        }
        return c;
    }

    private static PixelCanvas StaticTile()
    {
        // Half the 1280×720 canvas, so stretched over the screen each grain is two pixels: crisp, not smeared.
        const int w = 640, h = 360;
        var c = new PixelCanvas(w, h);
        c.Paint((u, v) =>
        {
            int x = (int)(u * w), y = (int)(v * h);
            float grain = ArtRandom.Hash(x, y, 991);
            // Rows drift in brightness, and now and then a band tears brighter across the picture.
            float row = ArtRandom.Hash(0, y / 2, 992);
            // Whole-number division gives nine neighbouring rows the same hash, so a tear is a
            // band and not a single line; y / 2 above pairs rows the same way.
            float tear = ArtRandom.Hash(1, y / 9, 993) > 0.93f ? 0.35f : 0f;
            // Dims even rows to 70 percent for the look of scan lines.
            float line = (y & 1) == 0 ? 0.7f : 1f;
            // With grain and row both at 0.5, an odd line gives 0.575, or 0.925 inside a tear, and
            // an even line about 0.40. The clamp is needed because a strong grain in a tear can
            // pass 1.
            float g = Math.Clamp((grain * 0.85f + row * 0.3f + tear) * line, 0f, 1f);
            return new Color(g * 0.9f, g, g * 0.94f, 0.88f);
        });
        return c;
    }

    private static PixelCanvas Pause()
    {
        var c = Plate(64, 64, 12, Steel, SteelLight, "icon.pause");
        // The bars span x 21 to 29 and 35 to 43, evenly placed about the middle at 32.
        c.Fill(Shape.Rect(21, 18, 8, 28, 2).Union(Shape.Rect(35, 18, 8, 28, 2)), Bone);
        return c;
    }

    private static PixelCanvas Help()
    {
        var c = Plate(64, 64, 12, Steel, SteelLight, "icon.help");
        var field = new DistanceField(64, 64, 4f);
        // The glyph is 4 by 6 units, so a height of 33 makes a unit 5.5 pixels and the strokes'
        // centre lines lie within x 23 to 45 and y 15 to 48. With jitter left at 0 the random
        // shifts cancel out and the strokes stay straight.
        StrokeFont.Draw(field, "?", 23, 15, 33, 5f);
        c.Fill(field, Bone);
        return c;
    }
}

/*
 * Builds the set of materials that the scene's boxes and figures are drawn with. The constructor
 * makes the fixed ones up front, taking textures by name from the art it is given and passing the
 * light-receiving ones through one helper, while the self-lit ones are built directly. Pupils and
 * eyelids depend on the figure, so they are made on first request and kept in a dictionary each.
 * Materials are handed out by reference, so changing one changes it on everything that shares it.
 */
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The materials of the building, made once per scene build: grimy walls, chequered floor, worn wood,
/// cold metal, red velvet, and the self-lit eyes of the bots.
/// </summary>
internal sealed class ScenePalette
{
    /// <summary>
    /// Readonly fixes which material a field holds, not the material's properties, which stay open
    /// to change after construction.
    /// </summary>
    public readonly Material Wall, WallLow, Floor, Ceiling, Wood, Metal, Poster, Curtain, Carpet, Water, Eyes, Screen, Dark, Paper, Bulb;
    public readonly Material Drawing, Hazard, CrtFace, Steel, Grime, Cable;
    public readonly Material Hare, Foxy, Bear, Chiken, Beak, Belly;

    /// <summary>The figures' parts: their colour is painted on every vertex, this only lets the light at it.</summary>
    public readonly Material Costume;

    public ScenePalette(SceneArt art)
    {
        Wall = Lit("wall", new Color(0.46f, 0.44f, 0.40f), art.Texture(ArtNames.Wall), 2f);
        // Same texture and tiling as the wall above it; only the darker, redder tint sets the two
        // apart.
        WallLow = Lit("wall.low", new Color(0.30f, 0.20f, 0.22f), art.Texture(ArtNames.Wall), 2f);
        Floor = Lit("floor", new Color(0.55f, 0.55f, 0.55f), art.Texture(ArtNames.Floor), 4f);
        Ceiling = Lit("ceiling", new Color(0.22f, 0.22f, 0.24f), art.Texture(ArtNames.Ceiling), 3f);
        Wood = Lit("wood", new Color(0.42f, 0.28f, 0.18f), art.Texture(ArtNames.Wood), 1f);
        Metal = Lit("metal", new Color(0.42f, 0.45f, 0.48f), art.Texture(ArtNames.Metal), 1f);
        Poster = Lit("poster", new Color(0.85f, 0.80f, 0.70f), art.Texture(ArtNames.Poster), 1f);
        Curtain = Lit("curtain", new Color(0.45f, 0.06f, 0.10f), art.Texture(ArtNames.Curtain), 2f);
        Carpet = Lit("carpet", new Color(0.30f, 0.12f, 0.16f), art.Texture(ArtNames.Carpet), 3f);
        Water = Lit("water", new Color(0.35f, 0.55f, 0.65f, 0.7f), art.Texture(ArtNames.Water), 2f);
        // The water colour has an alpha of 0.7, so it belongs in the transparent queue, where it
        // can blend over what is already drawn behind it.
        Water.RenderQueue = Material.TransparentQueue;
        // Built without the helper because that one sets Lit to true; the texture scale is left at
        // its default.
        Eyes = new Material("eyes") { Color = new Color(1f, 0.9f, 0.7f), EmissionColor = new Color(1f, 0.85f, 0.55f), Lit = false, Texture = art.Texture(ArtNames.Eyes) };
        Screen = new Material("screen") { Color = new Color(0.15f, 0.35f, 0.25f), EmissionColor = new Color(0.10f, 0.30f, 0.20f), Lit = false };
        Bulb = new Material("bulb") { Color = new Color(1f, 0.85f, 0.55f), EmissionColor = new Color(1f, 0.8f, 0.5f), Lit = false };
        Dark = Lit("dark", new Color(0.06f, 0.06f, 0.07f), null, 1f);
        Paper = Lit("paper", new Color(0.80f, 0.78f, 0.68f), null, 1f);
        Drawing = Lit("drawing", new Color(0.9f, 0.88f, 0.82f), art.Texture(ArtNames.Drawing), 1f);
        Hazard = Lit("hazard", new Color(1f, 1f, 1f), art.Texture(ArtNames.Hazard), 1f);
        CrtFace = new Material("crt") { Color = new Color(0.75f, 0.85f, 0.8f), EmissionColor = new Color(0.02f, 0.05f, 0.03f), Lit = false, Texture = art.Texture(ArtNames.CrtFace) };
        Steel = Lit("steel", new Color(0.62f, 0.64f, 0.66f), art.Texture(ArtNames.Metal), 2f);
        Grime = Lit("grime", new Color(0.05f, 0.045f, 0.04f), null, 1f);
        Cable = Lit("cable", new Color(0.03f, 0.03f, 0.035f), null, 1f);
        Hare = Lit("hare", new Color(0.42f, 0.36f, 0.62f), null, 1f);
        Foxy = Lit("foxy", new Color(0.62f, 0.22f, 0.12f), null, 1f);
        Bear = Lit("bear", new Color(0.40f, 0.26f, 0.14f), null, 1f);
        Chiken = Lit("chiken", new Color(0.78f, 0.66f, 0.20f), null, 1f);
        Beak = Lit("beak", new Color(0.85f, 0.45f, 0.10f), null, 1f);
        Belly = Lit("belly", new Color(0.70f, 0.62f, 0.50f), null, 1f);
        // White is the neutral tint, so the vertex colours come through unchanged.
        Costume = Lit("costume", new Color(1f, 1f, 1f), null, 1f);
    }

    private readonly Dictionary<Figure, Material> pupils = [];

    /// <summary>A figure's self-lit pupils: a colour each, so a pair of eyes in the dark tells who it is.</summary>
    public Material PupilOf(Figure figure)
    {
        if (pupils.TryGetValue(figure, out var m)) return m;
        // The first colour is the base and the second, much dimmer, is the emission. A figure
        // without an arm of its own gets the green pair, so a new one needs an arm to be told
        // apart.
        var (color, glow) = figure switch
        {
            Figure.Hare => (new Color(0.9f, 0.4f, 0.85f), new Color(0.25f, 0.08f, 0.22f)),
            Figure.Foxy => (new Color(1f, 0.72f, 0.12f), new Color(0.35f, 0.2f, 0.02f)),
            Figure.Bear => (new Color(0.5f, 0.7f, 1f), new Color(0.1f, 0.14f, 0.25f)),
            Figure.Chiken => (new Color(1f, 0.32f, 0.22f), new Color(0.35f, 0.08f, 0.05f)),
            _ => (new Color(0.7f, 1f, 0.55f), new Color(0.2f, 0.3f, 0.1f)),
        };
        m = new Material($"pupils.{figure}") { Color = color, EmissionColor = glow, Lit = false };
        pupils[figure] = m;
        return m;
    }

    /// <summary>
    /// Kept apart from the pupils because both are keyed by figure; in one dictionary, a lid
    /// request could return a pupil.
    /// </summary>
    private readonly Dictionary<Figure, Material> lids = [];

    /// <summary>A figure's eyelids: its fur in the shade of its sockets.</summary>
    public Material LidOf(Figure figure)
    {
        if (lids.TryGetValue(figure, out var m)) return m;
        // Halving darkens each channel equally and keeps the hue: a fur of 0.4, 0.2, 0.1 gives a
        // lid of 0.2, 0.1, 0.05.
        var fur = Animatronics.FurOf(figure) * 0.5f;
        m = Lit($"lids.{figure}", new Color(fur.X, fur.Y, fur.Z), null, 1f);
        lids[figure] = m;
        return m;
    }

    private static Material Lit(string name, Color color, Texture? texture, float tiling)
    {
        var m = new Material(name) { Color = color, Lit = true, Texture = texture };
        // Tiling counts texture repeats along each axis, so the floor's 4 gives 4 by 4 over one
        // span of texture coordinates. Without a texture the value is ignored, whatever the caller
        // passes.
        if (texture is not null) m.MainTextureScale = new System.Numerics.Vector2(tiling, tiling);
        return m;
    }
}

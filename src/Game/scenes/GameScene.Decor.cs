/*
 * Builds the rooms' fixed props and the lights, sign, puddle, fog and distant sounds that bring
 * them to life. Furniture places the solid and decorative pieces and hands its root to DiningHall
 * and StageDressing; Decor places the lamps and the objects that carry running components. Both
 * build through kit and colour with pal, and Decor also takes clips from art, so these must be set
 * before either runs. Positions are hand-placed metres, and many heights derive from the piece
 * below, so moving a support means moving what rests on it. Flicker and the Tube colour also serve
 * the office.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// What makes the building a place: tables and party hats, a stage with its curtain, kitchen counters,
// shelves of spare parts, dim and failing lights, a dripping sink, and sounds from nowhere.
internal sealed partial class GameScene
{
    /// <summary>
    /// Warm tint shared by the dining, storage and hall lamps. Flicker blends from the light's own
    /// colour, so a change here also shifts the dining light's flicker.
    /// </summary>
    private static readonly Color Sodium = new(1f, 0.7f, 0.42f);
    private static readonly Color Tube = new(0.75f, 0.9f, 1f);
    /// <summary>
    /// Decor indexes this with a loop over four sound objects, so the list must hold at least four
    /// names; a fifth is ignored until that array grows too.
    /// </summary>
    private static readonly string[] AmbientNames = [SoundNames.Ambient1, SoundNames.Ambient2, SoundNames.Ambient3, SoundNames.Ambient4];

    /// <summary>
    /// Pieces made with kit.Box are solid unless told otherwise, as the table legs are; kit.Shape
    /// is used for trim and small props. Choosing between them decides what can block a path, not
    /// just how a thing looks.
    /// </summary>
    private void Furniture()
    {
        var room = kit.Empty("Furniture").Transform;
        DiningHall(room);
        StageDressing(room);
        // Kitchen: a steel counter with pots and pans, the stove under its hood, a fridge.
        kit.Box("counter", room, new Vector3(13.4f, 0.45f, 15f), new Vector3(0.9f, 0.9f, 5f), pal.Steel);
        // The counter box ends at 0.9 m and this slab spans 0.895 to 0.925, so the two overlap
        // slightly and leave no gap. It is also 5 cm longer, giving a small lip at both ends.
        kit.Shape("counter top", room, MeshKind.Cube, new Vector3(13.35f, 0.91f, 15f), new Vector3(1f, 0.03f, 5.05f), pal.Metal);
        kit.Box("stove", room, new Vector3(10.5f, 0.45f, 17.4f), new Vector3(1.6f, 0.9f, 0.8f), pal.Metal);
        kit.Shape("hood", room, MeshKind.Cube, new Vector3(10.5f, 2.3f, 17.55f), new Vector3(1.7f, 0.4f, 0.7f), pal.Steel);
        kit.Shape("fridge", room, MeshKind.Cube, new Vector3(8.6f, 1f, 17.45f), new Vector3(0.9f, 2f, 0.7f), pal.Paper);
        kit.Shape("fridge handle", room, MeshKind.Cube, new Vector3(8.95f, 1.2f, 17.08f), new Vector3(0.04f, 0.6f, 0.04f), pal.Metal);
        // Each entry is x, z, width and height. The x value also decides which surface the pot
        // stands on.
        foreach (var (x, z, r, h) in new[] { (13.3f, 13.4f, 0.34f, 0.22f), (13.4f, 14.3f, 0.26f, 0.16f), (13.3f, 16.2f, 0.4f, 0.3f), (10.1f, 17.4f, 0.36f, 0.2f), (10.9f, 17.3f, 0.3f, 0.14f) })
        {
            // Pots beyond x = 12 stand on the counter, whose slab tops out at 0.925; the others
            // stand on the stove, whose box ends at 0.9. A pot placed elsewhere needs its own
            // case.
            float top = x > 12f ? 0.93f : 0.9f;
            // A cylinder's Y scale is half its height, hence h * 0.5 both as the scale and as the
            // lift. The first pot, h = 0.22, is centred at 1.04 and spans 0.93 to 1.15.
            kit.Shape("pot", room, MeshKind.Cylinder, new Vector3(x, top + h * 0.5f, z), new Vector3(r, h * 0.5f, r), pal.Steel);
        }
        kit.Shape("pan", room, MeshKind.Cylinder, new Vector3(13.35f, 0.95f, 17f), new Vector3(0.34f, 0.02f, 0.34f), pal.Dark);
        kit.Shape("tiles", room, MeshKind.Cube, new Vector3(13.88f, 1.5f, 15f), new Vector3(0.02f, 1.1f, 5f), pal.Floor);
        // Storage: tall shelves packed with boxes, more stacked on the floor.
        kit.Box("shelf", room, new Vector3(-13.5f, 1.1f, 15f), new Vector3(0.7f, 2.2f, 4f), pal.Wood);
        // Two bays, each 1.9 m long, fill the 4 m shelf from z = 13 to 17 and leave a 10 cm gap
        // between them.
        foreach (float z in new[] { 14f, 16f })
        {
            for (int level = 0; level < 3; level++)
            {
                // Boards lie at 0.35, 1.05 and 1.75 m. They are centred on the shelf's front face
                // at x = -13.15, so half of their depth sticks out into the room.
                kit.Shape("shelf board", room, MeshKind.Cube, new Vector3(-13.15f, 0.35f + level * 0.7f, z), new Vector3(0.4f, 0.04f, 1.9f), pal.Wood);
                for (int k = 0; k < 3; k++)
                {
                    // The remainders vary the sizes without random numbers, so the shelf looks the
                    // same on every run. Level 1, k = 2 gives a width of 0.3 and a height of 0.25
                    // + 0.16 = 0.41, the tallest possible and well under the 0.7 m between boards.
                    float w = 0.3f + 0.1f * ((k + level) % 3), hgt = 0.25f + 0.08f * ((k * 2 + level) % 3);
                    // 0.37 is the top of the lowest board (0.35 plus half its 0.04 thickness), so
                    // half the box's height on top of it seats the box. The three boxes in a row
                    // turn by -7, 0 and 7 degrees.
                    kit.Shape("box", room, MeshKind.Cube, new Vector3(-13.15f, 0.37f + level * 0.7f + hgt * 0.5f, z - 0.6f + k * 0.6f), new Vector3(0.32f, hgt, w), pal.Poster, new Vector3(0, (k - 1) * 7f, 0));
                }
            }
        }
        kit.Box("boxes", room, new Vector3(-9f, 0.4f, 12.8f), new Vector3(1f, 0.8f, 0.8f), pal.Wood);
        kit.Shape("boxes", room, MeshKind.Cube, new Vector3(-9.9f, 0.3f, 12.9f), new Vector3(0.7f, 0.6f, 0.7f), pal.Poster);
        kit.Shape("box", room, MeshKind.Cube, new Vector3(-9.1f, 1.0f, 12.8f), new Vector3(0.6f, 0.4f, 0.5f), pal.Poster, new Vector3(0, 12f, 0));
        // Backstage: a work table with spare heads, and a suit on a stand.
        kit.Box("work table", room, new Vector3(-9f, 0.75f, 26.3f), new Vector3(3f, 0.08f, 0.9f), pal.Wood);
        kit.Shape("spare head", room, MeshKind.Sphere, new Vector3(-9.8f, 1.0f, 26.3f), new Vector3(0.4f, 0.4f, 0.38f), pal.Hare);
        kit.Shape("spare head", room, MeshKind.Sphere, new Vector3(-8.3f, 1.0f, 26.3f), new Vector3(0.45f, 0.42f, 0.4f), pal.Bear);
        // Restrooms: stalls with doors ajar, toilets, the sinks and a mirror.
        for (int i = 0; i < 3; i++)
        {
            // Partitions stand at x = 7, 8.6 and 10.2; the door, toilet and cistern are offset
            // from each one, so the whole stall moves with this value.
            float x = 7f + i * 1.6f;
            kit.Box("stall", room, new Vector3(x, 1.0f, 26.2f), new Vector3(0.06f, 2f, 1.4f), pal.Metal);
            // The doors open by 25, 50 and 75 degrees. The turn is about the panel's centre, not a
            // hinge at its edge.
            kit.Shape("stall door", room, MeshKind.Cube, new Vector3(x + 0.75f, 1.05f, 25.45f), new Vector3(0.7f, 1.7f, 0.04f), pal.Metal, new Vector3(0, -25f * (i + 1), 0));
            kit.Shape("toilet", room, MeshKind.Cylinder, new Vector3(x + 0.8f, 0.22f, 26.55f), new Vector3(0.36f, 0.22f, 0.42f), pal.Paper);
            kit.Shape("cistern", room, MeshKind.Cube, new Vector3(x + 0.8f, 0.65f, 26.85f), new Vector3(0.4f, 0.35f, 0.16f), pal.Paper);
        }
        kit.Shape("stall rail", room, MeshKind.Cube, new Vector3(8.6f, 2.02f, 25.5f), new Vector3(4.8f, 0.05f, 0.06f), pal.Metal);
        kit.Box("sink", room, new Vector3(11.6f, 0.8f, 24f), new Vector3(0.6f, 0.2f, 1.8f), pal.Paper);
        kit.Shape("mirror", room, MeshKind.Cube, new Vector3(11.88f, 1.55f, 24f), new Vector3(0.02f, 0.7f, 1.6f), pal.Steel);
        // Halls: posters, drawings, grime along the floor.
        kit.Shape("poster", room, MeshKind.Cube, new Vector3(-5.88f, 1.6f, 8f), new Vector3(0.02f, 0.9f, 0.6f), pal.Poster);
        kit.Shape("poster", room, MeshKind.Cube, new Vector3(5.88f, 1.6f, 9f), new Vector3(0.02f, 0.9f, 0.6f), pal.Poster);
        // Wall pieces are thin along X, so a turn about X tilts the drawing in the plane of the
        // wall and keeps it flat against it.
        kit.Shape("drawing", room, MeshKind.Cube, new Vector3(-5.88f, 1.3f, 9.6f), new Vector3(0.02f, 0.4f, 0.5f), pal.Drawing, new Vector3(3f, 0f, 0f));
        kit.Shape("drawing", room, MeshKind.Cube, new Vector3(5.88f, 1.4f, 6.6f), new Vector3(0.02f, 0.4f, 0.5f), pal.Drawing, new Vector3(-4f, 0f, 0f));
        // Each entry is x, z, width and depth. The slab spans 0.004 to 0.008 m, just clear of a
        // floor at zero so the two surfaces don't coincide, and its x doubles as a source of
        // varied angles: -4.5 turns it by -58.5 degrees.
        foreach (var (x, z, w, d) in new[] { (-4.5f, 5f, 1.4f, 0.9f), (4.2f, 9.5f, 1.1f, 1.6f), (-2f, 19f, 2.4f, 1.2f), (5.5f, 15f, 1.5f, 0.8f), (-11f, 14f, 1.6f, 1.2f), (11f, 13.2f, 1.2f, 0.9f) })
            kit.Shape("stain", room, MeshKind.Cube, new Vector3(x, 0.006f, z), new Vector3(w, 0.004f, d), pal.Grime, new Vector3(0, x * 13f, 0));
        // The duct: a steel tube, ribbed every metre, with a grate on its floor.
        for (int i = 0; i < 6; i++)
        {
            // Ribs run from z = 6.5 to 11.5, inside the grate's span of 6.2 to 11.8.
            float z = 6.5f + i;
            kit.Shape("duct rib", room, MeshKind.Cube, new Vector3(-0.66f, 1.5f, z), new Vector3(0.08f, 3f, 0.06f), pal.Steel);
            kit.Shape("duct rib", room, MeshKind.Cube, new Vector3(0.66f, 1.5f, z), new Vector3(0.08f, 3f, 0.06f), pal.Steel);
        }
        kit.Shape("grate", room, MeshKind.Cube, new Vector3(0f, 0.01f, 9f), new Vector3(1.2f, 0.01f, 5.6f), pal.Hazard);
    }

    // The dining hall: long party tables laid for a birthday, chairs, hats, plates and a cake.
    private void DiningHall(Transform room)
    {
        foreach (float x in new[] { -3.4f, 3.4f })
        {
            kit.Box("party table", room, new Vector3(x, 0.72f, 17f), new Vector3(1.3f, 0.08f, 6f), pal.Paper);
            // The cloth spans 0.4 to 0.7 m and the table top starts at 0.68, so they overlap by 2
            // cm. It is 4 cm wider and longer than the top, which makes it show as a skirt below
            // the edge.
            kit.Shape("tablecloth", room, MeshKind.Cube, new Vector3(x, 0.55f, 17f), new Vector3(1.34f, 0.3f, 6.04f), pal.Curtain);
            foreach (float z in new[] { 14.6f, 19.4f })
                kit.Box("table leg", room, new Vector3(x, 0.36f, z), new Vector3(0.12f, 0.72f, 0.12f), pal.Metal, solid: false);
            for (int i = 0; i < 5; i++)
            {
                // Five places from z = 14.8 to 19.2, on a table that runs from 14 to 20.
                float z = 14.8f + i * 1.1f;
                foreach (int side in new[] { -1, 1 })
                {
                    // Plates and hats sit 0.42 from the centre line, inside the table's half width
                    // of 0.65; the chairs at 1.05 clear its edge.
                    float cx = x + side * 0.42f;
                    // Each draw costs software rendering dearly: a hat is one tall narrow cylinder, a chair one box.
                    var hat = (i + side + 2) % 2 == 0 ? pal.Curtain : pal.Chiken;
                    // Adding 2 keeps the colour test's remainder from going negative. Sides -1 and
                    // 1 have the same parity, so guests facing each other get matching hats and
                    // the colour alternates along the table. Multiplying offsets by side mirrors
                    // the setting for the opposite seat.
                    kit.Shape("party hat", room, MeshKind.Cylinder, new Vector3(cx, 0.86f, z + side * 0.2f), new Vector3(0.09f, 0.09f, 0.09f), hat, new Vector3(side * 8f, 0, 0));
                    kit.Shape("plate", room, MeshKind.Cylinder, new Vector3(cx, 0.77f, z - side * 0.25f), new Vector3(0.22f, 0.01f, 0.22f), pal.Paper);
                    kit.Shape("chair", room, MeshKind.Cube, new Vector3(x + side * 1.05f, 0.62f, z), new Vector3(0.4f, 0.42f, 0.4f), pal.Wood);
                }
            }
        }
        // Half height 0.1 around 0.86 puts the cake's base at 0.76, the top of the table. The
        // candle starts at 0.95, sunk 1 cm into the icing.
        kit.Shape("cake", room, MeshKind.Cylinder, new Vector3(3.4f, 0.86f, 17.5f), new Vector3(0.42f, 0.1f, 0.42f), pal.Belly);
        kit.Shape("candle", room, MeshKind.Cylinder, new Vector3(3.4f, 1.0f, 17.5f), new Vector3(0.03f, 0.05f, 0.03f), pal.Curtain);
        // Paper garlands sagging across the hall.
        for (int i = 0; i < 4; i++)
            kit.Shape("garland", room, MeshKind.Cube, new Vector3(0, 2.7f - (i % 2) * 0.15f, 13.5f + i * 2.2f), new Vector3(15.5f, 0.04f, 0.02f), i % 2 == 0 ? pal.Chiken : pal.Hare, new Vector3(0, 0, i % 2 == 0 ? 1f : -1f));
    }

    // The stage: heavy curtains in folds at the back and sides, a valance across the top, speakers, the rig.
    private void StageDressing(Transform room)
    {
        // StageRise plus half the 1.2 m height stands the speaker on the stage floor, so it
        // follows if the stage is raised.
        kit.Box("speaker", room, new Vector3(-3.8f, StageRise + 0.6f, 26.2f), new Vector3(0.7f, 1.2f, 0.6f), pal.Dark);
        kit.Box("speaker", room, new Vector3(3.8f, StageRise + 0.6f, 26.2f), new Vector3(0.7f, 1.2f, 0.6f), pal.Dark);
        for (int i = 0; i < 9; i++)
        {
            // Nine folds run from x = -4 to 4; every second one stands 10 cm nearer the hall,
            // which gives the drape its depth.
            float x = -4f + i * 1f;
            kit.Shape("curtain fold", room, MeshKind.Cylinder, new Vector3(x, 1.6f, 26.78f - (i % 2) * 0.1f), new Vector3(0.62f, 1.6f, 0.22f), pal.Curtain);
        }
        foreach (float x in new[] { -4.1f, 4.1f })
        {
            // The second fold steps 15 cm towards the middle whichever side it is on, because the
            // sign of x is subtracted: 4.1 becomes 3.95 and -4.1 becomes -3.95.
            for (int i = 0; i < 2; i++)
                kit.Shape("curtain fold", room, MeshKind.Cylinder, new Vector3(x - MathF.Sign(x) * i * 0.15f, 1.6f, 22.45f + i * 0.4f), new Vector3(0.4f, 1.6f, 0.3f), pal.Curtain);
        }
        kit.Shape("valance", room, MeshKind.Cube, new Vector3(0, 2.95f, 22.25f), new Vector3(9f, 0.5f, 0.12f), pal.Dark);
        kit.Shape("valance trim", room, MeshKind.Cube, new Vector3(0, 2.68f, 22.2f), new Vector3(9f, 0.05f, 0.13f), pal.Chiken);
        kit.Shape("rig", room, MeshKind.Cube, new Vector3(0, 3.0f, 23f), new Vector3(8.5f, 0.08f, 0.08f), pal.Metal);
        foreach (float x in new[] { -2.6f, -0.9f, 0.9f, 2.6f })
            kit.Shape("rig can", room, MeshKind.Cylinder, new Vector3(x, 2.85f, 23f), new Vector3(0.16f, 0.12f, 0.16f), pal.Dark, new Vector3(30f, 0, 0));
    }

    private static void Flicker(Light light, float minI, float maxI, float minR, float maxR)
    {
        // Read once at the call, so the light must already have its final colour. The component's
        // main and first blend colours both equal it; only the second leans 40% towards red, which
        // takes Sodium from (1, 0.7, 0.42) to about (1, 0.58, 0.37).
        var baseColor = light.Color;
        light.SceneObject.AddComponent<FlickerLight>(f =>
        {
            f.minIntens = minI;
            f.maxIntens = maxI;
            f.minRange = minR;
            f.maxRange = maxR;
            f.col_Main = baseColor;
            f.col_Blend1 = baseColor;
            f.col_Blend2 = Color.Lerp(baseColor, new Color(1f, 0.4f, 0.3f), 0.4f);
            f.lampSpeed = 0.08f;
        });
    }

    private void Decor()
    {
        // Parent of the lamps and also of the sign, puddle and spare parts, so moving or disabling
        // it affects more than the lighting.
        var lights = kit.Empty("Lights").Transform;
        // Dim work lights; two of them failing.
        kit.PointLight("stage light", lights, new Vector3(0, 2.6f, 23.2f), new Color(1f, 0.62f, 0.55f), 2.60f, 9.0f);
        var dining = kit.PointLight("dining light", lights, new Vector3(0, 2.9f, 17f), Sodium, 1.76f, 11.0f);
        // The flicker's limits enclose the values the lamp was built with, 1.76 intensity and 11 m
        // range; change them together.
        Flicker(dining, 0.9f, 2.2f, 9f, 12f);
        kit.PointLight("backstage light", lights, new Vector3(-8.5f, 2.8f, 24.5f), Tube, 1.28f, 7.0f);
        kit.PointLight("restrooms light", lights, new Vector3(8.5f, 2.8f, 24.5f), Tube, 1.44f, 7.0f);
        kit.PointLight("storage light", lights, new Vector3(-11f, 2.8f, 15f), Sodium, 1.12f, 7.0f);
        var kitchen = kit.PointLight("kitchen light", lights, new Vector3(11f, 2.8f, 15f), Tube, 1.60f, 8.0f);
        Flicker(kitchen, 0.7f, 2.0f, 5f, 8f);
        kit.PointLight("west hall light", lights, new Vector3(-4.5f, 2.8f, 8f), Sodium, 0.96f, 7.0f);
        kit.PointLight("east hall light", lights, new Vector3(4.5f, 2.8f, 8f), Sodium, 0.96f, 7.0f);
        kit.PointLight("duct light", lights, new Vector3(0, 2.6f, 9f), new Color(0.5f, 0.9f, 0.6f), 0.80f, 5.0f);

        // A blinking exit sign over the front door, seen down the duct.
        var sign = kit.Shape("exit sign", lights, MeshKind.Cube, new Vector3(0f, 2.55f, 6.12f), new Vector3(0.6f, 0.2f, 0.05f),
            new Material("exit") { Color = new Color(0.2f, 1f, 0.3f), EmissionColor = new Color(0.1f, 0.9f, 0.2f), Lit = false });
        // The housing starts at z = 6.13 and the sign's face is at 6.095, so the sign stands proud
        // on the low-z side with the larger housing as a dark border.
        kit.Shape("exit housing", lights, MeshKind.Cube, new Vector3(0f, 2.55f, 6.16f), new Vector3(0.7f, 0.28f, 0.06f), pal.Dark);
        kit.Shape("exit bracket", lights, MeshKind.Cube, new Vector3(0f, 2.8f, 6.16f), new Vector3(0.04f, 0.25f, 0.04f), pal.Metal);
        // The blinking component lives on its own object and reaches the sign through cur, so it
        // doesn't depend on the sign itself being active.
        var blinker = kit.Empty("exit blinker", lights);
        blinker.AddComponent<active>(a => a.cur = sign);

        // Water on the restroom floor, slowly moving.
        var puddle = kit.Shape("puddle", lights, MeshKind.Cube, new Vector3(10.4f, 0.01f, 24.4f), new Vector3(2.2f, 0.01f, 1.6f), pal.Water);
        puddle.AddComponent<UVScroller_water>(u => u.scrollSpeed = 0.05f);
        // The water goes in the transparent queue so that it blends over the opaque floor already
        // drawn beneath it.
        puddle.AddComponent<SetRenderQueue>(q => q.queue = Material.TransparentQueue);

        // Props that change while no camera watches them: the spare heads on the backstage shelf.
        var heads = kit.Empty("spare parts", lights, new Vector3(-6f, 0f, 26.4f));
        var variants = new SceneObject[3];
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i] = kit.Empty($"variant {i}", heads.Transform);
            // Position is in world space, so this repeats the parent's coordinates to put the
            // variant exactly on it; the shapes below are then placed relative to that spot.
            variants[i].Transform.Position = new Vector3(-6f, 0f, 26.4f);
        }
        kit.Shape("head", variants[0].Transform, MeshKind.Sphere, new Vector3(0, 1.0f, 0), new Vector3(0.45f, 0.45f, 0.42f), pal.Chiken);
        kit.Shape("head", variants[1].Transform, MeshKind.Sphere, new Vector3(0.5f, 0.3f, 0), new Vector3(0.45f, 0.45f, 0.42f), pal.Chiken);
        kit.Shape("eye", variants[1].Transform, MeshKind.Sphere, new Vector3(0.5f, 0.34f, 0.2f), new Vector3(0.06f, 0.06f, 0.03f), pal.Eyes);
        kit.Shape("torso", variants[2].Transform, MeshKind.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.5f, 0.8f, 0.4f), pal.Foxy);
        // Only variant 0 is left active, so one version shows when the array is handed to
        // prefabchanger.
        variants[1].SetActive(false);
        variants[2].SetActive(false);
        heads.AddComponent<prefabchanger>(p => p.prefab = variants);

        // Fog distances, and the ambience: one of four distant sounds at a time.
        var weather = kit.Empty("fog");
        weather.AddComponent<fog>(f =>
        {
            f.fogStart = 4f;
            f.fogend = 22f;
        });
        var ambience = kit.Empty("ambience");
        var sounds = new SceneObject[4];
        for (int i = 0; i < sounds.Length; i++)
        {
            sounds[i] = kit.Empty($"ambient {i + 1}", ambience.Transform);
            var clip = art.Clip(AmbientNames[i]);
            // PlayOnEnable ties playback to the object's active state: switching one of these
            // objects on is what starts its clip.
            sounds[i].AddComponent<AudioSource>(a =>
            {
                a.Clip = clip;
                a.PlayOnEnable = true;
                a.Volume = 0.35f;
            });
            // Left off here so that the sounds don't all start together; the array then goes to
            // rndsound with every entry inactive.
            sounds[i].SetActive(false);
        }
        ambience.AddComponent<rndsound>(r => r.sound = sounds);
    }
}

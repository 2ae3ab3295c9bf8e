/*
 * Checks the data behind rendering without drawing a frame: materials, textures, meshes, fog,
 * lights and the camera's projection. Tests build their own Runtime or bare objects and share no
 * state. Two patterns recur. Textures and meshes can be given a recipe that runs on first read,
 * may be dropped and is run again on demand, with counters in the recipes proving how often.
 * Refused values must throw and leave the earlier state in place, which the tests confirm by
 * reading it back afterwards.
 */
using System.Numerics;

namespace NightShift.Platform.Tests.Rendering;

public class RenderModelTests
{
    /// <summary>
    /// Called without materials, this passes an empty array, which gives a renderer with no
    /// material at all.
    /// </summary>
    private static MeshRenderer Renderer(Runtime rt, string name, params Material[] shared) =>
        new SceneObject(rt, name).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Plane);
            r.SharedMaterials = shared;
        });

    [Fact]
    public void The_own_material_is_a_copy_made_once_and_shared_materials_stay_shared()
    {
        var rt = new Runtime();
        var water = new Material("water") { Color = Color.Blue };
        // Set before the copy is made, so the test can show that per-property offsets are carried
        // over along with the colour.
        water.SetTextureOffset("_FoamTex", new Vector2(0.25f, 1f));
        var a = Renderer(rt, "a", water);
        var b = Renderer(rt, "b", water);

        // The first read of Material copies the shared one and puts the copy into the renderer's
        // slot. From then on Material and SharedMaterial both return that copy, as the next checks
        // show.
        var own = a.Material;
        Assert.NotSame(water, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("water (Instance)", own.Name);
        Assert.Equal(Color.Blue, own.Color);
        Assert.Equal(new Vector2(0.25f, 1f), own.GetTextureOffset("_FoamTex"));

        own.SetTextureOffset("_MainTex", new Vector2(0.5f, 1f));
        // Writing to the copy must leave the source alone, and the other renderer must still hold
        // the source itself.
        Assert.Equal(Vector2.Zero, water.GetTextureOffset("_MainTex"));
        Assert.Same(water, b.SharedMaterial);

        // A change to the shared material reaches everyone still sharing it.
        b.SharedMaterial!.RenderQueue = 3000;
        // b still holds water itself, so the write through b shows up here. The copy in a was made
        // earlier and keeps its opaque queue.
        Assert.Equal(3000, water.RenderQueue);
        Assert.True(water.IsTransparent);
        Assert.Equal(Material.OpaqueQueue, own.RenderQueue);
    }

    [Fact]
    public void Materials_copies_every_slot_and_a_copied_object_makes_its_own_copy_again()
    {
        var rt = new Runtime();
        var m1 = new Material("m1");
        var m2 = new Material("m2");
        var r = Renderer(rt, "r", m1, m2);
        // Reading Materials makes copies for all slots in slot order and stores them, so
        // SharedMaterials returns the same copies afterwards.
        var copies = r.Materials;
        Assert.Equal(["m1 (Instance)", "m2 (Instance)"], copies.Select(m => m.Name));
        Assert.Equal(copies, r.SharedMaterials);

        var clone = SceneObject.Instantiate(r.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(copies[0], clone.SharedMaterial); // the copy starts out sharing
        // The clone refers to r's copy but does not count as its owner, so its first read of
        // Material makes a further copy. Otherwise a change to the clone would also recolour r.
        Assert.NotSame(copies[0], clone.Material);
        Assert.Same(copies[0], r.Material);
    }

    [Fact]
    public void A_renderer_without_materials_gets_a_default_own_one()
    {
        var rt = new Runtime();
        var r = Renderer(rt, "bare");
        Assert.Null(r.SharedMaterial);
        // Reading Material fills the empty slot with a white material, which is why one shared
        // material exists afterwards although none was given.
        Assert.Equal(Color.White, r.Material.Color);
        Assert.Single(r.SharedMaterials);
    }

    [Fact]
    public void Texture_settings_are_kept_by_property_name_and_bad_values_are_refused()
    {
        var m = new Material("m");
        // A property that was never set reads as scale one, and further down as offset zero,
        // without having to be added first.
        Assert.Equal(Vector2.One, m.GetTextureScale("_HeightTex"));
        var tex = new Texture("noise", 2, 2);
        m.Texture = tex;
        m.SetTextureOffset("_HeightTex", new Vector2(0.5f, 1f));
        // Texture is a shorthand for the entry under MainTextureProperty, so both ways of reading
        // must give the same object.
        Assert.Same(tex, m.GetTexture(Material.MainTextureProperty));
        Assert.Equal(new Vector2(0.5f, 1f), m.GetTextureOffset("_HeightTex"));
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);

        // Taken after the valid writes. The three refused writes below must not raise it, or
        // whoever compares versions would see a change that never happened.
        int version = m.Version;
        Assert.Throws<ArgumentOutOfRangeException>(() => m.RenderQueue = 6000);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTextureOffset("_MainTex", new Vector2(float.NaN, 0)));
        Assert.Throws<ArgumentException>(() => m.SetTextureOffset("", Vector2.Zero));
        Assert.Equal(version, m.Version);
        Assert.Equal(Material.OpaqueQueue, m.RenderQueue);
    }

    [Fact]
    public void A_texture_with_a_recipe_draws_its_pixels_on_first_read_and_can_let_them_go()
    {
        int drawn = 0;
        // Two pixels of four bytes each, so the recipe must return eight. Pixel (1, 0) is the
        // second group: 5, 6, 7, 8.
        var t = new Texture("t", 2, 1, () =>
        {
            drawn++;
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });
        // Creating the texture only stores the recipe; the size is known although nothing has been
        // drawn.
        Assert.Equal((2, 1, false, false, 0), (t.Width, t.Height, t.HasPixels, t.WasDrawn, drawn));
        // The first read runs the recipe and the second returns the same array, so the counter
        // stops at one.
        Assert.Same(t.Rgba, t.Rgba);
        Assert.Equal(1, drawn);
        Assert.True(t.DropPixels());
        Assert.Equal((false, true), (t.HasPixels, t.WasDrawn));
        // The pixels were dropped just before, so this read runs the recipe a second time.
        // Redrawing yields the same content, so the version stays at 0.
        Assert.Equal(Color.FromBytes(5, 6, 7, 8), t.GetPixel(1, 0));
        Assert.Equal((2, 0), (drawn, t.Version));

        // Once changed, the recipe no longer tells what the pixels are: they stay.
        t.SetPixel(0, 0, Color.Red);
        // Dropping now would lose the red pixel, because the recipe would bring back the first
        // drawing. A texture without a recipe refuses for a similar reason: nothing could restore
        // its pixels.
        Assert.False(t.DropPixels());
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.False(new Texture("plain", 1, 1).DropPixels());
    }

    [Fact]
    public void A_texture_recipe_of_the_wrong_size_is_refused_by_name()
    {
        // Four bytes where 2 × 2 pixels need 16. The constructor accepts this because the length
        // is only known once the recipe runs, so the error comes on the first read.
        var t = new Texture("odd", 2, 2, () => new byte[4]);
        var e = Assert.Throws<InvalidOperationException>(() => t.Rgba);
        Assert.Contains("'odd'", e.Message, StringComparison.Ordinal);
        Assert.Contains("2×2×4", e.Message, StringComparison.Ordinal);
        // The array of the wrong length must not be kept, or a later read would return it without
        // an error.
        Assert.False(t.HasPixels);
    }

    [Fact]
    public void Readers_on_many_threads_share_one_drawing()
    {
        int drawn = 0;
        var t = new Texture("t", 64, 64, () =>
        {
            // Counted atomically, so that if several threads did run the recipe at once, no run
            // would go uncounted.
            Interlocked.Increment(ref drawn);
            return new byte[64 * 64 * 4];
        });
        var seen = new byte[16][];
        // Each iteration writes only its own slot, so the array of results needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = t.Rgba);
        Assert.Equal(1, drawn);
        Assert.All(seen, px => Assert.Same(t.Rgba, px));
    }

    [Theory]
    [InlineData(MeshKind.Cube, 1f, 1f, 1f)]
    [InlineData(MeshKind.Sphere, 1f, 1f, 1f)]
    [InlineData(MeshKind.Cylinder, 1f, 2f, 1f)]
    [InlineData(MeshKind.Capsule, 1f, 2f, 1f)]
    [InlineData(MeshKind.Plane, 10f, 0f, 10f)]
    [InlineData(MeshKind.Quad, 1f, 1f, 0f)]
    public void Built_in_shapes_have_their_size_and_face_outwards(MeshKind kind, float x, float y, float z)
    {
        var mesh = Mesh.CreatePrimitive(kind);
        var size = mesh.LocalBounds.Size;
        // Rounded to three decimals because the curved shapes' extents may carry small
        // floating-point errors.
        Assert.Equal(new Vector3(x, y, z), new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3)));
        Assert.Equal(Vector3.Zero, mesh.LocalBounds.Center);
        // Without this an empty mesh would pass, since the loop below would have nothing to check.
        Assert.True(mesh.TriangleCount > 0);

        // Clockwise from the front: each face's cross product agrees with its normals, and on the closed
        // shapes it points away from the centre.
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0f, $"{kind} triangle {t / 3} faces inwards");
            // The closed shapes are convex and centred on the origin, so the vector to a
            // triangle's middle points outwards. Plane and Quad lie flat through the origin, where
            // this product is zero, and are left out.
            if (kind is not (MeshKind.Plane or MeshKind.Quad)) Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{kind} triangle {t / 3} faces the centre");
        }
        if (kind == MeshKind.Quad) Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Custom_meshes_are_checked_and_get_normals_and_bounds()
    {
        // In this order (0, 1, 0) × (1, 0, 0) gives (0, 0, -1), which is the normal expected
        // below, as none are passed in.
        Vector3[] tri = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        var mesh = new Mesh("tri", tri, [0, 1, 2]);
        Assert.Equal(MeshKind.Custom, mesh.Kind);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.LocalBounds.Center);

        // Three vertices allow indices 0 to 2. The calls after this one fail on an incomplete
        // triangle and on one normal for three vertices.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetGeometry(tri, [0, 1, 3]));
        Assert.Contains("index 3", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(tri, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(tri, [0, 1, 2], normals: [Vector3.UnitY]));
        Assert.Equal(3, mesh.Indices.Count); // the old geometry stays
    }

    /// <summary>
    /// The box is stated up front, so it can be read before the recipe runs. It is centred on the
    /// origin while the vertices are centred on (0.5, 0.5, 0), so a box computed from them would be
    /// noticed. The sixteen colour bytes are four per vertex.
    /// </summary>
    private static Mesh Made(string name, Func<int> counter) =>
        new(name, new Bounds(Vector3.Zero, Vector3.One * 2f), () =>
        {
            counter();
            return new MeshGeometry([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)], [0, 1, 2, 2, 1, 3],
                Colors: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        });

    [Fact]
    public void A_mesh_with_a_recipe_can_let_its_geometry_go_and_reads_it_again_the_same()
    {
        int made = 0;
        var mesh = Made("quad", () => ++made);
        var box = mesh.LocalBounds;
        Assert.False(mesh.DropGeometry()); // nothing made yet: nothing to let go
        Assert.Equal((false, false, 0), (mesh.IsMade, mesh.HasGeometry, made));

        // The first read makes the geometry. ToArray takes copies, so the comparison after the
        // drop is against independent data.
        var vertices = mesh.VertexData.ToArray();
        var normals = mesh.NormalData.ToArray();
        var colors = mesh.ColorData.ToArray();
        int version = mesh.Version;
        Assert.True(mesh.DropGeometry());
        Assert.Equal((true, false, 1), (mesh.IsMade, mesh.HasGeometry, made));

        // Counts, box and version are known without making the geometry again.
        Assert.Equal((4, 2, true, version, box), (mesh.VertexCount, mesh.TriangleCount, mesh.HasColors, mesh.Version, mesh.LocalBounds));
        // Confirms that the reads in the line above did not run the recipe.
        Assert.Equal(1, made);

        // This read makes the geometry for the second time. The reads after it use the same
        // making, so the counter ends at 2, with version and box unchanged.
        Assert.Equal(vertices, mesh.Vertices);
        Assert.Equal(normals, mesh.NormalData.ToArray());
        Assert.Equal(colors, mesh.ColorData.ToArray());
        Assert.Equal([0, 1, 2, 2, 1, 3], mesh.Indices);
        Assert.Equal((2, true, version, box), (made, mesh.HasGeometry, mesh.Version, mesh.LocalBounds));

        // Replaced geometry is no longer the recipe's: it stays.
        mesh.SetGeometry(vertices, [0, 1, 2]);
        Assert.False(mesh.DropGeometry());
        // One triangle is left of two, and replacing geometry raises the version by one, unlike
        // dropping and remaking it.
        Assert.Equal((1, version + 1), (mesh.TriangleCount, mesh.Version));
        Assert.False(new Mesh("plain", vertices, [0, 1, 2]).DropGeometry());
        Assert.False(Mesh.CreatePrimitive(MeshKind.Cube).DropGeometry());
    }

    [Fact]
    public void Readers_on_many_threads_see_whole_geometry_while_it_is_let_go_and_made_again()
    {
        int made = 0;
        var mesh = Made("quad", () => Interlocked.Increment(ref made));
        var seen = new int[64];
        Parallel.For(0, seen.Length, i =>
        {
            // Every fourth of the 64 iterations drops the geometry, 16 in all, while others may be
            // reading it.
            if (i % 4 == 0) mesh.DropGeometry();
            // A reader gets one whole set: the vertices, normals and colours of the same making.
            seen[i] = mesh.VertexData.Length + mesh.NormalData.Length + mesh.ColorData.Length / 4 + mesh.IndexData.Length;
        });
        // Four vertices, four normals, 16 / 4 colours and six indices add up to 18. An empty or
        // partial array would give a smaller sum.
        Assert.All(seen, n => Assert.Equal(4 + 4 + 4 + 6, n));
        // At most one first making plus one after each of the 16 drops. More would mean that
        // threads had made the same geometry twice.
        Assert.InRange(made, 1, 17);

        made = 0;
        var fresh = Made("fresh", () => Interlocked.Increment(ref made));
        // Nothing is dropped here, so sixteen simultaneous calls must end in a single making.
        Parallel.For(0, 16, _ => fresh.Make());
        Assert.Equal(1, made);
    }

    [Fact]
    public void The_run_shares_one_mesh_per_built_in_shape()
    {
        var rt = new Runtime();
        Assert.Same(rt.Rendering.GetPrimitive(MeshKind.Sphere), rt.Rendering.GetPrimitive(MeshKind.Sphere));
        // The sharing stops at the Runtime: a second one has its own sphere, so changes to a mesh
        // cannot leak between runs.
        Assert.NotSame(rt.Rendering.GetPrimitive(MeshKind.Sphere), new Runtime().Rendering.GetPrimitive(MeshKind.Sphere));
    }

    [Theory]
    [InlineData(FogMode.Linear, 5f, 0f)]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 20f, 0.5f)]
    [InlineData(FogMode.Linear, 40f, 1f)]
    [InlineData(FogMode.Exponential, 10f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.6321f)]
    public void Fog_thickens_with_distance_by_its_mode(FogMode mode, float distance, float expected)
    {
        var rt = new Runtime();
        var fog = rt.Rendering.Fog;
        fog.Enabled = true;
        fog.Mode = mode;
        fog.StartDistance = 10f;
        fog.EndDistance = 30f;
        fog.Density = 0.1f;
        // Linear fog is (20 - 10) / (30 - 10) = 0.5 at distance 20, held to 0 before the start and
        // to 1 past the end. At distance 10 with density 0.1 the product is 1, so both exponential
        // modes give 1 - 1/e ≈ 0.6321.
        Assert.Equal(expected, fog.AmountAt(distance), 3);

        fog.Enabled = false;
        Assert.Equal(0f, fog.AmountAt(distance));
    }

    [Fact]
    public void Fog_with_its_end_before_its_start_is_a_hard_edge_and_reset_restores_defaults()
    {
        var rt = new Runtime();
        var fog = rt.Rendering.Fog;
        fog.Enabled = true;
        fog.StartDistance = 10f;
        fog.EndDistance = 10f;
        // With start and end equal the linear formula would divide by zero. The result is a step
        // instead: nothing at 9.9, full fog from 10 on.
        Assert.Equal((0f, 1f), (fog.AmountAt(9.9f), fog.AmountAt(10f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => fog.EndDistance = float.NaN);

        rt.Rendering.AmbientColor = Color.Red;
        rt.Rendering.ResetSceneSettings();
        // The reset changes values inside the same Fog object, so code that holds a reference to
        // it keeps working.
        Assert.Same(fog, rt.Rendering.Fog);
        Assert.Equal((false, 0f, 300f), (fog.Enabled, fog.StartDistance, fog.EndDistance));
        Assert.NotEqual(Color.Red, rt.Rendering.AmbientColor);
    }

    [Fact]
    public void Lights_clamp_to_sensible_values_and_shine_while_their_object_is_active()
    {
        var rt = new Runtime();
        var lamp = new SceneObject(rt, "lamp").AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Intensity = 3.5f;
            l.Range = 13.5f;
        });
        var spot = new SceneObject(rt, "spot").AddComponent<Light>();
        spot.SceneObject.SetActive(false);
        rt.RunFrames(1);
        // The second light is enabled but its object is off, which is enough to leave it out.
        Assert.Equal([lamp], rt.Rendering.ActiveLights);

        lamp.Intensity = -1f;
        lamp.SpotAngle = 500f;
        // Numbers out of range are clamped, the intensity to 0 and the angle to 179. NaN has no
        // nearest valid value, so the range below throws, names the light and keeps 13.5.
        Assert.Equal((0f, 179f), (lamp.Intensity, lamp.SpotAngle));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => lamp.Range = float.NaN);
        Assert.Contains("lamp", e.Message, StringComparison.Ordinal);
        Assert.Equal(13.5f, lamp.Range);

        spot.SceneObject.SetActive(true);
        lamp.Enabled = false;
        rt.RunFrames(1);
        // The roles are swapped: the lamp's object is active, but the component itself is
        // disabled. Lights still lists both, whatever their state.
        Assert.Equal([spot], rt.Rendering.ActiveLights);
        Assert.Equal([lamp, spot], rt.Rendering.Lights);
    }

    [Fact]
    public void A_camera_view_projects_the_point_ahead_to_the_screen_centre_and_checks_its_settings()
    {
        var rt = new Runtime();
        var obj = new SceneObject(rt, "cam");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.EulerAngles = new Vector3(0, 90, 0); // looking down +X
        var view = obj.AddComponent<CameraView>(v => v.Look = CameraLook.SecurityFeed);

        // The camera stands at (1, 2, 3) facing +X, so this point is 10 units straight ahead. It
        // lands in the middle of a 1280 × 720 screen, and Z returns the distance of 10.
        var centre = view.WorldToScreenPoint(new Vector3(11, 2, 3));
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        Assert.Equal(10f, centre.Z, 3);
        var above = view.WorldToScreenPoint(new Vector3(11, 4, 3));
        Assert.True(above.Y < 360f); // screen y grows downwards
        var right = view.WorldToScreenPoint(new Vector3(11, 2, 1)); // −Z is to the right when facing +X
        Assert.True(right.X > 640f);
        Assert.Equal(16f / 9f, view.Aspect, 4);

        Assert.Throws<ArgumentOutOfRangeException>(() => view.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => view.NearClip = 2000f);
        // A far plane in front of the near plane is refused. SetClipPlanes takes both values
        // together, so the valid pair that follows is judged as a pair.
        Assert.Throws<ArgumentOutOfRangeException>(() => view.SetClipPlanes(1f, 0.5f));
        view.SetClipPlanes(0.01f, 0.2f);
        Assert.Equal((0.01f, 0.2f), (view.NearClip, view.FarClip));
    }
}

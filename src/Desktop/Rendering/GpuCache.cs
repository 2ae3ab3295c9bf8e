using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Meshes and textures on the GPU, uploaded once per object and again only when its version changes.
/// Entries whose object is gone are released when swept.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly ConditionalWeakTable<NightShift.Platform.Mesh, MeshEntry> meshes = new();
    private readonly List<MeshEntry> meshList = [];
    private readonly ConditionalWeakTable<NightShift.Platform.Texture, TextureEntry> textures = new();
    private readonly List<TextureEntry> textureList = [];
    // Meshes uploaded since their geometry was last let go: let go before a collection, which hands it back at
    // once (a played frame allocates nothing, so no collection would come for garbage made in between).
    private readonly List<NightShift.Platform.Mesh> uploaded = [];
    private readonly ConditionalWeakTable<NightShift.Platform.Texture, TextureEntry> pictures = new();
    private Texture2D white;
    private int frame;
    private Texture2D plain;

    public GpuCache()
    {
        var image = Raylib.GenImageColor(1, 1, Color.White);
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Sampled as the uploaded textures are, so the software driver needs no other variant of a program for it.
        Raylib.SetTextureFilter(white, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(white, TextureWrap.Repeat);
        // The UI's pictures have no side a power of two (see GetPicture); its plain white is sized alike, and the
        // library's rectangles are drawn with it, so every flat draw keys one sampler kind.
        image = Raylib.GenImageColor(3, 3, Color.White);
        plain = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(plain, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(plain, TextureWrap.Repeat);
        Raylib.SetShapesTexture(plain, new Rectangle(1, 1, 1, 1));
    }

    /// <summary>A plain white texture for untextured materials.</summary>
    public Texture2D White => white;

    /// <summary>A plain white texture for the UI's flat drawing, of the same kind as <see cref="GetPicture"/>'s.</summary>
    public Texture2D Plain => plain;

    /// <summary>The uploaded mesh for a key, uploading on first use or a new version.</summary>
    public Mesh GetMesh(NightShift.Platform.Mesh key)
    {
        if (meshes.TryGetValue(key, out var entry))
        {
            if (entry.Version == key.Version) return entry.Mesh;
            Raylib.UnloadMesh(entry.Mesh);
            entry.Mesh = Upload(key);
            entry.Version = key.Version;
            return entry.Mesh;
        }
        entry = new MeshEntry { Mesh = Upload(key), Version = key.Version, Owner = new WeakReference(key) };
        meshes.Add(key, entry);
        meshList.Add(entry);
        return entry.Mesh;
    }

    /// <summary>The uploaded texture for a platform texture, uploading on first use or a new version.</summary>
    public Texture2D GetTexture(NightShift.Platform.Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            entry.LastUse = frame;
            if (entry.Version != texture.Version)
            {
                fixed (byte* p = texture.Rgba) Raylib.UpdateTexture(entry.Texture, p);
                entry.Version = texture.Version;
            }
            return entry.Texture;
        }
        Texture2D uploaded;
        fixed (byte* p = texture.Rgba)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        return Keep(textures, texture, uploaded);
    }

    /// <summary>
    /// The uploaded texture for a picture drawn flat (a UI sprite), whose sides may be wider than the picture's:
    /// the software driver compiles a program again for each mix of power-of-two sides among the textures it
    /// samples, so each side that is a power of two is widened by texels that repeat the picture's far edges, as
    /// wrapping reads them. Drawn by its own pixel rectangle, it looks the same. A texture also drawn on surfaces
    /// (whose tiling needs its own size) is uploaded once more for that.
    /// </summary>
    public Texture2D GetPicture(NightShift.Platform.Texture texture)
    {
        if (pictures.TryGetValue(texture, out var entry))
        {
            entry.LastUse = frame;
            if (entry.Version != texture.Version)
            {
                Widen(texture, entry.Texture, update: true);
                entry.Version = texture.Version;
            }
            return entry.Texture;
        }
        return Keep(pictures, texture, Widen(texture, default, update: false));
    }

    // Samples an upload as every texture is sampled and lets the picture's pixels go: the GPU holds them now,
    // and one drawn by a recipe can be drawn again should it ever be read.
    private Texture2D Keep(ConditionalWeakTable<NightShift.Platform.Texture, TextureEntry> table, NightShift.Platform.Texture texture, Texture2D uploaded)
    {
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, TextureWrap.Repeat);
        texture.DropPixels();
        var entry = new TextureEntry { Texture = uploaded, Version = texture.Version, Owner = new WeakReference(texture), Table = table, LastUse = frame };
        table.Add(texture, entry);
        textureList.Add(entry);
        return uploaded;
    }

    /// <summary>A side of a flat picture as uploaded: a power of two gets two texels more (three where that makes another).</summary>
    internal static int WidenedSide(int side) =>
        !BitOperations.IsPow2(side) ? side : BitOperations.IsPow2(side + 2) ? side + 3 : side + 2;

    /// <summary>
    /// Copies a picture into a wider one (<see cref="WidenedSide"/>): the first added column and row repeat the
    /// picture's first, the last ones its last, which is what a bilinear read across a wrapped edge takes.
    /// </summary>
    internal static void Widen(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> into, int wide, int high)
    {
        for (int y = 0; y < high; y++)
        {
            var row = rgba.Slice(Wrapped(y, height, high) * width * 4, width * 4);
            var to = into.Slice(y * wide * 4, wide * 4);
            row.CopyTo(to);
            for (int x = width; x < wide; x++) row.Slice(Wrapped(x, width, wide) * 4, 4).CopyTo(to[(x * 4)..]);
        }

        static int Wrapped(int i, int side, int widened) => i < side ? i : i == widened - 1 ? side - 1 : 0;
    }

    // Uploads (or updates) the widened copy; the copy is native memory, let go at once.
    private static Texture2D Widen(NightShift.Platform.Texture texture, Texture2D into, bool update)
    {
        int w = texture.Width, h = texture.Height, wide = WidenedSide(w), high = WidenedSide(h);
        var pixels = texture.Rgba;
        if (wide == w && high == h)
        {
            fixed (byte* p = pixels) return Upload(p, w, h, into, update);
        }
        nuint size = (nuint)wide * (nuint)high * 4;
        byte* copy = (byte*)NativeMemory.Alloc(size);
        try
        {
            Widen(pixels, w, h, new Span<byte>(copy, (int)size), wide, high);
            return Upload(copy, wide, high, into, update);
        }
        finally
        {
            NativeMemory.Free(copy);
        }
    }

    private static Texture2D Upload(byte* pixels, int width, int height, Texture2D into, bool update)
    {
        if (update)
        {
            Raylib.UpdateTexture(into, pixels);
            return into;
        }
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Raylib.LoadTextureFromImage(image);
    }

    /// <summary>Lets the managed geometry of the meshes uploaded so far go where their recipes can make it again.</summary>
    public void LetGoUploaded()
    {
        foreach (var mesh in uploaded) mesh.DropGeometry();
        uploaded.Clear();
    }

    /// <summary>Frames counted so far (<see cref="NextFrame"/>); a texture's last use is stamped with it.</summary>
    public int Frame => frame;

    /// <summary>Counts a frame: called once a frame by the scene's renderer.</summary>
    public void NextFrame() => frame++;

    /// <summary>
    /// Lets the GPU copies go of the textures not used since a frame whose pixels their recipes can draw again (the
    /// pictures of a scene left behind, kept by the run's art): one drawn again is read and uploaded anew.
    /// Returns how many went.
    /// </summary>
    public int LetGoUnused(int since)
    {
        int gone = 0;
        for (int i = textureList.Count - 1; i >= 0; i--)
        {
            var e = textureList[i];
            if (e.LastUse >= since || e.Owner.Target is not NightShift.Platform.Texture t || t.HasPixels || t.Version != e.Version) continue;
            Raylib.UnloadTexture(e.Texture);
            e.Table.Remove(t);
            textureList.RemoveAt(i);
            gone++;
        }
        return gone;
    }

    /// <summary>Releases what belonged to objects that are gone.</summary>
    public void Sweep()
    {
        LetGoUploaded();
        for (int i = meshList.Count - 1; i >= 0; i--)
        {
            if (meshList[i].Owner.IsAlive) continue;
            Raylib.UnloadMesh(meshList[i].Mesh);
            meshList.RemoveAt(i);
        }
        for (int i = textureList.Count - 1; i >= 0; i--)
        {
            if (textureList[i].Owner.IsAlive) continue;
            Raylib.UnloadTexture(textureList[i].Texture);
            textureList.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in meshList) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in textureList) Raylib.UnloadTexture(e.Texture);
        meshList.Clear();
        textureList.Clear();
        Raylib.UnloadTexture(white);
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(plain);
    }

    /// <summary>Copies vertex data into native memory, uploads it, and keeps only the GPU buffers.</summary>
    private Mesh Upload(NightShift.Platform.Mesh data)
    {
        int n = data.VertexCount;
        // 16-bit indices: a larger mesh is left undrawn rather than drawn wrong.
        if (n > ushort.MaxValue || n == 0 || data.TriangleCount == 0) return default;
        var mesh = new Mesh { VertexCount = n, TriangleCount = data.TriangleCount };
        // So would the managed ones of a mesh its recipe can make again, once nothing else reads them this frame.
        uploaded.Add(data);
        var positions = MemoryMarshal.Cast<Vector3, float>(data.VertexData);
        var normals = MemoryMarshal.Cast<Vector3, float>(data.NormalData);
        var uvs = MemoryMarshal.Cast<Vector2, float>(data.UvData);
        var colors = data.ColorData;
        var triangles = data.IndexData;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        // Every mesh carries colours (white when it has none): the lit program reads them always.
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        positions.CopyTo(new Span<float>(mesh.Vertices, n * 3));
        normals.CopyTo(new Span<float>(mesh.Normals, n * 3));
        uvs.CopyTo(new Span<float>(mesh.TexCoords, n * 2));
        if (colors.Length == n * 4) colors.CopyTo(new Span<byte>(mesh.Colors, n * 4));
        else new Span<byte>(mesh.Colors, n * 4).Fill(255);
        int t = mesh.TriangleCount * 3;
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(t * sizeof(ushort)));
        for (int i = 0; i < t; i++)
        {
            mesh.Indices[i] = (ushort)triangles[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        // The buffers are on the GPU and drawing reads only them: the native copies would be pure duplicates.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.Indices);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        mesh.Indices = null;
        return mesh;
    }

    private sealed class MeshEntry
    {
        public Mesh Mesh;
        public int Version;
        public required WeakReference Owner;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public required WeakReference Owner;
        public required ConditionalWeakTable<NightShift.Platform.Texture, TextureEntry> Table;
        public int LastUse;
    }
}

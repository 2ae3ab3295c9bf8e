using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// The pictures views are rendered into, all with one depth buffer: every view clears its depth before it
/// draws and no two are drawn into at once, so a buffer as large as the largest serves them all (a software
/// driver holds each target's depth in memory, as much again as its colour).
/// </summary>
internal sealed class ViewTargets : IDisposable
{
    private readonly List<RenderTexture2D> made = [];
    private uint depth;
    private int depthWidth, depthHeight;

    /// <summary>Targets made and not yet let go.</summary>
    public int Count => made.Count;

    /// <summary>The shared depth buffer's size.</summary>
    public (int Width, int Height) DepthSize => (depthWidth, depthHeight);

    /// <summary>A colour target of the given size over the shared depth, which grows to cover it.</summary>
    public RenderTexture2D Make(int width, int height)
    {
        uint id = Rlgl.LoadFramebuffer();
        if (id == 0) return Raylib.LoadRenderTexture(width, height);
        if (width > depthWidth || height > depthHeight) Grow(Math.Max(width, depthWidth), Math.Max(height, depthHeight));
        var target = new RenderTexture2D { Id = id };
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        target.Depth = new Texture2D { Id = depth, Width = depthWidth, Height = depthHeight, Mipmaps = 1 };
        Rlgl.FramebufferAttach(id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        made.Add(target);
        return target;
    }

    /// <summary>Lets a target go; the depth goes with the last one.</summary>
    public void Unload(RenderTexture2D target)
    {
        int i = made.FindIndex(t => t.Id == target.Id);
        if (i < 0)
        {
            Raylib.UnloadRenderTexture(target);
            return;
        }
        made.RemoveAt(i);
        if (made.Count == 0)
        {
            // The library deletes a framebuffer's depth with it: the last one takes the shared depth along.
            Raylib.UnloadRenderTexture(target);
            depth = 0;
            depthWidth = depthHeight = 0;
            return;
        }
        Rlgl.FramebufferAttach(target.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Raylib.UnloadRenderTexture(target);
    }

    private void Grow(int width, int height)
    {
        uint larger = Rlgl.LoadTextureDepth(width, height, true);
        for (int i = 0; i < made.Count; i++)
        {
            var t = made[i];
            Rlgl.FramebufferAttach(t.Id, larger, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            t.Depth = new Texture2D { Id = larger, Width = width, Height = height, Mipmaps = 1 };
            made[i] = t;
        }
        if (depth != 0)
        {
            // The smaller one is attached nowhere now: deleted the library's way, with a framebuffer holding it.
            uint holder = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(holder, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.UnloadFramebuffer(holder);
        }
        depth = larger;
        depthWidth = width;
        depthHeight = height;
    }

    public void Dispose()
    {
        foreach (var t in made.ToArray()) Unload(t);
    }
}

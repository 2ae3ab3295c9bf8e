using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Every window library call the renderers make goes through here: the one place that turns the renderers'
/// spans and matrices into the library's pointers. The window benchmark records a frame's calls by
/// overriding these: under two thousand calls a frame, a virtual call each, microseconds in all.
/// </summary>
internal unsafe class DrawCalls
{
    public virtual void Clear(Color color)
    {
        Raylib.ClearBackground(color);
    }

    public virtual void BeginTextureMode(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
    }

    public virtual void EndTextureMode()
    {
        Raylib.EndTextureMode();
    }

    public virtual void FlushBatch()
    {
        Rlgl.DrawRenderBatchActive();
    }

    private readonly DriverQueue queue = new();

    /// <summary>Hands the draws made so far to the driver to rasterise (glFlush), a few at most waiting.</summary>
    public virtual void Flush()
    {
        queue.Flush();
    }

    public virtual void DepthTest(bool on)
    {
        if (on) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
    }

    public virtual void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    public virtual void BackfaceCulling(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>0 culls front faces, 1 back faces.</summary>
    public virtual void CullFace(int mode)
    {
        Rlgl.SetCullFace(mode);
    }

    public virtual void ColorBlend(bool on)
    {
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    public virtual void BeginBlendMode(BlendMode mode)
    {
        Raylib.BeginBlendMode(mode);
    }

    public virtual void EndBlendMode()
    {
        Raylib.EndBlendMode();
    }

    public virtual void BlendFactors(int source, int destination, int equation)
    {
        Rlgl.SetBlendFactors(source, destination, equation);
    }

    public virtual void EnableShader(uint program)
    {
        Rlgl.EnableShader(program);
    }

    public virtual void DisableShader()
    {
        Rlgl.DisableShader();
    }

    /// <summary>Sets float uniforms (of <paramref name="type"/>, <paramref name="count"/> of them) of the program in use.</summary>
    public virtual void Uniform(int location, ReadOnlySpan<float> values, ShaderUniformDataType type, int count = 1)
    {
        fixed (float* p = values) Rlgl.SetUniform(location, p, (int)type, count);
    }

    public virtual void UniformInt(int location, int value)
    {
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Sets a mat4 uniform of the program in use; the matrix is in the library's (column-vector) convention.</summary>
    public virtual void UniformMatrix(int location, in Matrix4x4 m)
    {
        Rlgl.SetUniformMatrix(location, m);
    }

    public virtual void BindTexture(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
    }

    /// <summary>Draws a vertex array's triangles with the program in use.</summary>
    public virtual void DrawElements(uint vertexArray, int indices)
    {
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArrayElements(0, indices, null);
    }

    public virtual void DisableVertexArray()
    {
        Rlgl.DisableVertexArray();
    }

    public virtual void BeginShaderMode(Shader shader)
    {
        Raylib.BeginShaderMode(shader);
    }

    public virtual void EndShaderMode()
    {
        Raylib.EndShaderMode();
    }

    public virtual void ShaderValue(Shader shader, int location, ReadOnlySpan<float> values, ShaderUniformDataType type, int count = 1)
    {
        fixed (float* p = values) Raylib.SetShaderValueV(shader, location, p, type, count);
    }

    public virtual void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Color color)
    {
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
    }

    public virtual void TextureNPatch(Texture2D texture, NPatchInfo patch, Rectangle dest, Color color)
    {
        Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0, color);
    }

    public virtual void Rectangle(Rectangle rect, Color color)
    {
        Raylib.DrawRectangleRec(rect, color);
    }

    public virtual void RectangleLines(Rectangle rect, float thickness, Color color)
    {
        Raylib.DrawRectangleLinesEx(rect, thickness, color);
    }

    /// <summary>Immediate textured triangles; each vertex is (u, v, x, y).</summary>
    public virtual void Triangles(uint texture, Color color, ReadOnlySpan<Vector4> vertices)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var v in vertices)
        {
            Rlgl.TexCoord2f(v.X, v.Y);
            Rlgl.Vertex2f(v.Z, v.W);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

/// <summary>
/// glFlush, which the window library does not wrap: it keeps the driver's entry points it loaded in exported
/// variables, and this one is read from there the first time it is called, once the window's context exists.
/// Where it cannot be found a flush does nothing; it only ever saves memory.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> entry;
    private static bool looked;

    public static void Call()
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) && NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot))
                entry = *(delegate* unmanaged<void>*)slot;
        }
        if (entry != null) entry();
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Every window library call the renderers make goes through here, so a frame can be recorded with its
/// arguments (for the benchmark's bare replay). Without a recorder each call is the library call and a null check.
/// </summary>
internal sealed unsafe class DrawCalls
{
    private DrawRecorder? recorder;

    /// <summary>Where calls are recorded; null records nothing.</summary>
    public DrawRecorder? Recorder
    {
        get => recorder;
        set => recorder = value;
    }

    public void Clear(Color color)
    {
        Raylib.ClearBackground(color);
        recorder?.Add(DrawOp.Clear, color: color);
    }

    public void BeginTextureMode(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        recorder?.Add(DrawOp.BeginTextureMode, target.Texture.Width, target.Texture.Height, (int)target.Texture.Id, target.Id);
    }

    public void EndTextureMode()
    {
        Raylib.EndTextureMode();
        recorder?.Add(DrawOp.EndTextureMode);
    }

    public void FlushBatch()
    {
        Rlgl.DrawRenderBatchActive();
        recorder?.Add(DrawOp.FlushBatch);
    }

    public void DepthTest(bool on)
    {
        if (on) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        recorder?.Add(DrawOp.DepthTest, on ? 1 : 0);
    }

    public void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        recorder?.Add(DrawOp.DepthMask, on ? 1 : 0);
    }

    public void BackfaceCulling(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        recorder?.Add(DrawOp.BackfaceCulling, on ? 1 : 0);
    }

    /// <summary>0 culls front faces, 1 back faces.</summary>
    public void CullFace(int mode)
    {
        Rlgl.SetCullFace(mode);
        recorder?.Add(DrawOp.CullFace, mode);
    }

    public void ColorBlend(bool on)
    {
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        recorder?.Add(DrawOp.ColorBlend, on ? 1 : 0);
    }

    public void BeginBlendMode(BlendMode mode)
    {
        Raylib.BeginBlendMode(mode);
        recorder?.Add(DrawOp.BeginBlendMode, (int)mode);
    }

    public void EndBlendMode()
    {
        Raylib.EndBlendMode();
        recorder?.Add(DrawOp.EndBlendMode);
    }

    public void BlendFactors(int source, int destination, int equation)
    {
        Rlgl.SetBlendFactors(source, destination, equation);
        recorder?.Add(DrawOp.BlendFactors, source, destination, equation);
    }

    public void EnableShader(uint program)
    {
        Rlgl.EnableShader(program);
        recorder?.Add(DrawOp.EnableShader, id: program);
    }

    public void DisableShader()
    {
        Rlgl.DisableShader();
        recorder?.Add(DrawOp.DisableShader);
    }

    /// <summary>Sets float uniforms (of <paramref name="type"/>, <paramref name="count"/> of them) of the program in use.</summary>
    public void Uniform(int location, ReadOnlySpan<float> values, ShaderUniformDataType type, int count = 1)
    {
        fixed (float* p = values) Rlgl.SetUniform(location, p, (int)type, count);
        if (recorder is { } r) r.Add(DrawOp.Uniform, location, (int)type, count, data: r.Keep(values));
    }

    public void UniformInt(int location, int value)
    {
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
        if (recorder is { } r) r.Add(DrawOp.Uniform, location, (int)ShaderUniformDataType.Int, 1, data: r.Keep([BitConverter.Int32BitsToSingle(value)]));
    }

    /// <summary>Sets a mat4 uniform of the program in use; the matrix is in the library's (column-vector) convention.</summary>
    public void UniformMatrix(int location, in Matrix4x4 m)
    {
        Rlgl.SetUniformMatrix(location, m);
        if (recorder is { } r) r.Add(DrawOp.UniformMatrix, location, data: r.Keep(m));
    }

    public void BindTexture(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        recorder?.Add(DrawOp.BindTexture, slot, id: texture);
    }

    /// <summary>Draws a vertex array's triangles with the program in use.</summary>
    public void DrawElements(uint vertexArray, int indices)
    {
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArrayElements(0, indices, null);
        recorder?.Add(DrawOp.DrawElements, indices, id: vertexArray);
    }

    public void DisableVertexArray()
    {
        Rlgl.DisableVertexArray();
        recorder?.Add(DrawOp.DisableVertexArray);
    }

    public void BeginShaderMode(Shader shader)
    {
        Raylib.BeginShaderMode(shader);
        recorder?.Add(DrawOp.BeginShaderMode, id: shader.Id, pointer: (nint)shader.Locs);
    }

    public void EndShaderMode()
    {
        Raylib.EndShaderMode();
        recorder?.Add(DrawOp.EndShaderMode);
    }

    public void ShaderValue(Shader shader, int location, ReadOnlySpan<float> values, ShaderUniformDataType type, int count = 1)
    {
        fixed (float* p = values) Raylib.SetShaderValueV(shader, location, p, type, count);
        if (recorder is { } r) r.Add(DrawOp.ShaderValue, location, (int)type, count, shader.Id, pointer: (nint)shader.Locs, data: r.Keep(values));
    }

    public void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Color color)
    {
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
        if (recorder is { } r)
            r.Add(DrawOp.TexturePro, texture.Width, texture.Height, id: texture.Id, color: color, data: r.Keep([source.X, source.Y, source.Width, source.Height, dest.X, dest.Y, dest.Width, dest.Height]));
    }

    public void TextureNPatch(Texture2D texture, NPatchInfo patch, Rectangle dest, Color color)
    {
        Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0, color);
        if (recorder is { } r)
        {
            var s = patch.Source;
            r.Add(DrawOp.TextureNPatch, texture.Width, texture.Height, (int)patch.Layout, texture.Id, color, data: r.Keep([
                s.X, s.Y, s.Width, s.Height, dest.X, dest.Y, dest.Width, dest.Height, patch.Left, patch.Top, patch.Right, patch.Bottom]));
        }
    }

    public void Rectangle(Rectangle rect, Color color)
    {
        Raylib.DrawRectangleRec(rect, color);
        if (recorder is { } r) r.Add(DrawOp.Rectangle, color: color, data: r.Keep([rect.X, rect.Y, rect.Width, rect.Height]));
    }

    public void RectangleLines(Rectangle rect, float thickness, Color color)
    {
        Raylib.DrawRectangleLinesEx(rect, thickness, color);
        if (recorder is { } r) r.Add(DrawOp.RectangleLines, color: color, data: r.Keep([rect.X, rect.Y, rect.Width, rect.Height, thickness]));
    }

    /// <summary>Immediate textured triangles; each vertex is (u, v, x, y).</summary>
    public void Triangles(uint texture, Color color, ReadOnlySpan<Vector4> vertices)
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
        if (recorder is { } r) r.Add(DrawOp.Triangles, vertices.Length, id: texture, color: color, data: r.Keep(MemoryMarshal.Cast<Vector4, float>(vertices)));
    }
}

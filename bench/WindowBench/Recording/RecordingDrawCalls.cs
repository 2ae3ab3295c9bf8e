/*
 * Passes each window library call on to the base class first and then adds one entry to the
 * recorder, so the entries stand in the order the calls were made and a call that throws leaves
 * none. An entry holds the kind of call, a few integers, an id, a colour, a pointer or a run of
 * floats, and each override decides which argument goes into which place. Code that reads the
 * entries back has to use the same places, so a changed layout must be changed on both sides.
 * Longer arguments go through the recorder's Keep, whose result travels in the entry as its data.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using NightShift.Desktop;
using Raylib_cs;

namespace NightShift.WindowBench;

/// <summary>The renderers' window library calls, each made and also kept by a recorder with its arguments.</summary>
internal sealed class RecordingDrawCalls(DrawRecorder recorder) : DrawCalls
{
    /// <summary>Where the calls are kept.</summary>
    public DrawRecorder Recorder { get; } = recorder;

    public override void Clear(Color color)
    {
        base.Clear(color);
        Recorder.Add(DrawOp.Clear, color: color);
    }

    public override void BeginTextureMode(RenderTexture2D target)
    {
        base.BeginTextureMode(target);
        // Two ids are kept: the colour texture's in the third integer and the render target's own
        // in the id, after the texture's width and height.
        Recorder.Add(DrawOp.BeginTextureMode, target.Texture.Width, target.Texture.Height, (int)target.Texture.Id, target.Id);
    }

    public override void EndTextureMode()
    {
        base.EndTextureMode();
        Recorder.Add(DrawOp.EndTextureMode);
    }

    public override void FlushBatch()
    {
        base.FlushBatch();
        Recorder.Add(DrawOp.FlushBatch);
    }

    public override void Flush()
    {
        base.Flush();
        Recorder.Add(DrawOp.Flush);
    }

    public override void DepthTest(bool on)
    {
        base.DepthTest(on);
        // The integers have no place for a bool, so on is kept as 1 and off as 0; the other
        // switches here do the same.
        Recorder.Add(DrawOp.DepthTest, on ? 1 : 0);
    }

    public override void DepthMask(bool on)
    {
        base.DepthMask(on);
        Recorder.Add(DrawOp.DepthMask, on ? 1 : 0);
    }

    public override void BackfaceCulling(bool on)
    {
        base.BackfaceCulling(on);
        Recorder.Add(DrawOp.BackfaceCulling, on ? 1 : 0);
    }

    public override void CullFace(int mode)
    {
        base.CullFace(mode);
        Recorder.Add(DrawOp.CullFace, mode);
    }

    public override void ColorBlend(bool on)
    {
        base.ColorBlend(on);
        Recorder.Add(DrawOp.ColorBlend, on ? 1 : 0);
    }

    public override void BeginBlendMode(BlendMode mode)
    {
        base.BeginBlendMode(mode);
        Recorder.Add(DrawOp.BeginBlendMode, (int)mode);
    }

    public override void EndBlendMode()
    {
        base.EndBlendMode();
        Recorder.Add(DrawOp.EndBlendMode);
    }

    public override void BlendFactors(int source, int destination, int equation)
    {
        base.BlendFactors(source, destination, equation);
        Recorder.Add(DrawOp.BlendFactors, source, destination, equation);
    }

    public override void EnableShader(uint program)
    {
        base.EnableShader(program);
        Recorder.Add(DrawOp.EnableShader, id: program);
    }

    public override void DisableShader()
    {
        base.DisableShader();
        Recorder.Add(DrawOp.DisableShader);
    }

    public override void Uniform(int location, ReadOnlySpan<float> values, ShaderUniformDataType type, int count = 1)
    {
        base.Uniform(location, values, type, count);
        // A span cannot be stored in an object, so the values pass through Keep before the entry
        // is added. Type and count go along because the floats are kept flat: six floats may be
        // two Vec3 or three Vec2.
        Recorder.Add(DrawOp.Uniform, location, (int)type, count, data: Recorder.Keep(values));
    }

    public override void UniformInt(int location, int value)
    {
        base.UniformInt(location, value);
        // Shares the Uniform entry with the float version, so only the Int type tells them apart.
        // The integer's bits are kept unchanged in a float, not its value converted: 1 becomes the
        // float with bits 0x00000001, about 1.4e-45, and not 1.0. Reading it back takes the
        // reverse bit cast.
        Recorder.Add(DrawOp.Uniform, location, (int)ShaderUniformDataType.Int, 1, data: Recorder.Keep([BitConverter.Int32BitsToSingle(value)]));
    }

    public override void UniformMatrix(int location, in Matrix4x4 m)
    {
        base.UniformMatrix(location, m);
        Recorder.Add(DrawOp.UniformMatrix, location, data: Recorder.Keep(m));
    }

    public override void BindTexture(int slot, uint texture)
    {
        base.BindTexture(slot, texture);
        Recorder.Add(DrawOp.BindTexture, slot, id: texture);
    }

    public override void DrawElements(uint vertexArray, int indices)
    {
        base.DrawElements(vertexArray, indices);
        Recorder.Add(DrawOp.DrawElements, indices, id: vertexArray);
    }

    public override void DisableVertexArray()
    {
        base.DisableVertexArray();
        Recorder.Add(DrawOp.DisableVertexArray);
    }

    public override unsafe void BeginShaderMode(Shader shader)
    {
        base.BeginShaderMode(shader);
        // The address of the location table is kept, not its contents, so the entry can be used
        // only while the shader's memory is still there.
        Recorder.Add(DrawOp.BeginShaderMode, id: shader.Id, pointer: (nint)shader.Locs);
    }

    public override void EndShaderMode()
    {
        base.EndShaderMode();
        Recorder.Add(DrawOp.EndShaderMode);
    }

    public override unsafe void ShaderValue(Shader shader, int location, ReadOnlySpan<float> values, ShaderUniformDataType type, int count = 1)
    {
        base.ShaderValue(shader, location, values, type, count);
        // Laid out like a Uniform entry, with the shader's id and location table address added,
        // since this call names its shader itself.
        Recorder.Add(DrawOp.ShaderValue, location, (int)type, count, shader.Id, pointer: (nint)shader.Locs, data: Recorder.Keep(values));
    }

    public override void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Color color)
    {
        base.TexturePro(texture, source, dest, color);
        // Eight floats, source rectangle first and then destination, each as x, y, width, height;
        // the order is all that tells them apart.
        Recorder.Add(DrawOp.TexturePro, texture.Width, texture.Height, id: texture.Id, color: color,
            data: Recorder.Keep([source.X, source.Y, source.Width, source.Height, dest.X, dest.Y, dest.Width, dest.Height]));
    }

    public override void TextureNPatch(Texture2D texture, NPatchInfo patch, Rectangle dest, Color color)
    {
        base.TextureNPatch(texture, patch, dest, color);
        var s = patch.Source;
        // Twelve floats: source, destination, then the left, top, right and bottom borders, which
        // are integers turned into floats. The layout takes the third integer.
        Recorder.Add(DrawOp.TextureNPatch, texture.Width, texture.Height, (int)patch.Layout, texture.Id, color, data: Recorder.Keep([
            s.X, s.Y, s.Width, s.Height, dest.X, dest.Y, dest.Width, dest.Height, patch.Left, patch.Top, patch.Right, patch.Bottom]));
    }

    public override void Rectangle(Rectangle rect, Color color)
    {
        base.Rectangle(rect, color);
        Recorder.Add(DrawOp.Rectangle, color: color, data: Recorder.Keep([rect.X, rect.Y, rect.Width, rect.Height]));
    }

    public override void RectangleLines(Rectangle rect, float thickness, Color color)
    {
        base.RectangleLines(rect, thickness, color);
        // The thickness follows the rectangle as the fifth float.
        Recorder.Add(DrawOp.RectangleLines, color: color, data: Recorder.Keep([rect.X, rect.Y, rect.Width, rect.Height, thickness]));
    }

    public override void Triangles(uint texture, Color color, ReadOnlySpan<Vector4> vertices)
    {
        base.Triangles(texture, color, vertices);
        // The integer counts vertices, not floats: the cast views each Vector4 as four floats in a
        // row, so 3 vertices give a count of 3 and 12 floats of data.
        Recorder.Add(DrawOp.Triangles, vertices.Length, id: texture, color: color, data: Recorder.Keep(MemoryMarshal.Cast<Vector4, float>(vertices)));
    }
}

/*
 * Turns recorded draw commands back into raylib and rlgl calls, one command to one switch case.
 * Frame walks a recorded frame in order and hands each command to Execute together with the
 * recorder's float pool, from which the case slices its values. Order matters because the calls
 * act on global graphics state: a bound shader, blend mode, render target or vertex array stays in
 * force until a later command changes it. Apart from the queue that handles flushes, no state is
 * held here, so ids and pointers in the commands must still name live resources when they are
 * replayed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using NightShift.Desktop;
using Raylib_cs;

namespace NightShift.WindowBench;

/// <summary>
/// Makes recorded window library calls again, exactly as recorded and with nothing of the game around them:
/// the benchmark's bare replay, and the check that a recording holds all a frame draws.
/// </summary>
internal static unsafe class DrawReplay
{
    // Hand-overs are bounded as the game's are; the replay runs in the benchmark's one window.
    private static readonly DriverQueue queue = new();

    /// <summary>Makes every call of a recorded frame (between the window's begin and end of drawing).</summary>
    public static void Frame(DrawRecorder recorder, int index)
    {
        // The span covers the values of all recorded frames, not just this one, because a
        // command's Data is an offset from the start of the whole pool.
        var data = recorder.Data;
        foreach (ref readonly var c in recorder.Frame(index)) Execute(c, data);
    }

    /// <summary>Makes one recorded call again.</summary>
    public static void Execute(in DrawCommand c, ReadOnlySpan<float> data)
    {
        switch (c.Op)
        {
            case DrawOp.Clear:
                Raylib.ClearBackground(c.Color);
                break;
            case DrawOp.BeginTextureMode:
                // Only a descriptor is rebuilt around the recorded ids, so no framebuffer is
                // created. Its depth texture stays zero.
                Raylib.BeginTextureMode(new RenderTexture2D { Id = c.Id, Texture = new Texture2D { Id = (uint)c.C, Width = c.A, Height = c.B, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } });
                break;
            case DrawOp.EndTextureMode:
                Raylib.EndTextureMode();
                break;
            case DrawOp.FlushBatch:
                Rlgl.DrawRenderBatchActive();
                break;
            case DrawOp.Flush:
                queue.Flush();
                break;
            case DrawOp.DepthTest:
                if (c.A != 0) Rlgl.EnableDepthTest();
                else Rlgl.DisableDepthTest();
                break;
            case DrawOp.DepthMask:
                if (c.A != 0) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                break;
            case DrawOp.BackfaceCulling:
                if (c.A != 0) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                break;
            case DrawOp.CullFace:
                Rlgl.SetCullFace(c.A);
                break;
            case DrawOp.ColorBlend:
                if (c.A != 0) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                break;
            case DrawOp.BeginBlendMode:
                Raylib.BeginBlendMode((BlendMode)c.A);
                break;
            case DrawOp.EndBlendMode:
                Raylib.EndBlendMode();
                break;
            case DrawOp.BlendFactors:
                // rlgl only stores these factors; they take effect when a custom blend mode is
                // next applied, so this must keep its place before that command.
                Rlgl.SetBlendFactors(c.A, c.B, c.C);
                break;
            case DrawOp.EnableShader:
                Rlgl.EnableShader(c.Id);
                break;
            case DrawOp.DisableShader:
                Rlgl.DisableShader();
                break;
            case DrawOp.Uniform:
                // The slice runs to the end of the pool, and C with type B decides how many floats
                // are read. The pointer is valid only while pinned, during the call.
                fixed (float* p = data.Slice(c.Data)) Rlgl.SetUniform(c.A, p, c.B, c.C);
                break;
            case DrawOp.UniformMatrix:
                // Reads 16 floats back in the memory order in which Keep copied them from M11
                // onward, so the matrix returns without transposing.
                Rlgl.SetUniformMatrix(c.A, MemoryMarshal.Read<Matrix4x4>(MemoryMarshal.AsBytes(data.Slice(c.Data, 16))));
                break;
            case DrawOp.BindTexture:
                // The slot is selected first because EnableTexture binds to whichever slot is
                // active.
                Rlgl.ActiveTextureSlot(c.A);
                Rlgl.EnableTexture(c.Id);
                break;
            case DrawOp.DrawElements:
                Rlgl.EnableVertexArray(c.Id);
                Rlgl.DrawVertexArrayElements(0, c.A, null);
                break;
            case DrawOp.DisableVertexArray:
                Rlgl.DisableVertexArray();
                break;
            case DrawOp.BeginShaderMode:
                // Pointer is a raw address of the shader's location array, so it holds only in the
                // recording process and while that shader stays loaded.
                Raylib.BeginShaderMode(new Shader { Id = c.Id, Locs = (int*)c.Pointer });
                break;
            case DrawOp.EndShaderMode:
                Raylib.EndShaderMode();
                break;
            case DrawOp.ShaderValue:
                fixed (float* p = data.Slice(c.Data)) Raylib.SetShaderValueV(new Shader { Id = c.Id, Locs = (int*)c.Pointer }, c.A, p, (ShaderUniformDataType)c.B, c.C);
                break;
            case DrawOp.TexturePro:
            {
                // Eight floats: source x, y, width, height, then destination. Origin and rotation
                // are passed as zero, not read from the pool.
                var d = data.Slice(c.Data, 8);
                Raylib.DrawTexturePro(Texture(c), new Rectangle(d[0], d[1], d[2], d[3]), new Rectangle(d[4], d[5], d[6], d[7]), Vector2.Zero, 0, c.Color);
                break;
            }
            case DrawOp.TextureNPatch:
            {
                var d = data.Slice(c.Data, 12);
                // Source is at 0 to 3, destination at 4 to 7 and the borders at 8 to 11, cast back
                // from float to int; the layout comes from C.
                var patch = new NPatchInfo { Source = new Rectangle(d[0], d[1], d[2], d[3]), Left = (int)d[8], Top = (int)d[9], Right = (int)d[10], Bottom = (int)d[11], Layout = (NPatchLayout)c.C };
                Raylib.DrawTextureNPatch(Texture(c), patch, new Rectangle(d[4], d[5], d[6], d[7]), Vector2.Zero, 0, c.Color);
                break;
            }
            case DrawOp.Rectangle:
            {
                var d = data.Slice(c.Data, 4);
                Raylib.DrawRectangleRec(new Rectangle(d[0], d[1], d[2], d[3]), c.Color);
                break;
            }
            case DrawOp.RectangleLines:
            {
                var d = data.Slice(c.Data, 5);
                Raylib.DrawRectangleLinesEx(new Rectangle(d[0], d[1], d[2], d[3]), d[4], c.Color);
                break;
            }
            case DrawOp.Triangles:
            {
                // Four floats per vertex: A = 6 gives 24 floats, which is two triangles.
                var d = data.Slice(c.Data, c.A * 4);
                Rlgl.SetTexture(c.Id);
                Rlgl.Begin(DrawMode.Triangles);
                // Set once before the loop, since the current colour applies to the vertices that
                // follow.
                Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                for (int i = 0; i < d.Length; i += 4)
                {
                    Rlgl.TexCoord2f(d[i], d[i + 1]);
                    Rlgl.Vertex2f(d[i + 2], d[i + 3]);
                }
                Rlgl.End();
                // Resets the batch texture so that later immediate draws don't pick up this one.
                Rlgl.SetTexture(0);
                break;
            }
            default:
                // A DrawOp without a case ends the replay here instead of being skipped, so a new
                // operation needs its own case above.
                throw new InvalidOperationException($"no replay for {c.Op}");
        }
    }

    /// <summary>
    /// Width and height must be the real ones, as raylib divides source rectangles by them: with A
    /// = 256, a source x of 64 becomes u = 0.25.
    /// </summary>
    private static Texture2D Texture(in DrawCommand c) => new() { Id = c.Id, Width = c.A, Height = c.B, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

}

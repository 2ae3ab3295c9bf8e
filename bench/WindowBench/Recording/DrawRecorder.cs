using System.Numerics;
using Raylib_cs;

namespace NightShift.WindowBench;

/// <summary>The window library calls the renderers make, as a recording names them.</summary>
internal enum DrawOp : byte
{
    /// <summary>ClearBackground(Color).</summary>
    Clear,
    /// <summary>BeginTextureMode: Id the framebuffer, A×B its size, C its colour texture.</summary>
    BeginTextureMode,
    EndTextureMode,
    /// <summary>Flushes the 2D batch.</summary>
    FlushBatch,
    /// <summary>glFlush: the driver rasterises what it was given so far.</summary>
    Flush,
    /// <summary>Depth test on (A 1) or off.</summary>
    DepthTest,
    /// <summary>Depth writes on (A 1) or off.</summary>
    DepthMask,
    /// <summary>Back faces culled (A 1) or not.</summary>
    BackfaceCulling,
    /// <summary>Which faces are culled: A 0 front, 1 back.</summary>
    CullFace,
    /// <summary>Blending on (A 1) or off.</summary>
    ColorBlend,
    /// <summary>BeginBlendMode(A).</summary>
    BeginBlendMode,
    EndBlendMode,
    /// <summary>SetBlendFactors(A, B, C).</summary>
    BlendFactors,
    /// <summary>Program Id in use for direct draws.</summary>
    EnableShader,
    DisableShader,
    /// <summary>A uniform of the program in use: A location, B uniform type, C count; values at Data.</summary>
    Uniform,
    /// <summary>A mat4 uniform of the program in use: A location; 16 values at Data.</summary>
    UniformMatrix,
    /// <summary>Texture Id bound to slot A.</summary>
    BindTexture,
    /// <summary>Vertex array Id drawn with A indices.</summary>
    DrawElements,
    DisableVertexArray,
    /// <summary>BeginShaderMode with program Id and its locations at Pointer.</summary>
    BeginShaderMode,
    EndShaderMode,
    /// <summary>SetShaderValueV of program Id (locations at Pointer): A location, B type, C count; values at Data.</summary>
    ShaderValue,
    /// <summary>DrawTexturePro of texture Id (A×B): source, destination, origin, rotation at Data.</summary>
    TexturePro,
    /// <summary>DrawTextureNPatch of texture Id (A×B): source, destination, origin, rotation, left, top, right, bottom, layout at Data.</summary>
    TextureNPatch,
    /// <summary>DrawRectangleRec: the rectangle at Data.</summary>
    Rectangle,
    /// <summary>DrawRectangleLinesEx: the rectangle and line width at Data.</summary>
    RectangleLines,
    /// <summary>Immediate triangles with texture Id: A vertices as u, v, x, y at Data.</summary>
    Triangles,
}

/// <summary>One recorded call; what each field holds depends on <see cref="Op"/>.</summary>
internal struct DrawCommand
{
    public DrawOp Op;
    public int A, B, C;
    public uint Id;
    public int Data;
    public Color Color;
    public nint Pointer;
}

/// <summary>
/// The window library calls of whole frames with their arguments, compact enough to keep hundreds of
/// frames, so a benchmark can replay them without the game. Values live in one float pool.
/// </summary>
internal sealed class DrawRecorder
{
    private DrawCommand[] commands = new DrawCommand[4096];
    private float[] data = new float[16384];
    private readonly List<(int Start, int Count)> frames = [];
    private int commandCount, dataCount, frameStart = -1;

    /// <summary>Whether calls are being kept; frames begun while off are not recorded.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Recorded frames.</summary>
    public int FrameCount => frames.Count;

    /// <summary>True between BeginFrame and EndFrame of a frame being kept.</summary>
    public bool Recording => frameStart >= 0;

    /// <summary>The calls of a recorded frame.</summary>
    public ReadOnlySpan<DrawCommand> Frame(int index)
    {
        var (start, count) = frames[index];
        return commands.AsSpan(start, count);
    }

    /// <summary>The values a command's Data indexes into.</summary>
    public ReadOnlySpan<float> Data => data.AsSpan(0, dataCount);

    public void BeginFrame() => frameStart = Enabled ? commandCount : -1;

    public void EndFrame()
    {
        if (frameStart >= 0) frames.Add((frameStart, commandCount - frameStart));
        frameStart = -1;
    }

    public void Clear()
    {
        frames.Clear();
        commandCount = dataCount = 0;
        frameStart = -1;
    }

    public void Add(DrawOp op, int a = 0, int b = 0, int c = 0, uint id = 0, Color color = default, nint pointer = 0, int data = -1)
    {
        if (frameStart < 0) return;
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[commandCount++] = new DrawCommand { Op = op, A = a, B = b, C = c, Id = id, Color = color, Pointer = pointer, Data = data };
    }

    /// <summary>Keeps values and returns where they start.</summary>
    public int Keep(ReadOnlySpan<float> values)
    {
        if (frameStart < 0) return -1;
        while (dataCount + values.Length > data.Length) Array.Resize(ref data, data.Length * 2);
        values.CopyTo(data.AsSpan(dataCount));
        int at = dataCount;
        dataCount += values.Length;
        return at;
    }

    public int Keep(in Matrix4x4 m) => Keep(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref System.Runtime.CompilerServices.Unsafe.AsRef(in m.M11), 16));
}

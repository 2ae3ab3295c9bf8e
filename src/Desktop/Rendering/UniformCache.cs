using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>The lit program's uniforms the renderer sets.</summary>
internal enum UniformSlot
{
    ViewProjection, Model, Normal, Diffuse, Ambient, Emission, SelfLit, LightPosition, LightColor, LightDirection,
    ViewPosition, FogColor, FogRange, TexTransform, VolumeOrigin, VolumeSize, VolumeAtlas,
}

/// <summary>
/// The values last sent to one program, per uniform: a value equal to the last one is not sent again, as
/// every upload makes software rendering copy the program's constants anew for the next draw. Uniforms the
/// program does not have (location -1) are not sent at all. Sends go to the program in use.
/// </summary>
internal sealed class UniformCache(DrawCalls calls)
{
    private const int Width = 16;
    private readonly float[] values = new float[Enum.GetValues<UniformSlot>().Length * Width];
    private readonly int[] lengths = new int[Enum.GetValues<UniformSlot>().Length];

    /// <summary>Forgets every value, so the next of each is sent.</summary>
    public void Forget() => Array.Clear(lengths);

    public void Int(UniformSlot slot, int location, int v)
    {
        if (location >= 0 && Changed(slot, [v])) calls.UniformInt(location, v);
    }

    public void Float(UniformSlot slot, int location, float v) => Send(slot, location, [v], ShaderUniformDataType.Float, 1);

    public void Vec2(UniformSlot slot, int location, Vector2 v) => Send(slot, location, [v.X, v.Y], ShaderUniformDataType.Vec2, 1);

    public void Vec3(UniformSlot slot, int location, Vector3 v) => Send(slot, location, [v.X, v.Y, v.Z], ShaderUniformDataType.Vec3, 1);

    public void Vec4(UniformSlot slot, int location, Vector4 v) => Send(slot, location, [v.X, v.Y, v.Z, v.W], ShaderUniformDataType.Vec4, 1);

    /// <summary>Up to four vec4 values.</summary>
    public void Vec4Array(UniformSlot slot, int location, ReadOnlySpan<Vector4> v) =>
        Send(slot, location, MemoryMarshal.Cast<Vector4, float>(v), ShaderUniformDataType.Vec4, v.Length);

    /// <summary>A matrix in the row-vector form of System.Numerics; the program gets it transposed, as OpenGL reads it.</summary>
    public void Matrix(UniformSlot slot, int location, in Matrix4x4 m)
    {
        if (location < 0 || !Changed(slot, MemoryMarshal.CreateReadOnlySpan(ref System.Runtime.CompilerServices.Unsafe.AsRef(in m.M11), 16))) return;
        calls.UniformMatrix(location, Matrix4x4.Transpose(m));
    }

    private void Send(UniformSlot slot, int location, ReadOnlySpan<float> v, ShaderUniformDataType type, int count)
    {
        if (location >= 0 && Changed(slot, v)) calls.Uniform(location, v, type, count);
    }

    private bool Changed(UniformSlot slot, ReadOnlySpan<float> v)
    {
        int i = (int)slot;
        var kept = values.AsSpan(i * Width, v.Length);
        if (lengths[i] == v.Length && kept.SequenceEqual(v)) return false;
        v.CopyTo(kept);
        lengths[i] = v.Length;
        return true;
    }
}

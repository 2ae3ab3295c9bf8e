using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>One variant of the lit surface program, its uniform locations and the values last sent to it.</summary>
internal sealed class LitProgram
{
    public LitProgram(Shader shader, DrawCalls calls)
    {
        Shader = shader;
        Uniforms = new UniformCache(calls);
        ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        Model = Raylib.GetShaderLocation(shader, "matModel");
        Normal = Raylib.GetShaderLocation(shader, "matNormal");
        Diffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
        Ambient = Raylib.GetShaderLocation(shader, "ambient");
        Emission = Raylib.GetShaderLocation(shader, "emission");
        SelfLit = Raylib.GetShaderLocation(shader, "selfLit");
        LightPosition = Raylib.GetShaderLocation(shader, "lightPosition");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        TexTransform = Raylib.GetShaderLocation(shader, "texTransform");
        VolumeOrigin = Raylib.GetShaderLocation(shader, "volumeOrigin");
        VolumeSize = Raylib.GetShaderLocation(shader, "volumeSize");
        VolumeAtlas = Raylib.GetShaderLocation(shader, "volumeAtlas");
        VolumeSampler = Raylib.GetShaderLocation(shader, "lightVolume");
    }

    public Shader Shader { get; }

    public UniformCache Uniforms { get; }

    /// <summary>The view whose values the program holds; a program first used in a view gets them then.</summary>
    public int View { get; set; } = -1;

    public int ViewProjection { get; }
    public int Model { get; }
    public int Normal { get; }
    public int Diffuse { get; }
    public int Ambient { get; }
    public int Emission { get; }
    public int SelfLit { get; }
    public int LightPosition { get; }
    public int LightColor { get; }
    public int LightDirection { get; }
    public int ViewPosition { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int TexTransform { get; }
    public int VolumeOrigin { get; }
    public int VolumeSize { get; }
    public int VolumeAtlas { get; }
    public int VolumeSampler { get; }
}

/// <summary>
/// The lit program's variants, compiled when first needed: by how many lights reach a surface, the scene's fog
/// kind and its baked light. Textured or not and self-lit or not share them: each variant costs the software
/// driver memory and a compile on the window's thread.
/// </summary>
internal sealed class LitPrograms(DrawCalls calls) : IDisposable
{
    private readonly Dictionary<int, LitProgram> programs = [];

    /// <summary>The variant for a light count (0 to <see cref="Shaders.MaxLights"/>), fog kind (0 to 3) and baked light.</summary>
    public LitProgram Get(int lights, int fog, bool baked = false)
    {
        int key = (lights * 4 + fog) * 2 + (baked ? 1 : 0);
        if (programs.TryGetValue(key, out var program)) return program;
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(lights, fog, baked));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the renderer's shaders did not compile (OpenGL 3.3 is needed)");
        program = new LitProgram(shader, calls);
        programs[key] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}

using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// The loaded surface shaders ("standard" lit, "unlit" and "melt", and the lit and unlit ones without fog for
/// surfaces nearer than the fog's start), one raylib material each, and their
/// uniforms. Raylib takes each draw's colour from the material's albedo map (setting colDiffuse by hand
/// has no effect), so the renderer sets <see cref="SetColor"/> before every draw.
/// </summary>
internal sealed unsafe class Shaders : IDisposable
{
    private readonly ShaderLocations _lit;
    private readonly ShaderLocations _unlit;
    private readonly ShaderLocations _melt;
    private readonly ShaderLocations _litUnfogged;
    private readonly ShaderLocations _unlitUnfogged;
    private readonly int _meltOrigin;
    private readonly int _meltSpeed;
    private readonly int _meltActive;
    private readonly int _meltStart;
    private readonly int _meltTop;
    private readonly int _meltTime;
    private bool _disposed;

    public Shaders()
    {
        Lit = Load(ShaderSources.LitVertex, ShaderSources.FogFragment, out _lit);
        Unlit = Load(ShaderSources.UnlitVertex, ShaderSources.FogFragment, out _unlit);
        Melt = Load(ShaderSources.MeltVertex, ShaderSources.MeltFragment, out _melt);
        LitUnfogged = Load(ShaderSources.LitVertex, ShaderSources.UnfoggedFragment, out _litUnfogged);
        UnlitUnfogged = Load(ShaderSources.UnlitVertex, ShaderSources.UnfoggedFragment, out _unlitUnfogged);
        Sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        var melt = Melt.Shader;
        _meltOrigin = Raylib.GetShaderLocation(melt, "meltOrigin");
        _meltSpeed = Raylib.GetShaderLocation(melt, "meltSpeed");
        _meltActive = Raylib.GetShaderLocation(melt, "meltActive");
        _meltStart = Raylib.GetShaderLocation(melt, "meltStart");
        _meltTop = Raylib.GetShaderLocation(melt, "meltTop");
        _meltTime = Raylib.GetShaderLocation(melt, "time");
    }

    public RlMaterial Lit { get; }

    public RlMaterial Unlit { get; }

    public RlMaterial Melt { get; }

    /// <summary>The lit look for a surface wholly nearer than the fog's start: the same picture without working out the fog.</summary>
    public RlMaterial LitUnfogged { get; }

    public RlMaterial UnlitUnfogged { get; }

    /// <summary>Draws shapes in their vertex colours only, for the sky's gradient, beams and particles.</summary>
    public Shader Sky { get; }

    /// <summary>Whether every one compiled (raylib falls back to its default shader when one does not).</summary>
    public bool AllValid => IsCustom(Lit) && IsCustom(Unlit) && IsCustom(Melt) && IsCustom(LitUnfogged) && IsCustom(UnlitUnfogged) && Sky.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(in SceneLighting lighting, float time)
    {
        _lit.Set(Lit.Shader, lighting);
        _unlit.Set(Unlit.Shader, lighting);
        _melt.Set(Melt.Shader, lighting);
        _litUnfogged.Set(LitUnfogged.Shader, lighting);
        Raylib.SetShaderValue(Melt.Shader, _meltTime, time, ShaderUniformDataType.Float);
    }

    /// <summary>The melt of one draw: origin and speed as handed to the material, whether it runs and since when, and the top it starts from.</summary>
    public void SetMelt(Vector4 origin, float speed, int active, float startTime, float top)
    {
        var shader = Melt.Shader;
        Raylib.SetShaderValue(shader, _meltOrigin, origin, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _meltSpeed, speed, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _meltActive, active, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _meltStart, startTime, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _meltTop, top, ShaderUniformDataType.Float);
    }

    public static void SetColor(RlMaterial material, Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Each material owns its own shader, which unloading the material frees too.
        _disposed = true;
        Raylib.UnloadMaterial(Lit);
        Raylib.UnloadMaterial(Unlit);
        Raylib.UnloadMaterial(Melt);
        Raylib.UnloadMaterial(LitUnfogged);
        Raylib.UnloadMaterial(UnlitUnfogged);
        Raylib.UnloadShader(Sky);
    }

    private static bool IsCustom(RlMaterial material) => material.Shader.Id != Rlgl.GetShaderIdDefault();

    private static RlMaterial Load(string vertex, string fragment, out ShaderLocations locations)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locations = new ShaderLocations(shader);
        return material;
    }
}

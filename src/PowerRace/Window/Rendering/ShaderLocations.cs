/*
 * Looks up the light and fog uniforms by name once, when constructed, so that Set can upload a
 * frame's SceneLighting without searching for names again. Shaders keeps one of these beside each
 * surface material and calls Set from SetFrame.
 */
using Raylib_cs;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>Where the light and fog uniforms sit in one shader.</summary>
internal readonly struct ShaderLocations(Shader shader)
{
    /// <summary>
    /// A uniform the shader lacks, such as lightDir in the unlit one, gives location -1, and
    /// setting that does nothing, so one struct serves differing shaders.
    /// </summary>
    private readonly int _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
    private readonly int _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
    private readonly int _skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
    private readonly int _groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
    private readonly int _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
    private readonly int _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
    private readonly int _fogRange = Raylib.GetShaderLocation(shader, "fogRange");

    /// <summary>
    /// Locations belong to one shader program, so s must be the shader passed to the constructor.
    /// </summary>
    public void Set(Shader s, in SceneLighting l)
    {
        Raylib.SetShaderValue(s, _lightDir, l.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _lightColor, l.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _skyAmbient, l.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _groundAmbient, l.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _viewPos, l.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _fogColor, l.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _fogRange, l.FogRange, ShaderUniformDataType.Vec2);
    }
}

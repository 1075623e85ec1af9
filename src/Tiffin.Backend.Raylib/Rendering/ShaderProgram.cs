/*
 * Compiles a vertex and fragment source pair into one GPU program and feeds its uniforms by name.
 * Each setter resolves the name through a shared location cache, then writes to whichever program
 * is currently enabled, so Use must come before Set.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>A compiled GLSL program with its uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly Dictionary<string, int> _locations = new();

    public ShaderProgram(string name, string vertex, string fragment)
    {
        _shader = RL.LoadShaderFromMemory(vertex, fragment);
        // On a compile or link failure raylib can return its default shader, so testing for zero
        // alone would miss it.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader did not compile (see the log above)");
    }

    public uint Id => _shader.Id;
    public Shader Shader => _shader;

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var loc))
        {
            // A uniform that is absent or optimised away yields -1, which is cached too, so a miss
            // is also looked up once.
            loc = RL.GetShaderLocation(_shader, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(_shader.Id);

    /// <summary>
    /// Negative locations are skipped: setting uShadowTexel on a program built from
    /// LitFragmentFiltered, which lacks it, does nothing.
    /// </summary>
    public void Set(string name, float v) { int l = Location(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Float, 1); }
    public void Set(string name, int v) { int l = Location(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Int, 1); }
    public void Set(string name, Vector3 v) { int l = Location(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public void Set(string name, Vector4 v) { int l = Location(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Vec4, 1); }

    /// <summary>Sets a matrix given in System.Numerics (row-vector) form.</summary>
    public void Set(string name, in Matrix4x4 m) { int l = Location(name); if (l >= 0) Rlgl.SetUniformMatrix(l, Conventions.ToRaylib(m)); }

    public void Dispose() => RL.UnloadShader(_shader);
}

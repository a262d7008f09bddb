/*
 * Wraps a loaded shader and looks up its uniform locations once, in the constructor, so drawing
 * needs no lookups by name. The static setters write to whichever program is enabled at the time,
 * so the caller must enable this one through its Id before passing its locations. One set of names
 * serves shaders with different uniforms, because the setters skip a negative location.
 */
using System.Numerics;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>One of our GLSL programs with the places of the uniforms the renderer sets.</summary>
internal sealed class RaylibShaderProgram
{
    public RaylibShaderProgram(string name, Shader shader)
    {
        Name = name;
        // Must be assigned before the lookups below, since Location reads it.
        Shader = shader;
        Mvp = Location("mvp");
        Model = Location("matModel");
        Normal = Location("matNormal");
        Color = Location("colDiffuse");
        Ambient = Location("ambient");
        CameraPosition = Location("cameraPos");
        FogColor = Location("fogColor");
        FogRange = Location("fogRange");
        EdgeFog = Location("edgeFog");
        EdgeFogWidth = Location("edgeFogWidth");
        Occlusion = Location("occlusion");
        LightDirection = Location("lightDir");
        Texture = Location("texture0");
    }

    public string Name { get; }

    public Shader Shader { get; }

    public uint Id => Shader.Id;

    public int Mvp { get; }
    public int Model { get; }
    public int Normal { get; }
    public int Color { get; }
    public int Ambient { get; }
    public int CameraPosition { get; }
    public int FogColor { get; }
    /// <summary>
    /// Start depth in x and end depth in y.
    /// </summary>
    public int FogRange { get; }
    /// <summary>
    /// Minimum x and z, then maximum x and z. The shader reads it only while the edge fog width is
    /// above 0, so a stale value does no harm when the width is 0.
    /// </summary>
    public int EdgeFog { get; }
    public int EdgeFogWidth { get; }
    public int Occlusion { get; }
    public int LightDirection { get; }
    public int Texture { get; }

    /// <summary>The frame whose scene-wide values (fog, ambient light, camera) this program last received.</summary>
    public long FrameSet { get; set; } = -1;

    /// <summary>
    /// Raylib gives -1 for a uniform the program lacks, such as occlusion in Lit or lightDir in
    /// Atlas.
    /// </summary>
    private int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    /// <summary>Sets a matrix given in the engine's row-vector convention (GLSL multiplies column vectors).</summary>
    public static void SetMatrix(int location, Matrix4x4 m)
    {
        // A row-vector matrix keeps its translation in M41 to M43; transposing moves it to M14,
        // M24 and M34, where a column-vector product needs it.
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));
    }

    /// <summary>
    /// The value is a by-value parameter on the stack, so its address can be taken without pinning;
    /// GL copies it during the call.
    /// </summary>
    public static unsafe void SetVector(int location, Vector4 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static unsafe void SetVector(int location, Vector3 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static unsafe void SetVector(int location, Vector2 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static unsafe void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// Also sets samplers, which take a texture slot number rather than a texture id: the renderer
    /// passes 0 to match the slot it activates.
    /// </summary>
    public static unsafe void SetInt(int location, int value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }
}

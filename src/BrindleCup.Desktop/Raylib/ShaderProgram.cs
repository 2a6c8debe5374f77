using System.Numerics;
using BrindleCup.Platform.Gui;
using Raylib_cs;
using Color = BrindleCup.Platform.Gui.Color;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>A raylib shader with its uniform locations looked up once, and typed setters.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, string vertex, string fragment)
    {
        Name = name;
        Shader = Rl.LoadShaderFromMemory(vertex, fragment);
        // raylib falls back to its default shader when ours does not compile: a picture, but the wrong one.
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
    }

    public string Name { get; }

    public Shader Shader { get; }

    public bool Valid { get; }

    public int Loc(string uniform)
    {
        if (!locations.TryGetValue(uniform, out var loc))
        {
            loc = Rl.GetShaderLocation(Shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Set(string uniform, float v) => Rl.SetShaderValue(Shader, Loc(uniform), v, ShaderUniformDataType.Float);

    public void Set(string uniform, int v) => Rl.SetShaderValue(Shader, Loc(uniform), v, ShaderUniformDataType.Int);

    public void Set(string uniform, Vector2 v) => Rl.SetShaderValue(Shader, Loc(uniform), v, ShaderUniformDataType.Vec2);

    public void Set(string uniform, Vector3 v) => Rl.SetShaderValue(Shader, Loc(uniform), v, ShaderUniformDataType.Vec3);

    public void Set(string uniform, Vector4 v) => Rl.SetShaderValue(Shader, Loc(uniform), v, ShaderUniformDataType.Vec4);

    /// <summary>Sets a matrix given in System.Numerics' convention (row vectors).</summary>
    public void Set(string uniform, Matrix4x4 m) => Rl.SetShaderValueMatrix(Shader, Loc(uniform), Matrix4x4.Transpose(m));

    /// <summary>An sRGB colour as 0..1 components.</summary>
    public static Vector3 Srgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>An sRGB colour in linear light.</summary>
    public static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(byte v) => MathF.Pow(v / 255f, 2.2f);
}

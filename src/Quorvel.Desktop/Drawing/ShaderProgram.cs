using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// A fragment shader over raylib's default vertex shader, with the types of its declared uniforms read from its
/// source, so that a material's parameters are set as whatever the shader declares them.
/// </summary>
internal sealed partial class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, (int location, ShaderUniformDataType type)> uniforms = new();

    private ShaderProgram(Shader shader, string source)
    {
        Shader = shader;
        foreach (Match m in UniformDeclaration().Matches(source))
        {
            ShaderUniformDataType? type = m.Groups[1].Value switch
            {
                "float" => ShaderUniformDataType.Float,
                "vec2" => ShaderUniformDataType.Vec2,
                "vec3" => ShaderUniformDataType.Vec3,
                "vec4" => ShaderUniformDataType.Vec4,
                _ => null,
            };
            if (type == null)
                continue;
            foreach (var name in m.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                uniforms[name] = (Raylib.GetShaderLocation(shader, name), type.Value);
        }
    }

    public Shader Shader { get; }
    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Declared uniforms by name with their location (-1 when the compiler dropped an unused one).</summary>
    public IReadOnlyDictionary<string, (int location, ShaderUniformDataType type)> Uniforms => uniforms;

    [GeneratedRegex(@"\buniform\s+(float|vec2|vec3|vec4)\s+([A-Za-z_][A-Za-z0-9_]*(?:\s*,\s*[A-Za-z_][A-Za-z0-9_]*)*)\s*;")]
    private static partial Regex UniformDeclaration();

    public static unsafe ShaderProgram FromSource(string source)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        Shader shader;
        fixed (byte* code = bytes)
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)code);
        Paint.Witness?.ShaderLoaded(source, shader);
        return new ShaderProgram(shader, source);
    }

    public static ShaderProgram FromFile(string path) => FromSource(File.ReadAllText(path));

    /// <summary>Sets a uniform by name as the type the shader declares, as part of the frame's drawing; unknown names are ignored.</summary>
    public void Set(string name, Vector4 value)
    {
        if (uniforms.TryGetValue(name, out var u) && u.location >= 0)
            Paint.Uniform(Shader, u.location, u.type, value);
    }

    public void Dispose()
    {
        Paint.Witness?.ShaderUnloaded(Shader);
        Raylib.UnloadShader(Shader);
    }
}

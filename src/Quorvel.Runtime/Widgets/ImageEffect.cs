using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>A shader (by name, under the asset folder's Shaders/) and the named parameters it is drawn with.</summary>
public sealed class Material(string shaderName)
{
    private readonly Dictionary<string, Vector4> parameters = new();

    public string ShaderName { get; } = shaderName;
    public IReadOnlyDictionary<string, Vector4> Parameters => parameters;

    public void SetFloat(string name, float value) => parameters[name] = new Vector4(value, 0, 0, 0);
    public void SetVector(string name, Vector4 value) => parameters[name] = value;
    public float GetFloat(string name) => parameters.TryGetValue(name, out var v) ? v.X : 0f;
    public Vector4 GetVector(string name) => parameters.GetValueOrDefault(name);

    /// <summary>Visits every parameter without allocating; hosts call it each drawn frame.</summary>
    public void ForEachParameter<TState>(TState state, Action<TState, string, Vector4> visit)
    {
        foreach (var (name, value) in parameters)
            visit(state, name, value);
    }
}

/// <summary>
/// A full-screen pass over the finished canvas picture. While enabled, the host calls <see cref="OnRenderImage"/>
/// each drawn frame and then draws the picture through the returned material; while disabled the picture is untouched.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Prepares the material for this frame's pass; null draws the picture untouched.</summary>
    public abstract Material? OnRenderImage();

    /// <summary>Counts passes, so tests can see that the effect ran.</summary>
    public int PassCount { get; protected set; }
}

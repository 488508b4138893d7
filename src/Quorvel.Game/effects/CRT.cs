using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.effects;

/// <summary>
/// The old analogue screen look: noise, colour noise, a sine-wave wobble, a picture shift and a moving scan line.
/// The values come from the scene; the shader moves things on its own clock. Switched with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class CRT : ImageEffect
{
    public Material? material;
    public float noiseX;
    public float rgbNoise;
    public float sinNoiseScale;
    public float sinNoiseWidth;
    public float sinNoiseOffset;
    public Vector2 offset;
    public float scanLineTail = 1.5f;
    public float scanLineSpeed = 10f;

    public float NoiseX { get => noiseX; set => noiseX = value; }
    public float RGBNoise { get => rgbNoise; set => rgbNoise = value; }
    public float SinNoiseScale { get => sinNoiseScale; set => sinNoiseScale = value; }
    public float SinNoiseWidth { get => sinNoiseWidth; set => sinNoiseWidth = value; }
    public float SinNoiseOffset { get => sinNoiseOffset; set => sinNoiseOffset = value; }
    public Vector2 Offset { get => offset; set => offset = value; }
    public float ScanLineTail { get => scanLineTail; set => scanLineTail = value; }
    public float ScanLineSpeed { get => scanLineSpeed; set => scanLineSpeed = value; }

    public override Material? OnRenderImage()
    {
        if (material == null)
            return null;
        material.SetFloat("_NoiseX", noiseX);
        material.SetFloat("_RGBNoise", rgbNoise);
        material.SetFloat("_SinNoiseScale", sinNoiseScale);
        material.SetFloat("_SinNoiseWidth", sinNoiseWidth);
        material.SetFloat("_SinNoiseOffset", sinNoiseOffset);
        material.SetFloat("_ScanLineSpeed", scanLineSpeed);
        material.SetFloat("_ScanLineTail", scanLineTail);
        material.SetVector("_Offset", new Vector4(offset.X, offset.Y, 0, 0));
        PassCount++;
        return material;
    }
}

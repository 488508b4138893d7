using System.Numerics;
using Quorvel.Game.foundation;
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

    /// <summary>The title's: an old screen, but the opening's lines must stay readable through it.</summary>
    public static readonly CrtLook Opening = new(0.03f, 0.2f, 0.25f, 1.5f, 1f, new Vector2(0.004f, 0), 1.5f, 6f);

    /// <summary>The endings': an old television, gentle roll, colour grain and a slow scan line.</summary>
    public static readonly CrtLook Ending = new(0.05f, 0.25f, 0.3f, 2f, 1f, new Vector2(0.005f, 0f), 1.2f, 4f);

    /// <summary>The one way a scene gets the effect: on its camera, switched off until something switches it on.</summary>
    public static CRT AddTo(GameObject camera, CrtLook look, GameSession session) => camera.AddComponent(new CRT
    {
        Enabled = false,
        material = new Material("crt"),
        noiseX = look.NoiseX,
        rgbNoise = look.RgbNoise,
        sinNoiseScale = look.SinNoiseScale,
        sinNoiseWidth = look.SinNoiseWidth,
        sinNoiseOffset = look.SinNoiseOffset,
        offset = look.Offset,
        scanLineTail = look.ScanLineTail,
        scanLineSpeed = look.ScanLineSpeed,
        Level = () => session.Preferences.ScreenEffect,
    });

    /// <summary>The player's choice of how much of the effect to see; the scene's values as they are when none is given.</summary>
    public Func<ScreenEffectLevel>? Level { get; init; }

    /// <summary>What a soft effect keeps of the noise, the wobble, the shift and the scan line's speed.</summary>
    public const float SoftShare = 0.25f;

    public override Material? OnRenderImage()
    {
        var level = Level?.Invoke() ?? ScreenEffectLevel.On;
        if (material == null || level == ScreenEffectLevel.Off)
            return null;
        var k = level == ScreenEffectLevel.Soft ? SoftShare : 1f;
        material.SetFloat("_NoiseX", noiseX * k);
        material.SetFloat("_RGBNoise", rgbNoise * k);
        material.SetFloat("_SinNoiseScale", sinNoiseScale * k);
        material.SetFloat("_SinNoiseWidth", sinNoiseWidth);
        material.SetFloat("_SinNoiseOffset", sinNoiseOffset);
        material.SetFloat("_ScanLineSpeed", scanLineSpeed * k);
        material.SetFloat("_ScanLineTail", scanLineTail);
        material.SetVector("_Offset", new Vector4(offset.X * k, offset.Y * k, 0, 0));
        PassCount++;
        return material;
    }
}

/// <summary>The values of one look of the screen effect.</summary>
public sealed record CrtLook(float NoiseX, float RgbNoise, float SinNoiseScale, float SinNoiseWidth, float SinNoiseOffset,
    Vector2 Offset, float ScanLineTail, float ScanLineSpeed);

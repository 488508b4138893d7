#version 330

// An old analogue screen over the finished picture. With every parameter at 0 the picture stays put and only the
// screen itself shows: fine scan lines, a slight bulge, dark corners and the moving bright line.
//
//   _NoiseX          0..1    rows shimmer sideways, and a few bands tear further (up to 7 % of the width at 1)
//   _RGBNoise        0..1    colour static mixed in, and now and then a row torn into static
//   _SinNoiseScale   0..1    strength of the sideways wave (1 = a twentieth of the width)
//   _SinNoiseWidth   0..10   waves over the picture's height
//   _SinNoiseOffset          phase of the wave, in radians
//   _Offset.xy               shift of the picture, in fractions of its size, y up
//   _ScanLineTail    0..2    length of the glow behind the moving line (1 = a fifth of the height)
//   _ScanLineSpeed  -10..10  sweeps per ten seconds; positive runs down the screen, negative up
//
// The host supplies _Time (seconds since the effect was switched on), _Resolution (pixels) and _CanvasShare (the
// part of the picture's width that the game's canvas spans, 1 when the picture is the canvas alone): sideways
// moves are measured in the canvas's width, so a wide window tears no more of the text than a narrow one.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;

uniform float _NoiseX;
uniform float _RGBNoise;
uniform float _SinNoiseScale;
uniform float _SinNoiseWidth;
uniform float _SinNoiseOffset;
uniform vec4 _Offset;
uniform float _ScanLineTail;
uniform float _ScanLineSpeed;
uniform float _Time;
uniform vec2 _Resolution;
uniform float _CanvasShare;

out vec4 finalColor;

const float TAU = 6.2831853;

float hash(vec2 p)
{
    vec3 q = fract(vec3(p.xyx) * 0.1031);
    q += dot(q, q.yzx + 33.33);
    return fract((q.x + q.y) * q.z);
}

void main()
{
    // Texture coordinates run up the screen; "down" runs from the top edge.
    vec2 uv = fragTexCoord;
    float down = 1.0 - uv.y;
    float row = floor(down * 360.0);
    float band = floor(down * 180.0);
    float tick = floor(_Time * 24.0);

    float share = clamp(_CanvasShare, 0.05, 1.0);
    vec2 s = uv - _Offset.xy * vec2(share, 1.0);
    s.x += sin(down * _SinNoiseWidth * TAU + _SinNoiseOffset) * _SinNoiseScale * 0.05 * share;
    // Every band shimmers a little; only a few tear far, so text stays readable between them.
    s.x += (hash(vec2(band, tick)) - 0.5) * _NoiseX * 0.012 * share;
    if (hash(vec2(band * 1.7, tick + 11.0)) < _NoiseX * 0.12)
        s.x += (hash(vec2(band, tick + 23.0)) - 0.5) * _NoiseX * 0.15 * share;

    // The glass bulges a little.
    vec2 c = s - 0.5;
    s = 0.5 + c * (1.0 + 0.035 * dot(c, c));

    vec3 col = vec3(0.0);
    if (s.x >= 0.0 && s.x <= 1.0 && s.y >= 0.0 && s.y <= 1.0)
    {
        float split = (0.0012 + _NoiseX * 0.003 + _RGBNoise * 0.0015) * share;
        col.r = texture(texture0, vec2(s.x + split, s.y)).r;
        col.g = texture(texture0, s).g;
        col.b = texture(texture0, vec2(s.x - split, s.y)).b;
    }

    vec2 grain = gl_FragCoord.xy + vec2(tick * 17.0, tick * 29.0);
    vec3 stat = vec3(hash(grain), hash(grain + 71.3), hash(grain + 143.9));
    col = mix(col, stat, clamp(_RGBNoise, 0.0, 1.0) * 0.35);
    if (hash(vec2(row * 0.37, tick + 5.0)) < _RGBNoise * 0.08)
        col = mix(col, stat, 0.8);

    // Fine scan lines: a darker row every three pixels of the picture.
    float pixelRow = down * _Resolution.y;
    col *= 0.88 + 0.12 * cos(pixelRow * TAU / 3.0);

    // The moving line, and its glow trailing behind it.
    float head = fract(_Time * _ScanLineSpeed * 0.1);
    float behind = _ScanLineSpeed >= 0.0 ? fract(head - down) : fract(down - head);
    float tail = max(_ScanLineTail * 0.2, 0.001);
    float glow = behind < tail ? pow(1.0 - behind / tail, 2.0) : 0.0;
    col = col * (1.0 + glow * 0.25) + glow * 0.06;

    vec2 v = uv - 0.5;
    col *= 1.0 - dot(v, v) * 0.6;
    col *= 0.97 + 0.03 * hash(vec2(tick, 3.0));

    finalColor = vec4(col, 1.0);
}

#version 330
// GL twin of the C# fill-colour pass (FillColorProgram): the same integer rule, texel for texel.
// Texels are read exactly (texelFetch) and written as bytes c / 255, which the RGBA8 target stores unchanged.
uniform sampler2D _PrevTex;
uniform ivec2 _TexSize;
uniform int _Mode;
uniform int _CenterX;
uniform int _CenterY;
uniform int _Radius;
uniform uint _RadiusSquared;
uniform uint _Color;
uniform uint _PassSeed;
out vec4 fragColor;

uint mix32(uint v)
{
    v ^= v >> 16;
    v *= 0x7FEB352Du;
    v ^= v >> 15;
    v *= 0x846CA68Bu;
    v ^= v >> 16;
    return v;
}

vec4 unpack(uint c)
{
    return vec4(float(c & 255u), float((c >> 8u) & 255u), float((c >> 16u) & 255u), float(c >> 24u)) / 255.0;
}

bool inBrush(ivec2 p)
{
    // The texel under the centre always takes the paint, however small the brush.
    if (p.x == (_CenterX >> 4) && p.y == (_CenterY >> 4)) return true;
    int dx = p.x * 16 + 8 - _CenterX;
    int dy = p.y * 16 + 8 - _CenterY;
    if (abs(dx) > _Radius || abs(dy) > _Radius) return false;
    return uint(dx * dx) + uint(dy * dy) <= _RadiusSquared;
}

// Neighbour d: 0..3 the sides (+x, +y, -x, -y), 4..7 the corners (+x+y, -x+y, -x-y, +x-y).
ivec2 offsetOf(uint d)
{
    if (d == 0u) return ivec2(1, 0);
    if (d == 1u) return ivec2(0, 1);
    if (d == 2u) return ivec2(-1, 0);
    if (d == 3u) return ivec2(0, -1);
    if (d == 4u) return ivec2(1, 1);
    if (d == 5u) return ivec2(-1, 1);
    if (d == 6u) return ivec2(-1, -1);
    return ivec2(1, -1);
}

// Texels stay as fetched: a byte b reads as exactly b / 255 and is written back as b, and white reads as 1.0.
bool paint(vec4 c)
{
    return c.a > 0.0 && any(lessThan(c, vec4(1.0)));
}

vec4 spread(ivec2 p, vec4 white)
{
    uint h = mix32(uint(p.x) + mix32(uint(p.y) + _PassSeed));
    for (uint k = 0u; k < 4u; k++)
    {
        uint s = (h >> (8u * k)) & 255u;
        uint d = s & 7u;
        uint threshold = d < 4u ? 12u : 8u;
        if ((s >> 3u) >= threshold) continue;
        ivec2 n = p + offsetOf(d);
        if (n.x < 0 || n.y < 0 || n.x >= _TexSize.x || n.y >= _TexSize.y) continue;
        vec4 c = texelFetch(_PrevTex, n, 0);
        if (paint(c)) return c;
    }
    return white;
}

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec4 c = texelFetch(_PrevTex, p, 0);
    vec4 result = c;
    // Alpha 0 marks texels that take no paint: no pass writes them.
    if (c.a > 0.0)
    {
        if (_Mode == 1) { if ((_Color >> 24u) != 0u && inBrush(p)) result = unpack(_Color); }
        else if (all(equal(c, vec4(1.0)))) result = spread(p, c);
    }
    fragColor = result;
}

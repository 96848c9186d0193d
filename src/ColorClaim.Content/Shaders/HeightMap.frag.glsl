#version 330
// GL twin of the C# height-map pass (HeightMapProgram): one float add and clamp where the fill texel is paint,
// on an R32F target, so the values match the C# ones bit for bit.
uniform sampler2D _PrevTex;
uniform sampler2D _FillTex;
uniform float _IncreaseHeightSpeed;
out vec4 fragColor;

const uint White = 0xFFFFFFFFu;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    float v = texelFetch(_PrevTex, p, 0).r;
    uvec4 b = uvec4(round(texelFetch(_FillTex, p, 0) * 255.0));
    uint c = b.r | (b.g << 8u) | (b.b << 16u) | (b.a << 24u);
    float n = c != White && b.a != 0u ? clamp(v + _IncreaseHeightSpeed, 0.0, 1.0) : v;
    fragColor = vec4(n, 0.0, 0.0, 1.0);
}

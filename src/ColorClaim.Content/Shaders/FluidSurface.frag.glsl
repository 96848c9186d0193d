#version 330
// Each point takes its exact fill texel (texture0, _FillSize texels): alpha 0 is no surface (not drawn), white is
// the bare model, anything else is paint, lit with a soft gloss. shade() and veiled() are the window's lighting,
// the same as every lit material's.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragWorld;
in float fragHeight;
uniform sampler2D texture0;
uniform ivec2 _FillSize;
uniform float _Side;
uniform vec3 viewPos;
out vec4 finalColor;

void main()
{
    vec3 base = vec3(1.0);
    float gloss = 0.0;
    if (_Side < 0.5)
    {
        ivec2 t = clamp(ivec2(floor(fragTexCoord * vec2(_FillSize))), ivec2(0), _FillSize - 1);
        vec4 c = texelFetch(texture0, t, 0);
        if (c.a < 0.5 / 255.0) discard;
        base = c.rgb;
        gloss = all(greaterThan(c.rgb, vec3(254.5 / 255.0))) ? 0.0 : 1.0;
    }
    vec3 n = normalize(fragNormal);
    vec3 colour = base * shade(n);
    if (gloss > 0.0)
    {
        vec3 v = normalize(viewPos - fragWorld);
        vec3 h = normalize(v - lightDir);
        colour += lightColor * (0.35 * pow(max(dot(n, h), 0.0), 48.0));
    }
    finalColor = vec4(veiled(colour), 1.0);
}

#version 330
// The rim comes from the smoothly sampled edge field (texture2), antialiased, _RimInset texels inside the
// paintable area. Each point takes the fill texels around it (texture0, _FillSize texels): the colour covering
// most of its bilinear footprint, blended with the next one across a pixel (texture0 is sampled filtered only to
// find out whether the four agree), so fronts are smooth curves through the texels. White is the bare model,
// anything else is paint, lit with a soft gloss. An unpaintable texel that keeps a colour is an inner wall, drawn
// in that colour. shade() and veiled() are the window's lighting, the same as every lit material's.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragWorld;
in float fragHeight;
uniform sampler2D texture0;
uniform sampler2D texture2;
uniform ivec2 _FillSize;
uniform float _RimInset;
uniform float _Side;
uniform vec3 viewPos;
out vec4 finalColor;

vec4 texel(ivec2 t)
{
    return texelFetch(texture0, clamp(t, ivec2(0), _FillSize - 1), 0);
}

bool same(vec4 a, vec4 b)
{
    return all(lessThan(abs(a.rgb - b.rgb), vec3(0.5 / 255.0)));
}

float glossOf(vec3 c)
{
    return all(greaterThan(c, vec3(254.5 / 255.0))) ? 0.0 : 1.0;
}

void main()
{
    // Derivatives first, while every fragment of the quad still runs.
    vec2 tp = fragTexCoord * vec2(_FillSize) - 0.5;
    vec2 tw = fwidth(tp);
    float edge = texture(texture2, fragTexCoord).r - _RimInset;
    float ew = max(fwidth(edge), 1e-4);
    vec3 base = vec3(1.0);
    float gloss = 0.0;
    float cover = 1.0;
    if (_Side < 0.5)
    {
        cover = clamp(edge / ew + 0.5, 0.0, 1.0);
        bool wall = false;
        if (cover <= 0.0)
        {
            // Off the paintable area: nothing, unless the texel keeps a colour. That is an inner wall, which
            // takes no paint and shows in its colour, the rim drawn along it as along the model's edge.
            vec4 w = texel(ivec2(floor(tp + 0.5)));
            if (w.a >= 0.5 / 255.0 || all(lessThan(w.rgb, vec3(0.5 / 255.0)))) discard;
            base = w.rgb;
            cover = 1.0;
            wall = true;
        }
        // One filtered read equal to the nearest texel: inside one colour, as almost everywhere, and
        // nothing to blend. Only fronts and the rim read the four texels around the point.
        vec4 nearest = texel(ivec2(floor(tp + 0.5)));
        vec4 around = texture(texture0, fragTexCoord);
        if (wall)
            gloss = 0.0;
        else if (all(lessThan(abs(around - nearest), vec4(0.5 / 255.0))))
        {
            base = nearest.a < 0.5 / 255.0 ? vec3(1.0) : nearest.rgb;
            gloss = glossOf(base);
        }
        else
        {
            ivec2 t0 = ivec2(floor(tp));
            vec2 f = tp - vec2(t0);
            vec4 c0 = texel(t0), c1 = texel(t0 + ivec2(1, 0)), c2 = texel(t0 + ivec2(0, 1)), c3 = texel(t0 + ivec2(1, 1));
            bool e01 = same(c0, c1), e02 = same(c0, c2), e03 = same(c0, c3);
            // Plain variables, no local arrays: the software rasteriser pays dearly for those.
            bool e12 = same(c1, c2), e13 = same(c1, c3), e23 = same(c2, c3);
            // Unpaintable texels have no colour to give: the edge field draws the rim.
            float w0 = c0.a < 0.5 / 255.0 ? 0.0 : (1.0 - f.x) * (1.0 - f.y);
            float w1 = c1.a < 0.5 / 255.0 ? 0.0 : f.x * (1.0 - f.y);
            float w2 = c2.a < 0.5 / 255.0 ? 0.0 : (1.0 - f.x) * f.y;
            float w3 = c3.a < 0.5 / 255.0 ? 0.0 : f.x * f.y;
            float total = w0 + w1 + w2 + w3;
            float s0 = w0 + (e01 ? w1 : 0.0) + (e02 ? w2 : 0.0) + (e03 ? w3 : 0.0);
            float s1 = w1 + (e01 ? w0 : 0.0) + (e12 ? w2 : 0.0) + (e13 ? w3 : 0.0);
            float s2 = w2 + (e02 ? w0 : 0.0) + (e12 ? w1 : 0.0) + (e23 ? w3 : 0.0);
            float s3 = w3 + (e03 ? w0 : 0.0) + (e13 ? w1 : 0.0) + (e23 ? w2 : 0.0);
            vec4 best = c0;
            float bestShare = w0 > 0.0 ? s0 : -1.0;
            if (w1 > 0.0 && s1 > bestShare) { best = c1; bestShare = s1; }
            if (w2 > 0.0 && s2 > bestShare) { best = c2; bestShare = s2; }
            if (w3 > 0.0 && s3 > bestShare) { best = c3; bestShare = s3; }
            vec4 next = best;
            float nextShare = 0.0;
            if (w0 > 0.0 && !same(c0, best) && s0 > nextShare) { next = c0; nextShare = s0; }
            if (w1 > 0.0 && !same(c1, best) && s1 > nextShare) { next = c1; nextShare = s1; }
            if (w2 > 0.0 && !same(c2, best) && s2 > nextShare) { next = c2; nextShare = s2; }
            if (w3 > 0.0 && !same(c3, best) && s3 > nextShare) { next = c3; nextShare = s3; }
            if (total <= 0.0) base = vec3(1.0);
            else
            {
                // Across a front the two shares meet at a half each; blend over about a pixel there.
                float lead = (bestShare - nextShare) / total;
                float k = clamp(0.5 + lead / max(4.0 * max(tw.x, tw.y), 1e-3), 0.0, 1.0);
                base = mix(next.rgb, best.rgb, k);
                gloss = mix(glossOf(next.rgb), glossOf(best.rgb), k);
            }
        }
    }
    vec3 n = normalize(fragNormal);
    vec3 colour = base * shade(n);
    if (gloss > 0.0)
    {
        vec3 v = normalize(viewPos - fragWorld);
        vec3 h = normalize(v - lightDir);
        colour += lightColor * (0.35 * gloss * pow(max(dot(n, h), 0.0), 48.0));
    }
    finalColor = vec4(veiled(colour), cover);
}

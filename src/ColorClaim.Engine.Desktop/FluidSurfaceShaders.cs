namespace ColorClaim.Engine.Desktop;

/// <summary>
/// GLSL 330 of the fluid surface. The vertex stage raises the grid by the height map (smoothly sampled) times
/// "_HeightStrength", roughened where there is fluid by a moving noise of "_FluidNoiseStrength", and takes its
/// normal from the raised neighbours. The fragment stage colours each point by its exact fill texel: alpha 0 is no
/// surface (not drawn) or, with a colour, an inner wall drawn in it; white is the bare model, anything else is paint,
/// lit with a soft gloss.
/// </summary>
public static class FluidSurfaceShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform sampler2D texture1;
        uniform float _HeightStrength;
        uniform float _FluidNoiseStrength;
        uniform float _Time;
        uniform float _Side;
        uniform vec2 _UvPerX;
        uniform vec2 _UvPerZ;
        uniform vec2 _CellSize;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out float fragHeight;

        // A slow swell of crossing waves; zero on average, so the fluid keeps its height.
        float noise(vec2 uv)
        {
            return 0.55 * sin(uv.x * 29.0 + _Time * 1.9) * sin(uv.y * 23.0 - _Time * 1.3)
                 + 0.45 * sin((uv.x - uv.y) * 47.0 + _Time * 2.6);
        }

        float level(vec2 uv)
        {
            float h = texture(texture1, clamp(uv, 0.0, 1.0)).r;
            return h * _HeightStrength * (1.0 + _FluidNoiseStrength * noise(uv));
        }

        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            vec2 uv = vertexTexCoord;
            fragHeight = 0.0;
            if (_Side < 0.5)
            {
                float h = level(uv);
                float hx = level(uv + _UvPerX) - level(uv - _UvPerX);
                float hz = level(uv + _UvPerZ) - level(uv - _UvPerZ);
                p.y += h;
                n = normalize(vec3(-hx * _CellSize.y, 2.0 * _CellSize.x * _CellSize.y, -hz * _CellSize.x));
                fragHeight = h;
            }
            fragTexCoord = uv;
            fragNormal = normalize(mat3(matNormal) * n);
            fragWorld = (matModel * vec4(p, 1.0)).xyz;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in float fragHeight;
        uniform sampler2D texture0;
        uniform ivec2 _FillSize;
        uniform float _Side;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 veil;
        out vec4 finalColor;

        void main()
        {
            vec3 base = vec3(1.0);
            float gloss = 0.0;
            if (_Side < 0.5)
            {
                ivec2 t = clamp(ivec2(floor(fragTexCoord * vec2(_FillSize))), ivec2(0), _FillSize - 1);
                vec4 c = texelFetch(texture0, t, 0);
                // Alpha 0 is no surface, unless it carries a colour: an inner wall, which takes no paint and
                // shows in that colour without gloss.
                bool wall = c.a < 0.5 / 255.0;
                if (wall && all(lessThan(c.rgb, vec3(0.5 / 255.0)))) discard;
                base = c.rgb;
                gloss = wall || all(greaterThan(c.rgb, vec3(254.5 / 255.0))) ? 0.0 : 1.0;
            }
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -lightDir), 0.0);
            vec3 colour = base * (ambient + lightColor * d);
            if (gloss > 0.0)
            {
                vec3 v = normalize(viewPos - fragWorld);
                vec3 h = normalize(v - lightDir);
                colour += lightColor * (0.35 * pow(max(dot(n, h), 0.0), 48.0));
            }
            finalColor = vec4(mix(clamp(colour, 0.0, 1.0), veil.rgb, veil.a), 1.0);
        }
        """;
}

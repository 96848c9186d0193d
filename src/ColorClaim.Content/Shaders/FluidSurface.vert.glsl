#version 330
// The surface a window draws over a fill-colour model's top. The grid is raised by the height map (sampled
// smoothly) times _HeightStrength, roughened where there is fluid by a moving noise of _FluidNoiseStrength, and
// takes its normal from the raised neighbours; towards the rim the rise fades out over _RimFade texels, so the
// grid's cells never show as teeth along it. The window sets the rest: _Time, _Side (0 for the grid, 1 for the
// mesh's other faces), _UvPerX and _UvPerZ (one cell's step in texture coordinates), _CellSize, the height map as
// texture1 and the edge field of the fill's start image as texture2.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform sampler2D texture1;
uniform sampler2D texture2;
uniform float _RimInset;
uniform float _RimFade;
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
        // The rise fades out towards the rim over a few grid cells, so no cell stands up as a tooth there.
        float rim = smoothstep(_RimInset, _RimInset + _RimFade, texture(texture2, clamp(uv, 0.0, 1.0)).r);
        float h = rim * level(uv);
        float hx = rim * (level(uv + _UvPerX) - level(uv - _UvPerX));
        float hz = rim * (level(uv + _UvPerZ) - level(uv - _UvPerZ));
        p.y += h;
        n = normalize(vec3(-hx * _CellSize.y, 2.0 * _CellSize.x * _CellSize.y, -hz * _CellSize.x));
        // Where the rise fades its slope changes from one cell to the next: lit as it is, the cells'
        // diagonals would show as a zigzag along the rim, so the light there falls as on the flat.
        n = normalize(mix(vec3(0.0, 1.0, 0.0), n, rim * rim));
        fragHeight = h;
    }
    fragTexCoord = uv;
    fragNormal = normalize(mat3(matNormal) * n);
    fragWorld = (matModel * vec4(p, 1.0)).xyz;
    gl_Position = mvp * vec4(p, 1.0);
}

namespace ColorClaim.Engine.Desktop;

/// <summary>GLSL 330 sources of the lit material shader: one directional light plus ambient, times the material
/// colour and its main texture. The instanced variant takes the model matrix per instance. Every fragment ends
/// mixed toward the veil colour by its alpha (0: not at all), the interface's translucent layer over the whole
/// view drawn here instead of as a layer of its own; the colour is clamped first, as the target would have stored it.</summary>
public static class LitShaders
{
    /// <summary>
    /// The lighting every lit fragment stage shares, surface programs included: the window inserts it after a
    /// stage's version line. shade(n) is the light on a unit normal, veiled(c) a colour clamped as the target
    /// stores it and then mixed toward the veil.
    /// </summary>
    public const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 veil;
        vec3 shade(vec3 n) { return ambient + lightColor * max(dot(n, -lightDir), 0.0); }
        vec3 veiled(vec3 c) { return mix(clamp(c, 0.0, 1.0), veil.rgb, veil.a); }

        """;

    /// <summary><paramref name="source"/> with <see cref="Lighting"/> after its first line (the version).</summary>
    public static string WithLighting(string source)
    {
        int end = source.IndexOf('\n');
        return end < 0 ? source + "\n" + Lighting : source[..(end + 1)] + Lighting + source[(end + 1)..];
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string Fragment = WithLighting("""
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            finalColor = vec4(veiled(base.rgb * mix(vec3(1.0), shade(n), lit)), base.a);
        }
        """);

    /// <summary>
    /// A sphere drawn as one quad per instance: the quad faces the eye and covers the sphere's outline, and each
    /// pixel finds where its view ray meets the sphere, for the normal, the light and the depth. The quad's
    /// corners come as vertex positions (-1..1 in x and y); the sphere's radius in its mesh's units as a uniform.
    /// </summary>
    public const string SphereVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float sphereRadius;
        out vec3 viewCenter;
        out vec3 viewPos;
        out float viewRadius;
        void main()
        {
            float r = sphereRadius * length(instanceTransform[0].xyz);
            vec3 c = (matView * instanceTransform * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
            vec3 p;
            if (matProjection[3][3] > 0.5)
            {
                // Parallel view rays: the outline is a circle of the radius itself.
                p = c + vec3(vertexPosition.xy * r * 1.05, 0.0);
            }
            else
            {
                // The outline is the circle where the cone of rays touching the sphere crosses a plane through the
                // centre, square to the line of sight.
                float d = length(c);
                vec3 w = c / max(d, 1e-6);
                vec3 side = abs(w.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
                vec3 u = normalize(cross(side, w));
                vec3 v = cross(w, u);
                float k = d > r * 1.05 ? d / sqrt(d * d - r * r) : 8.0;
                p = c + (vertexPosition.x * u + vertexPosition.y * v) * r * k * 1.05;
            }
            viewCenter = c;
            viewPos = p;
            viewRadius = r;
            gl_Position = matProjection * vec4(p, 1.0);
        }
        """;

    public static readonly string SphereFragment = WithLighting("""
        #version 330
        in vec3 viewCenter;
        in vec3 viewPos;
        in float viewRadius;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            vec3 ro = matProjection[3][3] > 0.5 ? vec3(viewPos.xy, 0.0) : vec3(0.0);
            vec3 rd = matProjection[3][3] > 0.5 ? vec3(0.0, 0.0, 1.0) : normalize(viewPos);
            vec3 oc = ro - viewCenter;
            float b = dot(oc, rd);
            float h = b * b - (dot(oc, oc) - viewRadius * viewRadius);
            if (h < 0.0) discard;
            vec3 hit = ro + (-b - sqrt(h)) * rd;
            vec4 clip = matProjection * vec4(hit, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            vec3 n = normalize(transpose(mat3(matView)) * ((hit - viewCenter) / viewRadius));
            vec4 base = colDiffuse;
            if (textured > 0.5)
            {
                // Texture coordinates as the sphere mesh lays them out; worked out only for a textured material.
                vec2 uv = vec2(atan(n.z, n.x) / 6.2831853 + 0.5, 1.0 - acos(clamp(n.y, -1.0, 1.0)) / 3.14159265);
                base *= texture(texture0, uv);
            }
            finalColor = vec4(veiled(base.rgb * mix(vec3(1.0), shade(n), lit)), base.a);
        }
        """);
}

namespace Checkpoint.Desktop.Window;

/// <summary>The GLSL programs of the 3D view: lit primitives and the sky dome.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One directional light, a hemispheric ambient term (a little brighter from above so the faces
    // of a box read apart), a faint highlight and distance fog. Emissive shapes skip the light.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float emissive;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 col;
            if (emissive > 0.5)
            {
                col = base.rgb;
            }
            else
            {
                vec3 l = normalize(-lightDir);
                float diff = max(dot(n, l), 0.0);
                float hemi = 0.7 + 0.3 * n.y;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = diff > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * 0.15 : 0.0;
                col = base.rgb * (ambientColor * hemi + lightColor * diff) + lightColor * spec;
            }
            float fog = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            col = mix(col, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(col, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDir;
        void main()
        {
            skyDir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A gradient from the horizon to the zenith, a sun disc with a glow, and drifting value-noise
    // clouds projected on a flat ceiling. The rotation turns sun and clouds about the vertical.
    public const string SkyFragment = """
        #version 330
        in vec3 skyDir;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunColor;
        uniform float rotation;
        uniform float sunSize;
        uniform float sunElevation;
        uniform float clouds;
        uniform float exposure;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 5; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }
        void main()
        {
            vec3 d = normalize(skyDir);
            float c = cos(rotation);
            float s = sin(rotation);
            vec3 r = vec3(c * d.x + s * d.z, d.y, -s * d.x + c * d.z);
            float h = d.y;
            vec3 col;
            if (h >= 0.0) col = mix(horizonColor, topColor, pow(h, 0.5));
            else col = mix(horizonColor, groundColor, clamp(-h * 8.0, 0.0, 1.0));
            vec3 sunDir = vec3(0.0, sin(sunElevation), -cos(sunElevation));
            float sd = dot(r, sunDir);
            float cosA = cos(sunSize);
            float disc = smoothstep(cosA - 0.0015, cosA, sd);
            float glow = pow(max(sd, 0.0), 48.0) * 0.35;
            if (h > 0.0)
            {
                vec2 uv = r.xz / (r.y + 0.12) * 0.9;
                float n = fbm(uv * 1.6);
                float cover = smoothstep(0.62 - clouds * 0.3, 0.9 - clouds * 0.3, n) * smoothstep(0.0, 0.18, h);
                vec3 cloud = mix(vec3(0.82, 0.85, 0.9), vec3(1.0), clamp(h * 2.0, 0.0, 1.0));
                col = mix(col, cloud, cover * 0.9);
                disc *= 1.0 - cover;
            }
            col += sunColor * (disc + glow);
            finalColor = vec4(col * exposure, 1.0);
        }
        """;
}

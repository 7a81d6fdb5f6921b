namespace Checkpoint.Desktop.Window;

/// <summary>The GLSL programs of the 3D view: lit primitives and the sky dome.</summary>
internal static class Shaders
{
    // Lit shapes: one directional light (the sun), a hemispheric ambient term (a little brighter
    // from above so the faces of a box read apart), a faint highlight and distance fog; emissive
    // shapes skip the light. Software rasterisers run the fragment program for every pixel, so the
    // sun's light is worked out per vertex (the game's shapes are flat-faced or finely divided, and
    // its light is directional, so it looks the same) and handed over in three parts: the ambient
    // light, the sun's diffuse light and its highlight. The fragment program only puts them
    // together, so a term that dims the sun per pixel (a shadow) multiplies the last two and leaves
    // the ambient light alone. Fog stays per pixel: the eye vector interpolates exactly across a
    // face, while a fog factor per vertex would wash out the far corners of the ground.
    //
    // The few lamps near the camera (see localLights) are lit per pixel: the ground and the road
    // are a handful of big faces, and a pool of lamp light on them falls between their corners.
    // A software rasteriser works every pixel through every branch, taken or not, and looks up
    // arrays indexed by a variable lane by lane, so the lamps' part is compiled for a fixed number
    // of lamps (LAMPS 1 to 4, the loop unrolled) and used only for draws that many lamps reach;
    // the wet look is another switch (WET). Each draw is handed the lamps nearest the camera that
    // reach it. A wet surface (wetness above 0) is darker, reflects the sky at grazing angles and
    // shows sharp highlights of the sun and the lamps. The ground (LAMPMAP) takes the light of the
    // lamps that stand still from one lookup in their baked top-down picture (see LampBake) and
    // works out per pixel only the lamps that move; wet, it mirrors the still lamps' heads from a
    // second lookup of the picture.

    /// <summary>The lit vertex program; <paramref name="shadowed"/> also works out where the vertex falls in the sun's shadow map.</summary>
    public static string LitVertex(bool shadowed) => Variant(LitVertexSource, shadowed ? "SHADOWS" : null);

    /// <summary>
    /// The lit fragment program; <paramref name="textured"/> for shapes that show a picture,
    /// <paramref name="shadowed"/> to look the sun up in the shadow map, <paramref name="lamps"/>
    /// the number of lamps that light the shape, <paramref name="wet"/> for wet ones,
    /// <paramref name="lampMap"/> for the ground lit by the still lamps' baked picture besides.
    /// </summary>
    public static string LitFragment(bool textured, bool shadowed, int lamps = 0, bool wet = false, bool lampMap = false) => Variant(LitFragmentSource,
        textured ? "TEXTURED" : null, shadowed ? "SHADOWS" : null, lamps > 0 || wet || lampMap ? $"LAMPS {lamps}" : null, wet ? "WET" : null,
        lampMap ? "LAMPMAP " + Number(LampBake.Brightest) : null, lampMap && wet ? "MIRRORED_HEIGHT " + Number(LampBake.MirroredHeight) : null);

    private static string Number(float v) => v.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);

    private static string Variant(string source, params string?[] defines)
    {
        var head = "#version 330";
        foreach (var d in defines) if (d != null) head += "\n#define " + d;
        return source.Replace("#version 330", head);
    }

    private const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float emissive;
        uniform float twoSided;
        uniform vec3 groundAmbientColor;
        // How often the picture repeats over the faces across the shape's X, Y and Z (1 = once a face).
        uniform vec2 repeats[3];
        out vec2 fragTexCoord;
        out vec3 fragToEye;
        out vec3 fragAmbient;
        out vec3 fragSun;
        out vec3 fragHighlight;
        out vec3 fragNormal;
        out vec3 fragTint;
        #ifdef SHADOWS
        uniform mat4 shadowMatrix;
        uniform float shadowNormalOffset;
        out vec3 fragShadow;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toEye = viewPos - world;
            fragToEye = toEye;
            vec3 across = abs(vertexNormal);
            int axis = across.x >= across.y && across.x >= across.z ? 0 : (across.y >= across.z ? 1 : 2);
            fragTexCoord = vertexTexCoord * repeats[axis];
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Merged meshes carry each shape's colour per vertex (white elsewhere); it tints what the light does.
            vec3 tint = vertexColor.rgb;
            fragTint = tint;
            if (emissive > 0.5)
            {
                fragAmbient = tint;
                fragSun = vec3(0.0);
                fragHighlight = vec3(0.0);
                fragNormal = vec3(0.0, 1.0, 0.0);
        #ifdef SHADOWS
                fragShadow = vec3(0.5, 0.5, 0.0);
        #endif
                return;
            }
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // A shape seen from both sides (a sign, a screen) is lit on the side the eye is on.
            if (twoSided > 0.5 && dot(n, toEye) < 0.0) n = -n;
            fragNormal = n;
            float diff = max(dot(n, toLight), 0.0);
            // The sky lights faces turned up, the ground faces turned down, both the ones between.
            vec3 hemi = mix(groundAmbientColor, ambientColor, 0.5 + 0.5 * n.y);
            vec3 h = normalize(toLight + toEye * inversesqrt(max(dot(toEye, toEye), 1e-8)));
            float s = max(dot(n, h), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2;
            s8 *= s8;
            float s32 = s8 * s8;
            s32 *= s32;
            fragAmbient = hemi * tint;
            fragSun = lightColor * diff * tint;
            fragHighlight = diff > 0.0 ? lightColor * (s32 * s8 * 0.15) : vec3(0.0);
        #ifdef SHADOWS
            // The map is an orthographic view, so its coordinates interpolate exactly across a face.
            // Moving the point out along its normal (by one texel facing the sun, up to three and a
            // half for a face the sun grazes, beyond the lookup's spread) keeps a lit face from
            // shadowing itself where the map's texels are coarse against it.
            vec3 lifted = world + n * (shadowNormalOffset * (1.0 + 2.5 * (1.0 - diff)));
            fragShadow = vec3(shadowMatrix * vec4(lifted, 1.0));
        #endif
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragToEye;
        in vec3 fragAmbient;
        in vec3 fragSun;
        in vec3 fragHighlight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 fogGlowColor;
        uniform vec3 fogGlowDir;
        // The colour added by panels lying over the whole view, and their cover (zero: none).
        uniform vec4 viewShade;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowTexel;
        #endif

        // How much of the sun reaches this pixel: 1 in full sun, 0 in shadow. Four smoothed taps a
        // texel apart blend an edge over about three texels; towards the map's rim the shadow fades
        // out, so its end is never a line. Each pair of pixels side by side shares the four taps:
        // both look round the point between them, each takes the two on its own side and reads its
        // neighbour's two through the screen-space derivative, so a pixel pays for two lookups.
        // The lookups are taken whatever the pixel (a derivative needs its neighbour to have run
        // the same code) and a pixel the map does not cover, or one the sun does not light, is
        // sorted out afterwards; a branch round them costs a software rasteriser more than it saves.
        float sunVisibility()
        {
        #ifdef SHADOWS
            vec3 c = fragShadow;
            float side = mod(floor(gl_FragCoord.x), 2.0) * 2.0 - 1.0;
            vec2 mid = c.xy - side * 0.5 * dFdx(c.xy);
            float d = shadowTexel.x;
            float z = c.z - shadowTexel.y;
            float x = mid.x + side * d;
            float own = texture(shadowMap, vec3(x, mid.y - d, z)) + texture(shadowMap, vec3(x, mid.y + d, z));
            float lit = own + clamp(own - side * dFdx(own), 0.0, 2.0);
            vec2 e = abs(c.xy - 0.5);
            float rim = max(e.x, e.y);
            float fade = smoothstep(0.44, 0.5, rim);
            bool open = rim >= 0.5 || c.z >= 1.0 || fragSun.r + fragSun.g + fragSun.b <= 0.0;
            return open ? 1.0 : mix(lit * 0.25, 1.0, fade);
        #else
            return 1.0;
        #endif
        }

        #ifdef LAMPS
        in vec3 fragNormal;
        in vec3 fragTint;
        uniform vec3 viewPos;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform float wetness;
        #if LAMPS > 0
        // Per lamp that reaches this shape: position and 1/range^2; colour times intensity and
        // the cone's edge sharpness; the direction it shines and the cosine of its cone's rim
        // (-2: all round).
        uniform vec4 localPos[LAMPS];
        uniform vec4 localColor[LAMPS];
        uniform vec4 localDir[LAMPS];
        #endif
        #ifdef LAMPMAP
        // The still lamps' light on the ground, seen from above: the world's X and Z of its corner
        // and one over the metres it spans; each pixel holds the square root of light / LAMPMAP.
        uniform sampler2D lampMap;
        uniform vec4 lampMapArea;
        #endif

        #ifdef WET
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        // Soaked and merely damp patches across a wet surface, a few metres across; 1 on a puddle.
        float soaked(vec2 p, float wet)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float n = mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
            return wet >= 0.999 ? 1.0 : wet * (0.45 + 0.55 * smoothstep(0.25, 0.75, n));
        }
        #endif

        // The lamps' light on this pixel, diffuse (to be tinted by the surface) and, on a wet
        // surface, their sharp reflections in it.
        vec3 localLights(vec3 n, vec3 world, vec3 v, float wet, out vec3 shine)
        {
            vec3 sum = vec3(0.0);
            shine = vec3(0.0);
        #if LAMPS > 0
            for (int i = 0; i < LAMPS; i++)
            {
                vec3 d = localPos[i].xyz - world;
                float dd = dot(d, d);
                float reach = 1.0 - dd * localPos[i].w;
                if (reach <= 0.0) continue;
                vec3 l = d * inversesqrt(max(dd, 1e-6));
                float cone = clamp((dot(-l, localDir[i].xyz) - localDir[i].w) * localColor[i].w, 0.0, 1.0);
                vec3 c = localColor[i].rgb * (reach * reach * cone);
                sum += c * max(dot(n, l), 0.0);
        #ifdef WET
                float s = max(dot(n, normalize(l + v)), 0.0);
                float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8; float s32 = s16 * s16;
                shine += c * (s32 * s32 * wet * 2.5);
        #endif
            }
        #endif
            return sum;
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            float dist = max(length(fragToEye), 1e-4);
            float sun = sunVisibility();
        #ifdef LAMPS
            vec3 world = viewPos - fragToEye;
        #ifdef WET
            float wet = soaked(world.xz * 0.45, wetness);
            vec3 albedo = base.rgb * (1.0 - 0.55 * wet);
        #else
            float wet = 0.0;
            vec3 albedo = base.rgb;
        #endif
            vec3 col = albedo * (fragAmbient + fragSun * sun) + fragHighlight * sun;
            vec3 n = normalize(fragNormal);
            vec3 v = fragToEye * inversesqrt(max(dot(fragToEye, fragToEye), 1e-8));
            vec3 shine;
            vec3 lamps = localLights(n, world, v, wet, shine);
        #ifdef LAMPMAP
            // Baked for a face turned up; the sides of kerbs and slabs get a share of it.
            vec3 baked = texture(lampMap, (world.xz - lampMapArea.xy) * lampMapArea.zw).rgb;
            lamps += baked * baked * (LAMPMAP * clamp(0.3 + 0.7 * n.y, 0.0, 1.0));
        #ifdef WET
            // The lamps' heads mirrored in the wet ground: where the mirrored view ray reaches
            // their height it passes over the picture's glow of each head, tinted by the light
            // under it. Moving the point along the view stretches each glow into a streak.
            vec2 mirrored = world.xz - v.xz * (MIRRORED_HEIGHT / max(v.y, 0.04));
            vec4 head = texture(lampMap, (mirrored - lampMapArea.xy) * lampMapArea.zw);
            shine += head.rgb * head.rgb * (LAMPMAP * 0.7 * head.a * wet);
        #endif
        #endif
            col += albedo * fragTint * lamps;
        #ifdef WET
            // A wet face mirrors the sky near the horizon, the more the flatter it is seen, and the sun sharply.
            float f = 1.0 - max(dot(n, v), 0.0);
            float f2 = f * f;
            col = mix(col, fogColor * 0.9, wet * (0.04 + 0.7 * f2 * f2 * f));
            // The lamps' sharp reflections lie over the sky's.
            col += shine;
            float s = max(dot(n, normalize(toLight + v)), 0.0);
            float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8; float s32 = s16 * s16;
            col += lightColor * (s32 * s32 * s32 * s32 * wet * 1.5 * sun);
        #endif
        #else
            vec3 col = base.rgb * (fragAmbient + fragSun * sun) + fragHighlight * sun;
        #endif
            // The fog takes the sky's colour at the horizon, glowing towards the sun as the sky does.
            float fog = 1.0 - exp(-fogDensity * dist);
            float sd = max(-dot(fragToEye, fogGlowDir) / dist, 0.0);
            float g = sd * sd;
            g *= g; g *= g; g *= g;
            vec3 fogCol = fogColor + fogGlowColor * (g * g * g);
            col = mix(col, fogCol, clamp(fog, 0.0, 1.0));
            // A plain panel lying over the whole view (the menu's shade) is blended in here, for free,
            // over the colour as the window would have kept it (no brighter than white).
            finalColor = vec4(clamp(col, 0.0, 1.0) * (1.0 - viewShade.a) + viewShade.rgb, base.a);
        }
        """;

    // The sky dome is drawn after the opaque shapes, at the far end of the depth range, so only
    // the pixels no shape covers are painted.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec2 turn;
        out vec3 skyDir;
        void main()
        {
            // Turned here: a rotation is linear, so it interpolates exactly across the box's faces.
            vec3 v = vertexPosition;
            skyDir = vec3(turn.x * v.x + turn.y * v.z, v.y, -turn.y * v.x + turn.x * v.z);
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    // The sky is painted in two steps. Everything above the horizon, a gradient from the horizon
    // to the zenith, drifting value-noise clouds projected on a flat ceiling and the sun disc with
    // its glow (dimmed where clouds cover it), is baked into a picture of the half sphere seen
    // from below (a stereographic disc: the zenith in the middle, the horizon at the rim) whenever
    // the sky's colours, cover or sun change. Each frame then only looks the disc up in the turned
    // direction, or paints the lower half as a gradient to the ground colour with the sun's glow,
    // and applies the exposure. The rotation turns sun and clouds about the vertical.
    public const string SkyBakeFragment = """
        #version 330
        uniform vec2 size;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform float clouds;
        uniform vec3 sunColor;
        uniform vec3 sunDir;
        uniform float sunCos;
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
            vec2 q = gl_FragCoord.xy / size * 2.0 - 1.0;
            float qq = dot(q, q);
            // Outside the disc the rim goes on, so filtering at the horizon finds the horizon.
            if (qq > 1.0) { q /= sqrt(qq); qq = 1.0; }
            vec3 r = vec3(2.0 * q.x, 1.0 - qq, 2.0 * q.y) / (1.0 + qq);
            float h = r.y;
            vec3 col = mix(horizonColor, topColor, pow(h, 0.5));
            float cover = 0.0;
            if (h > 0.0)
            {
                vec2 p = r.xz / (r.y + 0.12) * 0.9;
                float n = fbm(p * 1.6);
                cover = smoothstep(0.62 - clouds * 0.3, 0.9 - clouds * 0.3, n) * smoothstep(0.0, 0.18, h);
                vec3 cloud = mix(vec3(0.82, 0.85, 0.9), vec3(1.0), clamp(h * 2.0, 0.0, 1.0));
                col = mix(col, cloud, cover * 0.9);
            }
            float sd = dot(r, sunDir);
            float disc = smoothstep(sunCos - 0.0015, sunCos, sd) * (1.0 - cover);
            float glow = sd > 0.0 ? pow(sd, 48.0) * 0.35 : 0.0;
            finalColor = vec4(col + sunColor * (disc + glow), 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyDir;
        uniform sampler2D texture0;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunColor;
        uniform vec3 sunDir;
        uniform float exposure;
        uniform vec4 viewShade;
        out vec4 finalColor;
        void main()
        {
            // The direction is not normalised: r.xz / (1 + r.y) of the unit vector is d.xz / (|d| + d.y).
            vec3 d = skyDir;
            float len = length(d);
            vec3 col;
            if (d.y >= 0.0) col = texture(texture0, d.xz / (len + d.y) * 0.5 + 0.5).rgb;
            else
            {
                float sd = dot(d, sunDir) / len;
                col = mix(horizonColor, groundColor, clamp(-d.y / len * 8.0, 0.0, 1.0));
                if (sd > 0.0) col += sunColor * (pow(sd, 48.0) * 0.35);
            }
            finalColor = vec4(clamp(col * exposure, 0.0, 1.0) * (1.0 - viewShade.a) + viewShade.rgb, 1.0);
        }
        """;
}

namespace Tanvale.Raylib;

/// <summary>How the lit shader reads the shadow map; each is its own compiled variant.</summary>
internal enum ShadowFilter
{
    /// <summary>No shadow code at all.</summary>
    None,
    /// <summary>One comparison fetch: bilinear 2×2 PCF done by the texture unit.</summary>
    Hardware,
    /// <summary>Four texel fetches compared and blended by hand (where comparison textures are not available).</summary>
    Bilinear,
    /// <summary>The nearest texel only: hard edges, one fetch.</summary>
    Nearest,
}

/// <summary>Which optional parts a lit program carries; each combination is its own compiled program.</summary>
[Flags]
internal enum LitSurface { None = 0, Textured = 1, DoubleSided = 2, Sway = 4, Blades = 8 }

/// <summary>
/// GLSL 330 sources of the scene shaders. Instanced variants get INSTANCED defined, shadow variants SHADOW_FILTER,
/// and the lit surface's optional parts TEXTURED, DOUBLE_SIDED, SWAY and BLADES.
/// </summary>
internal static class ShaderSources
{
    // Instance matrices sit at a fixed location in every instanced shader so depth and lit passes agree.
    const string VertexInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        """;

    /// <summary>
    /// Whether a surface is lit per vertex: all but the textured ones and the two-sided ones that find their facing
    /// from the slopes of the surface. The scene's surfaces are low-poly (their normals change little across a
    /// triangle, most are flat), and a CPU rasteriser sets up every varying of every triangle on the drawing
    /// thread, so two colours beat a normal, a colour, a fog amount and a world position.
    /// </summary>
    internal static bool LitPerVertex(LitSurface surface) => (surface & (LitSurface.Textured | LitSurface.DoubleSided)) == 0;

    public static string LitVertex(bool instanced, ShadowFilter filter, LitSurface surface = LitSurface.None) =>
        LitPerVertex(surface) ? Header(instanced, filter, surface) + VertexInputs + VertexLitVertex : Header(instanced, filter, surface) + VertexInputs + """

        uniform mat4 viewProj;
        #ifdef SHADOW_FILTER
        uniform mat4 lightViewProj;
        uniform float normalOffset;
        out vec4 fragLight;
        #endif
        #ifdef SWAY
        uniform float time;
        uniform float sway;
        #endif

        #if defined(DOUBLE_SIDED) || defined(SHADOW_FILTER)
        out vec3 fragWorld;
        #endif
        out vec3 fragNormal;
        #ifdef BLADES
        out vec3 fragNormalBack;
        #endif
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragUV;
        #endif
        out float fragFog;

        uniform vec3 camPos;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exponential)
        uniform float useFog;

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 n = mat3(model) * vertexNormal;
        #else
            mat4 model = matModel;
            vec3 n = mat3(matNormal) * vertexNormal;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        """ + SwayDisplacement + """
        #if defined(DOUBLE_SIDED) || defined(SHADOW_FILTER)
            fragWorld = world.xyz;
        #endif
            fragNormal = normalize(n);
        #ifdef BLADES
            // A blade drawn from both sides with one winding carries its face's normal. Each side is lit as if it
            // faced up, mirrored through the blade where that side faces down.
            float fy = fragNormal.y;
            vec3 mirrored = normalize(vec3(0.0, 1.0, 0.0) - 2.0 * fy * fragNormal);
            fragNormalBack = fy > 0.0 ? mirrored : vec3(0.0, 1.0, 0.0);
            fragNormal = fy < 0.0 ? mirrored : vec3(0.0, 1.0, 0.0);
        #endif
            fragColor = vertexColor;
        #ifdef TEXTURED
            fragUV = vertexTexCoord;
        #endif
        #ifdef SHADOW_FILTER
            fragLight = lightViewProj * vec4(world.xyz + fragNormal * normalOffset, 1.0);
        #endif
            // Fog per vertex: it changes slowly across a triangle and saves work on every pixel.
            float d = length(world.xyz - camPos);
            fragFog = useFog < 0.5 || fogParams.w < 0.5 ? 0.0
                : fogParams.w < 1.5 ? clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                : 1.0 - exp(-fogParams.z * d);
            gl_Position = viewProj * world;
        }
        """;

    const string FogAndSun = """
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exponential)
        uniform vec3 sunDir;      // the direction light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;

        float fogAmount(vec3 world)
        {
            float d = length(world - camPos);
            if (fogParams.w < 0.5) return 0.0;
            if (fogParams.w < 1.5) return clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return 1.0 - exp(-fogParams.z * d);
        }
        """;

    // Vegetation sways with height above its base; the same in the per-pixel and the per-vertex lit programs.
    const string SwayDisplacement = """

        #ifdef SWAY
            float h = max(vertexPosition.y, 0.0);
            float phase = time * 1.3 + model[3].x * 0.21 + model[3].z * 0.17;
            world.xz += vec2(sin(phase), cos(phase * 0.8)) * sway * h * h * 0.01;
        #endif

        """;

    // The shadow map's declaration and its lookup at a light-space point in [0, 1], for the programs that take shadows;
    // only inside SHADOW_FILTER.
    const string ShadowLookup = """

        #if SHADOW_FILTER == 1
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif

        float shadowLookup(vec3 p)
        {
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - 0.0015;
        #if SHADOW_FILTER == 1
            return textureLod(shadowMap, vec3(p.xy, z), 0.0);
        #elif SHADOW_FILTER == 2
            float size = 1.0 / shadowTexel;
            vec2 q = p.xy * size - 0.5;
            ivec2 b = ivec2(floor(q));
            vec2 f = fract(q);
            ivec2 hi = ivec2(int(size) - 1);
            float s00 = z <= texelFetch(shadowMap, clamp(b, ivec2(0), hi), 0).r ? 1.0 : 0.0;
            float s10 = z <= texelFetch(shadowMap, clamp(b + ivec2(1, 0), ivec2(0), hi), 0).r ? 1.0 : 0.0;
            float s01 = z <= texelFetch(shadowMap, clamp(b + ivec2(0, 1), ivec2(0), hi), 0).r ? 1.0 : 0.0;
            float s11 = z <= texelFetch(shadowMap, clamp(b + ivec2(1, 1), ivec2(0), hi), 0).r ? 1.0 : 0.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #else
            float size = 1.0 / shadowTexel;
            ivec2 b = clamp(ivec2(p.xy * size), ivec2(0), ivec2(int(size) - 1));
            return z <= texelFetch(shadowMap, b, 0).r ? 1.0 : 0.0;
        #endif
        }

        """;

    public static string LitFragment(ShadowFilter filter, LitSurface surface = LitSurface.None) =>
        LitPerVertex(surface) ? Header(false, filter, surface) + VertexLitFragment : Header(false, filter, surface) + FogAndSun + """

        #if defined(DOUBLE_SIDED) || defined(SHADOW_FILTER)
        in vec3 fragWorld;
        #endif
        in vec3 fragNormal;
        #ifdef BLADES
        in vec3 fragNormalBack;
        #endif
        in vec4 fragColor;
        in float fragFog;
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec2 uvScale;
        #endif

        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;

        out vec4 finalColor;

        #ifdef SHADOW_FILTER
        in vec4 fragLight;
        uniform float shadowsOn;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float waterLevel;
        """ + ShadowLookup + """

        float shadowFactor()
        {
            return shadowLookup(fragLight.xyz / fragLight.w * 0.5 + 0.5);
        }
        #endif

        void main()
        {
            // No discard here: it would cost the early depth test on every opaque pixel.
            vec4 base = colDiffuse * fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragUV * uvScale);
        #endif
        #ifdef BLADES
            // The world's front faces are GL's back faces here (the renderer culls GL's front), so GL's front is the
            // blade's back.
            vec3 n = normalize(gl_FrontFacing ? fragNormalBack : fragNormal);
        #else
            vec3 n = normalize(fragNormal);
        #endif
            // Seen from behind, a two-sided surface mirrors its normal through the surface plane: a flat leaf
            // turns it round, an up-tilted grass blade keeps it pointing up.
        #ifdef DOUBLE_SIDED
            vec3 face = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (dot(face, camPos - fragWorld) < 0.0) face = -face;
            float d = dot(n, face);
            if (d < 0.0) n = normalize(n - 2.0 * d * face);
        #endif
            vec3 color;
            if (unlit > 0.5) color = base.rgb;
            else
            {
                float ndl = max(dot(n, -sunDir), 0.0);
                float sky = 0.72 + 0.28 * n.y;
        #ifdef SHADOW_FILTER
                float shadow = shadowsOn > 0.5 && ndl > 0.0 ? shadowFactor() : 1.0;
                // Under more than a hand of water the bed keeps no shadow of what swims far above it.
                shadow = mix(shadow, 1.0, clamp((waterLevel - fragWorld.y - 0.25) * 1.5, 0.0, 1.0));
                vec3 light = ambient * sky + sunColor * ndl * mix(1.0, shadow, shadowStrength);
        #else
                vec3 light = ambient * sky + sunColor * ndl;
        #endif
                color = base.rgb * light;
            }
            color += emission;
            color = mix(color, fogColor, fragFog);
            finalColor = vec4(color, base.a);
        }
        """;

    // The lit program lit per vertex: the colour the shadow leaves (ambient light, glow, fog; alpha in w) and the
    // sun's part it can take, for each side of a blade.
    const string VertexLitVertex = """

        uniform mat4 viewProj;
        uniform vec3 camPos;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exponential)
        uniform float useFog;
        uniform vec3 fogColor;
        uniform vec3 sunDir;      // the direction light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        #ifdef SWAY
        uniform float time;
        uniform float sway;
        #endif
        out vec4 fragKept;
        #ifdef BLADES
        out vec3 fragKeptBack;
        #endif
        #ifdef SHADOW_FILTER
        uniform mat4 lightViewProj;
        uniform float normalOffset;
        uniform float shadowsOn;
        uniform float shadowStrength;
        uniform float waterLevel;
        out vec3 fragSun;
        #ifdef BLADES
        out vec3 fragSunBack;
        #endif
        out vec3 fragLight;
        out float fragShade;
        #endif

        void lightParts(vec3 n, vec3 base, float fog, out vec3 kept, out vec3 sun)
        {
            float keep = 1.0 - fog;
            sun = vec3(0.0);
            if (unlit > 0.5) { kept = (base + emission) * keep + fogColor * fog; return; }
            float ndl = max(dot(n, -sunDir), 0.0);
            float sky = 0.72 + 0.28 * n.y;
        #ifdef SHADOW_FILTER
            kept = (base * ambient * sky + emission) * keep + fogColor * fog;
            sun = base * sunColor * (ndl * keep);
        #else
            kept = (base * (ambient * sky + sunColor * ndl) + emission) * keep + fogColor * fog;
        #endif
        }

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 n = normalize(mat3(model) * vertexNormal);
        #else
            mat4 model = matModel;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        """ + SwayDisplacement + """
            float d = length(world.xyz - camPos);
            float fog = useFog < 0.5 || fogParams.w < 0.5 ? 0.0
                : fogParams.w < 1.5 ? clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                : 1.0 - exp(-fogParams.z * d);
            vec4 base = colDiffuse * vertexColor;
            vec3 kept, sun;
        #ifdef BLADES
            // A blade drawn from both sides with one winding carries its face's normal. Each side is lit as if it
            // faced up, mirrored through the blade where that side faces down.
            vec3 mirrored = normalize(vec3(0.0, 1.0, 0.0) - 2.0 * n.y * n);
            vec3 front = n.y < 0.0 ? mirrored : vec3(0.0, 1.0, 0.0);
            vec3 back = n.y > 0.0 ? mirrored : vec3(0.0, 1.0, 0.0);
            vec3 keptBack, sunBack;
            lightParts(back, base.rgb, fog, keptBack, sunBack);
            fragKeptBack = keptBack;
        #ifdef SHADOW_FILTER
            fragSunBack = sunBack;
        #endif
            n = front;
        #endif
            lightParts(n, base.rgb, fog, kept, sun);
            fragKept = vec4(kept, base.a);
        #ifdef SHADOW_FILTER
            fragSun = sun;
            // The sun's view is orthographic, so the map position interpolates exactly.
            vec4 l = lightViewProj * vec4(world.xyz + n * normalOffset, 1.0);
            fragLight = l.xyz / l.w * 0.5 + 0.5;
            // Under more than a hand of water the bed keeps no shadow of what swims far above it.
            fragShade = shadowsOn * shadowStrength * (1.0 - clamp((waterLevel - world.y - 0.25) * 1.5, 0.0, 1.0));
        #endif
            gl_Position = viewProj * world;
        }
        """;

    const string VertexLitFragment = """
        in vec4 fragKept;
        #ifdef BLADES
        in vec3 fragKeptBack;
        #endif
        out vec4 finalColor;
        #ifdef SHADOW_FILTER
        in vec3 fragSun;
        #ifdef BLADES
        in vec3 fragSunBack;
        #endif
        in vec3 fragLight;
        in float fragShade;
        uniform float shadowTexel;
        """ + ShadowLookup + """
        #endif

        void main()
        {
            // The world's front faces are GL's back faces here (the renderer culls GL's front), so GL's front is the
            // blade's back.
        #ifdef BLADES
            vec3 color = gl_FrontFacing ? fragKeptBack : fragKept.rgb;
        #else
            vec3 color = fragKept.rgb;
        #endif
        #ifdef SHADOW_FILTER
        #ifdef BLADES
            vec3 sun = gl_FrontFacing ? fragSunBack : fragSun;
        #else
            vec3 sun = fragSun;
        #endif
            color += sun * (1.0 - fragShade * (1.0 - shadowLookup(fragLight)));
        #endif
            finalColor = vec4(color, fragKept.a);
        }
        """;

    public static string DepthVertex(bool instanced) => Header(instanced, ShadowFilter.None) + VertexInputs + """

        uniform mat4 viewProj;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            gl_Position = viewProj * (model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // A full-screen quad whose pixels look up the sky gradient along their view ray.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        out vec3 rayDir;
        void main()
        {
            vec4 nearP = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 farP = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            rayDir = farP.xyz / farP.w - nearP.xyz / nearP.w;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    // The star field is its own variant: a CPU rasteriser pays for both sides of a branch, and by day it is dark.
    public static string SkyFragment(bool stars) => "#version 330\n" + (stars ? "#define STARS\n" : "") + """
        in vec3 rayDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogBlend;
        uniform float stars;
        out vec4 finalColor;
        void main()
        {
            // Only multiplications and square roots here: pow is slow on software rasterisers.
            vec3 d = normalize(rayDir);
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, sqrt(d.y)) : mix(skyHorizon, skyGround, clamp(-d.y * 4.0, 0.0, 1.0));
            // The horizon melts into the fog so distant hills fade into the sky.
            c = mix(c, fogColor, fogBlend * (1.0 - smoothstep(0.0, 0.25, abs(d.y))));
            float s = max(dot(d, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s12 = s4 * s4 * s4;
            c += sunColor * (smoothstep(0.9994, 0.9998, s) * 1.5 + s12 * 0.18);
        #ifdef STARS
            if (d.y > 0.0)
            {
                // A fixed field of points: one cell in a few hundred of a grid on the sky holds a star.
                vec3 cell = floor(d * 260.0);
                float h = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                c += vec3(0.9, 0.93, 1.0) * stars * step(0.9965, h) * smoothstep(0.02, 0.2, d.y) * (h - 0.9965) * 280.0;
            }
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 viewProj;
        uniform float time;
        uniform float waveHeight;
        uniform float waveSpeed;
        uniform vec3 offset;
        uniform vec2 gridScale;
        out vec3 fragWorld;
        void main()
        {
            vec3 p = vertexPosition * vec3(gridScale.x, 1.0, gridScale.y) + offset;
            float t = time * waveSpeed;
            p.y += waveHeight * (sin(p.x * 0.35 + t * 1.1) + sin(p.z * 0.27 - t * 0.9) + 0.5 * sin((p.x + p.z) * 0.6 + t * 1.7));
            fragWorld = p;
            gl_Position = viewProj * vec4(p, 1.0);
        }
        """;

    public const string WaterFragment = "#version 330\n" + FogAndSun + """

        in vec3 fragWorld;
        uniform vec4 waterColor;
        uniform vec3 skyColor;
        uniform float time;
        uniform float waveSpeed;
        out vec4 finalColor;
        void main()
        {
            float t = time * waveSpeed;
            vec3 p = fragWorld;
            // Ripple normal from a few travelling waves.
            float dx = cos(p.x * 0.9 + t * 1.3) * 0.09 + cos((p.x + p.z) * 1.7 + t * 2.1) * 0.05 + cos(p.x * 0.35 + t * 1.1) * 0.04;
            float dz = cos(p.z * 0.8 - t * 1.1) * 0.09 + cos((p.x - p.z) * 1.5 - t * 1.9) * 0.05 + cos(p.z * 0.27 - t * 0.9) * 0.04;
            vec3 n = normalize(vec3(-dx, 1.0, -dz));
            vec3 v = normalize(camPos - p);
            float f1 = 1.0 - max(dot(n, v), 0.0);
            float fresnel = f1 * f1 * f1;
            vec3 h = normalize(-sunDir + v);
            // Seven squarings: the 128th power, a tight sun glint without pow.
            float glint = max(dot(n, h), 0.0);
            glint *= glint; glint *= glint; glint *= glint; glint *= glint; glint *= glint; glint *= glint; glint *= glint;
            vec3 lit = waterColor.rgb * (ambient + sunColor * max(dot(n, -sunDir), 0.0) * 0.6);
            vec3 color = mix(lit, skyColor, fresnel * 0.6) + sunColor * glint * 0.9;
            float alpha = clamp(waterColor.a + fresnel * 0.25, 0.0, 0.95);
            color = mix(color, fogColor, fogAmount(p));
            finalColor = vec4(color, alpha);
        }
        """;

    // Edge smoothing of a finished picture in one pass, cheap enough for a CPU rasteriser. The four diagonal
    // neighbours (each the mean of four pixels) find the edge's direction; the blend is the mean of two bilinear
    // taps along it. Both are worked out from the 3×3 block read once with unfiltered fetches: a software
    // sampler pays four reads and the filtering for every bilinear tap, and it runs every branch of the shader
    // for every pixel, so fewer, plainer reads are what makes it cheap. The taps lie within two thirds of a pixel
    // of the centre, so the 3×3 block holds all they touch and the picture is the same as with seven filtered taps.
    public const string SmoothFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The picture is the window's size and drawn unflipped, so a window pixel is the picture's pixel.
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            int l = max(p.x - 1, 0), r = min(p.x + 1, last.x), t = min(p.y + 1, last.y), b = max(p.y - 1, 0);
            vec3 tl = texelFetch(texture0, ivec2(l, t), 0).rgb, tc = texelFetch(texture0, ivec2(p.x, t), 0).rgb, tr = texelFetch(texture0, ivec2(r, t), 0).rgb;
            vec3 ml = texelFetch(texture0, ivec2(l, p.y), 0).rgb, m = texelFetch(texture0, p, 0).rgb, mr = texelFetch(texture0, ivec2(r, p.y), 0).rgb;
            vec3 bl = texelFetch(texture0, ivec2(l, b), 0).rgb, bc = texelFetch(texture0, ivec2(p.x, b), 0).rgb, br = texelFetch(texture0, ivec2(r, b), 0).rgb;
            float ltl = luma(tl), ltc = luma(tc), ltr = luma(tr), lml = luma(ml), lm = luma(m), lmr = luma(mr);
            float lbl = luma(bl), lbc = luma(bc), lbr = luma(br);
            float lnw = 0.25 * (ltl + ltc + lml + lm), lne = 0.25 * (ltc + ltr + lm + lmr);
            float lsw = 0.25 * (lml + lm + lbl + lbc), lse = 0.25 * (lm + lmr + lbc + lbr);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Along the edge, in pixels (x right, y down the screen).
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            vec2 d = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-4.0), vec2(4.0)) * (1.0 / 6.0);
            // The taps at +d and -d mirror each other, so opposite pixels of the block share a weight.
            vec2 a = abs(d), w = 1.0 - a;
            float diag = 0.5 * a.x * a.y;
            bool falling = (d.x >= 0.0) == (d.y >= 0.0);
            vec3 blend = w.x * w.y * m + (0.5 * w.x * a.y) * (tc + bc) + (0.5 * w.y * a.x) * (ml + mr)
                + (falling ? diag : 0.0) * (tl + br) + (falling ? 0.0 : diag) * (tr + bl);
            float lb = luma(blend);
            // Where the contrast is low, or the blend would leave the local range, the pixel stays as it is.
            bool edge = hi - lo > max(0.04, hi * 0.12) && lb >= lo && lb <= hi;
            finalColor = vec4(edge ? blend : m, 1.0);
        }
        """;

    // ---------- terrain ----------

    // The ground is most of the picture and its normals change slowly across a cell, so everything but the shadow
    // lookup is worked out per vertex: sun, sky light, vertex colour and fog arrive as two colours, the part the
    // shadow leaves (ambient and fog) and the part it takes (the sun), and a pixel only blends them.
    public static string TerrainVertex(ShadowFilter filter) => Header(false, filter) + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 viewProj;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exponential)
        uniform float useFog;
        uniform vec3 sunDir;      // the direction light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;

        out vec3 fragKept;
        #ifdef SHADOW_FILTER
        uniform mat4 lightViewProj;
        uniform float normalOffset;
        uniform float shadowsOn;
        uniform float shadowStrength;
        uniform float waterLevel;
        out vec3 fragSun;
        out vec3 fragLight;
        out float fragShade;
        #endif

        void main()
        {
            vec3 world = vertexPosition;
            vec3 n = normalize(vertexNormal);
            vec3 base = colDiffuse.rgb * vertexColor.rgb;
            float ndl = max(dot(n, -sunDir), 0.0);
            float sky = 0.72 + 0.28 * n.y;
            float d = length(world - camPos);
            float fog = useFog < 0.5 || fogParams.w < 0.5 ? 0.0
                : fogParams.w < 1.5 ? clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                : 1.0 - exp(-fogParams.z * d);
            float keep = 1.0 - fog;
        #ifdef SHADOW_FILTER
            fragKept = (base * ambient * sky + emission) * keep + fogColor * fog;
            fragSun = base * sunColor * (ndl * keep);
            // Where the point falls in the shadow map; the sun's view is orthographic, so this interpolates exactly.
            vec4 l = lightViewProj * vec4(world + n * normalOffset, 1.0);
            fragLight = l.xyz / l.w * 0.5 + 0.5;
            // How much a full shadow takes away: none under more than a hand of water (the bed keeps no shadow of
            // what swims far above it).
            fragShade = shadowsOn * shadowStrength * (1.0 - clamp((waterLevel - world.y - 0.25) * 1.5, 0.0, 1.0));
        #else
            fragKept = (base * (ambient * sky + sunColor * ndl) + emission) * keep + fogColor * fog;
        #endif
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    public static string TerrainFragment(ShadowFilter filter) => Header(false, filter) + """
        in vec3 fragKept;
        out vec4 finalColor;
        #ifdef SHADOW_FILTER
        in vec3 fragSun;
        in vec3 fragLight;
        in float fragShade;
        uniform float shadowTexel;
        """ + ShadowLookup + """
        #endif

        void main()
        {
        #ifdef SHADOW_FILTER
            finalColor = vec4(fragKept + fragSun * (1.0 - fragShade * (1.0 - shadowLookup(fragLight))), 1.0);
        #else
            finalColor = vec4(fragKept, 1.0);
        #endif
        }
        """;

    static string Header(bool instanced, ShadowFilter filter, LitSurface surface = LitSurface.None) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "")
        + (filter == ShadowFilter.None ? "" : "#define SHADOW_FILTER " + (int)filter + "\n")
        + (surface.HasFlag(LitSurface.Textured) ? "#define TEXTURED\n" : "")
        + (surface.HasFlag(LitSurface.DoubleSided) ? "#define DOUBLE_SIDED\n" : "")
        + (surface.HasFlag(LitSurface.Sway) ? "#define SWAY\n" : "")
        + (surface.HasFlag(LitSurface.Blades) ? "#define BLADES\n" : "");
}

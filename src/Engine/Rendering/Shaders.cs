namespace Bumpfall.Engine;

/// <summary>GLSL 330 sources of the renderer. Matrices are uploaded as the engine stores them, so vectors multiply from the left.</summary>
internal static class Shaders
{
    // Value noise shared by the lit surfaces' patterns and the sky's clouds.
    const string Noise = """
        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        """;

    internal const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        uniform mat4 model;
        uniform mat4 normalMatrix;
        uniform mat4 viewProj;
        uniform mat4 lightViewProj0;
        uniform mat4 lightViewProj1;
        uniform vec2 shadowTexelSize;
        uniform vec3 lightDir;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 lightPos0;
        out vec4 lightPos1;
        out vec3 localPos;
        out vec3 localNormal;
        out vec3 boxHalf;
        void main()
        {
            vec4 wp = vec4(vertexPosition, 1.0) * model;
            // Patterns are laid out in the object's own metres, so they keep their size on any block.
            vec3 scale = vec3(length((vec4(1.0, 0.0, 0.0, 0.0) * model).xyz),
                              length((vec4(0.0, 1.0, 0.0, 0.0) * model).xyz),
                              length((vec4(0.0, 0.0, 1.0, 0.0) * model).xyz));
            localPos = vertexPosition * scale;
            localNormal = vertexNormal;
            boxHalf = 0.5 * scale;
            vec3 n = normalize((vec4(vertexNormal, 0.0) * normalMatrix).xyz);
            worldPos = wp.xyz;
            worldNormal = n;
            // Lifting the lookup off the surface, by more where the light grazes it, keeps lit faces
            // clear of acne; faces the light hits head-on keep their shadows where they touch.
            float c = clamp(dot(n, -lightDir), 0.0, 1.0);
            float lift = sqrt(1.0 - c * c);
            lightPos0 = vec4(wp.xyz + n * (shadowTexelSize.x * lift), 1.0) * lightViewProj0;
            lightPos1 = vec4(wp.xyz + n * (shadowTexelSize.y * lift), 1.0) * lightViewProj1;
            gl_Position = wp * viewProj;
        }
        """;

    // Compiled once per pattern (PATTERN 0-6) and once unlit (UNLIT), each with the shadow cascades it
    // reads (CASCADES 0-2): a software rasteriser runs every side of a branch, so a material pays only
    // for its own look, and a tier with one cascade or a surface without shadows for no lookups it skips.
    internal const string LitFragment = $$"""
        #version 330
        #ifndef PATTERN
        #define PATTERN 0
        #endif
        // The island look drawn for one kind of face only (1 the top, 2 the rest): 0 picks per pixel.
        #ifndef ARENA_FACE
        #define ARENA_FACE 0
        #endif
        #ifndef CASCADES
        #define CASCADES 1
        #endif
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 lightPos0;
        in vec4 lightPos1;
        in vec3 localPos;
        in vec3 localNormal;
        in vec3 boxHalf;
        uniform vec4 color;
        uniform vec3 emission;
        uniform vec3 color2;
        uniform vec3 color3;
        uniform float patternScale;
        uniform float time;
        uniform mat4 lightViewProj0;
        uniform mat4 lightViewProj1;
        uniform vec3 lightDir;
        uniform vec3 lightColor; // linear
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 rimColor; // linear
        uniform float exposure;
        #ifdef HW_SHADOW
        #define SHADOW_MAP sampler2DShadow
        #else
        #define SHADOW_MAP sampler2D
        #endif
        uniform SHADOW_MAP shadowMap0;
        uniform SHADOW_MAP shadowMap1;
        uniform float texel0;
        uniform float texel1;
        uniform vec2 shadowTexelSize;
        uniform vec2 shadowDepthRange;
        uniform float shadowBias;
        uniform float cascadeSplit;
        uniform float shadowDistance;
        uniform float shadowStrength;
        uniform vec3 cameraPos;
        uniform int fog;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        #ifndef HW_SHADOW
        // One depth comparison per texel centre, each against the receiver's own depth there (z plus the
        // receiver plane's slope dz), blended between the four nearest so edges do not show texel steps.
        float litAt(sampler2D map, vec2 uv, float z, vec2 dz, float texel)
        {
            vec2 st = uv / texel - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * texel;
            vec2 d0 = base - uv;
            float a = (z + dot(dz, d0) > texture(map, base).r) ? 0.0 : 1.0;
            float b = (z + dot(dz, d0 + vec2(texel, 0.0)) > texture(map, base + vec2(texel, 0.0)).r) ? 0.0 : 1.0;
            float c = (z + dot(dz, d0 + vec2(0.0, texel)) > texture(map, base + vec2(0.0, texel)).r) ? 0.0 : 1.0;
            float d = (z + dot(dz, d0 + vec2(texel, texel)) > texture(map, base + vec2(texel, texel)).r) ? 0.0 : 1.0;
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }
        #endif

        // Depth change per unit of shadow-map uv along the receiver, from the screen-space derivatives;
        // bounded so that silhouettes and grazing faces do not throw it off.
        vec2 receiverSlope(vec3 dx, vec3 dy, float limit)
        {
            float det = dx.x * dy.y - dx.y * dy.x;
            if (abs(det) < 1e-12) return vec2(0.0);
            vec2 dz = vec2(dy.y * dx.z - dx.y * dy.z, dx.x * dy.z - dy.x * dx.z) / det;
            float m = length(dz);
            return m > limit ? dz * (limit / m) : dz;
        }

        // The light views are orthographic, so the map position's screen derivatives are the world
        // position's, turned by the view: one pair of derivatives serves either cascade.
        float sampleShadow(SHADOW_MAP map, vec4 lp, mat4 lightVP, vec3 dwx, vec3 dwy, float texel, float texelWorld, float depthRange, float ndl)
        {
            vec3 p = lp.xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            vec3 dx = (vec4(dwx, 0.0) * lightVP).xyz * 0.5;
            vec3 dy = (vec4(dwy, 0.0) * lightVP).xyz * 0.5;
            vec2 dz = receiverSlope(dx, dy, 4.0 * texelWorld / (depthRange * texel));
            // What is left: half a texel of slope for the rasterised depth, and a constant for precision.
            float tanT = min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 4.0);
            float z = p.z - (shadowBias + texelWorld * 0.5 * tanT) / depthRange;
            // Four bilinear comparisons a texel either side cover the same texels as a 3 x 3 grid of
            // them. With the hardware compare each is one lookup, not four reads and a blend.
            float sum = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                {
                    vec2 o = (vec2(x, y) * 2.0 - 1.0) * texel;
        #ifdef HW_SHADOW
                    sum += texture(map, vec3(p.xy + o, z + dot(dz, o)));
        #else
                    sum += litAt(map, p.xy + o, z + dot(dz, o), dz, texel);
        #endif
                }
            return sum * 0.25;
        }

        // Gamma 2 each way: a product and a square root instead of two pow calls per pixel.
        vec3 toLinear(vec3 c) { c = max(c, vec3(0.0)); return c * c; }

        vec3 toDisplay(vec3 c) { return sqrt(clamp(c, 0.0, 1.0)); }

        // A filmic curve: a soft toe, a long shoulder, so bright lit faces roll off instead of clipping to white.
        vec3 filmic(vec3 x)
        {
            x *= exposure;
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        float cube(float x) { return x * x * x; }

        {{Noise}}

        // The plane of the box face the normal leaves by, in metres, and the distance to that face's nearest edge.
        vec2 faceUv(out float edge)
        {
            vec3 a = abs(localNormal);
            vec3 e = boxHalf - abs(localPos);
            if (a.y >= a.x && a.y >= a.z) { edge = min(e.x, e.z); return localPos.xz; }
            if (a.x >= a.z) { edge = min(e.y, e.z); return localPos.zy; }
            edge = min(e.x, e.y);
            return localPos.xy;
        }

        // 1 inside a line of half-width w around the cell borders of uv, smoothed over one pixel.
        float gridLine(vec2 uv, float w)
        {
            vec2 f = abs(fract(uv) - 0.5);
            vec2 px = fwidth(uv);
            vec2 l = smoothstep(vec2(0.5 - w) - px, vec2(0.5 - w) + px, f);
            return max(l.x, l.y);
        }

        vec3 tiles(vec2 uv, vec3 a, vec3 b)
        {
            vec2 cell = floor(uv);
            float checker = mod(cell.x + cell.y, 2.0);
            vec3 c = mix(a, b, checker) * (0.96 + 0.08 * hash(cell));
            return mix(c, c * 0.8, gridLine(uv, 0.015));
        }

        vec3 stone(vec2 uv, vec3 a, vec3 b)
        {
            float n = noise(uv * 2.0) * 0.6 + noise(uv * 5.0) * 0.4;
            vec3 c = mix(b, a, n);
            float crack = 1.0 - smoothstep(0.0, 0.04, abs(noise(uv * 1.3 + 7.0) - 0.5));
            return mix(c, c * 0.6, crack * 0.8);
        }

        vec3 arenaTop(vec2 uv, vec3 base, float edge)
        {
            vec3 top = tiles(uv * 0.5, base, base * vec3(0.93, 0.9, 0.86));
            // A lip of the edge colour round the top, so the way off the island reads from afar.
            float lip = 1.0 - smoothstep(0.14, 0.18, edge);
            return mix(top, color2, lip);
        }

        vec3 arenaSide(vec2 uv)
        {
            float depth = boxHalf.y - localPos.y;
            float wobble = noise(vec2(localPos.x + localPos.z, 0.0) * 3.0) * 0.12;
            if (localNormal.y > -0.5 && depth < 0.22 + wobble) return color2 * (0.92 + 0.08 * noise(uv * 9.0));
            return stone(uv * 0.7, color3, color3 * 0.7);
        }

        vec3 surface(vec3 base)
        {
            float s = max(patternScale, 0.01);
            float edge;
            vec2 uv = faceUv(edge) / s;
        #if PATTERN == 1
            return tiles(uv, base, color2);
        #elif PATTERN == 2
            float t = fract((uv.x + uv.y) * 0.5);
            float w = fwidth(uv.x + uv.y) * 0.5;
            return mix(base, color2, smoothstep(0.5 - w, 0.5 + w, t));
        #elif PATTERN == 3
            // Planks run along the face's longer side.
            vec2 p = (abs(localNormal.y) > 0.5 && boxHalf.z > boxHalf.x) ? uv.yx : uv;
            float plank = floor(p.y * 3.0);
            // Grain and seams fade to their average once they get finer than a pixel, as on a
            // crate top seen edge-on: there they alias into dark streaks that look like shadow acne.
            float fine = 1.0 - smoothstep(0.25, 0.75, fwidth(p.y * 40.0));
            float grain = mix(0.5, noise(vec2(p.x * 1.2, p.y * 40.0 + plank * 13.0)), fine);
            vec3 c = mix(base, color2, grain * 0.45 + hash(vec2(plank, 3.0)) * 0.25);
            float fy = fract(p.y * 3.0);
            float w = fwidth(p.y * 3.0);
            float seam = (1.0 - smoothstep(0.04, 0.04 + w * 1.5, min(fy, 1.0 - fy))) * (1.0 - smoothstep(0.08, 0.3, w));
            return mix(c, color2 * 0.7, seam);
        #elif PATTERN == 4
            return stone(uv, base, color2);
        #elif PATTERN == 5 && ARENA_FACE == 0
            if (localNormal.y > 0.5) return arenaTop(uv, base, edge);
            return arenaSide(uv);
        #elif PATTERN == 5 && ARENA_FACE == 1
            return arenaTop(uv, base, edge);
        #elif PATTERN == 5
            return arenaSide(uv);
        #else
            return base;
        #endif
        }

        void main()
        {
            float dist = length(worldPos - cameraPos);
            vec3 rgb;
            float alpha = color.a;
        #ifdef UNLIT
            rgb = color.rgb + emission;
        #else
            vec3 n = normalize(worldNormal);
            vec3 v = (cameraPos - worldPos) / max(dist, 1e-4);
            // Derivatives are only defined outside the branches below.
            vec3 dwx = dFdx(worldPos), dwy = dFdy(worldPos);
        #if PATTERN == 0 || PATTERN == 6
            vec3 base = color.rgb;
        #else
            vec3 base = surface(color.rgb);
        #endif
        #if PATTERN == 6
            // Two travelling ripple trains tilt the water's normal; the fresnel term tints grazing views.
            vec2 q = worldPos.xz;
            float rx = cos(q.x * 3.1 + q.y * 1.3 + time * 2.2) + 0.6 * cos(q.x * -1.7 + q.y * 4.3 + time * 1.7);
            float rz = cos(q.y * 2.9 - q.x * 0.9 + time * 1.9) + 0.6 * cos(q.y * -4.1 + q.x * 2.3 + time * 2.6);
            n = normalize(n + vec3(rx, 0.0, rz) * 0.08);
            float fres = cube(1.0 - max(dot(n, v), 0.0));
            base = mix(color.rgb, color2, clamp(fres * 1.5, 0.0, 1.0));
            alpha = mix(color.a, 0.95, fres);
        #endif
            float ndl = max(dot(n, -lightDir), 0.0);
            float shadow = 1.0;
        #if CASCADES > 0
            if (ndl > 0.0 && dist < shadowDistance)
            {
        #if CASCADES > 1
                shadow = dist > cascadeSplit
                    ? sampleShadow(shadowMap1, lightPos1, lightViewProj1, dwx, dwy, texel1, shadowTexelSize.y, shadowDepthRange.y, ndl)
                    : sampleShadow(shadowMap0, lightPos0, lightViewProj0, dwx, dwy, texel0, shadowTexelSize.x, shadowDepthRange.x, ndl);
        #else
                shadow = sampleShadow(shadowMap0, lightPos0, lightViewProj0, dwx, dwy, texel0, shadowTexelSize.x, shadowDepthRange.x, ndl);
        #endif
                float fade = clamp((shadowDistance - dist) / (0.1 * shadowDistance), 0.0, 1.0);
                shadow = mix(1.0, shadow, fade * shadowStrength);
            }
        #endif
            vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 amb = toLinear(min(ambient * hemi * 2.0, vec3(1.2)));
            vec3 albedo = toLinear(base);
            // A soft rim from the sky behind keeps silhouettes apart from dark ground and dark skies.
            // Flat tops seen at a grazing angle are not silhouettes: the rim would wash them out whole.
            float rim = cube(1.0 - max(dot(n, v), 0.0)) * (0.35 + 0.65 * max(n.y, 0.0)) * (1.0 - 0.75 * smoothstep(0.8, 0.98, n.y));
            vec3 hdr = albedo * (amb + lightColor * ndl * shadow)
                + rimColor * rim * 0.45 * color.a * color.a + toLinear(emission) * 1.6;
        #if PATTERN == 6
            vec3 h = normalize(v - lightDir);
            hdr += lightColor * pow(max(dot(n, h), 0.0), 80.0) * 1.5 * shadow;
        #endif
            rgb = toDisplay(filmic(hdr));
        #endif
            if (fog == 1)
            {
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, alpha);
        }
        """;

    /// <summary>Number of lit fragment variants: one per pattern, the unlit one, then the island look's top and sides apart.</summary>
    internal const int LitVariantCount = 10;

    /// <summary>Index of the unlit variant.</summary>
    internal const int UnlitVariant = 7;

    /// <summary>
    /// The island look for its top faces only, and for the others: a software rasteriser runs both
    /// sides of the per-pixel choice in every pixel, so faces known to be one kind draw without it.
    /// </summary>
    internal const int ArenaTopVariant = 8, ArenaSideVariant = 9;

    /// <summary>Most shadow cascades a lit program reads.</summary>
    internal const int MaxCascades = 2;

    /// <summary>
    /// The lit fragment shader for one variant (a pattern 0-6, <see cref="UnlitVariant"/> or one face kind of the island look) reading
    /// <paramref name="cascades"/> shadow maps, comparing depths in the sampler where the driver lets us
    /// switch that on. The defines go straight after #version.
    /// </summary>
    internal static string LitFragmentFor(bool hardwareShadow, int variant = 0, int cascades = 1)
    {
        string defines = (hardwareShadow ? "#define HW_SHADOW\n" : "")
            + variant switch
            {
                UnlitVariant => "#define UNLIT\n",
                ArenaTopVariant => $"#define PATTERN {(int)MaterialPattern.Arena}\n#define ARENA_FACE 1\n",
                ArenaSideVariant => $"#define PATTERN {(int)MaterialPattern.Arena}\n#define ARENA_FACE 2\n",
                _ => $"#define PATTERN {variant}\n",
            }
            + $"#define CASCADES {Math.Clamp(cascades, 0, MaxCascades)}\n";
        return LitFragment.Insert(LitFragment.IndexOf('\n', StringComparison.Ordinal) + 1, defines);
    }

    internal const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 modelLightViewProj;
        void main()
        {
            gl_Position = vec4(vertexPosition, 1.0) * modelLightViewProj;
        }
        """;

    internal const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    internal const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // On the far plane: drawn after the opaque pass, it only shades the pixels they left open.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    internal const string SkyFragment = $$"""
        #version 330
        in vec2 ndc;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float time;
        out vec4 finalColor;

        {{Noise}}

        void main()
        {
            vec3 d = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float t = d.y;
            // Smooth at both ends, so the top of a tall window never turns into a band of the darkest colour.
            // Square roots and products only: per-pixel pow is dear on a software rasteriser.
            vec3 c = t >= 0.0 ? mix(horizonColor, topColor, smoothstep(0.0, 1.0, sqrt(t * sqrt(t))))
                              : mix(horizonColor, bottomColor, smoothstep(0.0, 1.0, sqrt(-t)));
            float sun = max(dot(d, -sunDir), 0.0);
            float s2 = sun * sun, s4 = s2 * s2;
            // The disc: (1 - 400 (1 - sun) / 8)^8 follows sun^400 closely near the centre and ends at zero.
            float disc = max(1.0 - (1.0 - sun) * 50.0, 0.0);
            disc *= disc; disc *= disc; disc *= disc;
            c += sunColor * (disc * 0.8 + s4 * s4 * s4 * 0.15);
            // A soft cloud layer towards the horizon, drifting slowly; thin overhead so it never clutters.
            vec2 q = d.xz / max(abs(d.y) + 0.12, 0.05) * 0.6 + vec2(time * 0.01, 0.0);
            float cl = noise(q) * 0.65 + noise(q * 2.3 + 4.0) * 0.35;
            float band = smoothstep(0.0, 0.08, abs(t)) * (1.0 - smoothstep(0.15, 0.6, abs(t)));
            c = mix(c, mix(vec3(1.0), horizonColor, 0.25), smoothstep(0.55, 0.8, cl) * band * 0.7);
            finalColor = vec4(c, 1.0);
        }
        """;
}

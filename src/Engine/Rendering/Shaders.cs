namespace Bumpfall.Engine;

/// <summary>GLSL 330 sources of the renderer. Matrices are uploaded as the engine stores them, so vectors multiply from the left.</summary>
internal static class Shaders
{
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
        void main()
        {
            vec4 wp = vec4(vertexPosition, 1.0) * model;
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

    internal const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 lightPos0;
        in vec4 lightPos1;
        uniform vec4 color;
        uniform vec3 emission;
        uniform int lit;
        uniform int receiveShadows;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform sampler2D shadowMap0;
        uniform sampler2D shadowMap1;
        uniform float texel0;
        uniform float texel1;
        uniform vec2 shadowTexelSize;
        uniform vec2 shadowDepthRange;
        uniform float shadowBias;
        uniform int cascades;
        uniform float cascadeSplit;
        uniform float shadowDistance;
        uniform float shadowStrength;
        uniform vec3 cameraPos;
        uniform int fog;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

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

        float sampleShadow(sampler2D map, vec4 lp, vec3 dx, vec3 dy, float texel, float texelWorld, float depthRange, float ndl)
        {
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            vec2 dz = receiverSlope(dx, dy, 4.0 * texelWorld / (depthRange * texel));
            // What is left: half a texel of slope for the rasterised depth, and a constant for precision.
            float tanT = min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 4.0);
            float z = p.z - (shadowBias + texelWorld * 0.5 * tanT) / depthRange;
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    vec2 o = vec2(x, y) * texel;
                    sum += litAt(map, p.xy + o, z + dot(dz, o), dz, texel);
                }
            return sum / 9.0;
        }

        void main()
        {
            vec3 n = normalize(worldNormal);
            float dist = length(worldPos - cameraPos);
            // Derivatives are only defined outside the branches below.
            vec3 p0 = lightPos0.xyz / lightPos0.w * 0.5;
            vec3 p1 = lightPos1.xyz / lightPos1.w * 0.5;
            vec3 dx0 = dFdx(p0), dy0 = dFdy(p0), dx1 = dFdx(p1), dy1 = dFdy(p1);
            vec3 rgb;
            if (lit == 1)
            {
                float ndl = max(dot(n, -lightDir), 0.0);
                float shadow = 1.0;
                if (receiveShadows == 1 && ndl > 0.0 && dist < shadowDistance)
                {
                    shadow = (cascades > 1 && dist > cascadeSplit)
                        ? sampleShadow(shadowMap1, lightPos1, dx1, dy1, texel1, shadowTexelSize.y, shadowDepthRange.y, ndl)
                        : sampleShadow(shadowMap0, lightPos0, dx0, dy0, texel0, shadowTexelSize.x, shadowDepthRange.x, ndl);
                    float fade = clamp((shadowDistance - dist) / (0.1 * shadowDistance), 0.0, 1.0);
                    shadow = mix(1.0, shadow, fade * shadowStrength);
                }
                vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                rgb = color.rgb * (ambient * hemi * 2.0 + lightColor * ndl * shadow) + emission;
            }
            else
            {
                rgb = color.rgb + emission;
            }
            if (fog == 1)
            {
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, color.a);
        }
        """;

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
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    internal const string SkyFragment = """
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
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float t = d.y;
            vec3 c = t >= 0.0 ? mix(horizonColor, topColor, pow(t, 0.6)) : mix(horizonColor, bottomColor, pow(-t, 0.4));
            float sun = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(sun, 400.0) * 0.8 + pow(sun, 12.0) * 0.15);
            finalColor = vec4(c, 1.0);
        }
        """;
}

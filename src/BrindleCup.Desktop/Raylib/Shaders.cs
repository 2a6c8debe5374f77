namespace BrindleCup.Desktop.Raylib;

/// <summary>The renderer's GLSL 330 programs. Attribute and matrix names are raylib's, so DrawMesh feeds them.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 albedo;
        out vec3 shadowPos;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = normalize(mat3(matNormal) * vertexNormal);
            vec4 c = vertexColor * tint;
            // Colours are sRGB; light adds up in linear light (gamma 2 is close enough and cheap).
            albedo = vec4(c.rgb * c.rgb, c.a);
            // The shadow lookup point, pushed off the surface by about a texel (more on slopes the sun
            // grazes). An orthographic light projection is affine, so it interpolates exactly.
            float ndl = clamp(dot(worldNormal, -lightDir), 0.0, 1.0);
            vec3 offset = worldPos + worldNormal * shadowParams.y * (1.5 - ndl);
            vec4 lp = lightVP * vec4(offset, 1.0);
            shadowPos = lp.xyz / lp.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shadows: normal offset (in the vertex shader) plus a depth bias that grows with the slope to the
    // light keep acne off grazing slopes without lifting shadows off their contact points. The filter is a
    // 3x3 tent over 4x4 texels; where eight spread taps agree (wholly lit or wholly dark, most of the
    // picture) the other eight are not fetched.
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 albedo;
        in vec3 shadowPos;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int shadowOn;
        uniform sampler2D shadowMap;
        uniform vec4 shadowParams; // one texel in uv, one texel in world units, depth per world unit, map size
        uniform vec2 shadowFade;   // camera distances where shadows start and finish fading out
        uniform int pcfWide;
        out vec4 finalColor;

        float tap(ivec2 b, int x, int y, ivec2 hi, float ref)
        {
            return ref <= texelFetch(shadowMap, clamp(b + ivec2(x, y), ivec2(0), hi), 0).r ? 1.0 : 0.0;
        }

        float shadowAt(vec3 s, float ndl)
        {
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float tanSlope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.08);
            float texelDepth = shadowParams.z * shadowParams.y;
            float ref = s.z - texelDepth * (0.6 + 0.9 * min(tanSlope, 6.0));
            vec2 pos = s.xy * shadowParams.w - 0.5;
            vec2 fb = floor(pos);
            vec2 f = pos - fb;
            ivec2 b = ivec2(fb);
            ivec2 hi = ivec2(int(shadowParams.w) - 1);
            // The bilinear 2x2 in the middle.
            float c00 = tap(b, 0, 0, hi, ref), c10 = tap(b, 1, 0, hi, ref), c01 = tap(b, 0, 1, hi, ref), c11 = tap(b, 1, 1, hi, ref);
            if (pcfWide == 0) return mix(mix(c00, c10, f.x), mix(c01, c11, f.x), f.y);
            float k00 = tap(b, -1, -1, hi, ref), k20 = tap(b, 2, -1, hi, ref), k02 = tap(b, -1, 2, hi, ref), k22 = tap(b, 2, 2, hi, ref);
            float inner = c00 + c10 + c01 + c11;
            float corners = k00 + k20 + k02 + k22;
            if (inner + corners == 0.0) return 0.0;
            if (inner + corners == 8.0) return 1.0;
            float gx = 1.0 - f.x, gy = 1.0 - f.y;
            float lit = k00 * gx * gy + k20 * f.x * gy + k02 * gx * f.y + k22 * f.x * f.y + inner;
            lit += (tap(b, 0, -1, hi, ref) + tap(b, 1, -1, hi, ref)) * gy;
            lit += (tap(b, 0, 2, hi, ref) + tap(b, 1, 2, hi, ref)) * f.y;
            lit += (tap(b, -1, 0, hi, ref) + tap(b, -1, 1, hi, ref)) * gx;
            lit += (tap(b, 2, 0, hi, ref) + tap(b, 2, 1, hi, ref)) * f.x;
            return lit / 9.0;
        }

        void main()
        {
            if (unlit == 1)
            {
                finalColor = vec4(sqrt(albedo.rgb), albedo.a);
                return;
            }
            vec3 n = normalize(worldNormal);
            float ndl = dot(n, -lightDir);
            vec3 toEye = viewPos - worldPos;
            float dist = length(toEye);
            // Wrapped, squared diffuse: light rolls round the terminator with no kink in the gradient, so
            // a ball shades smoothly instead of showing a line where the sun's light ends.
            float wrap = max(ndl + 0.4, 0.0) / 1.4;
            float diffuse = wrap * wrap;
            float sh = 1.0;
            if (shadowOn == 1 && diffuse > 0.0 && dist < shadowFade.y)
            {
                sh = mix(shadowAt(shadowPos, max(ndl, 0.0)), 1.0, smoothstep(shadowFade.x, shadowFade.y, dist));
                // Where the sun only grazes, the map's own edge (a ball's far side) would draw a hard line.
                sh = mix(1.0, sh, smoothstep(-0.1, 0.25, ndl));
            }
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(toEye / max(dist, 1e-4) - lightDir);
            float direct = diffuse * sh;
            float spec = pow(max(dot(n, h), 0.0), 48.0) * 0.12 * max(ndl, 0.0) * sh;
            vec3 lit = albedo.rgb * (ambient + lightColor * direct) + lightColor * spec;
            // A filmic curve (a toe for contrast, a shoulder instead of a clip): a white ball in full sun
            // keeps its shading rather than turning into a flat disc.
            vec3 x = lit * 1.2;
            vec3 c = sqrt(clamp(x * (2.51 * x + 0.03) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0));
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            c = mix(c, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(c, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sky is a gradient by the height of the view ray, so it moves with the camera's pitch; a soft
    // glow where the sun is, and below the horizon it fades into the fog.
    public const string SkyFragment = """
        #version 330
        uniform vec2 screenSize;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf; // horizontal, vertical
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float up = dir.y;
            vec3 c;
            if (up >= 0.0)
                c = mix(skyHorizon, skyTop, sqrt(up));
            else
                c = mix(skyHorizon, fogColor, clamp(-up * 6.0, 0.0, 1.0));
            float s = dot(dir, sunDir);
            if (s > 0.8) c += sunColor * (pow(s, 600.0) * 0.9 + pow(s, 24.0) * 0.18);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}

namespace BrindleCup.Desktop.Raylib;

/// <summary>The kinds of lit draw, each its own program.</summary>
internal enum LitKind
{
    Lit,
    Unlit,
    Water,
    Ball,
}

/// <summary>The renderer's GLSL 330 programs. Attribute and matrix names are raylib's, so DrawMesh feeds them.</summary>
/// <remarks>
/// The surface motion maths is shared by the lit and the shadow programs, so a
/// bobbing island's shadow bobs with it; <see cref="SurfaceMotionMath"/> mirrors it in C# for the CPU side
/// (bounds) and for tests.
/// </remarks>
internal static class Shaders
{
    private static readonly string Motion = SurfaceMotionMath.Glsl();

    public static readonly string LitVertex = "#version 330\n" + Motion + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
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
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            applyMotion(world, normal, matModel);
            worldPos = world;
            worldNormal = normal;
            vec4 c = vertexColor * tint;
            // Colours are sRGB; light adds up in linear light (gamma 2 is close enough and cheap).
            albedo = vec4(c.rgb * c.rgb, c.a);
            // The shadow lookup point, pushed off the surface by about a texel (more on slopes the sun
            // grazes). An orthographic light projection is affine, so it interpolates exactly.
            float ndl = clamp(dot(normal, -lightDir), 0.0, 1.0);
            vec3 offset = world + normal * shadowParams.y * (1.5 - ndl);
            vec4 lp = lightVP * vec4(offset, 1.0);
            shadowPos = lp.xyz / lp.w * 0.5 + 0.5;
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    // Shadows: normal offset (in the vertex shader) plus a depth bias that grows with the slope to the
    // light keep acne off grazing slopes without lifting shadows off their contact points. The map is
    // read through a comparing sampler: each lookup is a bilinear 2x2 of depth tests done by the texture
    // unit. The wide filter is a 3x3 box of such lookups (a smooth 4x4-texel footprint) folded into four
    // lookups placed between the texels so the bilinear weights come out right.
    // A software rasteriser runs both sides of every branch for a whole block of pixels, so what only
    // some draws need (unlit, water, the ball, the wide filter) is compiled into variants of their own
    // rather than switched by uniforms.
    public static string LitFragmentFor(LitKind kind, bool widePcf) =>
        "#version 330\n" + $"#define {kind.ToString().ToUpperInvariant()}\n" + (widePcf ? "#define PCF_WIDE\n" : "") + Motion + LitFragmentBody;

    private const string LitFragmentBody = """

        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 albedo;
        in vec3 shadowPos;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int shadowOn;
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams; // one texel in uv, one texel in world units, depth per world unit, map size
        uniform vec2 shadowFade;   // camera distances where shadows start and finish fading out
        uniform vec4 ball;         // the ball's centre and radius (radius 0: no ball)
        uniform mat4 ballTurn;     // world to the ball's own axes, so its dimples roll with it
        out vec4 finalColor;

        float shadowAt(vec3 s, float ndl)
        {
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float tanSlope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.08);
            float texelDepth = shadowParams.z * shadowParams.y;
            float ref = s.z - texelDepth * (0.6 + 0.9 * min(tanSlope, 6.0));
        #ifndef PCF_WIDE
            return texture(shadowMap, vec3(s.xy, ref));
        #else
            vec2 pos = s.xy * shadowParams.w - 0.5;
            vec2 b = floor(pos);
            vec2 f = pos - b;
            // Per axis the box weighs texels b-1 .. b+2 as (1-f, 1, 1, f): two lookups, one between b-1
            // and b (weight 2-f), one between b+1 and b+2 (weight 1+f).
            vec2 wa = 2.0 - f, wb = 1.0 + f;
            vec2 ta = (b - 0.5 + 1.0 / wa) * shadowParams.x;
            vec2 tb = (b + 1.5 + f / wb) * shadowParams.x;
            float lit = wa.x * wa.y * texture(shadowMap, vec3(ta.x, ta.y, ref))
                      + wb.x * wa.y * texture(shadowMap, vec3(tb.x, ta.y, ref))
                      + wa.x * wb.y * texture(shadowMap, vec3(ta.x, tb.y, ref))
                      + wb.x * wb.y * texture(shadowMap, vec3(tb.x, tb.y, ref));
            return lit / 9.0;
        #endif
        }

        // Golf ball dimples: a lattice of shallow bowls on the unit sphere in the ball's own axes. Inside
        // a bowl the normal leans towards the bowl's centre; the rim stays smooth.
        vec3 dimple(vec3 n, out float cavity)
        {
            vec3 q = mat3(ballTurn) * n;
            vec3 p = q * 4.2;
            vec3 cell = p - floor(p + 0.5);
            vec3 t = cell - q * dot(cell, q);
            float d = length(t) / 0.36;
            cavity = 1.0;
            if (d >= 1.0) return n;
            float bowl = 1.0 - d * d;
            cavity = 1.0 - 0.08 * bowl;
            vec3 leaned = normalize(q - t * 1.6 * bowl);
            return normalize(transpose(mat3(ballTurn)) * leaned);
        }

        void main()
        {
        #ifdef UNLIT
            finalColor = vec4(sqrt(albedo.rgb), albedo.a);
        #else
            vec3 n = normalize(worldNormal);
            vec3 base = albedo.rgb;
            vec3 toEye = viewPos - worldPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            float cavity = 1.0;
            float shine = 0.12;
            float gloss = 48.0;
        #if defined(BALL)
            n = dimple(n, cavity);
            shine = 0.22;
            gloss = 70.0;
        #elif defined(WATER)
            {
                // Ripples finer than the mesh: the swell's own slopes per pixel plus three short, quick
                // wave trains at odd angles (two would cross in a visible lattice) that only the light sees.
                vec3 s = swell(worldPos.xz, time);
                vec2 r1 = vec2(0.6, 0.8), r2 = vec2(-0.93, 0.37), r3 = vec2(0.26, -0.97);
                float p1 = dot(r1, worldPos.xz) * 11.0 + time * 2.3;
                float p2 = dot(r2, worldPos.xz) * 15.0 - time * 2.9;
                float p3 = dot(r3, worldPos.xz) * 19.0 + time * 3.4;
                vec2 slope = s.yz + r1 * cos(p1) * 0.045 + r2 * cos(p2) * 0.035 + r3 * cos(p3) * 0.03;
                n = normalize(n - vec3(slope.x, 0.0, slope.y));
                // Crests a shade lighter than troughs.
                base *= 1.0 + 5.0 * s.x;
                shine = 0.4;
                gloss = 260.0;
                // Glints: where the fine ripples crest together the surface sparks for a moment, so even
                // still water in the shade reads as water rather than as another colour of felt.
                float glint = max(sin(p1) * sin(p2 * 1.3) * sin(p3 * 0.7 + time), 0.0);
                base += vec3(pow(glint, 10.0) * 0.8);
            }
        #endif
            float ndl = dot(n, -lightDir);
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
            // The ball's contact shadow: how much of the sky the ball hides from this point (a sphere's
            // occlusion is its solid angle, weighed by how squarely the point faces it).
            float occ = 0.0;
        #ifndef BALL
            if (ball.w > 0.0)
            {
                vec3 toBall = ball.xyz - worldPos;
                float d2 = dot(toBall, toBall);
                float r2 = ball.w * ball.w;
                if (d2 < r2 * 25.0)
                {
                    float facing = clamp(dot(n, toBall) * inversesqrt(max(d2, 1e-8)), 0.0, 1.0);
                    occ = clamp(r2 / max(d2, r2) * facing, 0.0, 1.0);
                }
            }
        #endif
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) * (1.0 - 0.85 * occ) * cavity;
            vec3 h = normalize(v - lightDir);
            float direct = diffuse * sh * (1.0 - 0.45 * occ);
            float spec = pow(max(dot(n, h), 0.0), gloss) * shine * max(ndl, 0.0) * sh;
            vec3 lit = base * (ambient + lightColor * direct) + lightColor * spec;
            // A filmic curve (a toe for contrast, a shoulder instead of a clip): a white ball in full sun
            // keeps its shading rather than turning into a flat disc.
            vec3 x = lit * 1.2;
            vec3 c = sqrt(clamp(x * (2.51 * x + 0.03) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0));
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            c = mix(c, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(c, albedo.a);
        #endif
        }
        """;

    public static readonly string DepthVertex = "#version 330\n" + Motion + """

        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 viewProj;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 normal = vec3(0.0, 1.0, 0.0);
            applyMotion(world, normal, matModel);
            gl_Position = viewProj * vec4(world, 1.0);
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

    public const string ScreenVertex = """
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
        uniform float flipY;  // -1 where the picture is drawn upside down
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            ndc.y *= flipY;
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

    // Edge smoothing after the scene, in place of multisampling (which costs a software rasteriser four
    // times the depth and colour traffic). From the luma of a pixel's 3x3 neighbourhood: is there an
    // edge, is it more horizontal or vertical, and which neighbour lies across it; then a short walk
    // along the edge both ways finds where it ends, and the pixel takes in some of the neighbour across
    // the edge, the more the nearer it sits to an end (where the stair step is). A subpixel term softens
    // one-pixel specks. Every read is a plain texel fetch: a software rasteriser runs all of this for
    // every pixel whatever the branches say, and unfiltered reads are the cheap ones.
    /// <summary>A picture copied pixel for pixel to the same place, whichever way up both are held.</summary>
    public const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    public const string SmoothFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(ivec2 p) { return texelFetch(texture0, p, 0).rgb; }
        float lumaAt(ivec2 p) { return luma(at(p)); }

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 hi = textureSize(texture0, 0) - 1;
            p = clamp(p, ivec2(1), hi - 1);
            vec3 cM = at(p), cN = at(p + ivec2(0, 1)), cS = at(p - ivec2(0, 1)), cE = at(p + ivec2(1, 0)), cW = at(p - ivec2(1, 0));
            float lM = luma(cM), lN = luma(cN), lS = luma(cS), lE = luma(cE), lW = luma(cW);
            float lNE = lumaAt(p + ivec2(1, 1)), lNW = lumaAt(p + ivec2(-1, 1)), lSE = lumaAt(p + ivec2(1, -1)), lSW = lumaAt(p + ivec2(-1, -1));
            float top = max(max(max(lN, lS), max(lE, lW)), lM);
            float bottom = min(min(min(lN, lS), min(lE, lW)), lM);
            float range = top - bottom;

            // Second differences down the columns and along the rows tell a horizontal edge from a vertical one.
            float rows = abs(lNW - 2.0 * lW + lSW) + 2.0 * abs(lN - 2.0 * lM + lS) + abs(lNE - 2.0 * lE + lSE);
            float cols = abs(lNW - 2.0 * lN + lNE) + 2.0 * abs(lW - 2.0 * lM + lE) + abs(lSW - 2.0 * lS + lSE);
            bool horizontal = rows >= cols;

            // The neighbour across the edge: the one with the larger step in luma.
            float l1 = horizontal ? lN : lE, l2 = horizontal ? lS : lW;
            bool first = abs(l1 - lM) >= abs(l2 - lM);
            float lAcross = first ? l1 : l2;
            vec3 cAcross = horizontal ? (first ? cN : cS) : (first ? cE : cW);
            ivec2 across = horizontal ? ivec2(0, first ? 1 : -1) : ivec2(first ? 1 : -1, 0);
            ivec2 along = horizontal ? ivec2(1, 0) : ivec2(0, 1);
            float edge = (lM + lAcross) * 0.5;
            float gradient = abs(lAcross - lM) * 0.25;

            // Walk 1, 2 and 4 pixels each way; where the pair straddling the edge no longer averages to the
            // edge's luma, the edge has ended.
            float dn = 5.0, dp = 5.0, en = 0.0, ep = 0.0;
            const int reach[3] = int[3](4, 2, 1);
            for (int i = 0; i < 3; i++)
            {
                int k = reach[i];
                ivec2 qn = clamp(p - along * k, ivec2(0), hi), qp = clamp(p + along * k, ivec2(0), hi);
                float vn = (lumaAt(qn) + lumaAt(clamp(qn + across, ivec2(0), hi))) * 0.5 - edge;
                float vp = (lumaAt(qp) + lumaAt(clamp(qp + across, ivec2(0), hi))) * 0.5 - edge;
                if (abs(vn) >= gradient) { dn = float(k); en = vn; }
                if (abs(vp) >= gradient) { dp = float(k); ep = vp; }
            }
            bool nearN = dn < dp;
            float nearest = min(dn, dp);
            // Only blend when the end we are nearest to turns the edge towards our side.
            bool good = ((nearN ? en : ep) < 0.0) != (lM < edge);
            float offset = good ? 0.5 - nearest / (dn + dp) : 0.0;

            float average = (2.0 * (lN + lS + lE + lW) + lNE + lNW + lSE + lSW) / 12.0;
            float sub = clamp(abs(average - lM) / max(range, 1e-4), 0.0, 1.0);
            sub = (-2.0 * sub + 3.0) * sub * sub;
            offset = max(offset, sub * sub * 0.75);
            // Low contrast: no edge worth smoothing.
            if (range < max(0.04, top * 0.125)) offset = 0.0;
            finalColor = vec4(mix(cM, cAcross, offset), 1.0);
        }
        """;
}

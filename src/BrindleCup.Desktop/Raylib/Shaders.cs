namespace BrindleCup.Desktop.Raylib;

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
    public static readonly string LitFragment = "#version 330\n" + Motion + """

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
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams; // one texel in uv, one texel in world units, depth per world unit, map size
        uniform vec2 shadowFade;   // camera distances where shadows start and finish fading out
        uniform int pcfWide;
        uniform vec4 ball;         // the ball's centre and radius (radius 0: no ball)
        uniform int dimpled;       // this draw is the ball
        uniform mat4 ballTurn;     // world to the ball's own axes, so its dimples roll with it
        out vec4 finalColor;

        float shadowAt(vec3 s, float ndl)
        {
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float tanSlope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.08);
            float texelDepth = shadowParams.z * shadowParams.y;
            float ref = s.z - texelDepth * (0.6 + 0.9 * min(tanSlope, 6.0));
            if (pcfWide == 0) return texture(shadowMap, vec3(s.xy, ref));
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
            if (unlit == 1)
            {
                finalColor = vec4(sqrt(albedo.rgb), albedo.a);
                return;
            }
            vec3 n = normalize(worldNormal);
            vec3 base = albedo.rgb;
            vec3 toEye = viewPos - worldPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            float cavity = 1.0;
            float shine = 0.12;
            float gloss = 48.0;
            if (dimpled == 1)
            {
                n = dimple(n, cavity);
                shine = 0.22;
                gloss = 70.0;
            }
            else if (motion == 1)
            {
                // Ripples finer than the mesh: the swell's own slopes per pixel plus two short, quick
                // wave trains that only the light sees.
                vec3 s = swell(worldPos.xz, time);
                vec2 r1 = vec2(0.6, 0.8), r2 = vec2(-0.9, 0.42);
                float p1 = dot(r1, worldPos.xz) * 13.0 + time * 2.7;
                float p2 = dot(r2, worldPos.xz) * 17.0 - time * 3.1;
                vec2 slope = s.yz + r1 * cos(p1) * 0.05 + r2 * cos(p2) * 0.04;
                n = normalize(n - vec3(slope.x, 0.0, slope.y));
                // Crests a shade lighter than troughs.
                base *= 1.0 + 5.0 * s.x;
                shine = 0.55;
                gloss = 160.0;
            }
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
            if (ball.w > 0.0 && dimpled == 0)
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

    // Edge smoothing after the scene, in place of multisampling (which costs a software rasteriser four
    // times the depth and colour traffic). Along an edge found by the luma contrast of a pixel's
    // neighbours, walk both ways to the edge's ends and blend across it by where the pixel sits on the
    // span; a subpixel term softens single-pixel specks. Most pixels have no contrast and leave after
    // five reads.
    public const string SmoothFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        float lumaAt(vec2 uv) { return luma(textureLod(texture0, uv, 0.0).rgb); }

        void main()
        {
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 rgbM = textureLod(texture0, uv, 0.0).rgb;
            float lM = luma(rgbM);
            float lN = luma(textureLodOffset(texture0, uv, 0.0, ivec2(0, 1)).rgb);
            float lS = luma(textureLodOffset(texture0, uv, 0.0, ivec2(0, -1)).rgb);
            float lE = luma(textureLodOffset(texture0, uv, 0.0, ivec2(1, 0)).rgb);
            float lW = luma(textureLodOffset(texture0, uv, 0.0, ivec2(-1, 0)).rgb);
            float hi = max(max(max(lN, lS), max(lE, lW)), lM);
            float lo = min(min(min(lN, lS), min(lE, lW)), lM);
            float range = hi - lo;
            if (range < max(0.04, hi * 0.125))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            float lNE = luma(textureLodOffset(texture0, uv, 0.0, ivec2(1, 1)).rgb);
            float lNW = luma(textureLodOffset(texture0, uv, 0.0, ivec2(-1, 1)).rgb);
            float lSE = luma(textureLodOffset(texture0, uv, 0.0, ivec2(1, -1)).rgb);
            float lSW = luma(textureLodOffset(texture0, uv, 0.0, ivec2(-1, -1)).rgb);

            // Second differences across rows and across columns tell a horizontal edge from a vertical one.
            float rows = abs(lNW - 2.0 * lW + lSW) + 2.0 * abs(lN - 2.0 * lM + lS) + abs(lNE - 2.0 * lE + lSE);
            float cols = abs(lNW - 2.0 * lN + lNE) + 2.0 * abs(lW - 2.0 * lM + lE) + abs(lSW - 2.0 * lS + lSE);
            bool horizontal = rows >= cols;

            // Which side of the pixel the edge is on: the neighbour across it with the larger step.
            float l1 = horizontal ? lN : lE;
            float l2 = horizontal ? lS : lW;
            float g1 = abs(l1 - lM), g2 = abs(l2 - lM);
            float across = horizontal ? texel.y : texel.x;
            float lOther = l1;
            if (g2 > g1) { across = -across; lOther = l2; }
            float gradient = max(g1, g2) * 0.25;
            float edgeLuma = (lM + lOther) * 0.5;

            vec2 along = horizontal ? vec2(texel.x, 0.0) : vec2(0.0, texel.y);
            vec2 onEdge = uv + (horizontal ? vec2(0.0, across) : vec2(across, 0.0)) * 0.5;
            vec2 pn = onEdge - along, pp = onEdge + along;
            float en = lumaAt(pn) - edgeLuma, ep = lumaAt(pp) - edgeLuma;
            bool dn = abs(en) >= gradient, dp = abs(ep) >= gradient;
            const float steps[6] = float[6](1.5, 2.0, 2.0, 4.0, 4.0, 8.0);
            for (int i = 0; i < 6 && !(dn && dp); i++)
            {
                if (!dn) { pn -= along * steps[i]; en = lumaAt(pn) - edgeLuma; dn = abs(en) >= gradient; }
                if (!dp) { pp += along * steps[i]; ep = lumaAt(pp) - edgeLuma; dp = abs(ep) >= gradient; }
            }
            float distN = horizontal ? uv.x - pn.x : uv.y - pn.y;
            float distP = horizontal ? pp.x - uv.x : pp.y - uv.y;
            bool nearN = distN < distP;
            float nearest = min(distN, distP);
            // Only blend when the end we are nearest to is where the edge turns towards our side.
            bool mBelow = lM < edgeLuma;
            bool good = ((nearN ? en : ep) < 0.0) != mBelow;
            float offset = good ? 0.5 - nearest / (distN + distP) : 0.0;

            float average = (2.0 * (lN + lS + lE + lW) + lNE + lNW + lSE + lSW) / 12.0;
            float sub = clamp(abs(average - lM) / range, 0.0, 1.0);
            sub = (-2.0 * sub + 3.0) * sub * sub;
            offset = max(offset, sub * sub * 0.75);

            vec2 at = uv + (horizontal ? vec2(0.0, across) : vec2(across, 0.0)) * offset;
            finalColor = vec4(textureLod(texture0, at, 0.0).rgb, 1.0);
        }
        """;
}

using System.Globalization;
using System.Numerics;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The surface motions the shaders add (<see cref="BrindleCup.Platform.Rendering.SurfaceMotion"/>), in C#:
/// the renderer needs their reach for culling, and the GLSL in <see cref="Shaders"/> is written from the
/// same constants, so what the tests check here is what the GPU draws.
/// </summary>
internal static class SurfaceMotionMath
{
    /// <summary>Directions (world x, z) of the four swell waves.</summary>
    public static readonly Vector2[] WaveDirections =
    {
        Vector2.Normalize(new(0.80f, 0.60f)), Vector2.Normalize(new(-0.45f, 0.89f)),
        Vector2.Normalize(new(0.97f, -0.24f)), Vector2.Normalize(new(-0.70f, -0.71f)),
    };

    public static readonly float[] WaveAmplitudes = { 0.020f, 0.013f, 0.009f, 0.006f };

    /// <summary>Wave numbers (2π over the wavelength; the longest is about 3.3 u).</summary>
    public static readonly float[] WaveNumbers = { 1.9f, 3.1f, 4.6f, 7.3f };

    /// <summary>Angular speeds, radians per second.</summary>
    public static readonly float[] WaveSpeeds = { 0.9f, 1.25f, 1.6f, 2.1f };

    public static readonly float[] WavePhases = { 0f, 1.7f, 4.1f, 2.6f };

    public const float BobHeight = 0.15f;

    /// <summary>Bob period, seconds.</summary>
    public const float BobPeriod = 5f;

    /// <summary>Sway about x: angle (radians) and angular speed; about z likewise.</summary>
    public const float SwayX = 0.035f, SwayXSpeed = 0.9973f, SwayZ = 0.030f, SwayZSpeed = 0.7854f;

    /// <summary>The most the swell's height reaches either way (crests are shaded lighter, troughs darker).</summary>
    public static float MaxSwell => WaveAmplitudes.Sum();

    /// <summary>Height of the swell at world (x, z) and its slopes along x and z.</summary>
    public static (float Height, float SlopeX, float SlopeZ) Swell(float x, float z, float time)
    {
        float h = 0f, sx = 0f, sz = 0f;
        for (int i = 0; i < 4; i++)
        {
            var d = WaveDirections[i];
            float phase = (d.X * x + d.Y * z) * WaveNumbers[i] + WaveSpeeds[i] * time + WavePhases[i];
            h += WaveAmplitudes[i] * MathF.Sin(phase);
            float c = MathF.Cos(phase) * WaveAmplitudes[i] * WaveNumbers[i];
            sx += d.X * c;
            sz += d.Y * c;
        }
        return (h, sx, sz);
    }

    /// <summary>Phase (radians) of a floating body, from where it floats.</summary>
    public static float FloatPhase(Vector3 origin)
    {
        double s = Math.Sin(origin.X * 12.9898 + origin.Y * 4.1414 + origin.Z * 78.233) * 43758.5453;
        return (float)((s - Math.Floor(s)) * 2.0 * Math.PI);
    }

    /// <summary>Where a point of a floating body (world space, body origin at <paramref name="origin"/>) is drawn at <paramref name="time"/>.</summary>
    public static Vector3 Float(Vector3 point, Vector3 origin, float time)
    {
        float phase = FloatPhase(origin);
        float lift = BobHeight * MathF.Sin(time * 2f * MathF.PI / BobPeriod + phase);
        float ax = SwayX * MathF.Sin(time * SwayXSpeed + phase * 1.3f);
        float az = SwayZ * MathF.Sin(time * SwayZSpeed + phase * 0.7f + 1f);
        // The shader's rz * rx on column vectors: about x first, then about z.
        var turn = Matrix4x4.CreateRotationX(ax) * Matrix4x4.CreateRotationZ(az);
        return origin + Vector3.Transform(point - origin, turn) + new Vector3(0f, lift, 0f);
    }

    /// <summary>How far a motion can carry a point of a mesh with the given bounding radius, for culling.</summary>
    public static float Reach(BrindleCup.Platform.Rendering.SurfaceMotion motion, float radius) => motion switch
    {
        BrindleCup.Platform.Rendering.SurfaceMotion.Float => BobHeight + radius * (SwayX + SwayZ),
        _ => 0f,
    };

    /// <summary>The GLSL of both motions, written from the constants above.</summary>
    public static string Glsl()
    {
        static string F(float v) => v.ToString("0.0######", CultureInfo.InvariantCulture);
        static string V2(Vector2 v) => $"vec2({F(v.X)}, {F(v.Y)})";
        static string V4(float[] a) => $"vec4({F(a[0])}, {F(a[1])}, {F(a[2])}, {F(a[3])})";
        var d = WaveDirections;
        return $$"""
            uniform float time;      // seconds of unscaled engine time
            uniform int motion;      // 0 none, 1 water, 2 float (MeshRenderer.Motion)

            // The swell: four long, slow waves in world x/z, so neighbouring tiles of one sea meet exactly.
            // Returns the height (x) and its slopes along world x (y) and z (z).
            vec3 swell(vec2 p, float t)
            {
                const vec2 d0 = {{V2(d[0])}}, d1 = {{V2(d[1])}}, d2 = {{V2(d[2])}}, d3 = {{V2(d[3])}};
                const vec4 amp = {{V4(WaveAmplitudes)}};
                const vec4 k = {{V4(WaveNumbers)}};
                const vec4 w = {{V4(WaveSpeeds)}};
                vec4 ph = vec4(dot(d0, p), dot(d1, p), dot(d2, p), dot(d3, p)) * k + w * t + {{V4(WavePhases)}};
                vec4 c = cos(ph) * amp * k;
                float h = dot(sin(ph), amp);
                return vec3(h, d0 * c.x + d1 * c.y + d2 * c.z + d3 * c.w);
            }

            // A floating body's bob and sway about its own origin; the phase comes from where it floats,
            // so neighbours drift apart.
            mat3 floatTurn(vec3 origin, float t, out vec3 lift)
            {
                float phase = fract(sin(dot(origin, vec3(12.9898, 4.1414, 78.233))) * 43758.5453) * 6.2831853;
                lift = vec3(0.0, {{F(BobHeight)}} * sin(t * {{F(2f * MathF.PI / BobPeriod)}} + phase), 0.0);
                float ax = {{F(SwayX)}} * sin(t * {{F(SwayXSpeed)}} + phase * 1.3);
                float az = {{F(SwayZ)}} * sin(t * {{F(SwayZSpeed)}} + phase * 0.7 + 1.0);
                float cx = cos(ax), sx = sin(ax), cz = cos(az), sz = sin(az);
                mat3 rx = mat3(1.0, 0.0, 0.0, 0.0, cx, sx, 0.0, -sx, cx);
                mat3 rz = mat3(cz, sz, 0.0, -sz, cz, 0.0, 0.0, 0.0, 1.0);
                return rz * rx;
            }

            // Moves a world-space vertex (and its normal) by the draw's motion.
            void applyMotion(inout vec3 world, inout vec3 normal, mat4 model)
            {
                if (motion == 1)
                {
                    // The swell tilts the surface's light but leaves the surface where it lies: a still
                    // surface is only shaded again as it moves on, not drawn again with all round it.
                    vec3 up = normalize(mat3(model) * vec3(0.0, 1.0, 0.0));
                    vec3 s = swell(world.xz, time);
                    vec3 g = vec3(s.y, 0.0, s.z);
                    normal = normalize(normal - (g - up * dot(g, up)));
                }
                else if (motion == 2)
                {
                    vec3 origin = model[3].xyz;
                    vec3 lift;
                    mat3 turn = floatTurn(origin, time, lift);
                    world = origin + turn * (world - origin) + lift;
                    normal = turn * normal;
                }
            }

            """;
    }
}

using System.Numerics;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Camera maths of the renderer, in System.Numerics' row-vector convention (clip = p × world × view ×
/// projection, OpenGL clip depth −1..1). raylib wants the transpose of each matrix; the renderer converts
/// at the boundary.
/// </summary>
/// <remarks>
/// The game's world is viewed left-handed: looking along +z with +y up, +x is on the right of the screen.
/// OpenGL's eye space is right-handed, so <see cref="View"/> maps the camera's right, up and forward onto
/// eye x, y and −z: a reflection. A side effect the renderer must know about: a triangle that winds
/// counter-clockwise round its outward normal (numerically, cross(b − a, c − a) points out) shows up
/// clockwise on screen, so with OpenGL's default counter-clockwise front faces the faces to cull are the
/// "front" ones.
/// </remarks>
internal static class ViewMath
{
    /// <summary>World to eye space for a camera at <paramref name="eye"/> turned by <paramref name="rotation"/>, mirrored as described above.</summary>
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), Vector3.Dot(eye, f), 1);
    }

    /// <summary>An OpenGL perspective projection with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL orthographic projection (near and far are distances in front of the eye).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>Where a world point lands in normalized device coordinates (x right, y up, z depth, each −1..1 inside).</summary>
    public static Vector3 Project(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>The six planes of a view volume (a·p + d ≥ 0 inside), normalised.</summary>
    public static Plane[] FrustumPlanes(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Vector4[] raw = { c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2 };
        var planes = new Plane[raw.Length];
        for (int i = 0; i < raw.Length; i++) planes[i] = Plane.Normalize(new Plane(raw[i].X, raw[i].Y, raw[i].Z, raw[i].W));
        return planes;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public static bool SphereInside(ReadOnlySpan<Plane> planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
        {
            if (Vector3.Dot(p.Normal, center) + p.D < -radius) return false;
        }
        return true;
    }

    /// <summary>
    /// The sphere round the part of the view frustum from <paramref name="near"/> to <paramref name="far"/>:
    /// it does not change as the camera turns, so a shadow map fitted to it does not swim while orbiting.
    /// </summary>
    public static (Vector3 Center, float Radius) FrustumSliceSphere(Vector3 eye, Vector3 forward, float fovYDegrees, float aspect, float near, float far)
    {
        float tanV = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float k2 = tanV * tanV * (1f + aspect * aspect);
        // The centre on the view axis that is equally far from the near and the far corners.
        float z = (far * far * (1f + k2) - near * near * (1f + k2)) / (2f * (far - near));
        z = Math.Clamp(z, near, far);
        float radius = MathF.Sqrt(MathF.Max((far - z) * (far - z) + far * far * k2, (z - near) * (z - near) + near * near * k2));
        return (eye + forward * z, radius);
    }

    /// <summary>
    /// The light's view and projection for a shadow map of <paramref name="size"/> texels covering a sphere.
    /// The sphere's centre is snapped to whole texels in light space so that shadows keep still while the
    /// camera moves; <paramref name="reachTowardsLight"/> keeps casters outside the sphere (a tall tree
    /// between the sun and the course) in the map.
    /// </summary>
    /// <remarks>
    /// With <paramref name="snapTexels"/> above one the centre (and the depth range) snap to steps of that
    /// many texels, and the map grows by half a step each way so the sphere stays inside: the fit then
    /// stays exactly the same while the camera moves less than a step, and a map drawn once can be kept.
    /// </remarks>
    public static ShadowFit FitShadow(Vector3 lightDirection, Vector3 center, float radius, int size, float reachTowardsLight, int snapTexels = 1)
    {
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = BrindleCup.Platform.Core.Transforms.LookRotation(dir, up) ?? Quaternion.Identity;
        var view = View(Vector3.Zero, rotation);
        int snap = Math.Clamp(snapTexels, 1, size / 4);
        float half = snap == 1 ? radius : radius / (1f - snap / (float)size);
        float texel = 2f * half / size;
        float step = snap * texel;
        var c = Vector3.Transform(center, view);
        float cx = MathF.Round(c.X / step) * step;
        float cy = MathF.Round(c.Y / step) * step;
        float depth = snap == 1 ? -c.Z : MathF.Round(-c.Z / step) * step;
        float near = depth - half - reachTowardsLight;
        float far = depth + half;
        var projection = Ortho(cx - half, cx + half, cy - half, cy + half, near, far);
        return new ShadowFit(view * projection, texel, far - near);
    }
}

/// <summary>A fitted shadow map: the light's view-projection, the world size of one texel and the depth range in world units.</summary>
internal readonly record struct ShadowFit(Matrix4x4 ViewProjection, float TexelWorldSize, float DepthRange);

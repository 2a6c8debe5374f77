using System.Numerics;

namespace BrindleCup.Platform.Core;

/// <summary>Small helpers for orientations in our convention: +z forward, +y up, +x right.</summary>
public static class Transforms
{
    /// <summary>The orientation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible; null for a zero direction.</summary>
    public static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return null;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking along the up direction: any right vector will do; pick one that is stable.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Heading rotation: yaw degrees about +y, 0 looking along +z, 90 along +x.</summary>
    public static Quaternion FromYaw(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Yaw then pitch (degrees, positive looks down).</summary>
    public static Quaternion FromYawPitch(float yawDegrees, float pitchDegrees) =>
        FromYaw(yawDegrees) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);

    public static float NormalizeDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees;
    }
}

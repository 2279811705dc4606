using System.Numerics;

namespace Quillon.Engine.Geometry;

/// <summary>
/// Euler angles in degrees as the game's code reads and writes them: x pitch, y yaw, z roll, applied roll
/// first, then pitch, then yaw. +z is forward, +y up.
/// </summary>
public static class Rotations
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const float RadiansToDegrees = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DegreesToRadians);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DegreesToRadians);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegreesToRadians);
        // Quaternion products apply the right factor first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles of a rotation, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rows of the rotation matrix that the y-x-z order needs.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Positive(x * RadiansToDegrees), Positive(y * RadiansToDegrees), Positive(z * RadiansToDegrees));
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/>, keeping +y up where it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var u = up ?? Vector3.UnitY;
        var r = Vector3.Cross(u, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var realUp = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    private static float Positive(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        if (degrees >= 359.9995f) degrees = 0f;
        return degrees;
    }
}

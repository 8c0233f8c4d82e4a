using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// Scalar, vector and rotation helpers of the engine. Axes are left-handed: +x right, +y up,
/// +z forward. Angles are degrees unless a name says otherwise. Euler angles are applied Z, then
/// X, then Y. Quaternions compose like <see cref="Quaternion"/>'s operator: <c>a * b</c> applies
/// <c>b</c> first, then <c>a</c>.
/// </summary>
public static class Maths
{
    /// <summary>+z.</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    /// <summary>-z.</summary>
    public static readonly Vector3 Back = new(0f, 0f, -1f);
    /// <summary>+x.</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    /// <summary>-x.</summary>
    public static readonly Vector3 Left = new(-1f, 0f, 0f);
    /// <summary>+y.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    /// <summary>-y.</summary>
    public static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>Degrees to radians factor.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Radians to degrees factor.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Length below which a direction counts as zero (<see cref="SafeNormalize"/>, look and
    /// from-to rotations). Not the tolerance of <see cref="Approximately"/>, which is relative.
    /// </summary>
    public const float Epsilon = 1e-5f;

    // Below this squared length a projection axis is treated as absent.
    private const float MinSqrLength = 1e-15f;

    #region Scalars

    /// <summary>Clamps <paramref name="value"/> to [min, max].</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>Clamps <paramref name="value"/> to [min, max].</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>Clamps <paramref name="value"/> to [0, 1].</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Linear interpolation with the factor clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation; the factor may leave [0, 1].</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Linear interpolation with the factor clamped to [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation; the factor may leave [0, 1].</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>Linear interpolation with the factor clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation; the factor may leave [0, 1].</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>The factor in [0, 1] at which <paramref name="value"/> lies between a and b; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Wraps <paramref name="t"/> into [0, length); 0 when length is not positive.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length (or a hair below 0) for values just under a multiple.
        return r >= length || r < 0f ? 0f : r;
    }

    /// <summary>Bounces <paramref name="t"/> between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        float r = Repeat(t, length * 2f);
        return length - MathF.Abs(r - length);
    }

    /// <summary>The shortest signed difference from one angle to another, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Moves current toward target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float diff = target - current;
        if (MathF.Abs(diff) <= maxDelta)
            return target;
        return current + MathF.Sign(diff) * maxDelta;
    }

    /// <summary>Moves current toward target by at most maxDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 diff = target - current;
        float dist = diff.Length();
        if (dist <= maxDelta || dist == 0f)
            return target;
        return current + diff * (maxDelta / dist);
    }

    /// <summary>Like <see cref="MoveTowards(float, float, float)"/> for angles, turning the short way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Relative float equality: |a − b| &lt; max(1e-6 · max(|a|, |b|), 8 · float.Epsilon). Approximately
    /// zero therefore means exactly zero (or a denormal) in practice.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Critically damped spring from current toward target. The caller keeps
    /// <paramref name="velocity"/> between calls. smoothTime is raised to at least 0.0001.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;

        // Only a finite limit moves the target; without one the arithmetic stays exactly the plain spring.
        if (!float.IsPositiveInfinity(maxSpeed))
        {
            float maxChange = maxSpeed * smoothTime;
            change = Clamp(change, -maxChange, maxChange);
            target = current - change;
        }

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        float output = target + (change + temp) * k;

        float toTarget = originalTarget - current;
        float past = output - originalTarget;
        if ((toTarget > 0f && past > 0f) || (toTarget < 0f && past < 0f))
        {
            output = originalTarget;
            velocity = 0f;
        }
        return output;
    }

    /// <summary>
    /// Vector form of <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>; the
    /// speed limit clamps the length of the change, and overshoot is tested by dot product.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 originalTarget = target;

        if (!float.IsPositiveInfinity(maxSpeed))
        {
            change = ClampMagnitude(change, maxSpeed * smoothTime);
            target = current - change;
        }

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        Vector3 output = target + (change + temp) * k;

        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>Smooth damp for angles in degrees, heading the short way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);
    }

    /// <summary>True when the value is neither NaN nor infinite.</summary>
    public static bool IsFinite(float value) => float.IsFinite(value);

    /// <summary>True when every component is finite.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when every component is finite.</summary>
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    #endregion

    #region Rotations

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>
    /// Euler angles in degrees (each in [0, 360)) that <see cref="Euler(Vector3)"/> turns back into
    /// the same rotation. At ±90° about x the z angle is folded into y and reads 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double len = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (!(len > 0.0) || !double.IsFinite(len))
            return Vector3.Zero;
        x /= len; y /= len; z /= len; w /= len;

        // Rotation matrix entries (column vectors) of R = Ry · Rx · Rz.
        double r02 = 2.0 * (x * z + w * y);
        double r22 = 1.0 - 2.0 * (x * x + y * y);
        double r12 = 2.0 * (y * z - w * x);
        double r10 = 2.0 * (x * y + w * z);
        double r11 = 1.0 - 2.0 * (x * x + z * z);

        double cosX = Math.Sqrt(r02 * r02 + r22 * r22);
        double ax = Math.Atan2(-r12, cosX);
        double ay, az;
        if (cosX > 1e-5)
        {
            ay = Math.Atan2(r02, r22);
            az = Math.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: only y ± z is defined, so put it all in y.
            double r00 = 1.0 - 2.0 * (y * y + z * z);
            double r20 = 2.0 * (x * z - w * y);
            ay = Math.Atan2(-r20, r00);
            az = 0.0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(WrapDegrees(ax * toDeg), WrapDegrees(ay * toDeg), WrapDegrees(az * toDeg));
    }

    private static float WrapDegrees(double degrees)
    {
        double d = degrees % 360.0;
        if (d < 0.0)
            d += 360.0;
        float f = (float)d + 0f;
        return f >= 360f ? 0f : f;
    }

    /// <summary>
    /// Rotation whose +z points along <paramref name="forward"/> and whose +y is as close to
    /// <paramref name="up"/> as possible. A zero forward gives identity; a forward parallel to up
    /// gives the shortest turn from +z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = SafeNormalize(forward);
        if (f == Vector3.Zero)
            return Quaternion.Identity;
        Vector3 r = Vector3.Cross(up, f);
        float rLen = r.Length();
        if (!(rLen > Epsilon) || !float.IsFinite(rLen))
            return FromToRotation(Forward, f);
        r /= rLen;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>Look rotation with world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    // Quaternion of the orthonormal basis whose columns are the rotated x, y and z axes.
    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Numerics matrices use row vectors: row i is the image of axis i.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Spherical interpolation along the shorter arc, factor clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; the factor may leave [0, 1].</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        double dot = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W;
        double sign = 1.0;
        if (dot < 0.0)
        {
            dot = -dot;
            sign = -1.0;
        }
        double s0, s1;
        if (dot > 0.9995)
        {
            // Nearly equal: linear blend is exact enough and avoids dividing by a tiny sine.
            s0 = 1.0 - t;
            s1 = t;
        }
        else
        {
            double theta = Math.Acos(dot);
            double sinTheta = Math.Sin(theta);
            s0 = Math.Sin((1.0 - t) * theta) / sinTheta;
            s1 = Math.Sin(t * theta) / sinTheta;
        }
        s1 *= sign;
        var q = new Quaternion(
            (float)(s0 * a.X + s1 * b.X),
            (float)(s0 * a.Y + s1 * b.Y),
            (float)(s0 * a.Z + s1 * b.Z),
            (float)(s0 * a.W + s1 * b.W));
        return NormalizeOrIdentity(q);
    }

    /// <summary>Normalised linear interpolation along the shorter arc, factor clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
            b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return NormalizeOrIdentity(q);
    }

    private static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        float len = q.Length();
        return len > 0f && float.IsFinite(len) ? q * (1f / len) : Quaternion.Identity;
    }

    /// <summary>
    /// Angle between two rotations in degrees: 0 when their dot product exceeds 1 − 1e-6, else
    /// 2·acos(min(|dot|, 1)).
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot > 1f - 1e-6f)
            return 0f;
        return 2f * MathF.Acos(MathF.Min(MathF.Abs(dot), 1f)) * Rad2Deg;
    }

    /// <summary>Turns from toward to by at most maxDegrees, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = SafeNormalize(axis);
        if (n == Vector3.Zero)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>Shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>; identity if either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = SafeNormalize(from);
        Vector3 b = SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot > 1f - 1e-6f)
            return Quaternion.Identity;
        if (dot < -1f + 1e-6f)
        {
            // Opposite: any perpendicular axis works; pick one that is not parallel to a.
            Vector3 axis = Vector3.Cross(a, Right);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(a, Up);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>The inverse rotation.</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    #endregion

    #region Vectors

    /// <summary>Unsigned angle between two directions in degrees, in [0, 180]; 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < MinSqrLength || to.LengthSquared() < MinSqrLength)
            return 0f;
        // atan2 of |cross| and dot stays accurate for tiny angles, unlike acos of the dot.
        double cross = Vector3.Cross(from, to).Length();
        double dot = Vector3.Dot(from, to);
        return (float)(Math.Atan2(cross, dot) * (180.0 / Math.PI));
    }

    /// <summary>
    /// Angle from one direction to another in degrees, positive when turning about
    /// <paramref name="axis"/> the way <see cref="AngleAxis"/> turns for a positive angle.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Projection of a vector onto a direction; zero for a zero direction.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        if (sqr < MinSqrLength)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / sqr);
    }

    /// <summary>The vector with its component along the plane normal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>The vector shortened to at most <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        if (!(maxLength > 0f))
            return Vector3.Zero;
        float sqr = vector.LengthSquared();
        if (sqr <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(sqr));
    }

    /// <summary>Unit vector along v, or zero when v is shorter than <see cref="Epsilon"/> (or not finite).</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        if (float.IsPositiveInfinity(len) && IsFinite(v))
        {
            // The squared length overflowed; scale down first so huge directions still normalise.
            v /= MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
            len = v.Length();
        }
        if (!(len >= Epsilon) || !float.IsFinite(len))
            return Vector3.Zero;
        return v / len;
    }

    #endregion
}

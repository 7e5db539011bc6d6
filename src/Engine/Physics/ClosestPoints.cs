using System.Numerics;

namespace Rollway.Engine;

/// <summary>Which part of a shape's surface a closest point lies on.</summary>
internal enum SurfaceFeature
{
    Face,
    Edge,
    Vertex,
}

/// <summary>Exact closest points on boxes and triangles, for sphere contacts that follow the true surface.</summary>
internal static class ClosestPoints
{
    /// <summary>
    /// The point of an oriented box's surface closest to <paramref name="p"/>. When <paramref name="p"/>
    /// lies inside, the nearest face is taken and <paramref name="inside"/> is set; <paramref name="outward"/>
    /// is then that face's normal.
    /// </summary>
    public static SurfaceFeature OnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 half, out Vector3 closest, out bool inside, out Vector3 outward)
    {
        var inverse = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(p - center, inverse);
        var clamped = Vector3.Clamp(local, -half, half);
        var clampedAxes = (clamped.X != local.X ? 1 : 0) + (clamped.Y != local.Y ? 1 : 0) + (clamped.Z != local.Z ? 1 : 0);
        inside = clampedAxes == 0;
        outward = Vector3.Zero;
        if (inside)
        {
            // Push out through the face the point is nearest to.
            var gap = half - Vector3.Abs(local);
            var axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
            var normal = axis switch
            {
                0 => new Vector3(MathF.Sign(local.X) is 0 ? 1f : MathF.Sign(local.X), 0f, 0f),
                1 => new Vector3(0f, MathF.Sign(local.Y) is 0 ? 1f : MathF.Sign(local.Y), 0f),
                _ => new Vector3(0f, 0f, MathF.Sign(local.Z) is 0 ? 1f : MathF.Sign(local.Z)),
            };
            clamped = axis switch
            {
                0 => local with { X = half.X * normal.X },
                1 => local with { Y = half.Y * normal.Y },
                _ => local with { Z = half.Z * normal.Z },
            };
            outward = Vector3.Transform(normal, rotation);
            clampedAxes = 1;
        }
        closest = center + Vector3.Transform(clamped, rotation);
        return clampedAxes switch
        {
            1 => SurfaceFeature.Face,
            2 => SurfaceFeature.Edge,
            _ => SurfaceFeature.Vertex,
        };
    }

    /// <summary>The point of triangle (a, b, c) closest to <paramref name="p"/>, and whether it is inside the face, on an edge or a corner.</summary>
    public static SurfaceFeature OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 closest)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            closest = a;
            return SurfaceFeature.Vertex;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            closest = b;
            return SurfaceFeature.Vertex;
        }

        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            closest = a + ab * (d1 / (d1 - d3));
            return SurfaceFeature.Edge;
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            closest = c;
            return SurfaceFeature.Vertex;
        }

        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            closest = a + ac * (d2 / (d2 - d6));
            return SurfaceFeature.Edge;
        }

        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            closest = b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
            return SurfaceFeature.Edge;
        }

        var denominator = 1f / (va + vb + vc);
        closest = a + ab * (vb * denominator) + ac * (vc * denominator);
        return SurfaceFeature.Face;
    }
}

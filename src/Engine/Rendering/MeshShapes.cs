using System.Numerics;

namespace Rollway.Engine;

/// <summary>Paths and swept shapes for building levels: track pieces (straight or curved), ramps, tubes and rings.</summary>
public static class MeshShapes
{
    /// <summary>A straight path from the origin along +z.</summary>
    public static PathFrame[] StraightPath(float length, int segments = 1)
    {
        segments = Math.Max(segments, 1);
        var frames = new PathFrame[segments + 1];
        for (var i = 0; i <= segments; i++)
            frames[i] = new PathFrame(new Vector3(0f, 0f, length * i / segments), Quaternion.Identity);
        return frames;
    }

    /// <summary>
    /// An arc in the xz plane from the origin, heading +z at the start. A positive angle (degrees)
    /// turns toward +x (to the right), a negative one to the left.
    /// </summary>
    public static PathFrame[] ArcPath(float radius, float angleDegrees, int segments = 16, float rise = 0f)
    {
        segments = Math.Max(segments, 1);
        var sign = MathF.Sign(angleDegrees);
        var total = MathF.Abs(angleDegrees) * MathUtil.Deg2Rad;
        var frames = new PathFrame[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var a = total * t;
            var position = new Vector3(sign * (radius - radius * MathF.Cos(a)), rise * t, radius * MathF.Sin(a));
            frames[i] = new PathFrame(position, QuaternionUtil.Euler(0f, sign * a * MathUtil.Rad2Deg, 0f));
        }
        return frames;
    }

    /// <summary>A straight path along +z that climbs (or with a negative rise, drops) smoothly, level at both ends so pieces join.</summary>
    public static PathFrame[] SlopePath(float length, float rise, int segments = 8)
    {
        segments = Math.Max(segments, 2);
        var points = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            points[i] = new Vector3(0f, rise * t * t * (3f - 2f * t), length * t);
        }
        var frames = PathThrough(points, Vector3.UnitY);
        frames[0] = frames[0] with { Rotation = Quaternion.Identity };
        frames[^1] = frames[^1] with { Rotation = Quaternion.Identity };
        return frames;
    }

    /// <summary>Frames through a polyline, each facing along the path with its up leaning toward <paramref name="up"/>.</summary>
    public static PathFrame[] PathThrough(ReadOnlySpan<Vector3> points, Vector3 up)
    {
        var frames = new PathFrame[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var ahead = points[Math.Min(i + 1, points.Length - 1)];
            var behind = points[Math.Max(i - 1, 0)];
            frames[i] = new PathFrame(points[i], QuaternionUtil.LookRotation(ahead - behind, up));
        }
        return frames;
    }

    /// <summary>
    /// A track piece: a floor of <paramref name="width"/> between two rails, swept along
    /// <paramref name="path"/>, with closed ends. The floor's top is at the path's height; the
    /// texture repeats every <paramref name="tileLength"/> along the path (so a scrolling offset
    /// moves it along the track). The rails and the floor take their own vertex colours.
    /// </summary>
    public static Mesh Track(ReadOnlySpan<PathFrame> path, float width = 4f, float railHeight = 0.5f, float railWidth = 0.3f,
        float thickness = 0.4f, float tileLength = 4f, Color? railColor = null, Color? floorColor = null)
    {
        float w = width * 0.5f, r = railHeight, t = thickness, o = w + railWidth;
        // Clockwise outline (x right, y up), so every face looks outward.
        Span<Vector2> outline =
        [
            new(-o, -t), new(-o, r), new(-w, r), new(-w, 0f), new(w, 0f), new(w, r), new(o, r), new(o, -t),
        ];
        var rail = railColor ?? Color.White;
        var floor = floorColor ?? Color.White;
        Span<Color> colors = [rail, rail, rail, floor, rail, rail, rail, rail];
        var builder = new MeshBuilder();
        builder.Sweep(outline, path, smooth: false, tileLength, closedProfile: true, colors);
        AddTrackEnd(builder, path[0], w, o, r, t, -1f, rail, floor);
        AddTrackEnd(builder, path[^1], w, o, r, t, 1f, rail, floor);
        return builder.ToMesh("Track");
    }

    /// <summary>A wedge rising along +z from the ground at z = 0 to <paramref name="height"/> at z = <paramref name="length"/>.</summary>
    public static Mesh Ramp(float width = 4f, float length = 6f, float height = 2f)
    {
        var w = width * 0.5f;
        var builder = new MeshBuilder();
        Vector3 fl = new(-w, 0f, 0f), fr = new(w, 0f, 0f);
        Vector3 bl = new(-w, 0f, length), br = new(w, 0f, length);
        Vector3 tl = new(-w, height, length), tr = new(w, height, length);
        var slopeLength = MathF.Sqrt(length * length + height * height);
        builder.AddFlatQuad(fl, tl, tr, fr, new Vector2(1f, slopeLength / width));
        builder.AddFlatQuad(br, tr, tl, bl, Vector2.One);
        builder.AddFlatQuad(fl, fr, br, bl, Vector2.One);
        AddFlatTriangle(builder, fl, bl, tl);
        AddFlatTriangle(builder, fr, tr, br);
        return builder.ToMesh("Ramp");
    }

    /// <summary>A round tube along <paramref name="path"/>, visible from inside (where the ball rides) and outside.</summary>
    public static Mesh Tube(ReadOnlySpan<PathFrame> path, float radius = 2f, float wallThickness = 0.2f, int sides = 24, float tileLength = 4f)
    {
        var inner = new Vector2[sides];
        var outer = new Vector2[sides];
        for (var j = 0; j < sides; j++)
        {
            var a = 2f * MathF.PI * j / sides;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            inner[j] = d * radius;
            // Clockwise: faces away from the centre.
            outer[sides - 1 - j] = d * (radius + wallThickness);
        }
        var builder = new MeshBuilder();
        builder.Sweep(inner, path, smooth: true, tileLength, closedProfile: true);
        builder.Sweep(outer, path, smooth: true, tileLength, closedProfile: true);
        AddTubeRim(builder, path[0], radius, wallThickness, sides, -1f);
        AddTubeRim(builder, path[^1], radius, wallThickness, sides, 1f);
        return builder.ToMesh("Tube");
    }

    /// <summary>A ring standing upright in the xy plane (a hoop to roll through).</summary>
    public static Mesh Ring(float radius = 2f, float thickness = 0.25f, int segments = 48)
    {
        var torus = Mesh.Torus(radius, thickness, segments);
        var turn = QuaternionUtil.Euler(90f, 0f, 0f);
        var vertices = torus.Vertices;
        var normals = torus.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i], turn);
            normals[i] = Vector3.Transform(normals[i], turn);
        }
        torus.Name = "Ring";
        torus.MarkChanged();
        return torus;
    }

    /// <summary>The flat ring closing the wall at one end of a tube.</summary>
    private static void AddTubeRim(MeshBuilder builder, in PathFrame frame, float radius, float wallThickness, int sides, float direction)
    {
        var normal = frame.Forward * direction;
        var first = builder.VertexCount;
        for (var j = 0; j <= sides; j++)
        {
            var a = 2f * MathF.PI * j / sides;
            var d = frame.Right * MathF.Cos(a) + frame.Up * MathF.Sin(a);
            builder.AddVertex(frame.Position + d * radius, normal, new Vector2((float)j / sides, 0f));
            builder.AddVertex(frame.Position + d * (radius + wallThickness), normal, new Vector2((float)j / sides, 1f));
        }
        for (var j = 0; j < sides; j++)
        {
            var i = first + 2 * j;
            builder.AddQuadFacing(i, i + 1, i + 3, i + 2, normal);
        }
    }

    private static void AddTrackEnd(MeshBuilder builder, in PathFrame frame, float w, float o, float r, float t, float direction, Color rail, Color floor)
    {
        var normal = frame.Forward * direction;
        var right = frame.Right * -direction;
        var baseColor = builder.VertexColor;
        builder.VertexColor = rail;
        AddEndBlock(builder, frame, normal, right, -o, -w, -t, r);
        AddEndBlock(builder, frame, normal, right, w, o, -t, r);
        builder.VertexColor = floor;
        AddEndBlock(builder, frame, normal, right, -w, w, -t, 0f);
        builder.VertexColor = baseColor;
    }

    private static void AddEndBlock(MeshBuilder builder, in PathFrame frame, Vector3 normal, Vector3 right, float x0, float x1, float y0, float y1)
    {
        var center = frame.Position + frame.Right * ((x0 + x1) * 0.5f) + frame.Up * ((y0 + y1) * 0.5f);
        builder.AddFace(center, normal, right, x1 - x0, y1 - y0, Vector2.One);
    }

    private static void AddFlatTriangle(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a).Normalized();
        builder.AddTriangle(builder.AddVertex(a, n, Vector2.Zero), builder.AddVertex(b, n, new Vector2(0f, 1f)), builder.AddVertex(c, n, Vector2.One));
    }
}

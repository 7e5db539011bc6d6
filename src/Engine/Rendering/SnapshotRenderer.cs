using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Draws a small model (the mesh renderers of an object tree, template or live) into a texture on the
/// CPU: an orthographic view from slightly above, one directional light, textures, vertex colours,
/// emission and see-through materials. It needs no window, so icons are made the same way headless and
/// windowed, and a turntable can redraw its picture every frame. The buffers are reused from render to
/// render; only a new model tree is gathered again.
/// </summary>
public sealed class SnapshotRenderer
{
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.55f));

    private readonly int _size;
    private readonly int _samples;
    private readonly Vector4[] _color;
    private readonly float[] _depth;
    private Vector3[] _positions = new Vector3[256];
    private Vector3[] _normals = new Vector3[256];
    private GameObject? _gatheredRoot;
    private MeshRenderer[] _renderers = [];
    private float _radius = 0.5f;

    /// <param name="size">The picture's width and height in pixels.</param>
    /// <param name="supersample">Samples per pixel along each axis (2 smooths the outline of an icon).</param>
    public SnapshotRenderer(string name, int size, int supersample = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(supersample);
        _size = size;
        _samples = supersample;
        var inner = size * supersample;
        _color = new Vector4[inner * inner];
        _depth = new float[inner * inner];
        Target = Texture.Generate(name, size, size, static (_, _) => Color.Clear);
        Target.Wrap = TextureWrap.Clamp;
    }

    /// <summary>The picture; <see cref="Render"/> redraws it in place.</summary>
    public Texture Target { get; }

    /// <summary>How far the view looks down on the model, in degrees.</summary>
    public float Pitch { get; set; } = 18f;

    /// <summary>Blank space around the model, as a share of its radius.</summary>
    public float Margin { get; set; } = 0.06f;

    /// <summary>A still picture of <paramref name="root"/>'s tree turned by <paramref name="yawDegrees"/>.</summary>
    public static Texture Snapshot(GameObject root, string name, int size, float yawDegrees = 0f)
    {
        var renderer = new SnapshotRenderer(name, size, supersample: 2);
        renderer.Render(root, yawDegrees);
        return renderer.Target;
    }

    /// <summary>Redraws <see cref="Target"/> with the tree under <paramref name="root"/>, turned about the up axis.</summary>
    public void Render(GameObject? root, float yawDegrees)
    {
        Array.Clear(_color);
        Array.Fill(_depth, float.MaxValue);
        if (root != null)
        {
            if (!ReferenceEquals(root, _gatheredRoot))
                Gather(root);
            var view = ViewOf(root, yawDegrees);
            DrawPass(view, seeThrough: false);
            DrawPass(view, seeThrough: true);
        }
        Resolve();
    }

    private void Gather(GameObject root)
    {
        _gatheredRoot = root;
        _renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var toRoot = Inverse(root.Transform.LocalToWorldMatrix);
        var radius = 0f;
        foreach (var renderer in _renderers)
        {
            if (renderer.Mesh is not { } mesh)
                continue;
            var model = renderer.Transform.LocalToWorldMatrix * toRoot;
            foreach (var v in mesh.Vertices)
                radius = MathF.Max(radius, Vector3.Transform(v, model).Length());
        }
        _radius = radius > 0f ? radius : 0.5f;
    }

    /// <summary>Root space to view space: turned by the yaw, then seen from the front and a little above.</summary>
    private Matrix4x4 ViewOf(GameObject root, float yawDegrees)
    {
        var turn = Matrix4x4.CreateFromQuaternion(QuaternionUtil.Euler(0f, yawDegrees, 0f));
        var look = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(QuaternionUtil.Euler(Pitch, 0f, 0f)));
        return Inverse(root.Transform.LocalToWorldMatrix) * turn * look;
    }

    private void DrawPass(in Matrix4x4 view, bool seeThrough)
    {
        foreach (var renderer in _renderers)
        {
            if (renderer.Mesh is not { } mesh || renderer.SharedMaterial is not { } material || material.IsTransparent != seeThrough)
                continue;
            if (!renderer.GameObject.ActiveSelf || !renderer.Enabled)
                continue;
            DrawMesh(mesh, material, renderer.Transform.LocalToWorldMatrix * view);
        }
    }

    private void DrawMesh(Mesh mesh, Material material, in Matrix4x4 modelView)
    {
        var count = mesh.VertexCount;
        if (_positions.Length < count)
        {
            _positions = new Vector3[count];
            _normals = new Vector3[count];
        }
        var inner = _size * _samples;
        var scale = inner / (2f * _radius * (1f + Margin));
        var half = inner * 0.5f;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Transform(vertices[i], modelView);
            // Picture rows run downward; view y runs up.
            _positions[i] = new Vector3(half + p.X * scale, half - p.Y * scale, p.Z);
            _normals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], modelView));
        }
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
            DrawTriangle(mesh, material, indices[t], indices[t + 1], indices[t + 2]);
    }

    private void DrawTriangle(Mesh mesh, Material material, int ia, int ib, int ic)
    {
        Vector3 a = _positions[ia], b = _positions[ib], c = _positions[ic];
        // Signed area in picture space (rows down): a front face, clockwise as seen, has a positive area.
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f || (area < 0f && !material.DoubleSided))
            return;
        var inner = _size * _samples;
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(inner - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(inner - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var inverseArea = 1f / area;
        var seeThrough = material.IsTransparent;
        for (var y = minY; y <= maxY; y++)
        {
            var py = y + 0.5f;
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5f;
                var w0 = ((c.X - b.X) * (py - b.Y) - (c.Y - b.Y) * (px - b.X)) * inverseArea;
                var w1 = ((a.X - c.X) * (py - c.Y) - (a.Y - c.Y) * (px - c.X)) * inverseArea;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                    continue;
                var depth = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                var index = y * inner + x;
                if (depth >= _depth[index])
                    continue;
                var shade = Shade(mesh, material, ia, ib, ic, w0, w1, w2, area < 0f);
                if (seeThrough)
                {
                    var under = _color[index];
                    var alpha = shade.W;
                    _color[index] = new Vector4(
                        shade.X * alpha + under.X * (1f - alpha),
                        shade.Y * alpha + under.Y * (1f - alpha),
                        shade.Z * alpha + under.Z * (1f - alpha),
                        alpha + under.W * (1f - alpha));
                }
                else
                {
                    _depth[index] = depth;
                    _color[index] = new Vector4(shade.X, shade.Y, shade.Z, 1f);
                }
            }
        }
    }

    /// <summary>The lit colour (straight alpha) at a point of a triangle given by its weights.</summary>
    private Vector4 Shade(Mesh mesh, Material material, int ia, int ib, int ic, float w0, float w1, float w2, bool backFace)
    {
        var baseColor = material.BaseColor;
        var color = new Vector4(baseColor.R, baseColor.G, baseColor.B, baseColor.A);
        if (mesh.Colors is { } colors)
        {
            Color ca = colors[ia], cb = colors[ib], cc = colors[ic];
            color *= new Vector4(
                w0 * ca.R + w1 * cb.R + w2 * cc.R,
                w0 * ca.G + w1 * cb.G + w2 * cc.G,
                w0 * ca.B + w1 * cb.B + w2 * cc.B,
                w0 * ca.A + w1 * cb.A + w2 * cc.A);
        }
        if (material.Texture is { } texture)
        {
            var uvs = mesh.Uvs;
            var uv = w0 * uvs[ia] + w1 * uvs[ib] + w2 * uvs[ic];
            color *= Sample(texture, uv * material.TextureScale + material.TextureOffset);
        }
        if (material.Unlit)
            return color;

        var normal = Vector3.Normalize(w0 * _normals[ia] + w1 * _normals[ib] + w2 * _normals[ic]);
        if (backFace)
            normal = -normal;
        var diffuse = MathF.Max(0f, Vector3.Dot(normal, ToLight));
        var halfway = Vector3.Normalize(ToLight - Vector3.UnitZ);
        var gloss = material.Smoothness;
        var specular = gloss * gloss * MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, halfway)), 4f + 90f * gloss);
        // Light from the sky side keeps the shaded half readable.
        var ambient = 0.38f + 0.12f * normal.Y;
        var emission = material.Emission;
        var lit = ambient + 0.72f * diffuse;
        return new Vector4(
            MathUtil.Clamp01(color.X * lit + specular + emission.R),
            MathUtil.Clamp01(color.Y * lit + specular + emission.G),
            MathUtil.Clamp01(color.Z * lit + specular + emission.B),
            MathUtil.Clamp01(color.W + specular));
    }

    /// <summary>Bilinear sample with the texture's wrap mode; v runs down the rows, as everywhere else.</summary>
    private static Vector4 Sample(Texture texture, Vector2 uv)
    {
        var x = uv.X * texture.Width - 0.5f;
        var y = uv.Y * texture.Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var top = Vector4.Lerp(Texel(texture, x0, y0), Texel(texture, x0 + 1, y0), fx);
        var bottom = Vector4.Lerp(Texel(texture, x0, y0 + 1), Texel(texture, x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    private static Vector4 Texel(Texture texture, int x, int y)
    {
        if (texture.Wrap == TextureWrap.Repeat)
        {
            x = ((x % texture.Width) + texture.Width) % texture.Width;
            y = ((y % texture.Height) + texture.Height) % texture.Height;
        }
        else
        {
            x = Math.Clamp(x, 0, texture.Width - 1);
            y = Math.Clamp(y, 0, texture.Height - 1);
        }
        var i = (y * texture.Width + x) * 4;
        var p = texture.Pixels;
        const float toUnit = 1f / 255f;
        return new Vector4(p[i] * toUnit, p[i + 1] * toUnit, p[i + 2] * toUnit, p[i + 3] * toUnit);
    }

    /// <summary>Averages the samples of each pixel into the picture (colours weighted by their coverage).</summary>
    private void Resolve()
    {
        var inner = _size * _samples;
        var perPixel = 1f / (_samples * _samples);
        var pixels = Target.Pixels;
        for (var y = 0; y < _size; y++)
        {
            for (var x = 0; x < _size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < _samples; sy++)
                {
                    var row = (y * _samples + sy) * inner + x * _samples;
                    for (var sx = 0; sx < _samples; sx++)
                    {
                        var s = _color[row + sx];
                        sum += new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
                    }
                }
                var alpha = sum.W * perPixel;
                var rgb = alpha > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                var i = (y * _size + x) * 4;
                pixels[i] = ToByte(rgb.X);
                pixels[i + 1] = ToByte(rgb.Y);
                pixels[i + 2] = ToByte(rgb.Z);
                pixels[i + 3] = ToByte(alpha);
            }
        }
        Target.Apply();
    }

    private static byte ToByte(float value) => (byte)MathF.Round(MathUtil.Clamp01(value) * 255f);

    private static Matrix4x4 Inverse(in Matrix4x4 matrix) => Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
}

using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// The state of one level being built: the root, the shared kit, the palette, the cursor, and what
/// the pieces leave for the level's own components (coins to spin, lifts, the finish, the extent
/// of the solid parts).
/// </summary>
internal sealed class LevelBuild(GameObject root, LevelKit kit, LevelFile file, LevelPalette palette)
{
    private Vector3 _min = new(float.MaxValue);
    private Vector3 _max = new(float.MinValue);
    private int _floorTurn;

    public GameObject Root { get; } = root;

    public LevelKit Kit { get; } = kit;

    public LevelFile File { get; } = file;

    public LevelPalette Palette { get; } = palette;

    public LevelCursor Cursor { get; set; } = new(file.Start, file.Heading);

    /// <summary>Number of the piece being built, from 1, for names and messages.</summary>
    public int PieceNumber { get; set; }

    public int TrackPieces { get; set; }

    public List<Transform> Coins { get; } = [];

    public List<LiftMotion> Lifts { get; } = [];

    public List<tex_offset01> TextureAnimations { get; } = [];

    /// <summary>Objects that fade out when they come between the camera and the ball, with the radius each blocks.</summary>
    public List<(MeshRenderer Renderer, float Radius, bool Still)> Occluders { get; } = [];

    /// <summary>Lets the drawn object fade out of the camera's way (see <see cref="CameraOcclusion"/>).</summary>
    public void MayOcclude(MeshRenderer renderer, float radius, bool still = false) => Occluders.Add((renderer, radius, still));

    /// <summary>Animates a shared material's texture offset while the level is there (once per material).</summary>
    public tex_offset01 AnimateTexture(Material material, ActionToPerform action, float scrollSpeed = -0.15f)
    {
        foreach (var existing in TextureAnimations)
        {
            if (ReferenceEquals(existing.Direction_mat, material))
                return existing;
        }
        var added = Root.AddComponent<tex_offset01>();
        added.Direction_mat = material;
        added.action_ = action;
        added.scrollSpeed = scrollSpeed;
        TextureAnimations.Add(added);
        return added;
    }

    public Transform? Finish { get; set; }

    public bool HasSolid => _min.X <= _max.X;

    public Vector3 Min => _min;

    public Vector3 Max => _max;

    /// <summary>The next floor colour of the palette (pieces alternate).</summary>
    public Color NextFloor() => Palette.Floor[_floorTurn++ % Palette.Floor.Length];

    /// <summary>A new object under the level root at a pose given in the cursor's frame.</summary>
    public GameObject Part(string name, Vector3 local, float yaw = 0f, int layer = 0, LevelCursor? at = null)
    {
        var cursor = at ?? Cursor;
        var part = new GameObject($"{name} {PieceNumber}", Root.Transform) { Layer = layer };
        part.Transform.SetLocalPositionAndRotation(cursor.ToLevel(local), cursor.Rotation * QuaternionUtil.Euler(0f, yaw, 0f));
        return part;
    }

    /// <summary>A child object at a local pose.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null, int layer = 0)
    {
        var child = new GameObject(name, parent.Transform) { Layer = layer };
        child.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return child;
    }

    public static MeshRenderer Draw(GameObject on, Mesh mesh, Material material)
    {
        var renderer = on.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    public void Tag(GameObject on, string tag) => on.AddComponent<TagComponent>().Tag = Kit.Tag(tag);

    /// <summary>Widens the extent of the level's solid parts (the fall detector and the ground lie under it).</summary>
    public void Encompass(Vector3 levelPoint)
    {
        _min = Vector3.Min(_min, levelPoint);
        _max = Vector3.Max(_max, levelPoint);
    }

    public void Encompass(GameObject part, Bounds localBounds)
    {
        var t = part.Transform;
        var root = Root.Transform;
        var min = localBounds.Min;
        var max = localBounds.Max;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Encompass(root.InverseTransformPoint(t.TransformPoint(corner)));
        }
    }
}

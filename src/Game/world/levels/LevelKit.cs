using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// The meshes, materials, textures and tag assets that level pieces share: one of each per kind,
/// size and colour for the life of the game, so building a level makes few new assets and pieces of
/// the same kind draw together.
/// </summary>
public sealed class LevelKit
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Tag> _tags = new(StringComparer.Ordinal);

    public int MeshCount => _meshes.Count;

    public int MaterialCount => _materials.Count;

    public Mesh Mesh(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
            _meshes[key] = mesh = make();
        return mesh;
    }

    public Material Material(string key, Func<Material> make)
    {
        if (!_materials.TryGetValue(key, out var material))
            _materials[key] = material = make();
        return material;
    }

    public Texture Texture(string key, Func<Texture> make)
    {
        if (!_textures.TryGetValue(key, out var texture))
            _textures[key] = texture = make();
        return texture;
    }

    public Tag Tag(string name)
    {
        if (!_tags.TryGetValue(name, out var tag))
            _tags[name] = tag = new Tag(name);
        return tag;
    }
}

namespace Rollway.Engine.UI;

/// <summary>
/// The UI's shared assets for one running game: the shipped fonts, the generated shape sprites
/// (made once per size) and the reader that loads PNG files from the content folder as sprites.
/// GPU copies belong to the game's window, so they live and go with the runtime.
/// </summary>
internal sealed class UIAssets : IDisposable
{
    public const string DefaultFontPath = "Fonts/DejaVuSans-Bold.ttf";
    public const string RegularFontPath = "Fonts/DejaVuSans.ttf";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Sprite> _generated = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);

    public UIAssets(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Content.RegisterReader([".png"], (file, _) => Texture.LoadPng(file, runtime.Log) is { } t ? Sprite.Create(t) : null);
    }

    public static UIAssets Current => For(Runtime.Current);

    public static UIAssets For(Runtime runtime) => EventSystem.For(runtime).Assets;

    public Font? DefaultFont => LoadFont(DefaultFontPath);

    public Font? RegularFont => LoadFont(RegularFontPath);

    /// <summary>A font file under the content folder, read once; null (with one error line) when it is missing.</summary>
    public Font? LoadFont(string path)
    {
        if (_fonts.TryGetValue(path, out var font))
            return font;
        var file = _runtime.Content.FindFile(path);
        if (file is null)
            _runtime.Log.Error($"Font '{path}' was not found under {_runtime.Content.Root}; text will not be drawn");
        return _fonts[path] = file is null ? null : Font.Load(file, _runtime.Log);
    }

    /// <summary>A generated sprite, made on first use under <paramref name="key"/>.</summary>
    public Sprite Generated(string key, Func<Sprite> make)
    {
        if (!_generated.TryGetValue(key, out var sprite))
            _generated[key] = sprite = make();
        return sprite;
    }

    public void Dispose()
    {
        foreach (var sprite in _generated.Values)
            sprite.Texture?.Dispose();
        foreach (var font in _fonts.Values)
            font?.Dispose();
        _generated.Clear();
        _fonts.Clear();
    }
}

namespace Rollway.Engine.UI;

/// <summary>
/// Shows a <see cref="VideoPlayer"/>'s picture in the <see cref="Image"/> on the same object. The
/// sprite is made again only when the player's texture is replaced (a clip of another size), so a
/// playing video costs the image nothing per frame.
/// </summary>
public sealed class VideoImage : Component
{
    private Texture? _shown;

    public VideoPlayer? Player { get; set; }

    protected override void LateUpdate()
    {
        if (Player?.Texture is not { } texture || ReferenceEquals(texture, _shown) || GetComponent<Image>() is not { } image)
            return;
        _shown = texture;
        image.Sprite = Sprite.Create(texture);
    }
}

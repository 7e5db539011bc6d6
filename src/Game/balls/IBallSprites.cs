using Rollway.Engine;

/// <summary>The pictures of a ball for the shop and the try-ball offer.</summary>
public interface IBallSprites
{
    Texture? Icon { get; set; }
}

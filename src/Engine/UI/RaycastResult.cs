using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>One UI object under a screen point: the graphic hit and where it stands in the front-to-back order.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null && GameObject != null;

    public int SortOrder => Canvas?.SortOrder ?? 0;
}

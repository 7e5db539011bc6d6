using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.UI;

/// <summary>A tooltip: shows <see cref="Tip"/> while the pointer rests on this object, and hides it otherwise.</summary>
public sealed class HoverTip : Component, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? Tip { get; set; }

    protected override void OnEnable() => Tip?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData) => Tip?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => Tip?.SetActive(false);
}

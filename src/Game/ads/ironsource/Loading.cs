using Rollway.Engine;

namespace VelmoraAssets.IronSource;

/// <summary>A small overlay that hides itself <see cref="_duration"/> game seconds after each time it is shown.</summary>
public class Loading : Component
{
    private Routine? _hide;

    public float _duration { get; set; } = 1f;

    protected override void OnEnable()
    {
        StopCoroutine(_hide);
        _hide = Invoke(() => GameObject.SetActive(false), _duration);
    }
}

using Rollway.Engine;

/// <summary>Makes level objects tappable: a press whose ray from the main camera hits <see cref="layerMask"/> fires <see cref="onButtonClicked"/>.</summary>
public sealed class WorldSpaceButton : Component
{
    private Camera? _camera;
    private RaycastHit hit;

    public GameEvent onButtonClicked { get; set; } = new();

    /// <summary>Layers the tap ray can hit; any object on them fires the button.</summary>
    public LayerMask layerMask { get; set; }

    /// <summary>The last ray hit.</summary>
    public RaycastHit Hit => hit;

    protected override void Start() => _camera = Camera.Main;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0))
            return;
        if (_camera == null)
            _camera = Camera.Main;
        if (_camera == null)
            return;
        var ray = _camera.ScreenPointToRay(Input.MousePosition);
        if (Physics.Raycast(ray, out hit, float.PositiveInfinity, layerMask))
            onButtonClicked.Invoke();
    }
}

using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Turns gear wheels with the ball's speed: the right gear about its x axis, the left one the other
/// way, the top one about its y axis. A vertical drag sets which way they run (up: forward).
/// </summary>
public sealed class Gear : Component
{
    [NotCopied] private Vector2 _startPos;
    [NotCopied] private bool _isDragging;

    public Rigidbody? _player { get; set; }

    public Transform? rightGear { get; set; }

    public Transform? leftGear { get; set; }

    public Transform? topGear { get; set; }

    /// <summary>Degrees per second per unit of the ball's speed.</summary>
    public float baseRotationSpeed { get; set; } = 10f;

    /// <summary>+1 or −1: the way the gears run.</summary>
    public float _currentRotationSpeed { get; set; } = 1f;

    protected override void Update()
    {
        if (_player == null)
            return;
        var degrees = _currentRotationSpeed * Time.DeltaTime * _player.Velocity.Length() * baseRotationSpeed;
        rightGear?.Rotate(new Vector3(degrees, 0f, 0f), Space.Self);
        leftGear?.Rotate(new Vector3(-degrees, 0f, 0f), Space.Self);
        topGear?.Rotate(new Vector3(0f, -degrees, 0f), Space.Self);
    }

    protected override void LateUpdate()
    {
        var input = Input;
        if (input.GetMouseButtonDown(0))
        {
            _isDragging = true;
            _startPos = input.MousePosition;
        }
        else if (input.GetMouseButtonUp(0))
        {
            _isDragging = false;
        }
        if (!_isDragging)
            return;
        var position = input.MousePosition;
        var moved = position - _startPos;
        if (MathF.Abs(moved.Y) > MathF.Abs(moved.X))
            _currentRotationSpeed = moved.Y > 0f ? 1f : -1f;
        _startPos = position;
    }
}

/*
 * Records the object's start position and the camera's offset from it in Start, then uses that
 * offset each Update to keep the camera at the same distance. Collisions and triggers share one
 * handler, which acts on the other object's TagComponent and ignores objects without one.
 */
using System.Numerics;
using Rollway.Engine;

namespace Quenlo.Essentials.TagSystem;

/// <summary>
/// The tag kit's demonstration: a green object the camera follows, which colours the platforms it
/// touches and goes back to its start when it touches the finish.
/// </summary>
public sealed class Demo : Component
{
    private Vector3 _startPosition;
    private Vector3 _cameraOffset;
    private Transform? _camera;

    protected override void Start()
    {
        _startPosition = Transform.Position;
        _camera = Camera.Main?.Transform;
        // Taken once, before any movement: with the object at x 2 and the camera at x 5, the
        // camera stays 3 ahead.
        if (_camera is not null)
            _cameraOffset = _camera.Position - _startPosition;
        if (GetComponent<MeshRenderer>()?.Material is { } material)
            material.BaseColor = Color.Green;
    }

    protected override void Update()
    {
        if (_camera != null)
            _camera.Position = Transform.Position + _cameraOffset;
    }

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => Touched(other.GameObject);

    private void Touched(GameObject other)
    {
        var tag = other.GetComponent<TagComponent>();
        if (tag is null)
            return;
        if (tag.IsTag(AllTags.Platform))
        {
            Log.Info(other.Name + " : Triggered");
            Recolour(other);
        }
        else if (tag.IsTag(AllTags.Win))
        {
            // The finish is recoloured as well, before this object is moved back to its recorded
            // start.
            Recolour(other);
            Log.Info(other.Name + " : Triggered : Level Completed");
            Transform.Position = _startPosition;
        }
    }

    private void Recolour(GameObject other)
    {
        if (other.GetComponent<MeshRenderer>()?.Material is { } material)
            material.BaseColor = new Color(Random.NextFloat(), Random.NextFloat(), Random.NextFloat());
    }
}

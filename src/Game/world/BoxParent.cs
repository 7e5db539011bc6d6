using System.Numerics;
using Rollway.Engine;

/// <summary>
/// A bucket of pieces that collapses when the ball arrives: the pieces (the direct children with
/// rigid bodies) are held still until its 10-unit trigger box releases them, once.
/// </summary>
public sealed class BoxParent : Component
{
    public BoxCollider? m_BoxCollider { get; set; }

    public List<Rigidbody> m_rigidbodies { get; set; } = [];

    protected override void Start()
    {
        m_BoxCollider ??= GetComponent<BoxCollider>() ?? AddComponent<BoxCollider>();
        m_BoxCollider.IsTrigger = true;
        m_BoxCollider.Center = new Vector3(0f, 5f, 0f);
        m_BoxCollider.Size = new Vector3(10f, 10f, 10f);
        SetBox();
    }

    /// <summary>Collects the pieces and holds them still.</summary>
    public void SetBox()
    {
        foreach (var child in Transform.Children)
        {
            var body = child.GetComponent<Rigidbody>();
            if (body == null)
                continue;
            m_rigidbodies.Add(body);
            body.IsKinematic = true;
            body.UseGravity = false;
            body.CollisionDetectionMode = CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Lets the pieces fall, and switches the box off so it cannot fire again.</summary>
    public void ActivateRigidbodies()
    {
        foreach (var body in m_rigidbodies)
        {
            if (body == null)
                continue;
            body.UseGravity = true;
            body.IsKinematic = false;
        }
        if (m_BoxCollider != null)
            m_BoxCollider.Enabled = false;
    }
}

using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>How the world's contact handlers find the tag of what they touched.</summary>
internal static class TagLookup
{
    /// <summary>The enabled tag component of the object, or none.</summary>
    public static TagComponent? Of(GameObject go) => go.GetComponent<TagComponent>() is { Enabled: true } tag ? tag : null;

    /// <summary>The tag of the collider's own object, else of the object of its rigid body.</summary>
    public static TagComponent? Of(Collider collider)
    {
        var tag = Of(collider.GameObject);
        if (tag == null && collider.AttachedRigidbody is { } body && body.GameObject != collider.GameObject)
            tag = Of(body.GameObject);
        return tag;
    }

    /// <summary>The tag of the collider that was hit, else of its body's object.</summary>
    public static TagComponent? Of(Collision collision) => Of(collision.Collider);

    /// <summary>Takes the tag away for good: off at once (later contacts in this frame no longer see it), destroyed at the end of the frame.</summary>
    public static void Remove(TagComponent tag)
    {
        tag.Enabled = false;
        EngineObject.Destroy(tag);
    }
}

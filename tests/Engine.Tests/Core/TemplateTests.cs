/*
 * Checks how objects are copied from templates: what the copy owns, what it shares with the
 * template, and where it is placed. Templates come from CreateTemplateObject or from a builder
 * registered under a path, and Instantiate turns them into live objects in the active scene.
 * Holder carries one field for each kind of thing to copy, such as references inside and outside
 * the tree, a nested settings object, an event and an excluded number, so one copy can be checked
 * against its template field by field.
 */
using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Core;

public sealed class TemplateTests
{
    /// <summary>
    /// With this mark the copy receives its own Settings object, and the references inside it, list
    /// entries included, are redirected to the copied tree.
    /// </summary>
    [CopyWithTemplate]
    public sealed class Settings
    {
        public int Lives = 3;
        public Transform? Marker;
        public List<GameObject> Items = [];
    }

    private sealed class Holder : Component
    {
        public Transform? Target;
        public Holder? Partner;
        public GameObject? Outside;
        public Settings Settings = new();
        public GameEvent Clicked = new();
        public int Clicks;
        public int Awakes;

        /// <summary>
        /// Stays at its default in a copy: the template's 42 is read as 0 there.
        /// </summary>
        [NotCopied]
        public int Scratch;

        public void Click() => Clicks++;

        protected override void Awake()
        {
            Awakes++;
            // Everything of the copy is in place before the first awake runs.
            Assert.NotNull(Target);
        }
    }

    [Fact]
    public void A_copied_tree_refers_to_its_own_objects_and_shares_what_lies_outside()
    {
        using var harness = new EngineHarness(_ => { });
        var outside = new GameObject("Outside");
        var template = harness.Runtime.Content.CreateTemplateObject("Card");
        var child = new GameObject("Child", template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var partner = child.AddComponent<Holder>();
        // The links run both down and up the tree, so neither holder can be finished before the
        // other's copy exists. Copying must create the whole tree first or patch the references
        // later.
        holder.Target = child.Transform;
        holder.Partner = partner;
        partner.Target = template.Transform;
        holder.Outside = outside;
        holder.Settings.Marker = child.Transform;
        holder.Settings.Items.Add(child);
        // The listener is bound to the template's holder. The copy's event has to call the copy's
        // Click instead, or the template's counter would rise.
        holder.Clicked.AddListener(holder.Click);
        holder.Scratch = 42;
        // Differs from the default on purpose, to show that the enabled state is carried over as
        // well.
        partner.Enabled = false;

        var copy = EngineObject.Instantiate(template);
        var copiedHolder = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0);

        Assert.NotSame(template, copy);
        Assert.Equal("Card", copy.Name);
        Assert.Same(copiedChild, copiedHolder.Target);
        Assert.Same(copiedChild.GameObject.GetComponent<Holder>(), copiedHolder.Partner);
        Assert.Same(copy.Transform, copiedHolder.Partner!.Target);
        Assert.False(copiedHolder.Partner.Enabled);
        Assert.Same(outside, copiedHolder.Outside);
        Assert.NotSame(holder.Settings, copiedHolder.Settings);
        Assert.Same(copiedChild, copiedHolder.Settings.Marker);
        Assert.Same(copiedChild.GameObject, Assert.Single(copiedHolder.Settings.Items));
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.LocalPosition);
        Assert.Equal(0, copiedHolder.Scratch);

        copiedHolder.Clicked.Invoke();
        Assert.Equal(1, copiedHolder.Clicks);
        Assert.Equal(0, holder.Clicks);

        // The template itself never runs; the copy lives in the active scene.
        Assert.Equal(0, holder.Awakes);
        Assert.Equal(1, copiedHolder.Awakes);
        Assert.Same(harness.ActiveScene, copy.Scene);
    }

    [Fact]
    public void Instantiating_under_a_parent_at_a_pose_places_the_copy_there()
    {
        using var harness = new EngineHarness(_ => { });
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = harness.Runtime.Content.CreateTemplateObject("Piece");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);

        var local = EngineObject.Instantiate(template, parent.Transform);
        // The template's position is taken as local to the new parent: (10, 0, 0) plus (0, 1, 0)
        // gives (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), local.Transform.Position);

        // A given pose replaces the template's own position, so its offset of 1 in y is not added.
        var placed = EngineObject.Instantiate(template, new Vector3(5, 5, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
    }

    [Fact]
    public void Templates_registered_by_path_are_built_once_and_copied_on_instantiate()
    {
        var builds = 0;
        using var harness = new EngineHarness(_ => { });
        // The builder fills an empty root supplied by the engine, which is named after the last
        // part of the path: 2D/Life gives Life.
        harness.Runtime.Content.RegisterTemplate("2D/Life", root =>
        {
            builds++;
            // Target must be set here, because Holder.Awake asserts it on every copy.
            root.AddComponent<Holder>().Target = root.Transform;
        });

        var first = EngineObject.Instantiate(harness.Runtime.Content.Load<GameObject>("2D/Life")!);
        // The second load must reuse the template built for the first, which keeps the build count
        // at 1.
        var second = EngineObject.Instantiate(harness.Runtime.Content.Load<GameObject>("2D/Life")!);

        Assert.Equal(1, builds);
        Assert.Equal("Life", first.Name);
        // A reference to the root itself is redirected too, and a second copy points at its own
        // root and not at the first copy's.
        Assert.Same(second.Transform, second.GetComponent<Holder>()!.Target);
        Assert.Null(EngineObject.FindObjectsOfType<Holder>().FirstOrDefault(h => h.Target == null));
    }
}

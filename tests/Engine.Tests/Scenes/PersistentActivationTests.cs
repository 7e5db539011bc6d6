/*
 * Checks that an object leaving its scene during its own Awake does not disturb the waking of the
 * objects after it.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Scenes;

public sealed class PersistentActivationTests
{
    private sealed class Survivor : Component
    {
        protected override void Awake() => DontDestroyOnLoad(GameObject);
    }

    private sealed class Probe : Component
    {
        public bool Awoken { get; private set; }

        protected override void Awake() => Awoken = true;
    }

    [Fact]
    public void An_object_that_survives_scene_changes_from_its_awake_does_not_keep_the_next_object_asleep()
    {
        Probe? probe = null;
        using var harness = new EngineHarness(_ =>
        {
            // Created first on purpose: when it moves to the persistent scene, Next takes its
            // place among the roots, where a loop counting upwards would skip it.
            new GameObject("Service").AddComponent<Survivor>();
            probe = new GameObject("Next").AddComponent<Probe>();
        });

        Assert.True(probe!.Awoken);
        Assert.Equal("Service", Assert.Single(harness.Runtime.Scenes.PersistentScene.RootObjects).Name);
    }
}

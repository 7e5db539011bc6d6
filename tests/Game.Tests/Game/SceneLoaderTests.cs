/*
 * Checks that a scene reload needs both a load and an activation, and that the activation event
 * comes first, with a delay on game time before the scene is replaced. The tests reload the scene
 * they run in and tell the old copy from the new one by the number in the loader's name.
 */
using Quenlo;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Game;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// The scene callback runs again on a reload and raises the captured counter, so "Loader 2"
    /// exists only after the scene was built a second time. The journal outlives the reload too.
    /// The caller owns the harness and must dispose it.
    /// </summary>
    private static (EngineHarness, SceneLoader, List<string>) Gameplay()
    {
        var journal = new List<string>();
        var builds = 0;
        var harness = GameHarness.Create();
        harness.LoadScene("Classic", _ =>
        {
            builds++;
            var loader = new GameObject($"Loader {builds}").AddComponent<SceneLoader>();
            loader.OnActivateScene.AddListener(() => journal.Add("activate"));
        });
        return (harness, EngineObject.FindObjectOfType<SceneLoader>()!, journal);
    }

    [Fact]
    public void Load_and_activate_reloads_the_active_scene_after_the_event_and_the_delay()
    {
        var (harness, loader, journal) = Gameplay();
        using (harness)
        {
            loader.LoadAndActvateScene();
            // Three frames are enough for the event but not for the delay, so the first scene must
            // still be there.
            harness.Step(3);
            Assert.Equal(["activate"], journal);
            Assert.NotNull(GameObject.Find("Loader 1"));

            harness.StepSeconds(1.1f);
            Assert.Null(GameObject.Find("Loader 1"));
            Assert.NotNull(GameObject.Find("Loader 2"));
        }
    }

    [Fact]
    public void Activation_alone_does_nothing_and_a_load_alone_waits_until_activation_is_asked_for()
    {
        var (harness, loader, journal) = Gameplay();
        using (harness)
        {
            // Without a load before it, activation neither raises the event nor reloads, even
            // after two seconds.
            loader.ActivateScene();
            harness.StepSeconds(2f);
            Assert.NotNull(GameObject.Find("Loader 1"));
            Assert.Empty(journal);
        }

        (harness, loader, journal) = Gameplay();
        using (harness)
        {
            // The reverse order: the load is held for five seconds without an event until
            // activation is asked for.
            loader.LoadScene();
            harness.StepSeconds(5f);
            Assert.Empty(journal);
            Assert.NotNull(GameObject.Find("Loader 1"));

            loader.ActivateScene();
            harness.StepSeconds(1.2f);
            Assert.Equal(["activate"], journal);
            Assert.NotNull(GameObject.Find("Loader 2"));
        }
    }

    [Fact]
    public void The_delay_runs_on_game_time()
    {
        var (harness, loader, _) = Gameplay();
        using (harness)
        {
            loader.LoadAndActvateScene();
            harness.Step(3);
            // Freezing time after the event, in the middle of the delay, must hold the reload
            // back. Three seconds of frames would otherwise outlast it.
            harness.Runtime.Time.TimeScale = 0f;
            harness.StepSeconds(3f);
            Assert.NotNull(GameObject.Find("Loader 1"));
            harness.Runtime.Time.TimeScale = 1f;
            harness.StepSeconds(1.1f);
            Assert.NotNull(GameObject.Find("Loader 2"));
        }
    }
}

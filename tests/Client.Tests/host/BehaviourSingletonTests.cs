/*
 * Checks the life of the one manager that BehaviourSingleton keeps per class: how it is found or
 * made, what happens to a second one, and when it is withheld. Its state is static and outlives a
 * test instance, so the constructor and Dispose both restore the start values. Each test gets its
 * own headless engine for scenes and frames, and a recorder for the log lines.
 */
using Engine;
using Client.Core;

namespace Client.Tests.Host;

/// <summary>One scene-component manager per class, found or made, and none once the application quits.</summary>
public class BehaviourSingletonTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _log = LogRecorder.Start();

    public BehaviourSingletonTests() => BehaviourSingleton<Manager>.RestoreStartValues();

    private sealed class Manager : BehaviourSingleton<Manager>
    {
        /// <summary>
        /// Counts the OnInitialize calls, so a manager initialised twice or not at all shows up.
        /// </summary>
        public int Initialized;
        protected override void OnInitialize() => Initialized++;
    }

    [Fact]
    public void Instance_is_none_before_any_and_after_quitting_began_even_while_one_exists()
    {
        Assert.Null(Manager.Instance);
        var manager = new SceneObject("m").AddComponent<Manager>();
        Assert.Same(manager, Manager.Get());

        Application.Quit();
        _engine.RunFrames(1);
        // The manager is still alive here, so the null below comes from quitting and not from its
        // destruction.
        Assert.True(Engine.Scenes.Objects.IsAlive(manager));
        Assert.Null(Manager.Instance);
    }

    [Fact]
    public void The_first_of_two_stays_and_the_second_takes_its_node_down_at_once()
    {
        var first = new SceneObject("first").AddComponent<Manager>();
        var secondNode = new SceneObject("second");
        secondNode.AddComponent<Manager>();

        Assert.Same(first, Manager.Instance);
        // No frame has run since the second manager was added, so its node must go during
        // AddComponent itself.
        Assert.True(secondNode.isDestroyed);
        Assert.Equal(1, first.Initialized);
    }

    [Fact]
    public void Create_uses_the_one_in_the_scene_or_makes_one_kept_across_scene_loads()
    {
        var placed = new SceneObject("placed").AddComponent<Manager>();
        Assert.Same(placed, Manager.Create());
        Assert.Contains((LogLevel.Information, "[Singleton] Using instance Already created: placed"), _log.Entries);

        // With the placed manager gone, Create can no longer find one and has to make its own.
        Engine.Scenes.Objects.DestroyImmediate(placed.sceneObject);
        var made = Manager.Create();
        Assert.Same(made, Manager.Instance);
        Assert.Equal(1, made.Initialized);
        Assert.Equal("(singleton) " + typeof(Manager).FullName, made.sceneObject.name);
        Assert.Same(SceneManager.keptScene, made.sceneObject.scene);
    }

    public void Dispose()
    {
        BehaviourSingleton<Manager>.RestoreStartValues();
        _log.Dispose();
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Client.Callbacks;
using Client.Tests.Binding;
using Engine;

namespace Client.Tests.Host.Control;

/// <summary>The engine's arguments of one callback, each in an 8-byte slot; strings stay alive until disposed.</summary>
public sealed unsafe class CallbackArgs : IDisposable
{
    private readonly List<byte> _bytes = [];
    private readonly List<StandIn.Utf8> _texts = [];

    public CallbackArgs Add<T>(T value) where T : unmanaged
    {
        var slot = new byte[(sizeof(T) + 7) / 8 * 8];
        MemoryMarshal.Write(slot, in value);
        _bytes.AddRange(slot);
        return this;
    }

    public CallbackArgs Add(bool value) => Add(value ? 1L : 0L);

    public CallbackArgs Add(string? text)
    {
        var copy = new StandIn.Utf8(text);
        _texts.Add(copy);
        return Add(copy.Address);
    }

    public ReadOnlySpan<byte> Bytes => CollectionsMarshal.AsSpan(_bytes);

    public void Dispose()
    {
        foreach (var text in _texts)
            text.Dispose();
    }
}

/// <summary>
/// A headless engine with the engine's callbacks registered. Scene nodes made through <see cref="Node"/> are destroyed afterwards, so managers'
/// singletons do not outlive the test.
/// </summary>
public abstract class ControlTest : HostTest, IDisposable
{
    private readonly List<SceneObject> _made = [];

    protected ControlTest()
    {
        EngineCallbacks.Register();
    }

    protected HeadlessHost Headless { get; } = new();

    protected SceneObject Node(string name) => Track(new SceneObject(name));

    /// <summary>Destroys the node after the test.</summary>
    protected SceneObject Track(SceneObject node)
    {
        _made.Add(node);
        return node;
    }

    protected T Manager<T>() where T : Component, new() => Node(typeof(T).Name).AddComponent<T>();

    /// <summary>Makes the engine callback now, as the engine does from inside its update.</summary>
    protected static void Call(string callback, CallbackArgs? args = null)
    {
        Assert.Equal(0, StandIn.InvokeCallback(callback, 0, args is null ? [] : args.Bytes));
        args?.Dispose();
    }

    protected static CallbackArgs Args() => new();

    protected string[] Errors() => Logged.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Text).ToArray();

    public new void Dispose()
    {
        foreach (var node in _made)
        {
            if (Engine.Scenes.Objects.IsAlive(node))
                Engine.Scenes.Objects.DestroyImmediate(node);
        }
        if (Client.Terrain.TerrainManager.Instance is { } terrain)
            Engine.Scenes.Objects.DestroyImmediate(terrain.sceneObject);
        BindingDelegatesContainer.disposeBindingDelegates();
        Headless.Dispose();
        base.Dispose();
    }
}

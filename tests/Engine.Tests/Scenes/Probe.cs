/*
 * Gives scene tests a recorder of lifecycle callbacks and a base class that owns the engine's
 * lifetime. The test runner builds a new instance of a test class per test, so the EngineTest
 * constructor and Dispose bracket each one; the journal is static and outlives them, which is why
 * the constructor clears it.
 */
namespace Engine.Tests.Scenes;

/// <summary>A behaviour that writes every callback it gets, with its object's name, to a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = [];

    public static string[] Take()
    {
        // Copied before clearing, because the caller's entries must survive the reuse of the one
        // shared list.
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }

    private void Write(string callback) => Journal.Add($"{name}.{callback}");

    protected internal override void Awake() => Write("Awake");
    protected internal override void OnEnable() => Write("OnEnable");
    protected internal override void Start() => Write("Start");
    protected internal override void Update() => Write("Update");
    protected internal override void LateUpdate() => Write("LateUpdate");
    protected internal override void OnDisable() => Write("OnDisable");
    protected internal override void OnDestroy() => Write("OnDestroy");
    protected internal override void OnApplicationQuit() => Write("OnApplicationQuit");
    protected internal override void OnApplicationFocus(bool focused) => Write($"OnApplicationFocus({focused})");
}

/// <summary>Each test gets a fresh engine; the journal starts empty.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Host = new HeadlessHost();
        Probe.Journal.Clear();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

using vantor.sandbox.binding;
using Client.Host;
using Client.Tests.Binding;
using Engine;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Host;

/// <summary>One call the client made into the engine: the entry's name and its arguments as text.</summary>
public sealed record SentCall(string Name, params string[] Args)
{
    public bool Equals(SentCall? other) => other is not null && Name == other.Name && Args.SequenceEqual(other.Args);

    public override int GetHashCode() => HashCode.Combine(Name, Args.Length);

    public override string ToString() => Args.Length == 0 ? Name : $"{Name}({string.Join(", ", Args)})";

    /// <summary>A call log as the stand-in libraries write it: one call a line, its fields split by 0x1F.</summary>
    public static SentCall[] ParseLog(string text) => text.Length == 0
        ? []
        : text.Split('\n').Select(line => line.Split('\x1f')).Select(parts => new SentCall(parts[0], parts[1..])).ToArray();
}

/// <summary>The stand-in engine's host-facing test controls.</summary>
public static unsafe class StandInHost
{
    public static void Reset() => ((delegate* unmanaged<void>)StandIn.Export("binding_test_resetHost"))();

    /// <summary>Everything the client sent since the last reset or clear, in order.</summary>
    public static SentCall[] Sent() => SentCall.ParseLog(StandIn.ReadText(StandIn.Export("binding_test_sentLog")));

    public static SentCall[] Sent(string name) => Sent().Where(call => call.Name == name).ToArray();

    public static void ClearSent() => ((delegate* unmanaged<void>)StandIn.Export("binding_test_clearSentLog"))();

    public static void QueuePlayGame(int code, int arg, string? gameId)
    {
        using var game = new StandIn.Utf8(gameId);
        ((delegate* unmanaged<int, int, nint, void>)StandIn.Export("binding_test_queuePlayGame"))(code, arg, game.Address);
    }

    public static void QueueLogin(int result, string? info)
    {
        using var text = new StandIn.Utf8(info);
        ((delegate* unmanaged<int, nint, void>)StandIn.Export("binding_test_queueLogin"))(result, text.Address);
    }

    public static void QueueSuitList(string? json, int callType)
    {
        using var text = new StandIn.Utf8(json);
        ((delegate* unmanaged<nint, int, void>)StandIn.Export("binding_test_queueSuitList"))(text.Address, callType);
    }

    public static void QueueUpload(int success) => ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_queueUpload"))(success);

    public static void SetText(string control, string? value)
    {
        using var text = new StandIn.Utf8(value);
        ((delegate* unmanaged<nint, void>)StandIn.Export(control))(text.Address);
    }

    public static void SetVersion(string? version) => SetText("binding_test_setVersion", version);

    public static void SetClientEnv(string? environment) => SetText("binding_test_setClientEnv", environment);

    public static void SetServerAddress(string? address) => SetText("binding_test_setServerAddress", address);

    public static void SetShowGender(int show) => ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_setShowGender"))(show);

    public static void SetKeyState(int keyCode, int state) =>
        ((delegate* unmanaged<int, int, void>)StandIn.Export("binding_test_setKeyState"))(keyCode, state);

    public static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            PlainEntries.updateSandboxes();
    }
}

/// <summary>
/// A fresh host side for each test: the stand-in's host state, the client's state at its start values, and
/// the three result callbacks handed over to the engine with a new set of events.
/// </summary>
public abstract unsafe class HostTest : IDisposable
{
    private readonly Action<LogLevel, string> _previousSink;

    protected HostTest()
    {
        StandIn.EnsureEngine();
        StandInHost.Reset();
        ClientState.Reset();
        ResultCallbacks.Receiver = Events;
        PlainEntries.setLoginCallback(ResultCallbacks.Login);
        PlainEntries.setServerConfigCallback(ResultCallbacks.ServerConfig);
        PlainEntries.setPlayGameCallback(ResultCallbacks.PlayGame);
        StandInHost.ClearSent();
        _previousSink = Log.SetSink((level, text) => Logged.Add((level, text)));
    }

    protected HostEvents Events { get; } = SandboxManager.NewEvents();

    protected List<(LogLevel Level, string Text)> Logged { get; } = [];

    protected static ssClientApi Api => ssClientApi._instance ?? throw new InvalidOperationException("The engine has no control interface.");

    public void Dispose()
    {
        Log.SetSink(_previousSink);
        ResultCallbacks.Receiver = null;
        StandInHost.Reset();
        // Nothing of the test outlives it, so the drawn tests' window sees only real leaks when it closes.
        ClientState.Reset();
        GC.SuppressFinalize(this);
    }
}

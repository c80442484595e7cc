using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Client.Tests.Shell.Hub;

/// <summary>
/// A GraphQL endpoint on a loopback port whose answers the test gives, one request at a time: each request is held
/// until the test answers it with a body (status 200) or an HTTP error status, so the order of answers, and of
/// answers against the engine's events, is the test's. Each request's operation is the first of the platform's
/// hub operations its query names.
/// </summary>
internal sealed class ScriptedPlatform : IAsyncDisposable
{
    private static readonly string[] s_operations = ["joinMainCity(", "playMainCity(", "mainCity(", "leaveGameV1(", "teamInfo(", "joinGameV2("];

    private static readonly TimeSpan s_answerTimeout = TimeSpan.FromSeconds(30);

    private readonly BlockingCollection<Call> _received = [];
    private readonly ConcurrentQueue<Call> _every = new();
    private WebApplication _app = null!;

    /// <summary>One request the client sent, waiting for the test's answer.</summary>
    public sealed class Call(string operation, string query)
    {
        private readonly TaskCompletionSource<(int Status, string Body)> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>The operation's name, as "mainCity" or "joinGameV2".</summary>
        public string Operation { get; } = operation;

        public string Query { get; } = query;

        internal Task<(int Status, string Body)> Answered => _answer.Task;

        public void Answer(string body) => _answer.SetResult((200, body));

        public void Fail(int status) => _answer.SetResult((status, ""));

        // A request still held when the test ends is let go, so the server stops at once.
        internal void Release() => _answer.TrySetResult((503, ""));
    }

    public Uri BaseAddress { get; private set; } = null!;

    public string Endpoint => new Uri(BaseAddress, "graphql").ToString();

    /// <summary>Requests received and not yet taken by <see cref="TryTake"/>.</summary>
    public int Waiting => _received.Count;

    public static async Task<ScriptedPlatform> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var platform = new ScriptedPlatform();
        platform._app = builder.Build();
        platform._app.MapPost("/graphql", platform.AnswerAsync);
        await platform._app.StartAsync();
        var address = platform._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        platform.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        return platform;
    }

    /// <summary>
    /// Runs frames on the headless clock until <paramref name="done"/> holds, for answers that come over a socket:
    /// bounded by a generous wall-clock wait, after which the test fails with <paramref name="failure"/>.
    /// </summary>
    public static void RunFramesUntil(HeadlessHost headless, Func<bool> done, Func<string> failure)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > s_answerTimeout)
                Assert.Fail($"After {s_answerTimeout.TotalSeconds} s: {failure()}");
            headless.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>The next request received, waiting up to <paramref name="wait"/> on the wall clock, or none.</summary>
    public Call? TryTake(TimeSpan wait) => _received.TryTake(out var call, wait) ? call : null;

    private async Task AnswerAsync(HttpContext http)
    {
        using var body = await JsonDocument.ParseAsync(http.Request.Body);
        var query = body.RootElement.GetProperty("query").GetString() ?? "";
        var operation = s_operations.FirstOrDefault(name => query.Contains(name, StringComparison.Ordinal))?.TrimEnd('(') ?? "other";
        var call = new Call(operation, query);
        _every.Enqueue(call);
        _received.Add(call);
        var (status, text) = await call.Answered.WaitAsync(http.RequestAborted);
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(text, Encoding.UTF8);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var call in _every)
            call.Release();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _received.Dispose();
    }
}

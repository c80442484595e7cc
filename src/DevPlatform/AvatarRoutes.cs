using System.Text;
using System.Text.Json;
using DevPlatform.Data;
using DevPlatform.Rooms;
using Microsoft.AspNetCore.Http.Features;

namespace DevPlatform;

/// <summary>
/// The avatar store the engine reaches with the player's bearer token (401 without a live one):
/// GET and PUT /avatar/suits, the outfit list as JSON text ({"suitsDatas":[...]}, an empty list for a user who
/// never stored one), kept as the client wrote it; GET /avatar/items, the owned-item box
/// ({"AvailableList":[{"ID","Type","TimeSec","TimeLimitUnix"}]}, expired items included, so the client can tell
/// that one ran out); POST /avatar/items/new, the items granted since the last such call, as a bare array of the
/// box's item objects in the order they were given, at most
/// <see cref="PlatformDatabase.MaxNewItemsPerTake"/> a call (the rest stay new), each handed out once (the engine announces them to the
/// player after sign-in); PUT /avatar/snapshot/head and /avatar/snapshot/body, a PNG, the head's also becoming the
/// user's icon. A body too large is refused with 413 before it is stored, one of the wrong form with 400.
/// </summary>
public static class AvatarRoutes
{
    public const string SuitsPath = "/avatar/suits";
    public const string ItemsPath = "/avatar/items";
    public const string NewItemsPath = "/avatar/items/new";
    public const string SnapshotPrefix = "/avatar/snapshot/";

    /// <summary>Room for the 20 outfits a player can keep, many times over.</summary>
    public const int MaxSuitListBytes = 64 * 1024;

    /// <summary>Twice the raw pixels of the 512 by 512 pictures the client takes, so even one that does not compress fits.</summary>
    public const int MaxSnapshotBytes = 2 * 512 * 512 * 4;

    // The box's keys are spelled as its fields, not in the web's camel case.
    private static readonly JsonSerializerOptions s_exactNames = new();

    private const string EmptySuitList = """{"suitsDatas":[]}""";

    internal static void Map(WebApplication app, PlatformDatabase database, RoomService rooms)
    {
        app.MapGet(SuitsPath, (HttpRequest request) => AsUser(database, request, user =>
            Task.FromResult(JsonAnswer(Encoding.UTF8.GetBytes(database.SuitList(user) ?? EmptySuitList)))));
        app.MapPut(SuitsPath, (HttpRequest request) => AsUser(database, request, user => StoreSuitList(database, rooms, request, user)));
        app.MapGet(ItemsPath, (HttpRequest request) => AsUser(database, request, user =>
            Task.FromResult(JsonAnswer(JsonSerializer.SerializeToUtf8Bytes(ItemBoxOf(database, user), s_exactNames)))));
        app.MapPost(NewItemsPath, (HttpRequest request) => AsUser(database, request, user =>
            Task.FromResult(JsonAnswer(JsonSerializer.SerializeToUtf8Bytes(BoxItemsOf(database, database.TakeNewItems(user)), s_exactNames)))));
        app.MapPut(SnapshotPrefix + "{kind}", (string kind, HttpRequest request) => AsUser(database, request, user => StoreSnapshot(database, request, user, kind)));
    }

    // Sent whole with its length: the engine's client reads bodies framed by Content-Length only.
    private static IResult JsonAnswer(byte[] utf8) => Results.Bytes(utf8, "application/json");

    private static async Task<IResult> AsUser(PlatformDatabase database, HttpRequest request, Func<string, Task<IResult>> answer) =>
        BearerToken.UserOf(database, request) is { } user ? await answer(user).ConfigureAwait(false) : Results.StatusCode(StatusCodes.Status401Unauthorized);

    private static async Task<IResult> StoreSuitList(PlatformDatabase database, RoomService rooms, HttpRequest request, string user)
    {
        if (await BodyWithin(request, MaxSuitListBytes).ConfigureAwait(false) is not { } body)
            return TooLarge(MaxSuitListBytes);
        var text = Encoding.UTF8.GetString(body);
        if (!IsSuitList(text))
            return Results.Text("The body must be a JSON object whose \"suitsDatas\" is an array.", statusCode: StatusCodes.Status400BadRequest);
        database.StoreSuitList(user, text);
        rooms.OutfitChanged(user);
        return Results.NoContent();
    }

    private static async Task<IResult> StoreSnapshot(PlatformDatabase database, HttpRequest request, string user, string kind)
    {
        if (kind is not (PlatformDatabase.HeadSnapshot or PlatformDatabase.BodySnapshot))
            return Results.NotFound();
        if (await BodyWithin(request, MaxSnapshotBytes).ConfigureAwait(false) is not { } png)
            return TooLarge(MaxSnapshotBytes);
        if (!PlainPng.IsPng(png))
            return Results.Text("The body must be a PNG picture.", statusCode: StatusCodes.Status400BadRequest);
        database.StoreSnapshot(user, kind, png);
        return Results.NoContent();
    }

    private static bool IsSuitList(string text)
    {
        try
        {
            using var list = JsonDocument.Parse(text);
            return list.RootElement.ValueKind == JsonValueKind.Object
                && list.RootElement.TryGetProperty("suitsDatas", out var suits) && suits.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static ItemBox ItemBoxOf(PlatformDatabase database, string user) => new(BoxItemsOf(database, database.OwnedItems(user)));

    private static List<BoxItem> BoxItemsOf(PlatformDatabase database, List<OwnedItem> items)
    {
        var now = database.UnixNow();
        return [.. items.Select(item => new BoxItem(
            item.Id, item.Type, (int)Math.Clamp((item.TimeLimitUnix ?? 0) - now, 0, int.MaxValue), item.TimeLimitUnix ?? 0))];
    }

    /// <summary>The whole body when it holds at most <paramref name="limit"/> bytes; nothing when it holds more.</summary>
    private static async Task<byte[]?> BodyWithin(HttpRequest request, int limit)
    {
        if (request.ContentLength > limit)
            return null;
        // The platform's own bound is below a picture's: this route's is the one that holds here.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit + 1L;
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        for (int read; (read = await request.Body.ReadAsync(buffer).ConfigureAwait(false)) > 0;)
        {
            if (body.Length + read > limit)
                return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    private static IResult TooLarge(int limit) =>
        Results.Text($"The body holds more than {limit} bytes.", statusCode: StatusCodes.Status413PayloadTooLarge);

    private sealed record ItemBox(List<BoxItem> AvailableList);

    private sealed record BoxItem(string ID, int Type, int TimeSec, long TimeLimitUnix);
}

using System.Globalization;
using DevPlatform.Data;

namespace DevPlatform;

/// <summary>GET /icons/{user}.png: the user's profile icon, the head picture of their avatar once they uploaded one, before that a small picture in the user's colour.</summary>
public static class IconRoutes
{
    public const int IconSize = 32;

    public static string PathOf(string userId) => "icons/" + Uri.EscapeDataString(userId) + ".png";

    public static void Map(WebApplication app, PlatformDatabase database) =>
        app.MapGet("/icons/{file}", (string file) =>
        {
            var userId = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : file;
            if (database.Snapshot(userId, PlatformDatabase.HeadSnapshot) is { } head)
                return Results.Bytes(head, "image/png");
            return database.IconColor(userId) is { } color
                ? Results.Bytes(PlainPng.Solid(IconSize, IconSize, ParseColor(color)), "image/png")
                : Results.NotFound();
        });

    private static (byte R, byte G, byte B) ParseColor(string hex)
    {
        var value = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}

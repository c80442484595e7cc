using System.Text.Json;

namespace DevPlatform.Data;

/// <summary>Fills a new database from the seed file: development accounts, their relations, games, rooms and teams, outfits and owned items.</summary>
internal static class SeedLoader
{
    private static readonly JsonSerializerOptions s_options = new() { PropertyNameCaseInsensitive = true };

    public static void Load(PlatformDatabase database, string seedFile)
    {
        var seed = JsonSerializer.Deserialize<Seed>(File.ReadAllText(seedFile), s_options)
            ?? throw new InvalidDataException($"The seed file {seedFile} holds no seed.");
        foreach (var user in seed.Users)
            database.AddUser(user.Id, user.Account, user.Password, user.Nickname, user.IconColor, user.Status);
        foreach (var follow in seed.Follows)
            database.Execute("INSERT INTO follows VALUES ($a, $b)", ("$a", follow[0]), ("$b", follow[1]));
        foreach (var game in seed.Games)
        {
            database.Execute(
                "INSERT INTO games VALUES ($id, $name, $asset, $hash, $min, $max, $hub)",
                ("$id", game.Id), ("$name", game.Name), ("$asset", game.AssetId), ("$hash", game.AssetHash),
                ("$min", game.MinPlayers), ("$max", game.MaxPlayers), ("$hub", game.Hub ? 1 : 0));
        }
        foreach (var room in seed.Rooms)
            database.Execute("INSERT INTO rooms VALUES ($id, $game, $addr, $port)", ("$id", room.Id), ("$game", room.Game), ("$addr", room.Addr), ("$port", room.Port));
        foreach (var team in seed.Teams)
        {
            database.Execute(
                "INSERT INTO teams VALUES ($id, $leader, $state, $version, $game, $room)",
                ("$id", team.Id), ("$leader", team.Leader), ("$state", team.State), ("$version", team.Version), ("$game", team.Game), ("$room", team.Room));
            foreach (var member in team.Members)
                database.AddTeamMember(team.Id, member, pending: false);
            foreach (var member in team.Pending)
                database.AddTeamMember(team.Id, member, pending: true);
        }
        foreach (var invitation in seed.Invitations)
        {
            database.Execute(
                "INSERT INTO invitations VALUES ($id, $team, $game, $inviter, $invitee, $time, $version)",
                ("$id", invitation.Id), ("$team", invitation.Team), ("$game", invitation.Game), ("$inviter", invitation.Inviter),
                ("$invitee", invitation.Invitee), ("$time", invitation.Timestamp), ("$version", invitation.Version));
        }
        foreach (var error in seed.ForcedErrors)
            database.ForceError(error.Field, error.Errcode, error.Message, error.Times);
        // Stored compact, as the client writes its lists; a seed without avatar data leaves every user without.
        foreach (var suits in seed.SuitLists ?? [])
            database.StoreSuitList(suits.User, JsonSerializer.Serialize(suits.List));
        foreach (var item in seed.OwnedItems ?? [])
            database.GiveItem(item.User, new OwnedItem(item.Id, item.Type, LimitOf(item, database.UnixNow())), announce: item.New);
    }

    /// <summary>
    /// A seeded limit is stated in days from the seeding, so a development database shows a player's scale of time
    /// left ("6d23h") whenever it is made; a negative count ran out that many days before.
    /// </summary>
    private static long? LimitOf(SeedOwnedItem item, long seededAt) =>
        item.TimeLimitDays is { } days ? seededAt + days * TimeSpan.SecondsPerDay : null;

    private sealed record Seed(
        List<SeedUser> Users, List<string[]> Follows, List<SeedGame> Games, List<SeedRoom> Rooms,
        List<SeedTeam> Teams, List<SeedInvitation> Invitations, List<SeedError> ForcedErrors,
        List<SeedSuitList>? SuitLists, List<SeedOwnedItem>? OwnedItems);

    private sealed record SeedUser(string Id, string Account, string Password, string Nickname, string IconColor, string Status);

    private sealed record SeedGame(string Id, string Name, string AssetId, string AssetHash, int MinPlayers, int MaxPlayers, bool Hub);

    private sealed record SeedRoom(string Id, string Game, string Addr, int Port);

    private sealed record SeedTeam(string Id, string Leader, string State, int Version, string? Game, string? Room, List<string> Members, List<string> Pending);

    private sealed record SeedInvitation(string Id, string Team, string Game, string Inviter, string Invitee, long Timestamp, int Version);

    private sealed record SeedSuitList(string User, JsonElement List);

    /// <summary>An owned item; <see cref="New"/> gives it as just received, for the player's next sign-in to announce.</summary>
    private sealed record SeedOwnedItem(string User, string Id, int Type, int? TimeLimitDays, bool New);

    private sealed record SeedError(string Field, int Errcode, string Message, int Times);
}

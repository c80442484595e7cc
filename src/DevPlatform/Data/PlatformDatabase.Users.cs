/*
 * Keeps the user side of the platform's database: accounts, the one-way follow rows between them,
 * and the friend lists and searches built from both. A friendship is not stored; it is worked out
 * from the two possible follow rows whenever it is asked for. Lists start from user ids in id
 * order, which a lazy iterator turns into full entries while the caller filters and pages. Each
 * lookup is a query on its own connection, so a list is not one snapshot of the database.
 */
using Microsoft.Data.Sqlite;

namespace DevPlatform.Data;

public sealed partial class PlatformDatabase
{
    /// <summary>Adds an account; only the password's salted hash is kept.</summary>
    internal void AddUser(string userId, string account, string password, string nickname, string iconColor, string status)
    {
        var (salt, hash) = PasswordHash.Create(password);
        // Values go in by position, so their order must match the columns of the users table. A
        // repeated id or account breaks a uniqueness constraint and throws.
        Execute(
            "INSERT INTO users VALUES ($id, $account, $nickname, $color, $salt, $hash, $status)",
            ("$id", userId), ("$account", account), ("$nickname", nickname), ("$color", iconColor),
            ("$salt", salt), ("$hash", hash), ("$status", status));
    }

    public bool UserExists(string userId) => Scalar("SELECT 1 FROM users WHERE id = $u", ("$u", userId)) is not null;

    public UserInfo? UserInfo(string userId, Func<string, string> iconUrl) =>
        Rows("SELECT nickname FROM users WHERE id = $u", r => new UserInfo(r.GetString(0), iconUrl(userId)), ("$u", userId)).FirstOrDefault();

    public string? IconColor(string userId) => Scalar("SELECT icon_color FROM users WHERE id = $u", ("$u", userId)) as string;

    /// <summary>
    /// An unknown user reads as null and counts as offline; a status other than OFFLINE counts as
    /// online.
    /// </summary>
    public bool IsOnline(string userId) => (Scalar("SELECT status FROM users WHERE id = $u", ("$u", userId)) as string) is not null and not "OFFLINE";

    /// <summary>Following and unfollowing answer code 0, or 404 when the other user does not exist.</summary>
    public CodeMsg Follow(string userId, string otherId, bool follow)
    {
        if (!UserExists(otherId))
            return new CodeMsg(404, "no such user: " + otherId);
        // Repeating either request changes nothing and still answers 0: the insert ignores an
        // existing row, and the delete may match none.
        Execute(
            follow ? "INSERT OR IGNORE INTO follows VALUES ($a, $b)" : "DELETE FROM follows WHERE follower = $a AND followee = $b",
            ("$a", userId), ("$b", otherId));
        return new CodeMsg(0, "ok");
    }

    /// <summary>The users in relation <paramref name="relation"/> to <paramref name="userId"/>, optionally of one status, one page of them.</summary>
    public List<FriendEntry> Related(string userId, string relation, string? status, int skip, int limit, Func<string, string> iconUrl)
    {
        var others = Rows("SELECT id FROM users WHERE id <> $u ORDER BY id", r => r.GetString(0), ("$u", userId));
        // Relation is tested on bare ids, before names are read. Paging comes last, so skip 10
        // with limit 10 gives the 11th to 20th matches, not users.
        return Entries(userId, others.Where(other => RelationOf(userId, other) == relation), iconUrl)
            .Where(entry => status is null || StatusMatches(entry.status, status))
            .Skip(skip).Take(limit).ToList();
    }

    public int RelatedCount(string userId, string relation, string? status) =>
        Related(userId, relation, status, 0, int.MaxValue, static _ => "").Count;

    /// <summary>Users other than the searcher whose nickname or id holds the keyword, ignoring case.</summary>
    public List<FriendEntry> Search(string userId, string keyword, int skip, int limit, Func<string, string> iconUrl)
    {
        // instr takes the keyword literally, so % and _ are no wildcards.
        var found = Rows(
            "SELECT id FROM users WHERE id <> $u AND (instr(lower(nickname), lower($k)) > 0 OR instr(lower(id), lower($k)) > 0) ORDER BY id",
            r => r.GetString(0), ("$u", userId), ("$k", keyword));
        return Entries(userId, found, iconUrl).Skip(skip).Take(limit).ToList();
    }

    private IEnumerable<FriendEntry> Entries(string userId, IEnumerable<string> others, Func<string, string> iconUrl)
    {
        foreach (var other in others)
        {
            // Single throws if the id no longer has a row.
            var (nickname, status) = Rows("SELECT nickname, status FROM users WHERE id = $u", r => (r.GetString(0), r.GetString(1)), ("$u", other)).Single();
            yield return new FriendEntry(other, nickname, iconUrl(other), RelationOf(userId, other), status);
        }
    }

    // ONLINE asks for everyone signed in, playing or not.
    private static bool StatusMatches(string status, string wanted) => wanted == "ONLINE" ? status != "OFFLINE" : status == wanted;

    private string RelationOf(string userId, string other)
    {
        var follows = Scalar("SELECT 1 FROM follows WHERE follower = $a AND followee = $b", ("$a", userId), ("$b", other)) is not null;
        var followed = Scalar("SELECT 1 FROM follows WHERE follower = $b AND followee = $a", ("$a", userId), ("$b", other)) is not null;
        // If only A follows B, A sees FOLLOWING and B sees FOLLOWER.
        return (follows, followed) switch
        {
            (true, true) => "FRIEND",
            (true, false) => "FOLLOWING",
            (false, true) => "FOLLOWER",
            _ => "STRANGER",
        };
    }

    /// <summary>
    /// GetString throws on a NULL column, hence the test first.
    /// </summary>
    internal static string Text(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? "" : reader.GetString(column);
}

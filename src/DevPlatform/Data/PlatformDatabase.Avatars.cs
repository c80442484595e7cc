namespace DevPlatform.Data;

/// <summary>
/// The avatar side of a user: the outfit list as the text the client uploaded, the owned items with their time
/// limits and whether the player has yet to be told of them, and the head and body pictures, which the engine
/// reaches through <see cref="AvatarRoutes"/>.
/// </summary>
public sealed partial class PlatformDatabase
{
    /// <summary>The picture of the head: it also stands as the user's icon.</summary>
    public const string HeadSnapshot = "head";

    public const string BodySnapshot = "body";

    // Made on every start, so a database from before the avatar store gains its tables.
    private const string AvatarSchema = """
        CREATE TABLE IF NOT EXISTS avatar_suits (user_id TEXT PRIMARY KEY REFERENCES users(id), list_json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS avatar_items (user_id TEXT NOT NULL REFERENCES users(id), item_id TEXT NOT NULL,
            type INTEGER NOT NULL, time_limit INTEGER, is_new INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (user_id, item_id, type));
        CREATE TABLE IF NOT EXISTS avatar_snapshots (user_id TEXT NOT NULL REFERENCES users(id), kind TEXT NOT NULL,
            png BLOB NOT NULL, PRIMARY KEY (user_id, kind));
        """;

    // A database from before items were announced gains the mark; the items it already held count as seen.
    private void UpgradeAvatarItems()
    {
        if (Scalar("SELECT 1 FROM pragma_table_info('avatar_items') WHERE name = 'is_new'") is null)
            Execute("ALTER TABLE avatar_items ADD COLUMN is_new INTEGER NOT NULL DEFAULT 0");
    }

    /// <summary>The user's outfit list as it was stored, or nothing when the user never had one.</summary>
    public string? SuitList(string userId) => Scalar("SELECT list_json FROM avatar_suits WHERE user_id = $u", ("$u", userId)) as string;

    public void StoreSuitList(string userId, string listJson) =>
        Execute("INSERT OR REPLACE INTO avatar_suits VALUES ($u, $j)", ("$u", userId), ("$j", listJson));

    /// <summary>The user's owned items in the order they were given, expired ones included.</summary>
    public List<OwnedItem> OwnedItems(string userId) => Rows(
        "SELECT item_id, type, time_limit FROM avatar_items WHERE user_id = $u ORDER BY rowid",
        r => new OwnedItem(r.GetString(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetInt64(2)), ("$u", userId));

    /// <summary>
    /// Gives the user an item, or replaces the time limit of one they own; either way the item is new to the player
    /// until <see cref="TakeNewItems"/> hands it out, when <paramref name="announce"/> is set (a grant). The seed
    /// gives most items as already seen.
    /// </summary>
    public void GiveItem(string userId, OwnedItem item, bool announce) => Execute(
        "INSERT OR REPLACE INTO avatar_items VALUES ($u, $i, $t, $l, $n)",
        ("$u", userId), ("$i", item.Id), ("$t", item.Type), ("$l", item.TimeLimitUnix), ("$n", announce ? 1 : 0));

    /// <summary>The most new items one take hands out; the later ones stay new for the next take.</summary>
    public const int MaxNewItemsPerTake = 100;

    /// <summary>
    /// The user's first <see cref="MaxNewItemsPerTake"/> new items in the order they were given, marked seen in the
    /// same statement: a grant that lands meanwhile stays new for the next take, and none is handed out twice.
    /// </summary>
    public List<OwnedItem> TakeNewItems(string userId) => Rows(
        """
        UPDATE avatar_items SET is_new = 0 WHERE rowid IN
            (SELECT rowid FROM avatar_items WHERE user_id = $u AND is_new = 1 ORDER BY rowid LIMIT $n)
        RETURNING rowid, item_id, type, time_limit
        """,
        r => (Order: r.GetInt64(0), Item: new OwnedItem(r.GetString(1), r.GetInt32(2), r.IsDBNull(3) ? null : r.GetInt64(3))),
        ("$u", userId), ("$n", MaxNewItemsPerTake))
        .OrderBy(row => row.Order).Select(row => row.Item).ToList();

    /// <summary>The stored picture of the kind (<see cref="HeadSnapshot"/> or <see cref="BodySnapshot"/>), or nothing.</summary>
    public byte[]? Snapshot(string userId, string kind) =>
        Scalar("SELECT png FROM avatar_snapshots WHERE user_id = $u AND kind = $k", ("$u", userId), ("$k", kind)) as byte[];

    public void StoreSnapshot(string userId, string kind, byte[] png) =>
        Execute("INSERT OR REPLACE INTO avatar_snapshots VALUES ($u, $k, $p)", ("$u", userId), ("$k", kind), ("$p", png));

    /// <summary>The platform's clock in whole Unix seconds, against which owned items run out.</summary>
    public long UnixNow() => _clock.GetUtcNow().ToUnixTimeSeconds();
}

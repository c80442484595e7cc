using Microsoft.Data.Sqlite;

namespace DevPlatform.Data;

/// <summary>
/// The platform's state in one SQLite file. Each call opens its own pooled connection, so GraphQL fields resolved
/// side by side never share one.
/// </summary>
public sealed partial class PlatformDatabase
{
    public const string FileName = "platform.db";

    private readonly string _connectionString;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _tokenLifetime;
    private readonly TimeSpan _voiceTokenLifetime;

    private PlatformDatabase(string path, PlatformOptions options)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        _clock = options.Clock;
        _tokenLifetime = options.TokenLifetime;
        _voiceTokenLifetime = options.VoiceTokenLifetime;
    }

    /// <summary>
    /// Opens the database in the options' data folder, creating and seeding it when it is new. The folder and the
    /// file are the owner's only, since the file holds password and token hashes. A file that does not read whole
    /// throws <see cref="DamagedDatabaseException"/> and is left as it is: the caller decides whether it is set aside.
    /// </summary>
    public static PlatformDatabase Open(PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var path = Path.Combine(options.DataFolder, FileName);
        // An empty file is one a start stopped before it made the tables.
        var isNew = !File.Exists(path) || new FileInfo(path).Length == 0;
        PrivateFiles.Prepare(options.DataFolder, path);
        if (!isNew)
            DamagedDatabase.ThrowIfDamaged(path);
        var database = new PlatformDatabase(path, options);
        database.Execute(isNew ? Schema : TokenSchemaUpgrade);
        database.Execute(VoiceTokenSchema);
        database.Execute(AvatarSchema);
        database.UpgradeAvatarItems();
        database.Execute(TeamSchema);
        database.Execute(RoomSchemaUpgrade);
        if (isNew)
            SeedLoader.Load(database, options.SeedFile);
        return database;
    }

    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE users (id TEXT PRIMARY KEY, account TEXT UNIQUE NOT NULL, nickname TEXT NOT NULL, icon_color TEXT NOT NULL,
            salt BLOB NOT NULL, password_hash BLOB NOT NULL, status TEXT NOT NULL);
        CREATE TABLE session_tokens (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id), expires INTEGER NOT NULL);
        CREATE TABLE ended_sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id), expires INTEGER NOT NULL);
        CREATE TABLE follows (follower TEXT NOT NULL REFERENCES users(id), followee TEXT NOT NULL REFERENCES users(id),
            PRIMARY KEY (follower, followee));
        CREATE TABLE games (id TEXT PRIMARY KEY, name TEXT NOT NULL, asset_id TEXT NOT NULL, asset_hash TEXT NOT NULL,
            min_players INTEGER NOT NULL, max_players INTEGER NOT NULL, is_hub INTEGER NOT NULL);
        CREATE TABLE rooms (id TEXT PRIMARY KEY, game_id TEXT NOT NULL REFERENCES games(id), addr TEXT NOT NULL, port INTEGER NOT NULL);
        CREATE TABLE room_members (user_id TEXT PRIMARY KEY REFERENCES users(id), room_id TEXT NOT NULL REFERENCES rooms(id),
            room_token TEXT NOT NULL);
        CREATE TABLE teams (id TEXT PRIMARY KEY, leader_id TEXT NOT NULL, state TEXT NOT NULL, version INTEGER NOT NULL,
            game_id TEXT REFERENCES games(id), room_id TEXT REFERENCES rooms(id));
        CREATE TABLE team_members (team_id TEXT NOT NULL REFERENCES teams(id), user_id TEXT NOT NULL REFERENCES users(id),
            state TEXT NOT NULL, pending INTEGER NOT NULL, PRIMARY KEY (team_id, user_id));
        CREATE TABLE invitations (id TEXT PRIMARY KEY, team_id TEXT NOT NULL REFERENCES teams(id), game_id TEXT NOT NULL,
            inviter_id TEXT NOT NULL, invitee_id TEXT NOT NULL, timestamp INTEGER NOT NULL, version INTEGER NOT NULL);
        CREATE TABLE forced_errors (field TEXT PRIMARY KEY, errcode INTEGER NOT NULL, message TEXT NOT NULL, remaining INTEGER NOT NULL);
        """;

    // Databases made before tokens were hashed kept them in clear in "tokens": those are dropped, which signs
    // their holders out once. Those made before the platform could end a sign-in lack its table.
    private const string TokenSchemaUpgrade = """
        DROP TABLE IF EXISTS tokens;
        CREATE TABLE IF NOT EXISTS session_tokens (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id), expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS ended_sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id), expires INTEGER NOT NULL);
        """;

    // Many players' polls write side by side (every request moves its token's end on). Without a busy timeout a
    // writer that finds the file locked is retried by the driver only after long sleeps, which turns a moment's
    // wait into hundreds of milliseconds; SQLite's own wait retries within milliseconds. In WAL mode NORMAL syncs at
    // checkpoints only: a power cut may lose the last writes of a development platform, never the file.
    private const string ConnectionSettings = "PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL;";

    internal SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var settings = connection.CreateCommand();
        settings.CommandText = ConnectionSettings;
        settings.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Closes the connections this database keeps for reuse, so that its files are whole on disk and may be moved
    /// or removed. Only this database's pool is closed: another platform in the same process keeps its own, which
    /// closing every pool at once would pull from under its requests.
    /// </summary>
    public void CloseIdleConnections()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    internal int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = Connect();
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    internal object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = Connect();
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    internal List<T> Rows<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        using var connection = Connect();
        using var command = Command(connection, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(read(reader));
        return rows;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}

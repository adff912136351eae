using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Plinth.Hub;

/// <summary>
/// The screen's high scores, kept in an SQLite file. Records are ranked by score (higher is better) within one board
/// (level name + level version); equal scores share a rank. Thread-safe: calls are serialised; they block on disk I/O,
/// so the hub runs them off the main thread.
/// </summary>
public sealed class HighScoreStore
{
    /// <summary>Most uids a record keeps or a request looks for.</summary>
    public const int MAX_UIDS = 64;

    private const string SCHEMA = """
        CREATE TABLE IF NOT EXISTS scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            level_name TEXT NOT NULL,
            level_version TEXT NOT NULL,
            score REAL NOT NULL,
            score_string TEXT NOT NULL,
            uids TEXT NOT NULL,
            data TEXT NOT NULL,
            country_code TEXT NOT NULL,
            country_name TEXT NOT NULL,
            created_unix_ms INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_board ON scores (level_name, level_version, score DESC);
        """;

    private const string COLUMNS = """
        s.id, s.level_name, s.level_version, s.score, s.score_string, s.uids, s.data, s.country_code, s.country_name,
        (SELECT COUNT(*) FROM scores o WHERE o.level_name = s.level_name AND o.level_version = s.level_version AND o.score > s.score) + 1
        """;

    private readonly object _gate = new();
    private readonly string _connectionString;
    private readonly string _countryCode;
    private readonly string _countryName;

    /// <summary>Opens (or creates) the store in <paramref name="path"/>; a file that is not a readable database is set aside as "*.corrupt" and replaced.</summary>
    /// <param name="path">The database file.</param>
    /// <param name="countryCode">Country code written on the records stored here ("world" when unknown).</param>
    /// <param name="countryName">Country name written on the records stored here.</param>
    public HighScoreStore(string path, string countryCode = "world", string countryName = "")
    {
        Path = System.IO.Path.GetFullPath(path);
        _countryCode = countryCode;
        _countryName = countryName;
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            CreateSchema();
        }
        catch (SqliteException e)
        {
            Log.Warning($"High scores in {Path} are unreadable ({e.Message}); starting a new table.");
            File.Move(Path, Path + ".corrupt", overwrite: true);
            CreateSchema();
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Stores one score and returns the stored record (with its world rank at this moment).</summary>
    public JsonObject Store(string levelName, string levelVersion, float score, IReadOnlyList<string> uids, JsonObject data, string scoreString)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        ArgumentNullException.ThrowIfNull(levelVersion);
        ArgumentNullException.ThrowIfNull(uids);
        ArgumentNullException.ThrowIfNull(data);
        if (!float.IsFinite(score)) throw new ArgumentOutOfRangeException(nameof(score), score, "A high score must be a finite number.");
        var uidArray = new JsonArray(uids.Take(MAX_UIDS).Select(u => (JsonNode?)JsonValue.Create(u ?? "")).ToArray());
        lock (_gate)
        {
            using var db = Open();
            using var insert = db.CreateCommand();
            insert.CommandText = """
                INSERT INTO scores (level_name, level_version, score, score_string, uids, data, country_code, country_name, created_unix_ms)
                VALUES ($name, $version, $score, $scoreString, $uids, $data, $countryCode, $countryName, $created);
                SELECT last_insert_rowid();
                """;
            insert.Parameters.AddWithValue("$name", levelName);
            insert.Parameters.AddWithValue("$version", levelVersion);
            insert.Parameters.AddWithValue("$score", (double)score);
            insert.Parameters.AddWithValue("$scoreString", scoreString ?? "");
            insert.Parameters.AddWithValue("$uids", uidArray.ToJsonString());
            insert.Parameters.AddWithValue("$data", data.ToJsonString());
            insert.Parameters.AddWithValue("$countryCode", _countryCode);
            insert.Parameters.AddWithValue("$countryName", _countryName);
            insert.Parameters.AddWithValue("$created", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            long id = (long)insert.ExecuteScalar()!;

            using var read = db.CreateCommand();
            read.CommandText = $"SELECT {COLUMNS} FROM scores s WHERE s.id = $id";
            read.Parameters.AddWithValue("$id", id);
            using var reader = read.ExecuteReader();
            reader.Read();
            return ToRecord(reader);
        }
    }

    /// <summary>
    /// The records of one board, best first: the <paramref name="top"/> best (−1 for all), together with every record that
    /// holds one of <paramref name="uids"/>, cut to <paramref name="total"/> records (−1 for no limit).
    /// </summary>
    /// <param name="levelName">Board name.</param>
    /// <param name="levelVersion">Board version.</param>
    /// <param name="uids">Players whose records are wanted besides the best ones; empty for none.</param>
    /// <param name="total">Most records in the answer; −1 for no limit.</param>
    /// <param name="top">How many of the best records to include; −1 for all.</param>
    public JsonArray Request(string levelName, string levelVersion, IReadOnlyList<string> uids, int total, int top)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        ArgumentNullException.ThrowIfNull(levelVersion);
        var wanted = (uids ?? []).Where(u => !string.IsNullOrEmpty(u)).Distinct().Take(MAX_UIDS).ToArray();
        var rows = new SortedDictionary<(double NegScore, long Id), JsonObject>();
        lock (_gate)
        {
            using var db = Open();
            using (var best = db.CreateCommand())
            {
                best.CommandText = $"""
                    SELECT {COLUMNS} FROM scores s
                    WHERE s.level_name = $name AND s.level_version = $version
                    ORDER BY s.score DESC, s.id ASC LIMIT $top
                    """;
                best.Parameters.AddWithValue("$name", levelName);
                best.Parameters.AddWithValue("$version", levelVersion);
                best.Parameters.AddWithValue("$top", top < 0 ? -1 : top);
                Collect(best, rows);
            }
            if (wanted.Length > 0)
            {
                using var mine = db.CreateCommand();
                var names = new string[wanted.Length];
                for (int i = 0; i < wanted.Length; i++)
                {
                    names[i] = "$u" + i;
                    mine.Parameters.AddWithValue(names[i], wanted[i]);
                }
                mine.CommandText = $"""
                    SELECT {COLUMNS} FROM scores s
                    WHERE s.level_name = $name AND s.level_version = $version
                      AND EXISTS (SELECT 1 FROM json_each(s.uids) j WHERE j.value IN ({string.Join(", ", names)}))
                    """;
                mine.Parameters.AddWithValue("$name", levelName);
                mine.Parameters.AddWithValue("$version", levelVersion);
                Collect(mine, rows);
            }
        }
        var answer = new JsonArray();
        foreach (var record in rows.Values)
        {
            if (total >= 0 && answer.Count >= total) break;
            answer.Add((JsonNode)record);
        }
        return answer;
    }

    private static void Collect(SqliteCommand command, SortedDictionary<(double, long), JsonObject> into)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            long id = reader.GetInt64(0);
            double score = reader.GetDouble(3);
            into.TryAdd((-score, id), ToRecord(reader));
        }
    }

    // Read back through JSON text, so the numbers convert to whichever type the reader asks for, as in any parsed answer.
    private static JsonObject ToRecord(SqliteDataReader r) => (JsonObject)JsonNode.Parse(new JsonObject
    {
        ["id"] = r.GetInt64(0),
        ["level_name"] = r.GetString(1),
        ["level_version"] = r.GetString(2),
        ["score"] = (float)r.GetDouble(3),
        ["score_string"] = r.GetString(4),
        ["uids"] = ParseOr(r.GetString(5), () => new JsonArray()),
        ["data"] = ParseOr(r.GetString(6), () => new JsonObject()),
        ["ranks"] = new JsonObject { ["world"] = r.GetInt64(9) },
        ["location_country_code"] = r.GetString(7),
        ["location_country_name"] = r.GetString(8),
    }.ToJsonString())!;

    private static JsonNode ParseOr<T>(string json, Func<T> fallback) where T : JsonNode
    {
        try
        {
            return JsonNode.Parse(json) as T ?? fallback();
        }
        catch (JsonException)
        {
            Log.Warning("A stored high-score record has unreadable JSON; it is shown empty.");
            return fallback();
        }
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        return db;
    }

    private void CreateSchema()
    {
        using var db = Open();
        using var create = db.CreateCommand();
        create.CommandText = SCHEMA;
        create.ExecuteNonQuery();
    }
}

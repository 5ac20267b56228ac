using Amazons.Online;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Amazons.Server;

/// <summary>A stored match row, as the referee reads and writes it.</summary>
public sealed record MatchRow
{
    public long Id { get; set; }
    public int Width { get; set; }
    public long White { get; set; }
    public long Black { get; set; }
    public string Kind { get; set; } = "clock";
    public long IncrementMs { get; set; }
    public long TurnMs { get; set; }
    public long WhiteLeftMs { get; set; }
    public long BlackLeftMs { get; set; }
    public int TurnCount { get; set; }
    public List<string> Turns { get; set; } = new();

    /// <summary>The milliseconds each turn was charged, as many as <see cref="Turns"/>.</summary>
    public List<long> Times { get; set; } = new();
    public long LastAtMs { get; set; }
    public long DeadlineMs { get; set; }
    public string Status { get; set; } = "playing";
    public string Winner { get; set; } = "";
    public string Reason { get; set; } = "";

    /// <summary>Each side's time (or reserve, by days) at the start, for a rematch.</summary>
    public long StartMs { get; set; }

    /// <summary>The player whose question to take back waits; 0 when none does.</summary>
    public long TakebackBy { get; set; }

    /// <summary>When each player last asked to take back: "player:ms" words, the last minute's only.</summary>
    public string TakebackAsks { get; set; } = "";
    public long RematchBy { get; set; }
    public long RematchId { get; set; }
}

/// <summary>
/// The server's tables on SQLite (one instance) or PostgreSQL (several). Every change to a match is
/// a compare-and-set on its turn count, so two instances never both accept a turn.
/// </summary>
public sealed class MatchStore
{
    private readonly string _connection;
    public bool IsPostgres { get; }

    public MatchStore(string connection, bool postgres)
    {
        _connection = connection;
        IsPostgres = postgres;
    }

    /// <summary>A store from the --database option: a postgres:// URL, or a SQLite file.</summary>
    public static MatchStore From(string database)
    {
        if (database.StartsWith("postgres://", StringComparison.Ordinal) || database.StartsWith("postgresql://", StringComparison.Ordinal))
        {
            var uri = new Uri(database);
            var b = new NpgsqlConnectionStringBuilder
            {
                Host = uri.Host,
                Port = uri.Port > 0 ? uri.Port : 5432,
                Database = uri.AbsolutePath.Trim('/') is { Length: > 0 } db ? Uri.UnescapeDataString(db) : "amazons",
            };
            if (uri.UserInfo.Length > 0)
            {
                var parts = uri.UserInfo.Split(':', 2);
                b.Username = Uri.UnescapeDataString(parts[0]);
                if (parts.Length > 1)
                    b.Password = Uri.UnescapeDataString(parts[1]);
            }
            return new MatchStore(b.ConnectionString, true);
        }
        var s = new SqliteConnectionStringBuilder { DataSource = database, DefaultTimeout = 30 };
        return new MatchStore(s.ConnectionString, false);
    }

    public async Task<DbConnection> OpenAsync()
    {
        DbConnection c = IsPostgres ? new NpgsqlConnection(_connection) : new SqliteConnection(_connection);
        await c.OpenAsync();
        if (!IsPostgres)
        {
            using var cmd = c.CreateCommand();
            // In WAL mode NORMAL still never corrupts the file; a turn can be lost only with the power.
            cmd.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA synchronous = NORMAL;";
            await cmd.ExecuteNonQueryAsync();
        }
        return c;
    }

    private static readonly string[] Migrations =
    {
        """
        CREATE TABLE players (id BIGINT PRIMARY KEY, lookup TEXT NOT NULL UNIQUE, hash TEXT NOT NULL, name TEXT NOT NULL, created BIGINT NOT NULL);
        CREATE TABLE challenges (code TEXT PRIMARY KEY, owner BIGINT NOT NULL, width INTEGER NOT NULL, kind TEXT NOT NULL,
            seconds INTEGER NOT NULL, increment INTEGER NOT NULL, days INTEGER NOT NULL, reserve INTEGER NOT NULL,
            colour TEXT NOT NULL, private INTEGER NOT NULL, created BIGINT NOT NULL);
        CREATE TABLE matches (id BIGINT PRIMARY KEY, width INTEGER NOT NULL, white BIGINT NOT NULL, black BIGINT NOT NULL,
            kind TEXT NOT NULL, increment_ms BIGINT NOT NULL, turn_ms BIGINT NOT NULL, white_left BIGINT NOT NULL, black_left BIGINT NOT NULL,
            turns INTEGER NOT NULL, record TEXT NOT NULL, last_at BIGINT NOT NULL, deadline BIGINT NOT NULL,
            status TEXT NOT NULL, winner TEXT NOT NULL, reason TEXT NOT NULL);
        CREATE INDEX matches_deadline ON matches (status, deadline);
        CREATE INDEX matches_white ON matches (white);
        CREATE INDEX matches_black ON matches (black);
        """,
        """
        ALTER TABLE matches ADD COLUMN start_ms BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE matches ADD COLUMN takeback_by BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE matches ADD COLUMN takeback_asks TEXT NOT NULL DEFAULT '';
        ALTER TABLE matches ADD COLUMN rematch_by BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE matches ADD COLUMN rematch_id BIGINT NOT NULL DEFAULT 0;
        """,
        """
        ALTER TABLE matches ADD COLUMN times TEXT NOT NULL DEFAULT '';
        """,
    };

    /// <summary>Brings the schema up to date; several instances starting at once take turns.</summary>
    public async Task MigrateAsync()
    {
        await using var c = await OpenAsync();
        if (!IsPostgres)
            await ExecAsync(c, null, "PRAGMA journal_mode = WAL;");
        await using var tx = await c.BeginTransactionAsync();
        if (IsPostgres)
            await ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(47123);");
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        long version = await ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version;");
        for (int v = (int)version; v < Migrations.Length; v++)
        {
            await ExecAsync(c, tx, Migrations[v]);
            await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v);", ("v", v + 1));
        }
        await tx.CommitAsync();
    }

    // Players

    public async Task<(long id, string hash, string name)?> PlayerByLookupAsync(string lookup)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT id, hash, name FROM players WHERE lookup = @l;", ("l", lookup));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        return (r.GetInt64(0), r.GetString(1), r.GetString(2));
    }

    /// <summary>Adds a player; false when the lookup is taken (another instance added it first).</summary>
    public async Task<bool> AddPlayerAsync(long id, string lookup, string hash, string name, long now)
    {
        await using var c = await OpenAsync();
        string sql = IsPostgres
            ? "INSERT INTO players (id, lookup, hash, name, created) VALUES (@i, @l, @h, @n, @t) ON CONFLICT DO NOTHING;"
            : "INSERT OR IGNORE INTO players (id, lookup, hash, name, created) VALUES (@i, @l, @h, @n, @t);";
        return await ExecAsync(c, null, sql, ("i", id), ("l", lookup), ("h", hash), ("n", name), ("t", now)) == 1;
    }

    public async Task RenamePlayerAsync(long id, string name)
    {
        await using var c = await OpenAsync();
        await ExecAsync(c, null, "UPDATE players SET name = @n WHERE id = @i;", ("n", name), ("i", id));
    }

    public async Task<Dictionary<long, string>> NamesAsync(IEnumerable<long> ids)
    {
        var result = new Dictionary<long, string>();
        var list = ids.Distinct().ToList();
        if (list.Count == 0)
            return result;
        await using var c = await OpenAsync();
        var names = string.Join(", ", list.Select((_, i) => $"@p{i}"));
        await using var cmd = Command(c, null, $"SELECT id, name FROM players WHERE id IN ({names});", list.Select((v, i) => ($"p{i}", (object)v)).ToArray());
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            result[r.GetInt64(0)] = r.GetString(1);
        return result;
    }

    // Challenges

    public async Task<bool> AddChallengeAsync(string code, long owner, ChallengeOptions o, long now)
    {
        await using var c = await OpenAsync();
        string sql = (IsPostgres ? "INSERT INTO " : "INSERT OR IGNORE INTO ")
            + "challenges (code, owner, width, kind, seconds, increment, days, reserve, colour, private, created) VALUES (@c, @o, @w, @k, @s, @i, @d, @r, @col, @p, @t)"
            + (IsPostgres ? " ON CONFLICT DO NOTHING;" : ";");
        return await ExecAsync(c, null, sql, ("c", code), ("o", owner), ("w", o.Width), ("k", o.Kind), ("s", o.Seconds), ("i", o.IncrementSeconds),
            ("d", o.Days), ("r", o.ReserveDays), ("col", o.Colour), ("p", o.Private ? 1 : 0), ("t", now)) == 1;
    }

    public async Task<int> CountChallengesAsync(long owner)
    {
        await using var c = await OpenAsync();
        return (int)await ScalarAsync(c, null, "SELECT COUNT(*) FROM challenges WHERE owner = @o;", ("o", owner));
    }

    public async Task<List<(long owner, ChallengeInfo info)>> ChallengesAsync(string? code, int limit)
    {
        await using var c = await OpenAsync();
        var where = code != null ? "WHERE c.code = @c" : "WHERE c.private = 0";
        await using var cmd = Command(c, null,
            $"SELECT c.code, c.owner, p.name, c.width, c.kind, c.seconds, c.increment, c.days, c.reserve, c.colour, c.private FROM challenges c JOIN players p ON p.id = c.owner {where} ORDER BY c.created DESC LIMIT {limit};",
            ("c", code ?? ""));
        var list = new List<(long, ChallengeInfo)>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            list.Add((r.GetInt64(1), new ChallengeInfo(r.GetString(0), r.GetString(2), r.GetInt32(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetString(9), r.GetInt32(10) != 0)));
        return list;
    }

    /// <summary>The owner takes a challenge back; false when it is gone or not theirs.</summary>
    public async Task<bool> TakeChallengeAsync(string code, long owner)
    {
        await using var c = await OpenAsync();
        return await ExecAsync(c, null, "DELETE FROM challenges WHERE code = @c AND owner = @o;", ("c", code), ("o", owner)) == 1;
    }

    // Matches

    /// <summary>
    /// Takes the challenge and starts its match in one transaction: false, and nothing written, when
    /// another accepter or the owner took it first.
    /// </summary>
    public async Task<bool> StartMatchAsync(string code, MatchRow m)
    {
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        if (await ExecAsync(c, tx, "DELETE FROM challenges WHERE code = @c;", ("c", code)) != 1)
            return false;
        await AddMatchAsync(m, c, tx);
        await tx.CommitAsync();
        return true;
    }

    private static async Task AddMatchAsync(MatchRow m, DbConnection c, DbTransaction tx)
    {
        await ExecAsync(c, tx,
            $"INSERT INTO matches ({Columns}) " +
            "VALUES (@id, @w, @wh, @bl, @k, @inc, @tm, @wl, @bll, @n, @rec, @la, @dl, @st, @win, @why, @sm, @tb, @tba, @rb, @ri, @times);",
            Params(m));
    }

    public async Task<MatchRow?> MatchAsync(long id)
    {
        await using var c = await OpenAsync();
        return (await ReadMatchesAsync(Command(c, null, $"SELECT {Columns} FROM matches WHERE id = @id;", ("id", id)))).FirstOrDefault();
    }

    public async Task<List<MatchRow>> MatchesOfAsync(long player, int limit)
    {
        await using var c = await OpenAsync();
        return await ReadMatchesAsync(Command(c, null,
            $"SELECT {Columns} FROM matches WHERE white = @p OR black = @p ORDER BY CASE WHEN status = 'playing' THEN 0 ELSE 1 END, last_at DESC LIMIT {limit};", ("p", player)));
    }

    public async Task<List<MatchRow>> LiveMatchesAsync(int limit)
    {
        await using var c = await OpenAsync();
        return await ReadMatchesAsync(Command(c, null, $"SELECT {Columns} FROM matches WHERE status = 'playing' ORDER BY last_at DESC LIMIT {limit};"));
    }

    /// <summary>
    /// Writes the match as it stands after a change, only if its turn count and state are still what
    /// the caller read: true for the one writer whose change took. Any such change ends a question to
    /// take back; <paramref name="takebackBy"/> asks that it be that player's question still waiting.
    /// </summary>
    public async Task<bool> CompareAndSetAsync(MatchRow m, int expectedTurns, DbConnection? c = null, DbTransaction? tx = null, long? takebackBy = null)
    {
        DbConnection conn = c ?? await OpenAsync();
        try
        {
            var args = Params(m).Append(("expected", (object)expectedTurns));
            if (takebackBy is { } asker)
                args = args.Append(("asker", (object)asker));
            return await ExecAsync(conn, tx,
                "UPDATE matches SET turns = @n, record = @rec, times = @times, white_left = @wl, black_left = @bll, last_at = @la, deadline = @dl, status = @st, winner = @win, reason = @why, takeback_by = 0 " +
                "WHERE id = @id AND turns = @expected AND status = 'playing'" + (takebackBy != null ? " AND takeback_by = @asker;" : ";"),
                args.ToArray()) == 1;
        }
        finally
        {
            if (c == null)
                await conn.DisposeAsync();
        }
    }

    /// <summary>A question to take back, put only while the record is as the asker saw it and no other question waits.</summary>
    public async Task<bool> AskTakebackAsync(long id, int turns, long asker, string asks)
    {
        await using var c = await OpenAsync();
        return await ExecAsync(c, null,
            "UPDATE matches SET takeback_by = @a, takeback_asks = @asks WHERE id = @id AND turns = @n AND status = 'playing' AND takeback_by = 0;",
            ("a", asker), ("asks", asks), ("id", id), ("n", turns)) == 1;
    }

    /// <summary>The opponent declines the asker's question, if it still waits at this record.</summary>
    public async Task<bool> DeclineTakebackAsync(long id, int turns, long asker)
    {
        await using var c = await OpenAsync();
        return await ExecAsync(c, null, "UPDATE matches SET takeback_by = 0 WHERE id = @id AND turns = @n AND takeback_by = @a;",
            ("id", id), ("n", turns), ("a", asker)) == 1;
    }

    /// <summary>
    /// Sets or clears the rematch offer of a finished match: from <paramref name="from"/> to
    /// <paramref name="to"/> (a player, or 0), only while no rematch has started.
    /// </summary>
    public async Task<bool> SetRematchOfferAsync(long id, long from, long to)
    {
        await using var c = await OpenAsync();
        return await ExecAsync(c, null, "UPDATE matches SET rematch_by = @to WHERE id = @id AND status = 'over' AND rematch_by = @from AND rematch_id = 0;",
            ("to", to), ("id", id), ("from", from)) == 1;
    }

    /// <summary>
    /// Accepts the offerer's rematch and starts the new match in one transaction: false, and nothing
    /// written, when the offer was withdrawn or another answer came first.
    /// </summary>
    public async Task<bool> StartRematchAsync(long previous, long offerer, MatchRow m)
    {
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        if (await ExecAsync(c, tx, "UPDATE matches SET rematch_id = @new, rematch_by = 0 WHERE id = @id AND status = 'over' AND rematch_by = @by AND rematch_id = 0;",
                ("new", m.Id), ("id", previous), ("by", offerer)) != 1)
            return false;
        await AddMatchAsync(m, c, tx);
        await tx.CommitAsync();
        return true;
    }

    /// <summary>
    /// Matches whose mover's time ran out, each handed to <paramref name="decide"/> inside a
    /// transaction; on PostgreSQL the rows are locked and skipped by other instances' sweeps.
    /// </summary>
    public async Task<int> SweepAsync(long now, int limit, Func<MatchRow, MatchRow?> decide)
    {
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        string sql = $"SELECT {Columns} FROM matches WHERE status = 'playing' AND deadline < @now ORDER BY deadline LIMIT {limit}"
            + (IsPostgres ? " FOR UPDATE SKIP LOCKED;" : ";");
        var due = await ReadMatchesAsync(Command(c, tx, sql, ("now", now)));
        int ended = 0;
        foreach (var m in due)
        {
            if (decide(m) is { } over && await CompareAndSetAsync(over, m.TurnCount, c, tx))
                ended++;
        }
        await tx.CommitAsync();
        return ended;
    }

    private const string Columns = "id, width, white, black, kind, increment_ms, turn_ms, white_left, black_left, turns, record, last_at, deadline, status, winner, reason, "
        + "start_ms, takeback_by, takeback_asks, rematch_by, rematch_id, times";

    private static (string, object)[] Params(MatchRow m) => new (string, object)[]
    {
        ("id", m.Id), ("w", m.Width), ("wh", m.White), ("bl", m.Black), ("k", m.Kind), ("inc", m.IncrementMs), ("tm", m.TurnMs),
        ("wl", m.WhiteLeftMs), ("bll", m.BlackLeftMs), ("n", m.TurnCount), ("rec", string.Join(' ', m.Turns)), ("la", m.LastAtMs),
        ("dl", m.DeadlineMs), ("st", m.Status), ("win", m.Winner), ("why", m.Reason),
        ("sm", m.StartMs), ("tb", m.TakebackBy), ("tba", m.TakebackAsks), ("rb", m.RematchBy), ("ri", m.RematchId),
        ("times", string.Join(' ', m.Times.Select(t => t.ToString(System.Globalization.CultureInfo.InvariantCulture)))),
    };

    private static async Task<List<MatchRow>> ReadMatchesAsync(DbCommand cmd)
    {
        var list = new List<MatchRow>();
        await using (cmd)
        {
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                list.Add(new MatchRow
                {
                    Id = r.GetInt64(0),
                    Width = r.GetInt32(1),
                    White = r.GetInt64(2),
                    Black = r.GetInt64(3),
                    Kind = r.GetString(4),
                    IncrementMs = r.GetInt64(5),
                    TurnMs = r.GetInt64(6),
                    WhiteLeftMs = r.GetInt64(7),
                    BlackLeftMs = r.GetInt64(8),
                    TurnCount = r.GetInt32(9),
                    Turns = r.GetString(10).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList(),
                    LastAtMs = r.GetInt64(11),
                    DeadlineMs = r.GetInt64(12),
                    Status = r.GetString(13),
                    Winner = r.GetString(14),
                    Reason = r.GetString(15),
                    StartMs = r.GetInt64(16),
                    TakebackBy = r.GetInt64(17),
                    TakebackAsks = r.GetString(18),
                    RematchBy = r.GetInt64(19),
                    RematchId = r.GetInt64(20),
                    Times = Times(r.GetString(21)),
                });
            }
        }
        return list;
    }

    /// <summary>The turns' times as stored; a match from before they were kept reads as none.</summary>
    private static List<long> Times(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => long.TryParse(t, System.Globalization.CultureInfo.InvariantCulture, out long ms) ? ms : 0).ToList();

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<long> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}

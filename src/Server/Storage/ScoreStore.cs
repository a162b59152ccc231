using System.Data.Common;
using QuarrendaleWebBackend.Application.Dtos;

namespace Trenchline.Server.Storage;

/// <summary>A user as the service keeps it.</summary>
internal sealed record UserRow(Guid Id, string DisplayName, string FacebookId, int Rank)
{
    /// <summary>The user as others see it: the linked account stays private.</summary>
    public UserDto ToPublicDto() => new() { Id = Id, FacebookId = "", Rank = Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), DisplayName = DisplayName };

    /// <summary>The user as its owner sees it.</summary>
    public UserDto ToOwnDto() => new() { Id = Id, FacebookId = FacebookId, Rank = Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), DisplayName = DisplayName };
}

internal enum LinkResult { Linked, Taken, NoSuchUser }

/// <summary>
/// Users, scores and the global list. The list is ordered by waves (most first), then time (earlier first), then
/// id. A place is found from the per-wave counts (how many stand above a wave number) plus a short range count
/// inside one wave on the list-order index; pages walk that index from a known place, never from the top.
/// Writes go through the <see cref="WriteQueue"/>, so a reply is sent only after its commit.
/// </summary>
internal sealed class ScoreStore : IAsyncDisposable
{
    private const string ScoreColumns = "id, user_id, waves, rank, user_name, platform, signature, time";

    private readonly SqlDialect _dialect;
    private readonly WriteQueue _writes;
    private readonly TimeProvider _time;

    private ScoreStore(SqlDialect dialect, TimeProvider time)
    {
        _dialect = dialect;
        _time = time;
        _writes = new WriteQueue(dialect);
    }

    public string Description => _dialect.Description;

    public long Commits => _writes.Commits;

    /// <summary>Opens the database and creates or migrates its tables.</summary>
    public static async Task<ScoreStore> OpenAsync(SqlDialect dialect, TimeProvider time, CancellationToken ct = default)
    {
        await Schema.MigrateAsync(dialect, ct);
        return new ScoreStore(dialect, time);
    }

    // ---- users ----

    public Task<List<UserRow>> GetAllUsers() => Read(async (c, tx) =>
    {
        var list = new List<UserRow>();
        await using var cmd = Sql.Command(c, tx, "SELECT id, display_name, facebook_id, rank FROM users ORDER BY created, id");
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(ReadUser(r));
        return list;
    });

    public Task<UserRow?> GetUser(Guid id) => Read((c, tx) => FindUser(c, tx, "id", id.ToString()));

    public Task<UserRow?> GetUserByFacebookId(string facebookId) => Read((c, tx) => FindUser(c, tx, "facebook_id", facebookId));

    /// <summary>The user whose login token has this hash, if any.</summary>
    public Task<Guid?> UserOfTokenHash(string tokenHash) => Read(async (c, tx) =>
    {
        await using var cmd = Sql.Command(c, tx, "SELECT id FROM users WHERE token_hash = @h", ("@h", tokenHash));
        var v = await cmd.ExecuteScalarAsync();
        return v is string s && Guid.TryParse(s, out var id) ? id : (Guid?)null;
    });

    private static async Task<UserRow?> FindUser(DbConnection c, DbTransaction? tx, string column, string value)
    {
        // the column name is one of two constants of this class, never outside input
        string sql = column switch
        {
            "id" => "SELECT id, display_name, facebook_id, rank FROM users WHERE id = @v",
            "facebook_id" => "SELECT id, display_name, facebook_id, rank FROM users WHERE facebook_id = @v AND facebook_id <> ''",
            _ => throw new ArgumentOutOfRangeException(nameof(column)),
        };
        await using var cmd = Sql.Command(c, tx, sql, ("@v", value));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? ReadUser(r) : null;
    }

    private static UserRow ReadUser(DbDataReader r) =>
        new(Guid.Parse(r.GetString(0)), r.GetString(1), r.GetString(2), Convert.ToInt32(r.GetValue(3)));

    /// <summary>Links a social-network account to a user; an account already linked to another user is refused.</summary>
    public Task<(LinkResult Result, UserRow? User)> SetFacebookId(Guid userId, string facebookId) => _writes.Run(async (c, tx) =>
    {
        var owner = await FindUser(c, tx, "facebook_id", facebookId);
        if (owner is not null && owner.Id != userId) return (LinkResult.Taken, (UserRow?)null);
        int n = await Sql.Execute(c, tx, "UPDATE users SET facebook_id = @f WHERE id = @id", ("@f", facebookId), ("@id", userId.ToString()));
        if (n == 0) return (LinkResult.NoSuchUser, null);
        return (LinkResult.Linked, await FindUser(c, tx, "id", userId.ToString()));
    });

    // ---- scores ----

    /// <summary>
    /// Stores a score. With <paramref name="newUserTokenHash"/> a new user is created for it (an anonymous
    /// submission); otherwise it goes to <paramref name="userId"/>, who must exist.
    /// </summary>
    public Task<ScoreDtoOutput> AddScore(Guid userId, ScoreDtoInput input, string? newUserTokenHash) => _writes.Run(async (c, tx) =>
    {
        long now = _time.GetUtcNow().UtcTicks;
        string name = input.UserName ?? ScoreDtoInput.DefaultUserName;
        if (newUserTokenHash is not null)
        {
            await Sql.Execute(c, tx, "INSERT INTO users (id, display_name, facebook_id, rank, token_hash, created) VALUES (@id, @n, '', @r, @h, @t)",
                ("@id", userId.ToString()), ("@n", name), ("@r", input.Rank), ("@h", newUserTokenHash), ("@t", now));
        }
        else
        {
            int updated = await Sql.Execute(c, tx, "UPDATE users SET display_name = @n, rank = @r WHERE id = @id",
                ("@n", name), ("@r", input.Rank), ("@id", userId.ToString()));
            if (updated == 0) throw new KeyNotFoundException("no such user");
        }
        var score = new ScoreDtoOutput
        {
            Id = Guid.NewGuid(),
            UserId = userId,
            Waves = input.Waves,
            Rank = input.Rank,
            UserName = name,
            Platform = input.Platform,
            Transmogrification = input.Transmogrification ?? "",
            Time = new DateTime(now, DateTimeKind.Utc),
        };
        await Sql.Execute(c, tx, $"INSERT INTO scores ({ScoreColumns}) VALUES (@id, @u, @w, @r, @n, @p, @s, @t)",
            ("@id", score.Id.ToString()), ("@u", userId.ToString()), ("@w", score.Waves), ("@r", score.Rank),
            ("@n", name), ("@p", score.Platform), ("@s", score.Transmogrification), ("@t", now));
        await Sql.Execute(c, tx, "INSERT INTO wave_counts (waves, count) VALUES (@w, 1) ON CONFLICT (waves) DO UPDATE SET count = wave_counts.count + 1",
            ("@w", score.Waves));
        score.ListPosition = (int)await PlaceOf(c, tx, score.Waves, now, score.Id);
        return score;
    });

    /// <summary>Every score of a user, best first, with their places.</summary>
    public Task<List<ScoreDtoOutput>> GetUserScores(Guid userId) => Read(async (c, tx) =>
    {
        var list = await ReadScores(c, tx, $"SELECT {ScoreColumns} FROM scores WHERE user_id = @u ORDER BY waves DESC, time, id", ("@u", userId.ToString()));
        foreach (var s in list) s.ListPosition = (int)await PlaceOf(c, tx, s.Waves, s.Time.Ticks, s.Id);
        return list;
    });

    /// <summary>Places <paramref name="start"/> to start + count - 1 of the list (fewer at its end).</summary>
    public Task<List<ScoreDtoOutput>> GetScores(int start, int count) => Read((c, tx) => Page(c, tx, start, count));

    /// <summary>The last <paramref name="count"/> places of the list.</summary>
    public Task<List<ScoreDtoOutput>> GetLastScores(int count) => Read(async (c, tx) =>
    {
        long total = await Total(c, tx);
        long start = Math.Max(1, total - count + 1);
        return await Page(c, tx, start, count);
    });

    /// <summary>
    /// <paramref name="count"/> entries centred on where a new score of <paramref name="waves"/> would land (after
    /// every entry with as many waves or more), shifted to stay full at the top and bottom of the list.
    /// </summary>
    public Task<List<ScoreDtoOutput>> GetNearbyScores(int count, int waves) => Read(async (c, tx) =>
    {
        long total = await Total(c, tx);
        long atOrAbove = await Sql.Long(c, tx, "SELECT COALESCE(SUM(count), 0) FROM wave_counts WHERE waves >= @w", ("@w", waves));
        long below = total - atOrAbove;
        int half = count / 2;
        int takeAbove = (int)Math.Min(atOrAbove, Math.Max(half, count - below));
        int takeBelow = (int)Math.Min(below, count - takeAbove);
        // the entries just above the landing point, read upwards from it, then turned round
        var above = await ReadScores(c, tx,
            $"SELECT {ScoreColumns} FROM scores WHERE waves >= @w ORDER BY waves ASC, time DESC, id DESC LIMIT @n", ("@w", waves), ("@n", takeAbove));
        above.Reverse();
        var under = await ReadScores(c, tx,
            $"SELECT {ScoreColumns} FROM scores WHERE waves < @w ORDER BY waves DESC, time, id LIMIT @n", ("@w", waves), ("@n", takeBelow));
        long first = atOrAbove - above.Count + 1;
        var list = above.Concat(under).ToList();
        for (int i = 0; i < list.Count; i++) list[i].ListPosition = (int)(first + i);
        return list;
    });

    /// <summary>How many scores the list holds.</summary>
    public Task<long> Count() => Read((c, tx) => Total(c, tx));

    private static Task<long> Total(DbConnection c, DbTransaction? tx) => Sql.Long(c, tx, "SELECT COALESCE(SUM(count), 0) FROM wave_counts");

    private static async Task<List<ScoreDtoOutput>> Page(DbConnection c, DbTransaction? tx, long start, int count)
    {
        // the wave number at which place `start` stands, and how many places lie above that wave
        await using var find = Sql.Command(c, tx,
            "SELECT waves, cum - count FROM (SELECT waves, count, SUM(count) OVER (ORDER BY waves DESC) AS cum FROM wave_counts) t " +
            "WHERE cum >= @start ORDER BY waves DESC LIMIT 1", ("@start", start));
        int wave;
        long aboveWave;
        await using (var r = await find.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync()) return new List<ScoreDtoOutput>();
            wave = Convert.ToInt32(r.GetValue(0));
            aboveWave = Convert.ToInt64(r.GetValue(1));
        }
        long skip = start - 1 - aboveWave;
        var list = await ReadScores(c, tx,
            $"SELECT {ScoreColumns} FROM scores WHERE waves <= @w ORDER BY waves DESC, time, id LIMIT @n OFFSET @k", ("@w", wave), ("@n", count), ("@k", skip));
        for (int i = 0; i < list.Count; i++) list[i].ListPosition = (int)(start + i);
        return list;
    }

    /// <summary>The place of a stored score: those with more waves, plus those of its wave before it, plus one.</summary>
    private static async Task<long> PlaceOf(DbConnection c, DbTransaction? tx, int waves, long time, Guid id)
    {
        long above = await Sql.Long(c, tx, "SELECT COALESCE(SUM(count), 0) FROM wave_counts WHERE waves > @w", ("@w", waves));
        long before = await Sql.Long(c, tx,
            "SELECT COUNT(*) FROM scores WHERE waves = @w AND (time < @t OR (time = @t AND id < @id))", ("@w", waves), ("@t", time), ("@id", id.ToString()));
        return above + before + 1;
    }

    private static async Task<List<ScoreDtoOutput>> ReadScores(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        var list = new List<ScoreDtoOutput>();
        await using var cmd = Sql.Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            list.Add(new ScoreDtoOutput
            {
                Id = Guid.Parse(r.GetString(0)),
                UserId = Guid.Parse(r.GetString(1)),
                Waves = Convert.ToInt32(r.GetValue(2)),
                Rank = Convert.ToInt32(r.GetValue(3)),
                UserName = r.GetString(4),
                Platform = Convert.ToInt32(r.GetValue(5)),
                Transmogrification = r.GetString(6),
                Time = new DateTime(Convert.ToInt64(r.GetValue(7)), DateTimeKind.Utc),
            });
        }
        return list;
    }

    private async Task<T> Read<T>(Func<DbConnection, DbTransaction, Task<T>> read)
    {
        await using var c = await _dialect.OpenAsync();
        await using var tx = _dialect.BeginSnapshot(c);
        var result = await read(c, tx);
        await tx.CommitAsync();
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        await _writes.DisposeAsync();
        await _dialect.DisposeAsync();
    }
}

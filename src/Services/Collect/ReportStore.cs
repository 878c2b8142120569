using System.Data.Common;
using System.Text;

namespace Services.Collect;

/// <summary>
/// The reports and the resolver's table, on SQLite or PostgreSQL (<see cref="StoreDialect"/>):
/// schema.sql applied at open, rows written in batches inside one transaction,
/// the page's list, groups and detail read with the same SQL on both. Every
/// value is bound as a parameter, never spliced into the SQL text. Safe to use
/// from several threads: the embedded file's one connection is used under a lock,
/// a server store takes a pooled connection per unit of work.
/// </summary>
public sealed class ReportStore : IDisposable
{
    private const string Columns =
        "received_at, app_id, server_id, uid, log_time, code, code_msg, did, device, device_name, " +
        "game_version, os, os_version, mno, nm, channel, geo, signature";
    private const int ColumnCount = 18;
    private const string SelectReport =
        "SELECT id, received_at, app_id, server_id, uid, log_time, code, code_msg, did, device, device_name, game_version, " +
        "os, os_version, mno, nm, channel, geo FROM reports";

    private readonly StoreDialect _dialect;
    private readonly DbConnection? _kept;
    private readonly Lock _gate = new();
    private long _rowCount;

    /// <summary>Opens the store <paramref name="target"/> names: a PostgreSQL URL or keyword string, else an SQLite file path.</summary>
    public static ReportStore Open(string target) =>
        new(PostgresDialect.Names(target) ? new PostgresDialect(target) : new SqliteDialect(target));

    public ReportStore(StoreDialect dialect)
    {
        _dialect = dialect;
        if (dialect.KeepsOneConnection) _kept = dialect.Open();
        try
        {
            Use(connection =>
            {
                var migrated = _dialect.LacksColumn(connection, "reports", "signature");
                if (migrated) Execute(connection, "ALTER TABLE reports ADD COLUMN signature TEXT NOT NULL DEFAULT ''");
                Execute(connection, _dialect.Schema(Schema()));
                if (migrated) SignOldRows(connection);
                _rowCount = CountRows(connection);
                return 0;
            });
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Where the store is (a file path, or a server's host, port and database); never a password.</summary>
    public string Path => _dialect.Description;

    /// <summary>Rows in the store, as counted at open and kept since.</summary>
    public long RowCount => Interlocked.Read(ref _rowCount);

    /// <summary>The schema text shipped inside the program.</summary>
    public static string Schema()
    {
        using var stream = typeof(ReportStore).Assembly.GetManifestResourceStream("Services.Collect.schema.sql")
            ?? throw new InvalidOperationException("The report schema is missing from the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Stores one report.</summary>
    public void Add(string appId, ReportFields fields, long receivedAt) => Add([new NewReport(appId, fields, receivedAt)]);

    /// <summary>Stores the reports in one transaction: all of them or, on an error, none.</summary>
    public void Add(IReadOnlyList<NewReport> reports)
    {
        if (reports.Count == 0) return;
        Use(connection =>
        {
            using var transaction = connection.BeginTransaction();
            // Statements of up to 200 rows keep within every store's limit on bound values.
            for (var start = 0; start < reports.Count; start += 200)
            {
                var count = Math.Min(200, reports.Count - start);
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = InsertText(count);
                for (var i = 0; i < count; i++) BindRow(command, i, reports[start + i]);
                command.ExecuteNonQuery();
            }
            transaction.Commit();
            Interlocked.Add(ref _rowCount, reports.Count);
            return 0;
        });
    }

    /// <summary>
    /// Drops the oldest rows past the rule: first those older than its age,
    /// then, while more rows than its cap remain, the lowest ids. Returns how many went.
    /// </summary>
    public long Trim(RetentionRule rule, long nowMs)
    {
        return Use(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM reports WHERE received_at < @cutoff";
            command.AddParameter("@cutoff", nowMs - (long)rule.MaxAge.TotalMilliseconds);
            long removed = command.ExecuteNonQuery();
            if (Interlocked.Read(ref _rowCount) - removed > rule.MaxRows)
            {
                using var byCount = connection.CreateCommand();
                byCount.CommandText = "DELETE FROM reports WHERE id <= (SELECT id FROM reports ORDER BY id DESC LIMIT 1 OFFSET @keep)";
                byCount.AddParameter("@keep", rule.MaxRows);
                removed += byCount.ExecuteNonQuery();
            }
            if (removed > 0) Interlocked.Exchange(ref _rowCount, CountRows(connection));
            return removed;
        });
    }

    /// <summary>The latest reports, newest first, filtered by code, device (id or name) and signature.</summary>
    public IReadOnlyList<StoredReport> Latest(ReportQuery query)
    {
        return Use(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = SelectReport + Where(command, query) + " ORDER BY id DESC LIMIT @limit";
            command.AddParameter("@limit", query.Limit);
            using var reader = command.ExecuteReader();
            var rows = new List<StoredReport>();
            while (reader.Read()) rows.Add(ReadReport(reader));
            return (IReadOnlyList<StoredReport>)rows;
        });
    }

    /// <summary>One report by its id, or null.</summary>
    public StoredReport? Find(long id)
    {
        return Use(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = SelectReport + " WHERE id = @id";
            command.AddParameter("@id", id);
            using var reader = command.ExecuteReader();
            return reader.Read() ? ReadReport(reader) : null;
        });
    }

    /// <summary>The reports grouped by error signature, the most recently seen first, with the same filters as <see cref="Latest"/>.</summary>
    public IReadOnlyList<ReportGroup> Groups(ReportQuery query)
    {
        return Use(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText =
                "SELECT g.signature, g.code, g.n, g.first_seen, g.last_seen, g.devices, g.latest_id, r.code_msg FROM (" +
                "SELECT signature, MIN(code) AS code, COUNT(*) AS n, MIN(received_at) AS first_seen, MAX(received_at) AS last_seen, " +
                "COUNT(DISTINCT did) AS devices, MAX(id) AS latest_id FROM reports" + Where(command, query) +
                " GROUP BY signature) g JOIN reports r ON r.id = g.latest_id ORDER BY g.latest_id DESC LIMIT @limit";
            command.AddParameter("@limit", query.Limit);
            using var reader = command.ExecuteReader();
            var groups = new List<ReportGroup>();
            while (reader.Read())
            {
                groups.Add(new ReportGroup(reader.GetString(0), Convert.ToInt32(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2)),
                    Convert.ToInt64(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4)), Convert.ToInt64(reader.GetValue(5)),
                    Convert.ToInt64(reader.GetValue(6)), reader.GetString(7)));
            }
            return (IReadOnlyList<ReportGroup>)groups;
        });
    }

    /// <summary>The resolver's addresses for a host name (";"-separated), or null when the name is unknown.</summary>
    public string? ResolverAddresses(string name)
    {
        return Use(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT addresses FROM resolver_names WHERE name = @name";
            command.AddParameter("@name", name);
            return command.ExecuteScalar() as string;
        });
    }

    /// <summary>Sets (or replaces) the resolver's answer for a host name.</summary>
    public void SetResolverAddresses(string name, string addresses)
    {
        Use(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText =
                "INSERT INTO resolver_names (name, addresses) VALUES (@name, @addresses) " +
                "ON CONFLICT (name) DO UPDATE SET addresses = excluded.addresses";
            command.AddParameter("@name", name);
            command.AddParameter("@addresses", addresses);
            return command.ExecuteNonQuery();
        });
    }

    public void Dispose()
    {
        lock (_gate) _kept?.Dispose();
        (_dialect as IDisposable)?.Dispose();
    }

    private T Use<T>(Func<DbConnection, T> work)
    {
        if (_kept != null)
        {
            lock (_gate) return work(_kept);
        }
        using var connection = _dialect.Open();
        return work(connection);
    }

    private static string Where(DbCommand command, ReportQuery query)
    {
        var where = new List<string>();
        if (query.Code != null)
        {
            where.Add("code = @code");
            command.AddParameter("@code", query.Code.Value);
        }
        if (!string.IsNullOrEmpty(query.Device))
        {
            where.Add("(did = @device OR device_name = @device)");
            command.AddParameter("@device", query.Device);
        }
        if (!string.IsNullOrEmpty(query.Signature))
        {
            where.Add("signature = @signature");
            command.AddParameter("@signature", query.Signature);
        }
        return where.Count > 0 ? " WHERE " + string.Join(" AND ", where) : "";
    }

    private static string InsertText(int rows)
    {
        var text = new StringBuilder("INSERT INTO reports (").Append(Columns).Append(") VALUES ");
        for (var r = 0; r < rows; r++)
        {
            text.Append(r == 0 ? "(" : ", (");
            for (var c = 0; c < ColumnCount; c++) text.Append(c == 0 ? "" : ", ").Append("@p").Append(r * ColumnCount + c);
            text.Append(')');
        }
        return text.ToString();
    }

    private static void BindRow(DbCommand command, int row, NewReport report)
    {
        var f = report.Fields;
        object[] values =
        [
            report.ReceivedAt, report.AppId, f.ServerId, f.Uid, f.LogTime, f.Code, f.CodeMsg, f.Did, f.Device, f.DeviceName,
            f.GameVersion, f.Os, f.OsVersion, f.Mno, f.Nm, f.Channel, f.Geo, ErrorSignature.Of(f.Code, f.CodeMsg),
        ];
        for (var c = 0; c < ColumnCount; c++) command.AddParameter("@p" + (row * ColumnCount + c), values[c]);
    }

    private static StoredReport ReadReport(DbDataReader reader)
    {
        var fields = new ReportFields(reader.GetInt32(3), reader.GetString(4), reader.GetInt64(5), reader.GetInt32(6),
            reader.GetString(7), reader.GetString(8), reader.GetString(9), reader.GetString(10), reader.GetString(11),
            reader.GetString(12), reader.GetString(13), reader.GetString(14), reader.GetString(15), reader.GetString(16),
            reader.GetString(17));
        return new StoredReport(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), fields);
    }

    // Rows stored before signatures existed get theirs once, so the grouped view covers them.
    private static void SignOldRows(DbConnection connection)
    {
        var unsigned = new List<(long Id, string Signature)>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT id, code, code_msg FROM reports WHERE signature = ''";
            using var reader = select.ExecuteReader();
            while (reader.Read()) unsigned.Add((reader.GetInt64(0), ErrorSignature.Of(reader.GetInt32(1), reader.GetString(2))));
        }
        using var transaction = connection.BeginTransaction();
        foreach (var (id, signature) in unsigned)
        {
            using var update = connection.CreateCommand();
            update.Transaction = transaction;
            update.CommandText = "UPDATE reports SET signature = @signature WHERE id = @id";
            update.AddParameter("@signature", signature);
            update.AddParameter("@id", id);
            update.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static long CountRows(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reports";
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private static void Execute(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

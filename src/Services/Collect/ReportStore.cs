using Microsoft.Data.Sqlite;

namespace Services.Collect;

/// <summary>
/// The SQLite file behind the collection service: the reports table and the
/// resolver's table (schema.sql, applied at open). One connection, used under
/// a lock, so concurrent posts are written one after the other. Every value is
/// bound as a parameter, never spliced into the SQL text.
/// </summary>
public sealed class ReportStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();

    public ReportStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        _connection.Open();
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout = 5000;\n" + Schema();
        command.ExecuteNonQuery();
    }

    public string Path { get; }

    /// <summary>The schema text shipped inside the program.</summary>
    public static string Schema()
    {
        using var stream = typeof(ReportStore).Assembly.GetManifestResourceStream("Services.Collect.schema.sql")
            ?? throw new InvalidOperationException("The report schema is missing from the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Stores one report; returns its row id.</summary>
    public long Add(string appId, ReportFields f, long receivedAt)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText =
                "INSERT INTO reports (received_at, app_id, server_id, uid, log_time, code, code_msg, did, device, device_name, " +
                "game_version, os, os_version, mno, nm, channel, geo) VALUES ($received_at, $app_id, $server_id, $uid, $log_time, " +
                "$code, $code_msg, $did, $device, $device_name, $game_version, $os, $os_version, $mno, $nm, $channel, $geo);" +
                " SELECT last_insert_rowid();";
            var p = command.Parameters;
            p.AddWithValue("$received_at", receivedAt);
            p.AddWithValue("$app_id", appId);
            p.AddWithValue("$server_id", f.ServerId);
            p.AddWithValue("$uid", f.Uid);
            p.AddWithValue("$log_time", f.LogTime);
            p.AddWithValue("$code", f.Code);
            p.AddWithValue("$code_msg", f.CodeMsg);
            p.AddWithValue("$did", f.Did);
            p.AddWithValue("$device", f.Device);
            p.AddWithValue("$device_name", f.DeviceName);
            p.AddWithValue("$game_version", f.GameVersion);
            p.AddWithValue("$os", f.Os);
            p.AddWithValue("$os_version", f.OsVersion);
            p.AddWithValue("$mno", f.Mno);
            p.AddWithValue("$nm", f.Nm);
            p.AddWithValue("$channel", f.Channel);
            p.AddWithValue("$geo", f.Geo);
            return (long)command.ExecuteScalar()!;
        }
    }

    /// <summary>The latest reports, newest first; <paramref name="device"/> matches the device id or the device name.</summary>
    public IReadOnlyList<StoredReport> Latest(int? code, string? device, int limit)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            var where = new List<string>();
            if (code != null)
            {
                where.Add("code = $code");
                command.Parameters.AddWithValue("$code", code.Value);
            }
            if (!string.IsNullOrEmpty(device))
            {
                where.Add("(did = $device OR device_name = $device)");
                command.Parameters.AddWithValue("$device", device);
            }
            command.CommandText =
                "SELECT id, received_at, app_id, server_id, uid, log_time, code, code_msg, did, device, device_name, game_version, " +
                "os, os_version, mno, nm, channel, geo FROM reports" +
                (where.Count > 0 ? " WHERE " + string.Join(" AND ", where) : "") +
                " ORDER BY id DESC LIMIT $limit";
            command.Parameters.AddWithValue("$limit", limit);
            var rows = new List<StoredReport>();
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var fields = new ReportFields(reader.GetInt32(3), reader.GetString(4), reader.GetInt64(5), reader.GetInt32(6),
                    reader.GetString(7), reader.GetString(8), reader.GetString(9), reader.GetString(10), reader.GetString(11),
                    reader.GetString(12), reader.GetString(13), reader.GetString(14), reader.GetString(15), reader.GetString(16),
                    reader.GetString(17));
                rows.Add(new StoredReport(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), fields));
            }
            return rows;
        }
    }

    /// <summary>The resolver's addresses for a host name (";"-separated), or null when the name is unknown.</summary>
    public string? ResolverAddresses(string name)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT addresses FROM resolver_names WHERE name = $name";
            command.Parameters.AddWithValue("$name", name);
            return command.ExecuteScalar() as string;
        }
    }

    /// <summary>Sets (or replaces) the resolver's answer for a host name.</summary>
    public void SetResolverAddresses(string name, string addresses)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText =
                "INSERT INTO resolver_names (name, addresses) VALUES ($name, $addresses) " +
                "ON CONFLICT (name) DO UPDATE SET addresses = excluded.addresses";
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$addresses", addresses);
            command.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (_gate) _connection.Dispose();
    }
}

using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Services.Collect;

/// <summary>The embedded default: one SQLite file, one connection kept open.</summary>
public sealed class SqliteDialect : StoreDialect
{
    private readonly string _connectionString;

    public SqliteDialect(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString();
    }

    public string Path { get; }

    public override string Description => Path;

    public override bool KeepsOneConnection => true;

    protected override string IdColumn => "INTEGER PRIMARY KEY";

    protected override string Int64Column => "INTEGER";

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // Readers in other processes (tools, tests) may hold the file briefly. With a write-ahead log a commit
        // needs no flush of its own, so a post is answered once its batch survives a crash of the service.
        command.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
        command.ExecuteNonQuery();
        return connection;
    }

    public override bool LacksColumn(DbConnection connection, string table, string column)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM pragma_table_info(@table)";
        command.AddParameter("@table", table);
        if (Convert.ToInt64(command.ExecuteScalar()) == 0) return false;
        command.CommandText = "SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @column";
        command.AddParameter("@column", column);
        return Convert.ToInt64(command.ExecuteScalar()) == 0;
    }
}

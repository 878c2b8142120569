using Npgsql;
using Services.Collect;

namespace Services.Tests.Collect;

/// <summary>
/// A fresh, empty report store of one kind for one test: an SQLite file in a
/// temporary folder, or a new database on the PostgreSQL server that
/// RPG_TEST_POSTGRES names (an administrator's URL; .ci/run starts a throwaway
/// server and sets it). Without that server the PostgreSQL cases are skipped,
/// unless RPG_TEST_POSTGRES_REQUIRED=1 says they must run.
/// </summary>
public sealed class TestStore : IDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    private const string ServerVariable = "RPG_TEST_POSTGRES";

    private readonly string? _folder;
    private readonly string? _adminConnection;
    private readonly string? _database;

    public static TheoryData<string> Kinds => [Sqlite, Postgres];

    public TestStore(string kind)
    {
        if (kind == Sqlite)
        {
            _folder = Path.Combine(Path.GetTempPath(), "store-tests", Guid.NewGuid().ToString("N"));
            Target = Path.Combine(_folder, "reports.db");
            return;
        }
        var admin = Environment.GetEnvironmentVariable(ServerVariable);
        if (string.IsNullOrEmpty(admin))
        {
            if (Environment.GetEnvironmentVariable(ServerVariable + "_REQUIRED") == "1")
                throw new InvalidOperationException($"{ServerVariable} must name a PostgreSQL server for this run.");
            throw new SkipException($"no PostgreSQL server: set {ServerVariable} (.ci/run starts one)");
        }
        _adminConnection = PostgresDialect.FromUrl(admin);
        _database = "reports_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(_adminConnection))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"CREATE DATABASE \"{_database}\"";
            command.ExecuteNonQuery();
        }
        Target = new NpgsqlConnectionStringBuilder(_adminConnection) { Database = _database }.ConnectionString;
    }

    /// <summary>What the store is opened with: a file path or a connection string.</summary>
    public string Target { get; }

    public void Dispose()
    {
        if (_folder != null)
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
            return;
        }
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(_adminConnection);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"DROP DATABASE IF EXISTS \"{_database}\" WITH (FORCE)";
        command.ExecuteNonQuery();
    }
}

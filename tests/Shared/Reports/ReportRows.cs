/*
 * Returns each row of the reports table as a dictionary from column name to value.
 */
using Microsoft.Data.Sqlite;

namespace Tests.Shared.Reports;

/// <summary>Reads the collection service's rows straight from its SQLite file, oldest first.</summary>
public static class ReportRows
{
    public static List<Dictionary<string, object>> Read(string databasePath)
    {
        // Without pooling, disposing the connection also closes the file. ReadOnly makes a missing
        // file an error instead of creating an empty database.
        using var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT * FROM reports ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<Dictionary<string, object>>();
        while (reader.Read())
        {
            var row = new Dictionary<string, object>();
            // A NULL column arrives as DBNull.Value, not as null.
            for (var i = 0; i < reader.FieldCount; i++) row[reader.GetName(i)] = reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}

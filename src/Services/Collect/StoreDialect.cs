using System.Data.Common;

namespace Services.Collect;

/// <summary>
/// What one SQL store does its own way: opening connections, the two schema
/// words of schema.sql, and adding a column that an older store lacks. All
/// other SQL is shared text.
/// </summary>
public abstract class StoreDialect
{
    /// <summary>Where the store is, for logs and the page; never a password.</summary>
    public abstract string Description { get; }

    /// <summary>
    /// True when the store keeps one connection for its whole life (an
    /// embedded file); false when each unit of work takes one from a pool.
    /// </summary>
    public abstract bool KeepsOneConnection { get; }

    /// <summary>The column type of the auto-numbered primary key.</summary>
    protected abstract string IdColumn { get; }

    /// <summary>The type name of a 64-bit integer column.</summary>
    protected abstract string Int64Column { get; }

    public abstract DbConnection Open();

    /// <summary>schema.sql with this store's words put in.</summary>
    public string Schema(string template) => template.Replace("{id}", IdColumn).Replace("{int64}", Int64Column);

    /// <summary>True when the table exists and lacks the column (a store written by an older version).</summary>
    public abstract bool LacksColumn(DbConnection connection, string table, string column);
}

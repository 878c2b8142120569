using System.Data.Common;

namespace Services.Collect;

/// <summary>Binding values as parameters, the one way values enter the store's SQL.</summary>
public static class DbCommandExtensions
{
    public static void AddParameter(this DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}

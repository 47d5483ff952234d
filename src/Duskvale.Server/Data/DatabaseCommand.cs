using System.Data.Common;

namespace Duskvale.Server.Data;

/// <summary>
/// One statement of the current unit. Parameters keep SQLite's "$name" form on either store; on PostgreSQL
/// they are bound under the name the rewritten text uses, and integer booleans stay integers.
/// </summary>
public sealed class DatabaseCommand : IDisposable
{
    private readonly DbCommand _command;

    internal DatabaseCommand(DbCommand command, bool postgres)
    {
        _command = command;
        Parameters = new ParameterList(command, postgres);
    }

    public ParameterList Parameters { get; }

    public DbDataReader ExecuteReader() => _command.ExecuteReader();

    public int ExecuteNonQuery() => _command.ExecuteNonQuery();

    public object? ExecuteScalar() => _command.ExecuteScalar();

    public void Dispose() => _command.Dispose();

    /// <summary>The statement's values.</summary>
    public sealed class ParameterList
    {
        private readonly DbCommand _command;
        private readonly bool _postgres;

        internal ParameterList(DbCommand command, bool postgres)
        {
            _command = command;
            _postgres = postgres;
        }

        public void AddWithValue(string name, object? value)
        {
            var parameter = _command.CreateParameter();
            parameter.ParameterName = _postgres ? PostgresSql.ParameterName(name) : name;
            parameter.Value = _postgres ? PostgresSql.Value(value) : value ?? DBNull.Value;
            _command.Parameters.Add(parameter);
        }
    }
}

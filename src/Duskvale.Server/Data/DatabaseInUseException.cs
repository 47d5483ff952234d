/*
 * Tells a database held by another server apart from other IO failures, while handlers of
 * IOException still catch it.
 */
namespace Duskvale.Server.Data;

/// <summary>Another running server holds the database file.</summary>
public sealed class DatabaseInUseException : IOException
{
    public DatabaseInUseException(string databasePath, Exception? inner = null)
        : base($"Another server already uses the database {databasePath}", inner)
    {
        DatabasePath = databasePath;
    }

    public string DatabasePath { get; }
}

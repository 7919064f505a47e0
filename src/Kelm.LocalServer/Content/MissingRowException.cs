namespace Kelm.LocalServer;

/// <summary>The tables lack a row that a request needs. The request is undone and refused.</summary>
internal sealed class MissingRowException(string table, object key) : Exception($"no {table} row {key}");

namespace Kelm.ContentBuild;

/// <summary>A kind of thing that a field can name: reports a value that names none.</summary>
internal delegate void Referent(TableSet tables, object value, Location at);

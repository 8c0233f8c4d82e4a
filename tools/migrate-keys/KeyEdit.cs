namespace MigrateKeys;

/// <summary>One key to rename: where its name is in the text read (start inclusive, end exclusive), its old and new name.</summary>
internal sealed record KeyEdit(int Start, int End, string OldKey, string NewKey);

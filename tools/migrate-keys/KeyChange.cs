namespace MigrateKeys;

/// <summary>One key renamed in a file: its line (from 1), the old key and the new one.</summary>
public sealed record KeyChange(int Line, string OldKey, string NewKey);

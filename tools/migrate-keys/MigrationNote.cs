namespace MigrateKeys;

/// <summary>Something in a file to look at by hand: its line (from 1) and what.</summary>
public sealed record MigrationNote(int Line, string Text);

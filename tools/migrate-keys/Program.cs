// Renames the old field keys of the engine's components, data assets and their records in content
// JSON and in JSON written inside C# string literals (test fixtures). See README.md.
//   dotnet run --project tools/migrate-keys                   rename in content/, tests/, bench/, tools/, docs/
//   dotnet run --project tools/migrate-keys -- --check        exit 1 and name the files that still use old keys
//   dotnet run --project tools/migrate-keys -- --dry-run      show every rename, write nothing
//   dotnet run --project tools/migrate-keys -- PATH...        only these files or folders
return MigrateKeys.KeyMigration.Run(args, Console.Out, Console.Error, Directory.GetCurrentDirectory());

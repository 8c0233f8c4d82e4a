namespace App.Tests.Validation;

/// <summary>Validation loads whole scenes, which share the SDK's and the game's statics: one at a time, apart from other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ValidationCollection
{
    public const string Name = "Validation runs";
}

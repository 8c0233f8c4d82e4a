namespace Testing.Tests;

/// <summary>Tests that boot SDK scenes share the SDK's statics; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkStaticsCollection
{
    public const string Name = "SDK statics";
}

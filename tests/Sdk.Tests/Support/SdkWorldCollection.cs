namespace Sdk.Tests.Support;

/// <summary>
/// Tests that boot SDK scenes share the SDK's statics (registered managers, runner instances);
/// they run one at a time. Each new world resets those statics when its first SDK behaviour wakes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkWorldCollection
{
    public const string Name = "SDK statics";
}

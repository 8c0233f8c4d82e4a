namespace Window.Tests;

/// <summary>Tests that run the windowed game share one copy of it and one X server.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowApp>
{
    public const string Name = "window";
}

using Vorla.Testing;

namespace Sdk.Tests.Support;

/// <summary>A probe actor of its own class, so queries for it find nothing else.</summary>
public class PlainActor : ProbeActor
{
}

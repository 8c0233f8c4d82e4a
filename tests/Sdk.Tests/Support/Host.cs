using Engine;

namespace Sdk.Tests.Support;

/// <summary>A behaviour that only hosts routines.</summary>
public sealed class Host : Behaviour
{
}

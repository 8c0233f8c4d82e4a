using Engine;

namespace Vorla.Testing;

/// <summary>A behaviour that does nothing but host multi-frame routines (and SDK schedulers) in a test.</summary>
public sealed class RoutineHost : Behaviour
{
}

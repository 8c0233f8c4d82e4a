using Vorla.Testing;

namespace Sdk.Tests.Support;

// Siblings, not subclasses of one another: a pass refuses two systems of one type, derived ones included.
public class SystemA : ProbeSystem
{
}

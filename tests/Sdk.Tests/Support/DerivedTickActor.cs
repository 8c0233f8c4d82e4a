/*
 * Adds nothing to TickActor except a distinct type that derives from it.
 */
using Vorla.Testing;

namespace Sdk.Tests.Support;

public sealed class DerivedTickActor : TickActor
{
}

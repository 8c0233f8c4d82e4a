/*
 * Gives tests a further concrete ProbeSystem, with all behaviour inherited.
 */
using Vorla.Testing;

namespace Sdk.Tests.Support;

public class SystemB : ProbeSystem
{
}

/*
 * Adds nothing to SystemB except a distinct type that derives from it.
 */
namespace Sdk.Tests.Support;

public sealed class DerivedSystemB : SystemB
{
}

/*
 * Checks by reflection that the callback delegate types exist for one to eight arguments with the
 * expected shape, and by direct calls how several targets on one delegate behave.
 */
using System.Collections;
using System.Reflection;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.CoreData;

public sealed class CallbackFamilyTests
{
    [Theory]
    [InlineData("OnDoAnything", false, false)]
    [InlineData("OnDoAnythingAsync", true, false)]
    [InlineData("OnDoAnythingArray", false, true)]
    [InlineData("OnDoAnythingAsyncArray", true, true)]
    public void Every_kind_exists_for_one_to_eight_arguments(string name, bool async, bool arrays)
    {
        Assembly sdk = typeof(OnDoAnything).Assembly;
        for (int n = 1; n <= 8; n++)
        {
            // The number after the backtick is the count of type parameters in a .NET type name;
            // GetType returns null when no such type exists.
            Type? type = sdk.GetType($"VorlaSDK.CoreDataLib.{name}`{n}");
            Assert.NotNull(type);
            MethodInfo invoke = type!.GetMethod("Invoke")!;
            Assert.Equal(async ? typeof(IEnumerator) : typeof(void), invoke.ReturnType);
            ParameterInfo[] ps = invoke.GetParameters();
            Assert.Equal(n, ps.Length);
            for (int i = 0; i < n; i++)
            {
                // Names count from 1, so the second parameter is t2, or t2s in the array kinds.
                Assert.Equal(arrays ? $"t{i + 1}s" : $"t{i + 1}", ps[i].Name);
                Assert.Equal(arrays, ps[i].ParameterType.IsArray);
            }
        }
    }

    [Fact]
    public void Targets_run_in_subscription_order_and_the_last_result_wins()
    {
        var calls = new List<string>();
        OnDoAnything<int, string>? ev = null;
        ev?.Invoke(1, "x"); // raising an empty value does nothing
        ev += (n, s) => calls.Add($"first {n}{s}");
        ev += (n, s) => calls.Add($"second {n}{s}");
        ev(1, "x");
        Assert.Equal(new[] { "first 1x", "second 1x" }, calls);

        // Two separate enumerators let Assert.Same tell whose result came back: a delegate with
        // several targets returns the value of the last one.
        IEnumerator a = new[] { 1 }.GetEnumerator(), b = new[] { 2 }.GetEnumerator();
        OnDoAnythingAsync? async = () => a;
        async += () => b;
        Assert.Same(b, async());
    }
}

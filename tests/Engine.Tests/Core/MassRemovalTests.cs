/*
 * Builds a few hundred probes with mixed execution orders, removes many of them in different ways
 * and compares the calls that follow with an order worked out separately. MakeProbes creates the
 * objects, Doomed picks the victims by index, and DispatchOrder computes the expected labels from
 * the same index rules, so these helpers must change together. The journal is cleared after the
 * removal, so the compared entries come from a later frame or broadcast. Two further tests act
 * from inside a disable callback, while the removals are still going on.
 */
using Vorla.Testing;

namespace Engine.Tests.Core;

/// <summary>
/// Destroying many behaviours at once (an unload, a frame's destructions, immediate destruction in a
/// loop): the survivors keep their dispatch order (execution order, then creation order) in every
/// phase and in broadcasts, and nothing destroyed is ever called again.
/// </summary>
public sealed class MassRemovalTests
{
    private const int Count = 240;

    /// <summary>
    /// Adds a broadcast to the recorded calls, so the order can be checked outside the frame phases
    /// too.
    /// </summary>
    private class Listener : Probe
    {
        protected internal override void OnApplicationFocus(bool hasFocus) => Record("focus");
    }

    [ExecutionOrder(-5)]
    private sealed class EarlyListener : Listener
    {
    }

    [ExecutionOrder(7)]
    private sealed class LateListener : Listener
    {
    }

    /// <summary>
    /// How the doomed objects go: by a request carried out in the next frame, at once inside the
    /// loop, or with the scene they belong to.
    /// </summary>
    public enum Removal
    {
        EndOfFrame,
        Immediate,
        Unload,
    }

    /// <summary>Probes P0..P(n-1) in creation order, with three execution orders interleaved.</summary>
    private static List<Probe> MakeProbes(TestWorld host, World world, int count)
    {
        var probes = new List<Probe>();
        for (int i = 0; i < count; i++)
        {
            SceneObject o = world.CreateObject("P" + i);
            Probe p = (i % 3) switch
            {
                0 => host.AddProbe<Listener>(o),
                1 => host.AddProbe<EarlyListener>(o),
                _ => host.AddProbe<LateListener>(o),
            };
            // Some have a child probe: a subtree dies together.
            if (i % 5 == 0) host.AddProbe<Listener>(world.CreateObject("P" + i + ".c", o.Transform));
            // Child probes are left out of the list, so index i is the probe labelled "P" + i;
            // children are reached only through their parent.
            probes.Add(p);
        }
        return probes;
    }

    /// <summary>
    /// Must match the type picked in MakeProbes and that type's attribute: P3 gives 0, P4 gives -5,
    /// P5 gives 7. Child probes have order 0 whatever their parent's.
    /// </summary>
    private static int OrderOf(int i) => (i % 3) switch { 0 => 0, 1 => -5, _ => 7 };

    /// <summary>Labels of the survivors in dispatch order: execution order, then creation order.</summary>
    private static List<string> DispatchOrder(IEnumerable<int> survivors) =>
        survivors
            .SelectMany(i => i % 5 == 0 ? new[] { (Order: OrderOf(i), Seq: 2 * i, Label: "P" + i), (Order: 0, Seq: 2 * i + 1, Label: "P" + i + ".c") } : new[] { (Order: OrderOf(i), Seq: 2 * i, Label: "P" + i) })
            .OrderBy(e => e.Order).ThenBy(e => e.Seq)
            .Select(e => e.Label)
            .ToList();

    /// <summary>
    /// 7919 leaves 10 when divided by 11, so an index survives when i % 11 is 1, 2 or 3. Of 240
    /// indices, 66 survive and 174 are doomed.
    /// </summary>
    private static bool Doomed(int i) => (i * 7919) % 11 < 8; // about three in four, scattered

    [Theory]
    [InlineData(Removal.EndOfFrame)]
    [InlineData(Removal.Immediate)]
    [InlineData(Removal.Unload)]
    public void Survivors_keep_their_order_and_the_destroyed_are_never_called_again(Removal removal)
    {
        var host = new TestWorld("boot", "next");
        List<Probe> probes = null!;
        host.Scene("boot", (world, _) => probes = MakeProbes(host, world, Count));
        host.Scene("next", (_, _) => { });
        host.Boot().Step();
        World world = host.World;
        var survivors = Enumerable.Range(0, Count).Where(i => !Doomed(i)).ToList();
        host.Journal.Clear();

        switch (removal)
        {
            case Removal.EndOfFrame:
                for (int i = 0; i < Count; i++) if (Doomed(i)) world.Destroy(probes[i].SceneObject);
                host.Step();
                break;
            case Removal.Immediate:
                for (int i = 0; i < Count; i++) if (Doomed(i)) world.DestroyImmediate(probes[i].SceneObject);
                break;
            case Removal.Unload:
                // Persisting the survivors takes them, and their children with them, out of the
                // scene's unload, so loading scene 1 destroys just the doomed.
                foreach (int i in survivors) world.Persist(probes[i].SceneObject);
                world.Scenes.LoadScene(1);
                host.Step();
                break;
        }
        // Counted before the journal is cleared; the entries after that must come from survivors
        // alone.
        int destroyed = host.Journal.Count(c => c.StartsWith("destroy:", StringComparison.Ordinal));
        host.Journal.Clear();

        host.Step();
        // Sends the focus broadcast outside a frame; the step before it supplied the other three
        // kinds, including one fixed step.
        world.SetApplicationFocus(false);

        // A child sorts right after its parent by creation but has its own order: P45 runs with
        // the -5 group, P45.c with the 0 group.
        List<string> expected = DispatchOrder(survivors);
        int doomedCount = Count - survivors.Count;
        // 174 doomed parents and the 36 children among them make 210 destroy calls, so a skipped
        // or doubled call shows.
        Assert.Equal(doomedCount + Enumerable.Range(0, Count).Count(i => Doomed(i) && i % 5 == 0), destroyed);
        foreach (string kind in new[] { "fixed", "frame", "after", "focus" })
        {
            Assert.Equal(expected, host.Journal.Of(kind).Select(c => c[(kind.Length + 1)..]).ToList());
        }
        Assert.Equal(expected.Count, world.Objects.Count);
        Assert.All(world.Objects, o => Assert.True(o.Exists()));
        // Roots keep creation order, whatever the execution orders of their probes.
        Assert.Equal(survivors.Select(i => "P" + i), world.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_survivor_disabled_and_enabled_again_while_others_are_destroyed_is_called_once_in_its_place()
    {
        var host = new TestWorld();
        List<Probe> probes = null!;
        host.Scene("boot", (world, _) => probes = MakeProbes(host, world, 30));
        host.Boot().Step();
        World world = host.World;
        // P10 and P13 run at -5 and P11 at 7, so the changes touch two execution orders.
        Probe toggled = probes[10], stopped = probes[11], woken = probes[13];
        // Disabled for a whole frame first, so that enabling it later has to put it back among the
        // others.
        woken.Enabled = false;
        host.Step();
        // The first doomed probe toggles the survivors from its disable callback, in the middle of the removals.
        probes[3].WhenDisabled = _ =>
        {
            toggled.Enabled = false;
            toggled.Enabled = true;
            stopped.Enabled = false;
            woken.Enabled = true;
        };
        // Neighbours on both sides of the three changed probes go, and P5 and P15 take their
        // children along.
        int[] doomed = { 2, 3, 4, 5, 6, 7, 8, 9, 12, 14, 15, 16, 17 };
        foreach (int i in doomed) world.Destroy(probes[i].SceneObject);
        host.Step();
        host.Journal.Clear();

        host.Step();

        // P11 is alive but disabled, so it gets no call. P10 and P13 must each appear once, after
        // P1 and before P19.
        var survivors = Enumerable.Range(0, 30).Except(doomed).Except(new[] { 11 });
        Assert.Equal(DispatchOrder(survivors), host.Journal.Of("frame").Select(c => c["frame:".Length..]).ToList());
    }

    [Fact]
    public void Callbacks_during_an_unload_see_no_object_destroyed_before_them()
    {
        var host = new TestWorld("boot", "next");
        List<Probe> probes = null!;
        host.Scene("boot", (world, _) => probes = MakeProbes(host, world, 60));
        host.Scene("next", (_, _) => { });
        host.Boot().Step();
        World world = host.World;
        // The last probe created stays, and the one before it, P58, does the looking, when the
        // rest of the scene has already been destroyed.
        Probe keeper = probes[59];
        world.Persist(keeper.SceneObject);
        var seen = new List<string>();
        Probe last = probes[58];
        last.WhenDisabled = p =>
        {
            // The three queries add only objects that no longer exist, so a clean view leaves
            // nothing but the index entry.
            seen.AddRange(p.World.Objects.Where(o => !o.Exists()).Select(o => "object " + o.Name));
            seen.AddRange(p.World.Roots.Where(o => !o.Exists()).Select(o => "root " + o.Name));
            seen.AddRange(p.World.FindAll<Probe>().Where(b => !b.Exists()).Select(b => "probe " + b.Label));
            // Only the dying one and the keeper are left as roots, in order.
            seen.Add($"index {keeper.Transform.SiblingIndex}");
        };

        world.Scenes.LoadScene(1);
        host.Step();

        // P58 is still a root at index 0 while it is being disabled, which puts the keeper at 1.
        Assert.Equal(new[] { "index 1" }, seen);
        Assert.Equal(new[] { "P59" }, world.Roots.Select(r => r.Name));
    }
}

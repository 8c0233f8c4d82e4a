/*
 * Changes a three-level chain of transforms in several ways and checks that positions and versions
 * below the change follow. Chain builds the hierarchy, and Change applies one named kind of
 * change, which the theory runs twice per pass, sometimes with a read in between.
 */
using System.Numerics;
using Engine.Mathematics;
using Vorla.Testing;

namespace Engine.Tests.Core;

/// <summary>World placements and versions of a hierarchy after runs of changes, with and without reads in between.</summary>
public sealed class TransformChangeTests
{
    private readonly World _world = new TestWorld().Boot().World;

    /// <summary>
    /// Under a root at the origin without rotation or scale, the leaf's world position is (0, 1,
    /// 2).
    /// </summary>
    private (Transform Root, Transform Middle, Transform Leaf) Chain()
    {
        Transform root = _world.CreateObject("Root").Transform;
        Transform middle = _world.CreateObject("Middle", root).Transform;
        Transform leaf = _world.CreateObject("Leaf", middle).Transform;
        middle.LocalPosition = new Vector3(0, 1, 0);
        leaf.LocalPosition = new Vector3(0, 0, 2);
        return (root, middle, leaf);
    }

    public static TheoryData<string> Changes => new() { "position", "rotation", "scale", "world position", "parent" };

    private void Change(string how, Transform t, int step)
    {
        switch (how)
        {
            case "position": t.LocalPosition += new Vector3(1, 0, 0); break;
            case "rotation": t.Rotate(new Vector3(0, 30, 0)); break;
            case "scale": t.LocalScale *= 1.5f; break;
            case "world position": t.Position += new Vector3(0, 0, 1); break;
            // An even step moves the root under a new holder, an odd one detaches it. Local values
            // are kept, so the world placement may jump.
            case "parent": t.SetParent(step % 2 == 0 ? _world.CreateObject("Holder" + step).Transform : null, keepWorldPlacement: false); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_descendant_sees_every_change_of_an_ancestor_whether_read_between_changes_or_not(string how)
    {
        var (root, middle, leaf) = Chain();
        for (int step = 0; step < 6; step++)
        {
            int seen = leaf.Version;
            int middleSeen = middle.Version;
            Change(how, root, step);
            // Happens at steps 1 and 4: middle is read between the two changes while leaf is not.
            if (step % 3 == 1) _ = middle.Position; // a read half-way down
            Change(how, root, step + 1);
            Assert.NotEqual(seen, leaf.Version);
            Assert.NotEqual(middleSeen, middle.Version);

            // System.Numerics uses row vectors, so the innermost transform stands on the left:
            // leaf, middle, root.
            Matrix4x4 expected = Matrix4x4.CreateTranslation(0, 0, 2) * Matrix4x4.CreateTranslation(0, 1, 0) * root.LocalToWorld;
            Assert.True(Maths.Approximately(Vector3.Distance(expected.Translation, leaf.Position), 0f));
        }
    }

    [Fact]
    public void An_unchanged_transform_keeps_its_version_while_its_siblings_and_parent_are_read()
    {
        var (root, middle, leaf) = Chain();
        int seen = leaf.Version;
        _ = root.Position;
        _ = middle.LocalToWorld;
        _ = middle.WorldToLocal;
        Assert.Equal(seen, leaf.Version);
        middle.LocalPosition = middle.LocalPosition;
        // Assigning an equal value still counts as a change, for the descendants too.
        Assert.NotEqual(seen, leaf.Version);
    }

    [Fact]
    public void Setting_a_world_position_under_a_moving_parent_lands_there_each_time()
    {
        var (root, middle, leaf) = Chain();
        for (int i = 0; i < 5; i++)
        {
            root.Rotate(new Vector3(0, 40, 0));
            // Stretches x by 1 to 5, so the same target needs a different local position on each
            // pass.
            root.LocalScale = new Vector3(1 + i, 1, 1);
            var target = new Vector3(i, 2 * i, -i);
            leaf.Position = target;
            Assert.True(Vector3.Distance(target, leaf.Position) < 1e-4f, $"step {i}: {leaf.Position}");
            // Checks the stored local position through the parent, independently of the leaf's own
            // Position.
            Assert.True(Vector3.Distance(target, middle.TransformPoint(leaf.LocalPosition)) < 1e-4f);
        }
    }
}

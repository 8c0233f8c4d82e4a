using Engine;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.Core;

/// <summary>
/// A store built from a scan keeps one entry per key by the key's equality: every component once
/// for keys compared by identity, only the first of equal keys for a key class with its own equality.
/// </summary>
public sealed class StoreKeyEqualityTests
{
    /// <summary>Equal to any other marker of the same group.</summary>
    private sealed class GroupMarker : Component
    {
        public int group;

        public override bool Equals(object? obj) => obj is GroupMarker m && m.group == group;

        public override int GetHashCode() => group;
    }

    private sealed class PlainMarker : Component
    {
    }

    private static World MarkedWorld()
    {
        World world = TestWorld.NewWorld();
        SceneObject owner = world.CreateObject("Owner");
        owner.AddComponent<RoutineHost>();
        int[] groups = { 1, 2, 1, 3, 2 };
        for (int i = 0; i < groups.Length; i++)
        {
            SceneObject part = world.CreateObject("Piece " + i, owner.Transform);
            part.AddComponent<GroupMarker>().group = groups[i];
            part.AddComponent<PlainMarker>();
        }
        return world;
    }

    private static List<string> Keys<TKey>(FOrderedDictionary<TKey, RoutineHost> store) where TKey : Component
    {
        var keys = new List<string>();
        for (int i = 0; i < store.Count; i++) keys.Add(store.Get(i)._Key.SceneObject.Name);
        return keys;
    }

    [Fact]
    public void Keys_with_their_own_equality_keep_only_the_first_of_equal_ones()
    {
        World world = MarkedWorld();

        FOrderedDictionary<GroupMarker, RoutineHost>? grouped = null;
        StoreUtil.UpdateStoreWithComponents(world, ref grouped, StoreUtil.SearchMode.OnOrParentOfKey);
        FOrderedDictionary<PlainMarker, RoutineHost>? plain = null;
        StoreUtil.UpdateStoreWithComponents(world, ref plain, StoreUtil.SearchMode.OnOrParentOfKey);
        FOrderedDictionary<Transform, RoutineHost>? transforms = null;
        StoreUtil.UpdateStoreWithComponents(world, ref transforms, StoreUtil.SearchMode.OnOrParentOfKey);

        Assert.Equal(new[] { "Piece 0", "Piece 1", "Piece 3" }, Keys(grouped!));
        Assert.Equal(new[] { "Piece 0", "Piece 1", "Piece 2", "Piece 3", "Piece 4" }, Keys(plain!));
        Assert.Equal(new[] { "Owner", "Piece 0", "Piece 1", "Piece 2", "Piece 3", "Piece 4" }, Keys(transforms!));
    }
}

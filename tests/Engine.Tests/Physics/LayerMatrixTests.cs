/*
 * Checks the layer rules of the physics world and how project settings feed them. The first test
 * drops one ball on an ignored layer and one on another layer over the same ground, then lifts the
 * rule and repeats the drop. The second applies settings and reads the results back without
 * running a step.
 */
using System.Numerics;
using Engine.Data;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class LayerMatrixTests
{
    private const int Ghosts = 8;
    private const int Floors = 9;

    private readonly PhysicsScene _scene = new();

    [Fact]
    public void An_ignored_layer_pair_neither_collides_nor_reports_and_can_be_restored()
    {
        BoxCollider ground = _scene.Ground();
        ground.SceneObject.Layer = Floors;
        BoxCollider gate = _scene.Box("Gate", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        gate.SceneObject.Layer = Floors;
        _scene.Record(gate.SceneObject);
        RigidBody ghost = _scene.Ball("Ghost", new Vector3(0f, 1f, 0f));
        ghost.SceneObject.Layer = Ghosts;
        RigidBody solid = _scene.Ball("Solid", new Vector3(5f, 1f, 0f));
        _scene.Physics.IgnoreLayerCollision(Ghosts, Floors);
        // Asked in the opposite order to the call above, since the rule holds for the pair
        // whichever layer is named first.
        Assert.True(_scene.Physics.GetIgnoreLayerCollision(Floors, Ghosts));

        _scene.Step(50);

        // One second of free fall from y = 1 ends near -4. The ghost also starts inside the gate,
        // so the empty report list shows that triggers obey the rule too.
        Assert.True(ghost.Position.Y < -2f, $"the ghost should fall through the floor: {ghost.Position}");
        Assert.Equal(0.5f, solid.Position.Y, 1e-3f);
        Assert.Empty(_scene.Reports);
        // Queries use masks, not the matrix.
        Assert.True(_scene.Physics.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, LayerMask.FromLayers(Floors)));

        _scene.Physics.IgnoreLayerCollision(Ghosts, Floors, ignore: false);
        // The ghost is far below the floor and still falling, so both position and velocity must
        // be reset before the second drop.
        ghost.Position = new Vector3(0f, 1f, 0f);
        ghost.Velocity = Vector3.Zero;
        _scene.Step(50);
        Assert.Equal(0.5f, ghost.Position.Y, 1e-3f);
        Assert.Contains("trigger-enter:Gate<-Ghost", _scene.Reports);
    }

    [Fact]
    public void Project_settings_give_layer_names_gravity_and_ignored_pairs()
    {
        var settings = new ProjectSettings { Gravity = new Vector3(0f, -20f, 0f) };
        settings.Layers[Ghosts] = "Ghost";
        settings.Layers[Floors] = "Floor";
        // Pairs are given by name, so they must match the names entered in Layers above.
        settings.IgnoredLayerPairs.Add(new[] { "Ghost", "Floor" });

        _scene.Physics.ApplySettings(settings);

        Assert.Equal(new Vector3(0f, -20f, 0f), _scene.Physics.Gravity);
        Assert.Equal("Floor", _scene.Physics.LayerName(Floors));
        Assert.Equal(Ghosts, _scene.Physics.LayerIndex("Ghost"));
        // An unknown name gives -1 here, whereas MaskOf throws for it.
        Assert.Equal(-1, _scene.Physics.LayerIndex("Nope"));
        Assert.Equal((1 << Ghosts) | (1 << Floors), _scene.Physics.MaskOf("Ghost", "Floor").Value);
        Assert.True(_scene.Physics.GetIgnoreLayerCollision(Ghosts, Floors));
        Assert.False(_scene.Physics.GetIgnoreLayerCollision(Ghosts, Ghosts));
        Assert.Throws<ArgumentException>(() => _scene.Physics.MaskOf("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Physics.IgnoreLayerCollision(32, 0));
    }
}

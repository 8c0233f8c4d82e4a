/*
 * Builds a lane of ground boxes and trigger coins, drives three runners and a kinematic mover
 * along it, and mixes rays, sweeps and overlaps into every step. The same Run routine is called
 * twice: first to warm the scene up, then between two readings of the allocation counter. The
 * closing position check shows that the bodies really travelled, so a zero cannot come from an
 * idle scene.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Steps and queries allocate nothing once the scene is warm (a byte count, not a timing).</summary>
public sealed class AllocationTests
{
    /// <summary>
    /// Makes callback dispatch part of the measured work; the handlers only raise an integer, so
    /// they allocate nothing themselves.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerExit(Collider other) => Count++;

        protected internal override void OnContactStay(Contact contact) => Count++;
    }

    [Fact]
    public void Steps_with_contacts_triggers_and_fast_bodies_and_queries_allocate_nothing()
    {
        var scene = new PhysicsScene();
        for (int i = 0; i < 20; i++) scene.Box($"Ground{i}", new Vector3(0f, -0.5f, i * 10f), new Vector3(10f, 1f, 10f));
        for (int i = 0; i < 40; i++) scene.Box($"Coin{i}", new Vector3((i % 3) - 1f, 0.5f, i * 4f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true).SceneObject.AddComponent<Counter>();
        var runners = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            RigidBody r = scene.Runner($"Runner{i}", new Vector3(i - 1f, 0.9f, 0f));
            r.CollisionDetection = CollisionDetection.ContinuousDynamic;
            r.SceneObject.AddComponent<Counter>();
            runners.Add(r);
        }
        RigidBody mover = scene.Runner("Mover", new Vector3(3f, 0.9f, 0f));
        mover.IsKinematic = true;
        PhysicsWorld physics = scene.Physics;
        // The queries fill these two arrays, which are created once outside Run; creating them
        // inside would show up in the measured bytes.
        var hits = new RayHit[8];
        var found = new Collider[8];

        void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                // Forward speed is restored each step, while Y is kept so that gravity and the
                // ground still act. At 30 units per second a 0.02 s step covers 0.6, more than the
                // 0.5 depth of a coin.
                foreach (RigidBody r in runners) r.Velocity = new Vector3(0f, r.Velocity.Y, 30f);
                mover.MovePosition(mover.Position + new Vector3(0f, 0f, 1f));
                physics.Simulate(PhysicsScene.Dt);
                for (int q = 0; q < 10; q++)
                {
                    physics.CastRay(new Vector3(0f, 2f, q * 5f), -Vector3.UnitY, out _, 5f, LayerMask.Everything);
                    physics.CastRayAll(new Vector3(0f, 0.5f, q * 5f), Vector3.UnitZ, hits, 30f, LayerMask.Everything);
                    physics.SweepSphereAll(new Vector3(0f, 1f, q * 5f), 1f, Vector3.UnitZ, hits, 20f, LayerMask.Everything);
                    physics.OverlapSphere(new Vector3(0f, 0.5f, q * 5f), 2f, found, LayerMask.Everything);
                }
            }
        }

        Run(50);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(runners[0].Position.Z > 60f, "the runners ran through the coins");
    }
}

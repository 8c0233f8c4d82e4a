/*
 * Checks who moves an object that has both a NavAgent and a RigidBody. While the agent is enabled
 * the body reports DrivenExternally and stays on the walkable surface; disabling or destroying the
 * agent hands the body back.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

public class NavAgentBodyTests
{
    [Fact]
    public void Enabled_agent_drives_the_rigid_body_on_its_object_instead_of_gravity()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        // The body is added in the setup callback here, whereas the other test adds it once the
        // agent exists.
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 1), a => a.SceneObject.AddComponent<RigidBody>());
        RigidBody body = agent.SceneObject.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(body.DrivenExternally);

        agent.SetDestination(new Vector3(11, 0, 11));
        for (int frame = 0; frame < 900 && !agent.ReachedDestination; frame++)
        {
            host.Step();
            Assert.Equal(0f, agent.Transform.Position.Y, 4);
        }
        Assert.True(agent.ReachedDestination);

        agent.Enabled = false;
        Assert.False(body.DrivenExternally);
        host.Step(30);
        Assert.True(agent.Transform.Position.Y < -0.1f, "a released body falls again");

        agent.Enabled = true;
        Assert.True(body.DrivenExternally);
        // No frame has run since the agent was enabled again, so enabling itself must lift the
        // fallen object back to the surface.
        Assert.Equal(0f, agent.Transform.Position.Y, 4);
    }

    [Fact]
    public void Body_added_after_enabling_is_driven_from_the_next_frame()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 1));
        RigidBody body = agent.SceneObject.AddComponent<RigidBody>();
        // The agent picks up a late body during a frame, so the flag is read only after a step.
        host.Step();
        Assert.True(body.DrivenExternally);
        host.World.DestroyImmediate(agent);
        Assert.False(body.DrivenExternally);
    }
}

using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK;

/// <summary>
/// Throws the runners that enter its trigger volume into a jump: the player with its own jump
/// description, AI runners with theirs. The receiving control decides whether the jump can start.
/// </summary>
public class JumpTrampoline : Behaviour
{
    public JumpMode whoCanJump = JumpMode.CanJumpBoth;
    public PlayerJumpDesc player_jumpDesc = new();
    public AIJumpDescription ai_jumpDesc = new();
    public bool willDebug;
    public Color playerJumpAmountColor = Color.White;
    public Color aiJumpAmountColor = Color.Red;

    protected override void OnTriggerEnter(Collider other)
    {
        Actor? actor = TrampolineUtil.AcceptedActor(other, (int)whoCanJump);
        if (actor is null) return;
        if (actor.IsPlayer)
        {
            PlayerControl? player = actor.SceneObject.GetComponent<PlayerControl>();
            if (player.Exists()) player.MakeJump(player_jumpDesc, null);
        }
        else
        {
            AIControl? ai = actor.SceneObject.GetComponent<AIControl>();
            if (ai.Exists()) ai.MakeJump(ai_jumpDesc, null);
        }
    }

    protected override void OnDrawDebug(DebugDraw draw)
    {
        if (!willDebug) return;
        Vector3 at = Transform.Position;
        if (player_jumpDesc is not null) draw.Ray(at, Maths.Up * player_jumpDesc.InitialJumpVelocity, playerJumpAmountColor);
        if (ai_jumpDesc is not null) draw.Ray(at + Maths.Right * 1.3f, Maths.Up * ai_jumpDesc.jumpInitialSpeed, aiJumpAmountColor);
    }
}

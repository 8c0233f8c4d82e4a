using Engine;
using Engine.Physics;

/// <summary>
/// A trigger volume below a gap in the track: a runner whose collider enters it has fallen and
/// dies there (the player's death opens the failure panel). It reacts to the controls on the
/// entering collider's own object, as the other track triggers do.
/// </summary>
public class FallZone : Behaviour
{
    /// <summary>Whether the player dies here.</summary>
    public bool killsPlayer = true;

    /// <summary>Whether rivals die here.</summary>
    public bool killsRivals = true;

    /// <summary>Play the runner's dying clip, as a richness death does.</summary>
    public bool playDyingClip = true;

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject runner = other.SceneObject;
        PlayerControl? player = runner.GetComponent<PlayerControl>();
        if (killsPlayer && player.Exists() && !player.IsDead)
        {
            player.MakeDead();
            PlayDying(runner);
            return;
        }
        AIControl? rival = runner.GetComponent<AIControl>();
        if (killsRivals && rival.Exists() && !rival.IsDead)
        {
            rival.MakeDead();
            PlayDying(runner);
        }
    }

    private void PlayDying(SceneObject runner)
    {
        if (!playDyingClip) return;
        RunnerActor? actor = runner.GetComponent<RunnerActor>();
        if (actor.Exists()) actor.StartDeathAnim();
    }
}

using Engine.Animation;
using Engine.Data;
using Engine.Routines;
using VorlaSDK;
using VorlaSDK.Animation;

namespace CoinCollector;

/// <summary>
/// Gameplay components and the animator: a <see cref="GameplayComponent"/> sits on an actor's object
/// or below it and gets the actor's calls right after the actor; it may tick only because
/// <see cref="Player"/> ticks too. This one picks the clip the player's <see cref="FAnimator"/> plays:
/// the run clip while the player moves, else the idle one, faded in with
/// <see cref="FAnimator.PlayTovoAnimationClip"/>. A playlist a pickup starts (the gem's cheer) plays
/// to its end first.
/// </summary>
public sealed class PlayerAnimation : GameplayComponent, ITickable
{
    /// <summary>Played while the player stands.</summary>
    [DataField("idle")] public AnimationClip? Idle;

    /// <summary>Played while the player moves faster than <see cref="RunAbove"/>.</summary>
    [DataField("run")] public AnimationClip? Run;

    /// <summary>Metres per second above which the player runs.</summary>
    [DataField("runAbove")] public float RunAbove = 0.5f;

    /// <summary>Seconds to fade from one clip to the other.</summary>
    [DataField("fade")] public float Fade = 0.15f;

    private FAnimator? _animator;
    private Player? _player;

    /// <inheritdoc/>
    public override void OnInitComponent()
    {
        _animator = SceneObject.GetComponent<FAnimator>();
        _player = OwnerActor as Player;
    }

    /// <inheritdoc/>
    public override void OnCleanupComponent() { }

    /// <summary>Fades to the clip that fits the player's speed, unless a playlist is playing.</summary>
    public void OnTick()
    {
        if (_animator is not { IsReady: true } || _player is null || IsPlaylistPlaying(_animator)) return;
        AnimationClip? wanted = _player.GroundSpeed > RunAbove ? Run : Idle;
        if (wanted is null || ReferenceEquals(_animator.CurrentState?.Clip?.clip, wanted)) return;
        _animator.PlayTovoAnimationClip(wanted, partOfPlaylist: false, freshPlay: false, Fade, OnComplete: null);
    }

    // A pickup's animation tasks play as routines of the animator's playlist runner.
    private static bool IsPlaylistPlaying(FAnimator animator)
    {
        List<Routine>? playing = animator.Runner?.ExtTasks;
        if (playing is null) return false;
        for (int i = 0; i < playing.Count; i++)
        {
            if (!playing[i].IsDone) return true;
        }
        return false;
    }
}

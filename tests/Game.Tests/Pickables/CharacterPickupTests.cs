/*
 * Checks two cosmetic behaviours by stepping a small scene frame by frame: an item that spins, and
 * a character that walks between two points and reacts when the player touches it. BuildWalker
 * sets up the walking scene afresh for each test and returns a Walker with the parts that the test
 * moves and reads. The tests then move actors with MoveTo, let time pass with the Step methods,
 * and read the current clip, the position, the flags and the particle system. Their waiting times
 * follow from the speed, clip length and particle lifetime set in BuildWalker, so those values and
 * the waits must change together.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Game.Tests.Support;
using VorlaSDK;
using VorlaSDK.Animation;

namespace Game.Tests.Pickables;

/// <summary>Cosmetic behaviours of items: spinning in place, and character pickups that walk and flinch.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CharacterPickupTests
{
    /// <summary>
    /// The expected angle is speed times frames over 60, as a step is a sixtieth of a second: -45°
    /// per second for 120 frames gives -90°. With willRotate off, the pose must stay as it was.
    /// </summary>
    [Theory]
    [InlineData(true, 90f, 60, 90f)]
    [InlineData(true, -45f, 120, -90f)]
    [InlineData(false, 90f, 60, 0f)]
    public void A_spinning_item_turns_about_its_own_up_axis_by_its_speed_per_second(bool willRotate, float speedY, int frames, float expectedDegrees)
    {
        PickableRotate spin = null!;
        // Tilted, so turning about world up would give a different pose.
        Quaternion tilt = Maths.Euler(30f, 0f, 0f);
        var scene = new TrackScene(w =>
        {
            spin = TrackScene.Object(w, "Gem").AddComponent<PickableRotate>();
            spin.Transform.Rotation = tilt;
            spin.speedY = speedY;
            spin.willRotate = willRotate;
        });
        Quaternion start = spin.Transform.Rotation;
        scene.Step(frames);

        // Multiplying the turn on the right applies it in the item's own frame. With the factors
        // swapped it would be a turn about world up, which the tilt makes a different pose.
        Quaternion expected = start * Maths.Euler(0f, expectedDegrees, 0f);
        Assert.True(Maths.Angle(expected, spin.Transform.Rotation) < 0.05f, $"off by {Maths.Angle(expected, spin.Transform.Rotation)}°");
    }

    /// <summary>
    /// Handles to one built scene. The null! fields are only filled by BuildWalker, so a Walker
    /// made any other way is unusable. Each Walker has its own clips, which lets tests identify the
    /// playing clip by reference.
    /// </summary>
    private sealed class Walker
    {
        public TrackScene Scene = null!;
        public MoveablePickable Pickup = null!;
        public FAnimator Anim = null!;
        public ParticleSystem Hit = null!;
        public Actor Player = null!;
        public Actor Rival = null!;
        public readonly AnimationClip Idle = Rigs.Clip("idle", 1f, loop: true);
        public readonly AnimationClip Walk = Rigs.Clip("walk", 1f, loop: true);
        /// <summary>
        /// Unlike the other two, this clip does not loop, so it can end and let the character go on
        /// to idle.
        /// </summary>
        public readonly AnimationClip HitClip = Rigs.Clip("hit", 0.25f);

        public float Z => Pickup.moverTr!.Position.Z;
    }

    // A character walking along z between 0 and 2 at half a unit per frame, with a hit effect,
    // the player and a rival standing off to the side.
    private static Walker BuildWalker(bool isMoveable = true, bool withHitClip = true)
    {
        var r = new Walker();
        // The pickup and the player must be given this same tag, so it is made once, before the
        // scene. The rival gets another one, without the player flag.
        ActorTag playerTag = TrackScene.Tag("player", isPlayer: true);
        r.Scene = new TrackScene(w =>
        {
            SceneObject start = TrackScene.Object(w, "Start", Vector3.Zero);
            SceneObject end = TrackScene.Object(w, "End", new Vector3(0f, 0f, 2f));
            SceneObject body = TrackScene.Volume(w, "Character", Vector3.Zero, size: 3f);
            r.Anim = Rigs.Model(w, body.Transform);
            SceneObject hit = TrackScene.Object(w, "Hit effect", default, body.Transform);
            r.Hit = hit.AddComponent<ParticleSystem>();
            r.Pickup = body.AddComponent<MoveablePickable>();
            r.Pickup.startPt = start.Transform;
            r.Pickup.endPt = end.Transform;
            r.Pickup.moverTr = body.Transform;
            r.Pickup.isMoveable = isMoveable;
            // At 60 frames per second this is 0.5 units per frame. The two-unit path is then
            // exactly four steps each way, so no step is cut short at an end.
            r.Pickup.moveSpeed = 30f;
            // A full turn factor per frame: it faces its way at once.
            r.Pickup.rotSpeed = 60f;
            r.Pickup.idleClip = r.Idle;
            r.Pickup.walkClip = r.Walk;
            r.Pickup.hitClip = withHitClip ? r.HitClip : null;
            r.Pickup.playerTag = playerTag;
            r.Pickup.hitParticle = hit.Transform;
            // Longer than the quarter-second hit clip, so a test can see the character back in
            // idle while the effect is still due to play.
            r.Pickup.particleLifetime = 0.5f;
            r.Player = TrackScene.PlainRunner(w, "Player", new Vector3(20f, 0f, 0f), playerTag);
            r.Rival = TrackScene.PlainRunner(w, "Rival", new Vector3(-20f, 0f, 0f), TrackScene.Tag("rival"));
        });
        return r;
    }

    [Fact]
    public void A_moveable_character_walks_back_and_forth_between_its_ends_facing_its_way()
    {
        Walker r = BuildWalker();
        Assert.Same(r.Walk, Rigs.Current(r.Anim));
        Assert.False(r.Hit.IsPlaying);

        var zs = new List<float>();
        var headings = new List<float>();
        // A round trip takes eight steps, so 24 frames cover three of them and both ends are
        // reached several times.
        for (int i = 0; i < 24; i++)
        {
            r.Scene.Step();
            zs.Add(r.Z);
            headings.Add(r.Pickup.moverTr!.Forward.Z);
        }

        Assert.Equal(2f, zs.Max());
        Assert.Equal(0f, zs.Min());
        // Half a unit per frame: every step is 0.5 until an end is reached, then it turns back.
        for (int i = 1; i < zs.Count; i++) Assert.Equal(0.5f, MathF.Abs(zs[i] - zs[i - 1]), 4);
        // The first arrival at the far end. The frame before it still faces forward and the frame
        // after it faces back; the heading on the turning frame itself is left open.
        int top = zs.IndexOf(2f);
        Assert.True(zs[top + 1] < 2f);
        Assert.Equal(1f, headings[top - 1], 4);
        Assert.Equal(-1f, headings[top + 1], 4);
    }

    [Fact]
    public void A_character_that_cannot_move_stands_idle()
    {
        Walker r = BuildWalker(isMoveable: false);
        float z = r.Z;
        // Ten frames rather than eight: a walker is back where it began after eight steps, and
        // that would look like standing still.
        r.Scene.Step(10);
        Assert.Equal(z, r.Z);
        Assert.False(r.Pickup.move);
        Assert.Same(r.Idle, Rigs.Current(r.Anim));
    }

    /// <summary>
    /// Time adds up from the touch: at 0.2 s the hit clip still holds the character, at 0.35 s it
    /// is idle, at 0.55 s the effect is over, and at 0.85 s it walks again.
    /// </summary>
    [Fact]
    public void The_players_touch_stops_the_walk_for_the_hit_clip_then_idle_then_walking_again_after_a_pause()
    {
        Walker r = BuildWalker();
        r.Scene.MoveTo(r.Player, r.Pickup.Transform.Position);

        Assert.False(r.Pickup.move);
        Assert.True(r.Pickup.playerCollided);
        Assert.Same(r.HitClip, Rigs.Current(r.Anim));
        Assert.True(r.Hit.IsPlaying);
        float z = r.Z;
        r.Scene.StepSeconds(0.2f);
        Assert.Equal(z, r.Z);

        // The quarter-second hit clip ends: idle, and still standing.
        r.Scene.StepSeconds(0.15f);
        Assert.Same(r.Idle, Rigs.Current(r.Anim));
        Assert.False(r.Pickup.move);

        // The effect plays for its lifetime and stops.
        r.Scene.StepSeconds(0.2f);
        Assert.False(r.Hit.IsPlaying);

        r.Scene.StepSeconds(0.3f);
        Assert.Same(r.Walk, Rigs.Current(r.Anim));
        Assert.True(r.Pickup.move);
        r.Scene.Step();
        Assert.NotEqual(z, r.Z);
    }

    [Fact]
    public void Without_a_hit_clip_the_character_stands_idle_at_once_and_walks_on_after_the_pause()
    {
        // A missing clip never completes; waiting for it would stop the character for good.
        Walker r = BuildWalker(withHitClip: false);
        r.Scene.MoveTo(r.Player, r.Pickup.Transform.Position);
        Assert.False(r.Pickup.move);
        Assert.Same(r.Idle, Rigs.Current(r.Anim));

        // There is no clip to wait for, so only the pause delays the walk, and it must be over by
        // now.
        r.Scene.StepSeconds(0.45f);
        Assert.True(r.Pickup.move);
        Assert.Same(r.Walk, Rigs.Current(r.Anim));
    }

    [Fact]
    public void The_player_leaving_plays_the_hit_effect_again_without_touching_the_walk()
    {
        Walker r = BuildWalker();
        r.Scene.MoveTo(r.Player, r.Pickup.Transform.Position);
        // Long enough for the flinch, the pause and the first effect to end. The effect seen
        // playing further down can then only come from the player leaving.
        r.Scene.StepSeconds(1.5f);
        Assert.True(r.Pickup.move);
        Assert.False(r.Hit.IsPlaying);

        // It walked away from the player; step the player back out of reach of its whole walk.
        r.Scene.MoveTo(r.Player, new Vector3(20f, 0f, 0f));
        Assert.False(r.Pickup.playerCollided);
        Assert.True(r.Hit.IsPlaying);
        Assert.True(r.Pickup.move);
        Assert.Same(r.Walk, Rigs.Current(r.Anim));
    }

    [Fact]
    public void Anyone_but_the_player_passes_through_without_effect()
    {
        Walker r = BuildWalker();
        // The rival goes to the very spot where the player would trigger the flinch, so only its
        // tag can make the difference.
        r.Scene.MoveTo(r.Rival, r.Pickup.Transform.Position);
        Assert.True(r.Pickup.move);
        Assert.False(r.Pickup.playerCollided);
        Assert.False(r.Hit.IsPlaying);
        Assert.Same(r.Walk, Rigs.Current(r.Anim));
    }
}

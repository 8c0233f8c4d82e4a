/*
 * Checks how a runner's richness drives its outfit, change clips, effects, death and speed.
 * AddRichness changes richnessTarget at once and starts any clip or effect for the band entered,
 * while the shown Richness glides after the target frame by frame and the outfit follows the shown
 * value. DressedRunner builds the level; its start values and edit hooks must be set before
 * launch, because Build reads them. Time is counted in frames of 1/60 s, so a 1 s clip lasts 60
 * frames.
 */
using System.Numerics;
using Engine;
using Engine.Rendering.Particles;
using Game.Tests.Support;

namespace Game.Tests.Runners;

[Collection(GameStaticsCollection.Name)]
public sealed class RunnerActorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so changes to the bands or start
    /// values do not reach another test.
    /// </summary>
    private readonly DressedRunner _d = new();
    private RunnerGame? _game;

    private RunnerGame Game => _game!;

    private RunnerActor Runner => _d.Runner;

    /// <summary>
    /// The game stays null in tests that only query bands and launch no level.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>Launches the dressed level and, by default, waits out the effect grace period.</summary>
    private RunnerGame Start(bool pastGrace = true)
    {
        // 100 frames are about 1.67 s, enough for effects to be allowed. Tests that build their
        // own level assign _game themselves and step the same amount.
        _game = new RunnerGame(_d.Build).Launch();
        if (pastGrace) Game.Step(100);
        Assert.Empty(Game.Exceptions);
        return Game;
    }

    // ---- bands and levels ----

    [Theory]
    [InlineData(5f, 2)]
    [InlineData(3.5f, 2)]
    [InlineData(3f, 1)]
    [InlineData(1.001f, 1)]
    [InlineData(1f, 0)]
    [InlineData(0.001f, 0)]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, -1)]
    [InlineData(5.5f, -1)]
    public void Three_bands_listed_from_the_top_give_levels_two_to_zero(float richness, int level)
    {
        // Levels count up from the bottom of the list, and a band excludes its minimum but
        // includes its maximum. Richness 3 therefore misses (3, 5], fits (1, 3] at index 1 of 3,
        // and gives level 3 - 1 - 1 = 1.
        var changer = new DressChanger
        {
            dressChangeData = new DressChangeData
            {
                constraints =
                [
                    new DressData { minRichness = 3f, maxRichness = 5f },
                    new DressData { minRichness = 1f, maxRichness = 3f },
                    new DressData { minRichness = 0f, maxRichness = 1f, isLowest = true },
                ],
            },
        };
        Assert.Equal(level, changer.GetLevel(richness));
        // The enum values equal the levels, so a level converts to a state by a plain cast, with
        // -1 for no band.
        Assert.Equal((RichnessState)level, changer.GetLevelState(richness));
    }

    [Fact]
    public void Only_the_lowest_band_holds_zero_and_no_band_means_invalid()
    {
        var lowest = new DressData { minRichness = 0f, maxRichness = 1f, isLowest = true };
        var other = new DressData { minRichness = 0f, maxRichness = 1f };
        Assert.True(lowest.IsThisRichnessValid(0f));
        Assert.False(other.IsThisRichnessValid(0f));
        Assert.False(lowest.IsThisRichnessValid(-0.001f));
        Assert.Equal(-1, new DressChangeData { constraints = null }.GetLevel(1f));
        Assert.Equal(-1, new DressChangeData { constraints = null }.GetConstraintCount());
        Assert.Equal(-1, new DressChanger().GetLevel(1f));

        // An empty entry is skipped, yet it still counts as a place in the list.
        var gap = new DressChangeData { constraints = [null, new DressData { minRichness = 0f, maxRichness = 1f }] };
        // The data object returns the place in the list, here 1, while the changer turns it round:
        // 2 entries - 1 - 1 = 0.
        Assert.Equal(1, gap.GetLevel(0.5f));
        Assert.Equal(0, new DressChanger { dressChangeData = gap }.GetLevel(0.5f));
    }

    [Fact]
    public void Outfit_follows_the_shown_richness_as_it_glides()
    {
        Start();
        Assert.Equal([RichnessState.PARTYMODE], _d.Shown());

        Runner.AddRichness(-3f);
        Assert.Equal(2f, Runner.richnessTarget);
        Game.Step();
        // The shown value has barely moved: the outfit still shows the top band.
        Assert.Equal([RichnessState.PARTYMODE], _d.Shown());
        // After 5 s the glide has practically reached 2, which lies in the DECENT band (1, 3].
        Game.Step(300);
        Assert.Equal(2f, Runner.Richness, 2);
        Assert.Equal([RichnessState.DECENT], _d.Shown());
    }

    // ---- the glide ----

    [Fact]
    public void Shown_richness_glides_by_the_rate_times_frame_time_and_is_reported_every_frame()
    {
        Start();
        var reported = new List<float>();
        Runner.OnChangeRichness += reported.Add;
        Runner.AddRichness(-4f);
        float expected = Runner.Richness;
        float dt = 1f / 60f;
        for (int i = 0; i < 5; i++)
        {
            Game.Step();
            // Each frame closes the fraction rate * dt of the gap that is left to the target, 5 -
            // 4 = 1, so the steps shrink as the value comes closer.
            expected += (1f - expected) * Runner.richnessChangeRate * dt;
            Assert.Equal(expected, Runner.Richness, 4);
        }
        Assert.Equal(5, reported.Count);
        Assert.Equal(Runner.Richness, reported[^1]);
        // Reported also when nothing changes.
        Game.Step(400);
        reported.Clear();
        Game.Step(3);
        Assert.Equal(3, reported.Count);
    }

    [Fact]
    public void A_loss_while_the_shown_value_still_glides_lowers_the_target_further()
    {
        Start();
        Runner.AddRichness(-3f);
        Assert.Equal(2f, Runner.richnessTarget);
        Game.Step(15);
        // The shown value is still far above the target of 2. The next loss counts from the
        // target, giving 2 - 1 = 1; counted from the shown value it would end above 2, in a higher
        // band.
        Assert.InRange(Runner.Richness, 3.5f, 4.2f);

        Runner.AddRichness(-1f);
        Assert.Equal(1f, Runner.richnessTarget);
        Assert.Equal(RichnessState.UGLY, _d.Changer.GetLevelState(Runner.richnessTarget));
    }

    [Fact]
    public void Two_quick_gains_add_up_and_the_maximum_caps_the_target()
    {
        _d.StartRichness = 2f;
        Start();
        Runner.AddRichness(1f);
        Game.Step();
        // The gain adds to the stored target of 3, although the shown value has glided for only
        // one frame.
        Runner.AddRichness(1f);
        Assert.Equal(4f, Runner.richnessTarget);

        // 4 + 10 would be 14; maxRichness is 5.
        Runner.AddRichness(10f);
        Assert.Equal(5f, Runner.richnessTarget);
    }

    // ---- promotion and demotion ----

    [Fact]
    public void A_demotion_plays_the_entered_states_demotion_clip_and_then_goes_back_to_the_running_clip()
    {
        Start();
        Assert.Same(_d.Idle, _d.CurrentClip);
        // 5 - 2 = 3 is the inclusive top of DECENT, so the runner passes over BEAUTIFUL and only
        // the clip of the state it lands in plays.
        Runner.AddRichness(-2f);

        Assert.Equal(3f, Runner.richnessTarget);
        Assert.Same(_d.Down(RichnessState.DECENT), _d.CurrentClip);
        // curClip holds the clip to return to, not the change clip that is playing.
        Assert.Same(_d.Idle, Runner.curClip);
        Game.Step(30);
        Assert.Same(_d.Down(RichnessState.DECENT), _d.CurrentClip);
        // 80 frames in all, past the end of the 60-frame clip.
        Game.Step(50);
        Assert.Same(_d.Idle, _d.CurrentClip);
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void A_second_change_during_the_first_change_clip_keeps_its_own_clip_until_it_ends()
    {
        Start();
        Runner.AddRichness(-2f);
        Game.Step(10);
        // The target goes from 3 to 0.5, so UGLY is entered 10 frames into the DECENT clip.
        Runner.AddRichness(-2.5f);
        Assert.Same(_d.Down(RichnessState.UGLY), _d.CurrentClip);
        // The first change's routine must not cut the second clip by going back to the idle clip.
        Game.Step(5);
        Assert.Same(_d.Down(RichnessState.UGLY), _d.CurrentClip);
        // 85 frames after the second change its own clip has ended, and the runner returns to the
        // idle clip rather than to the interrupted DECENT clip.
        Game.Step(80);
        Assert.Same(_d.Idle, _d.CurrentClip);
    }

    [Fact]
    public void A_change_while_no_clip_plays_goes_back_to_the_clip_known_from_before()
    {
        Start();
        Runner.AddRichness(-2f);
        Game.Step(80);
        Assert.Same(_d.Idle, Runner.curClip);
        // With no state playing, the second change has to rely on the curClip remembered from the
        // first one.
        Runner.anim!.CurrentState = null;
        Runner.AddRichness(-2.5f);
        Assert.Same(_d.Idle, Runner.curClip);
        Game.Step(80);
        Assert.Same(_d.Idle, _d.CurrentClip);
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void A_promotion_plays_the_promotion_clip_of_the_state_entered()
    {
        _d.StartRichness = 2f;
        Start();
        // 2 + 1.5 = 3.5 lies in BEAUTIFUL, (3, 4].
        Runner.AddRichness(1.5f);
        Assert.Equal(RichnessState.BEAUTIFUL, _d.Changer.GetLevelState(Runner.richnessTarget));
        Assert.Same(_d.Up(RichnessState.BEAUTIFUL), _d.CurrentClip);
    }

    [Fact]
    public void Changes_within_one_band_play_nothing()
    {
        Start();
        // 4.5 is still in PARTYMODE, (4, 5], so the state does not change.
        Runner.AddRichness(-0.5f);
        Assert.Equal(4.5f, Runner.richnessTarget);
        Assert.Same(_d.Idle, _d.CurrentClip);
        Assert.Equal(0, _d.EffectCopies(Game.World));
    }

    [Fact]
    public void Entering_ugly_from_invalid_counts_as_a_promotion_but_plays_the_ugly_demotion_clip()
    {
        // Richness 5 lies in no band: the runner starts Invalid.
        _d.EditBands = data => data.constraints![0]!.maxRichness = 4.5f;
        _d.StartRichness = 5f;
        Start();
        Assert.Equal(RichnessState.Invalid, _d.Changer.GetLevelState(Runner.richnessTarget));
        // The target moves from 5 to 0.5, and the level rises from -1 to 0 although richness
        // falls. UGLY plays its demotion clip in this case too.
        Runner.AddRichness(-4.5f);
        Assert.Equal(RichnessState.UGLY, _d.Changer.GetLevelState(Runner.richnessTarget));
        Assert.Same(_d.Down(RichnessState.UGLY), _d.CurrentClip);
    }

    [Fact]
    public void A_change_with_no_clip_to_go_back_to_is_refused_after_the_target_is_stored()
    {
        Start();
        // The animator plays nothing known, so there is no clip to go back to.
        Runner.anim!.CurrentState = null;
        // The exception reaches the caller directly. By then the target is already 3, but no
        // effect has been created, and the grace period is over, so it is not the cause.
        var error = Assert.Throws<InvalidOperationException>(() => Runner.AddRichness(-2f));
        Assert.Equal(RunnerActor.AnimBugMessage, error.Message);
        Assert.Equal(3f, Runner.richnessTarget);
        Assert.Equal(0, _d.EffectCopies(Game.World));
    }

    [Fact]
    public void A_restricting_change_holds_the_player_for_its_duration()
    {
        // Build runs this hook on the promotion and demotion of every state, so it has to be set
        // before Start.
        _d.EditChange = c =>
        {
            c.hasRestriction = true;
            c.movementRestrictionMode = ActivationRestrictionMode.RestrictForward;
            c.restrictionDuration = 0.5f;
        };
        Start();
        Runner.AddRichness(-2f);
        Assert.False(_d.Control.activateControl);
        Assert.Equal(ActivationRestrictionMode.RestrictForward, _d.Control.activationMode);
        // 25 frames are about 0.42 s, inside the 0.5 s hold; the 10 further frames bring it to
        // about 0.58 s.
        Game.Step(25);
        Assert.False(_d.Control.activateControl);
        Game.Step(10);
        Assert.True(_d.Control.activateControl);
    }

    [Fact]
    public void The_cry_clip_plays_the_tear_effect_for_six_tenths_of_the_restriction()
    {
        SceneObject tears = null!;
        ParticleSystem tearSystem = null!;
        _d.EditChange = c => c.restrictionDuration = 1f;
        var build = _d.Build;
        _game = new RunnerGame(w =>
        {
            // The runner exists only once the base build has run, so the tear effect is attached
            // after it. cryClip is the clip that the drop from 5 to 3 plays.
            build(w);
            tears = w.CreateObject("Tears", _d.Runner.Transform);
            tearSystem = tears.AddComponent<ParticleSystem>();
            _d.Runner.cryVfx = tears.Transform;
            _d.Runner.cryClip = _d.Down(RichnessState.DECENT);
        }).Launch();
        // Stopped at creation although it would play on its own.
        Assert.False(tearSystem.IsPlaying);
        Game.Step(100);

        Runner.AddRichness(-2f);
        Assert.True(tearSystem.IsPlaying);
        // Six tenths of 1 s are 36 frames: the effect still plays at 33 and has stopped at 38.
        Game.Step(33);
        Assert.True(tearSystem.IsPlaying);
        Game.Step(5);
        Assert.False(tearSystem.IsPlaying);
    }

    // ---- effects ----

    [Fact]
    public void No_effect_within_the_grace_period_after_creation()
    {
        Start(pastGrace: false);
        // Only the effect is held back by the grace period; the clip plays as usual.
        Runner.AddRichness(-2f);
        Assert.Same(_d.Down(RichnessState.DECENT), _d.CurrentClip);
        Assert.Equal(0, _d.EffectCopies(Game.World));

        Game.Step(90);
        // 90 frames later the target drops from 3 to 1, which enters UGLY, and this change does
        // get its effect.
        Runner.AddRichness(-2f);
        Assert.Equal(1, _d.EffectCopies(Game.World));
    }

    [Fact]
    public void A_second_change_destroys_the_first_changes_effect()
    {
        Start();
        Runner.AddRichness(-2f);
        SceneObject first = Assert.Single(Runner.curVfxListAlive!)!;
        Assert.True(first.GetComponent<ParticleSystem>()!.IsPlaying);
        // Without a StateUpgradeDesc the copy has no parent and stays at the template's position.
        Assert.Null(first.Transform.Parent);
        Assert.Equal(_d.Sparkle.Transform.Position, first.Transform.Position);
        Game.Step();

        // 3 - 2 = 1 enters UGLY, so this is a real change of state and replaces the effect.
        Runner.AddRichness(-2f);
        Game.Step();
        Assert.False(first.Exists());
        SceneObject second = Assert.Single(Runner.curVfxListAlive!)!;
        Assert.True(second.Exists());
        Assert.Equal(1, _d.EffectCopies(Game.World));
    }

    [Fact]
    public void An_effect_with_an_upgrade_description_rides_on_the_runner_and_ends_after_its_lifetime()
    {
        var build = _d.Build;
        _game = new RunnerGame(w =>
        {
            build(w);
            // Added to the template, so the copy made for the change carries the lifetime and
            // offset.
            StateUpgradeDesc desc = _d.Sparkle.AddComponent<StateUpgradeDesc>();
            desc.duration = 0.5f;
            desc.positionOffSet = new Vector3(0f, 2f, 0f);
        }).Launch();
        Game.Step(100);

        Runner.AddRichness(-2f);
        SceneObject effect = Assert.Single(Runner.curVfxListAlive!)!;
        Assert.Same(Runner.Transform, effect.Transform.Parent);
        Assert.Equal(new Vector3(0f, 2f, 0f), effect.Transform.LocalPosition);
        // A lifetime of 0.5 s is 30 frames: the effect exists after 29 and is gone after 32.
        Game.Step(29);
        Assert.True(effect.Exists());
        Game.Step(3);
        Assert.False(effect.Exists());
    }

    // ---- death and speed ----

    [Fact]
    public void Richness_reaching_exactly_zero_kills_and_nothing_happens_afterwards()
    {
        _d.StartRichness = 2f;
        Start();
        // The UGLY band does hold 0, but reaching it kills: the dying clip plays instead of a
        // demotion clip.
        Runner.AddRichness(-2f);

        Assert.True(_d.Control.IsDead);
        Assert.Equal(0f, Runner.richnessTarget);
        Assert.Same(_d.Dying, _d.CurrentClip);
        // Death also stops the glide, so the shown value stays here and does not run down to 0.
        float shown = Runner.Richness;

        Runner.AddRichness(3f);
        Runner.SetMovementSpeed(0.5f);
        Game.Step(10);
        Assert.Equal(0f, Runner.richnessTarget);
        Assert.False(Runner.setSpeed);
        Assert.Equal(shown, Runner.Richness);
        // 90 frames after death the one-shot dying clip has ended and the dying idle clip has
        // taken over.
        Game.Step(80);
        Assert.Same(_d.DyingIdle, _d.CurrentClip);
    }

    [Fact]
    public void A_loss_below_zero_stores_a_target_of_zero()
    {
        _d.StartRichness = 1f;
        Start();
        // 1 - 4 = -3 is stored as 0.
        Runner.AddRichness(-4f);
        Assert.True(_d.Control.IsDead);
        Assert.Equal(0f, Runner.richnessTarget);
    }

    [Fact]
    public void The_speed_multiplier_glides_to_the_last_target_every_frame()
    {
        Start();
        // Sets a known starting value, so the first step can be computed exactly: the same
        // fraction-of-the-gap glide as for richness, with speedChangeRate.
        _d.Control.MovementSpeedMultiplier = 1f;
        Runner.SetMovementSpeed(0.5f);
        Game.Step();
        float dt = 1f / 60f;
        float expected = 1f + (0.5f - 1f) * Runner.speedChangeRate * dt;
        Assert.Equal(expected, _d.Control.MovementSpeedMultiplier, 4);
        // The new target replaces 0.5 in mid-glide, and 10 s are enough to settle on it.
        Runner.SetMovementSpeed(2f);
        Game.Step(600);
        Assert.Equal(2f, _d.Control.MovementSpeedMultiplier, 3);
    }
}

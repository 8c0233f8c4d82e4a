/*
 * Checks the generated sound effects, from the samples the synthesiser makes to the calls that
 * reach a world's audio output. Some tests read the buffers of GameSounds.Shared and compare them
 * with a fresh SoundSynth.Render. Another makes its own GameSounds around a render function it can
 * hold back, which shows where the building happens and who waits for it. The rest play through a
 * World, two of them with a RecordingOutput in its Audio that lists what was prepared and played.
 * Shared is a single set, so its buffers can be compared by reference.
 */
using Engine;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Timing;

namespace Game.Tests.Content;

/// <summary>The synthesised sounds: audible, of their length, never clipping or clicking, and played through the world's output.</summary>
public sealed class GameSoundsTests
{
    /// <summary>
    /// Pairs a kind with its length in seconds. A change to a length in the synthesiser has to be
    /// made here too, since the test accepts a difference of one sample at most.
    /// </summary>
    public static TheoryData<GameSound, float> Sounds() => new()
    {
        { GameSound.Coin, 0.32f },
        { GameSound.GoodItem, 0.45f },
        { GameSound.BadItem, 0.45f },
        { GameSound.Promotion, 1.0f },
        { GameSound.Demotion, 0.9f },
        { GameSound.Jump, 0.3f },
        { GameSound.Win, 1.6f },
        { GameSound.Lose, 1.4f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_is_audible_of_its_length_and_stays_inside_full_scale(GameSound sound, float seconds)
    {
        SampleBuffer buffer = GameSounds.Shared[sound];

        Assert.Equal(sound.ToString(), buffer.Name);
        Assert.Equal(22050, buffer.SampleRate);
        // The tolerance is one sample because a length need not be a whole number of them: 0.32 s
        // is exactly 7056 samples at 22050 Hz, but 0.45 s is 9922.5, so the buffer must be half a
        // sample longer or shorter.
        Assert.Equal(seconds, buffer.Duration, 1f / 22050f);
        ReadOnlySpan<float> s = buffer.Samples;
        double sum = 0;
        float peak = 0f;
        foreach (float v in s)
        {
            // Squares are summed so that the root of their mean gives the overall loudness. The
            // peak alone would let a single loud sample pass for an audible sound.
            sum += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(Math.Sqrt(sum / s.Length) > 0.05, $"{sound} is too quiet");
        // Starting or stopping away from zero is heard as a click.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
    }

    [Fact]
    public void The_sounds_are_built_once_and_every_build_is_the_same()
    {
        Assert.Same(GameSounds.Shared, GameSounds.Shared);
        Assert.Same(GameSounds.Shared[GameSound.Win], GameSounds.Shared[GameSound.Win]);
        foreach (GameSound sound in Enum.GetValues<GameSound>())
        {
            // Renders each kind afresh and compares sample by sample, so any randomness in the
            // synthesiser has to repeat itself from one build to the next.
            Assert.Equal(SoundSynth.Render(sound), GameSounds.Shared[sound].Samples.ToArray());
        }
    }

    [Fact]
    public async Task Sounds_are_built_off_the_making_thread_and_a_use_waits_for_one_not_yet_built()
    {
        // The gate that keeps the coin unbuilt until the test opens it; the other kinds render
        // without waiting.
        using var held = new ManualResetEventSlim(false);
        var sounds = new GameSounds(sound =>
        {
            if (sound == GameSound.Coin) held.Wait();
            return SoundSynth.Render(sound);
        });
        // The coin is held back, yet the set was made: the building is elsewhere.
        Assert.False(sounds.IsReady);

        Task<SampleBuffer> use = Task.Run(() => sounds[GameSound.Coin]);
        // WhenAny returns whichever task ends first. Getting the delay back, and not the use,
        // shows that the indexer is still waiting after 100 ms.
        Assert.NotSame(use, await Task.WhenAny(use, Task.Delay(100)));
        held.Set();
        // The time limit turns a use that is never released into a failure instead of a test run
        // that hangs.
        SampleBuffer used = await use.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(SoundSynth.Render(GameSound.Coin), used.Samples.ToArray());
        Assert.True(sounds.TryGet("win", out SampleBuffer win));
        Assert.Equal(SoundSynth.Render(GameSound.Win), win.Samples.ToArray());
        foreach (GameSound sound in Enum.GetValues<GameSound>()) Assert.Equal(sound.ToString(), sounds[sound].Name);
        // Asked only after the loop above has used every kind, so each build has finished by now.
        Assert.True(sounds.IsReady);
    }

    [Fact]
    public void The_first_frame_hands_every_sound_to_the_output_before_any_is_played()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        var output = new RecordingOutput();
        world.Audio = output;
        world.CreateObject("Audio").AddComponent<GameAudio>().persistAcrossScenes = false;
        world.Step(3);

        // The comparison covers order and count: one Prepare for each kind, in enum order, and no
        // repeats although three frames were stepped.
        Assert.Equal(Enum.GetValues<GameSound>().Select(s => GameSounds.Shared[s]), output.Prepared);
        Assert.Empty(output.Played);
    }

    [Fact]
    public void Playing_a_sound_by_kind_or_by_name_allocates_nothing()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        world.CreateObject("Audio").AddComponent<GameAudio>().persistAcrossScenes = false;
        GameSoundPlayer player = world.CreateObject("Sfx").AddComponent<GameSoundPlayer>();
        // Once, so the code is compiled before it is measured.
        GameSounds.Play(world, GameSound.Coin);
        GameSounds.Play(world, "coin");
        player.Play("Jump");

        // The counter belongs to the current thread, so allocations made by tests on other threads
        // do not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // The remainder walks through the values 0 to 7 again and again, so 200 rounds play
            // each of them 25 times.
            GameSounds.Play(world, (GameSound)(i % 8));
            GameSounds.Play(world, "GoodItem", 0.5f, 1.1f);
            player.Play("Promotion");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Sounds_play_on_the_worlds_output_by_kind_by_name_and_from_scene_wiring()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var output = new RecordingOutput();
        world.Audio = output;
        GameSoundPlayer player = world.CreateObject("Sfx").AddComponent<GameSoundPlayer>();
        player.volume = 0.5f;

        GameSounds.Play(world, GameSound.Coin);
        Assert.True(GameSounds.Play(world, "promotion", 0.8f, 1.2f));
        player.Play("Jump");
        // An unknown name gives false and does not throw. It is asked for twice because the single
        // log entry expected below shows that the warning is not repeated.
        Assert.False(GameSounds.Play(world, "Applause"));
        Assert.False(GameSounds.Play(world, "Applause"));

        // Calls without volume and pitch arrive as 1 and 1, while the jump arrives at 0.5 because
        // the player component passes on its own volume. The unknown name leaves no entry.
        Assert.Equal(
            [(GameSounds.Shared[GameSound.Coin], 1f, 1f), (GameSounds.Shared[GameSound.Promotion], 0.8f, 1.2f), (GameSounds.Shared[GameSound.Jump], 0.5f, 1f)],
            output.Played);
        var warning = Assert.Single(log.Entries);
        Assert.Contains("'Applause'", warning.Message);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(SampleBuffer, float, float)> Played { get; } = new();

        public List<SampleBuffer> Prepared { get; } = new();

        public void Prepare(SampleBuffer samples) => Prepared.Add(samples);

        public bool IsAvailable => true;

        /// <summary>
        /// Throwing makes a test fail if a game sound is ever sent by file name instead of as a
        /// buffer.
        /// </summary>
        public void PlayOneShot(string sound, float volume = 1f, float pitch = 1f) => throw new InvalidOperationException("game sounds are generated, not named files");

        public void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f) => Played.Add((samples, volume, pitch));
    }
}

/*
 * Checks the sound side without playing anything: the world's silent default output, the
 * validation of sample buffers, the volume and pitch limits of the Raylib output, and the probe
 * that decides whether a Linux sound device is worth opening. The tests share no state.
 * RecordingOutput stands in for a real output where a test needs to see which sounds reached it.
 */
using Engine;
using Engine.Audio;
using Engine.Raylib;

namespace Window.Tests;

public sealed class AudioTests
{
    [Fact]
    public void World_starts_silent_and_null_puts_the_silent_output_back()
    {
        var world = new World();
        Assert.IsType<NullAudioOutput>(world.Audio);
        Assert.False(world.Audio.IsAvailable);
        var recorder = new RecordingOutput();
        world.Audio = recorder;
        world.Audio.PlayOneShot("coin", 0.5f, 1.2f);
        Assert.Equal(["coin"], recorder.Played);
        // Assigning null does not leave the property null, so callers can use world.Audio without
        // a null test.
        world.Audio = null!;
        Assert.IsType<NullAudioOutput>(world.Audio);
    }

    [Fact]
    public void Null_output_checks_its_arguments_like_a_real_one()
    {
        var output = new NullAudioOutput();
        output.PlayOneShot("chime");
        output.PlayOneShot(SampleBuffer.Generate("beep", 0.01f, t => 0f));
        Assert.Throws<ArgumentException>(() => output.PlayOneShot(""));
        // The cast selects the SampleBuffer overload; a bare null would fit the string one as well
        // and not compile.
        Assert.Throws<ArgumentNullException>(() => output.PlayOneShot((SampleBuffer)null!));
    }

    [Fact]
    public void Generated_buffer_holds_its_samples_and_length()
    {
        // Half a second at 8000 Hz gives 4000 samples, and sample 10 is the function's value at 10
        // / 8000 = 0.00125 s.
        SampleBuffer tone = SampleBuffer.Generate("tone", 0.5f, t => MathF.Sin((float)(2 * Math.PI * 440 * t)), 8000);
        Assert.Equal(4000, tone.Length);
        Assert.Equal(0.5f, tone.Duration, 4);
        Assert.Equal(MathF.Sin((float)(2 * Math.PI * 440 * 10 / 8000.0)), tone.Samples[10], 5);
    }

    [Theory]
    [InlineData(0.5f, 100, 1, "sample rate of 100 Hz")]
    [InlineData(0.5f, 44100, 0, "no samples")]
    [InlineData(float.NaN, 44100, 4, "not a finite number")]
    public void Unusable_buffers_are_refused_naming_the_sound(float value, int rate, int count, string message)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new SampleBuffer("pop", Enumerable.Repeat(value, count).ToArray(), rate));
        Assert.Contains("'pop'", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(0.3f, 0.3f, 1.5f, 1.5f)]
    [InlineData(2f, 1f, 10f, 4f)]
    [InlineData(-1f, 0f, 0f, 0.1f)]
    [InlineData(float.NaN, 0f, float.NaN, 1f)]
    public void Backend_clamps_volume_and_pitch(float volume, float expectedVolume, float pitch, float expectedPitch)
    {
        // Volume is kept within 0 to 1 and pitch within 0.1 to 4. NaN becomes volume 0 but pitch
        // 1.
        Assert.Equal(expectedVolume, RaylibAudioOutput.ClampVolume(volume));
        Assert.Equal(expectedPitch, RaylibAudioOutput.ClampPitch(pitch));
    }

    [Theory]
    [InlineData("/run/user/1000", "pulse/native", false, true)]
    [InlineData("/run/user/1000", "pipewire-0", false, true)]
    [InlineData(null, null, true, true)]
    [InlineData(null, null, false, false)]
    public void Device_is_tried_only_where_a_sound_server_or_card_exists(string? runtime, string? socket, bool soundCard, bool expected)
    {
        // Environment, file system and card lookups are passed in as delegates, so the result does
        // not depend on the machine running the test. The socket counts only at its path under the
        // runtime folder; without it the sound card decides.
        bool result = AudioProbe.LinuxDeviceMayExist(
            name => name == "XDG_RUNTIME_DIR" ? runtime : null,
            path => socket is not null && runtime is not null && path == Path.Combine(runtime, socket),
            _ => false,
            () => soundCard);
        Assert.Equal(expected, result);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Played { get; } = new();

        public bool IsAvailable => true;

        public void PlayOneShot(string sound, float volume = 1f, float pitch = 1f) => Played.Add(sound);

        public void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f) => Played.Add(samples.Name);
    }
}

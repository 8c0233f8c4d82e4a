/*
 * Turns play requests into raylib calls along two separate paths. A one-shot goes through a
 * dictionary, by name or by buffer identity, to a Voices object that is built on first use. Music
 * goes through UpdateMusic, which compares each cue with the state left by the previous call and
 * loads, plays, pauses or seeks where they differ. The music fields change together: LoadMusic
 * fills them and StopMusic resets them. UpdateMusic has to be called repeatedly while a track
 * plays, because the same call feeds the stream.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One-shot sounds on the audio device. Each sound is loaded on its first play or <see cref="Prepare"/> (named sounds from
/// <c>sounds/NAME.wav|ogg|mp3|flac</c> in the content folder, generated buffers converted to 16-bit
/// samples) and kept with a few voices that share its data, so quick repeats overlap instead of
/// cutting each other off. Music plays as one stream (<see cref="UpdateMusic"/>) from a WAV image of
/// the track kept in unmanaged memory for as long as the stream reads it.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int VoicesPerSound = 4;
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];

    private readonly string? _soundsDirectory;
    /// <summary>
    /// A null value records a name that failed to load, so the disk is not searched again on later
    /// plays.
    /// </summary>
    private readonly Dictionary<string, Voices?> _named = new(StringComparer.Ordinal);
    /// <summary>
    /// Two buffers with equal content get separate sounds, and samples changed after the first use
    /// are not heard.
    /// </summary>
    private readonly Dictionary<SampleBuffer, Voices> _generated = new(ReferenceEqualityComparer.Instance);

    // Past this the stream is moved to where the game's clock says the music is.
    private const double MusicDriftSeconds = 0.5;

    /// <summary>
    /// Also set when loading failed, so the same track is not tried again on each update.
    /// </summary>
    private SampleBuffer? _musicTrack;
    private Music _music;
    /// <summary>
    /// Non-null exactly while a stream is open, which makes it the test for whether there is music
    /// to control.
    /// </summary>
    private byte* _musicImage;
    private bool _musicStarted;
    private bool _musicPlaying;
    /// <summary>
    /// Lies outside the clamped range, so the first cue after a load always sets the volume.
    /// </summary>
    private float _musicVolume = -1f;

    public RaylibAudioOutput(string? contentRoot)
    {
        _soundsDirectory = contentRoot is null ? null : Path.Combine(contentRoot, "sounds");
    }

    /// <summary>Where missing sounds are reported; the window sets it to the world's log.</summary>
    public Log? Log { get; set; }

    public bool IsAvailable => true;

    public void PlayOneShot(string sound, float volume = 1f, float pitch = 1f)
    {
        if (string.IsNullOrEmpty(sound)) throw new ArgumentException("A one-shot sound needs a name.", nameof(sound));
        if (!_named.TryGetValue(sound, out Voices? voices))
        {
            voices = LoadNamed(sound);
            _named.Add(sound, voices);
        }
        voices?.Play(volume, pitch);
    }

    public void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        VoicesOf(samples).Play(volume, pitch);
    }

    public void Prepare(SampleBuffer samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _ = VoicesOf(samples);
    }

    private Voices VoicesOf(SampleBuffer samples)
    {
        if (!_generated.TryGetValue(samples, out Voices? voices))
        {
            voices = new Voices(FromSamples(samples));
            _generated.Add(samples, voices);
        }
        return voices;
    }

    public void UpdateMusic(in MusicCue cue)
    {
        if (!ReferenceEquals(cue.Track, _musicTrack))
        {
            StopMusic();
            if (cue.Track is not null) LoadMusic(cue.Track);
        }
        // Covers both a cue without a track and a track that could not be streamed.
        if (_musicImage is null) return;
        // Looping is a field of the struct passed by value to raylib, so it has to be set before
        // the stream update below.
        _music.Looping = cue.Loop;
        float volume = ClampVolume(cue.Volume);
        if (volume != _musicVolume)
        {
            RL.SetMusicVolume(_music, volume);
            _musicVolume = volume;
        }
        if (!cue.Playing)
        {
            // A track that is paused before its first start stays unstarted, and the later start
            // seeks to the cue's position.
            if (_musicPlaying) RL.PauseMusicStream(_music);
            _musicPlaying = false;
            return;
        }
        double length = _musicTrack!.Duration;
        if (!_musicStarted)
        {
            RL.PlayMusicStream(_music);
            RL.SeekMusicStream(_music, (float)Math.Clamp(cue.Position, 0.0, length));
            _musicStarted = true;
        }
        else if (!_musicPlaying)
        {
            RL.ResumeMusicStream(_music);
        }
        _musicPlaying = true;
        RL.UpdateMusicStream(_music);
        // Past the end of a track that does not loop there is no position left to match, so no
        // seek is made.
        if (!cue.Loop && cue.Position >= length) return;
        double drift = Math.Abs(RL.GetMusicTimePlayed(_music) - cue.Position);
        // Measures the shorter way round the loop: in a 60 s track with the stream at 59.9 and the
        // clock at 0.1, the drift of 59.8 becomes 0.2 and causes no seek.
        if (cue.Loop) drift = Math.Min(drift, length - drift);
        if (drift > MusicDriftSeconds) RL.SeekMusicStream(_music, (float)Math.Clamp(cue.Position, 0.0, length));
    }

    public void Release()
    {
        StopMusic();
        foreach (Voices? v in _named.Values) v?.Release();
        foreach (Voices v in _generated.Values) v.Release();
        _named.Clear();
        _generated.Clear();
    }

    /// <summary>Volume clamped to [0, 1]; not-a-number is silence.</summary>
    public static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Pitch clamped to [0.1, 4]; not-a-number is 1.</summary>
    public static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.1f, 4f);

    private Voices? LoadNamed(string name)
    {
        // A name with a separator or ".." skips the search and ends in the warning below, so names
        // only match files directly in the sounds folder.
        if (_soundsDirectory is not null && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal))
        {
            foreach (string extension in Extensions)
            {
                string path = Path.Combine(_soundsDirectory, name + extension);
                // The first extension that exists decides: with both a .wav and an .ogg the .wav
                // is used, and if it cannot be read the .ogg is not tried.
                if (!File.Exists(path)) continue;
                Sound sound = RL.LoadSound(path);
                if (sound.FrameCount > 0) return new Voices(sound);
                Log?.WarningOnce("audio:" + name, $"The sound file '{path}' could not be read; sound '{name}' stays silent.");
                return null;
            }
        }
        Log?.WarningOnce("audio:" + name, $"There is no sound '{name}' (looked for sounds/{name}.wav, .ogg, .mp3 or .flac in the content folder); it stays silent.");
        return null;
    }

    private void LoadMusic(SampleBuffer track)
    {
        int size = 44 + track.Length * 2;
        byte* image = (byte*)NativeMemory.Alloc((nuint)size);
        WriteWave(new Span<byte>(image, size), track);
        // raylib picks the decoder from this extension and expects a C string, hence the explicit
        // terminator.
        fixed (byte* type = ".wav\0"u8) _music = RL.LoadMusicStreamFromMemory((sbyte*)type, image, size);
        if (_music.FrameCount == 0)
        {
            // No stream reads the image after a failed load, and _musicImage is still null from
            // StopMusic, so it is freed here.
            NativeMemory.Free(image);
            Log?.WarningOnce("music:" + track.Name, $"The music '{track.Name}' could not be streamed; it stays silent.");
            _music = default;
            _musicTrack = track;
            return;
        }
        _musicImage = image;
        _musicTrack = track;
    }

    private void StopMusic()
    {
        if (_musicImage is not null)
        {
            // The stream has to be unloaded before its image is freed, since it reads from that
            // memory.
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
            NativeMemory.Free(_musicImage);
        }
        _musicImage = null;
        _music = default;
        _musicTrack = null;
        _musicStarted = false;
        _musicPlaying = false;
        _musicVolume = -1f;
    }

    /// <summary>A 16-bit mono WAV file of <paramref name="track"/>: the 44-byte header, then the samples.</summary>
    internal static void WriteWave(Span<byte> file, SampleBuffer track)
    {
        int data = track.Length * 2;
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(file[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(file[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(file[24..], track.SampleRate);
        // Bytes per second: one channel of 2-byte samples.
        BinaryPrimitives.WriteInt32LittleEndian(file[28..], track.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[34..], 16);
        "data"u8.CopyTo(file[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[40..], data);
        ReadOnlySpan<float> samples = track.Samples;
        // Clamping first keeps loud samples from overflowing the cast: 1.5 becomes 32767, -1
        // becomes -32767 and 0.5 is cut to 16383.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(file[(44 + i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
    }

    private static Sound FromSamples(SampleBuffer buffer)
    {
        ReadOnlySpan<float> samples = buffer.Samples;
        short[] pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        // The wave points into the managed array, so the load has to finish while the array is
        // pinned.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)buffer.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return RL.LoadSoundFromWave(wave); // copies the samples
        }
    }

    /// <summary>A loaded sound and the aliases that play it side by side.</summary>
    private sealed class Voices
    {
        private readonly Sound _source;
        private readonly Sound[] _voices = new Sound[VoicesPerSound];
        private int _next;

        public Voices(Sound source)
        {
            _source = source;
            // The source itself is the first voice, so the loops over aliases start at 1.
            _voices[0] = source;
            for (int i = 1; i < _voices.Length; i++) _voices[i] = RL.LoadSoundAlias(source);
        }

        public void Play(float volume, float pitch)
        {
            // Voices take turns whether or not they are still playing: a fifth quick play returns
            // to the first voice and restarts it.
            Sound voice = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            RL.SetSoundVolume(voice, ClampVolume(volume));
            RL.SetSoundPitch(voice, ClampPitch(pitch));
            RL.PlaySound(voice);
        }

        public void Release()
        {
            // Aliases go first because they use the source's sample data.
            for (int i = 1; i < _voices.Length; i++) RL.UnloadSoundAlias(_voices[i]);
            RL.UnloadSound(_source);
        }
    }
}

using Engine.Audio;

namespace Engine;

public sealed partial class World
{
    private IAudioOutput _audio = new NullAudioOutput();

    /// <summary>
    /// Where one-shot sounds are played: silent until a window backend with an audio device sets
    /// its own. Setting null puts the silent output back.
    /// </summary>
    public IAudioOutput Audio
    {
        get => _audio;
        set => _audio = value ?? new NullAudioOutput();
    }
}

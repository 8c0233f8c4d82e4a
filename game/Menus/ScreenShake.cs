using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Rendering;
using VorlaSDK;

/// <summary>
/// The desktop's stand-in for the phone's vibrator: an <see cref="IVibrator"/> that shakes the main
/// camera instead, for as long as the vibration would last. It plugs itself into
/// <see cref="Vibration.Device"/> when there is no other device, so the pickups' <see cref="VibrateOnEquip"/>
/// tasks (the bad items and the passers-by the runner bumps into) are felt on screen. The screen
/// shake setting (<see cref="GameSettings.screenShake"/>) switches it off. The shake runs on scaled
/// time, so it holds still while the game is paused, and it is added after the camera has been placed
/// and taken back before the next placement, so it never moves the camera for good.
/// </summary>
[ExecutionOrder(1000)]
public class ScreenShake : Behaviour
{
    /// <summary>Largest offset of the camera, in metres, at the start of a shake.</summary>
    public float amplitude = 0.12f;

    /// <summary>Shakes per second.</summary>
    public float frequency = 22f;

    /// <summary>Length of a vibration asked for without one (<see cref="Vibration.Vibrate()"/>), in milliseconds.</summary>
    public long defaultMilliseconds = 250;

    /// <summary>Keep this object alive across level loads (it belongs in the boot scene).</summary>
    public bool persistAcrossScenes = true;

    /// <summary>Seconds of shaking left.</summary>
    [RuntimeOnly, CanNotEdit] public float remaining;

    /// <summary>Seconds of the shake under way.</summary>
    [RuntimeOnly, CanNotEdit] public float length;

    private readonly Vibrator _device;
    private Transform? _shaken;
    private Vector3 _offset;
    private Vector3 _shakenAt;
    private Vector3 _restAt;
    private float _time;

    public ScreenShake() => _device = new Vibrator(this);

    /// <summary>The vibrator this shake answers as.</summary>
    public IVibrator Device => _device;

    /// <summary>Whether the camera is being shaken now.</summary>
    public bool IsShaking => remaining > 0f;

    /// <summary>The offset given to the camera this frame.</summary>
    public Vector3 Offset => _offset;

    protected override void OnCreate()
    {
        if (persistAcrossScenes) World.Persist(SceneObject);
    }

    protected override void OnEnable()
    {
        // A phone's own vibrator stays; the shake only stands in where there is none (or another shake stood in).
        if (Vibration.Device is null or Vibrator) Vibration.Device = _device;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Vibration.Device, _device)) Vibration.Device = null;
        Settle();
        remaining = 0f;
    }

    /// <summary>Shakes the camera for <paramref name="milliseconds"/>, unless the setting is off; a longer one left running is kept.</summary>
    public void Shake(long milliseconds)
    {
        if (GameSettings.Instance is { screenShake: false } || milliseconds <= 0) return;
        float seconds = milliseconds / 1000f;
        if (seconds <= remaining) return;
        remaining = seconds;
        length = seconds;
    }

    /// <summary>Stops the shake at once.</summary>
    public void Cancel()
    {
        remaining = 0f;
        Settle();
    }

    protected override void OnAfterFrame()
    {
        Settle();
        if (remaining <= 0f) return;
        float dt = World.Time.DeltaTime;
        if (GameSettings.Instance is { screenShake: false })
        {
            remaining = 0f;
            return;
        }
        Camera? camera = World.MainCamera;
        if (camera is null) return;
        _time += dt;
        remaining = Math.Max(0f, remaining - dt);
        // Dies away over the shake; two frequencies per axis so it never looks like a plain swing.
        float fade = length > 0f ? remaining / length : 0f;
        float w = MathF.Tau * frequency * _time;
        _offset = amplitude * fade * new Vector3(MathF.Sin(w) * 0.7f + MathF.Sin(w * 1.7f + 1f) * 0.3f, MathF.Sin(w * 1.3f + 2f) * 0.7f + MathF.Sin(w * 2.1f) * 0.3f, 0f);
        _shaken = camera.Transform;
        _restAt = _shaken.Position;
        _shaken.Position = _restAt + _shaken.TransformDirection(_offset);
        _shakenAt = _shaken.Position;
    }

    // Puts the camera back where it was if nobody has placed it since (a camera without a follower).
    private void Settle()
    {
        if (_shaken is not null && _shaken.Exists() && _shaken.Position == _shakenAt) _shaken.Position = _restAt;
        _shaken = null;
        _offset = Vector3.Zero;
    }

    private sealed class Vibrator(ScreenShake owner) : IVibrator
    {
        public ScreenShake Owner { get; } = owner;

        public bool HasVibrator => true;

        public void Vibrate() => Owner.Shake(Owner.defaultMilliseconds);

        public void Vibrate(long milliseconds) => Owner.Shake(milliseconds);

        // The pattern's buzzing parts (odd entries) add up to one shake; a repeating pattern shakes once.
        public void Vibrate(long[] pattern, int repeat)
        {
            long on = 0;
            for (int i = 1; i < pattern.Length; i += 2) on += pattern[i];
            Owner.Shake(on);
        }

        public void Cancel() => Owner.Cancel();
    }
}

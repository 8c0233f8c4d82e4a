using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>Spins an item about its own up axis.</summary>
public class PickableRotate : Behaviour
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float speedY = 20f;
    public bool willRotate = true;

    private Transform? _transform;

    // A level spins a hundred of these with the same step each frame: the turn of the last step is
    // kept, keyed by the exact bits of its angle, so the result is the one Rotate gives.
    private bool _stepKnown;
    private int _stepBits;
    private Quaternion _stepTurn;

    protected override void OnStart() => _transform = Transform;

    protected override void OnFrame()
    {
        if (!willRotate || _transform is null) return;
        float step = speedY * World.Time.DeltaTime;
        int bits = BitConverter.SingleToInt32Bits(step);
        if (!_stepKnown || bits != _stepBits)
        {
            _stepKnown = true;
            _stepBits = bits;
            _stepTurn = Maths.Euler(0f, step, 0f);
        }
        _transform.LocalRotation = _transform.LocalRotation * _stepTurn;
    }
}

using Engine;

/// <summary>Spins an item about its own up axis.</summary>
public class PickableRotate : Behaviour
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float speedY = 20f;
    public bool willRotate = true;

    private Transform? _transform;

    protected override void OnStart() => _transform = Transform;

    protected override void OnFrame()
    {
        if (!willRotate || _transform is null) return;
        _transform.Rotate(new System.Numerics.Vector3(0f, speedY * World.Time.DeltaTime, 0f));
    }
}

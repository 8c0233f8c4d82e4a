namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and data assets. Destroyed objects
/// stay reachable through old references but fail <see cref="EngineObjectExtensions.Exists"/>.
/// Equality is reference equality; there is deliberately no operator overload for absence.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>Display name; scene objects are found by it.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a destroy request until it takes effect at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({GetType().Name})";
}

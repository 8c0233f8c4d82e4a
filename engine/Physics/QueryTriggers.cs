namespace Engine.Physics;

/// <summary>Whether a ray cast, sweep or overlap query reports trigger volumes.</summary>
public enum QueryTriggers
{
    /// <summary>Trigger volumes are hit like solid colliders (the default).</summary>
    Include = 0,

    /// <summary>Trigger volumes are skipped.</summary>
    Ignore = 1,
}

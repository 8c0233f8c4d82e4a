namespace VorlaSDK.PickableTasks;

/// <summary>Whether a pickup's movement descriptions join the actor's lists or replace them.</summary>
public enum MovementSetMode
{
    Add = 0,
    Replace = 1,
}

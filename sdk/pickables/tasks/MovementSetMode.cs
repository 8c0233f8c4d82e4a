namespace VorlaSDK.PickableTasks;

/// <summary>Whether a pickup's movement descriptions join the actor's lists or replace them.</summary>
public enum MovementSetMode
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    Add = 0,
    Replace = 1,
#pragma warning restore CS1591
}

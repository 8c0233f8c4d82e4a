/// <summary>
/// What the HUD reads of the level's end point besides its transform: whether the player has
/// reached it (the progress bar then shows full). The end point behaviour implements it.
/// </summary>
public interface IEndPointProgress
{
    bool PlayerReached { get; }
}

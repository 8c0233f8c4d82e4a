using Engine;
using VorlaSDK.Movement;
using VorlaSDK.Pickables;

namespace VorlaSDK.PickableTasks;

/// <summary>
/// Gives a moveable actor (the collector, the pickup or both) this task's movement descriptions:
/// the actor's player, AI and common lists are each extended or replaced, as switched.
/// </summary>
[Serializable]
public class ChangeMovement : IPickableTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public MovementSetMode mode = MovementSetMode.Add;
    public List<MoveDescription?>? commonMoves = new();
    public List<MoveDescription?>? AI_Moves = new();
    public List<MoveDescription?>? Player_Moves = new();
    public bool changeCommonMoves = true;
    public bool changeAIMoves = true;
    public bool changePlayerMoves = true;
    public bool tryToChangeOnAbsorbable = true;
    public bool tryToChangeOnPickable;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        if (tryToChangeOnAbsorbable) Change(PickableTaskUtil.TransformOf(absorber));
        if (tryToChangeOnPickable) Change(PickableTaskUtil.TransformOf(pickable));
    }

    /// <summary>Changes the lists of the <see cref="MoveableActor"/> on <paramref name="actorTr"/>'s own scene object; nothing without one.</summary>
    public void Change(Transform? actorTr)
    {
        if (!actorTr.Exists()) return;
        MoveableActor? actor = actorTr.SceneObject.GetComponent<MoveableActor>();
        if (!actor.Exists()) return;
        bool replace = mode == MovementSetMode.Replace;
        if (changePlayerMoves)
        {
            if (replace) actor.SetPlayerMove(Player_Moves);
            else actor.AddPlayerMove(Player_Moves);
        }
        if (changeAIMoves)
        {
            if (replace) actor.SetAIMove(AI_Moves);
            else actor.AddAIMove(AI_Moves);
        }
        if (changeCommonMoves)
        {
            if (replace) actor.SetCommonMove(commonMoves);
            else actor.AddCommonMove(commonMoves);
        }
    }
#pragma warning restore CS1591
}

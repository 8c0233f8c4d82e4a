using System.Collections;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Navigation;
using Engine.Physics;
using VorlaSDK.AI;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Movement;

/// <summary>
/// An actor moved by pluggable movement descriptions in three lists: common (every actor), AI and
/// player. It ticks its own private copies of the designer's descriptions every frame and physics
/// step, exchanges them at run time (the next tick after each change is skipped, so a fresh copy never
/// runs in the step that set it), switches its navigation agent with the descriptions, and destroys
/// its copies when it is cleaned up.
/// </summary>
public class MoveableActor : Actor, ITickable, IPhysxTickable, IColliderEvent
{
    /// <summary>How a list change treats the copies already in the list.</summary>
    public enum MoveChangeMode
    {
        /// <summary>The new descriptions replace the list's copies, which are destroyed.</summary>
        Set = 0,
        /// <summary>The new descriptions are added after the list's copies.</summary>
        Add = 1,
    }

    /// <summary>The actor's rigid body, found at the asynchronous init.</summary>
    [CanNotEdit]
    public RigidBody? actorRigidbody;

    /// <summary>Descriptions every actor runs, players and AI alike.</summary>
    public List<MoveDescription?>? commonMoveList = new();
    /// <summary>Descriptions run while the actor is not a player.</summary>
    public List<MoveDescription?>? AIMoveList = new();
    /// <summary>Descriptions run while the actor is a player.</summary>
    public List<MoveDescription?>? playerMoveList = new();
    /// <summary>The navigation agent, switched off until a description uses it.</summary>
    public NavAgent? agent;
    /// <summary>The actor's AI, whose agent is used when <see cref="agent"/> is not set.</summary>
    public ActorAI? AI;

    /// <summary>Set by every list change; the next tick of either kind is skipped and clears it.</summary>
    [RuntimeOnly]
    public bool mvLock;

    // Until the asynchronous initialisation has made the copies, the lists hold the designer's
    // shared assets, which must never be ticked.
    private bool movesReady;

    // Set when the start has switched the agent off; the first set-up then leaves it alone.
    private bool agentOffAtStart;

    private OnDoAnything<Contact, Actor>? onStartTouching;
    private OnDoAnything<Contact, Actor>? onStopTouching;

    /// <summary>Raised when a solid contact with another actor starts.</summary>
    public event OnDoAnything<Contact, Actor>? OnStartTouching
    {
        add => onStartTouching += value;
        remove => onStartTouching -= value;
    }

    /// <summary>Raised when a solid contact with another actor ends.</summary>
    public event OnDoAnything<Contact, Actor>? OnStopTouching
    {
        add => onStopTouching += value;
        remove => onStopTouching -= value;
    }

    /// <summary>The actor's rigid body, found at the asynchronous init.</summary>
    public RigidBody? ActorRigidbody => actorRigidbody;

    /// <summary>The navigation agent.</summary>
    public NavAgent? Agent => agent;

    /// <summary>The actor's AI.</summary>
    public ActorAI? AIComponent => AI;

    // ---- lifecycle ----

    // The actor manager sets actors up one per frame, so a level's game code may start an actor's
    // agent (at the player's first tap) before the set-up reaches it. The agent is therefore switched
    // off at the actor's start already, and the first set-up leaves it as the game has set it since.
    /// <inheritdoc/>
    protected override void OnStart()
    {
        FindAIAndAgent();
        if (!agent.Exists()) return;
        agent.Enabled = false;
        agentOffAtStart = true;
    }

    private void FindAIAndAgent()
    {
        if (!AI.Exists()) AI = SceneObject.GetComponentInChildren<ActorAI>();
        if (!agent.Exists() && AI.Exists()) agent = AI.Agent;
    }

    /// <summary>Initialises the components, then replaces the designer's descriptions by private copies and switches the agent
    /// off.</summary>
    public override IEnumerator OnInitActorAsync()
    {
        yield return base.OnInitActorAsync();
        // The routine is hosted by the actor manager: it outlives an actor destroyed meanwhile.
        if (!this.Exists()) yield break;
        FindAIAndAgent();
        if (agent.Exists() && !agentOffAtStart) agent.Enabled = false;
        // Only the first set-up follows the start; later ones (after a scene load) switch it off again.
        agentOffAtStart = false;
        actorRigidbody = SceneObject.GetComponent<RigidBody>();
        commonMoveList = CopiesForInit(commonMoveList);
        AIMoveList = CopiesForInit(AIMoveList);
        playerMoveList = CopiesForInit(playerMoveList);
        movesReady = true;
    }

    /// <summary>Cleans up, then destroys the private copies of the descriptions.</summary>
    public override void OnCleanupActor()
    {
        base.OnCleanupActor();
        DestroyMoveList(ref commonMoveList);
        DestroyMoveList(ref AIMoveList);
        DestroyMoveList(ref playerMoveList);
        movesReady = false;
    }

    // ---- ticks ----

    /// <summary>Ticks the common list, then the player or AI list (skipped once after a list change).</summary>
    public void OnTick()
    {
        if (!movesReady) return;
        if (mvLock)
        {
            mvLock = false;
            return;
        }
        TickList(CommonList, physics: false);
        TickList(IsPlayer ? PlayerList : AIList, physics: false);
    }

    /// <summary>Ticks the physics step of the common list, then the player or AI list (skipped once after a list change).</summary>
    public void OnPhysicsTick()
    {
        if (!movesReady) return;
        if (mvLock)
        {
            mvLock = false;
            return;
        }
        TickList(CommonList, physics: true);
        TickList(IsPlayer ? PlayerList : AIList, physics: true);
    }

    private const int CommonList = 0;
    private const int AIList = 1;
    private const int PlayerList = 2;

    private List<MoveDescription?>? ListOf(int which) => which switch
    {
        CommonList => commonMoveList,
        AIList => AIMoveList,
        _ => playerMoveList,
    };

    // The field and its count are re-read at every step: a description may replace the list
    // during its own tick, and the walk then goes on at the next index of the new list.
    private void TickList(int which, bool physics)
    {
        for (int i = 0; ListOf(which) is { } list && i < list.Count; i++)
        {
            MoveDescription? move = list[i];
            if (!move.Exists()) continue;
            if (physics) move.OnTickPhysics();
            else move.OnTick();
        }
    }

    /// <inheritdoc/>
    protected override void OnDrawDebug(DebugDraw draw)
    {
        DrawList(commonMoveList);
        DrawList(IsPlayer ? playerMoveList : AIMoveList);
    }

    private static void DrawList(List<MoveDescription?>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            MoveDescription? move = list[i];
            if (move.Exists()) move.DrawDebug();
        }
    }

    // ---- queries and paths ----

    /// <summary>The first description of exactly <typeparamref name="T"/> in the common, then AI, then player list.</summary>
    public T? GetModule<T>() where T : MoveDescription =>
        MoveDescriptionExt.GetModule<T>(commonMoveList)
        ?? MoveDescriptionExt.GetModule<T>(AIMoveList)
        ?? MoveDescriptionExt.GetModule<T>(playerMoveList);

    /// <summary>Gives a valid point list (present, not empty, every point alive) to every description; ignores any other.</summary>
    public void SetCurvePoints(List<Transform?>? pts)
    {
        MoveDescriptionExt.SetWaypoints(ref commonMoveList, pts);
        MoveDescriptionExt.SetWaypoints(ref AIMoveList, pts);
        MoveDescriptionExt.SetWaypoints(ref playerMoveList, pts);
    }

    // ---- list changes ----

    /// <summary>Replaces the player descriptions by copies of <paramref name="moves"/>.</summary>
    public void SetPlayerMove(List<MoveDescription?>? moves) => Change(ref playerMoveList, moves, MoveChangeMode.Set);

    /// <summary>Adds copies of <paramref name="moves"/> to the player descriptions.</summary>
    public void AddPlayerMove(List<MoveDescription?>? moves) => Change(ref playerMoveList, moves, MoveChangeMode.Add);

    /// <summary>Replaces the AI descriptions by copies of <paramref name="moves"/>.</summary>
    public void SetAIMove(List<MoveDescription?>? moves) => Change(ref AIMoveList, moves, MoveChangeMode.Set);

    /// <summary>Adds copies of <paramref name="moves"/> to the AI descriptions.</summary>
    public void AddAIMove(List<MoveDescription?>? moves) => Change(ref AIMoveList, moves, MoveChangeMode.Add);

    /// <summary>Replaces the common descriptions by copies of <paramref name="moves"/>.</summary>
    public void SetCommonMove(List<MoveDescription?>? moves) => Change(ref commonMoveList, moves, MoveChangeMode.Set);

    /// <summary>Adds copies of <paramref name="moves"/> to the common descriptions.</summary>
    public void AddCommonMove(List<MoveDescription?>? moves) => Change(ref commonMoveList, moves, MoveChangeMode.Add);

    private void Change(ref List<MoveDescription?>? toSet, List<MoveDescription?>? moves, MoveChangeMode mode)
    {
        mvLock = true;
        SetMoves(ref toSet, moves, mode);
    }

    /// <summary>
    /// Replaces (<see cref="MoveChangeMode.Set"/>) or extends (<see cref="MoveChangeMode.Add"/>)
    /// <paramref name="toSet"/> with bound private copies of <paramref name="moves"/>; the designer's
    /// list and assets are never changed. The agent, if any, is enabled exactly when the resulting
    /// list uses the navigation mesh.
    /// </summary>
    public void SetMoves(ref List<MoveDescription?>? toSet, List<MoveDescription?>? moves, MoveChangeMode mode)
    {
        if (mode == MoveChangeMode.Set)
        {
            DestroyMoveList(ref toSet);
            List<MoveDescription?> copies = MakeCopies(moves);
            copies.RemoveAll(static m => !m.Exists());
            copies = ListExt.RemoveDuplicates(copies);
            MoveDescriptionExt.InitMoves(copies, this);
            toSet = copies;
        }
        else
        {
            List<MoveDescription?> list = toSet ?? new List<MoveDescription?>();
            List<MoveDescription?> copies = MakeCopies(moves);
            MoveDescriptionExt.InitMoves(copies, this);
            list.AddRange(copies);
            list.RemoveAll(static m => !m.Exists());
            toSet = ListExt.RemoveDuplicates(list);
        }
        if (agent.Exists()) agent.Enabled = MoveDescriptionExt.UsesNavmesh(toSet);
    }

    /// <summary>Destroys this actor's copies in the list (after their <see cref="MoveDescription.OnDestroyMovement"/>) and empties it.</summary>
    public void DestroyMoveList(ref List<MoveDescription?>? moves)
    {
        if (moves is not null)
        {
            for (int i = 0; i < moves.Count; i++)
            {
                MoveDescription? move = moves[i];
                // Anything not this actor's own copy (a designer asset before initialisation) is only dropped.
                if (move.Exists() && ReferenceEquals(move.copyOwner, this))
                {
                    move.OnDestroyMovement();
                    World.Destroy(move);
                }
                moves[i] = null;
            }
        }
        moves = new List<MoveDescription?>();
    }

    // Get() of every present entry, in order; each new copy is marked as this actor's.
    private List<MoveDescription?> MakeCopies(List<MoveDescription?>? moves)
    {
        List<MoveDescription?> copies = MoveDescriptionExt.Clone(moves);
        for (int i = 0; i < copies.Count; i++) Claim(copies[i], moves!);
        return copies;
    }

    private void Claim(MoveDescription? copy, List<MoveDescription?> sources)
    {
        // A description whose Get() hands out a shared object keeps it shared: the actor must not destroy it.
        if (!copy.Exists() || copy.copyOwner is not null || sources.Contains(copy)) return;
        copy.copyOwner = this;
    }

    // Initialisation runs again after every scene load. Each list is replaced by new copies of what
    // it holds, bound to this actor; the copies it owned let go of what they hold and are destroyed
    // first, so no copy is bound twice and none is lost without its clean-up.
    private List<MoveDescription?> CopiesForInit(List<MoveDescription?>? list)
    {
        list ??= new List<MoveDescription?>();
        List<MoveDescription?> copies = MakeCopies(list);
        copies.RemoveAll(static m => !m.Exists());
        copies = ListExt.RemoveDuplicates(copies);
        for (int i = 0; i < list.Count; i++)
        {
            MoveDescription? old = list[i];
            if (!old.Exists() || !ReferenceEquals(old.copyOwner, this) || copies.Contains(old)) continue;
            old.OnDestroyMovement();
            World.Destroy(old);
        }
        MoveDescriptionExt.InitMoves(copies, this);
        return copies;
    }

    // ---- contacts ----

    /// <summary>Raises <see cref="OnStartTouching"/>.</summary>
    public void OnStartTouch(Contact collision, Actor actor) => onStartTouching?.Invoke(collision, actor);

    /// <summary>Raises <see cref="OnStopTouching"/>.</summary>
    public void OnStopTouch(Contact collision, Actor actor) => onStopTouching?.Invoke(collision, actor);
}

using Engine;
using Engine.Data;
using Engine.Navigation;
using Engine.Physics2D;
using VorlaSDK.AI;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Movement;

/// <summary>
/// The 2D-physics twin of <see cref="MoveableActor"/>: an actor moved by private copies of
/// <see cref="MoveDescription2D"/>s in three lists (common, AI, player), ticked every frame and
/// physics step, exchanged at run time (the next tick after each change is skipped) and destroyed at
/// clean-up. Unlike the 3D actor it binds its copies synchronously in <see cref="OnInitActor"/>, so
/// they can be found right after it, destroys them before the base clean-up, and draws no debug shapes.
/// </summary>
public class MoveableActor2D : Actor, ITickable, IPhysxTickable, ICollider2DEvent
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>How a list change treats the copies already in the list.</summary>
    public enum MoveChangeMode
    {
        Set = 0,
        Add = 1,
    }

    [CanNotEdit]
    public RigidBody2D? actorRigidbody2D;

    public List<MoveDescription2D?>? commonMoveList = new();
    public List<MoveDescription2D?>? AIMoveList = new();
    public List<MoveDescription2D?>? playerMoveList = new();
    public NavAgent? agent;
    public ActorAI? AI;

    /// <summary>Set by every list change; the next tick of either kind is skipped and clears it.</summary>
    [RuntimeOnly]
    public bool mvLock;

    // Until initialisation has made the copies, the lists hold the designer's shared assets, which must never be ticked.
    private bool movesReady;

    private OnDoAnything<Contact2D, Actor>? onStartTouching;
    private OnDoAnything<Contact2D, Actor>? onStopTouching;

    /// <summary>Raised when a solid 2D contact with another actor starts.</summary>
    public event OnDoAnything<Contact2D, Actor>? OnStartTouching
    {
        add => onStartTouching += value;
        remove => onStartTouching -= value;
    }

    /// <summary>Raised when a solid 2D contact with another actor ends.</summary>
    public event OnDoAnything<Contact2D, Actor>? OnStopTouching
    {
        add => onStopTouching += value;
        remove => onStopTouching -= value;
    }

    public RigidBody2D? ActorRigidbody2D => actorRigidbody2D;

    public NavAgent? Agent => agent;

    public ActorAI? AIComponent => AI;

    // ---- lifecycle ----

    public override void OnInitActor()
    {
        base.OnInitActor();
        if (!AI.Exists()) AI = SceneObject.GetComponentInChildren<ActorAI>();
        // This runs inside the boot pass, possibly before the AI component has looked up its own
        // agent; the AI's agent is the first one on its object or an ancestor, so look there too.
        if (!agent.Exists() && AI.Exists()) agent = AI.Agent ?? AI.SceneObject.GetComponentInParent<NavAgent>();
        if (agent.Exists()) agent.Enabled = false;
        actorRigidbody2D = SceneObject.GetComponent<RigidBody2D>();
        commonMoveList = CopiesForInit(commonMoveList);
        AIMoveList = CopiesForInit(AIMoveList);
        playerMoveList = CopiesForInit(playerMoveList);
        movesReady = true;
    }

    public override void OnCleanupActor()
    {
        DestroyMoveList(ref commonMoveList);
        DestroyMoveList(ref AIMoveList);
        DestroyMoveList(ref playerMoveList);
        movesReady = false;
        base.OnCleanupActor();
    }

    // ---- ticks ----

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

    private List<MoveDescription2D?>? ListOf(int which) => which switch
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
            MoveDescription2D? move = list[i];
            if (!move.Exists()) continue;
            if (physics) move.OnTickPhysics();
            else move.OnTick();
        }
    }

    // ---- queries and paths ----

    /// <summary>The first description of exactly <typeparamref name="T"/> in the common, then AI, then player list.</summary>
    public T? GetModule<T>() where T : MoveDescription2D =>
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

    public void SetPlayerMove(List<MoveDescription2D?>? moves) => Change(ref playerMoveList, moves, MoveChangeMode.Set);

    public void AddPlayerMove(List<MoveDescription2D?>? moves) => Change(ref playerMoveList, moves, MoveChangeMode.Add);

    public void SetAIMove(List<MoveDescription2D?>? moves) => Change(ref AIMoveList, moves, MoveChangeMode.Set);

    public void AddAIMove(List<MoveDescription2D?>? moves) => Change(ref AIMoveList, moves, MoveChangeMode.Add);

    public void SetCommonMove(List<MoveDescription2D?>? moves) => Change(ref commonMoveList, moves, MoveChangeMode.Set);

    public void AddCommonMove(List<MoveDescription2D?>? moves) => Change(ref commonMoveList, moves, MoveChangeMode.Add);

    private void Change(ref List<MoveDescription2D?>? toSet, List<MoveDescription2D?>? moves, MoveChangeMode mode)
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
    public void SetMoves(ref List<MoveDescription2D?>? toSet, List<MoveDescription2D?>? moves, MoveChangeMode mode)
    {
        if (mode == MoveChangeMode.Set)
        {
            DestroyMoveList(ref toSet);
            List<MoveDescription2D?> copies = MakeCopies(moves);
            copies.RemoveAll(static m => !m.Exists());
            copies = ListExt.RemoveDuplicates(copies);
            MoveDescriptionExt.InitMoves(copies, this);
            toSet = copies;
        }
        else
        {
            List<MoveDescription2D?> list = toSet ?? new List<MoveDescription2D?>();
            List<MoveDescription2D?> copies = MakeCopies(moves);
            MoveDescriptionExt.InitMoves(copies, this);
            list.AddRange(copies);
            list.RemoveAll(static m => !m.Exists());
            toSet = ListExt.RemoveDuplicates(list);
        }
        if (agent.Exists()) agent.Enabled = MoveDescriptionExt.UsesNavmesh(toSet);
    }

    /// <summary>Destroys this actor's copies in the list (after their <see cref="MoveDescription2D.OnDestroyMovement"/>) and empties it.</summary>
    public void DestroyMoveList(ref List<MoveDescription2D?>? moves)
    {
        if (moves is not null)
        {
            for (int i = 0; i < moves.Count; i++)
            {
                MoveDescription2D? move = moves[i];
                // Anything not this actor's own copy (a designer asset before initialisation) is only dropped.
                if (move.Exists() && ReferenceEquals(move.copyOwner, this))
                {
                    move.OnDestroyMovement();
                    World.Destroy(move);
                }
                moves[i] = null;
            }
        }
        moves = new List<MoveDescription2D?>();
    }

    // Get() of every present entry, in order; each new copy is marked as this actor's.
    private List<MoveDescription2D?> MakeCopies(List<MoveDescription2D?>? moves)
    {
        List<MoveDescription2D?> copies = MoveDescriptionExt.Clone(moves);
        for (int i = 0; i < copies.Count; i++) Claim(copies[i], moves!);
        return copies;
    }

    private void Claim(MoveDescription2D? copy, List<MoveDescription2D?> sources)
    {
        // A description whose Get() hands out a shared object keeps it shared: the actor must not destroy it.
        if (!copy.Exists() || copy.copyOwner is not null || sources.Contains(copy)) return;
        copy.copyOwner = this;
    }

    // Initialisation runs again after every scene load: copies this actor already owns stay, bound as
    // they are, instead of being copied again and lost without their clean-up.
    private List<MoveDescription2D?> CopiesForInit(List<MoveDescription2D?>? list)
    {
        list ??= new List<MoveDescription2D?>();
        var result = new List<MoveDescription2D?>(list.Count);
        List<MoveDescription2D>? kept = null;
        for (int i = 0; i < list.Count; i++)
        {
            MoveDescription2D? move = list[i];
            if (!move.Exists()) continue;
            if (ReferenceEquals(move.copyOwner, this))
            {
                result.Add(move);
                (kept ??= new List<MoveDescription2D>()).Add(move);
                continue;
            }
            MoveDescription2D copy = move.Get();
            Claim(copy, list);
            result.Add(copy);
        }
        result.RemoveAll(static m => !m.Exists());
        result = ListExt.RemoveDuplicates(result);
        for (int i = 0; i < result.Count; i++)
        {
            MoveDescription2D move = result[i]!;
            if (kept is null || !kept.Contains(move)) move.OnInitModule(this);
        }
        return result;
    }

    // ---- contacts ----

    public void OnStartTouch(Contact2D collision, Actor actor) => onStartTouching?.Invoke(collision, actor);

    public void OnStopTouch(Contact2D collision, Actor actor) => onStopTouching?.Invoke(collision, actor);
#pragma warning restore CS1591
}

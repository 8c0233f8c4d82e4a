using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Navigation;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.AI;

/// <summary>
/// Runs an AI pipeline at a fixed tick interval from its own frame callback. After every processing
/// tick the driver locks; a later tick unlocks (and processes) once <see cref="UnlockCondition"/>
/// holds. Output tasks install that condition to say when their decision has run its course.
/// </summary>
public class ActorAI : Behaviour
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    private static readonly GamePredicateDelegate AlwaysTrue = static () => true;

    /// <summary>Seconds between processing ticks.</summary>
    public float tickInterval = 0.2f;

    /// <summary>Count unscaled frame time, so the driver runs while the game is paused.</summary>
    public bool realtime;

    public AIDescription? description;
    public bool willDebug;

    [RuntimeOnly, CanNotEdit]
    public float timeScale = 1f;

    [RuntimeOnly]
    public float timer;

    [RuntimeOnly]
    public AIInput? ai_input;

    [RuntimeOnly, CanNotEdit]
    public AIOutput? ai_output;

    [RuntimeOnly]
    public ActorAI? control;

    [RuntimeOnly]
    public NavAgent? agent;

    [RuntimeOnly]
    public bool IsLocked;

    [RuntimeOnly]
    public bool AI_Started;

    /// <summary>Tested on a locked tick; absent or true unlocks.</summary>
    public GamePredicateDelegate? UnlockCondition = AlwaysTrue;

    private OnDoAnything? onInitAIEv;
    private OnDoAnything? onTickAIEv;
    private OnAIStateChangeFunc? onUpdateAI;

    /// <summary>Raised once, at creation.</summary>
    public event OnDoAnything? OnInitAIEv
    {
        add => onInitAIEv += value;
        remove => onInitAIEv -= value;
    }

    /// <summary>Raised on every tick, locked or not.</summary>
    public event OnDoAnything? OnTickAIEv
    {
        add => onTickAIEv += value;
        remove => onTickAIEv -= value;
    }

    /// <summary>Raised after every processing tick with the output record.</summary>
    public event OnAIStateChangeFunc? OnUpdateAI
    {
        add => onUpdateAI += value;
        remove => onUpdateAI -= value;
    }

    /// <summary>The input record the tasks fill; subclasses return their own.</summary>
    public virtual AIInput? AIInput => ai_input;

    /// <summary>Runs last at creation, after the tasks were bound.</summary>
    public virtual void OnInitAI() { }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value;
    }

    /// <summary>The first navigation agent on this scene object or an ancestor.</summary>
    public NavAgent? Agent => agent;

    public AIOutput? AIOutput => ai_output;

    protected override void OnCreate()
    {
        timeScale = 1f;
        agent = SceneObject.GetComponentInParent<NavAgent>();
        IsLocked = false;
        UnlockCondition = AlwaysTrue;
        control = this;
        AI_Started = false;
        ai_input = new AIInput();
        ai_output = new AIOutput();
        AIDescription? d = description;
        if (d is not null)
        {
            List<IAIInputTask?>? inputs = d.inputTasks;
            if (inputs is not null)
            {
                for (int i = 0; i < inputs.Count; i++) inputs[i]?.OnInitAI(control);
            }
            List<IAIOutputTask?>? outputs = d.outputTasks;
            if (outputs is not null)
            {
                for (int i = 0; i < outputs.Count; i++) outputs[i]?.OnInitAI(control);
            }
        }
        onInitAIEv?.Invoke();
        AI_Started = true;
        OnInitAI();
    }

    protected override void OnFrame()
    {
        AIDescription? d = description;
        if (!AI_Started || d is null) return;
        float frameTime = realtime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        timer += frameTime * timeScale;
        if (!(timer > tickInterval)) return;
        timer = 0f;

        if (IsLocked)
        {
            GamePredicateDelegate? unlock = UnlockCondition;
            if (unlock is null || unlock())
            {
                IsLocked = false;
            }
            else
            {
                onTickAIEv?.Invoke();
                return;
            }
        }

        List<IAIInputTask?>? inputs = d.inputTasks;
        if (inputs is not null)
        {
            for (int i = 0; i < inputs.Count; i++) inputs[i]?.GetAIInput();
        }
        List<IAIOutputTask?>? outputs = d.outputTasks;
        if (outputs is not null)
        {
            for (int i = 0; i < outputs.Count; i++) outputs[i]?.CalculateAIOutput();
        }
        IsLocked = true;
        onUpdateAI?.Invoke(ai_output!);
        onTickAIEv?.Invoke();
    }

    protected override void OnDestroy()
    {
        AIDescription? d = description;
        if (d is null) return;
        List<IAIInputTask?>? inputs = d.inputTasks;
        if (inputs is not null)
        {
            for (int i = 0; i < inputs.Count; i++) inputs[i]?.OnCleanupAI(control ?? this);
        }
        List<IAIOutputTask?>? outputs = d.outputTasks;
        if (outputs is not null)
        {
            for (int i = 0; i < outputs.Count; i++) outputs[i]?.OnCleanupAI(control ?? this);
        }
    }

    protected override void OnDrawDebug(DebugDraw draw)
    {
        AIDescription? d = description;
        if (!willDebug || d is null) return;
        List<IAIInputTask?>? inputs = d.inputTasks;
        if (inputs is not null)
        {
            for (int i = 0; i < inputs.Count; i++) inputs[i]?.DrawDebug(Transform);
        }
        List<IAIOutputTask?>? outputs = d.outputTasks;
        if (outputs is not null)
        {
            for (int i = 0; i < outputs.Count; i++) outputs[i]?.DrawDebug(Transform);
        }
    }
#pragma warning restore CS1591
}

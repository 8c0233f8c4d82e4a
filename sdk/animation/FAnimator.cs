using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Routines;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Animation;

/// <summary>
/// The SDK's animation behaviour. It drives the engine animator on its scene object through a
/// playable graph of its own: every clip and controller it is asked to play becomes one input of a
/// single mixer (never normalised), and the animator fades those inputs in and out, tracks the
/// current state and fires completion callbacks. The mixer feeds a script node whose prepare-frame
/// hook is the tick, and the script node feeds the output to the engine animator.
/// <para>Game code plays clips with <see cref="PlayTovoAnimationClip"/> (fade in seconds, one
/// completion callback), cuts with <see cref="SetAllInitForcefully"/>, and reads
/// <see cref="CurrentState"/> and <see cref="GetStateForClip(AnimationClip)"/>. The graph is built
/// when the animator is created, which for an object that is inactive (or under an inactive one)
/// waits until the object is first active. Requests made before that are kept with their arguments
/// and run in the order made as soon as it is ready. States are created on first use and never removed.</para>
/// <para>Completion callbacks and events run inside the tick or inside a request, and may make new
/// requests; the tick also updates states created meanwhile.</para>
/// </summary>
public partial class FAnimator : Behaviour
{
    /// <summary>When the animator advances its states (see <see cref="FAnimatorUpdateMode"/>).</summary>
    public FAnimatorUpdateMode updateMode = FAnimatorUpdateMode.Always;

    /// <summary>Created at start-up; started at full weight when there is no default controller.</summary>
    public FAnimationClip? defaultClip;

    /// <summary>Fade of <see cref="OnStartDefaultController"/>; lower bound of normalised fades.</summary>
    public float defaultTransitionTime = 0.2f;

    /// <summary>Whether the default clip starts at <see cref="defaultClipStartTimeOffset"/> instead of its beginning.</summary>
    public bool offsetStart;

    /// <summary>Start point of the default clip as a fraction of its duration, when <see cref="offsetStart"/> is set.</summary>
    public float defaultClipStartTimeOffset;

    /// <summary>Which time advances the graph.</summary>
    public GraphTimeMode timeMode = GraphTimeMode.Scaled;

    /// <summary>Writes a picture of the graph to the debug log every frame.</summary>
    public bool debugGraph;

    /// <summary>Clips whose states are created at start-up, so their first play needs no set-up.</summary>
    public List<FAnimationClip?> preloadClips = new();
    /// <summary>Controllers whose states are created at start-up.</summary>
    public List<AnimatorController?> preloadController = new();

    /// <summary>Factor on the delta of every state update and on clip node speeds.</summary>
    public float animTimeScale = 1f;

    private StateList _states = new();
    private PlayableGraph? _graph;
    private MixerNode? _mixer;
    private ScriptNode? _script;
    private FAnimationState? _CurrentState;
    private bool isReady;
    private Animator? anim;
    private FAnimatorPlayable? playable_script;
    private bool isVisible = true;
    private AnimatorController? defaultController;
    private AnimationPlaylistRunner? runner;
    private AnimationSequenceRunner? seqRunner;

    // Requests made before start-up, in the order made. An animator on an inactive object (or under
    // one) has not started and cannot host a routine, so they wait here instead.
    private List<OnDoAnything>? deferred;

    /// <summary>Factor on the delta of every state update (<see cref="animTimeScale"/>).</summary>
    public float TimeScale
    {
        get => animTimeScale;
        set => animTimeScale = value;
    }

    /// <summary>The animator's states, in mixer input order (state <c>i</c> is mixer input <c>i</c>).</summary>
    public List<FAnimationState?> states
    {
        get => _states.data;
        set => _states.data = value;
    }

    /// <summary>The animator's own playable graph, once built.</summary>
    public PlayableGraph? Graph => _graph;

    /// <summary>The mixer every state feeds, once built.</summary>
    public MixerNode? Mixer => _mixer;

    /// <summary>The state played last, or null.</summary>
    public FAnimationState? CurrentState
    {
        get => _CurrentState;
        set => _CurrentState = value;
    }

    /// <summary>The graph's time mode; applied to the graph at once when the animator is ready.</summary>
    public GraphTimeMode Mode
    {
        get => timeMode;
        set
        {
            timeMode = value;
            if (_graph is { IsValid: true } && isReady) _graph.TimeMode = value;
        }
    }

    /// <summary>The engine animator on this scene object.</summary>
    public Animator? Animator => anim;

    /// <summary>True once the graph is built and requests run at once instead of being deferred.</summary>
    public bool IsReady => isReady;

    /// <summary>The controller assigned to the engine animator at start-up.</summary>
    public AnimatorController? DefaultController => defaultController;

    /// <summary>Plays animation playlists for the animation tasks.</summary>
    public AnimationPlaylistRunner? Runner => runner;

    /// <summary>Plays animation sequences for the animation tasks.</summary>
    public AnimationSequenceRunner? SequenceRunner => seqRunner;

    /// <summary>The script node's behaviour.</summary>
    public FAnimatorPlayable? PlayableScript => playable_script;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        animTimeScale = 1f;
        runner = GetComponent<AnimationPlaylistRunner>() ?? SceneObject.AddComponent<AnimationPlaylistRunner>();
        seqRunner = GetComponent<AnimationSequenceRunner>() ?? SceneObject.AddComponent<AnimationSequenceRunner>();

        _states = new StateList();
        isReady = false;
        anim = GetComponent<Animator>();
        isVisible = true;

        if (_graph is { IsValid: true }) _graph.Destroy();
        _graph = PlayableGraph.Create(World, SceneObject.Name + "." + SceneObject.Name);
        _graph.TimeMode = timeMode;
        _mixer = _graph.CreateMixer(0);

        defaultController = anim.Exists() ? anim.Controller : null;
        if (AnimUtil.UpdateAnimationStoreIfReq(this, defaultController, out FAnimationState? created)) _CurrentState = created;
        if (AnimUtil.UpdateAnimationStoreIfReq(this, defaultClip, out created)) _CurrentState = created;
        for (int i = 0; i < preloadClips.Count; i++)
        {
            FAnimationClip? c = preloadClips[i];
            if (c is not null && c.clip.Exists()) AnimUtil.UpdateAnimationStoreIfReq(this, c, out _);
        }
        for (int i = 0; i < preloadController.Count; i++)
        {
            AnimatorController? c = preloadController[i];
            if (c.Exists()) AnimUtil.UpdateAnimationStoreIfReq(this, c, out _);
        }

        playable_script = new FAnimatorPlayable();
        playable_script.Init(this);
        _script = _graph.CreateScriptNode(playable_script, 0);
        _script.SetInputCount(1);
        _script.ConnectInput(0, _mixer, 1f);
        AnimationOutput output = _graph.CreateAnimationOutput(
            "FAnimator_" + SceneObject.Name + "_" + GetHashCode().ToString(CultureInfo.InvariantCulture), anim.Exists() ? anim : null);
        output.Source = _script;

        playable_script.ResetWeights();

        if (AnimUtil.GetDefaultControllerState(this, out FAnimationState? controllerState) && controllerState is not null)
        {
            controllerState.flag = TransitionFlag.Done;
            controllerState.Start();
            controllerState.SetWeightOne();
            _CurrentState = controllerState;
        }
        else if (states.Count > 0 && states[0] is FAnimationState first)
        {
            if (offsetStart && defaultClip is not null && AnimUtil.ExistOnStates(states, defaultClip.clip, out FAnimationState? defaultState)
                && defaultState!.ClipPlayable is { IsValid: true })
            {
                defaultState.firstTimeOffset = true;
                defaultState.offSetValue = defaultClip.Duration * defaultClipStartTimeOffset;
            }
            first.SetWeightOne();
            first.flag = TransitionFlag.Done;
            first.Start();
            _CurrentState = first;
        }

        runner.IsPlayingPlaylist = false;
        UpdatePlaylistTasks();
        playable_script.tickAnimation = true;
        isReady = true;
        _graph.Play();
        RunDeferred();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (!debugGraph || _graph is not { IsValid: true } || !isReady || !World.Log.DebugOutputEnabled) return;
        World.Log.Info(_graph.Describe());
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_graph is { IsValid: true }) _graph.Destroy();
    }

    /// <inheritdoc/>
    protected override void OnBecameVisible()
    {
        isVisible = true;
        UpdatePlayableScript();
    }

    /// <inheritdoc/>
    protected override void OnBecameInvisible()
    {
        isVisible = false;
        UpdatePlayableScript();
    }

    /// <summary>Applies the visibility policy to the tick.</summary>
    public void UpdatePlayableScript()
    {
        if (playable_script is null || !isReady) return;
        switch (updateMode)
        {
            case FAnimatorUpdateMode.Always:
                playable_script.tickAnimation = true;
                break;
            case FAnimatorUpdateMode.GameobjectActiveAndCameraVisible:
                playable_script.tickAnimation = isVisible;
                break;
        }
    }

    /// <summary>The tick: every state in list order, including states that callbacks create during it.</summary>
    internal void TickStates(float deltaTime)
    {
        // An inactive object's graph still evaluates; its states wait until it is active again.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        float timeScale = animTimeScale;
        for (int i = 0; i < _states.data.Count; i++) _states.data[i]?.UpdateState(deltaTime, timeScale);
    }

    /// <summary>Stops the graph; every state holds its pose until <see cref="ResumeAnimation"/>.</summary>
    public void PauseAnimation()
    {
        if (_graph is { IsValid: true }) _graph.Stop();
    }

    /// <summary>Plays the graph again after <see cref="PauseAnimation"/>.</summary>
    public void ResumeAnimation()
    {
        if (_graph is { IsValid: true }) _graph.Play();
    }

    /// <summary>Calls <paramref name="onComplete"/> as soon as the animator is ready (at once if it is).</summary>
    public void StartWhenReady(OnDoAnything? onComplete)
    {
        if (onComplete is null) return;
        if (isReady) onComplete();
        else Defer(onComplete);
    }

    /// <summary>Waits until the animator is ready, then runs <paramref name="request"/>; checks at once, then once per frame.</summary>
    public IEnumerator OnReadyCOR(OnDoAnything request)
    {
        while (!isReady) yield return null;
        request();
    }

    /// <summary>Runs <paramref name="task"/> against this animator; before start-up the whole run is deferred, gate included.</summary>
    public void RunAnimationTask(IAnimationTask? task, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        if (!isReady)
        {
            Defer(LaterRunTask(task, OnComplete, isPartOfPlaylist));
            return;
        }
        if (task is null)
        {
            OnComplete?.Invoke();
            return;
        }
        task.RunAnimTask(this, OnComplete, isPartOfPlaylist);
    }

    /// <summary>True when the current state plays <paramref name="clip"/> (never for a controller state, nor before the animator is ready).</summary>
    public bool IsPlaying(AnimationClip? clip)
    {
        if (!anim.Exists() || !isReady) return false;
        AnimationClip? current = _CurrentState?.Clip?.clip;
        return current is not null && ReferenceEquals(current, clip);
    }

    /// <summary>The first state bound to these settings (the same object); none before the animator is ready.</summary>
    public FAnimationState? GetStateForClip(FAnimationClip? clip)
    {
        if (!isReady || clip is null) return null;
        List<FAnimationState?> list = _states.data;
        for (int i = 0; i < list.Count; i++)
        {
            FAnimationState? s = list[i];
            if (s is not null && ReferenceEquals(s.Clip, clip)) return s;
        }
        return null;
    }

    /// <summary>The first state playing <paramref name="clip"/>; none before the animator is ready.</summary>
    public FAnimationState? GetStateForClip(AnimationClip? clip)
    {
        if (!isReady || !clip.Exists()) return null;
        AnimUtil.ExistOnStates(_states.data, clip, out FAnimationState? state);
        return state;
    }

    /// <summary>The settings the state of <paramref name="clip"/> plays with.</summary>
    public FAnimationClip? GetLoadedFAnimationClipForAsset(AnimationClip? clip) => GetStateForClip(clip)?.Clip;

    /// <summary>Engine-clip mix entries as settings entries: the loaded settings of each clip, or new default ones (speed 1) with a new state.</summary>
    public FMixableAnimationClip[] GetFMixableAnimationClip(MixableAnimationClip?[]? clips)
    {
        if (clips is null) return Array.Empty<FMixableAnimationClip>();
        var converted = new List<FMixableAnimationClip>(clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            MixableAnimationClip? entry = clips[i];
            if (entry is null || !entry.clip.Exists()) continue;
            converted.Add(new FMixableAnimationClip(SettingsFor(entry.clip), entry.mixing));
        }
        return converted.ToArray();
    }

    /// <summary>Creates a clip state for <paramref name="clip"/> without looking for an existing one.</summary>
    public void AddFClipToStates(FAnimationClip? clip)
    {
        if (clip is null || !clip.clip.Exists() || _states.data is null || !AnimUtil.CanGrow(this)) return;
        AnimUtil.CreateClipState(this, clip);
    }

    /// <summary>
    /// Ends the playlist unless the request being served belongs to one: the routines registered
    /// in the playlist runner's <c>ExtTasks</c> are stopped and the list dropped.
    /// </summary>
    public void UpdatePlaylistTasks()
    {
        AnimationPlaylistRunner? r = runner;
        if (r is null) return;
        if (!r.IsPlayingPlaylist && r.ExtTasks is { Count: > 0 } tasks)
        {
            r.ExtTasks = null;
            for (int i = 0; i < tasks.Count; i++) tasks[i]?.Stop();
        }
        if (r.ExtTasks is null || r.ExtTasks.Count == 0) r.IsPlayingPlaylist = false;
    }

    private void Defer(OnDoAnything request) => (deferred ??= new List<OnDoAnything>()).Add(request);

    /// <summary>
    /// Runs the deferred requests in the order they were made, at the end of start-up, so a request
    /// made once the animator is ready cannot overtake them. Each runs in a routine of its own, so
    /// one that throws is reported and the others still run.
    /// </summary>
    private void RunDeferred()
    {
        List<OnDoAnything>? list = deferred;
        deferred = null;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            // A start-up callback may have switched the object off again; a routine cannot start then.
            if (SceneObject.ActiveInHierarchy) StartRoutine(OnReadyCOR(list[i]));
            else list[i]();
        }
    }

    private OnDoAnything LaterRunTask(IAnimationTask? task, OnDoAnything? onComplete, bool isPartOfPlaylist)
        => () => RunAnimationTask(task, onComplete, isPartOfPlaylist);

    /// <summary>The loaded settings of <paramref name="clip"/>, or new default ones (speed 1) with a new state.</summary>
    private FAnimationClip SettingsFor(AnimationClip? clip)
    {
        FAnimationClip? settings = GetLoadedFAnimationClipForAsset(clip);
        if (settings is null)
        {
            settings = FAnimationClip.GetRuntimeFClip(clip, 1f);
            AddFClipToStates(settings);
        }
        return settings;
    }
}

namespace Engine.Animation;

/// <summary>
/// The animation of one world (<see cref="World.Animation"/>): its graphs and animators. In the
/// frame's animation phase it runs, over every playing graph that is not manual, the prepare-frame
/// hooks (all graphs first), then the time advance, then the outputs; then each animator that has
/// a controller and is driven by no graph plays that controller itself.
/// </summary>
public sealed class AnimationWorld : EngineModule
{
    private readonly List<PlayableGraph> _graphs = new();
    private readonly List<Animator> _animators = new();
    private bool _running;
    private bool _removedWhileRunning;

    internal AnimationWorld() { }

    /// <inheritdoc/>
    public override int Order => 200;

    /// <summary>Every graph not yet destroyed, in creation order. Do not modify.</summary>
    public IReadOnlyList<PlayableGraph> Graphs => _graphs;

    /// <summary>Every animator attached to a scene object, in creation order. Do not modify.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(PlayableGraph graph) => _graphs.Add(graph);

    internal void Remove(PlayableGraph graph)
    {
        // Lists being walked keep their shape; destroyed entries are skipped and dropped afterwards.
        if (_running) _removedWhileRunning = true;
        else _graphs.Remove(graph);
    }

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator)
    {
        if (_running) _removedWhileRunning = true;
        else _animators.Remove(animator);
    }

    /// <inheritdoc/>
    protected internal override void Animate()
    {
        float scaled = World.Time.DeltaTime;
        float unscaled = World.Time.UnscaledDeltaTime;
        _running = true;
        try
        {
            for (int i = 0; i < _graphs.Count; i++)
            {
                PlayableGraph g = _graphs[i];
                g.EvaluatingThisFrame = g.IsValid && g.IsPlaying && g.TimeMode != GraphTimeMode.Manual;
                if (!g.EvaluatingThisFrame) continue;
                try { g.PrepareFrame(g.TimeMode == GraphTimeMode.Scaled ? scaled : unscaled); }
                catch (Exception e) { World.ReportException(e, $"Preparing {g}"); }
            }
            for (int i = 0; i < _graphs.Count; i++)
            {
                PlayableGraph g = _graphs[i];
                if (!g.EvaluatingThisFrame || !g.IsValid || !g.IsPlaying) continue;
                try { g.Advance(g.DeltaTime); }
                catch (Exception e) { World.ReportException(e, $"Advancing {g}"); }
            }
            for (int i = 0; i < _graphs.Count; i++)
            {
                PlayableGraph g = _graphs[i];
                if (!g.EvaluatingThisFrame || !g.IsValid || !g.IsPlaying) continue;
                g.EvaluatingThisFrame = false;
                try { g.WriteOutputs(); }
                catch (Exception e) { World.ReportException(e, $"Writing the pose of {g}"); }
            }
            for (int i = 0; i < _animators.Count; i++)
            {
                Animator a = _animators[i];
                if (a.IsDestroyed) continue;
                try { a.RunOwnController(scaled); }
                catch (Exception e) { World.ReportException(e, $"Animating '{a}'"); }
            }
        }
        finally
        {
            _running = false;
            if (_removedWhileRunning)
            {
                _removedWhileRunning = false;
                _graphs.RemoveAll(static g => !g.IsValid);
                _animators.RemoveAll(static a => a.IsDestroyed);
            }
        }
    }
}

namespace Engine;

public sealed partial class World
{
    private double _fixedAccumulator;
    private bool _quitting;

    /// <summary>True once <see cref="Boot"/> ran.</summary>
    public bool IsBooted { get; private set; }

    /// <summary>True after <see cref="Quit"/>; the host stops stepping.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The frame phase running now (for diagnostics).</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Loads the scene at <paramref name="buildIndex"/> before frame 0, the way every later single load is applied.</summary>
    public void Boot(int buildIndex = 0)
    {
        if (IsBooted) throw new InvalidOperationException("The world is already booted.");
        IsBooted = true;
        Time.ResetStart();
        Scenes.LoadNow(buildIndex);
        ApplyDestructions(); // requested by the first scene's creation callbacks
        Time.MarkBooted();
    }

    /// <summary>Runs frames one after another.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs one whole frame in the engine's fixed phase order.</summary>
    public void Step()
    {
        if (!IsBooted)
        {
            IsBooted = true;
            Time.MarkBooted();
        }
        Time.BeginFrame();
        bool loadStage = Routines.LoadStages > 0;
        Debug.Clear(); // last frame's lines were drawn after its step; a headless run never piles them up

        Phase = FramePhase.Input;
        for (int i = 0; i < _modules.Count; i++) RunModule(_modules[i], FramePhase.Input);

        Phase = FramePhase.Start;
        RunStarts();

        Phase = FramePhase.FixedSteps;
        RunFixedSteps();

        Phase = FramePhase.Frame;
        Dispatch(_frameList, CallbackKind.Frame);

        Phase = FramePhase.Routines;
        Routines.RunFramePhase();

        Phase = FramePhase.Animation;
        for (int i = 0; i < _modules.Count; i++) RunModule(_modules[i], FramePhase.Animation);

        Phase = FramePhase.AfterFrame;
        Dispatch(_afterList, CallbackKind.AfterFrame);

        Phase = FramePhase.Render;
        if (Debug.Enabled) DispatchDebug();
        for (int i = 0; i < _modules.Count; i++) RunModule(_modules[i], FramePhase.Render);

        Phase = FramePhase.EndOfFrame;
        Routines.RunEndOfFramePhase();
        ApplyDestructions();
        // Destructions requested by the new scene's callbacks belong to this frame's end too.
        if (Scenes.ApplyPendingLoad()) ApplyDestructions();
        for (int i = 0; i < _modules.Count; i++) RunModule(_modules[i], FramePhase.EndOfFrame);
        EndOfFrameFlush?.Invoke();
        if (loadStage || Routines.LoadStages > 0) LoadStageFrames++;
        Phase = FramePhase.Idle;
    }

    /// <summary>
    /// Frames that belong to a load's staged start-up: a routine marked <see cref="Routines.Routine.IsLoadStage"/>
    /// was running when the frame began or when it ended. With the frame that applies a load they make
    /// up the load; a frame counted here may allocate as a load does.
    /// </summary>
    public long LoadStageFrames { get; private set; }

    /// <summary>Runs at the very end of each frame (the preference store flushes here).</summary>
    public event Action? EndOfFrameFlush;

    private void RunFixedSteps()
    {
        if (Time.TimeScale <= 0) return;
        _fixedAccumulator += Time.FrameDeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= step - 1e-7)
        {
            _fixedAccumulator -= step;
            if (++steps > MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0; // a hitch must not turn into slow motion
                break;
            }
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                Dispatch(_fixedList, CallbackKind.FixedStep);
                for (int i = 0; i < _modules.Count; i++) RunModule(_modules[i], FramePhase.FixedSteps);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Routines.RunFixedStepPhase();
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    // One loop per callback kind, with the exception guard in the caller: a try block in the loop
    // itself costs more than the calls. The loop records its position, so after an exception the
    // dispatch reports it and resumes with the next behaviour.
    private int _cursor;

    private void Dispatch(CallbackList list, CallbackKind kind)
    {
        list.BeginDispatch();
        try
        {
            int n = list.Count;
            Behaviour?[] items = list.Items;
            _cursor = 0;
            while (_cursor < n)
            {
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Frame: RunFrame(items, n); break;
                        case CallbackKind.FixedStep: RunFixed(items, n); break;
                        default: RunAfter(items, n); break;
                    }
                }
                catch (Exception e)
                {
                    ReportException(e, CallbackName(kind, items[_cursor]!));
                    _cursor++;
                }
            }
        }
        finally
        {
            list.EndDispatch();
        }
    }

    private void RunFrame(Behaviour?[] items, int n)
    {
        for (int i = _cursor; i < n; i++)
        {
            Behaviour? b = items[i];
            if (b is null) continue;
            _cursor = i;
            b.OnFrame();
        }
        _cursor = n;
    }

    private void RunFixed(Behaviour?[] items, int n)
    {
        for (int i = _cursor; i < n; i++)
        {
            Behaviour? b = items[i];
            if (b is null) continue;
            _cursor = i;
            b.OnFixedStep();
        }
        _cursor = n;
    }

    private void RunAfter(Behaviour?[] items, int n)
    {
        for (int i = _cursor; i < n; i++)
        {
            Behaviour? b = items[i];
            if (b is null) continue;
            _cursor = i;
            b.OnAfterFrame();
        }
        _cursor = n;
    }

    private static string CallbackName(CallbackKind kind, Behaviour b) => $"{kind} callback of '{b}'";

    private void DispatchDebug()
    {
        _debugList.BeginDispatch();
        try
        {
            for (int i = 0; i < _debugList.Count; i++)
            {
                Behaviour? b = _debugList[i];
                if (b is null || !b.EnabledEffective) continue;
                try { b.OnDrawDebug(Debug); }
                catch (Exception e) { ReportException(e, CallbackName(CallbackKind.DrawDebug, b)); }
            }
        }
        finally { _debugList.EndDispatch(); }
    }

    private void RunModule(EngineModule m, FramePhase phase)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.Input: m.PollInput(); break;
                case FramePhase.FixedSteps: m.FixedStep(); break;
                case FramePhase.Animation: m.Animate(); break;
                case FramePhase.Render: m.Render(); break;
                case FramePhase.EndOfFrame: m.EndOfFrame(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, $"Module {m.GetType().Name} in phase {phase}");
        }
    }

    /// <summary>The application gained or lost focus: every active behaviour that listens is told.</summary>
    public void SetApplicationFocus(bool hasFocus) => Broadcast(CallbackKind.ApplicationFocus, hasFocus);

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public void SetApplicationPaused(bool paused) => Broadcast(CallbackKind.ApplicationPause, paused);

    /// <summary>Tells every listening behaviour that the application quits, then asks the host to stop.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        Broadcast(CallbackKind.ApplicationQuit, false);
        EndOfFrameFlush?.Invoke();
        QuitRequested = true;
    }

    private void Broadcast(CallbackKind kind, bool value)
    {
        var listeners = new List<Behaviour>();
        foreach (Behaviour b in _allBehaviours)
        {
            if (b.EnabledEffective && !b.IsDestroyed && b.Overrides(kind)) listeners.Add(b);
        }
        listeners.Sort(ByOrder);
        foreach (Behaviour b in listeners)
        {
            if (!b.EnabledEffective) continue;
            try
            {
                switch (kind)
                {
                    case CallbackKind.ApplicationFocus: b.OnApplicationFocus(value); break;
                    case CallbackKind.ApplicationPause: b.OnApplicationPause(value); break;
                    case CallbackKind.ApplicationQuit: b.OnApplicationQuit(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, CallbackName(kind, b));
            }
        }
    }

    /// <summary>Sleeps the main thread through the clock (a virtual clock advances instead).</summary>
    public void SleepMainThread(double seconds) => Clock.Sleep(seconds);
}

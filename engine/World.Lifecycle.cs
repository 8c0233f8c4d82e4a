using Engine.Routines;

namespace Engine;

public sealed partial class World
{
    /// <summary>
    /// The four lists carry distinct powers of two, and Unregister takes a ListMask of zero to mean
    /// that a behaviour is in none of them.
    /// </summary>
    private readonly CallbackList _frameList = new(1);
    private readonly CallbackList _fixedList = new(2);
    private readonly CallbackList _afterList = new(4);
    private readonly CallbackList _debugList = new(8);
    /// <summary>
    /// Behaviours that are enabled but not yet started. StartQueued on the behaviour guards against
    /// a second entry.
    /// </summary>
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    /// <summary>
    /// In registration order. A destroyed behaviour stays here until CompactBehaviours drops it, so
    /// readers must test IsDestroyed.
    /// </summary>
    private readonly List<Behaviour> _allBehaviours = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Behaviour> _createBatch = new();
    /// <summary>
    /// Number of nested creation batches; above zero, new behaviours wait in _createBatch.
    /// </summary>
    private int _batchDepth;

    // Removal bookkeeping. Inside a removal batch (an unload, the end-of-frame destructions) the
    // world's lists are compacted once at the end rather than once per destroyed object, so that
    // destroying n objects stays linear; the order of what remains is never changed.
    private int _removalDepth;
    /// <summary>
    /// True while _objects may still hold destroyed entries.
    /// </summary>
    private bool _objectsStale;
    /// <summary>
    /// Destroyed behaviours not yet taken out of _allBehaviours; weighed against the list's size in
    /// CompactBehaviours.
    /// </summary>
    private int _deadBehaviours;
    private readonly List<SceneObject> _droppedRoots = new();
    private readonly HashSet<SceneObject> _dropSet = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Built by the first flush of several roots and kept, so that later flushes allocate no new
    /// delegate.
    /// </summary>
    private Predicate<SceneObject>? _isDropped;

    /// <summary>
    /// Array.Sort and List.Sort are not stable, so creation order among behaviours of equal
    /// execution order has to come from this comparison itself.
    /// </summary>
    private static readonly Comparison<Behaviour> ByOrder = CallbackList.Compare;

    /// <summary>
    /// Starts a batch: objects and components created until <see cref="EndCreationBatch"/> get their
    /// creation and enable callbacks only then, in execution order and creation order, so that every
    /// object of a scene or clone can be found from any creation callback.
    /// </summary>
    public void BeginCreationBatch() => _batchDepth++;

    /// <summary>Ends a batch begun by <see cref="BeginCreationBatch"/>; the outermost end runs the batch's creation and enable
    /// callbacks.</summary>
    public void EndCreationBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndCreationBatch without BeginCreationBatch.");
        if (--_batchDepth > 0) return;
        // The callbacks may run a batch of their own (a clone made in a creation callback), so each
        // nesting level sorts and walks its own list; the lists are kept, so a clone allocates none.
        if (_runDepth == _runBatches.Count) _runBatches.Add(new List<Behaviour>());
        List<Behaviour> batch = _runBatches[_runDepth++];
        try
        {
            batch.AddRange(_createBatch);
            _createBatch.Clear();
            batch.Sort(ByOrder);
            // Particle buffers are made with the load or spawn, inactive systems' too: a system first
            // played, or shown, later in the level then allocates nothing.
            for (int i = 0; i < batch.Count; i++)
            {
                if (batch[i] is Rendering.Particles.ParticleSystem ps && !ps.IsDestroyed) ps.PrepareBuffers();
            }
            for (int i = 0; i < batch.Count; i++)
            {
                Behaviour b = batch[i];
                if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
                EnsureCreated(b);
                if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsDestroyed) EnableEffective(b);
            }
        }
        finally
        {
            batch.Clear();
            _runDepth--;
        }
    }

    private readonly List<List<Behaviour>> _runBatches = new();
    private int _runDepth;

    internal void RegisterComponent(Component c)
    {
        c.Sequence = NextSequence();
        Instantiations++;
        NotifyComponentAdded(c);
        c.OnAttached();
        if (c is not Behaviour b) return;
        b.TypeInfo = BehaviourTypeInfo.Get(b.GetType());
        _allBehaviours.Add(b);
        if (_rendering is not null && b.ListensForVisibility) _rendering.ListenerAttached(b.SceneObject);
        if (_batchDepth > 0)
        {
            _createBatch.Add(b);
            return;
        }
        if (!b.SceneObject.ActiveInHierarchy) return;
        EnsureCreated(b);
        if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsDestroyed) EnableEffective(b);
    }

    private void EnsureCreated(Behaviour b)
    {
        if (b.Created) return;
        // Set before the call, so that a creation callback which toggles its own behaviour does
        // not trigger a second creation. It stays set if the callback throws.
        b.Created = true;
        if (b.Overrides(CallbackKind.Create)) Invoke(b, CallbackKind.Create);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // EndCreationBatch reads Enabled when it reaches the behaviour, so a change before that
        // needs no action now.
        if (_batchDepth > 0 && !b.Created) return;
        if (b.Enabled)
        {
            if (b.SceneObject.ActiveInHierarchy)
            {
                EnsureCreated(b);
                // Creation may have cleared Enabled, or may already have enabled the behaviour
                // through a nested call; both cases must stop here.
                if (b.Enabled && !b.EnabledEffective) EnableEffective(b);
            }
        }
        else if (b.EnabledEffective)
        {
            DisableEffective(b);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        List<Component> comps = obj.ComponentList;
        // Count is read on each pass because callbacks may add components to this object.
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (_batchDepth > 0 && !b.Created) continue;
                // A callback of an earlier component may have deactivated the object again; the
                // remaining components must then not be enabled.
                if (!obj.ActiveInHierarchy) return;
                EnsureCreated(b);
                if (b.Enabled && !b.EnabledEffective && obj.ActiveInHierarchy) EnableEffective(b);
            }
            else
            {
                c.OnActivityChanged(true);
            }
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        RoutineScheduler.StopHostedBy(obj);
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (b.EnabledEffective) DisableEffective(b);
            }
            else
            {
                c.OnActivityChanged(false);
            }
        }
    }

    private void EnableEffective(Behaviour b)
    {
        b.EnabledEffective = true;
        b.OnActivityChanged(true);
        if (b.Overrides(CallbackKind.Enable)) Invoke(b, CallbackKind.Enable);
        if (!b.EnabledEffective) return; // disabled from its own enable callback
        if (b.Started)
        {
            Register(b);
        }
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    private void DisableEffective(Behaviour b)
    {
        b.EnabledEffective = false;
        // Leaves the lists before the disable callback runs. An entry in the start queue is left
        // alone, since RunStarts skips behaviours that are not effectively enabled.
        Unregister(b);
        b.OnActivityChanged(false);
        if (b.Overrides(CallbackKind.Disable)) Invoke(b, CallbackKind.Disable);
    }

    private void Register(Behaviour b)
    {
        if (b.Overrides(CallbackKind.Frame)) _frameList.Add(b);
        if (b.Overrides(CallbackKind.FixedStep)) _fixedList.Add(b);
        if (b.Overrides(CallbackKind.AfterFrame)) _afterList.Add(b);
        if (b.Overrides(CallbackKind.DrawDebug)) _debugList.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        if (b.ListMask == 0) return;
        _frameList.Remove(b);
        _fixedList.Remove(b);
        _afterList.Remove(b);
        _debugList.Remove(b);
    }

    /// <summary>Phase 2: start every behaviour enabled since the last frame.</summary>
    private void RunStarts()
    {
        // Repeats until nothing is queued, so a behaviour enabled by another's start callback is
        // started within the same call.
        while (_startQueue.Count > 0)
        {
            // The batch is worked from a second list because start callbacks may append to
            // _startQueue meanwhile.
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(ByOrder);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Behaviour b = _startBatch[i];
                // Cleared even for entries skipped below, so that they can be queued again when
                // next enabled.
                b.StartQueued = false;
                if (b.Started || !b.EnabledEffective || b.IsDestroyed) continue;
                b.Started = true;
                // An overridden StartRoutine takes the place of OnStart: a type overriding both
                // gets the routine alone. A null body starts nothing.
                if (b.Overrides(CallbackKind.StartRoutine))
                {
                    try
                    {
                        System.Collections.IEnumerator? body = b.StartRoutine();
                        if (body is not null) b.StartRoutine(body);
                    }
                    catch (Exception e) { ReportException(e, $"Start routine of '{b}'"); }
                }
                else if (b.Overrides(CallbackKind.Start))
                {
                    Invoke(b, CallbackKind.Start);
                }
                // A behaviour that disabled itself while starting stays out of the lists;
                // EnableEffective registers it on its next enabling.
                if (b.EnabledEffective && !b.IsDestroyed) Register(b);
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Calls one lifecycle callback, reporting what escapes it.</summary>
    private void Invoke(Behaviour b, CallbackKind kind)
    {
        // Catching here lets callers carry on with the next behaviour and with their own
        // bookkeeping. Kinds without a case do nothing.
        try
        {
            switch (kind)
            {
                case CallbackKind.Create: b.OnCreate(); break;
                case CallbackKind.Enable: b.OnEnable(); break;
                case CallbackKind.Disable: b.OnDisable(); break;
                case CallbackKind.Start: b.OnStart(); break;
                case CallbackKind.Destroy: b.OnDestroy(); break;
                case CallbackKind.ApplicationQuit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, $"{kind} callback of '{b}'");
        }
    }

    /// <summary>Requests destruction of a scene object (with its children), a component or a data asset at the end of the frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyRequested) return;
        if (target is Transform) throw new InvalidOperationException($"Cannot destroy the transform of '{((Transform)target).SceneObject.Name}'; destroy its scene object.");
        // Makes a repeated request return early, so a target is queued once. It remains alive
        // until ApplyDestructions reaches it.
        target.IsDestroyRequested = true;
        _destroyQueue.Add(target);
    }

    /// <summary>
    /// Destroys <paramref name="target"/> once <paramref name="seconds"/> of scaled time have passed, as a
    /// routine that waits <c>Wait.Seconds(seconds)</c> and then calls <see cref="Destroy(EngineObject?)"/>
    /// would: in the routine phase of a later frame (never the frame of the request, never while the
    /// time scale is 0), taking effect at that frame's end. Nothing happens if the target is gone by
    /// then. Returns a ticket for <see cref="CancelDestroyLater"/>. It allocates nothing once warm, so
    /// an effect spawned with a lifetime needs no routine of its own.
    /// </summary>
    public long DestroyLater(EngineObject target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Transform t) throw new InvalidOperationException($"Cannot destroy the transform of '{t.SceneObject.Name}'; destroy its scene object.");
        return Routines.DestroyAfter(target, seconds);
    }

    /// <summary>Takes back the delayed destruction of <paramref name="ticket"/> if it is not yet due; other requests for the same object stay.</summary>
    public void CancelDestroyLater(long ticket) => Routines.CancelDestroyAfter(ticket);

    /// <summary>Destroys at once: callbacks run now and the object fails the existence test on return.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject obj: DestroyObjectNow(obj); break;
            case Transform t: throw new InvalidOperationException($"Cannot destroy the transform of '{t.SceneObject.Name}'; destroy its scene object.");
            case Component c: DestroyComponentNow(c); break;
            // Targets that are neither scene objects nor components have no lists to leave: they
            // are flagged, and a data asset then announces its destruction.
            default: target.IsDestroyed = true; (target as DataAsset)?.InvokeDestroyed(this); break;
        }
    }

    private void ApplyDestructions()
    {
        if (_destroyQueue.Count == 0) return;
        BeginRemovals();
        try
        {
            // Each destruction is isolated: one failure does not stop the rest.
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                // The loop reads Count on each pass, so requests made by destroy callbacks are
                // appended and handled in this same run.
                EngineObject target = _destroyQueue[i];
                try { DestroyImmediate(target); }
                catch (Exception e) { ReportException(e, $"Destroying '{target}'"); }
            }
            _destroyQueue.Clear();
        }
        finally
        {
            EndRemovals();
        }
    }

    /// <summary>
    /// Batches may nest; the depth decides when the world's own lists are compacted.
    /// </summary>
    private void BeginRemovals()
    {
        _removalDepth++;
        _frameList.BeginBulkRemoval();
        _fixedList.BeginBulkRemoval();
        _afterList.BeginBulkRemoval();
        _debugList.BeginBulkRemoval();
    }

    private void EndRemovals()
    {
        _frameList.EndBulkRemoval();
        _fixedList.EndBulkRemoval();
        _afterList.EndBulkRemoval();
        _debugList.EndBulkRemoval();
        // An inner batch leaves compaction to the outermost one.
        if (--_removalDepth > 0) return;
        FlushDroppedRoots();
        CompactObjects();
        CompactBehaviours();
    }

    /// <summary>Removes destroyed objects from the object list; readers of the list call it first.</summary>
    private void CompactObjects()
    {
        if (!_objectsStale) return;
        _objectsStale = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    /// <summary>Takes destroyed roots out of the root list; readers of the list call it first.</summary>
    private void FlushDroppedRoots()
    {
        if (_droppedRoots.Count == 0) return;
        if (_droppedRoots.Count == 1)
        {
            _roots.Remove(_droppedRoots[0]);
        }
        else
        {
            // The set turns many searches into one pass: 200 dropped out of 1000 roots cost one
            // sweep of 1000 lookups rather than 200 searches.
            foreach (SceneObject o in _droppedRoots) _dropSet.Add(o);
            _roots.RemoveAll(_isDropped ??= o => _dropSet.Contains(o));
            _dropSet.Clear();
        }
        _droppedRoots.Clear();
    }

    private void DropRoot(SceneObject root)
    {
        // Within a batch the root stays in _roots, already destroyed or about to be, until
        // FlushDroppedRoots runs.
        if (_removalDepth > 0) _droppedRoots.Add(root);
        else _roots.Remove(root);
    }

    // Only broadcasts read the list of all behaviours, and they skip destroyed ones, so dead entries
    // are dropped once they are many: each destruction costs O(1) amortised.
    private void ForgetBehaviour()
    {
        // Callers set IsDestroyed first; otherwise a compaction started here would miss the entry
        // and still reset the count.
        _deadBehaviours++;
        if (_removalDepth == 0) CompactBehaviours();
    }

    private void CompactBehaviours()
    {
        // Compacts when more than 32 are dead and they exceed half the list: 40 of 100 stay (80 is
        // not above 100), 51 of 100 go (102 is).
        if (_deadBehaviours <= 32 || _deadBehaviours * 2 <= _allBehaviours.Count) return;
        _allBehaviours.RemoveAll(static b => b.IsDestroyed);
        _deadBehaviours = 0;
    }

    // One subtree list per nesting depth (a destroy callback may destroy another subtree at once),
    // kept between destructions so that removing an object allocates nothing.
    private readonly List<List<SceneObject>> _subtrees = new();
    private int _subtreeDepth;

    private void DestroyObjectNow(SceneObject root)
    {
        if (_subtreeDepth == _subtrees.Count) _subtrees.Add(new List<SceneObject>());
        List<SceneObject> all = _subtrees[_subtreeDepth++];
        try
        {
            all.Clear();
            Collect(root, all);
            DestroySubtreeNow(root, all);
        }
        finally
        {
            all.Clear();
            _subtreeDepth--;
        }
    }

    private void DestroySubtreeNow(SceneObject root, List<SceneObject> all)
    {
        foreach (SceneObject o in all) RoutineScheduler.StopHostedBy(o);
        // Index loops: callbacks may add components to the dying objects; those die with them.
        foreach (SceneObject o in all)
        {
            List<Component> comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && b.EnabledEffective && !b.IsDestroyed) DisableEffective(b);
            }
        }
        foreach (SceneObject o in all)
        {
            List<Component> comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && b.Created && !b.IsDestroyed && b.Overrides(CallbackKind.Destroy)) Invoke(b, CallbackKind.Destroy);
            }
        }
        if (root.Transform.Parent is not null && !root.Transform.Parent.IsDestroyed)
        {
            root.Transform.SetParentForDestroy();
        }
        else
        {
            DropRoot(root);
        }
        foreach (SceneObject o in all)
        {
            List<Component> comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                c.OnDetached();
                NotifyComponentRemoved(c);
                if (c is Behaviour) ForgetBehaviour();
            }
            o.IsDestroyed = true;
        }
        _objectsStale = true;
        if (_removalDepth == 0) CompactObjects();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        // Parents precede their children: A with children B and D, where B holds C, yields A, B,
        // C, D. Callbacks run in that order.
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            RoutineScheduler.StopAll(b);
            if (b.EnabledEffective) DisableEffective(b);
            if (b.Created && b.Overrides(CallbackKind.Destroy)) Invoke(b, CallbackKind.Destroy);
        }
        c.IsDestroyed = true;
        if (c is Behaviour) ForgetBehaviour();
        c.OnDetached();
        NotifyComponentRemoved(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>Disables and destroys, at once, every root object that does not persist, but those of <paramref name="keep"/> (a scene made before the unload).</summary>
    internal void UnloadNonPersistent(Scenes.Scene? keep = null)
    {
        FlushDroppedRoots();
        var doomed = new List<SceneObject>();
        foreach (SceneObject root in _roots)
        {
            if (!root.Persists && (keep is null || !ReferenceEquals(root.Scene, keep))) doomed.Add(root);
        }
        BeginRemovals();
        try
        {
            foreach (SceneObject root in doomed)
            {
                // A root destroyed by an earlier one's callbacks is already gone.
                if (root.IsDestroyed) continue;
                try { DestroyObjectNow(root); }
                catch (Exception e) { ReportException(e, $"Unloading '{root.Name}'"); }
            }
        }
        finally
        {
            EndRemovals();
        }
        // Pending destroy requests of the unloaded objects are moot now.
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }
}

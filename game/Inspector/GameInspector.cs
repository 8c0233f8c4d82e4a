using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using VorlaSDK;
using VorlaSDK.Animation;
using VorlaSDK.Camera;

/// <summary>
/// The in-game inspector. Its keys work whether the panel is shown or not: the toggle key shows the
/// panel with the scene's actors (validity, status texts, tags, components, animator state and
/// weights, richness), the gizmo key switches the debug drawing, the pause key pauses and resumes
/// through the system manager, and the step key, while paused, runs the next frame at the time
/// scale saved by the pause. Clicking an actor's row (or a runner in the view) makes the camera
/// follow it until it is clicked again or unfollowed.
/// <para>It lives on a persistent object of its own, hidden from its own list. While the panel is
/// hidden and gizmos are off it only reads four keys; while shown it refreshes its texts a few
/// times a second into reused buffers, so neither state allocates per frame.</para>
/// </summary>
[ExecutionOrder(10000)] // after every camera follower, so following overrides the game's camera placement
public partial class GameInspector : Behaviour
{
    public const string ObjectName = "[Inspector]";

    // F11 (full screen) and M (mute) belong to the window and the game's audio.
    public const KeyCode DefaultToggleKey = KeyCode.F1;
    public const KeyCode DefaultGizmoKey = KeyCode.F2;
    public const KeyCode DefaultPauseKey = KeyCode.F3;
    public const KeyCode DefaultStepKey = KeyCode.F4;

    public KeyCode toggleKey = DefaultToggleKey;
    public KeyCode gizmoKey = DefaultGizmoKey;
    public KeyCode pauseKey = DefaultPauseKey;
    public KeyCode stepKey = DefaultStepKey;

    /// <summary>Unscaled seconds between refreshes of the texts and of the gizmo lists (so they run while paused).</summary>
    public float refreshInterval = 0.25f;

    /// <summary>Camera offset from a followed actor when the camera has no follower of its own to copy it from.</summary>
    public Vector3 defaultFollowOffset = new(0f, 4.5f, -8f);

    private readonly List<Actor> _found = new(256);
    private readonly List<Actor> _actors = new(256);
    private InspectorPanel? _panel;
    private int _page;
    private Actor? _selected;
    private FAnimator? _selectedAnimator;
    private bool _paused;
    private float _savedScale = 1f;
    private int _stepFrame = -1;
    private float _nextRefresh = float.NegativeInfinity;
    private int _keysFrame = -1;
    private Camera? _restoreCamera;
    private Vector3 _restorePosition;
    private Quaternion _restoreRotation;

    /// <summary>Adds the inspector on a persistent object of its own.</summary>
    public static GameInspector Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject obj = world.CreateObject(ObjectName);
        obj.HiddenFromInspector = true;
        world.Persist(obj);
        return obj.AddComponent<GameInspector>();
    }

    public InspectorPanel Panel => _panel ??= BuildPanel();

    public bool IsShown => _panel is not null && _panel.Root.ActiveSelf;

    /// <summary>The debug drawing switch of the world.</summary>
    public bool GizmosShown
    {
        get => World.Debug.Enabled;
        set
        {
            if (World.Debug.Enabled == value) return;
            World.Debug.Enabled = value;
            _nextRefresh = float.NegativeInfinity;
        }
    }

    /// <summary>True from a pause through the inspector until its resume (or until something else restarts time).</summary>
    public bool IsPaused => _paused;

    /// <summary>The time scale the last pause saved; a step runs at it (1 when it was 0, as a resume would).</summary>
    public float SavedTimeScale => _savedScale;

    /// <summary>The followed actor, or null.</summary>
    public Actor? Selected => _selected;

    /// <summary>The listed actors in list order (player, runners, invalid actors, the rest), as of the last refresh.</summary>
    public IReadOnlyList<Actor> Actors => _actors;

    /// <summary>The page of <see cref="InspectorPanel.RowCount"/> rows shown.</summary>
    public int Page => _page;

    public int PageCount => Math.Max(1, (_actors.Count + InspectorPanel.RowCount - 1) / InspectorPanel.RowCount);

    private float StepScale => Maths.Approximately(_savedScale, 0f) ? 1f : _savedScale;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void Toggle() => SetShown(!IsShown);

    public void SetShown(bool shown)
    {
        if (IsShown == shown) return;
        Panel.Root.SetActive(shown);
        if (shown) Refresh();
    }

    public void TogglePause()
    {
        if (_paused) Resume();
        else Pause();
    }

    /// <summary>Pauses through the system manager (or, in a world without one, by the time scale alone).</summary>
    public void Pause()
    {
        if (_paused) return;
        _savedScale = World.Time.TimeScale;
        // A hold of its own: the pause panel, opened or resumed meanwhile, does not end this one.
        PauseHolds.Hold(World, this);
        _paused = true;
        _stepFrame = -1;
        RefreshSoon();
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        _stepFrame = -1;
        PauseHolds.Release(World, this);
        RefreshSoon();
    }

    /// <summary>
    /// While paused, runs the next frame at the saved time scale and stops time again after it (the
    /// frame's delta is taken when it begins, so the frame of the key press itself stays still).
    /// Does nothing when not paused.
    /// </summary>
    public bool StepOneFrame()
    {
        if (!_paused) return false;
        World.Time.TimeScale = StepScale;
        _stepFrame = World.Time.FrameCount + 1;
        return true;
    }

    /// <summary>Follows <paramref name="actor"/> (null stops following) and shows its page.</summary>
    public void Select(Actor? actor)
    {
        if (!actor.Exists()) actor = null;
        if (ReferenceEquals(actor, _selected)) return;
        if (_selected is null && actor is not null) RememberCamera();
        _selected = actor;
        _selectedAnimator = actor is null ? null : AnimatorOf(actor);
        if (actor is null)
        {
            RestoreCamera();
        }
        else
        {
            int at = _actors.IndexOf(actor);
            if (at >= 0) _page = at / InspectorPanel.RowCount;
        }
        RefreshSoon();
    }

    public void NextPage() => TurnPage(1);

    public void PreviousPage() => TurnPage(-1);

    /// <summary>Re-reads the scene now: the actor list, the texts and the gizmo lists.</summary>
    public void Refresh()
    {
        _nextRefresh = World.Time.UnscaledTime + refreshInterval;
        if (GizmosShown) CollectGizmoSources();
        if (!IsShown) return;
        CollectActors();
        _page = Math.Clamp(_page, 0, PageCount - 1);
        FillPanel(Panel);
    }

    /// <summary>Acts on this frame's presses of the four keys; later calls in the same frame do nothing.</summary>
    public void HandleKeys()
    {
        int frame = World.Time.FrameCount;
        if (frame == _keysFrame) return;
        _keysFrame = frame;
        InputModule input = World.Input;
        if (input.GetKeyDown(toggleKey)) Toggle();
        if (input.GetKeyDown(gizmoKey)) GizmosShown = !GizmosShown;
        if (input.GetKeyDown(pauseKey)) TogglePause();
        if (input.GetKeyDown(stepKey)) StepOneFrame();
    }

    protected override void OnFrame()
    {
        HandleKeys();
        InputModule input = World.Input;
        // Time restarted by something else ends this pause.
        if (_paused && _stepFrame < 0 && World.Time.TimeScale > 0f)
        {
            _paused = false;
            PauseHolds.Forget(World, this);
            RefreshSoon();
        }
        if (_selected is not null && !_selected.Exists()) Select(null);
        if (IsShown && input.GetMouseButtonDown(0)) PickInView(input.MousePosition);
        if ((IsShown || GizmosShown) && World.Time.UnscaledTime >= _nextRefresh) Refresh();
    }

    protected override void OnAfterFrame()
    {
        if (_stepFrame >= 0 && World.Time.FrameCount >= _stepFrame)
        {
            _stepFrame = -1;
            if (_paused) World.Time.TimeScale = 0f;
        }
        Follow();
    }

    protected override void OnDestroy()
    {
        if (_paused) Resume();
    }

    private InspectorPanel BuildPanel()
    {
        InspectorPanel panel = InspectorPanel.Build(World, Transform);
        panel.Root.SetActive(false);
        for (int i = 0; i < panel.Rows.Length; i++)
        {
            InspectorRow row = panel.Rows[i];
            row.Button.AddClickListener(() => OnRowClicked(row));
        }
        panel.Previous.AddClickListener(PreviousPage);
        panel.Next.AddClickListener(NextPage);
        panel.Unfollow.AddClickListener(() => Select(null));
        panel.Keys.SetText("F1 hide   F2 gizmos   F3 pause   F4 step   click: follow");
        return panel;
    }

    private void OnRowClicked(InspectorRow row)
    {
        Actor? actor = row.Actor;
        if (!actor.Exists()) return;
        Select(ReferenceEquals(actor, _selected) ? null : actor);
    }

    private void TurnPage(int by)
    {
        _page = Math.Clamp(_page + by, 0, PageCount - 1);
        RefreshSoon();
    }

    private void RefreshSoon() => _nextRefresh = float.NegativeInfinity;


    private static FAnimator? AnimatorOf(Actor actor) =>
        actor is RunnerActor { anim: { } anim } && anim.Exists() ? anim : actor.SceneObject.GetComponentInChildren<FAnimator>();

    // ---- following ----

    private void Follow()
    {
        Actor? selected = _selected;
        if (selected is null) return;
        Camera? camera = World.MainCamera;
        if (camera is null) return;
        Transform cam = camera.Transform;
        Vector3 at = selected.Transform.Position;
        Transform? gameTarget = GameTargetOf(camera);
        if (gameTarget.Exists())
        {
            // The game's follower has just placed the camera for its own target: keep that view, moved onto the selection.
            if (!ReferenceEquals(gameTarget, selected.Transform)) cam.Position = at + (cam.Position - gameTarget.Position);
        }
        else
        {
            cam.Position = at + defaultFollowOffset;
            cam.LookAt(at + Vector3.UnitY);
        }
        cam.Position += PanelShift(camera, at);
    }

    /// <summary>
    /// While the panel covers the left of the screen, the camera slides sideways so the followed
    /// actor sits in the middle of the part left uncovered.
    /// </summary>
    private Vector3 PanelShift(Camera camera, Vector3 at)
    {
        if (!IsShown) return Vector3.Zero;
        int width = World.Input.ScreenWidth, height = World.Input.ScreenHeight;
        if (width <= 0 || height <= 0) return Vector3.Zero;
        float covered = (InspectorPanel.Margin + InspectorPanel.Width) * Panel.Canvas.ScaleFor(width, height);
        if (covered >= width * 0.8f) return Vector3.Zero;
        float ndc = (covered + width) / width - 1f; // the uncovered part's centre, -1..1 across the screen
        Transform cam = camera.Transform;
        float depth = Vector3.Dot(at - cam.Position, cam.Forward);
        if (depth <= camera.NearClip) return Vector3.Zero;
        float halfWidth = depth * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * camera.Aspect;
        return -cam.Right * (ndc * halfWidth);
    }

    private static Transform? GameTargetOf(Camera camera)
    {
        GameCamFollow? follow = camera.GetComponent<GameCamFollow>();
        if (follow is not null && follow.Enabled && follow.target.Exists()) return follow.target;
        CameraFollower? follower = camera.GetComponent<CameraFollower>();
        if (follower is not null && follower.Enabled && follower.target.Exists()) return follower.target;
        return null;
    }

    // A camera that nothing else places is put back where it was when following ends.
    private void RememberCamera()
    {
        Camera? camera = World.MainCamera;
        _restoreCamera = camera is not null && GameTargetOf(camera) is null ? camera : null;
        if (_restoreCamera is null) return;
        _restorePosition = _restoreCamera.Transform.Position;
        _restoreRotation = _restoreCamera.Transform.Rotation;
    }

    private void RestoreCamera()
    {
        Camera? camera = _restoreCamera;
        _restoreCamera = null;
        if (!camera.Exists() || GameTargetOf(camera) is not null) return;
        camera.Transform.Position = _restorePosition;
        camera.Transform.Rotation = _restoreRotation;
    }

    // ---- picking in the view ----

    private void PickInView(Vector2 pointer)
    {
        // A press on the panel belongs to the panel.
        if (World.UI.HitTest(pointer) is not null) return;
        Camera? camera = World.MainCamera;
        if (camera is null) return;
        Ray ray = camera.ScreenPointToRay(pointer);
        Actor? best = InspectorPicking.Pick(ray, _actors);
        if (best is not null) Select(best);
    }
}

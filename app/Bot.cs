using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using VorlaSDK.Pickables;

namespace App;

/// <summary>
/// Plays the game the way a person does: through the input feed only. Each frame, before the
/// input is latched, it looks at the scene and writes pointer events: a press at the tap-to-play
/// prompt, then a held button with horizontal drags to steer (the smart mode asks
/// <see cref="BotPlanner"/> which way; the straight mode never moves), and when a result panel
/// opens a press and release over the panel's button (also the panel of a level that could not be
/// loaded). It never changes game state itself.
/// <para>After each attempt <see cref="Decide"/> says which button to click; the default clicks
/// next after a win and retry after a loss.</para>
/// </summary>
public sealed class Bot : EngineModule
{
    /// <summary>Frames the bot looks at a new level before it taps (a person needs a moment too).</summary>
    public const int LookFrames = 30;

    /// <summary>Frames between a result panel opening and the click on its button.</summary>
    public const int ClickDelayFrames = 30;

    /// <summary>Frames after the tap within which the game must have started, else the bot taps again.</summary>
    public const int StartCheckFrames = 10;

    /// <summary>Frames after a click within which the scene must change, else the bot clicks again.</summary>
    public const int LoadWaitFrames = 90;

    public const int ClickTries = 3;

    /// <summary>An attempt without a result this long after the first tap counts as timed out.</summary>
    public const double AttemptTimeLimitSeconds = 300;

    /// <summary>A scene without a player this long after it arrived is reported unplayable.</summary>
    public const double NoPlayerSeconds = 5;

    /// <summary>Frames between two listings of the level's pickups.</summary>
    public const int RefreshFrames = 30;

    /// <summary>Frames between two listings of the ground, walls, trampolines and other fixed parts.</summary>
    public const int TrackRefreshFrames = 120;

    /// <summary>Part of the screen width kept free at each side: a drag that would leave it lifts and grips again.</summary>
    public const float EdgeMargin = 0.03f;

    /// <summary>Sideways speeds below this are not worth a drag.</summary>
    public const float MinSideSpeed = 0.05f;

    private readonly BotView _view = new();
    private readonly BotPlanner _planner = new();

    private int _sceneHandle = int.MinValue;
    private int _buildIndex = int.MinValue;
    private int _attemptInRow;
    private BotPhase _phase = BotPhase.Waiting;
    private int _phaseFrames;
    private double _sceneStart;
    private double _runStart;
    private bool _reported;
    private bool _held;
    private int _pausedFrames;
    private Vector2 _pointer;
    private bool _regrip;
    private float _regripX;
    private UIButton? _button;
    private int _clickTries;
    private LevelLoadFailedUI? _failurePanel;
    private int _failuresSeen;
    private float _lowestRichness;
    private LevelFacts _facts;

    public Bot(BotMode mode = BotMode.Smart) => Mode = mode;

    /// <summary>Before the input module (order 0) latches the feed, like a window polling its events.</summary>
    public override int Order => -100;

    public BotMode Mode { get; }

    public BotPhase Phase => _phase;

    /// <summary>What the bot sees of the level.</summary>
    public BotView View => _view;

    public BotPlanner Planner => _planner;

    /// <summary>The last attempt reported, or null.</summary>
    public BotAttempt? LastAttempt { get; private set; }

    /// <summary>Asked once per attempt, right when its result is known.</summary>
    public Func<BotAttempt, BotChoice> Decide { get; set; } = DefaultChoice;

    /// <summary>Raised when a new scene became active (a load or a reload).</summary>
    public event Action<Scene>? SceneArrived;

    /// <summary>Next after a win (or on the panel of a level that could not be loaded), retry after a loss, nothing otherwise.</summary>
    public static BotChoice DefaultChoice(BotAttempt attempt) => attempt.Outcome switch
    {
        BotOutcome.Won or BotOutcome.NotLoaded => BotChoice.Next,
        BotOutcome.Lost => BotChoice.Retry,
        _ => BotChoice.Stop,
    };

    protected override void PollInput()
    {
        Scene active = World.Scenes.ActiveScene;
        if (active.Handle != _sceneHandle) EnterScene(active);
        _phaseFrames++;
        double now = World.Time.UnscaledTime;
        // A level that could not be loaded shows its panel over whatever scene stayed, in any phase.
        if (CheckLoadFailure()) return;
        if (ResumeFromPause()) return;
        switch (_phase)
        {
            case BotPhase.Waiting:
                Wait(now);
                break;
            case BotPhase.Starting:
                if (_view.Player.Exists() && _view.Player.startTapped)
                {
                    _view.Refresh(World);
                    _facts = LevelFacts.Measure(World, _view);
                    _lowestRichness = RichnessNow();
                    SetPhase(BotPhase.Running);
                }
                else if (_phaseFrames > StartCheckFrames)
                {
                    // The press came before the game listened: lift and tap again.
                    Release();
                    SetPhase(BotPhase.Waiting);
                    _phaseFrames = LookFrames - 2;
                }
                break;
            case BotPhase.Running:
                Run(now);
                break;
            case BotPhase.Finishing:
                if (!CheckResult(now) && now - _runStart > AttemptTimeLimitSeconds) Report(BotOutcome.TimedOut, now);
                break;
            case BotPhase.Result:
                if (_phaseFrames >= ClickDelayFrames && _button.Exists() && _button.SceneObject.ActiveInHierarchy)
                {
                    Press(PointOn(_button));
                    SetPhase(BotPhase.Clicking);
                }
                break;
            case BotPhase.Clicking:
                Release();
                SetPhase(BotPhase.Loading);
                break;
            case BotPhase.Loading:
                if (_phaseFrames > LoadWaitFrames)
                {
                    // The click did not take: try again a few times, then give up on this scene.
                    _clickTries++;
                    SetPhase(_clickTries < ClickTries ? BotPhase.Result : BotPhase.Idle);
                }
                break;
        }
    }

    private void EnterScene(Scene scene)
    {
        Release();
        _regrip = false;
        _sceneHandle = scene.Handle;
        if (scene.BuildIndex != _buildIndex) _attemptInRow = 0;
        _buildIndex = scene.BuildIndex;
        _view.Clear();
        _planner.Reset();
        _facts = default;
        _lowestRichness = 0f;
        _reported = false;
        _button = null;
        _clickTries = 0;
        _sceneStart = World.Time.UnscaledTime;
        _runStart = _sceneStart;
        SetPhase(BotPhase.Waiting);
        SceneArrived?.Invoke(scene);
    }

    private void Wait(double now)
    {
        if (now - _sceneStart > AttemptTimeLimitSeconds)
        {
            // Tapped again and again without the game starting: give the scene up.
            Report(BotOutcome.TimedOut, now);
            return;
        }
        if (!_view.FindPlayer(World))
        {
            if (!_reported && now - _sceneStart > NoPlayerSeconds) Report(BotOutcome.Unplayable, now);
            return;
        }
        if (_phaseFrames < LookFrames) return;
        Press(PromptPoint());
        _runStart = now;
        SetPhase(BotPhase.Starting);
    }

    private void Run(double now)
    {
        _lowestRichness = MathF.Min(_lowestRichness, RichnessNow());
        if (CheckResult(now)) return;
        if (now - _runStart > AttemptTimeLimitSeconds)
        {
            Report(BotOutcome.TimedOut, now);
            return;
        }
        if (_view.Ui.Exists() && _view.Ui.endPoint is IEndPointProgress { PlayerReached: true })
        {
            // The end point walks the runner now; lift the finger and wait for the panel.
            Release();
            SetPhase(BotPhase.Finishing);
            return;
        }
        if (_phaseFrames % TrackRefreshFrames == 0) _view.RefreshTrack(World);
        if (_phaseFrames % RefreshFrames == 0) _view.RefreshPickups(World);

        if (_regrip)
        {
            _regrip = false;
            Press(new Vector2(_regripX, _pointer.Y));
            return;
        }
        if (!_held)
        {
            Press(_pointer);
            return;
        }
        if (Mode == BotMode.Straight) return;
        Steer(now);
    }

    private void Steer(double now)
    {
        PlayerControl? player = _view.Player;
        if (!player.Exists()) return;
        float speed = _planner.Plan(_view, now);
        if (MathF.Abs(speed) < MinSideSpeed) return;

        // The player control turns a frame's drag into a sideways speed of dx ÷ width × 50 × side speed.
        InputModule input = World.Input;
        float width = input.ScreenWidth;
        float sideSpeed = MathF.Max(player.m_sideSpeed, 0.01f);
        float dx = speed * width / (50f * sideSpeed);
        float x = _pointer.X + dx;
        if (x < EdgeMargin * width || x > (1f - EdgeMargin) * width)
        {
            // Out of room on the screen: lift, and grip again on the other side next frame.
            Release();
            _regrip = true;
            _regripX = dx > 0f ? 0.3f * width : 0.7f * width;
            return;
        }
        _pointer.X = x;
        World.Input.Feed.SetPointer(_pointer);
    }

    private bool CheckResult(double now)
    {
        GameUI? ui = _view.Ui;
        bool won = ui.Exists() && ui.levelSuccess.Exists() && ui.levelSuccess.ActiveInHierarchy;
        bool lost = !won && ui.Exists() && ui.levelFailed.Exists() && ui.levelFailed.ActiveInHierarchy;
        // Without a failure panel a death is still the end of the attempt.
        if (!won && !lost && (!ui.Exists() || !ui.levelFailed.Exists()) && _view.Player.Exists() && _view.Player.IsDead) lost = true;
        if (!won && !lost) return false;
        Report(won ? BotOutcome.Won : BotOutcome.Lost, now);
        return true;
    }

    private bool CheckLoadFailure()
    {
        LevelLoadFailedUI? panel = LevelLoadFailedUI.Instance;
        if (panel is null || panel.World != World || panel.Refusal is not { } refusal) return false;
        if (ReferenceEquals(panel, _failurePanel) && panel.ShownCount == _failuresSeen) return false;
        _failurePanel = panel;
        _failuresSeen = panel.ShownCount;

        Release();
        _reported = true;
        var attempt = new BotAttempt(panel.levelNum, refusal.SceneName, refusal.BuildIndex, BotOutcome.NotLoaded, 0, 0, RichnessState.Invalid.ToString(), 1, refusal.Problem);
        LastAttempt = attempt;
        BotChoice choice = Decide(attempt);
        UIButton? button = choice == BotChoice.Next ? panel.nextButton : null;
        if (choice == BotChoice.Retry) World.Log.Warning($"Bot: the level '{refusal.SceneName}' could not be loaded; there is nothing to retry.");
        Await(button);
        return true;
    }

    private void Report(BotOutcome outcome, double now)
    {
        Release();
        _reported = true;
        _attemptInRow++;
        Scene scene = World.Scenes.ActiveScene;
        double seconds = outcome == BotOutcome.Unplayable ? 0 : Math.Max(0, now - _runStart);
        float richness = RichnessNow();
        var attempt = new BotAttempt(LevelNumber(scene), scene.Name, scene.BuildIndex, outcome, seconds, Coins(), Dress(), _attemptInRow)
        {
            Richness = richness,
            LowestRichness = MathF.Min(_lowestRichness, richness),
            Facts = _facts,
        };
        LastAttempt = attempt;
        BotChoice choice = Decide(attempt);
        GameUI? ui = _view.Ui;
        UIButton? button = choice switch
        {
            BotChoice.Next => ui.Exists() ? ui.next : null,
            BotChoice.Retry => ui.Exists() ? ui.retry : null,
            _ => null,
        };
        if (!button.Exists() && choice != BotChoice.Stop)
            World.Log.Warning($"Bot: the level '{scene.Name}' has no {(choice == BotChoice.Next ? "next" : "retry")} button to click.");
        Await(button);
    }

    // Clicks the button after the result has been on screen a moment; without one, waits for another scene.
    private void Await(UIButton? button)
    {
        _button = button.Exists() ? button : null;
        _clickTries = 0;
        SetPhase(_button is null ? BotPhase.Idle : BotPhase.Result);
    }

    private int LevelNumber(Scene scene) => LevelManager.Instance is { } levels && levels.World == World ? levels.curLevelNum : scene.BuildIndex;

    private int Coins()
    {
        GameUI? ui = _view.Ui;
        if (!ui.Exists()) return 0;
        StatAbsorber? absorber = ui.statAbsorber;
        return absorber.Exists() && absorber.GetCurrentValueFromStore(ui.coinTag, out int coins) ? coins : 0;
    }

    // The target, not the shown value that glides after it: a loss counts the moment it is taken.
    private float RichnessNow()
    {
        RunnerActor? runner = _view.Runner;
        return runner.Exists() ? MathF.Max(0f, runner.richnessTarget) : 0f;
    }

    private string Dress()
    {
        DressChanger? changer = _view.Player.Exists() ? _view.Player.SceneObject.GetComponent<DressChanger>() : null;
        return changer.Exists() ? changer.GetLevelState().ToString() : RichnessState.Invalid.ToString();
    }

    // A run paused under the bot (the window lost focus): let go, then click resume as a person
    // would, and take hold again once the run goes on.
    private bool ResumeFromPause()
    {
        if (PausePanel.Instance is not { IsOpen: true } pause || pause.World != World)
        {
            _pausedFrames = 0;
            return false;
        }
        _pausedFrames++;
        if (_pausedFrames == 1) Release();
        else if (_pausedFrames == ClickDelayFrames && pause.resumeButton.Exists()) Press(PointOn(pause.resumeButton));
        else if (_pausedFrames == ClickDelayFrames + 1) Release();
        else if (_pausedFrames > ClickDelayFrames + LoadWaitFrames) _pausedFrames = 1;
        return true;
    }

    // The prompt's middle when it has an on-screen rectangle, else the middle of the screen.
    private Vector2 PromptPoint()
    {
        InputModule input = World.Input;
        var screen = new Rect(0f, 0f, input.ScreenWidth, input.ScreenHeight);
        SceneObject? prompt = _view.Ui.Exists() ? _view.Ui.tapToPlay : null;
        UIRect? rect = prompt.Exists() ? prompt.GetComponentInChildren<UIRect>() : null;
        if (rect is not null && rect.ScreenRect.Width > 0f && screen.Contains(rect.ScreenRect.Center)) return rect.ScreenRect.Center;
        return screen.Center;
    }

    // A point of the button's rectangle where a press reaches this button (nothing drawn over it).
    private Vector2 PointOn(UIButton button)
    {
        Rect r = button.ScreenRect;
        if (World.UI.ButtonAt(r.Center) == button) return r.Center;
        for (int i = 1; i < 8; i++)
        {
            for (int j = 1; j < 8; j++)
            {
                var p = new Vector2(r.X + r.Width * i / 8f, r.Y + r.Height * j / 8f);
                if (World.UI.ButtonAt(p) == button) return p;
            }
        }
        return r.Center;
    }

    private void Press(Vector2 at)
    {
        InputFeed feed = World.Input.Feed;
        if (_held) feed.ReleaseButton(0);
        _pointer = at;
        feed.SetPointer(at.X, at.Y);
        feed.PressButton(0);
        _held = true;
    }

    private void Release()
    {
        if (!_held) return;
        World.Input.Feed.ReleaseButton(0);
        _held = false;
    }

    private void SetPhase(BotPhase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }
}

using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.UI;
using VorlaSDK.Animation;
using VorlaSDK.Movement;
using Vorla.Testing;

namespace CoinCollector.Tests;

/// <summary>
/// The sample's own content (copied beside the tests with the game), booted as the host boots it:
/// the boot scene, then the level it loads, on the test kit's virtual clock of 1/60 s frames. Input
/// goes in through the world's input feed, as the window would write it.
/// </summary>
public sealed class LevelRun
{
    public LevelRun()
    {
        Test = new TestWorld();
        Content = new ContentLoader(ContentRoot, World.Log, Program.Description.CreateTypeRegistry()) { TemplateWorld = World };
        World.Scenes.Source = Content;
        World.Scenes.SetBuildList(Content.ReadBuildList());
        World.Boot(0);
        new Story(Test).StepUntil("the level is up", () => World.FindFirst<Round>() is { } round && round.Player is { IsValid: true } && CrabsHaveRoutes(), maxFrames: 120);
        Round = World.FindFirst<Round>()!;
        Player = Round.Player!;
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public TestWorld Test { get; }

    public World World => Test.World;

    public ContentLoader Content { get; }

    public Round Round { get; }

    public Player Player { get; }

    public InputFeed Input => World.Input.Feed;

    public RoundTimer Timer => Round.Timer!;

    public FAnimator PlayerAnimator => Player.Model!.SceneObject.GetComponent<FAnimator>()!;

    /// <summary>The name of the clip the player's animator played last.</summary>
    public string? PlayerClip => PlayerAnimator.CurrentState?.Clip?.clip?.Name;

    public Story Story() => new(Test);

    public T Find<T>(string objectName) where T : Component =>
        World.FindAll<T>(includeInactive: true).FirstOrDefault(c => c.SceneObject.Name == objectName) ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{objectName}'.");

    public Pickup Pickup(string name) => Find<Pickup>(name);

    public Crab Crab(string name) => Find<Crab>(name);

    public PatrolMovement Patrol(string crab) => Crab(crab).GetModule<PatrolMovement>() ?? throw new InvalidOperationException($"'{crab}' has no patrol.");

    /// <summary>Puts the player (its body follows at the next step) on the ground at <paramref name="x"/>, <paramref name="z"/>.</summary>
    public void Teleport(float x, float z) => Player.Transform.Position = new Vector3(x, Player.Transform.Position.Y, z);

    /// <summary>Puts the player on a pickup.</summary>
    public void TeleportTo(Pickup pickup) => Teleport(pickup.Transform.Position.X, pickup.Transform.Position.Z);

    /// <summary>Presses and releases the left button over a UI button, one frame each.</summary>
    public void Click(UIButton button)
    {
        Vector2 centre = button.ScreenRect.Center;
        Input.SetPointer(centre);
        Input.PressButton(0);
        World.Step();
        Input.ReleaseButton(0);
        World.Step();
    }

    private bool CrabsHaveRoutes()
    {
        foreach (Crab crab in World.FindAll<Crab>())
        {
            if (crab.GetModule<PatrolMovement>() is not { Points.Count: > 0 }) return false;
        }
        return true;
    }
}

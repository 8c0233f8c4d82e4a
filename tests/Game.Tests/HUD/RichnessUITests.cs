using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;
using Game.Tests.Runners;
using Game.Tests.Support;

namespace Game.Tests.HUD;

[Collection(GameStaticsCollection.Name)]
public sealed class RichnessUITests : IDisposable
{
    private readonly DressedRunner _d = new();
    private RichnessUI _panel = null!;
    private UIText _text = null!;
    private UIImage _bar = null!;
    private readonly RunnerGame _game;

    public RichnessUITests()
    {
        _game = new RunnerGame(w =>
        {
            _d.Build(w);
            SceneObject panel = w.CreateObject("Richness panel", _d.Runner.Transform);
            panel.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            Canvas canvas = panel.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.World;
            _text = w.CreateObject("State", panel.Transform).AddComponent<UIText>();
            _bar = w.CreateObject("Bar", panel.Transform).AddComponent<UIImage>();
            _panel = panel.AddComponent<RichnessUI>();
            _panel.richTxt = _text;
            _panel.richnessSlider = _bar;
        });
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_panel_names_the_state_and_fills_the_bar_with_the_shown_richness()
    {
        _game.Launch();
        Assert.Same(_d.Runner, _panel.runnerActor);
        Assert.Equal("PARTYMODE", _text.Text);
        Assert.Equal(1f, _bar.FillAmount);

        _d.Runner.AddRichness(-3f);
        _game.Step();
        Assert.Equal("PARTYMODE", _text.Text);
        Assert.True(_bar.FillAmount < 1f);
        _game.Step(300);
        Assert.Equal("DECENT", _text.Text);
        Assert.Equal(0.4f, _bar.FillAmount, 2);
    }

    [Theory]
    [InlineData(RichnessState.Invalid, "Invalid")]
    [InlineData(RichnessState.UGLY, "UGLY")]
    [InlineData(RichnessState.DECENT, "DECENT")]
    [InlineData(RichnessState.BEAUTIFUL, "BEAUTIFUL")]
    [InlineData(RichnessState.PARTYMODE, "PARTYMODE")]
    [InlineData((RichnessState)7, "7")]
    public void State_names_are_the_enumerator_names(RichnessState state, string name) =>
        Assert.Equal(name, RichnessUI.NameOf(state));

    [Fact]
    public void The_panel_turns_toward_the_camera()
    {
        _game.Launch();
        Transform cam = _game.World.MainCamera!.Transform;
        Transform panel = _panel.Transform;
        _game.Step(5);
        Quaternion facing = Maths.LookRotation(cam.Position - panel.Position, Maths.Up);
        Assert.True(Maths.Angle(panel.Rotation, facing) < 0.5f);
    }
}

/*
 * Checks a panel in world space above a runner that shows the richness state as text and the
 * amount as a bar. The constructor hands RunnerGame a callback that builds the dressed runner and
 * the panel and fills the fields, so each test calls Launch before it uses them. Most tests then
 * place the camera, step the world so that the panel updates, and compare size, font, outline and
 * alpha with the values set in the callback. The distance and band settings of the panel are left
 * alone there; a test that needs them sets them after Launch.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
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
    private Canvas _canvas = null!;
    private readonly RunnerGame _game;

    public RichnessUITests()
    {
        _game = new RunnerGame(w =>
        {
            _d.Build(w);
            SceneObject panel = w.CreateObject("Richness panel", _d.Runner.Transform);
            panel.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            _canvas = panel.AddComponent<Canvas>();
            _canvas.Mode = CanvasMode.World;
            // This size, the font size, the outline width and the colours below are the baseline
            // that the tests multiply by an expected scale or alpha. Changing one here means
            // changing the numbers 170, 52, 24, 2 and 0.8 in the tests too.
            _canvas.PanelSize = new Vector2(170f, 52f);
            _text = w.CreateObject("State", panel.Transform).AddComponent<UIText>();
            _text.FontSize = 24f;
            _text.OutlineWidth = 2f;
            _text.Color = new Color(1f, 1f, 1f, 1f);
            _text.OutlineColor = new Color(0.2f, 0.1f, 0.2f, 1f);
            _bar = w.CreateObject("Bar", panel.Transform).AddComponent<UIImage>();
            // An alpha below 1 on purpose of the checks: a fade has to multiply the designed
            // alpha, since one that simply overwrote it would give the bar and the text the same
            // value.
            _bar.Color = new Color(1f, 0.8f, 0.2f, 0.8f);
            _panel = panel.AddComponent<RichnessUI>();
            _panel.richTxt = _text;
            _panel.richnessSlider = _bar;
        });
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so this ends one game before the next case
    /// builds its own.
    /// </summary>
    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_panel_names_the_state_and_fills_the_bar_with_the_shown_richness()
    {
        _game.Launch();
        Assert.Same(_d.Runner, _panel.runnerActor);
        Assert.Equal("PARTYMODE", _text.Text);
        Assert.Equal(1f, _bar.FillAmount);

        _d.Runner.AddRichness(-3f);
        // One frame after the loss the name is still the old one while the bar has already begun
        // to fall: both follow the gliding shown richness, not the target.
        _game.Step();
        Assert.Equal("PARTYMODE", _text.Text);
        Assert.True(_bar.FillAmount < 1f);
        _game.Step(300);
        Assert.Equal("DECENT", _text.Text);
        // The full bar lost 3 and settles at 0.4, so 3 is 0.6 of the scale: 5 - 3 = 2, and 2 / 5 =
        // 0.4.
        Assert.Equal(0.4f, _bar.FillAmount, 2);
    }

    /// <summary>
    /// The value 7 has no enumerator, so its name falls back to the digits, as Enum.ToString does.
    /// </summary>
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
        // Worked out from the positions after the steps, as the direction from the panel to the
        // camera, so the check holds wherever the two ended up.
        Quaternion facing = Maths.LookRotation(cam.Position - panel.Position, Maths.Up);
        Assert.True(Maths.Angle(panel.Rotation, facing) < 0.5f);
    }

    // Full size to 10 m, half size at 40 m, fading out over the last 10 m; the camera looks along +z
    // at the panel, so it sits mid-screen.
    public static TheoryData<float, float, float> Distances => new()
    {
        { 5f, 1f, 1f },
        { 10f, 1f, 1f },
        { 25f, 0.75f, 1f },
        { 35f, 0.5f + 0.5f / 6f, 0.5f },
        { 45f, 0.5f, 0f },
    };

    /// <summary>
    /// The scale runs linearly from 1 at 10 m to 0.5 at 40 m. At 25 m it is halfway, 0.75; at 35 m
    /// it is 25/30 of the way, 1 - 0.5 · 5/6 ≈ 0.583. The alpha is the distance left to 40 m over
    /// the fade length: at 35 m, 5 / 10 = 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Distances))]
    public void A_far_panel_shrinks_with_its_distance_and_fades_out_before_the_hide_distance(float distance, float scale, float alpha)
    {
        _game.Launch();
        _panel.fullSizeDistance = 10f;
        _panel.farScale = 0.5f;
        _panel.hideDistance = 40f;
        _panel.fadeLength = 10f;
        Transform cam = _game.World.MainCamera!.Transform;
        cam.Rotation = Quaternion.Identity;

        cam.Position = _panel.Transform.Position - new Vector3(0f, 0f, distance);
        _game.Step();
        Assert.Equal(alpha > 0f, _canvas.Enabled);
        // A hidden panel is judged by its disabled canvas alone; its size and colours are not
        // compared, as nobody sees them.
        if (alpha > 0f)
        {
            Assert.Equal(scale, _panel.ShownScale, 2);
            Assert.Equal(170f * scale, _canvas.PanelSize.X, 1);
            Assert.Equal(24f * scale, _text.FontSize, 1);
            Assert.Equal(2f * scale, _text.OutlineWidth, 2);
            Assert.Equal(alpha, _text.Color.A, 2);
            Assert.Equal(alpha, _text.OutlineColor.A, 2);
            // At 35 m the bar shows 0.8 · 0.5 = 0.4, while the text, designed at 1, shows 0.5.
            Assert.Equal(0.8f * alpha, _bar.Color.A, 2);
            Assert.True(_canvas.IsShown);
        }

        // Back near the camera it is whole again: full size, its own colours.
        cam.Position = _panel.Transform.Position - new Vector3(0f, 0f, 6f);
        // The row at 45 m arrives here with its canvas disabled, so this also covers showing it
        // again. The comparison is exact: scaling the already shrunken values instead of the
        // designed ones would drift and fail.
        _game.Step(2);
        Assert.True(_canvas.Enabled && _canvas.IsShown);
        Assert.Equal((170f, 24f, 2f, 1f, 0.8f), (_canvas.PanelSize.X, _text.FontSize, _text.OutlineWidth, _text.OutlineColor.A, _bar.Color.A));
    }

    // Panel top from the band's edge, in panel heights (52 px on the 1920 px test screen): a panel a
    // whole height below the edge is opaque, half a height below half faded, at or inside the band hidden.
    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(0.1f, 0f)]
    [InlineData(2f, 0f)]
    public void A_panel_fades_out_as_it_reaches_the_band_left_to_the_HUD(float topFromEdge, float alpha)
    {
        _game.Launch();
        // The upper eighth of the screen: the band starts at 1920 · 0.875 = 1680 px.
        _panel.hudBand = 0.125f;
        Camera camera = _game.World.MainCamera!;
        camera.Transform.Rotation = Quaternion.Identity;

        // The panel's centre 10 m ahead projects at 960 + 960·h / (10·tan 30°) px for a height h above the camera.
        float bandEdge = RunnerGame.ScreenHeight * 0.875f, centre = bandEdge + (topFromEdge - 0.5f) * 52f;
        // The projection above solved for h. For a top half a height below the edge, the centre is
        // 1680 - 52 = 1628 px and h = 668 · 10 · tan 30° / 960 ≈ 4.02 m.
        float h = (centre - RunnerGame.ScreenHeight / 2f) * 10f * MathF.Tan(30f * Maths.Deg2Rad) / (RunnerGame.ScreenHeight / 2f);
        camera.Transform.Position = _panel.Transform.Position - new Vector3(0f, h, 10f);
        _game.Step();
        // Checks the arithmetic of the test itself, so a changed camera or screen fails here and
        // not as a puzzling alpha.
        Assert.Equal(centre, camera.WorldToScreenPoint(_panel.Transform.Position).Y, 0);

        Assert.Equal(alpha > 0f, _canvas.Enabled);
        if (alpha > 0f) Assert.Equal(alpha, _text.Color.A, 2);
        Assert.Equal(1f, _panel.ShownScale);
    }

    [Fact]
    public void Without_the_designer_fields_a_panel_keeps_its_size_and_colours_at_any_distance_and_height()
    {
        _game.Launch();
        Transform cam = _game.World.MainCamera!.Transform;
        cam.Rotation = Quaternion.Identity;
        // Far off and well above the camera, so a distance or band rule that was active by default
        // would show.
        cam.Position = _panel.Transform.Position - new Vector3(0f, 8f, 200f);
        _game.Step(2);
        Assert.True(_canvas.Enabled);
        Assert.Equal((170f, 24f, 1f, 0.8f), (_canvas.PanelSize.X, _text.FontSize, _text.Color.A, _bar.Color.A));
    }
}

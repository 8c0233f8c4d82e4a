using Engine;
using Engine.UI;

/// <summary>Shows the average frame rate since launch (frames over scaled seconds), not the current rate.</summary>
public class FPSDisplay : Behaviour
{
    public const string Suffix = " FPS";

    public int avgFrameRate;
    public UIText? display_Text;

    protected override void OnFrame()
    {
        float seconds = World.Time.Time;
        // Before any time has passed there is no rate to show.
        avgFrameRate = seconds > 0f ? (int)(World.Time.FrameCount / seconds) : 0;
        if (display_Text.Exists()) display_Text.SetNumber(avgFrameRate, Suffix);
    }
}

namespace VorlaSDK.InputLib;

/// <summary>A placeholder gesture module: it recognises nothing and only logs that it runs.</summary>
[AuthoringMenu("VorlaSDK/Data/Input/Gesture Control Data")]
public class GestureControl : BaseInputModule
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>Read by nothing yet.</summary>
    public bool allowLoopGesture;

    public override void OnInitInput() { }

    public override void OnProcessInput() => InputWorld?.Log.Info("gesture control");

    public override void OnSetRenderingCamera(Engine.Rendering.Camera? camera) { }
#pragma warning restore CS1591
}

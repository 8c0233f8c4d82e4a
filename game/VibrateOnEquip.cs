using VorlaSDK.Pickables;

/// <summary>
/// Pickup task: a short device vibration when the item is collected (nothing where the device has
/// no vibrator backend).
/// </summary>
public class VibrateOnEquip : IPickableTask
{
    public long durationInMiliseconds = 200;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        // A non-positive length is designer data meaning "no buzz"; it must not stop the tasks after this one.
        if (durationInMiliseconds > 0) Vibration.Vibrate(durationInMiliseconds);
    }

    /// <summary>Hook every pickup calls when a live player enters it; pickups without this task do not vibrate.</summary>
    public static void DoIt() { }
}

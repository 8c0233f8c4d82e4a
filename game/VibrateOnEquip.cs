using Engine;
using VorlaSDK.Pickables;

/// <summary>
/// Pickup task: a short device vibration when the player collects the item (nothing where the device
/// has no vibrator backend; on the desktop the screen shakes instead, see <see cref="ScreenShake"/>).
/// A rival taking the item is not felt: the vibration is the player's.
/// </summary>
public class VibrateOnEquip : IPickableTask
{
    public long durationInMiliseconds = 200;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        // A non-positive length is designer data meaning "no buzz"; it must not stop the tasks after this one.
        if (durationInMiliseconds <= 0 || !IsPlayers(absorber)) return;
        Vibration.Vibrate(durationInMiliseconds);
    }

    /// <summary>Hook every pickup calls when a live player enters it; pickups without this task do not vibrate.</summary>
    public static void DoIt() { }

    private static bool IsPlayers(IAbsorbable absorber) =>
        absorber is Component c && c.Exists() && c.SceneObject.GetComponentInParent<PlayerControl>() is not null;
}

using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using System.Numerics;
using Engine.UI;

/// <summary>
/// One card of the wardrobe's grid, a character or an item: its picture (a dot for a character), its name and a strip that
/// says what a tap does (the price, WEAR, WORN, CHOOSE, CHOSEN). The wardrobe fills it.
/// </summary>
public class WardrobeCard : Behaviour
{
    public UIButton? button;

    /// <summary>The card's background: lighter when the card is worn or chosen.</summary>
    public UIImage? face;

    /// <summary>The item's colour (a character's skin).</summary>
    public UIText? dot;

    /// <summary>The ring around the dot (a character's hair; a darker edge for items).</summary>
    public UIText? ring;

    /// <summary>The item's picture; shown instead of the dot and ring when there is one.</summary>
    public UIImage? picture;

    public UIText? title;

    public UIImage? statusBar;
    public UIText? status;

    /// <summary>The coin shown beside a price.</summary>
    public SceneObject? coin;

    /// <summary>How far a price moves right to leave room for the coin, in reference pixels.</summary>
    public float coinRoom = 24f;

    private UIRect? _statusRect;
    private Vector2 _statusAt;
    private bool _measured;

    /// <summary>
    /// Fills the card; <paramref name="showCoin"/> puts the coin beside the status (a price). With a
    /// <paramref name="image"/> the card shows it, dimmed by <paramref name="imageTint"/> (a locked item), in place of the dot.
    /// </summary>
    public void Show(string name, Color dotColor, Color ringColor, Color faceColor, string statusText, Color statusColor, Color statusInk, bool showCoin, Texture? image = null, Color? imageTint = null)
    {
        bool pictured = image is not null && picture.Exists();
        if (picture.Exists())
        {
            picture.Texture = image;
            picture.Color = imageTint ?? Color.White;
            if (picture.SceneObject.ActiveSelf != pictured) picture.SceneObject.SetActive(pictured);
        }
        if (dot.Exists() && dot.SceneObject.ActiveSelf == pictured) dot.SceneObject.SetActive(!pictured);
        if (ring.Exists() && ring.SceneObject.ActiveSelf == pictured) ring.SceneObject.SetActive(!pictured);
        if (title.Exists()) title.SetText(name);
        if (dot.Exists()) dot.Color = dotColor;
        if (ring.Exists()) ring.Color = ringColor;
        if (face.Exists()) face.Color = faceColor;
        if (statusBar.Exists()) statusBar.Color = statusColor;
        if (status.Exists())
        {
            status.SetText(statusText);
            status.Color = statusInk;
        }
        if (coin.Exists() && coin.ActiveSelf != showCoin) coin.SetActive(showCoin);
        if (!_measured && status.Exists())
        {
            _measured = true;
            _statusRect = status.SceneObject.GetComponent<UIRect>();
            if (_statusRect is not null) _statusAt = _statusRect.Position;
        }
        if (_statusRect.Exists()) _statusRect.Position = _statusAt + new Vector2(showCoin ? coinRoom : 0f, 0f);
    }

    /// <summary>The status strip's text, for tests and the headless summary.</summary>
    public string StatusText => status.Exists() ? status.Text : "";

    public string TitleText => title.Exists() ? title.Text : "";
}

using System.Globalization;
using Engine;
using Engine.Data;
using Engine.UI;

/// <summary>
/// On a result panel: the level's coins ("+14") and the bank counting up to its new total, with a
/// rising coin sound, after the panel has slid in. Opening the panel banks the coins
/// (<see cref="LevelCoinBank.Deposit"/>, once per level), so the count shows what was saved.
/// </summary>
public class ResultCoinCounter : Behaviour
{
    public UIText? gainedTxt;
    public UIText? bankTxt;

    /// <summary>Seconds before the count starts (the panel slides in meanwhile), unscaled.</summary>
    public float delay = 0.45f;

    /// <summary>Seconds the count takes.</summary>
    public float duration = 0.9f;

    /// <summary>Coin sounds over the count.</summary>
    public int ticks = 8;

    [RuntimeOnly] public int shown;

    private LevelCoinBank? _bank;
    private GameAudio? _audio;
    private float _start;
    private int _ticked;
    private bool _counting;

    /// <summary>Whether the count has reached the bank's new total.</summary>
    public bool Done => !_counting;

    protected override void OnEnable()
    {
        _bank ??= SceneObject.GetComponentInParent<LevelCoinBank>(includeInactive: true);
        if (_bank is null || !_bank.Deposit())
        {
            _counting = false;
            return;
        }
        _audio = World.FindFirst<GameAudio>();
        _start = World.Time.UnscaledTime;
        _ticked = 0;
        shown = _bank.bankBefore;
        _counting = _bank.bankAfter != _bank.bankBefore;
        if (gainedTxt.Exists())
        {
            // Composed on the stack: a result panel opening allocates nothing.
            Span<char> gained = stackalloc char[21];
            gained[0] = '+';
            _bank.levelCoins.TryFormat(gained[1..], out int digits, default, CultureInfo.InvariantCulture);
            gainedTxt.SetText(gained[..(digits + 1)]);
        }
        if (bankTxt.Exists()) bankTxt.SetNumber(shown);
    }

    protected override void OnFrame()
    {
        if (!_counting || _bank is null) return;
        float t = duration > 0f ? (World.Time.UnscaledTime - _start - delay) / duration : 1f;
        if (t < 0f) return;
        if (t >= 1f) t = 1f;
        // Ease out: fast at first, the last coins counted slowly.
        float eased = 1f - (1f - t) * (1f - t);
        int value = _bank.bankBefore + (int)MathF.Round((_bank.bankAfter - _bank.bankBefore) * eased);
        if (value != shown)
        {
            shown = value;
            if (bankTxt.Exists()) bankTxt.SetNumber(shown);
        }
        int due = ticks > 0 ? Math.Min(ticks, (int)(t * ticks) + 1) : 0;
        while (_ticked < due)
        {
            _ticked++;
            _audio?.Play(GameSound.Coin, 1f + 0.06f * _ticked);
        }
        if (t >= 1f) _counting = false;
    }
}

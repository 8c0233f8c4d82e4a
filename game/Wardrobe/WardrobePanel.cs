using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.UI;
using VorlaSDK;

/// <summary>
/// The wardrobe, opened from the home screen: tabs for the player's characters and for each slot,
/// a card per character or item (tap to choose, buy, wear or take off), the coin bank, and a close
/// button. Every change is saved at once and shown on the player's runner, which the camera frames
/// from the front while the panel is open. A screen panel named "wardrobe"; Back closes it.
/// <para>The cards and tabs are copies of one prototype each, laid out in code from the catalog.</para>
/// </summary>
[ExecutionOrder(200)]
public class WardrobePanel : Behaviour, IScreenPanel
{
    public const string PanelName = "wardrobe";

    public const string NotEnoughCoinsText = "NOT ENOUGH COINS";
    public const string ChosenText = "CHOSEN";
    public const string ChooseText = "CHOOSE";
    public const string WornText = "WORN";
    public const string WearText = "WEAR";

    public WardrobeCatalog? catalog;

    /// <summary>Everything the panel shows; active while it is open.</summary>
    public SceneObject? screen;

    public UIText? bankTxt;
    public UIButton? closeButton;
    public UIText? message;

    public Transform? tabRow;
    public WardrobeTab? tabPrototype;
    public Transform? grid;
    public WardrobeCard? cardPrototype;

    /// <summary>Label of the first tab, the characters.</summary>
    public string charactersTitle = "LOOK";

    public int columns = 3;
    public Vector2 cardSize = new(320f, 300f);
    public Vector2 cardGap = new(22f, 22f);
    public Vector2 tabSize = new(236f, 112f);
    public float tabGap = 14f;

    /// <summary>Seconds a message stays (on unscaled time).</summary>
    public float messageSeconds = 1.6f;

    /// <summary>Order among the game's open panels (<see cref="IScreenPanel.Layer"/>).</summary>
    public int layer = 10;

    /// <summary>
    /// While open, the camera looks from here (in the player's frame; behind the runner, which turns
    /// round to face it, so the level's light falls on its face as it falls on its back in a run) ...
    /// </summary>
    public Vector3 previewOffset = new(0f, 0.95f, -4.3f);

    /// <summary>... at this point of the player's frame.</summary>
    public Vector3 previewLookAt = new(0f, -0.12f, 0f);

    public float previewEaseTime = 0.35f;

    public Color ink = Color.FromHex("#2A1F3D");
    public Color pink = Color.FromHex("#FF4FA3");
    public Color green = Color.FromHex("#3CCB7F");
    public Color gold = Color.FromHex("#FFC93C");
    public Color locked = Color.FromHex("#9A90A6");
    public Color cardFace = Color.FromHex("#FFFFFF");
    public Color cardWorn = Color.FromHex("#FFE0F0");
    public Color cardLocked = Color.FromHex("#ECE6F1");

    /// <summary>Tint of the picture of an item the bank cannot pay for yet: faded.</summary>
    public Color lockedPicture = Color.FromHex("#FFFFFF8C");
    public Color idleTabInk = Color.FromHex("#C9B8E6");

    [RuntimeOnly] public int selectedTab;
    [RuntimeOnly] public WardrobeState? state;

    private static WardrobePanel? instance;

    private readonly List<WardrobeTab> _tabs = new();
    private readonly List<WardrobeCard> _cards = new();
    private readonly List<WardrobeItem> _tabItems = new();
    private float _messageUntil;
    private SceneObject? _view;
    private GameCamFollow? _camera;
    private Transform? _turned;
    private Quaternion _turnedFrom = Quaternion.Identity;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _hiddenPanels = new();
    private readonly List<bool> _hiddenWasShown = new();
    private GameAudio? _audio;
    private bool _built;

    static WardrobePanel() => SdkSession.Resetting += static () => instance = null;

    /// <summary>The level's wardrobe, or null.</summary>
    public static WardrobePanel? Instance => instance.Exists() ? instance : null;

    public string ScreenName => PanelName;

    public bool IsOpen => screen.Exists() && screen.ActiveInHierarchy;

    public int Layer => layer;

    /// <summary>The tabs: the characters first, then the catalog's slots.</summary>
    public IReadOnlyList<WardrobeTab> Tabs => _tabs;

    /// <summary>The cards laid out; those past the selected tab's entries are hidden.</summary>
    public IReadOnlyList<WardrobeCard> Cards => _cards;

    /// <summary>The message shown now, or null.</summary>
    public string? Message => message.Exists() && message.SceneObject.ActiveInHierarchy ? message.Text : null;

    protected override void OnCreate()
    {
        SdkSession.Enter(World);
        instance = this;
        Build();
        if (screen.Exists()) screen.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (_view.Exists()) World.Destroy(_view);
    }

    public void Back() => Close();

    /// <summary>Shows the wardrobe with the saved state, on the tab last seen.</summary>
    public void Open()
    {
        if (IsOpen || !screen.Exists() || !catalog.Exists()) return;
        state = WardrobeStore.Load(World, catalog);
        screen.SetActive(true);
        HideMessage();
        Refresh();
        StartPreview();
    }

    public void Close()
    {
        if (!IsOpen) return;
        screen!.SetActive(false);
        EndPreview();
    }

    /// <summary>Shows tab <paramref name="index"/>: 0 the characters, then the slots in catalog order.</summary>
    public void SelectTab(int index)
    {
        if (index < 0 || index >= _tabs.Count) return;
        selectedTab = index;
        Refresh();
    }

    /// <summary>What a tap on card <paramref name="index"/> of the tab shown does: choose, buy, wear or take off.</summary>
    public void Tap(int index)
    {
        if (!IsOpen || !catalog.Exists() || state is null) return;
        if (selectedTab == 0)
        {
            WardrobeCharacter? character = index < (catalog.characters?.Count ?? 0) ? catalog.characters![index] : null;
            if (character is null || character.id == state.Character) return;
            WardrobeStore.Choose(World, state, character);
            Say(character.title, GameSound.GoodItem);
        }
        else
        {
            if (index >= _tabItems.Count) return;
            WardrobeItem item = _tabItems[index];
            if (!state.Owns(item.id))
            {
                if (WardrobeStore.Buy(World, catalog, state, item) == WardrobePurchase.NotEnoughCoins)
                {
                    Say(NotEnoughCoinsText, GameSound.BadItem);
                    Refresh();
                    return;
                }
                Say(item.title + " BOUGHT!", GameSound.Promotion);
            }
            else if (state.Wears(item.id))
            {
                WardrobeStore.TakeOff(World, state, item);
                Say(item.title + " OFF", GameSound.Coin);
            }
            else
            {
                WardrobeStore.Wear(World, catalog, state, item);
                Say("WEARING " + item.title, GameSound.GoodItem);
            }
        }
        PlayerLook.RefreshAll(World);
        Refresh();
    }

    protected override void OnFrame()
    {
        if (message.Exists() && message.SceneObject.ActiveSelf && World.Time.UnscaledTime >= _messageUntil) HideMessage();
        // The wardrobe belongs to the home screen: a run that starts anyway (a key, a pad) closes it.
        if (IsOpen && GameUI.Instance is { gameStarted: true }) Close();
    }

    // After the richness panels, which show and hide their own canvases after every frame.
    protected override void OnAfterFrame()
    {
        if (IsOpen) HideWorldPanels();
    }

    private void HideWorldPanels()
    {
        for (int i = 0; i < _hiddenPanels.Count; i++)
        {
            Canvas canvas = _hiddenPanels[i];
            if (canvas.Exists() && canvas.Enabled) canvas.Enabled = false;
        }
    }

    private void Build()
    {
        if (_built || !catalog.Exists()) return;
        _built = true;
        if (closeButton.Exists()) closeButton.AddClickListener(Close);
        int tabCount = 1 + catalog.SlotCount;
        int cardCount = catalog.characters?.Count ?? 0;
        var items = new List<WardrobeItem>();
        for (int s = 0; s < catalog.SlotCount; s++)
        {
            catalog.ItemsIn(catalog.SlotAt(s)!.id, items);
            cardCount = Math.Max(cardCount, items.Count);
        }
        if (tabPrototype.Exists() && tabRow.Exists())
        {
            tabPrototype.SceneObject.SetActive(false);
            for (int i = 0; i < tabCount; i++)
            {
                WardrobeTab tab = World.Clone(tabPrototype, tabRow);
                tab.SceneObject.Name = "Tab " + (i == 0 ? charactersTitle : catalog.SlotAt(i - 1)!.title);
                Place(tab.SceneObject, new Vector2((i - (tabCount - 1) / 2f) * (tabSize.X + tabGap), 0f), tabSize, top: false);
                tab.SceneObject.SetActive(true);
                int index = i;
                tab.button?.AddClickListener(() => SelectTab(index));
                _tabs.Add(tab);
            }
        }
        if (cardPrototype.Exists() && grid.Exists())
        {
            cardPrototype.SceneObject.SetActive(false);
            int perRow = Math.Max(1, columns);
            for (int i = 0; i < cardCount; i++)
            {
                WardrobeCard card = World.Clone(cardPrototype, grid);
                card.SceneObject.Name = "Card " + (i + 1).ToString(CultureInfo.InvariantCulture);
                int column = i % perRow, row = i / perRow;
                Place(card.SceneObject, new Vector2((column - (perRow - 1) / 2f) * (cardSize.X + cardGap.X), -row * (cardSize.Y + cardGap.Y)), cardSize, top: true);
                int index = i;
                card.button?.AddClickListener(() => Tap(index));
                _cards.Add(card);
            }
        }
    }

    private static void Place(SceneObject obj, Vector2 position, Vector2 size, bool top)
    {
        UIRect rect = obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
        var anchor = new Vector2(0.5f, top ? 1f : 0.5f);
        rect.SetAnchors(anchor);
        rect.Pivot = anchor;
        rect.Position = position;
        rect.Size = size;
    }

    /// <summary>Shows the bank, the tabs and the selected tab's cards as the state has them.</summary>
    public void Refresh()
    {
        if (!catalog.Exists() || state is null) return;
        int bank = CoinBank.Read(World);
        if (bankTxt.Exists()) bankTxt.SetNumber(bank);
        for (int i = 0; i < _tabs.Count; i++)
            _tabs[i].Show(i == 0 ? charactersTitle : catalog.SlotAt(i - 1)!.title, i == selectedTab, pink, ink, Color.White, idleTabInk);

        int shown;
        if (selectedTab == 0)
        {
            List<WardrobeCharacter?> characters = catalog.characters ?? new();
            shown = Math.Min(characters.Count, _cards.Count);
            for (int i = 0; i < shown; i++)
            {
                WardrobeCharacter c = characters[i]!;
                bool chosen = c.id == state.Character;
                _cards[i].Show(c.title, c.swatch, c.ring, chosen ? cardWorn : cardFace, chosen ? ChosenText : ChooseText, chosen ? pink : green, Color.White, showCoin: false);
            }
        }
        else
        {
            catalog.ItemsIn(catalog.SlotAt(selectedTab - 1)!.id, _tabItems);
            shown = Math.Min(_tabItems.Count, _cards.Count);
            for (int i = 0; i < shown; i++)
            {
                WardrobeItem item = _tabItems[i];
                Color edge = Color.Lerp(item.swatch, ink, 0.35f);
                if (state.Wears(item.id)) _cards[i].Show(item.title, item.swatch, edge, cardWorn, WornText, pink, Color.White, showCoin: false, item.picture);
                else if (state.Owns(item.id)) _cards[i].Show(item.title, item.swatch, edge, cardFace, WearText, green, Color.White, showCoin: false, item.picture);
                else if (bank >= item.price) _cards[i].Show(item.title, item.swatch, edge, cardFace, Price(item.price), ink, gold, showCoin: true, item.picture);
                else _cards[i].Show(item.title, item.swatch, edge, cardLocked, Price(item.price), locked, Color.White, showCoin: true, item.picture, lockedPicture);
            }
        }
        for (int i = 0; i < _cards.Count; i++)
        {
            bool on = i < shown;
            if (_cards[i].SceneObject.ActiveSelf != on) _cards[i].SceneObject.SetActive(on);
        }
    }

    private static string Price(int price) => price.ToString(CultureInfo.InvariantCulture);

    private void Say(string text, GameSound sound)
    {
        if (message.Exists())
        {
            message.SetText(text);
            message.SceneObject.SetActive(true);
            _messageUntil = World.Time.UnscaledTime + messageSeconds;
        }
        if (!_audio.Exists()) _audio = World.FindFirst<GameAudio>();
        _audio?.Play(sound);
    }

    private void HideMessage()
    {
        if (message.Exists()) message.SceneObject.SetActive(false);
    }

    // The runner turns round and the camera eases in close, so the look is seen face on above the panel.
    private void StartPreview()
    {
        _camera = World.MainCamera is { } cam ? cam.SceneObject.GetComponent<GameCamFollow>() : null;
        PlayerControl? control = World.FindFirst<PlayerControl>();
        Transform? player = control?.Transform;
        if (!_camera.Exists() || player is null) return;
        if (control!.rotationGroup.Exists())
        {
            _turned = control.rotationGroup;
            _turnedFrom = _turned.LocalRotation;
            _turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * _turnedFrom;
        }
        // The runners' richness panels are drawn over the scene; one behind the player would cover its face.
        World.FindAll(_canvases);
        foreach (Canvas canvas in _canvases)
        {
            if (canvas.Mode != CanvasMode.World) continue;
            _hiddenPanels.Add(canvas);
            _hiddenWasShown.Add(canvas.Enabled);
        }
        HideWorldPanels();
        if (!_view.Exists()) _view = World.CreateObject("Wardrobe view");
        Vector3 eye = player.TransformPoint(previewOffset), at = player.TransformPoint(previewLookAt);
        _view.Transform.SetPositionAndRotation(eye, Maths.LookRotation(Maths.SafeNormalize(at - eye), Maths.Up));
        _camera.FrameView(_view.Transform, previewEaseTime);
    }

    private void EndPreview()
    {
        if (_camera.Exists() && _view.Exists() && ReferenceEquals(_camera.view, _view.Transform)) _camera.FrameView(null, 0f);
        _camera = null;
        if (_turned.Exists()) _turned.LocalRotation = _turnedFrom;
        _turned = null;
        for (int i = 0; i < _hiddenPanels.Count; i++)
        {
            if (_hiddenPanels[i].Exists()) _hiddenPanels[i].Enabled = _hiddenWasShown[i];
        }
        _hiddenPanels.Clear();
        _hiddenWasShown.Clear();
    }
}

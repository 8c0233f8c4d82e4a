using Engine;
using Engine.Data;
using Engine.Rendering;

/// <summary>
/// Dresses the player's runner in the wardrobe's look: the chosen character's skin, hair and face
/// materials, the worn items' materials (a hair colour) and pieces (put under the model's bones, so
/// they show over every outfit, at the finish and on the result panel). Read from the preference
/// store when the runner is created; <see cref="RefreshAll"/> applies a changed wardrobe at once.
/// Only the player's runner carries it, so rivals never wear the player's look.
/// </summary>
public class PlayerLook : Behaviour
{
    public WardrobeCatalog? catalog;

    /// <summary>Root of the runner's model; bone paths start below it.</summary>
    public Transform? model;

    [RuntimeOnly] public WardrobeState? shown;

    // Every renderer of the model (the outfits that are hidden too) with the material it was made with.
    private readonly List<Renderer> _renderers = new();
    private readonly List<Material?> _made = new();
    private readonly List<SceneObject> _pieces = new();
    private readonly List<MaterialSwap> _swaps = new();
    private readonly List<WardrobeAttachment> _attachments = new();
    private bool _warnedModel;

    /// <summary>The pieces put on the model for the look now shown.</summary>
    public IReadOnlyList<SceneObject> Pieces => _pieces;

    protected override void OnCreate()
    {
        if (!catalog.Exists() || !model.Exists())
        {
            if (!_warnedModel) World.Log.ContentWarning($"Player look '{SceneObject.Name}' needs a catalog and a model; the player keeps the model's own look.");
            _warnedModel = true;
            return;
        }
        model.SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) _made.Add(_renderers[i].SharedMaterial);
        Apply(WardrobeStore.Load(World, catalog));
    }

    /// <summary>Reads the saved wardrobe again and shows it on every player look of <paramref name="world"/>.</summary>
    public static void RefreshAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (PlayerLook look in world.FindAll<PlayerLook>())
        {
            if (look.catalog.Exists()) look.Apply(WardrobeStore.Load(world, look.catalog));
        }
    }

    /// <summary>Shows <paramref name="state"/>: the model's own materials and no pieces, then the character, then the worn items in slot order.</summary>
    public void Apply(WardrobeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!catalog.Exists() || !model.Exists()) return;
        shown = state.Copy();
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i].Exists()) World.DestroyImmediate(_pieces[i]);
        }
        _pieces.Clear();
        _swaps.Clear();
        _attachments.Clear();

        if (catalog.FindCharacter(state.Character) is { } character) Collect(character.swaps, character.attachments);
        for (int s = 0; s < catalog.SlotCount; s++)
        {
            string slot = catalog.SlotAt(s)!.id;
            foreach (string id in state.Worn)
            {
                if (catalog.FindItem(id) is { } item && item.slot == slot) Collect(item.swaps, item.attachments);
            }
        }

        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer renderer = _renderers[i];
            if (!renderer.Exists()) continue;
            Material? made = _made[i], worn = made;
            string tag = renderer is SkinnedMeshRenderer skinned ? skinned.BodyPartTag : "";
            // Later swaps win: an item's hair colour over the character's hair.
            for (int k = 0; k < _swaps.Count; k++)
            {
                MaterialSwap swap = _swaps[k];
                if (ReferenceEquals(swap.from, made) && (swap.bodyPartTag.Length == 0 || swap.bodyPartTag == tag)) worn = swap.to;
            }
            renderer.SharedMaterial = worn;
        }

        for (int i = 0; i < _attachments.Count; i++) Attach(_attachments[i]);
    }

    private void Collect(List<MaterialSwap?>? swaps, List<WardrobeAttachment?>? attachments)
    {
        if (swaps is not null)
        {
            foreach (MaterialSwap? swap in swaps)
            {
                if (swap?.from is not null && swap.to is not null) _swaps.Add(swap);
            }
        }
        if (attachments is not null)
        {
            foreach (WardrobeAttachment? a in attachments)
            {
                if (a is not null) _attachments.Add(a);
            }
        }
    }

    private void Attach(WardrobeAttachment attachment)
    {
        Transform? bone = model!.Find(attachment.bone);
        if (bone is null || !attachment.part.Exists())
        {
            World.Log.ErrorOnce($"PlayerLook.{attachment.bone}",
                $"Player look '{SceneObject.Name}': {(bone is null ? $"the model '{model.SceneObject.Name}' has no bone '{attachment.bone}'" : "the piece for bone '" + attachment.bone + "' is missing")}; that piece is not shown.");
            return;
        }
        SceneObject piece = World.Clone(attachment.part, bone);
        piece.Name = "Wardrobe " + attachment.part.Name;
        _pieces.Add(piece);
    }
}

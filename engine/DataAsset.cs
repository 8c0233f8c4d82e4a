namespace Engine;

/// <summary>
/// A designer data object that lives outside scenes (tags, movement descriptions, conditions).
/// Loaded from a file once per run and shared; users that keep run-time state in one work on a
/// <see cref="Clone"/>.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The content path this asset was loaded from, or null for assets made at run time.</summary>
    public string? SourcePath { get; internal set; }

    /// <summary>
    /// The log of the content loader that read this asset (the loading world's), kept by copies; null
    /// for an asset made in code. Problems an asset finds in its own data go here.
    /// </summary>
    public Diagnostics.Log? LoadLog { get; internal set; }

    /// <summary>After the asset was loaded, created or cloned, with its fields set.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>When the asset is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Creates a fresh asset of type <typeparamref name="T"/> with its defaults, running its creation callback.</summary>
    public static T Create<T>() where T : DataAsset => (T)Create(typeof(T));

    /// <summary>Creates a fresh asset of <paramref name="type"/> with its defaults, running its creation callback.</summary>
    public static DataAsset Create(Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"Cannot create '{type.FullName}': it is not a concrete data asset type.");
        }
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = type.Name;
        asset.OnCreate();
        return asset;
    }

    /// <summary>A field-by-field duplicate (lists and plain records copied, asset and scene references shared), with its creation callback run.</summary>
    public DataAsset Clone()
    {
        var copy = (DataAsset)Data.ObjectCloner.CloneDetached(this);
        copy.Name = Name;
        copy.SourcePath = null;
        copy.LoadLog = LoadLog;
        copy.OnCreate();
        return copy;
    }

    /// <summary>Typed <see cref="Clone()"/>.</summary>
    public T Clone<T>() where T : DataAsset => (T)Clone();

    internal void InvokeDestroyed(World world)
    {
        try { OnDestroy(); }
        catch (Exception e) { world.ReportException(e, $"Destroy callback of asset '{Name}'"); }
    }
}

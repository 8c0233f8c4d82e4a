using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The GPU render targets behind the engine's <see cref="RenderTexture"/> descriptions, made on first
/// use and dropped once the engine object is released.
/// </summary>
internal sealed class TargetCache
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _keys = new();

    public int Count => _keys.Count;

    public RenderTexture2D Get(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out RenderTexture2D target)) return target;
        target = RL.LoadRenderTexture(texture.Width, texture.Height);
        _targets.Add(texture, target);
        _keys.Add(texture);
        return target;
    }

    /// <summary>Frees the targets of released textures.</summary>
    public void Sweep()
    {
        for (int i = _keys.Count - 1; i >= 0; i--)
        {
            RenderTexture key = _keys[i];
            if (!key.IsDestroyed) continue;
            RL.UnloadRenderTexture(_targets[key]);
            _targets.Remove(key);
            _keys.RemoveAt(i);
        }
    }

    public void Release()
    {
        foreach (RenderTexture2D target in _targets.Values) RL.UnloadRenderTexture(target);
        _targets.Clear();
        _keys.Clear();
    }
}

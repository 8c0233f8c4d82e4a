namespace Engine.Scenes;

/// <summary>Scenes built by code: tests and tools register a builder per scene name.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    /// <summary>
    /// Ordinal comparison makes "Menu" and "menu" two different scenes.
    /// </summary>
    private readonly Dictionary<string, Action<World, Scene>> _builders = new(StringComparer.Ordinal);
    private readonly ISceneSource? _fallback;

    /// <summary>A source of scenes built in code; names it does not know go to <paramref name="fallback"/>.</summary>
    public CodeSceneSource(ISceneSource? fallback = null) => _fallback = fallback;

    /// <summary>Registers or replaces the builder of a scene.</summary>
    public CodeSceneSource Add(string sceneName, Action<World, Scene> build)
    {
        _builders[sceneName] = build;
        return this;
    }

    /// <inheritdoc/>
    public PreparedScene Prepare(string sceneName)
    {
        // A registered builder hides a fallback scene of the same name.
        if (_builders.TryGetValue(sceneName, out Action<World, Scene>? build)) return new Built(build);
        if (_fallback is not null) return _fallback.Prepare(sceneName);
        throw new SceneLoadException($"No scene named '{sceneName}' is registered.");
    }

    private sealed class Built : PreparedScene
    {
        private readonly Action<World, Scene> _build;

        public Built(Action<World, Scene> build) => _build = build;

        /// <summary>
        /// A builder that throws does so after Prepare succeeded, so in a single load SceneManager
        /// has already unloaded the old scenes.
        /// </summary>
        public override void Instantiate(World world, Scene scene) => _build(world, scene);
    }
}

using Engine;
using Engine.Data;
using Engine.Scenes;

namespace App.Validation;

/// <summary>
/// The content's scenes, plus an empty stand-in level for checking the boot scene on its own, and
/// a hook that tells the run when the scene under check starts loading.
/// </summary>
internal sealed class ValidationSceneSource : ISceneSource
{
    /// <summary>Name of the empty scene the level manager is sent to while the boot scene is checked.</summary>
    public const string EmptyLevel = "(no level)";

    private readonly ContentLoader _content;

    public ValidationSceneSource(ContentLoader content) => _content = content;

    /// <summary>Called before the first scene of this name is read.</summary>
    public Action<string>? Preparing { get; set; }

    public PreparedScene Prepare(string sceneName)
    {
        Preparing?.Invoke(sceneName);
        return sceneName == EmptyLevel ? new Empty() : _content.Prepare(sceneName);
    }

    private sealed class Empty : PreparedScene
    {
        public override void Instantiate(World world, Scene scene) { }
    }
}

using Engine;
using Engine.Scenes;

namespace Host.Recording;

/// <summary>Each change of the game's result word, or of the active scene, at the end of a frame.</summary>
internal sealed class ResultTracker
{
    private readonly List<ResultChange> _changes = new();
    private readonly IResultProbe _probe;

    public ResultTracker(IResultProbe probe) => _probe = probe;

    public IReadOnlyList<ResultChange> Changes => _changes;

    /// <summary>Called at the end of frame <paramref name="frame"/>.</summary>
    public void Track(World world, int frame)
    {
        Scene scene = world.Scenes.ActiveScene;
        string result = _probe.Read(world);
        if (_changes.Count == 0 || _changes[^1].Result != result || _changes[^1].Scene != scene.Name)
            _changes.Add(new ResultChange(frame, scene.Name, result));
    }
}

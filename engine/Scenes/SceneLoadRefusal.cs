namespace Engine.Scenes;

/// <summary>
/// A requested load that did not take place: the scene could not be read or resolved, and the
/// current scene stayed.
/// </summary>
/// <param name="SceneName">The scene asked for.</param>
/// <param name="BuildIndex">Its build index, or -1 for a scene outside the build list.</param>
/// <param name="Mode">How it was to be loaded.</param>
/// <param name="File">The scene's own file as its source names it ("scenes/level_03.json"), or null when the source has none.</param>
/// <param name="Problem">Why, in the source's words (for content, "file: json path: problem").</param>
public sealed record SceneLoadRefusal(string SceneName, int BuildIndex, LoadMode Mode, string? File, string Problem);

namespace Engine.Data;

/// <summary>A scene's load held open until its own checks ran: the load's session, and the scene's file and text to keep it by.</summary>
internal sealed record PendingScene(LoadSession Session, string File, string Text);

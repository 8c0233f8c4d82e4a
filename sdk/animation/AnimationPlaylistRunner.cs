using Engine;
using Engine.Data;
using Engine.Routines;

namespace VorlaSDK.Animation;

/// <summary>
/// Hosts the routines of animation playlists on an animator's object, so that they can all be
/// stopped together. Every animator request that is not part of a playlist stops the routines
/// registered in <see cref="ExtTasks"/>.
/// </summary>
public class AnimationPlaylistRunner : Behaviour
{
    /// <summary>Routines started by playlists on this animator.</summary>
    [RuntimeOnly]
    public List<Routine>? ExtTasks = new();

    /// <summary>True while the request being served belongs to a playlist.</summary>
    [RuntimeOnly]
    public bool IsPlayingPlaylist;
}

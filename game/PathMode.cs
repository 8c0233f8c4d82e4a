/// <summary>The kind of kinematic move a path trampoline starts.</summary>
public enum PathMode
{
    /// <summary>Straight to the orienter.</summary>
    FollowLine = 0,

    /// <summary>An automatic arc to the orienter, bulging along the runner's up axis.</summary>
    FollowAutoCurveUp = 1,

    /// <summary>The same arc bulging the other way.</summary>
    FollowAutoCurveDown = 2,

    /// <summary>Along the points of the waypoint chosen when the trampoline was enabled.</summary>
    FollowWayPoint = 3,
}

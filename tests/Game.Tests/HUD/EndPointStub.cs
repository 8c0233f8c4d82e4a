using Engine;

namespace Game.Tests.HUD;

/// <summary>A stand-in for the level's end point: the HUD reads its transform and its flag.</summary>
public sealed class EndPointStub : Behaviour, IEndPointProgress
{
    public bool reached;

    public bool PlayerReached => reached;
}

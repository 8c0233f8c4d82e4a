using System.Numerics;
using Engine;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace Game.Tests.Kit;

/// <summary>
/// A runner-like collector built in code, as the runner templates are put together: a kinematic body
/// and the runners' capsule on the Runner layer, a <see cref="RunnerActor"/> carrying the content's
/// actor tag, a coin counter, and a model child that poses turn.
/// </summary>
internal sealed class KitRunner
{
    public const string PlayerTag = "assets/tags/player.json";
    public const string RivalTag = "assets/tags/rival.json";
    public const string CoinStat = "assets/stats/coin.json";

    public KitRunner(KitContent kit, string name, Vector3 position, bool player, float richness = 6f)
    {
        World world = kit.World;
        SceneObject o = world.CreateObject(name);
        o.Layer = KitContent.Layer(world, "Runner");
        o.Transform.Position = position;
        RigidBody body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.28f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        Actor = o.AddComponent<RunnerActor>();
        Actor.tags = new List<ActorTag?> { kit.Asset<ActorTag>(player ? PlayerTag : RivalTag) };
        Actor.richness = richness;
        Actor.maxRichness = 12f;
        Coins = kit.Asset<PickableStatTag>(CoinStat);
        Absorber = o.AddComponent<StatAbsorber>();
        Absorber.store = new List<PickableStat?> { new() { tag = Coins, pickable_value = 0 } };
        Model = world.CreateObject("Model", o.Transform).Transform;
    }

    public RunnerActor Actor { get; }

    public StatAbsorber Absorber { get; }

    public PickableStatTag Coins { get; }

    public Transform Model { get; }

    public float Richness => Actor.richnessTarget;

    public float Speed => Actor.speedTarget;

    public int CoinCount => Absorber.GetCurrentValueFromStore(Coins, out int n) ? n : -1;
}

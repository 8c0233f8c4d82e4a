using Engine;

namespace VorlaSDK.AI;

/// <summary>A marker of a breadcrumb trail; its collider sits in the layers the breadcrumb probes look at.</summary>
public class Crumb : Behaviour
{
    /// <summary>The chance (0 to 1) that the crumb accepts being chosen from the candidates.</summary>
    public float ai_probability;

    /// <summary>True with probability <see cref="ai_probability"/>, drawn from the world's seeded generator.</summary>
    public virtual bool ChooseCrumb()
    {
        // The draw lies in (0, 1], so a probability of 0 never passes and 1 always does.
        float draw = 1f - World.Random.Value;
        return draw <= ai_probability;
    }
}

using Engine;

namespace VorlaSDK.Animation;

/// <summary>Hosts the routine of the <see cref="PlaySequence"/> running on an animator's object (at most one at a time).</summary>
public class AnimationSequenceRunner : Behaviour
{
    /// <summary>The sequence task whose routine runs here, so that a sequence cut short by another can settle its callback.</summary>
    internal PlaySequence? running;
}

using System.Collections;
using Engine.Animation;

namespace VorlaSDK.CoreDataLib;

/// <summary>A multicast callback about an animator component that returns a multi-frame routine (the last target's).</summary>
public delegate IEnumerator OnAnimationAsync(Animator animator);
